using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Shows a counter's number counting up instead of jumping when it rises by many at once (a video's coins,
/// doubled coins, an end screen's result): over half a second, with a tick under the sound setting. The
/// counter's own text keeps its value as the game sets it and is not drawn; a child text draws the count in
/// its place, in its style. A small rise (a coin picked up) shows at once.
/// </summary>
public sealed class CountUp : Behaviour
{
    public const float CountSeconds = 0.5f;

    /// <summary>Rises smaller than this are shown at once: one or two coins need no counting.</summary>
    public const int ManyCoins = 5;

    /// <summary>Ticks come at most every this many frames: about twenty a second.</summary>
    private const int TickFrames = 3;

    /// <summary>The counter's text, as the game writes it.</summary>
    public Text? source;

    /// <summary>The text drawn.</summary>
    public Text? shown;

    /// <summary>A value that arrives while the counter is out of sight counts up from 0 once it shows (an end screen's result).</summary>
    public bool fromZero;

    private readonly NumberText _number = new();
    private int _seen = -1;
    private bool _started;
    private bool _wasShown;
    private string _prefix = "";
    private string _suffix = "";
    private int _value;
    private int _from;
    private int _target;
    private float _age;
    private bool _counting;
    private long _lastTick = long.MinValue / 2;

    /// <summary>Puts a counting text in the place of <paramref name="counter"/>.</summary>
    public static CountUp Attach(Text counter, bool fromZero = false)
    {
        var obj = new GameObject("Counting");
        obj.transform.SetParent(counter.transform);
        var text = obj.AddComponent<Text>();
        text.SetRect(0f, 0f, counter.width, counter.height);
        var count = counter.gameObject.AddComponent<CountUp>();
        count.source = counter;
        count.shown = text;
        count.fromZero = fromZero;
        count.Mirror();
        text.text = counter.text;
        counter.enabled = false;
        return count;
    }

    /// <summary>The number drawn now.</summary>
    public int ShownValue => _value;

    public bool Counting => _counting;

    protected override void Update()
    {
        if (source == null || shown == null)
        {
            return;
        }

        Mirror();
        if (source.changeCount != _seen)
        {
            _seen = source.changeCount;
            Take(source.text);
        }

        if (_counting)
        {
            _age += GameTime.deltaTime;
            var p = Math.Clamp(_age / CountSeconds, 0f, 1f);
            // Quick at first and settling on the value: the last coins land one by one.
            var eased = 1f - (1f - p) * (1f - p);
            var value = p >= 1f ? _target : _from + (int)((_target - _from) * eased);
            if (value != _value)
            {
                _value = value;
                Tick();
            }

            _counting = p < 1f;
            _number.Show(shown, _prefix, _value, _suffix);
        }

        _wasShown = shown.IsShown;
    }

    /// <summary>The drawn text follows the counter's look (its size steps down for a long value, its colour may change).</summary>
    private void Mirror()
    {
        shown!.fontSize = source!.fontSize;
        shown.color = source.color;
        shown.face = source.face;
        shown.alignment = source.alignment;
        shown.middle = source.middle;
        shown.shadow = source.shadow;
        shown.width = source.width;
        shown.height = source.height;
    }

    /// <summary>A new value from the game: counted up to when it rises by many, shown at once otherwise.</summary>
    private void Take(string text)
    {
        if (!SplitNumber(text, out var prefix, out var number, out var suffix))
        {
            _counting = false;
            shown!.text = text;
            _started = false;
            return;
        }

        var from = fromZero && !_wasShown ? 0 : _started ? _value : number;
        _prefix = prefix;
        _suffix = suffix;
        _target = number;
        _started = true;
        if (number - from >= ManyCoins)
        {
            _from = from;
            _value = from;
            _age = 0f;
            _counting = true;
            _number.Show(shown, _prefix, _value, _suffix);
            return;
        }

        _counting = false;
        _value = number;
        _number.Show(shown, _prefix, _value, _suffix);
    }

    private void Tick()
    {
        var frame = GameTime.frameCount;
        if (frame - _lastTick >= TickFrames)
        {
            _lastTick = frame;
            audioManager.Instance?.playTickSound();
        }
    }

    /// <summary>Splits a text at its last run of digits: "Coins Collected : 12" into "Coins Collected : ", 12 and "".</summary>
    internal static bool SplitNumber(string text, out string prefix, out int number, out string suffix)
    {
        var end = text.Length;
        while (end > 0 && !char.IsAsciiDigit(text[end - 1]))
        {
            end--;
        }

        var start = end;
        while (start > 0 && char.IsAsciiDigit(text[start - 1]))
        {
            start--;
        }

        // A leading minus belongs to the number; a number too long for an int is shown as it is.
        if (start > 0 && text[start - 1] == '-')
        {
            start--;
        }

        if (end == 0 || !int.TryParse(text.AsSpan(start, end - start), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out number))
        {
            prefix = suffix = "";
            number = 0;
            return false;
        }

        prefix = text[..start];
        suffix = text[end..];
        return true;
    }
}
