using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The first-play hint: until the player's first leap in this run of the game, a gently pulsing
/// "Release to leap" with the Space key beside it stands just under the moon the ball rests on. After
/// the first leap it never shows again in this run.
/// </summary>
public sealed class LeapHint : Behaviour
{
    /// <summary>The hint stands this far under the moon's centre, in world units: clear of the orbit (3) and the ball.</summary>
    private const float BelowMoon = 6.5f;

    /// <summary>The pulse: between these strengths, this many times a second.</summary>
    private const float PulseLow = 0.55f;

    private const float PulseRate = 1.2f;

    /// <summary>It fades in over this long, so it does not pop up with the first picture.</summary>
    private const float FadeInSeconds = 0.5f;

    private static bool s_leaptThisRun;

    /// <summary>The hint's group (the texts and key cap are its children); its width and height place it.</summary>
    public Widget? group;

    /// <summary>The group and its parts, which fade and pulse together from the colours they were built with.</summary>
    public Widget[] parts = [];

    private Color[] _colors = [];
    private float _shown;

    /// <summary>Forgets the first leap (a new run of the game; tests).</summary>
    public static void ResetForNewRun() => s_leaptThisRun = false;

    /// <summary>Whether the player has leapt in this run.</summary>
    public static bool LeaptThisRun => s_leaptThisRun;

    protected override void Awake()
    {
        _colors = new Color[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            _colors[i] = parts[i].color;
        }
    }

    protected override void Update()
    {
        var ball = Ball.Instance;
        if (ball != null && ball.Push && !ball.stop)
        {
            s_leaptThisRun = true;
        }

        var show = !s_leaptThisRun && ball != null && !ball.Push && !ball.stop && ball.attached != null
            && UIHandler.instance is { gameIsPaused: false } && string.IsNullOrEmpty(saveData.Instance?.CurrentScreen);
        if (group == null)
        {
            return;
        }

        if (!show)
        {
            _shown = 0f;
            group.gameObject.SetActive(false);
            return;
        }

        var cam = Camera.main;
        if (cam == null)
        {
            return;
        }

        var moon = ball!.attached!.transform.position;
        var screen = cam.WorldToScreenPoint(new Vector3(moon.X, moon.Y - BelowMoon, 0f));
        var sw = Host.Current?.ScreenWidth ?? 540;
        var sh = Host.Current?.ScreenHeight ?? 960;
        var cx = screen.X * Canvas.ReferenceWidth / sw;
        var top = (sh - screen.Y) * Canvas.ReferenceHeight / sh;
        group.x = Math.Clamp(cx - group.width * 0.5f, 8f, Canvas.ReferenceWidth - group.width - 8f);
        group.y = Math.Clamp(top, 120f, Canvas.ReferenceHeight - group.height - 140f);
        _shown = MathF.Min(1f, _shown + GameTime.deltaTime / FadeInSeconds);
        var pulse = PulseLow + (1f - PulseLow) * (0.5f + 0.5f * MathF.Cos(GameTime.time * PulseRate * MathF.Tau));
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i].color = _colors[i].WithAlpha(_colors[i].a * _shown * pulse);
        }

        group.gameObject.SetActive(true);
    }
}
