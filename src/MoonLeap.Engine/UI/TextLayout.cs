namespace MoonLeap.Engine;

/// <summary>One laid-out line of a text: a slice of the string and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a text into lines that fit a width: "\n" always breaks, words wrap at spaces, and a word
/// longer than the whole line is broken between letters. Widths come from the font at the drawn size.
/// </summary>
public static class TextLayout
{
    /// <summary>Lays out <paramref name="text"/> into <paramref name="lines"/> (cleared first).</summary>
    public static void Wrap(string text, float maxWidth, Func<char, float> advance, List<TextLine> lines)
    {
        lines.Clear();
        var paragraphStart = 0;
        while (true)
        {
            var end = text.IndexOf('\n', paragraphStart);
            var stop = end < 0 ? text.Length : end;
            WrapParagraph(text, paragraphStart, stop, maxWidth, advance, lines);
            if (end < 0)
            {
                break;
            }

            paragraphStart = end + 1;
        }
    }

    private static void WrapParagraph(string text, int start, int stop, float maxWidth, Func<char, float> advance, List<TextLine> lines)
    {
        if (start == stop)
        {
            lines.Add(new TextLine(start, 0, 0f));
            return;
        }

        var lineStart = start;
        var lineWidth = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        for (var i = start; i < stop; i++)
        {
            var ch = text[i];
            if (ch == '\r')
            {
                continue;
            }

            var w = advance(ch);
            if (ch == ' ')
            {
                lastBreak = i;
                widthAtBreak = lineWidth;
            }
            else if (lineWidth + w > maxWidth && i > lineStart)
            {
                if (lastBreak > lineStart)
                {
                    // Wrap at the last space; the space itself is dropped.
                    lines.Add(new TextLine(lineStart, lastBreak - lineStart, widthAtBreak));
                    lineStart = lastBreak + 1;
                    lineWidth = Measure(text, lineStart, i, advance);
                }
                else
                {
                    // One word wider than the line: break between letters.
                    lines.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                    lineStart = i;
                    lineWidth = 0f;
                }

                lastBreak = -1;
            }

            lineWidth += w;
        }

        lines.Add(new TextLine(lineStart, stop - lineStart, Measure(text, lineStart, stop, advance)));
    }

    /// <summary>
    /// Lays out <paramref name="text"/> in at most <paramref name="maxLines"/> lines of <paramref name="maxWidth"/>; a text
    /// that needs more is cut at the end of the last allowed line, by measured width, and ends in an ellipsis there.
    /// Returns the text to show (the same string when it fits); <paramref name="lines"/> holds its layout.
    /// </summary>
    public static string Fit(string text, float maxWidth, int maxLines, Func<char, float> advance, List<TextLine> lines)
    {
        Wrap(text, maxWidth, advance, lines);
        if (maxLines < 1 || lines.Count <= maxLines)
        {
            return text;
        }

        var last = lines[maxLines - 1];
        var room = maxWidth - advance(Ellipsis);
        var end = last.Start + last.Length;

        // Letters come off the end of the last line until the ellipsis fits beside what is left.
        var width = last.Width;
        while (end > last.Start && width > room)
        {
            end--;
            width -= text[end] == '\r' ? 0f : advance(text[end]);
        }

        // A surrogate pair or a word's trailing spaces are never left half at the cut.
        if (end > last.Start && char.IsHighSurrogate(text[end - 1]))
        {
            end--;
        }

        var kept = text.AsSpan(0, end).TrimEnd();
        var fitted = string.Concat(kept, EllipsisText);
        Wrap(fitted, maxWidth, advance, lines);
        return fitted;
    }

    /// <summary>The ellipsis that ends a text cut to fit.</summary>
    public const char Ellipsis = '\u2026';

    private const string EllipsisText = "\u2026";

    private static float Measure(string text, int from, int to, Func<char, float> advance)
    {
        var w = 0f;
        for (var i = from; i < to; i++)
        {
            if (text[i] != '\r')
            {
                w += advance(text[i]);
            }
        }

        return w;
    }
}
