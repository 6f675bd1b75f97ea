using System.Text;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The licences the game ships with, as the About page shows them: the game's own <c>LICENSE</c> first, then
/// each section of <c>THIRD-PARTY-NOTICES</c> (a title between two lines of "=" signs). Both files lie beside
/// the executable. A section is wrapped to the reader's width and cut into pages.
/// </summary>
public sealed class LicenceBook
{
    public const string LicenceFile = "LICENSE";
    public const string NoticesFile = "THIRD-PARTY-NOTICES";

    /// <summary>The notices are some hundred kilobytes; anything far larger is not ours.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>A section's title stands between two rules of at least this many "=" signs.</summary>
    private const int MinRule = 20;

    private const int TabWidth = 4;

    public LicenceBook(IReadOnlyList<LicenceSection> sections) => Sections = sections;

    public IReadOnlyList<LicenceSection> Sections { get; }

    /// <summary>Reads the two files from a folder; what cannot be read becomes a section that says so.</summary>
    public static LicenceBook Load(string folder)
    {
        var licence = Read(Path.Combine(folder, LicenceFile));
        var notices = Read(Path.Combine(folder, NoticesFile));
        if (licence == null && notices == null)
        {
            Log.Warning($"about: the licence files ({LicenceFile}, {NoticesFile}) were not found in {folder}");
            return new LicenceBook(new[]
            {
                new LicenceSection("Licences", new[] { "The licence texts ship beside the game as", LicenceFile + " and " + NoticesFile + "; they were not found in", folder + "." }),
            });
        }

        return Parse(licence, notices);
    }

    /// <summary>The sections of the two texts, the game's own licence first.</summary>
    public static LicenceBook Parse(string? licence, string? notices)
    {
        var sections = new List<LicenceSection>();
        if (licence != null)
        {
            sections.Add(new LicenceSection("MoonLeap (MIT)", Trim(Lines(licence), 0, Lines(licence).Length)));
        }

        if (notices != null)
        {
            var lines = Lines(notices);
            var starts = new List<int>();
            for (var i = 0; i + 2 < lines.Length; i++)
            {
                if (IsRule(lines[i]) && IsRule(lines[i + 2]) && lines[i + 1].Trim().Length > 0)
                {
                    starts.Add(i);
                    i += 2;
                }
            }

            for (var s = 0; s < starts.Count; s++)
            {
                var end = s + 1 < starts.Count ? starts[s + 1] : lines.Length;
                sections.Add(new LicenceSection(lines[starts[s] + 1].Trim(), Trim(lines, starts[s] + 3, end)));
            }
        }

        return new LicenceBook(sections);
    }

    /// <summary>
    /// Lays lines out to fit a width given in font sizes. The texts come hard-wrapped for 80 columns, so
    /// the lines of a paragraph (the same indent, no blank line, list item or rule between) are joined
    /// first and then broken at spaces again, a list item's later lines under its first word. Letter widths
    /// are the game font's, rounded up, so a line made here never wraps again when drawn.
    /// </summary>
    public static List<string> Wrap(IReadOnlyList<string> lines, float widthInFontSizes)
    {
        var wrapped = new List<string>(lines.Count);
        var paragraph = new StringBuilder();
        var indent = 0;
        var hanging = 0;
        var open = false;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var text = line.TrimStart();
            var at = Math.Min(line.Length - text.Length, MaxIndent);
            var joins = open && text.Length > 0 && at >= indent && !StartsItem(text) && !IsRuleLike(text) && !IsRuleLike(lines[i - 1].Trim());
            if (joins)
            {
                paragraph.Append(' ').Append(text);
                continue;
            }

            if (open)
            {
                Break(paragraph.ToString(), indent, hanging, widthInFontSizes, wrapped);
            }

            open = text.Length > 0;
            if (!open)
            {
                wrapped.Add("");
                continue;
            }

            paragraph.Clear().Append(text);
            indent = at;
            hanging = StartsItem(text) ? at + ItemMarkWidth(text) : at;
        }

        if (open)
        {
            Break(paragraph.ToString(), indent, hanging, widthInFontSizes, wrapped);
        }

