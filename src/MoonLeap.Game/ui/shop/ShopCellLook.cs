using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Colours a shop cell's button by what it says: orange to buy, blue to select, green once selected; a quiet
/// grey to buy while the balance does not reach the price.
/// </summary>
public sealed class ShopCellLook : Behaviour
{
    public Text? label;
    public Image? face;

    /// <summary>Set by the cell's price line while the player cannot afford the item.</summary>
    public bool dimmed;

    private int _seen = -1;
    private bool _seenDimmed;

    protected override void Update()
    {
        if (label == null || face == null || (label.changeCount == _seen && dimmed == _seenDimmed))
        {
            return;
        }

        _seen = label.changeCount;
        _seenDimmed = dimmed;
        face.color = label.text switch
        {
            "Selected" => UiStyle.Primary,
            "Select" => UiStyle.Secondary,
            _ => dimmed ? UiStyle.Quiet : UiStyle.Reward,
        };
    }
}
