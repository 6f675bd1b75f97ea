using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>Colours a shop cell's button by what it says: orange to buy, blue to select, green once selected.</summary>
public sealed class ShopCellLook : Behaviour
{
    public Text? label;
    public Image? face;

    private int _seen = -1;

    protected override void Update()
    {
        if (label == null || face == null || label.changeCount == _seen)
        {
            return;
        }

        _seen = label.changeCount;
        face.color = label.text switch
        {
            "Selected" => UiStyle.Primary,
            "Select" => UiStyle.Secondary,
            _ => UiStyle.Reward,
        };
    }
}
