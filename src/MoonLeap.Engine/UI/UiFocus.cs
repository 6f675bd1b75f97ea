using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>
/// The keyboard and gamepad focus: one button of the top-most open screen, drawn with a ring once the
/// player navigates with keys. The buttons it moves between are every shown, interactable button that a
/// click on its centre would reach, so whatever screen is on top (a dialog over its dim backdrop, a page,
/// a menu) is the one navigated, with no code per screen. Tab and Shift+Tab walk them in reading order;
/// Up and Down go to the row just above or below (wrapping round), to the button of that row that lies
/// nearest across, so no row is ever skipped; Left and Right move along the row. Enter or Space presses
/// the focused one.
/// A finger going down hides the ring (the mouse is in use); the next navigation key shows it again.
/// While a play owns the arrows and Space (<see cref="PlayOwnsKeys"/>) the ring is put away until Tab
/// asks for it, and it is back on the first screen over the play.
/// Runs in each step after the pointer, before the frame calls, so a key that presses a button is taken
/// from the frame and the play never sees it.
/// </summary>
public sealed class UiFocus
{
    /// <summary>Buttons whose centres lie within this share of the smaller height are on one row (reading order).</summary>
    private const float RowTolerance = 0.5f;

    private readonly List<Button> _candidates = new(32);

    /// <summary>The row of each candidate, counted from the top (same order as the candidates).</summary>
    private readonly List<int> _rows = new(32);
    private Button? _focused;
    private Button? _covered;
    private bool _inPlay;
    private bool _ringBeforePlay;

    /// <summary>
    /// While a play runs, the arrow keys and Space belong to the ball (tilt, leap, wave): only Tab and Enter
    /// navigate then. The game sets this each frame.
    /// </summary>
    public bool PlayOwnsKeys { get; set; }

    /// <summary>A text field has the keys: Enter, Tab and the arrows are its own, the focus neither moves nor presses.</summary>
    public bool TextEntry { get; set; }

    /// <summary>
    /// Asked when an arrow finds no button that way: a screen may name the one to go to (a pager, the first cell
    /// of its next page, which it shows). The screen that sets it clears it when it goes.
    /// </summary>
    public Func<Button, Key, Button?>? PastTheEdge { get; set; }

    /// <summary>The focused button, or null.</summary>
    public Button? Focused => _focused;

    /// <summary>The ring is shown: the player is navigating with keys.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>Puts the focus on a button (a screen's own choice of where the focus starts); it holds while the button is reachable.</summary>
    public void FocusOn(Button button) => SetFocus(button);

    internal void Process(Host host, Scene? scene, Scene persistent)
    {
        var input = host.Input;
        if (TextEntry)
        {
            return;
        }

        // The ring steps aside while the ball is in play (no ring on the play's pause button all along) and
        // comes back on the first screen over the play for a player who was using keys.
        if (PlayOwnsKeys != _inPlay)
        {
            _inPlay = PlayOwnsKeys;
            if (_inPlay)
            {
                _ringBeforePlay = RingVisible;
                HideRing();
            }
            else if (_ringBeforePlay)
            {
                RingVisible = true;
                _ringBeforePlay = false;
            }
        }

        for (var i = 0; i < input.touchCount; i++)
        {
            if (input.GetTouch(i) is { fingerId: 0, phase: TouchPhase.Began })
            {
                HideRing();
                _ringBeforePlay = false;
            }
        }

        // A player using the mouse (or the autopilot) costs nothing here: the buttons are looked at only
        // while the ring is shown or when a key asks for it.
        if (!RingVisible && !AnyNavigationKey(input))
        {
            return;
        }

        Collect(scene, persistent);
        if (_focused != null && !_candidates.Contains(_focused))
        {
            // A button a dialog covers gets the focus back when the dialogs over it close; one that went away
            // (a dialog's own button, as the dialog closes) leaves that memory as it was.
            if (_focused.IsShown)
            {
                _covered = _focused;
            }

            SetFocus(null);
        }

        if (_focused == null && RingVisible && _candidates.Count > 0)
        {
            SetFocus(DefaultFocus());
        }

        var direction = DirectionKey(input);
        if (direction is { } key && _candidates.Count > 0)
        {
            if (!RingVisible || _focused == null)
            {
                ShowRing();
            }
            else
            {
                Move(key, input.GetKey(Key.Shift));
            }

            input.ConsumeKeyDown(key);
            return;
        }

        var press = input.GetKeyDown(Key.Enter) ? Key.Enter : !PlayOwnsKeys && input.GetKeyDown(Key.Space) ? Key.Space : (Key?)null;
        if (press is { } p && _candidates.Count > 0)
        {
            input.ConsumeKeyDown(p);
            if (!RingVisible || _focused == null)
            {
                ShowRing();
                return;
            }

            _focused.Click();
        }
    }

    private void HideRing()
    {
        RingVisible = false;
        if (_focused != null)
        {
            _focused.IsFocused = false;
        }
    }

