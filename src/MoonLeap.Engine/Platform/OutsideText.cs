using System.Globalization;
using System.Text;

namespace MoonLeap.Engine;

/// <summary>
/// Text that came from outside the game (a message, a server's answer, a file's content) on its way to the log
/// or a terminal: control characters could move the cursor, ring the bell, rewrite a line or fake a log line,
/// so they never reach either.
/// </summary>
public static class OutsideText
{
    /// <summary>The text without control characters (line breaks and escapes included); for texts people read.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        if (!HasControl(text))
        {
            return text;
        }

        var sb = new StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (!IsControl(ch))
            {
                sb.Append(ch);
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// The text in double quotes with control characters, quotes and backslashes escaped (<c>"moon\nleap"</c>):
    /// for names that are compared, such as a sender, so that what the log shows is exactly what was compared.
    /// </summary>
    public static string Quote(string? text)
    {
        text ??= "";
        var sb = new StringBuilder(text.Length + 2);
        sb.Append('"');
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (i + 1 < text.Length && char.IsSurrogatePair(ch, text[i + 1]))
            {
                sb.Append(ch).Append(text[++i]);
                continue;
            }

            switch (ch)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    // A lone surrogate half would become a replacement mark on its way to the file: its number shows instead.
                    if (IsControl(ch) || char.IsSurrogate(ch))
                    {
                        sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(ch);
                    }

                    break;
            }
        }

        return sb.Append('"').ToString();
    }

    private static bool HasControl(string text)
    {
        foreach (var ch in text)
        {
            if (IsControl(ch))
            {
                return true;
            }
        }

        return false;
    }

    // C0 and C1 controls (ESC, BEL, CR, NEL…), the Unicode line and paragraph separators that break a line too,
    // and the bidirectional embeddings, overrides and isolates, which would show a line's text in another order.
    private static bool IsControl(char ch) =>
        char.IsControl(ch) || ch is '\u2028' or '\u2029' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069');
}
