using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Keeps scene changes from flashing. The loading overlay stays see-through for its first moments and
/// fades in only when a load takes longer (a quick load never shows the panel), and a newly loaded scene
/// fades in from the overlay's dark backdrop instead of cutting in.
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
        if (sceneFade != null && sceneFade.gameObject.activeSelf)
        {
            _sceneAge += dt;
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
        // The first scene shows its loader at once: there is nothing else to see yet.
        if (sceneFade == null)
        {
            shown = 1f;
        }

        for (var i = 0; i < parts.Length; i++)
        {
            parts[i].color = _colors[i].WithAlpha(_colors[i].a * shown);
        }

        _overlayAge += dt;
    }
}
