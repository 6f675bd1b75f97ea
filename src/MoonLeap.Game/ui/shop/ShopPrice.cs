using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The price line of a shop cell: the price (which the cell takes from the player record when it starts) for
/// an item to buy, "Owned" with no price for a character the player has, and, for an item the balance does
/// not reach, the coins still missing, with the cell dimmed. Clicking a dimmed cell still asks and then says
/// there are not enough coins, as any cell does.
/// </summary>
public sealed class ShopPrice : Behaviour
{
    public const string OwnedText = "Owned";
    public const string MissingPrefix = "Need ";
    public const string MissingSuffix = " more";

    /// <summary>How much of its colour a cell the player cannot afford keeps.</summary>
    private const float DimmedAlpha = 0.45f;

    private static readonly Color MissingColor = Color.FromHex(0xFF9E7A);

    private readonly NumberText _shown = new();
    private ShopManager? _cell;
    private Text? _text;
    private Image? _coin;
    private Image? _picture;
    private ShopCellLook? _look;
    private State _state = (State)(-1);
    private int _placedFor = -1;

    /// <summary>Room between the coin and the price's first letter.</summary>
    private const float CoinGap = 6f;

    private enum State
    {
        Price,
        Owned,
        Missing,
    }

    public void Bind(ShopManager cell, Text text, Image coin, Image picture, ShopCellLook look)
    {
        _cell = cell;
        _text = text;
        _coin = coin;
        _picture = picture;
        _look = look;
    }

    /// <summary>True while the cell shows it cannot be afforded.</summary>
    public bool Dimmed => _state == State.Missing;

    protected override void Update()
    {
        if (_cell == null || _text == null)
        {
            return;
        }

        var coins = saveData.Instance?.mData.TotalCoins ?? 0;
        var owned = _cell.itemType == ShopManager.type.character && _cell.buyButtonTexts.Length > 0
            && _cell.buyButtonTexts[0] is { } label && !string.Equals(label.text, "Buy", StringComparison.OrdinalIgnoreCase);
        var state = owned ? State.Owned : coins < _cell.price ? State.Missing : State.Price;
        switch (state)
        {
            case State.Owned:
                if (_state != State.Owned)
                {
                    _text.text = OwnedText;
                }

                break;
            case State.Missing:
                _shown.Show(_text, MissingPrefix, _cell.price - coins, MissingSuffix);
                break;
            default:
                _shown.Show(_text, "", _cell.price, "");
                break;
        }

        if (state != _state)
        {
            _state = state;
            Restyle();
        }

        if (_text.changeCount != _placedFor)
        {
            _placedFor = _text.changeCount;
            PlaceCoin();
        }
    }

    /// <summary>Puts the coin just left of the centred price, by the price's measured width.</summary>
    private void PlaceCoin()
    {
        if (_coin == null || _text == null)
        {
            return;
        }

        var metrics = FontMetrics.For(_text.face);
        var width = 0f;
        foreach (var c in _text.text)
        {
            width += metrics.Advance(c);
        }

        width *= _text.fontSize;
        _coin.x = _text.x + (_text.width - width) / 2f - CoinGap - _coin.width;
    }

    private void Restyle()
    {
        var dimmed = _state == State.Missing;
        if (_coin != null)
        {
            _coin.enabled = _state != State.Owned;
            _coin.color = Color.White.WithAlpha(dimmed ? DimmedAlpha : 1f);
        }

        if (_picture != null)
        {
            _picture.color = Color.White.WithAlpha(dimmed ? DimmedAlpha : 1f);
        }

        _text!.color = _state switch
        {
            State.Owned => UiStyle.TextSoft,
            State.Missing => MissingColor,
            _ => UiStyle.Gold,
        };

        if (_look != null)
        {
            _look.dimmed = dimmed;
        }
    }
}