    private bool AnyNavigationKey(InputState input) =>
        input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.Enter)
        || (!PlayOwnsKeys && (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down)
            || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right)));

    /// <summary>Where the focus goes on a new screen: back to the button a closed dialog covered, else the first in reading order.</summary>
    private Button DefaultFocus()
    {
        var back = _covered != null && _candidates.Contains(_covered) ? _covered : null;
        if (back != null || (_covered != null && !_covered.IsShown))
        {
            _covered = null;
        }

        return back ?? _candidates[0];
    }

    private void ShowRing()
    {
        RingVisible = true;
        if (_focused == null && _candidates.Count > 0)
        {
            SetFocus(DefaultFocus());
        }

        if (_focused != null)
        {
            _focused.IsFocused = true;
        }
    }

    /// <summary>The navigation key that went down this frame. Each press moves once: a burst of catch-up steps never runs the focus away.</summary>
    private Key? DirectionKey(InputState input)
    {
        if (input.GetKeyDown(Key.Tab))
        {
            return Key.Tab;
        }

        if (PlayOwnsKeys)
        {
            return null;
        }

        return input.GetKeyDown(Key.Down) ? Key.Down : input.GetKeyDown(Key.Up) ? Key.Up
            : input.GetKeyDown(Key.Left) ? Key.Left : input.GetKeyDown(Key.Right) ? Key.Right : null;
    }

    private void Move(Key key, bool backward)
    {
        var at = _candidates.IndexOf(_focused!);
        var count = _candidates.Count;
        if (key == Key.Tab)
        {
            SetFocus(_candidates[backward ? (at + count - 1) % count : (at + 1) % count]);
            return;
        }

        int? next = key switch
        {
            Key.Up => OtherRow(RowAbove(_rows[at]), at),
            Key.Down => OtherRow(RowBelow(_rows[at]), at),
            _ => AlongRow(at, key == Key.Right ? 1 : -1),
        };

        // At the end of a row a screen may go on (a pager's next page); otherwise the focus stays.
        if (next == null && (key == Key.Left || key == Key.Right) && PastTheEdge?.Invoke(_focused!, key) is { } beyond)
        {
            SetFocus(beyond);
            return;
        }

        SetFocus(_candidates[next ?? at]);
    }

    /// <summary>The nearest button of another row; on a screen of one row Up and Down stay put.</summary>
    private int? OtherRow(int row, int from) => row == _rows[from] ? null : NearestInRow(row, from);

    private int RowAbove(int row) => row == 0 ? _rows[^1] : row - 1;

    private int RowBelow(int row) => row == _rows[^1] ? 0 : row + 1;

    /// <summary>
    /// The button of a row nearest across to the focused one: one whose span takes in the focused button's
    /// centre comes first (a wide button straight above a small one is where Up goes), then the nearer centre.
    /// </summary>
    private int? NearestInRow(int row, int from)
    {
        var centre = Centre(_candidates[from]).X;
        int? best = null;
        var bestGap = float.MaxValue;
        var bestOffset = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_rows[i] != row || i == from)
            {
                continue;
            }

            var b = _candidates[i];
            var (left, _) = b.CanvasPosition;
            var gap = centre < left ? left - centre : centre > left + b.width ? centre - left - b.width : 0f;
            var offset = MathF.Abs(Centre(b).X - centre);
            if (gap < bestGap || (gap == bestGap && offset < bestOffset))
            {
                best = i;
                bestGap = gap;
                bestOffset = offset;
            }
        }

        return best;
    }

    /// <summary>The next button along the focused one's row (the candidates are in reading order), or null at its end.</summary>
    private int? AlongRow(int at, int step)
    {
        var next = at + step;
        return next >= 0 && next < _candidates.Count && _rows[next] == _rows[at] ? next : null;
    }

    private void SetFocus(Button? button)
    {
        if (_focused != null)
        {
            _focused.IsFocused = false;
        }

        _focused = button;
        if (button != null)
        {
            button.IsFocused = RingVisible;
        }
    }

    /// <summary>Every shown, interactable button that a click on its centre reaches, in reading order.</summary>
    private void Collect(Scene? scene, Scene persistent)
    {
        _candidates.Clear();
        if (scene != null)
        {
            CollectScene(scene, scene, persistent);
        }

        CollectScene(persistent, scene, persistent);

        // Insertion sort: a screen has a handful of buttons, and the list is kept, so nothing is allocated.
        for (var i = 1; i < _candidates.Count; i++)
        {
            var b = _candidates[i];
            var j = i - 1;
            while (j >= 0 && ReadsAfter(_candidates[j], b))
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }

            _candidates[j + 1] = b;
        }

        _rows.Clear();
        for (var i = 0; i < _candidates.Count; i++)
        {
            _rows.Add(i == 0 ? 0 : SameRow(_candidates[i - 1], _candidates[i]) ? _rows[i - 1] : _rows[i - 1] + 1);
        }
    }

    private void CollectScene(Scene owner, Scene? scene, Scene persistent)
    {
        var canvases = owner.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas._listedIn == owner && canvas.gameObject.activeInHierarchy)
            {
                CollectTree(canvas.gameObject, scene, persistent);
            }
        }
    }

    private void CollectTree(GameObject obj, Scene? scene, Scene persistent)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }

        if (obj.GetComponent<Widget>() is Button { enabled: true, interactable: true } button && Reachable(button, scene, persistent))
        {
            _candidates.Add(button);
        }

        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            CollectTree(t.GetChild(i).gameObject, scene, persistent);
        }
    }

    /// <summary>A click on the button's centre would land on it (or on something inside it, such as its label).</summary>
    private static bool Reachable(Button button, Scene? scene, Scene persistent)
    {
        var hit = UiInput.HitTest(scene, persistent, Centre(button));
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            if (t.gameObject == button.gameObject)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 Centre(Widget w)
    {
        var (left, top) = w.CanvasPosition;
        return new Vector2(left + w.width * 0.5f, top + w.height * 0.5f);
    }

    /// <summary>Reading order: rows from the top, and left to right within a row.</summary>
    private static bool ReadsAfter(Button a, Button b)
    {
        var ca = Centre(a);
        var cb = Centre(b);
        if (!SameRow(a, b))
        {
            return ca.Y > cb.Y;
        }

        return ca.X > cb.X;
    }

    private static bool SameRow(Button a, Button b) => MathF.Abs(Centre(a).Y - Centre(b).Y) <= MathF.Min(a.height, b.height) * RowTolerance;
}
