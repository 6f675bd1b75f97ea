using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The end screen's look: it names the level (or "Endless") and the best score, shows a gold trophy for
/// a win, a star for an endless play and a retry sign for a lost level, and closes the gap of a hidden
/// "Next Level" button (the buttons below it sit one row higher and the card shrinks around them,
/// staying centred). After a win or a death the card waits a moment, so the celebration on the goal
/// moon or the burst of the death is seen, then rises into place.
/// </summary>
public sealed class EndScreenLayout : Behaviour
{
    public Widget? card;
    public Widget? next;
    public Widget[] below = Array.Empty<Widget>();
    public float fullHeight;
    public float rowStep;

    /// <summary>The picture over the result.</summary>
    public Image? badge;

    /// <summary>The level's name over the picture, and the best score under the result.</summary>
    public Text? levelName;

    public Text? best;

    /// <summary>After a win (a death) the card waits this long before it rises in, over <see cref="RiseSeconds"/>.</summary>
    private const float WinHoldSeconds = 0.9f;

    private const float DeathHoldSeconds = 0.6f;

    private const float RiseSeconds = 0.3f;

    private static readonly Color Retry = Color.FromHex(0xFF8A9A);
    private static readonly Color EndlessStar = Color.FromHex(0x8FD8FF);

    private float _age = float.MaxValue;
    private float _hold;
    private Color _dimColor;
    private bool _dimKnown;

    private float[]? _tops;
    private bool _laidOut;
    private bool _nextShown;

    protected override void OnEnable()
    {
        Apply();
        // After a death the burst and the flash are seen first, after a win the celebration.
        _hold = Ball.Instance is { win: true } ? WinHoldSeconds : Ball.Instance is { stop: true } ? DeathHoldSeconds : 0f;
        _age = 0f;
        Entrance();
    }

    // The end screen can be filled again while it is open (a second end of play), so it keeps watching.
    protected override void Update()
    {
        if (next != null && (!_laidOut || next.gameObject.activeSelf != _nextShown))
        {
            Apply();
        }

        if (_age <= _hold + RiseSeconds)
        {
            _age += GameTime.deltaTime;
            Entrance();
        }
    }

    /// <summary>Fills the picture, the level's name and the best score for the play just ended.</summary>
    public void ShowOutcome(bool celebrated)
    {
        var gm = GameManager.instance;
        var levelMode = gm != null && gm.GameMode != 0;
        var won = Ball.Instance is { win: true };
        if (badge != null)
        {
            badge.sprite = GameArt.Icon(levelMode ? (won ? "trophy" : "restart") : (celebrated ? "trophy" : "star"));
            badge.color = celebrated ? UiStyle.Gold : levelMode ? Retry : EndlessStar;
        }

        if (levelName != null)
        {
            levelName.text = levelMode && gm!.CurrentLevel != null ? "Level " + gm.CurrentLevel.Stage_Number : "Endless";
        }

        if (best != null)
        {
            var save = saveData.Instance;
            best.text = save == null ? "" : levelMode ? "Score: " + save.currentScore : "Best: " + save.mData.highScore;
        }
    }

    /// <summary>Holds the card back after a win, then lets it rise in while the dimming comes up.</summary>
    private void Entrance()
    {
        if (card == null)
        {
            return;
        }

        var dim = GetComponent<Image>();
        if (dim != null && !_dimKnown)
        {
            _dimColor = dim.color;
            _dimKnown = true;
        }

        // While it waits the card stands below the screen (still open, its buttons still there), then rises.
        var t = _hold <= 0f ? 1f : Math.Clamp((_age - _hold) / RiseSeconds, 0f, 1f);
        var eased = 1f - (1f - t) * (1f - t);
        var centre = (UiStyle.ScreenHeight - card.height) / 2f;
        card.y = centre + (UiStyle.ScreenHeight - centre) * (1f - eased);
        if (dim != null)
        {
            dim.color = _dimColor.WithAlpha(_dimColor.a * eased);
        }
    }

    private void Apply()
    {
        if (card == null || next == null)
        {
            return;
        }

        _tops ??= Tops();
        _laidOut = true;
        _nextShown = next.gameObject.activeSelf;
        var shift = _nextShown ? 0f : rowStep;
        for (var i = 0; i < below.Length; i++)
        {
            below[i].y = _tops[i] - shift;
        }

        card.height = fullHeight - shift;
        card.y = (UiStyle.ScreenHeight - card.height) / 2f;
    }

    private float[] Tops()
    {
        var tops = new float[below.Length];
        for (var i = 0; i < below.Length; i++)
        {
            tops[i] = below[i].y;
        }

        return tops;
    }
}
