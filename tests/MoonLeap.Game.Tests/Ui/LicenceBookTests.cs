using System.Text.RegularExpressions;
using MoonLeap.Game;
using Raylib_cs;

namespace MoonLeap.Game.Tests.Ui;

/// <summary>The licences the game ships and shows on its About page.</summary>
public sealed partial class LicenceBookTests
{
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

    [GeneratedRegex("<PackageReference Include=\"([^\"]+)\"")]
    private static partial Regex PackageReference();

    [Fact]
    public void Every_package_the_game_ships_has_its_licence_in_the_notices_beside_the_executable()
    {
        var notices = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, LicenceBook.NoticesFile));
        var shipped = Directory.GetFiles(Path.Combine(RepositoryRoot(), "src"), "*.csproj", SearchOption.AllDirectories)
            .SelectMany(p => PackageReference().Matches(File.ReadAllText(p)).Select(m => m.Groups[1].Value))
            .Distinct()
            .ToList();

        Assert.NotEmpty(shipped);
        Assert.All(shipped, package => Assert.Contains(package, notices));
        Assert.Contains("END OF TERMS AND CONDITIONS", notices);
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, LicenceBook.LicenceFile)));
    }

    [Fact]
    public void The_book_opens_with_the_game_s_licence_then_one_section_per_notice()
    {
        var book = LicenceBook.Load(AppContext.BaseDirectory);

        var titles = book.Sections.Select(s => s.Title).ToList();
        Assert.Equal("MoonLeap (MIT)", titles[0]);
        foreach (var name in new[] { ".NET runtime", "Raylib (zlib)", "Raylib-cs (zlib)", "System.CommandLine (MIT)", "OpenTelemetry", "DejaVu" })
        {
            Assert.Contains(titles, t => t.StartsWith(name, StringComparison.Ordinal));
        }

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
            Assert.Contains(folder + ".", only.Lines);
        }
        finally
        {
            Directory.Delete(folder);
        }
    }

    public static TheoryData<string, string[], string[]> Layouts => new()
    {
        {
            "a hard-wrapped paragraph is joined and broken again at spaces",
            new[] { "Permission is hereby", "granted, free of charge." },
            new[] { "Permission is hereby granted,", "free of charge." }
        },
        {
            "list items and rules stay lines of their own, a blank line stays",
            new[] { "Notice for X", "------------", "", "  1. The origin of this", "     software", "  2. Altered" },
            new[] { "Notice for X", "------------", "", "  1. The origin of this software", "  2. Altered" }
        },
        {
            "a word longer than the line is broken between letters",
            new[] { "https://example.com/a/very/long/path/here" },
            new[] { "https://example.com/a/very/lon", "g/path/here" }
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Wrapping(string what, string[] lines, string[] expected)
    {
        var wrapped = LicenceBook.Wrap(lines, 20f);

        Assert.True(expected.SequenceEqual(wrapped), $"{what}: got [{string.Join(" | ", wrapped)}]");
        Assert.All(wrapped, line => Assert.True(line.Sum(LicenceBook.Advance) <= 20f, line));
    }

    [Fact]
    public void Pages_hold_at_most_their_lines_and_an_empty_text_is_one_page()
    {
        var lines = Enumerable.Range(1, 45).Select(i => "line " + i).ToList();

        var pages = LicenceBook.Pages(lines, 20);

        Assert.Equal(3, pages.Count);
        Assert.Equal(5, pages[2].Split('\n').Length);
        Assert.Equal(new[] { "" }, LicenceBook.Pages(new List<string>(), 20));
    }

    /// <summary>The reader lays out pages without the font: its letter widths must never be narrower than the font's.</summary>
    [Fact]
    public unsafe void The_estimated_letter_widths_are_never_narrower_than_the_shipped_font_s()
    {
        const int size = 72;
        var file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf"));
        var codepoints = Enumerable.Range(32, 95).ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        }

        Assert.True(glyphs != null);
        try
        {
            var narrower = new List<string>();
            for (var i = 0; i < codepoints.Length; i++)
            {
                var c = (char)codepoints[i];
                var real = glyphs[i].AdvanceX / (float)size;
                if (LicenceBook.Advance(c) < real)
                {
                    narrower.Add($"'{c}' {LicenceBook.Advance(c)} < {real:0.000}");
                }
            }

            Assert.True(narrower.Count == 0, string.Join(", ", narrower));
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
