namespace MoonLeap.Engine;

/// <summary>The typeface of a text: the plain face for reading, the display face for the logo, titles and big numbers.</summary>
public enum TextFace
{
    Body,
    Display,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text in the shipped font, wrapped to its rectangle, "\n" breaking lines.</summary>
public sealed class Text : Widget
{
    public Text() => raycastTarget = false;

    private string? _text = "";
    private string? _prefix;
    private string? _suffix;
    private int _number;

    /// <summary>The text shown. A text set by <see cref="SetNumber"/> is put together only when it is read (when drawn).</summary>
    public string text
    {
        get => _text ??= string.Concat(_prefix, _number.ToString(System.Globalization.CultureInfo.InvariantCulture), _suffix);
        set
        {
            _text = value ?? "";
            _prefix = null;
            _suffix = null;
            changeCount++;
        }
    }

    /// <summary>Raised by every change of the text, so a caller can tell whether someone else changed it since.</summary>
    public int changeCount { get; private set; }

    /// <summary>
    /// Shows a fixed prefix, a whole number and a fixed suffix. Nothing is allocated here: the string is
    /// built when the text is next read, so a counter that changes during a headless play costs nothing.
    /// </summary>
    public void SetNumber(string prefix, int number, string suffix)
    {
        _prefix = prefix;
        _number = number;
        _suffix = suffix;
        _text = null;
        changeCount++;
    }

    public float fontSize { get; set; } = 28f;

    public bool bold { get; set; } = true;

    public TextFace face { get; set; } = TextFace.Body;

    public TextAlign alignment { get; set; } = TextAlign.Center;

    /// <summary>Vertically centred in the rectangle (else from the top).</summary>
    public bool middle { get; set; } = true;

    /// <summary>A soft dark shadow under the letters, for text over busy pictures.</summary>
    public bool shadow { get; set; } = true;
}
