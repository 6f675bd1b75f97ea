using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>
/// The keyboard and gamepad focus: one button of the top-most open screen, drawn with a ring once the
/// player navigates with keys. The buttons it moves between are every shown, interactable button that a
/// click on its centre would reach, so whatever screen is on top (a dialog over its dim backdrop, a page,
/// a menu) is the one navigated, with no code per screen. Tab and Shift+Tab walk them in reading order,
/// the arrow keys move to the nearest one in that direction, Enter or Space presses the focused one.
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

    /// <summary>Sideways distance counts this much more than distance ahead when an arrow picks the nearest button.</summary>
    private const float AcrossWeight = 2f;

    /// <summary>An arrow looks at most this far sideways per pixel ahead (a cone of about 63° either side).</summary>
    private const float MaxAcrossPerAhead = 2f;

    private readonly List<Button> _candidates = new(32);
    private Button? _focused;
    private Button? _covered;
    private bool _inPlay;
    private bool _ringBeforePlay;

    /// <summary>
    /// While a play runs, the arrow keys and Space belong to the ball (tilt, leap, wave): only Tab and Enter
    /// navigate then. The game sets this each frame.
    /// </summary>
    public bool PlayOwnsKeys { get; set; }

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
        if (key != Key.Tab && Nearest(ArrowDirection(key)) == null && PastTheEdge?.Invoke(_focused!, key) is { } beyond)
        {
            SetFocus(beyond);
            return;
        }

        var next = key switch
        {
            Key.Tab => backward ? (at + count - 1) % count : (at + 1) % count,
            Key.Up => Nearest(ArrowDirection(key)) ?? (at == 0 ? count - 1 : at),
            Key.Down => Nearest(ArrowDirection(key)) ?? (at == count - 1 ? 0 : at),
            _ => Nearest(ArrowDirection(key)) ?? at,
        };
        SetFocus(_candidates[next]);
    }

    private static Vector2 ArrowDirection(Key key) => key switch
    {
        Key.Up => new Vector2(0f, -1f),
        Key.Down => new Vector2(0f, 1f),
        Key.Left => new Vector2(-1f, 0f),
        _ => new Vector2(1f, 0f),
    };

    /// <summary>The candidate nearest ahead of the focused button in a direction, sideways distance counting double.</summary>
    private int? Nearest(Vector2 direction)
    {
        var from = Centre(_focused!);
        int? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var b = _candidates[i];
            if (b == _focused)
            {
                continue;
            }

            var d = Centre(b) - from;
            var ahead = Vector2.Dot(d, direction);
            if (ahead < 1f)
            {
                continue;
            }

            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (across > MaxAcrossPerAhead * ahead)
            {
                continue;
            }

            var score = ahead + AcrossWeight * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return best;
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
        var row = MathF.Min(a.height, b.height) * RowTolerance;
        if (MathF.Abs(ca.Y - cb.Y) > row)
        {
            return ca.Y > cb.Y;
        }

        return ca.X > cb.X;
    }
}
