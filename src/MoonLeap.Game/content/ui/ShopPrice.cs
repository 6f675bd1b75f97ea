using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>Shows a shop cell's price, which the cell takes from the player record when it starts.</summary>
public sealed class ShopPrice : Behaviour
{
    private readonly NumberText _shown = new();
    private ShopManager? _cell;
    private Text? _text;

    public void Bind(ShopManager cell, Text text)
    {
        _cell = cell;
        _text = text;
    }

    protected override void Update()
    {
        if (_cell != null)
        {
            _shown.Show(_text, "", _cell.price, "");
        }
    }
}
