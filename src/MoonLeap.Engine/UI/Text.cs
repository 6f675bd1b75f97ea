namespace MoonLeap.Engine;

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

    public string text { get; set; } = "";

    public float fontSize { get; set; } = 28f;

    public bool bold { get; set; } = true;

    public TextAlign alignment { get; set; } = TextAlign.Center;

    /// <summary>Vertically centred in the rectangle (else from the top).</summary>
    public bool middle { get; set; } = true;

    /// <summary>A soft dark shadow under the letters, for text over busy pictures.</summary>
    public bool shadow { get; set; } = true;
}