        return wrapped;
    }

    /// <summary>Deeper indents are drawn no deeper than this: the reader is narrow.</summary>
    private const int MaxIndent = 6;

    // One paragraph, its first line at the indent, the rest at the hanging indent.
    private static void Break(string text, int indent, int hanging, float width, List<string> output)
    {
        var start = 0;
        var first = true;
        while (start < text.Length)
        {
            var lead = first ? indent : Math.Min(hanging, MaxIndent);
            var used = lead * Advance(' ');
            var end = start;
            var lastSpace = -1;
            while (end < text.Length)
            {
                used += Advance(text[end]);
                if (used > width)
                {
                    break;
                }

                if (text[end] == ' ')
                {
                    lastSpace = end;
                }

                end++;
            }

            if (end < text.Length && lastSpace > start)
            {
                end = lastSpace;
            }

            // A single letter wider than the line still moves on.
            end = Math.Max(end, start + 1);
            output.Add(new string(' ', lead) + text[start..end].TrimEnd());
            start = end;
            while (start < text.Length && text[start] == ' ')
            {
                start++;
            }

            first = false;
        }
    }

    // "1.", "(a)", "a)", "-", "*", "•": a list item starts a paragraph of its own.
    private static bool StartsItem(string text) => ItemMarkWidth(text) > 0;

    private static int ItemMarkWidth(string text)
    {
        if (text.Length >= 2 && (text[0] is '-' or '*' or '\u2022') && text[1] == ' ')
        {
            return 2;
        }

        var mark = text.IndexOf(' ');
        if (mark is < 2 or > 5)
        {
            return 0;
        }

        var word = text.AsSpan(0, mark);
        var body = word.TrimStart('(').TrimEnd('.').TrimEnd(')');
        var closed = word[^1] is '.' or ')';
        if (!closed || body.Length is 0 or > 3)
        {
            return 0;
        }

        foreach (var c in body)
        {
            if (!char.IsAsciiDigit(c) && !char.IsAsciiLetterLower(c))
            {
                return 0;
            }
        }

        return mark + 1;
    }

    private static bool IsRuleLike(string text)
    {
        if (text.Length < 3)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (c is not ('-' or '=' or '_' or '*'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Cuts wrapped lines into pages of at most <paramref name="linesPerPage"/>; an empty text is one empty page.</summary>
    public static List<string> Pages(List<string> lines, int linesPerPage)
    {
        var pages = new List<string>();
        var per = Math.Max(1, linesPerPage);
        for (var i = 0; i < lines.Count; i += per)
        {
            var count = Math.Min(per, lines.Count - i);
            pages.Add(string.Join('\n', lines.GetRange(i, count)));
        }

        if (pages.Count == 0)
        {
            pages.Add("");
        }

        return pages;
    }

    /// <summary>
    /// A letter's width in font sizes in DejaVu Sans Bold, a little over the real one: the page is laid out
    /// here, where the font is not at hand, and must never be wider than drawn.
    /// </summary>
    internal static float Advance(char c) => c switch
    {
        ' ' => 0.31f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.36f,
        'f' or 't' or 'I' or 'J' or '(' or ')' or '[' or ']' or '!' or '/' or '\\' or '-' => 0.43f,
        'r' or '"' or '*' or '_' or '`' => 0.47f,
        'm' => 0.92f,
        'w' => 0.82f,
        'M' => 0.88f,
        'W' => 0.97f,
        '@' or '%' or '&' => 0.89f,
        '{' or '}' or '?' or '$' => 0.63f,
        >= 'a' and <= 'z' => 0.63f,
        >= 'A' and <= 'Z' => 0.75f,
        >= '0' and <= '9' => 0.62f,
        < '\u0080' => 0.75f,
        _ => 0.9f,
    };

    private static bool IsRule(string line)
    {
        var t = line.TrimEnd();
        if (t.Length < MinRule)
        {
            return false;
        }

        foreach (var c in t)
        {
            if (c != '=')
            {
                return false;
            }
        }

        return true;
    }

    private static string[] Lines(string text) =>
        text.Replace("\r", "", StringComparison.Ordinal).Replace("\t", new string(' ', TabWidth), StringComparison.Ordinal).Split('\n');

    private static string[] Trim(string[] lines, int start, int end)
    {
        while (start < end && lines[start].Trim().Length == 0)
        {
            start++;
        }

        while (end > start && lines[end - 1].Trim().Length == 0)
        {
            end--;
        }

        var body = new string[end - start];
        for (var i = start; i < end; i++)
        {
            body[i - start] = lines[i].TrimEnd();
        }

        return body;
    }

    private static string? Read(string path)
    {
        if (SafeFile.KindOf(path) != FileKind.Regular)
        {
            return null;
        }

        try
        {
            return new UTF8Encoding(false, false).GetString(SafeFile.ReadAllBytes(path, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"about: {Path.GetFileName(path)} cannot be read ({e.Message})");
            return null;
        }
    }
}

/// <summary>One licence or notice: its title and its lines as written.</summary>
public sealed record LicenceSection(string Title, string[] Lines);
