using System.Numerics;
using MoonLeap.Desktop;
using MoonLeap.Engine;

namespace MoonLeap.Game.Tests.Desktop;

public sealed class WindowMathTests
{
    [Theory]
    [InlineData(540, 960, 1f, 0f, 0f)]
    [InlineData(1080, 1920, 2f, 0f, 0f)]
    // A landscape monitor: bars left and right.
    [InlineData(1920, 1080, 1.125f, 656f, 0f)]
    // A wide, short window: bars left and right; a tall, narrow one: bars top and bottom.
    [InlineData(800, 960, 1f, 130f, 0f)]
    [InlineData(270, 960, 0.5f, 0f, 240f)]
    public void The_picture_fits_the_window_centred_with_bars(int width, int height, float scale, float left, float top)
    {
        var box = Letterbox.Fit(width, height, 540, 960);

        Assert.Equal(scale, box.Scale, 3);
        Assert.Equal(left, box.Left);
        Assert.Equal(top, box.Top);
        Assert.Equal(540 * scale, box.Width, 2);
        Assert.Equal(960 * scale, box.Height, 2);
    }

    [Fact]
    public void Window_points_become_virtual_screen_points_with_y_up()
    {
        var box = Letterbox.Fit(1920, 1080, 540, 960);

        Assert.Equal(new Vector2(0f, 960f), box.ToVirtual(new Vector2(656f, 0f), 540, 960));
        Assert.Equal(new Vector2(270f, 480f), box.ToVirtual(new Vector2(656f + 270f * 1.125f, 540f), 540, 960));
        // On a bar there is no pointer; a held finger is kept at the picture's edge.
        Assert.Null(box.ToVirtual(new Vector2(100f, 540f), 540, 960));
        Assert.Equal(new Vector2(0f, 480f), box.ToVirtualClamped(new Vector2(100f, 540f), 540, 960));
    }

    [Theory]
    [InlineData("Score: 12", 100f, new[] { "Score: 12" })]
    [InlineData(" You Win \n", 100f, new[] { " You Win ", "" })]
    [InlineData(" Game Over\n Your Score is : 40", 100f, new[] { " Game Over", " Your Score is : 40" })]
    [InlineData("Continue for 60 Coins?", 12f, new[] { "Continue for", "60 Coins?" })]
    [InlineData("aaaaaaaaaa bb", 4f, new[] { "aaaa", "aaaa", "aa", "bb" })]
    [InlineData("a\n\nb", 10f, new[] { "a", "", "b" })]
    public void Texts_wrap_at_spaces_and_break_at_new_lines(string text, float width, string[] expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap(text, width, static _ => 1f, lines);

        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        Assert.All(lines, l => Assert.True(l.Width <= width || l.Length == 1));
    }

    [Theory]
    // (focused, minimised) frame by frame, and the notices they give: "-" for none.
    [InlineData("00 00 10", "- - -")]
    [InlineData("10 00 10", "- pause resume")]
    [InlineData("10 01 11 10", "- pause - resume")]
    [InlineData("01 00 10 10", "pause resume - -")]
    [InlineData("10 00 00 10 10", "- pause - resume -")]
    public void The_window_going_to_the_background_pauses_once_and_coming_back_resumes_once(string frames, string expected)
    {
        var tracker = new FocusTracker();
        var notices = new List<string>();
        foreach (var f in frames.Split(' '))
        {
            notices.Add(tracker.Update(f[0] == '1', f[1] == '1') ? (tracker.Away ? "pause" : "resume") : "-");
        }

        Assert.Equal(expected, string.Join(' ', notices));
    }

    [Theory]
    [InlineData(370, 120, 540, 960, true)]
    // On the second monitor, right of the first.
    [InlineData(2000, 100, 540, 960, true)]
    // Where a monitor used to be, or larger than any: the default place is used instead.
    [InlineData(5000, 10, 540, 960, false)]
    [InlineData(0, 0, 1280, 1300, false)]
    [InlineData(1000, 100, 540, 960, false)]
    [InlineData(-20, 100, 540, 960, false)]
    [InlineData(10, 10, 0, 960, false)]
    public void A_remembered_window_place_is_used_only_when_it_lies_wholly_on_a_monitor(int x, int y, int w, int h, bool fits)
    {
        var monitors = new[] { new WindowPlace(0, 0, 1280, 1200), new WindowPlace(1280, 0, 1920, 1080) };

        Assert.Equal(fits, new WindowPlace(x, y, w, h).FitsOn(monitors));
    }
}
