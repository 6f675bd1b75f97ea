/*
 * Checks the licence texts that ship beside the executable and the layout rules that turn them
 * into pages. The first tests compare the notices with the package references found in the source
 * tree and load the real book. The later ones feed small inputs to LicenceBook.Wrap and
 * LicenceBook.Pages, which depend on LicenceBook.Advance for the width of a letter. The last test
 * holds that estimate against the shipped font, whose tables the nested TrueTypeMetrics reads
 * straight from the bytes.
 */
using System.Text.RegularExpressions;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

/// <summary>The licences the game ships and shows on its About page.</summary>
[Collection(OneAtATime.Name)]
public sealed partial class LicenceBookTests
{
    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file. Parent is null
    /// above the drive's root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "MoonLeap.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository's root is not above the test's folder");
    }

    /// <summary>
    /// Group 1 captures the package's name. The pattern needs Include to be the first attribute,
    /// one space after the element's name.
    /// </summary>
    [GeneratedRegex("<PackageReference Include=\"([^\"]+)\"")]
    private static partial Regex PackageReference();

    [Fact]
    public void Every_package_the_game_ships_has_its_licence_in_the_notices_beside_the_executable()
    {
        var notices = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, LicenceBook.NoticesFile));
        // The list comes from the project files under src, so a package added there is checked
        // without a change to this test. Packages used by the tests alone lie outside that folder
        // and are not asked for.
        var shipped = Directory.GetFiles(Path.Combine(RepositoryRoot(), "src"), "*.csproj", SearchOption.AllDirectories)
            .SelectMany(p => PackageReference().Matches(File.ReadAllText(p)).Select(m => m.Groups[1].Value))
            .Distinct()
            .ToList();

        // Assert.All passes on an empty list, so without this line a wrong folder or a pattern
        // that matches nothing would go unnoticed.
        Assert.NotEmpty(shipped);
        Assert.All(shipped, package => Assert.Contains(package, notices));
        // This phrase closes a long licence text, so a notices file that names the packages but
        // lacks the full terms fails here.
        Assert.Contains("END OF TERMS AND CONDITIONS", notices);
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, LicenceBook.LicenceFile)));
    }

    [Fact]
    public void The_book_opens_with_the_game_s_licence_then_one_section_per_notice()
    {
        var book = LicenceBook.Load(AppContext.BaseDirectory);

        var titles = book.Sections.Select(s => s.Title).ToList();
        Assert.Equal("MoonLeap (MIT)", titles[0]);
        // Titles are matched by their beginning, so a section may carry more words after the name,
        // and the order of the notices is left open.
        foreach (var name in new[] { ".NET runtime", "Raylib (zlib)", "Raylib-cs (zlib)", "System.CommandLine (MIT)", "OpenTelemetry", "DejaVu" })
        {
            Assert.Contains(titles, t => t.StartsWith(name, StringComparison.Ordinal));
        }

        // Reading Lines[0] also demands at least one line in each section, since an empty one
        // would throw here.
        Assert.All(book.Sections, s => Assert.False(string.IsNullOrWhiteSpace(s.Lines[0]), s.Title + " starts with a blank line"));
    }

    [Fact]
    public void Missing_files_give_one_section_that_says_where_they_were_looked_for()
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-nolicence-").FullName;
        try
        {
            var book = LicenceBook.Load(folder);
            var only = Assert.Single(book.Sections);
            // Lines is a list, so this looks for one whole line equal to the folder and a full
            // stop: the path must not be wrapped or share its line with other words.
            Assert.Contains(folder + ".", only.Lines);
        }
        finally
        {
            // Delete without the recursive flag throws when the folder is not empty, so the test
            // also fails if loading leaves a file behind.
            Directory.Delete(folder);
        }
    }

    /// <summary>
    /// Each row holds a description for the failure message, the lines given and the lines expected
    /// at the width used in Wrapping. In the second row "     software" is indented deeper than its
    /// item and joins it, while "  2. Altered" starts a new line. In the third there is no space to
    /// break at, so the address is cut after 35 characters.
    /// </summary>
    public static TheoryData<string, string[], string[]> Layouts => new()
    {
        {
            "a hard-wrapped paragraph is joined and broken again at spaces",
            new[] { "Permission is hereby", "granted, free of charge." },
            new[] { "Permission is hereby granted, free", "of charge." }
        },
        {
            "list items and rules stay lines of their own, a blank line stays",
            new[] { "Notice for X", "------------", "", "  1. The origin of this", "     software", "  2. Altered" },
            new[] { "Notice for X", "------------", "", "  1. The origin of this software", "  2. Altered" }
        },
        {
            "a word longer than the line is broken between letters",
            new[] { "https://example.com/a/very/long/path/here" },
            new[] { "https://example.com/a/very/long/pat", "h/here" }
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Wrapping(string what, string[] lines, string[] expected)
    {
        // The width is in font sizes, not characters: 20 font sizes hold the 34 characters of
        // "Permission is hereby granted, free".
        var wrapped = LicenceBook.Wrap(lines, 20f);

        Assert.True(expected.SequenceEqual(wrapped), $"{what}: got [{string.Join(" | ", wrapped)}]");
        // Adds up the estimated widths independently of the expected text, so a row whose
        // expectation is itself too wide fails too.
        Assert.All(wrapped, line => Assert.True(line.Sum(LicenceBook.Advance) <= 20f, line));
    }

    [Fact]
    public void Pages_hold_at_most_their_lines_and_an_empty_text_is_one_page()
    {
        // 45 lines at 20 a page give pages of 20, 20 and 5. Splitting the last one into exactly 5
        // also shows that a page does not end with a line break, which would make it 6.
        var lines = Enumerable.Range(1, 45).Select(i => "line " + i).ToList();

        var pages = LicenceBook.Pages(lines, 20);

        Assert.Equal(3, pages.Count);
        Assert.Equal(5, pages[2].Split('\n').Length);
        // An empty text gives one empty page instead of none, so page 0 exists even then.
        Assert.Equal(new[] { "" }, LicenceBook.Pages(new List<string>(), 20));
    }

    /// <summary>
    /// The reader lays out pages without the font: its letter widths must never be narrower than the font's as
    /// the window draws it (raylib scales a glyph's advance by the font size over ascent minus descent). The
    /// font file's own tables are read here, so the test process never loads the window's library.
    /// </summary>
    [Fact]
    public void The_estimated_letter_widths_are_never_narrower_than_the_shipped_font_s()
    {
        var font = new TrueTypeMetrics(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf")));

        var narrower = new List<string>();
        // Covers the printable ASCII characters, from the space to the tilde. If no single letter
        // is estimated too narrow, no line made of them is either, as a line's width is the sum of
        // its letters.
        for (var c = ' '; c <= '~'; c++)
        {
            var drawn = font.Advance(c);
            if (LicenceBook.Advance(c) < drawn)
            {
                // Misses are collected instead of failing at the first, so one run names each
                // letter whose estimate has to grow.
                narrower.Add($"'{c}' {LicenceBook.Advance(c)} < {drawn:0.000}");
            }
        }

        Assert.True(narrower.Count == 0, string.Join(", ", narrower));
    }

    /// <summary>A letter's advance from a TrueType file's hhea, hmtx and cmap (format 4) tables, in font sizes.</summary>
    private sealed class TrueTypeMetrics(byte[] file)
    {
        /// <summary>
        /// TrueType numbers are stored with the high byte first, whatever the machine's own order:
        /// bytes 0x01 0x02 give 258.
        /// </summary>
        private int U16(int at) => (file[at] << 8) | file[at + 1];

        /// <summary>
        /// The cast reads the same 16 bits as signed, so 0xFFFE becomes -2. Descenders and the cmap
        /// deltas need this.
        /// </summary>
        private short S16(int at) => (short)U16(at);

        private int U32(int at) => (U16(at) << 16) | U16(at + 2);

        /// <summary>
        /// Finds a table's offset from the start of the file. The count of tables is at byte 4, and
        /// the 16-byte records start at byte 12 with a four-letter tag and the offset 8 bytes in,
        /// so the third record is at 44.
        /// </summary>
        private int Table(string tag)
        {
            for (int i = 0, count = U16(4); i < count; i++)
            {
                var record = 12 + 16 * i;
                if (System.Text.Encoding.ASCII.GetString(file, record, 4) == tag)
                {
                    return U32(record + 8);
                }
            }

            throw new InvalidDataException("no " + tag + " table");
        }

        public float Advance(char c)
        {
            var hhea = Table("hhea");
            // The descender is normally negative, so subtracting it adds its depth: 1900 and -480
            // would give a height of 2380.
            var height = S16(hhea + 4) - S16(hhea + 6);
            var metrics = U16(hhea + 34);
            // hmtx has only this many full entries. Glyphs past them share the last entry's
            // advance, so the index is capped there instead of reading on into other data.
            var glyph = Math.Min(Glyph(c), metrics - 1);
            // An entry is 4 bytes, of which the first two are the advance. Dividing by the height
            // turns font units into font sizes, the unit of LicenceBook.Advance.
            return U16(Table("hmtx") + 4 * glyph) / (float)height;
        }

        private int Glyph(char c)
        {
            var cmap = Table("cmap");
            for (int i = 0, count = U16(cmap + 2); i < count; i++)
            {
                // An encoding record is 8 bytes: platform, encoding and a 32-bit offset counted
                // from the start of cmap, not of the file.
                var record = cmap + 4 + 8 * i;
                var sub = cmap + U32(record + 4);
                // Platform 3 with encoding 1 is the Windows Unicode mapping, so a char can be
                // looked up as it is. The parsing below fits format 4 only.
                if (U16(record) == 3 && U16(record + 2) == 1 && U16(sub) == 4)
                {
                    // The file stores twice the number of segments. Four parallel arrays follow,
                    // with a 2-byte pad between the ends and the starts, hence the extra 2 below.
                    var segments = U16(sub + 6) / 2;
                    var ends = sub + 14;
                    var starts = ends + 2 * segments + 2;
                    var deltas = starts + 2 * segments;
                    var ranges = deltas + 2 * segments;
                    for (var s = 0; s < segments; s++)
                    {
                        // A segment covers the characters from its start to its end, both
                        // included. A character in a gap between segments matches none and ends in
                        // the exception.
                        if (U16(ends + 2 * s) >= c && U16(starts + 2 * s) <= c)
                        {
                            var range = U16(ranges + 2 * s);
                            // With a range of 0 the character's own code is the index. Otherwise
                            // the range is a byte distance from its own place in the array to the
                            // glyph list, to which 2 bytes per character after the segment's start
                            // are added.
                            var index = range == 0 ? c : U16(ranges + 2 * s + range + 2 * (c - U16(starts + 2 * s)));
                            // The sum is taken modulo 65536, as the format demands. Code 65 with a
                            // delta of -29 gives glyph 36.
                            return (index + S16(deltas + 2 * s)) & 0xFFFF;
                        }
                    }
                }
            }

            throw new InvalidDataException($"no glyph for '{c}'");
        }
    }
}
