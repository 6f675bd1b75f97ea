namespace MoonLeap.Engine;

/// <summary>
/// A set of objects built in code. The scene keeps flat lists of its behaviours, colliders and
/// drawables; new entries wait in pending lists and join at the start of the next frame step,
/// and destroyed ones leave at the end of the step, so no list changes while it is walked.
/// </summary>
public sealed class Scene
{
    internal readonly List<GameObject> Objects = new(256);
    internal readonly List<Behaviour> Behaviours = new(256);
    internal readonly List<Behaviour> PendingBehaviours = new(64);
    internal readonly List<Collider> Colliders = new(256);
    internal readonly List<Renderable> Renderables = new(256);
    internal readonly List<Canvas> Canvases = new(4);
    internal readonly List<Camera> Cameras = new(2);
    internal readonly List<AudioSource> AudioSources = new(8);
    private bool _renderOrderDirty = true;

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>True while the scene's build code runs: Awake calls wait until the build is complete.</summary>
    public bool IsUnderConstruction { get; internal set; }

    public int ObjectCount => Objects.Count;

    public GameObject GetObject(int index) => Objects[index];

    /// <summary>Finds an active or inactive object by name, in creation order, or null.</summary>
    public GameObject? Find(string name)
    {
        for (var i = 0; i < Objects.Count; i++)
        {
            if (Objects[i].name == name && !Objects[i].IsDestroyed)
            {
                return Objects[i];
            }
        }

        return null;
    }

    /// <summary>The first behaviour of type T in the scene, or null.</summary>
    public T? FindBehaviour<T>() where T : class
    {
        for (var i = 0; i < Behaviours.Count; i++)
        {
            if (Behaviours[i] is T t && !Behaviours[i].gameObject.IsDestroyed)
            {
                return t;
            }
        }

        for (var i = 0; i < PendingBehaviours.Count; i++)
        {
            if (PendingBehaviours[i] is T t && !PendingBehaviours[i].gameObject.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    internal void AddObject(GameObject obj)
    {
        Objects.Add(obj);
        obj.scene = this;
    }

    internal void Register(Component c)
    {
        switch (c)
        {
            case Behaviour b:
                PendingBehaviours.Add(b);
                break;
            case Collider col:
                Colliders.Add(col);
                break;
            case Canvas canvas:
                Canvases.Add(canvas);
                break;
            case Camera cam:
                Cameras.Add(cam);
                break;
            case AudioSource src:
                AudioSources.Add(src);
                break;
        }

        if (c is Renderable r)
        {
            Renderables.Add(r);
            _renderOrderDirty = true;
        }
    }

    internal void Unregister(Component c)
    {
        switch (c)
        {
            case Behaviour b:
                if (!Behaviours.Remove(b))
                {
                    PendingBehaviours.Remove(b);
                }

                break;
            case Collider col:
                Colliders.Remove(col);
                break;
            case Canvas canvas:
                Canvases.Remove(canvas);
                break;
            case Camera cam:
                Cameras.Remove(cam);
                break;
            case AudioSource src:
                AudioSources.Remove(src);
                break;
        }

        if (c is Renderable r)
        {
            Renderables.Remove(r);
        }
    }

    internal void MergePending()
    {
        if (PendingBehaviours.Count == 0)
        {
            return;
        }

        Behaviours.AddRange(PendingBehaviours);
        PendingBehaviours.Clear();
    }

    internal void MarkRenderOrderDirty() => _renderOrderDirty = true;

    /// <summary>Renderables sorted by draw order (stable: creation order breaks ties). Allocation-free when nothing changed.</summary>
    public IReadOnlyList<Renderable> RenderablesInDrawOrder()
    {
        if (_renderOrderDirty)
        {
            Renderables.Sort(Renderable.Compare);
            _renderOrderDirty = false;
        }

        return Renderables;
    }

    public IReadOnlyList<Canvas> CanvasList => Canvases;

    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < Cameras.Count; i++)
            {
                if (Cameras[i].gameObject.activeInHierarchy)
                {
                    return Cameras[i];
                }
            }

            return null;
        }
    }

    public override string ToString() => Name;
}
