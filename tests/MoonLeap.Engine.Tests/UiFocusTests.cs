/*
 * Drives keyboard focus over a real Host with scripted input and checks which button ends up
 * focused, whether the ring shows and which clicks arrive. Each test builds its own Menu, sends
 * keys through Press, then reads Focused, Clicks and the host's Focus state. The tests cover Tab
 * order, arrow moves, a dialog that covers the menu, and play taking the keys for itself. Menu
 * creates the host but does not dispose it, so each test does that with a using declaration.
 */
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

/// <summary>
/// Input is read through static members here, so these tests share one collection and xUnit does
/// not run them side by side.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class UiFocusTests
{
    /// <summary>
    /// A menu of a wide button over two side by side, a third row, a disabled button, and a dialog (a dim
    /// backdrop over the whole canvas with two buttons) that starts hidden.
    /// </summary>
    private sealed class Menu
    {
        public readonly List<string> Clicks = new();
        public readonly ScriptedInput Input = new();
        public readonly Host Host;
        public readonly GameObject Dialog;
        public readonly Journal Ball;

        public Menu()
        {
            Host = TestWorld.NewHost(Input);
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            Make("wide", canvas.gameObject, 40, 100, 460, 90);
            Make("left", canvas.gameObject, 40, 220, 220, 80);
            // Its top is 2 units below that of left, so the arrows must link the pair although
            // they are not exactly level.
            Make("right", canvas.gameObject, 280, 222, 220, 80);
            Make("off", canvas.gameObject, 40, 330, 460, 80).interactable = false;
            Make("bottom", canvas.gameObject, 280, 440, 220, 80);
            Dialog = new GameObject("dialog");
            Dialog.transform.SetParent(canvas.transform);
            Dialog.AddComponent<Image>().SetRect(0, 0, 540, 960);
            Make("yes", Dialog, 60, 500, 420, 80);
            Make("no", Dialog, 60, 600, 420, 80);
            Dialog.SetActive(false);
            Ball = TestWorld.Make<Journal>("ball", new List<string>());
            // Runs one frame, so the host has stepped with the whole menu in place before a test
            // sends its first key.
            Host.Step();
        }

        private Button Make(string name, GameObject parent, float x, float y, float w, float h)
        {
            var obj = new GameObject(name);
            obj.transform.SetParent(parent.transform);
            var b = obj.AddComponent<Button>();
            b.SetRect(x, y, w, h);
            b.onClick.AddListener(() => Clicks.Add(name));
            return b;
        }

        /// <summary>
        /// Null while nothing has the focus.
        /// </summary>
        public string? Focused => Host.Focus.Focused?.gameObject.name;

        /// <summary>
        /// Steps two frames after the tap, so the checks that follow read the state once the key
        /// has gone through.
        /// </summary>
        public void Press(Key key)
        {
            Input.TapKey(key);
            Host.Step();
            Host.Step();
        }
    }

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_enter_presses_the_focused_one()
    {
        var m = new Menu();
        using var _ = m.Host;
        var order = new List<string?>();
        // Six presses over four enabled buttons, so the last two show the wrap.
        for (var i = 0; i < 6; i++)
        {
            m.Press(Key.Tab);
            order.Add(m.Focused);
        }

        // The first press only shows the ring; the disabled button is skipped; the walk wraps.
        Assert.Equal(new[] { "wide", "left", "right", "bottom", "wide", "left" }, order);
        Assert.True(m.Host.Focus.RingVisible);
        Assert.True(m.Host.Focus.Focused!.IsFocused);

        // Shift stays held through both frames of the press; from left, the walk goes back to
        // wide.
        m.Input.HoldKey(Key.Shift);
        m.Press(Key.Tab);
        m.Input.ReleaseKey(Key.Shift);
        Assert.Equal("wide", m.Focused);

        m.Press(Key.Enter);
        m.Press(Key.Space);
        Assert.Equal(new[] { "wide", "wide" }, m.Clicks);
    }

    /// <summary>
    /// The disabled button lies between the middle row and bottom, so Down from right must pass
    /// over it. Sideways there is no wrap: Left from left stays put.
    /// </summary>
    [Theory]
    [InlineData("wide", Key.Down, "left")]
    [InlineData("left", Key.Right, "right")]
    [InlineData("right", Key.Left, "left")]
    [InlineData("right", Key.Down, "bottom")]
    [InlineData("bottom", Key.Up, "right")]
    [InlineData("left", Key.Up, "wide")]
    [InlineData("bottom", Key.Down, "wide")]
    [InlineData("wide", Key.Up, "bottom")]
    [InlineData("left", Key.Left, "left")]
    public void Arrows_move_to_the_nearest_button_that_way_and_up_and_down_wrap(string from, Key arrow, string to)
    {
        var m = new Menu();
        using var _ = m.Host;
        // The first key only brings up the ring, so a Tab is spent here; otherwise the arrow under
        // test would do that and not move.
        m.Press(Key.Tab);
        m.Host.Focus.FocusOn(m.Host.ActiveScene!.Find(from)!.GetComponent<Button>()!);
        m.Press(arrow);
        Assert.Equal(to, m.Focused);
    }

    [Fact]
    public void An_open_dialog_is_the_only_screen_navigated_and_a_pressing_key_is_taken_from_the_frame()
    {
        var m = new Menu();
        using var _ = m.Host;
        // With no ring showing yet, Down only reveals it on the first button and does not go on to
        // left.
        m.Press(Key.Down);
        Assert.Equal("wide", m.Focused);

        m.Dialog.SetActive(true);
        m.Host.Step();
        Assert.Equal("yes", m.Focused);
        // Two presses go from yes to no and wrap back to yes, which shows that the covered menu is
        // not part of the round.
        m.Press(Key.Down);
        m.Press(Key.Down);
        Assert.Equal("yes", m.Focused);
        m.Press(Key.Tab);
        Assert.Equal("no", m.Focused);

        var spaceSeen = false;
        // The |= keeps a sighting from either frame of the press, so the later check covers both.
        m.Ball.OnUpdate = _ => spaceSeen |= Input.GetKeyDown(Key.Space);
        m.Press(Key.Space);
        Assert.Equal(new[] { "no" }, m.Clicks);
        Assert.False(spaceSeen);

        // Closed, the dialog gives the focus back to the button it covered.
        m.Dialog.SetActive(false);
        m.Host.Step();
        Assert.Equal("wide", m.Focused);
    }

    [Fact]
    public void In_play_the_arrows_and_space_are_the_ball_s_the_ring_steps_aside_and_a_finger_hides_it()
    {
        var m = new Menu();
        using var _ = m.Host;
        m.Press(Key.Tab);
        m.Host.Focus.PlayOwnsKeys = true;
        var spaceSeen = false;
        m.Ball.OnUpdate = _ => spaceSeen |= Input.GetKeyDown(Key.Space);

        // While play owns the keys, neither press reaches the buttons: Clicks stays empty, and the
        // ball's update sees Space.
        m.Press(Key.Down);
        m.Press(Key.Space);
        Assert.False(m.Host.Focus.RingVisible);
        Assert.Empty(m.Clicks);
        Assert.True(spaceSeen);

        // Tab still reaches the play's own buttons: it shows the ring, then walks.
        m.Press(Key.Tab);
        Assert.Equal("wide", m.Focused);
        Assert.True(m.Host.Focus.RingVisible);
        // The focus was still on wide from before play took the keys, so this second Tab moves it
        // to left.
        m.Press(Key.Tab);
        m.Press(Key.Enter);
        Assert.Equal(new[] { "left" }, m.Clicks);

        // A screen over the play gives the keys back, ring and all.
        m.Host.Step();
        m.Host.Focus.PlayOwnsKeys = false;
        m.Host.Step();
        Assert.True(m.Host.Focus.RingVisible);

        // The point lies left of the buttons, which start at x 40, so the touch hides the ring
        // without clicking anything.
        m.Input.HoldFinger(0, new System.Numerics.Vector2(5, 5));
        m.Host.Step();
        m.Input.ReleaseFinger(0);
        m.Host.Step();
        Assert.False(m.Host.Focus.RingVisible);
        // Focus still remembers the button, but the button itself no longer reports being focused.
        Assert.False(m.Host.Focus.Focused!.IsFocused);

        // Enter with the ring hidden shows it again, and presses nothing.
        m.Press(Key.Enter);
        Assert.True(m.Host.Focus.RingVisible);
        Assert.Equal(new[] { "left" }, m.Clicks);
    }
}
