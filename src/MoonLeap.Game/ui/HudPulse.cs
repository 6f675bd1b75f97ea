using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// A HUD counter answering a change: its picture (an icon, a badge) swells about its centre and settles,
/// and its number flashes in a colour, in a fraction of a second. Sizes and colours are put back exactly
/// as they were built. Only the widgets' rectangles and colours change, so no text is laid out again.
/// </summary>
public sealed class HudPulse
{
    /// <summary>How much the picture swells at the top of a pulse, and how long the pulse lasts.</summary>
    private const float Swell = 0.35f;

    private const float Seconds = 0.35f;

    private readonly Widget? _grow;
    private readonly Text? _flash;
    private readonly Color _flashColor;
    private readonly float _x;
    private readonly float _y;
    private readonly float _w;
    private readonly float _h;
    private Color _textColor;
    private float _age = float.MaxValue;
    private int _last;
    private bool _seen;

    public HudPulse(Widget? grow, Text? flash, Color flashColor)
    {
        _grow = grow;
        _flash = flash;
        _flashColor = flashColor;
        if (grow != null)
        {
            (_x, _y, _w, _h) = (grow.x, grow.y, grow.width, grow.height);
        }

        _textColor = flash?.color ?? Color.White;
    }

    /// <summary>Whether a pulse is running.</summary>
    public bool Running => _age < Seconds;

    /// <summary>
    /// Watches a value: a rise starts a pulse (the first value seen only sets where it starts). A rise
    /// during a pulse lets it run on, so a counter that climbs every few frames glows instead of flickering.
    /// </summary>
    public void Watch(int value)
    {
        if (_seen && value > _last && !Running)
        {
            Start();
        }

        _seen = true;
        _last = value;
    }

    public void Start()
    {
        if (!Running && _flash != null)
        {
            _textColor = _flash.color;
        }

        _age = 0f;
    }

    public void Animate(float dt)
    {
        if (!Running)
        {
            return;
        }

        _age += dt;
        var t = MathF.Min(1f, _age / Seconds);
        var k = MathF.Sin(t * MathF.PI) * (1f - t * 0.3f);
        if (_grow != null)
        {
            var s = 1f + Swell * k;
            _grow.SetRect(_x - _w * (s - 1f) * 0.5f, _y - _h * (s - 1f) * 0.5f, _w * s, _h * s);
        }

        if (_flash != null)
        {
            _flash.color = t >= 1f ? _textColor : Color.Lerp(_textColor, _flashColor, k);
        }
    }
}
