/*
 * Checks what a text field accepts, how long its text may grow and how a key press ends or
 * continues editing. The tests build their fields directly, without a running game, mostly through
 * Typed, which begins a field and feeds it character codes one at a time. Begin comes before
 * typing, and once Enter has closed a field it takes no more characters.
 */
using MoonLeap.Game;

namespace MoonLeap.Game.Tests.Ui;

/// <summary>The editor's name field: what typing, Backspace, Enter and Escape leave of a level's name.</summary>
public sealed class TextFieldTests
{
    private static TextField Typed(string start, params int[] codes)
    {
        var field = new TextField(LevelFiles.MaxNameLength);
        field.Begin(start);
        foreach (var c in codes)
        {
            field.Type(c);
        }

        return field;
    }

    [Theory]
    [InlineData("", new int[] { 'M', 'o', 'o', 'n' }, "Moon")]
    [InlineData("My ", new int[] { 0x7, 0x1B, '\n', 0x85, 0x7F, 'x' }, "My x")]
    [InlineData("", new int[] { 0xD800, 0xDFFF, -1, 0x110000, 'y' }, "y")]
    [InlineData("Mo", new int[] { 0xE9, 0x1F319 }, "Mo\u00e9\U0001F319")]
    public void Only_text_is_typed(string start, int[] codes, string expected) =>
        Assert.Equal(expected, Typed(start, codes).Text);

    [Fact]
    public void The_name_stays_within_forty_characters_and_a_wide_character_never_half_fits()
    {
        // The moon at 0x1F319 takes two UTF-16 units: after 39 characters it would make 41, so it
        // is refused whole, while the later 'c' still fits as the fortieth.
        var field = Typed(new string('a', 38), 'b', 0x1F319, 'c');
        Assert.Equal(new string('a', 38) + "bc", field.Text);
        Assert.False(field.Type('d'));

        var longName = new TextField(LevelFiles.MaxNameLength);
        longName.Begin(new string('n', 50));
        Assert.Equal(LevelFiles.MaxNameLength, longName.Length);
    }

    [Fact]
    public void Backspace_takes_a_whole_character_enter_keeps_a_name_and_escape_drops_it()
    {
        // The moon is stored as a surrogate pair, so one Backspace must remove two chars; removing
        // one would leave half a character behind.
        var field = Typed("Ab", 0x1F319);
        var changed = false;
        Assert.Equal(TextFieldResult.Editing, field.Keys(backspace: true, enter: false, escape: false, ref changed));
        Assert.True(changed);
        Assert.Equal("Ab", field.Text);

        // Blanks are no name: Enter leaves the field open.
        var blank = Typed("", ' ', ' ');
        Assert.Equal(TextFieldResult.Editing, blank.Keys(false, enter: true, false, ref changed));
        Assert.True(blank.Focused);

        Assert.Equal(TextFieldResult.Done, field.Keys(false, enter: true, false, ref changed));
        Assert.False(field.Focused);
        Assert.False(field.Type('x'));

        Assert.Equal(TextFieldResult.Canceled, blank.Keys(false, false, escape: true, ref changed));
        Assert.False(blank.Focused);
    }
}
