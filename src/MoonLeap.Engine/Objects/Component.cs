using System.Diagnostics.CodeAnalysis;

namespace MoonLeap.Engine;

/// <summary>
/// Anything attached to a <see cref="GameObject"/>: behaviours, colliders, renderers, widgets.
/// Copies made by <see cref="GameObject.Instantiate(GameObject, System.Numerics.Vector3)"/> are
/// member-wise clones whose references into the copied tree are remapped.
/// </summary>
/// <remarks>
/// The remapping reads every field of a component's class and of its base classes, so a trimmed build
/// keeps them for every class derived from this one.
/// </remarks>
[DynamicallyAccessedMembers(ObjectCopier.CopiedFields)]
public abstract class Component
{
    private static int s_nextId;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>A unique, increasing id: creation order, used to keep contact reports deterministic.</summary>
    public int InstanceId { get; internal set; } = ++s_nextId;

    internal static int NextId() => ++s_nextId;

    /// <summary>The scene whose lists hold this component; null once it has left them.</summary>
    internal Scene? _listedIn;

    public string name => gameObject.name;

    public string tag => gameObject.tag;

    public bool CompareTag(string tag) => gameObject.tag == tag;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    internal Component CloneForCopy() => (Component)MemberwiseClone();

    /// <summary>Called on the copy right after member-wise cloning, before references are remapped.</summary>
    internal virtual void ResetCopiedState()
    {
    }

    /// <summary>Called when the component's object is destroyed or its scene unloaded, after the behaviours' OnDestroy.</summary>
    internal virtual void OnRemoved()
    {
    }

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}
