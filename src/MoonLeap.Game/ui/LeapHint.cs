using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The first-play hint: until the player's first leap in this run of the game, a gently pulsing
/// "Release to leap" with the Space key beside it stands just under the moon the ball rests on, or above
/// it or beside it when the sinking moon leaves no room below: it never covers the ball's orbit, its moon
/// or the next moon, and waits hidden when no place is clear. After the first leap it never shows again
/// in this run.
/// </summary>
public sealed class LeapHint : Behaviour
{
    /// <summary>The orbiting ball reaches this far from its moon's centre (orbit 3, ball 1.1) and a margin, in world units.</summary>
    private const float OrbitClear = 4.6f;

    /// <summary>The next moon is kept clear by this much round its centre (radius 1.8 and a margin).</summary>
    private const float NextClear = 2.8f;

    /// <summary>Canvas rows kept free for the HUD at the top and the shield button at the bottom.</summary>
    private const float TopBand = 120f;

    private const float BottomBand = 140f;

    /// <summary>The pulse: between these strengths, this many times a second.</summary>
    private const float PulseLow = 0.55f;

    private const float PulseRate = 1.2f;

    /// <summary>It fades in over this long, so it does not pop up with the first picture.</summary>
    private const float FadeInSeconds = 0.5f;

    /// <summary>The hint's group (the texts and key cap are its children); its width and height place it.</summary>
    public Widget? group;

    /// <summary>The group and its parts, which fade and pulse together from the colours they were built with.</summary>
    public Widget[] parts = [];

    private Color[] _colors = [];
    private float _shown;

    /// <summary>Whether the player has leapt in this run.</summary>
    public static bool LeaptThisRun => GameRun.Current?.Leapt == true;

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
        if (ball != null && ball.Push && !ball.stop && GameRun.Current is { } run)
        {
            run.Leapt = true;
        }

        var show = !LeaptThisRun && ball != null && !ball.Push && !ball.stop && ball.attached != null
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

        var sh = Host.Current?.ScreenHeight ?? Canvas.ReferencePixelHeight;
        var ppu = Canvas.ReferenceHeight / (cam.ViewHalfHeight * 2f);
        var moon = ToCanvas(cam, ball!.attached!.transform.position, sh);
        var orbit = OrbitClear * ppu;
        var next = ViewFraming.Instance?.Next;
        var nextAt = next != null ? ToCanvas(cam, next.transform.position, sh) : new Vector2(-1e4f, -1e4f);
        var nextR = NextClear * ppu;
        var w = group.width;
        var h = group.height;

        // Below the orbit first, then above it, then to either side.
        var placed = false;
        for (var i = 0; i < 4 && !placed; i++)
        {
            var (cx, top) = i switch
            {
                0 => (moon.X, moon.Y + orbit),
                1 => (moon.X, moon.Y - orbit - h),
                2 => (moon.X - orbit - w * 0.5f, moon.Y - h * 0.5f),
                _ => (moon.X + orbit + w * 0.5f, moon.Y - h * 0.5f),
            };
            var x = Math.Clamp(cx - w * 0.5f, 8f, Canvas.ReferenceWidth - w - 8f);
            var y = Math.Clamp(top, TopBand, Canvas.ReferenceHeight - h - BottomBand);
            if (Covers(x, y, w, h, moon, orbit) || Covers(x, y, w, h, nextAt, nextR))
            {
                continue;
            }

            group.x = x;
            group.y = y;
            placed = true;
        }

        if (!placed)
        {
            _shown = 0f;
            group.gameObject.SetActive(false);
            return;
        }

        _shown = MathF.Min(1f, _shown + GameTime.deltaTime / FadeInSeconds);
        var pulse = PulseLow + (1f - PulseLow) * (0.5f + 0.5f * MathF.Cos(GameTime.time * PulseRate * MathF.Tau));
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i].color = _colors[i].WithAlpha(_colors[i].a * _shown * pulse);
        }

        group.gameObject.SetActive(true);
    }

    /// <summary>A world point in canvas pixels (origin top left, y down).</summary>
    private static Vector2 ToCanvas(Camera cam, Vector3 world, int screenHeight)
    {
        var sw = Host.Current?.ScreenWidth ?? Canvas.ReferencePixelWidth;
        var screen = cam.WorldToScreenPoint(world);
        return new Vector2(screen.X * Canvas.ReferenceWidth / sw, (screenHeight - screen.Y) * Canvas.ReferenceHeight / screenHeight);
    }

    /// <summary>Whether the box x, y, w, h reaches into the circle round <paramref name="centre"/>.</summary>
    public static bool Covers(float x, float y, float w, float h, Vector2 centre, float radius)
    {
        var nx = Math.Clamp(centre.X, x, x + w);
        var ny = Math.Clamp(centre.Y, y, y + h);
        var dx = centre.X - nx;
        var dy = centre.Y - ny;
        return dx * dx + dy * dy < radius * radius;
    }
}
