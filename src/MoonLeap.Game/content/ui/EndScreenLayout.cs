using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Closes the gap of a hidden "Next Level" button on the end screen: while it is hidden the buttons
/// below it sit one row higher and the card shrinks around them, staying centred.
/// </summary>
public sealed class EndScreenLayout : Behaviour
{
    public Widget? card;
    public Widget? next;
    public Widget[] below = Array.Empty<Widget>();
    public float fullHeight;
    public float rowStep;

    /// <summary>The trophy over the result: gold after a win or a new high score, greyed out otherwise.</summary>
    public Image? badge;

    /// <summary>A greyed trophy reads as "no trophy this time" without a second picture.</summary>
    private static readonly Color BadgeLost = UiStyle.TextSoft.WithAlpha(0.35f);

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

    /// <summary>Colours the trophy for the play just ended.</summary>
    public void ShowOutcome(bool celebrated)
    {
        if (badge != null)
        {
            badge.color = celebrated ? UiStyle.Gold : BadgeLost;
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
