namespace MoonLeap.Desktop;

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
