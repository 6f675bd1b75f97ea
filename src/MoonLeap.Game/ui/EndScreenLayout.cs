using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The end screen's look: it names the level (or "Endless") and the best score, shows a gold trophy for
/// a win, a star for an endless play and a retry sign for a lost level, and closes the gap of a hidden
/// "Next Level" button (the buttons below it sit one row higher and the card shrinks around them,
/// staying centred).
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

    private static readonly Color Retry = Color.FromHex(0xFF8A9A);
    private static readonly Color EndlessStar = Color.FromHex(0x8FD8FF);


    private float[]? _tops;
    private bool _laidOut;
    private bool _nextShown;

    protected override void OnEnable() => Apply();

    // The end screen can be filled again while it is open (a second end of play), so it keeps watching.
    protected override void Update()
    {
        if (next != null && (!_laidOut || next.gameObject.activeSelf != _nextShown))
        {
            Apply();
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
        GetComponent<DialogEntrance>()?.Place();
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
