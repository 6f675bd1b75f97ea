namespace MoonLeap.Engine;

/// <summary>
/// The engine: scenes, the fixed-step frame, input, contacts, routines and platform services.
/// One host runs at a time and is reachable as <see cref="Current"/>.
/// A logic step runs, in this order: input; start of new behaviours; per-frame calls (objects that survive
/// loads first, then the active scene, each in creation order); routines; the contact pass; destruction;
/// then a finished scene load replaces the active scene. Drawing happens outside the step.
/// </summary>
public sealed class Host : IDisposable
{
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<GameObject> _destroyQueue = new(64);
    private readonly List<GameObject> _destroyWork = new(64);
    private readonly List<SceneLoad> _loads = new(2);
    private Scene? _sceneUnderConstruction;

    public Host(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Current = this;
        Random = new GameRandom(Options.Seed);
        Input = new InputState(Options.Input ?? new ScriptedInput());
        Audio = Options.Audio ?? new SilentAudio();
        PersistentScene = new Scene("DontDestroyOnLoad");
        Contacts = new ContactPass();
    }

    /// <summary>The host that is running, or null.</summary>
    public static Host? Current { get; private set; }

    public HostOptions Options { get; }

    public Clock Clock { get; } = new();

    public InputState Input { get; }

    public GameRandom Random { get; }

    public IAudioBackend Audio { get; }

    internal ContactPass Contacts { get; }

    internal List<Routine> Routines { get; } = new(64);

    public Scene? ActiveScene { get; private set; }

    /// <summary>Objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Screen size in pixels of the virtual portrait screen that the game draws into.</summary>
    public int ScreenWidth => Options.ScreenWidth;

    public int ScreenHeight => Options.ScreenHeight;

    /// <summary>Set by <see cref="AppServices.Quit"/>: the window closes after this frame.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Called when a scene has become active (after its Awake calls).</summary>
    public event Action<Scene>? SceneActivated;

    internal Scene? SceneForNewObjects => _sceneUnderConstruction ?? ActiveScene;

    public IEnumerable<string> RegisteredScenes => _sceneBuilders.Keys;

    /// <summary>Registers the code that builds a scene; it runs at every load of that scene.</summary>
    public void RegisterScene(string name, Action<Scene> build) => _sceneBuilders[name] = build;

    public bool HasScene(string name) => _sceneBuilders.ContainsKey(name);

    /// <summary>Loads a scene at once, replacing the active one: for start-up, tests and tools.</summary>
    public Scene LoadSceneNow(string name)
    {
        if (!_sceneBuilders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"No scene is registered under the name \"{name}\".", nameof(name));
        }

