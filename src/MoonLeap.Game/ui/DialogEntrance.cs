using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// How a dialog that ends a flight comes in (the end screen, the revive offers): after a win or a death
/// its card first waits below the screen, so the celebration on the goal moon or the burst of the death
/// is seen, then rises into place while the dimming comes up. The dialog is open (and its buttons there)
/// all along; only where its card stands changes.
/// </summary>
public sealed class DialogEntrance : Behaviour
{
    /// <summary>After a win (a death) the card waits this long before it rises in, over <see cref="RiseSeconds"/>.</summary>
    private const float WinHoldSeconds = 0.9f;

    private const float DeathHoldSeconds = 0.6f;

    private const float RiseSeconds = 0.3f;

    public Widget? card;

    private float _age = float.MaxValue;
    private float _hold;
    private Color _dimColor;
    private bool _dimKnown;

    protected override void OnEnable()
    {
        _hold = Ball.Instance is { win: true } ? WinHoldSeconds : Ball.Instance is { stop: true } ? DeathHoldSeconds : 0f;
        _age = 0f;
        Place();
    }

    protected override void Update()
    {
        if (_age <= _hold + RiseSeconds)
        {
            _age += GameTime.deltaTime;
            Place();
        }
    }

    /// <summary>Stands the card where the entrance has brought it (called again when the card is laid out anew).</summary>
    public void Place()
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

        var t = _hold <= 0f ? 1f : Math.Clamp((_age - _hold) / RiseSeconds, 0f, 1f);
        var eased = 1f - (1f - t) * (1f - t);
        var centre = (UiStyle.ScreenHeight - card.height) / 2f;
        card.y = centre + (UiStyle.ScreenHeight - centre) * (1f - eased);
        if (dim != null)
        {
            dim.color = _dimColor.WithAlpha(_dimColor.a * eased);
        }
    }
}
