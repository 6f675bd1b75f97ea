using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Closes the gap of a hidden "Next Level" button on the end screen: when the screen opens, the buttons
/// below it move up one row and the card shrinks around them, staying centred.
/// </summary>
public sealed class EndScreenLayout : Behaviour
{
    public Widget? card;
    public Widget? next;
    public Widget[] below = Array.Empty<Widget>();
    public float fullHeight;
    public float rowStep;

    private float[]? _tops;

    protected override void OnEnable()
    {
        if (card == null || next == null)
        {
            return;
        }

        _tops ??= Tops();
        var shift = next.gameObject.activeSelf ? 0f : rowStep;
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
