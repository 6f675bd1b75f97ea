using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform with ordered children, and components.
/// Activation takes effect at once (the flag and the lifecycle calls); the scene's lists are never
/// changed while they are walked: objects made during a frame join the update lists at the next frame.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    /// <summary>Makes an object in the scene being built, else in the active scene.</summary>
    public GameObject(string name = "GameObject", string tag = "Untagged")
    {
        this.name = name;
        this.tag = tag;
        transform = new Transform(this);
        var host = Host.Current;
        scene = host?.SceneForNewObjects;
        scene?.AddObject(this);
    }

    private GameObject(string name, string tag, Scene? scene)
    {
        this.name = name;
        this.tag = tag;
        transform = new Transform(this);
        this.scene = scene;
    }

    public string name { get; set; }

    public string tag { get; set; }

    public Transform transform { get; }

    /// <summary>The scene the object lives in; the persistent scene once it survives loads.</summary>
    public Scene? scene { get; internal set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>Set once <see cref="Destroy"/> has been asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    public bool CompareTag(string value) => tag == value;

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of type T on this object, else on its children depth first (inactive ones included).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        for (var i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t)
            {
                results.Add(t);
            }
        }

        for (var i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.GetComponentsInChildren(results);
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject != null)
        {
            throw new InvalidOperationException("The component is already attached to an object.");
        }

        component.gameObject = this;
        _components.Add(component);
        scene?.Register(component);

        if (component is Behaviour b && activeInHierarchy && scene != null && !scene.IsUnderConstruction)
        {
            b.RunAwake();
            if (b.enabled)
            {
                b.RunEnable();
            }
        }

        return component;
    }

    /// <summary>Sets the object's own active flag; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshHierarchyActive();
    }

    internal void OnParentChanged() => RefreshHierarchyActive();

    private void RefreshHierarchyActive()
    {
        var parent = transform.parent;
        var now = _activeSelf && (parent == null || parent.gameObject._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        if (scene is { IsUnderConstruction: false } && !IsDestroyed)
        {
            for (var i = 0; i < _components.Count; i++)
            {
                if (_components[i] is not Behaviour b)
                {
                    continue;
                }

                if (now)
                {
                    b.RunAwake();
                    if (b.enabled && _activeInHierarchy)
                    {
                        b.RunEnable();
                    }
                }
                else
                {
                    b.StopAllCoroutines();
                    b.RunDisable();
                }

                // A callback that flipped the object again has already told the rest.
                if (_activeInHierarchy != now)
                {
                    return;
                }
            }
        }

        for (var i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.RefreshHierarchyActive();
            if (_activeInHierarchy != now)
            {
                return;
            }
        }
    }

    /// <summary>True when this object or a parent is destroyed or waits to be destroyed at the end of the frame.</summary>
    internal bool IsLeaving
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                if (t.gameObject.IsDestroyRequested)
                {
                    return true;
                }
            }

            return IsDestroyed;
        }
    }

    internal void RecomputeActiveSilently()
    {
        var parent = transform.parent;
        _activeInHierarchy = _activeSelf && (parent == null || parent.gameObject._activeInHierarchy);
        for (var i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.RecomputeActiveSilently();
        }
    }

    /// <summary>Finds a direct or deeper child by name (depth first), or null.</summary>
    public GameObject? FindChild(string childName)
    {
        for (var i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i).gameObject;
            if (c.name == childName)
            {
                return c;
            }

            var deeper = c.FindChild(childName);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }

    // ---- copying, destroying, surviving loads ----

    /// <summary>
    /// Copies a template at a position with no rotation: the object, its children, its components.
    /// References that point inside the copied tree are remapped to the copies; all others are kept.
    /// The copy lives in the active scene and keeps the template's active flag.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Vector3 position)
    {
        var host = Host.Current ?? throw new InvalidOperationException("No engine host is running.");
        var scene = host.SceneForNewObjects ?? throw new InvalidOperationException("No scene is loaded.");
        ArgumentNullException.ThrowIfNull(template);
        return ObjectCopier.Copy(template, scene, position);
    }

    /// <summary>Asks for the object (and its children) to be destroyed at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyRequested || obj.IsDestroyed)
        {
            return;
        }

        obj.IsDestroyRequested = true;
        Host.Current?.QueueDestroy(obj);
    }

    /// <summary>Marks a root object (and so its children) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj;
        while (root.transform.parent != null)
        {
            root = root.transform.parent.gameObject;
        }

        Host.Current?.MakePersistent(root);
    }

    internal static GameObject CreateDetached(string name, string tag) => new(name, tag, null);

    public override string ToString() => name;
}
