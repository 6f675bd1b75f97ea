/*
 * Checks how touches and direct calls turn into button clicks, and how Text handles numbers.
 * Widget and NamedButton build the scene, Tap plays a finger through three host frames, and each
 * button's listener writes to a log that the test compares with the expected clicks. The touch
 * tests cover overlap, blocking, disabled buttons and a press left over from a disposed host. The
 * last two tests call Button.Click and Text.SetNumber directly, without any finger.
 */
using System.Numerics;
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

/// <summary>
/// Button.current is static, so tests that click must not run at the same time as one another.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class UiTests
{
    private static T Widget<T>(string name, Transform parent, float x, float y, float w, float h) where T : Widget, new()
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent);
        var widget = obj.AddComponent<T>();
        widget.SetRect(x, y, w, h);
        return widget;
    }

    /// <summary>
    /// Logs the button's own name beside Button.current, so "over:over" proves that current is set
    /// to the clicked button while its listeners run. By default the button covers x 100 to 300 and
    /// y 100 to 180.
    /// </summary>
    private static Button NamedButton(string name, Transform parent, List<string> log, float x = 100, float y = 100)
    {
        var b = Widget<Button>(name, parent, x, y, 200, 80);
        b.onClick.AddListener(() => log.Add(name + ":" + Button.current?.name));
        return b;
    }

    /// <summary>Finger 0 down, held and up at a canvas point (y down); the screen's y points up.</summary>
    private static void Tap(Host host, ScriptedInput input, float x, float y, float upX = float.NaN, float upY = float.NaN)
    {
        // Canvas y 130 becomes screen y 830 on the 960 high screen.
        input.HoldFinger(0, new Vector2(x, 960 - y));
        host.Step();
        // NaN means the finger lifts where it went down. Only upX is tested, so a caller that
        // moves the finger must give both values.
        if (!float.IsNaN(upX))
        {
            input.HoldFinger(0, new Vector2(upX, 960 - upY));
        }

        host.Step();
        input.ReleaseFinger(0);
        host.Step();
    }

    [Fact]
    public void The_topmost_button_gets_the_click_and_listeners_run_in_order()
    {
        var log = new List<string>();
        var input = new ScriptedInput();
        using var host = TestWorld.NewHost(input);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var under = NamedButton("under", canvas.transform, log);
        // Covers x 150 to 350 and y 120 to 200, so the point (160, 130) lies in both buttons, and
        // being added later puts this one on top.
        var over = NamedButton("over", canvas.transform, log, 150, 120);
        over.onClick.AddListener(() => log.Add("second listener"));

        Tap(host, input, 160, 130);
        Assert.Equal(new[] { "over:over", "second listener" }, log);

        // Only the under button's uncovered part reaches it.
        log.Clear();
        Tap(host, input, 110, 105);
        Assert.Equal(new[] { "under:under" }, log);

        // Down on one button and up on another is no click.
        log.Clear();
        // (340, 190) is outside under, whose right edge is at 300, but inside over.
        Tap(host, input, 110, 105, 340, 190);
        Assert.Empty(log);
        _ = under;
    }

    [Fact]
    public void A_panel_blocks_what_lies_below_but_a_button_that_is_off_lets_the_finger_through()
    {
        var log = new List<string>();
        var input = new ScriptedInput();
        using var host = TestWorld.NewHost(input);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        NamedButton("menu", canvas.transform, log);
        // Sits exactly on menu and above it, so a tap reaches menu only if the disabled button is
        // passed over.
        var locked = NamedButton("locked", canvas.transform, log);
        locked.interactable = false;

        Tap(host, input, 150, 120);
        Assert.Equal(new[] { "menu:menu" }, log);

        log.Clear();
        var overlay = new GameObject("overlay");
        // The higher sortOrder puts this canvas, and the shade that fills it, in front of the
        // buttons.
        overlay.AddComponent<Canvas>().sortOrder = 5;
        Widget<Image>("shade", overlay.transform, 0, 0, 540, 960);
        Tap(host, input, 150, 120);
        Assert.Empty(log);

        // A label over a button is no raycast target and does not block.
        overlay.SetActive(false);
        Widget<Text>("label", locked.transform, 0, 0, 200, 80).text = "Play";
        Tap(host, input, 150, 120);
        Assert.Equal(new[] { "menu:menu" }, log);
    }

    [Fact]
    public void A_press_in_one_host_does_not_become_a_click_in_the_next()
    {
        var log = new List<string>();
        var first = new ScriptedInput();
        using (var host = TestWorld.NewHost(first))
        {
            NamedButton("old", new GameObject("canvas").AddComponent<Canvas>().transform, log);
            // The finger is never released here: the host is disposed in the middle of a press,
            // which is the state that must not carry over.
            first.HoldFinger(0, new Vector2(150, 960 - 120));
            host.Step();
        }

        var second = new ScriptedInput();
        using var next = TestWorld.NewHost(second);
        Assert.Null(Button.current);
        // Placed where the old button was, so a press kept from the first host would show up in
        // the log.
        var fresh = NamedButton("fresh", new GameObject("canvas").AddComponent<Canvas>().transform, log);
        second.HoldFinger(0, new Vector2(150, 960 - 120));
        next.Step();
        Assert.True(fresh.IsPressed);
        second.ReleaseFinger(0);
        next.Step();

        Assert.Equal(new[] { "fresh:fresh" }, log);
    }

    [Fact]
    public void Listeners_that_change_the_list_or_fail_do_not_disturb_the_click_in_progress()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        var button = new GameObject("b").AddComponent<Button>();
        button.onClick.AddListener(() =>
        {
            log.Add("first");
            // Changing the list during a click affects only the next one: third still runs now,
            // although it has just been removed, and "added later" waits for the second click.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => log.Add("added later"));
        });
        button.onClick.AddListener(static () => throw new InvalidOperationException("listener broke"));
        button.onClick.AddListener(() => log.Add("third"));

        // Click still returns true when a listener throws, and the listeners after it run.
        Assert.True(button.Click());
        Assert.Equal(new[] { "first", "third" }, log);
        Assert.True(button.Click());
        Assert.Equal(new[] { "first", "third", "added later" }, log);

        button.interactable = false;
        // A disabled button refuses the click and runs no listener, so the log stays at three
        // entries.
        Assert.False(button.Click());
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void A_number_text_allocates_nothing_until_it_is_read_and_reads_as_its_parts()
    {
        var text = new Text();
        // One set and one read beforehand keep first-use costs out of the measured loop.
        text.SetNumber("Score: ", 1, "");
        _ = text.text;
        // Counts this thread's allocations only, so work on other threads cannot disturb the zero
        // expected below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            text.SetNumber("Left : ", i, " M");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Left : 999 M", text.text);
        // Assigning a different plain text must replace the number and raise the count by exactly
        // one.
        var count = text.changeCount;
        text.text = "plain";
        Assert.Equal("plain", text.text);
        Assert.Equal(count + 1, text.changeCount);
    }
}
