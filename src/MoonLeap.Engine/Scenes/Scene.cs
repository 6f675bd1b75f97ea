namespace MoonLeap.Engine;

/// <summary>
/// A set of objects built in code. The scene keeps flat lists of its behaviours, colliders and
/// drawables. New behaviours wait in a pending list and join the update list at the start of the next
/// step; entries that leave (destroyed, or moved to the objects that survive loads) are only marked and
/// are dropped at the next compaction, between the phases of a step. So no list is reordered while it
/// is walked, and destroying many objects costs one pass.
/// </summary>
public sealed class Scene
{
    internal readonly List<GameObject> Objects = new(256);
    internal readonly List<Behaviour> Behaviours = new(256);
    internal readonly List<Behaviour> PendingBehaviours = new(64);
    internal readonly List<Collider> Colliders = new(256);
    internal readonly List<Renderable> Renderables = new(256);
    internal readonly List<ParticleEffect> Particles = new(16);
    internal readonly List<Canvas> Canvases = new(4);
    internal readonly List<Camera> Cameras = new(2);
    internal readonly List<AudioSource> AudioSources = new(8);
    private bool _renderOrderDirty = true;
    private bool _needsCompaction;

    // Made once: a method group passed to Sort would make a new delegate at every re-sort.
    private static readonly Comparison<Renderable> s_drawOrder = Renderable.Compare;

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>True while the scene's build code runs: Awake calls wait until the build is complete.</summary>
    public bool IsUnderConstruction { get; internal set; }

    public int ObjectCount
    {
        get
        {
            Compact();
            return Objects.Count;
        }
    }

    /// <summary>The object at an index in creation order. During a step the list may still hold objects that have just left (check <see cref="GameObject.scene"/>).</summary>
    public GameObject GetObject(int index) => Objects[index];

    /// <summary>Finds an active or inactive object by name, in creation order, or null.</summary>
    public GameObject? Find(string name)
    {
        for (var i = 0; i < Objects.Count; i++)
        {
            if (Objects[i].name == name && Objects[i].scene == this && !Objects[i].IsDestroyed)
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
            if (Behaviours[i] is T t && Behaviours[i]._listedIn == this && !Behaviours[i].gameObject.IsDestroyed)
            {
                return t;
            }
        }

        for (var i = 0; i < PendingBehaviours.Count; i++)
        {
            if (PendingBehaviours[i] is T t && PendingBehaviours[i]._listedIn == this && !PendingBehaviours[i].gameObject.IsDestroyed)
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

    /// <summary>The object left this scene (destroyed or moved); its slot is dropped at the next compaction.</summary>
    internal void RemoveObject(GameObject obj)
    {
        if (obj.scene == this)
        {
            obj.scene = null;
        }

        _needsCompaction = true;
    }

    internal void Register(Component c)
    {
        c._listedIn = this;
        switch (c)
        {
            case Behaviour b:
                // A behaviour that has already started (moved here from another scene) goes straight to the update list.
                (b._started ? Behaviours : PendingBehaviours).Add(b);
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
            if (r is ParticleEffect p)
            {
                Particles.Add(p);
            }

            _renderOrderDirty = true;
        }
    }

    /// <summary>
    /// Takes a component out of this scene's lists. The lists are not touched here (they may be being walked);
    /// the entry is skipped from now on and dropped at the next compaction, so removing many is linear.
    /// </summary>
    internal void Unregister(Component c)
    {
        if (c._listedIn == this)
        {
            c._listedIn = null;
        }

        _needsCompaction = true;
    }

    /// <summary>
    /// Drops the entries of components and objects that have left the scene. The host forces it at the safe
    /// points of a step; asked for from elsewhere (drawing, tools) it waits while a step walks the lists.
    /// </summary>
    internal void Compact(bool force = false)
    {
        // While the build code runs, its objects still wait for their Awake through these lists.
        if (!_needsCompaction || IsUnderConstruction || (!force && Host.Current is { IsStepping: true }))
        {
            return;
        }

        _needsCompaction = false;
        CompactList(Behaviours);
        CompactList(PendingBehaviours);
        CompactList(Colliders);
        CompactList(Canvases);
        CompactList(Cameras);
        CompactList(AudioSources);
        CompactList(Renderables);
        CompactList(Particles);

        var kept = 0;
        for (var i = 0; i < Objects.Count; i++)
        {
            var obj = Objects[i];
            if (obj.scene == this && !obj.IsDestroyed)
            {
                Objects[kept++] = obj;
            }
        }

        Objects.RemoveRange(kept, Objects.Count - kept);
    }

    private void CompactList<T>(List<T> list) where T : Component
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c._listedIn == this)
            {
                list[kept++] = c;
            }
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    internal void MergePending()
    {
        if (PendingBehaviours.Count == 0)
        {
            return;
        }

        for (var i = 0; i < PendingBehaviours.Count; i++)
        {
            var b = PendingBehaviours[i];
            if (b._listedIn == this)
            {
                Behaviours.Add(b);
            }
        }

        PendingBehaviours.Clear();
    }

    internal void MarkRenderOrderDirty() => _renderOrderDirty = true;

    /// <summary>Renderables sorted by draw order (stable: creation order breaks ties). Allocation-free when nothing changed.</summary>
    public IReadOnlyList<Renderable> RenderablesInDrawOrder()
    {
        Compact();
        if (_renderOrderDirty)
        {
            Renderables.Sort(s_drawOrder);
            _renderOrderDirty = false;
        }

        return Renderables;
    }

    public IReadOnlyList<Canvas> CanvasList
    {
        get
        {
            Compact();
            return Canvases;
        }
    }

    public IReadOnlyList<AudioSource> AudioSourceList
    {
        get
        {
            Compact();
            return AudioSources;
        }
    }

    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < Cameras.Count; i++)
            {
                if (Cameras[i]._listedIn == this && Cameras[i].gameObject.activeInHierarchy)
                {
                    return Cameras[i];
                }
            }

            return null;
        }
    }

    public override string ToString() => Name;
}
