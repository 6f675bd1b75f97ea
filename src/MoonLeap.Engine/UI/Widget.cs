namespace MoonLeap.Engine;

/// <summary>
/// Base of every UI element: a rectangle relative to the nearest parent widget (or the canvas), in
/// reference pixels with the origin at the top left and y down. An object carries at most one widget.
/// </summary>
public abstract class Widget : Component
{
    public float x { get; set; }

    public float y { get; set; }

    public float width { get; set; } = 100f;

    public float height { get; set; } = 40f;

    /// <summary>Blocks clicks to what lies below it.</summary>
    public bool raycastTarget { get; set; } = true;

    public bool enabled { get; set; } = true;

    public Color color { get; set; } = Color.White;

    public void SetRect(float left, float top, float w, float h)
    {
        x = left;
        y = top;
        width = w;
        height = h;
    }

    /// <summary>Left and top on the canvas: the sum of the offsets of this widget and its parent widgets.</summary>
    public (float Left, float Top) CanvasPosition
    {
        get
        {
            float left = x, top = y;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var w = t.gameObject.GetComponent<Widget>();
                if (w != null)
                {
                    left += w.x;
                    top += w.y;
                }
            }

            return (left, top);
        }
    }

    public bool Contains(float px, float py)
    {
        var (l, t) = CanvasPosition;
        return px >= l && px < l + width && py >= t && py < t + height;
    }

    public bool IsShown => enabled && gameObject.activeInHierarchy;
}
