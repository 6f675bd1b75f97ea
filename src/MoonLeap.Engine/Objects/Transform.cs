using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>
/// Position, scale and rotation of an object, and its place in the hierarchy.
/// A child's world position is its parent's world position plus its local position:
/// only translation is inherited (scale is inherited for drawing only, through <see cref="lossyScale"/>).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public Transform? parent { get; private set; }

    public int childCount => _children.Count;

    /// <summary>Local scale; x and y are used for drawing and collider sizes.</summary>
    public Vector3 localScale { get; set; } = Vector3.One;

    /// <summary>Euler angles in degrees: z turns the sprite in the plane, y spins it about the vertical axis.</summary>
    public Vector3 eulerAngles { get; set; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get
        {
            var p = _localPosition;
            for (var t = parent; t != null; t = t.parent)
            {
                p += t._localPosition;
            }

            return p;
        }
        set => _localPosition = parent == null ? value : value - parent.position;
    }

    /// <summary>The product of the local scales up the hierarchy.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var t = parent; t != null; t = t.parent)
            {
                s *= t.localScale;
            }

            return s;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public string name => gameObject.name;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    public bool CompareTag(string tag) => gameObject.tag == tag;

    /// <summary>A direct or deeper child by name (depth first), or null.</summary>
    public Transform? Find(string childName) => gameObject.FindChild(childName)?.transform;

    /// <summary>Reparents this transform, keeping its world position.</summary>
    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Reparents this transform, keeping its world position or else its local position. An object put under
    /// a parent of another scene (say, one that survives loads) moves into that scene with its children.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parent)
        {
            return;
        }

        for (var t = newParent; t != null; t = t.parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException("A transform cannot become a child of itself or of its own children.");
            }
        }

        var world = position;
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            position = world;
        }

        var newScene = newParent?.gameObject.scene;
        if (newScene != null && gameObject.scene != null && newScene != gameObject.scene)
        {
            Host.MoveTree(gameObject, gameObject.scene, newScene);
        }

        gameObject.OnParentChanged();
    }

    internal void AddChildRaw(Transform child)
    {
        child.parent = this;
        _children.Add(child);
    }

    internal void DetachFromParentRaw()
    {
        parent?._children.Remove(this);
        parent = null;
    }

    public void Translate(float x, float y, float z = 0f) => _localPosition += new Vector3(x, y, z);

    /// <summary>Turns the object by the given Euler angles in degrees.</summary>
    public void Rotate(float x, float y, float z) => eulerAngles += new Vector3(x, y, z);
}