        UnloadActive();
        var scene = new Scene(name);
        BuildInto(scene, build);
        return scene;
    }

    /// <summary>Builds an empty scene and makes it active (for tests that set up objects by hand).</summary>
    public Scene CreateEmptyScene(string name)
    {
        UnloadActive();
        var scene = new Scene(name);
        ActiveScene = scene;
        return scene;
    }

    /// <summary>Builds objects into a scene as if they were part of its build: their Awake calls wait until the end.</summary>
    public void BuildInto(Scene scene, Action<Scene> build)
    {
        var previous = _sceneUnderConstruction;
        _sceneUnderConstruction = scene;
        scene.IsUnderConstruction = true;
        try
        {
            build(scene);
        }
        finally
        {
            scene.IsUnderConstruction = false;
            _sceneUnderConstruction = previous;
        }

        foreach (var obj in scene.Objects)
        {
            obj.RecomputeActiveSilently();
        }

        ActiveScene = scene;

        // Awake in creation order for every object that is active in the hierarchy.
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.activeInHierarchy)
            {
                continue;
            }

            for (var c = 0; c < obj._components.Count; c++)
            {
                if (obj._components[c] is Behaviour b)
                {
                    b.RunAwake();
                    if (b.enabled && obj.activeInHierarchy)
                    {
                        b.RunEnable();
                    }
                }
            }
        }

        SceneActivated?.Invoke(scene);
    }

    internal SceneLoad LoadSceneAsync(string name)
    {
        if (!_sceneBuilders.ContainsKey(name))
        {
            Log.Error($"Scene \"{name}\" is not registered; the load is ignored.");
            var failed = new SceneLoad(name) { progress = 0f };
            return failed;
        }

        var load = new SceneLoad(name);
        _loads.Add(load);
        return load;
    }

    /// <summary>Runs one fixed logic step of 1/60 s.</summary>
    public void Step()
    {
        Clock.Frame++;
        Input.BeginFrame(Clock.Frame, ScreenWidth, ScreenHeight);

        // Start new behaviours.
        StartPending(PersistentScene);
        if (ActiveScene != null)
        {
            StartPending(ActiveScene);
        }

        // Per-frame calls.
        UpdateAll(PersistentScene);
        if (ActiveScene != null)
        {
            UpdateAll(ActiveScene);
        }

        // UI pointer handling (clicks run their listeners here, after the frame calls).
        if (ActiveScene != null)
        {
            UiInput.Process(this, ActiveScene);
        }

        // Routines.
        var now = Clock.Time;
        var routines = Routines;
        var routineCount = routines.Count;
        for (var i = 0; i < routineCount; i++)
        {
            routines[i].Advance(now, Clock.Frame);
        }

        routines.RemoveAll(static r => r.IsFinished);

        // Contacts.
        Contacts.Run(ActiveScene, PersistentScene);

        // Particles advance with the logic clock.
        AdvanceParticles(PersistentScene);
        if (ActiveScene != null)
        {
            AdvanceParticles(ActiveScene);
        }

        // Destruction.
        FlushDestroyed();

        // A finished load replaces the active scene.
        AdvanceLoads();
    }

    private static void StartPending(Scene scene)
    {
        scene.MergePending();
        var list = scene.Behaviours;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b._started && b._awoken && b.isActiveAndEnabled)
            {
                b.RunStart();
            }
        }
    }

    private static void UpdateAll(Scene scene)
    {
        var list = scene.Behaviours;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b._started && b.isActiveAndEnabled)
            {
                b.RunUpdate();
            }
        }
    }

    private static void AdvanceParticles(Scene scene)
    {
        var list = scene.Renderables;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is ParticleEffect p && p.gameObject.activeInHierarchy)
            {
                p.Advance(Clock.StepSeconds);
            }
        }
    }

    private void AdvanceLoads()
    {
        if (_loads.Count == 0)
        {
            return;
        }

        SceneLoad? finished = null;
        for (var i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            load.StepsDone++;
            load.progress = Math.Min(0.9f, load.StepsDone * 0.9f / SceneLoad.StepsToLoad);
            if (load.StepsDone > SceneLoad.StepsToLoad && finished == null)
            {
                finished = load;
            }
        }

        if (finished == null)
        {
            return;
        }

        // The first finished load wins; any other load started from the old scene goes with it.
        _loads.Clear();
        LoadSceneNow(finished.SceneName);
        finished.progress = 1f;
        finished.isDone = true;
    }

    internal void QueueDestroy(GameObject obj) => _destroyQueue.Add(obj);

    private void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyWork.Clear();
            _destroyWork.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (var i = 0; i < _destroyWork.Count; i++)
            {
                DestroyNow(_destroyWork[i]);
            }
        }
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        obj.transform.DetachFromParentRaw();
        DestroyTree(obj);
    }

    private void DestroyTree(GameObject obj)
    {
        for (var i = obj.transform.childCount - 1; i >= 0; i--)
        {
            DestroyTree(obj.transform.GetChild(i).gameObject);
        }

        for (var c = 0; c < obj._components.Count; c++)
        {
            if (obj._components[c] is Behaviour b)
            {
                b.RunDestroy();
            }
        }

        obj.IsDestroyed = true;
        var scene = obj.scene;
        if (scene != null)
        {
            for (var c = 0; c < obj._components.Count; c++)
            {
                scene.Unregister(obj._components[c]);
            }

            scene.Objects.Remove(obj);
        }

        Contacts.Forget(obj);
    }

    private void UnloadActive()
    {
        var scene = ActiveScene;
        if (scene == null)
        {
            return;
        }

        ActiveScene = null;
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            for (var c = 0; c < obj._components.Count; c++)
            {
                if (obj._components[c] is Behaviour b)
                {
                    b.RunDestroy();
                }
            }
        }

        for (var i = 0; i < objects.Count; i++)
        {
            objects[i].IsDestroyed = true;
        }

        Routines.RemoveAll(static r => r.IsFinished || r.Owner.gameObject.IsDestroyed);
        Contacts.Clear();
        _destroyQueue.RemoveAll(static o => o.IsDestroyed);
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.scene == PersistentScene)
        {
            return;
        }

        var from = root.scene;
        MoveTree(root, from, PersistentScene);
    }

    private static void MoveTree(GameObject obj, Scene? from, Scene to)
    {
        if (from != null)
        {
            from.Objects.Remove(obj);
            for (var c = 0; c < obj._components.Count; c++)
            {
                from.Unregister(obj._components[c]);
            }
        }

        to.AddObject(obj);
        for (var c = 0; c < obj._components.Count; c++)
        {
            var comp = obj._components[c];
            to.Register(comp);
            if (comp is Behaviour { _started: true } b)
            {
                // Already started: it goes straight to the update list.
                to.PendingBehaviours.Remove(b);
                to.Behaviours.Add(b);
            }
        }

        for (var i = 0; i < obj.transform.childCount; i++)
        {
            MoveTree(obj.transform.GetChild(i).gameObject, from, to);
        }
    }

    /// <summary>The window lost focus or was minimised (true), or came back (false).</summary>
    public void NotifyApplicationPause(bool pause)
    {
        NotifyPause(PersistentScene, pause);
        if (ActiveScene != null)
        {
            NotifyPause(ActiveScene, pause);
        }
    }

    private static void NotifyPause(Scene scene, bool pause)
    {
        scene.MergePending();
        var list = scene.Behaviours;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.isActiveAndEnabled)
            {
                try
                {
                    b.OnApplicationPause(pause);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{b.GetType().Name}.OnApplicationPause");
                }
            }
        }
    }

    public void Dispose()
    {
        UnloadActive();
        if (Current == this)
        {
            Current = null;
        }
    }
}
