using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Makes every scene change a fade through the loader's dark, never a cut. The scene being left darkens over
/// <see cref="ScreenFade.OutSeconds"/> (the window keeps its last picture and darkens it, since a quick load
/// replaces the scene sooner; the overlay's own backdrop darkens with it for a load that takes longer); the
/// loading pictures and word show only for a load longer than <see cref="PanelDelaySeconds"/>; and the new
/// scene waits under a dark sheet until the old picture is gone, then fades up.
/// </summary>
public sealed class LoaderFade : Behaviour
{
    /// <summary>A load shorter than this shows no loading panel.</summary>
    public const float PanelDelaySeconds = 0.15f;

    /// <summary>The panel fades in, and a new scene fades up, over this long.</summary>
    public const float FadeSeconds = 0.2f;

    /// <summary>The loading overlay; its parts fade with it from the colours they were built with.</summary>
    public GameObject? overlay;

    public Widget[] parts = [];

    /// <summary>The sheet over a new scene that fades away as it starts (none in the first scene, whose only picture is the loader).</summary>
    public Image? sceneFade;

    /// <summary>The overlay's first part is its backdrop: it darkens with the scene being left, the rest shows later.</summary>
    private const int BackdropPart = 0;

    private Color[] _colors = [];
    private float _overlayAge;
    private float _sceneAge;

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
        var dt = GameTime.deltaTime;
        var leaving = Host.Current?.ScreenFade;
        if (sceneFade != null && sceneFade.gameObject.activeSelf)
        {
            // Held dark while the last picture of the scene left is still fading out over it.
            if (leaving is not { Active: true })
            {
                _sceneAge += dt;
            }

            var t = Math.Clamp(_sceneAge / FadeSeconds, 0f, 1f);
            sceneFade.color = sceneFade.color.WithAlpha(1f - t);
            if (t >= 1f)
            {
                sceneFade.gameObject.SetActive(false);
            }
        }

        if (overlay == null)
        {
            return;
        }

        if (!overlay.activeSelf)
        {
            _overlayAge = 0f;
            return;
        }

        var shown = Math.Clamp((_overlayAge - PanelDelaySeconds) / FadeSeconds, 0f, 1f);
        var dark = Math.Clamp(_overlayAge / ScreenFade.OutSeconds, 0f, 1f);
        // The first scene shows its loader at once: there is nothing else to see yet.
        if (sceneFade == null)
        {
            shown = 1f;
            dark = 1f;
        }

        for (var i = 0; i < parts.Length; i++)
        {
            parts[i].color = _colors[i].WithAlpha(_colors[i].a * (i == BackdropPart ? dark : shown));
        }

        _overlayAge += dt;
    }
}
