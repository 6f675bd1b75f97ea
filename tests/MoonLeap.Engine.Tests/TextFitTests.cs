namespace MoonLeap.Engine.Tests;

public sealed class TextFitTests
{
    /// <summary>A face where every letter is one unit wide, a space half a unit, and the letters 'W' two; it draws ASCII, é and □.</summary>
    private sealed class Face : IFontMetrics
    {
        public float Advance(char c) => c == ' ' ? 0.5f : c == 'W' ? 2f : 1f;

        public bool Has(int codepoint) => codepoint is >= 32 and <= 126 or 'é' or '□' or TextLayout.Ellipsis;

        public char Placeholder => '□';
    }

    [Theory]
    // Fits: unchanged.
    [InlineData("short", 10, 1, "short", 1)]
    [InlineData("two words", 5, 2, "two words", 2)]
    // Too long for the lines allowed: cut at the end of the last one, by width, with the ellipsis there.
    [InlineData("aaaa bbbb cccc dddd", 9, 1, "aaaa bbb…", 1)]
    [InlineData("aaaa bbbb cccc dddd eeee", 9, 2, "aaaa bbbb cccc ddd…", 2)]
    // Wide letters take more room than their count says.
    [InlineData("WWWWWWWWWW", 9, 1, "WWWW…", 1)]
    // A cut that falls after a space does not leave it before the ellipsis.
    [InlineData("abcdefgh ijk", 10, 1, "abcdefgh…", 1)]
    public void Fit_cuts_a_text_at_the_measured_end_of_its_last_allowed_line(string text, float width, int maxLines, string shown, int lines)
    {
        var layout = new List<TextLine>();
        var fitted = TextLayout.Fit(text, width, maxLines, new Face().Advance, layout);
        Assert.Equal(shown, fitted);
        Assert.Equal(lines, layout.Count);
        Assert.All(layout, line => Assert.True(line.Width <= width, $"a line of {line.Width} in {width}"));
    }

    [Theory]
    // An emoji is two UTF-16 units, a flag four, a skin-toned one four: one placeholder each.
    [InlineData("Hi \U0001F44B!", "Hi □!")]
    [InlineData("\U0001F1EB\U0001F1F7 go", "□ go")]
    [InlineData("\U0001F44B\U0001F3FD", "□")]
    // A letter and its accent compose where there is one form; a letter with marks the face lacks is one placeholder.
    [InlineData("cafe\u0301", "café")]
    [InlineData("x\u0301\u0302y", "□y")]
    [InlineData("plain", "plain")]
    public void What_the_face_lacks_becomes_one_placeholder_per_character(string text, string shown)
    {
        Assert.Equal(shown, FontMetrics.Displayable(text, new Face()));
    }

    [Fact]
    public void A_lone_surrogate_is_damage_drawn_as_one_placeholder()
    {
        Assert.Equal("a□b", FontMetrics.Displayable("a" + (char)0xD800 + "b", new Face()));
    }
}
