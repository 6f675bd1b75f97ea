namespace MoonLeap.Engine;

/// <summary>Something drawn in the world: sprites and particle effects. Lower draw order is drawn first.</summary>
public abstract class Renderable : Component
{
    private int _sortingOrder;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                gameObject?.scene?.MarkRenderOrderDirty();
            }
        }
    }

    public bool enabled { get; set; } = true;

    /// <summary>Drawn this frame: enabled and its object active.</summary>
    public bool IsVisible => enabled && gameObject.activeInHierarchy;

    internal static int Compare(Renderable x, Renderable y)
    {
        var c = x._sortingOrder.CompareTo(y._sortingOrder);
        return c != 0 ? c : x.InstanceId.CompareTo(y.InstanceId);
    }
}
