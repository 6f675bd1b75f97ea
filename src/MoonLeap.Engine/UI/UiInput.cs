using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>
/// Routes the first finger and the pointer to the UI: hover, press and click on the topmost widget
/// under them. A button that is not interactable lets the pointer through to what lies below; any other
/// raycast target (an image, a panel) blocks it. Each host keeps its own pressed and hovered buttons.
/// </summary>
internal sealed class UiInput
{
    private Button? _pressed;
    private Button? _hovered;

    /// <summary>The button whose click listeners run now, else the last one clicked.</summary>
    public Button? LastClicked { get; private set; }

    internal void NoteClicked(Button button) => LastClicked = button;

    public void Process(Host host, Scene? scene, Scene persistent)
    {
        var input = host.Input;
        Vector2? screen = input.PointerPosition;
        Touch touch = default;
        var hasTouch = false;
        for (var i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.fingerId == 0)
            {
                touch = t;
                hasTouch = true;
                screen = t.position;
                break;
            }
        }

        var hit = screen is { } s ? HitTest(scene, persistent, ToCanvas(host, s)) : null;
        var button = hit as Button;

        if (_hovered != button)
        {
            if (_hovered != null)
            {
                _hovered.IsHovered = false;
            }

            _hovered = button;
            if (button != null)
            {
                button.IsHovered = true;
            }
        }

        if (!hasTouch)
        {
            ClearPressed();
            return;
        }

        switch (touch.phase)
        {
            case TouchPhase.Began:
                ClearPressed();
                _pressed = button;
                if (button != null)
                {
                    button.IsPressed = true;
                }

                break;
            case TouchPhase.Ended:
                var pressed = _pressed;
                ClearPressed();
                if (pressed != null && pressed == button)
                {
                    pressed.Click();
                }

                break;
            case TouchPhase.Canceled:
                ClearPressed();
                break;
            default:
                if (_pressed != null)
                {
                    _pressed.IsPressed = _pressed == button;
                }

                break;
        }
    }

    private void ClearPressed()
    {
        if (_pressed != null)
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }
    }

    /// <summary>Screen pixels (y up) to canvas reference pixels (y down).</summary>
    public static Vector2 ToCanvas(Host host, Vector2 screen) => new(
        screen.X * Canvas.ReferenceWidth / host.ScreenWidth,
        (host.ScreenHeight - screen.Y) * Canvas.ReferenceHeight / host.ScreenHeight);

    /// <summary>
    /// The topmost shown raycast-target widget at a canvas point, or null, over the active scene's canvases and
    /// those of the objects that survive loads. A higher sort order is on top; at equal order a later canvas is,
    /// and the surviving objects' canvases come after the scene's.
    /// </summary>
    public static Widget? HitTest(Scene? scene, Scene? persistent, Vector2 p)
    {
        Widget? best = null;
        var bestOrder = int.MinValue;
        if (scene != null)
        {
            HitCanvases(scene, p, ref best, ref bestOrder);
        }

        if (persistent != null)
        {
            HitCanvases(persistent, p, ref best, ref bestOrder);
        }

        return best;
    }

    public static Widget? HitTest(Scene scene, Vector2 p) => HitTest(scene, null, p);

    private static void HitCanvases(Scene scene, Vector2 p, ref Widget? best, ref int bestOrder)
    {
        var canvases = scene.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas._listedIn != scene || !canvas.gameObject.activeInHierarchy || canvas.sortOrder < bestOrder)
            {
                continue;
            }

            var found = HitTree(canvas.gameObject, p.X, p.Y, 0f, 0f);
            if (found != null && canvas.sortOrder >= bestOrder)
            {
                best = found;
                bestOrder = canvas.sortOrder;
            }
        }
    }

    // Depth first; later siblings are drawn later, so the last hit wins.
    private static Widget? HitTree(GameObject obj, float px, float py, float left, float top)
    {
        if (!obj.activeInHierarchy)
        {
            return null;
        }

        Widget? result = null;
        var w = obj.GetComponent<Widget>();
        if (w != null)
        {
            left += w.x;
            top += w.y;
            if (w.enabled && w.raycastTarget && w is not Button { interactable: false } && px >= left && px < left + w.width && py >= top && py < top + w.height)
            {
                result = w;
            }
        }

        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var found = HitTree(t.GetChild(i).gameObject, px, py, left, top);
            if (found != null)
            {
                result = found;
            }
        }

        return result;
    }

    internal void Reset()
    {
        _pressed = null;
        _hovered = null;
        LastClicked = null;
    }
}
