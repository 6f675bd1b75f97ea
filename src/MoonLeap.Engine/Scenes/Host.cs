namespace MoonLeap.Engine;

/// <summary>
/// The engine: scenes, the fixed-step frame, input, contacts, routines and platform services.
/// One host runs at a time and is reachable as <see cref="Current"/>: the one ambient slot of a run, set when
/// the host is made and cleared when it is disposed. Whatever else a run owns hangs off its host (the data
/// folder, the content, the link opener, and the owner's objects in <see cref="Services"/>).
/// A logic step runs, in this order: input; work posted to the main thread (<see cref="MainThread"/>); start of new behaviours; UI clicks, then keyboard focus and presses; per-frame calls (objects that
/// survive loads first, then the active scene, each in creation order); routines; the contact pass;
/// particles; destruction at the end of the frame; then a finished scene load replaces the active scene.
/// Drawing happens outside the step.
/// </summary>
public sealed class Host : IDisposable
{
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<GameObject> _destroyQueue = new(64);
    private readonly List<GameObject> _destroyWork = new(64);
    private readonly List<SceneLoad> _loads = new(2);
    private Scene? _sceneUnderConstruction;
    private bool _disposed;

    public Host(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Current = this;
        Random = new GameRandom(Options.Seed);
        Input = new InputState(Options.Input ?? new ScriptedInput());
        Audio = Options.Audio ?? new SilentAudio();
        PersistentScene = new Scene("DontDestroyOnLoad");
        Contacts = new ContactPass();
        MainThread = new MainThreadQueue(Environment.CurrentManagedThreadId);
        DataFolder = Options.DataFolder ?? Engine.DataFolder.Resolve(null);
        ContentFolder = Options.ContentFolder ?? DefaultContentFolder;
        UrlOpener = Options.UrlOpener ?? new UrlOpener();
    }

    /// <summary>The shipped content beside the executable.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The host that is running, or null.</summary>
    public static Host? Current { get; private set; }

    public HostOptions Options { get; }

    /// <summary>The run's persistent data folder.</summary>
    public string DataFolder { get; }

    /// <summary>Folder of the shipped content (level files, fonts).</summary>
    public string ContentFolder { get; }

    /// <summary>How this run opens links (a headless run logs them instead).</summary>
    public UrlOpener UrlOpener { get; }

    /// <summary>Objects the run's owner keeps with its host, one per type, found again by type.</summary>
    public HostServices Services { get; } = new();

    public Clock Clock { get; } = new();

    public InputState Input { get; }

    public GameRandom Random { get; }

    public IAudioBackend Audio { get; }

    /// <summary>Work that other threads (video network, cloud services) hand to the game; run early in each step.</summary>
    public MainThreadQueue MainThread { get; }

    internal ContactPass Contacts { get; }

    internal List<Routine> Routines { get; } = new(64);

    /// <summary>Pressed and hovered buttons of this host's UI.</summary>
    internal UiInput Ui { get; } = new();

    /// <summary>The keyboard and gamepad focus among the buttons of the top-most screen.</summary>
    public UiFocus Focus { get; } = new();

    /// <summary>The picture's fade as a scene is left (drawn by the window; the logic never waits for it).</summary>
    public ScreenFade ScreenFade { get; } = new();

    /// <summary>The window of a windowed run, set by the executable once it is open; none without a window.</summary>
    public IGameWindow? Window { get; set; }

    /// <summary>The widget a click at this canvas point would land on (the topmost that takes clicks), or null.</summary>
    public Widget? WidgetAt(System.Numerics.Vector2 canvasPoint) => UiInput.HitTest(ActiveScene, PersistentScene, canvasPoint);

    /// <summary>Routines running now, for tools and tests.</summary>
    public int RoutineCount => Routines.Count;

    public Scene? ActiveScene { get; private set; }

    /// <summary>Objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Screen size in pixels of the virtual portrait screen that the game draws into.</summary>
    public int ScreenWidth => Options.ScreenWidth;

    public int ScreenHeight => Options.ScreenHeight;

    /// <summary>True while a step walks the scenes' lists (from the start phase to the end of destruction).</summary>
    internal bool IsStepping { get; private set; }

    /// <summary>The app is in the background (after a pause notification and until it comes back).</summary>
    public bool IsApplicationPaused { get; private set; }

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
        Exception? failure = null;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            // What was built so far still becomes the scene, so the game has something to stand on; the caller hears of it.
            failure = e;
        }
        finally
        {
            scene.IsUnderConstruction = false;
            _sceneUnderConstruction = previous;
        }

        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].transform.parent == null)
            {
                objects[i].RecomputeActiveSilently();
            }
        }

        if (scene != PersistentScene)
        {
            ActiveScene = scene;
        }

        // Awake (then OnEnable) in creation order for every behaviour whose object is active in the hierarchy.
        // The list is walked by index: an Awake may add behaviours (they wake at once and are seen here as done)
        // or move its object to the objects that survive loads (its entry stays in place until the next compaction).
        WakePending(scene.PendingBehaviours);

        // Objects the build itself marked to survive loads moved to the surviving objects' list before they woke.
        WakePending(PersistentScene.PendingBehaviours);

        if (failure != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }

        try
        {
            SceneActivated?.Invoke(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, "a scene-activated handler");
        }
    }

    private static void WakePending(List<Behaviour> pending)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var b = pending[i];
            var obj = b.gameObject;
            if (b._awoken || !obj.activeInHierarchy || obj.IsDestroyRequested)
            {
                continue;
            }

            b.RunAwake();
            if (b.enabled && obj.activeInHierarchy)
            {
                b.RunEnable();
            }
        }
    }

    internal SceneLoad LoadSceneAsync(string name)
    {
        if (!_sceneBuilders.ContainsKey(name))
        {
            Log.Error($"Scene \"{name}\" is not registered; the load is ignored.");
            return new SceneLoad(name) { Failed = true };
        }

        var load = new SceneLoad(name);
        _loads.Add(load);
        return load;
    }

    /// <summary>Runs one fixed logic step of 1/60 s.</summary>
    public void Step()
    {
        Clock.Frame++;
        var frame = Clock.Frame;
        ScreenFade.Advance(GameTime.deltaTime);

        Input.BeginFrame(frame, ScreenWidth, ScreenHeight);
        CompactScenes();
        IsStepping = true;
        try
        {
            // Posted work runs as part of the step, so what it destroys or creates follows the step's rules.
            MainThread.RunPending();

            StartPending(PersistentScene);
            if (ActiveScene != null)
            {
                StartPending(ActiveScene);
            }

            // UI pointer handling: this frame's clicks run their listeners before the frame calls, so a
            // button that pauses the play holds the ball in the very frame of the tap, and the tap that
            // resumes it is the one the ball is told to ignore.
            Ui.Process(this, ActiveScene, PersistentScene);
            Focus.Process(this, ActiveScene, PersistentScene);

            // Per-frame calls: objects that survive loads first, then the active scene.
            UpdateAll(PersistentScene, frame);
            if (ActiveScene != null)
            {
                UpdateAll(ActiveScene, frame);
            }

            RunRoutines(frame);

            Contacts.Run(ActiveScene, PersistentScene);

            // Particles advance with the logic clock.
            AdvanceParticles(PersistentScene);
            if (ActiveScene != null)
            {
                AdvanceParticles(ActiveScene);
            }

            FlushDestroyed();
        }
        finally
        {
            IsStepping = false;
        }

        CompactScenes();

        // A finished load replaces the active scene.
        AdvanceLoads();
    }

    private void CompactScenes()
    {
        PersistentScene.Compact(true);
        ActiveScene?.Compact(true);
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

    private static void UpdateAll(Scene scene, long frame)
    {
        // Behaviours added during this walk are appended past `count` and act from the next step.
        var list = scene.Behaviours;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b._started && b._updatedFrame != frame && b.isActiveAndEnabled)
            {
                // A behaviour moved to the surviving objects during this step still has its old entry here; the mark keeps it to one call.
                b._updatedFrame = frame;
                b.RunUpdate();
            }
        }
    }

    private void RunRoutines(long frame)
    {
        var now = Clock.Time;
        var routines = Routines;

        // Routines started during this walk have already run to their first yield.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            routines[i].Advance(now, frame);
        }

        var kept = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsFinished)
            {
                r.Owner._routines?.Remove(r);
            }
            else
            {
                routines[kept++] = r;
            }
        }

        routines.RemoveRange(kept, routines.Count - kept);
    }

    private static void AdvanceParticles(Scene scene)
    {
        var list = scene.Particles;
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p._listedIn != scene)
            {
                continue;
            }

            if (p.gameObject.activeInHierarchy)
            {
                p.Advance(Clock.StepSeconds);
            }
            else
            {
                p.Disarm();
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
            load.progress = Math.Min(SceneLoad.ReadyProgress, load.StepsDone * SceneLoad.ReadyProgress / SceneLoad.StepsToLoad);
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
        for (var i = 0; i < _loads.Count; i++)
        {
            if (_loads[i] != finished)
            {
                _loads[i].Failed = true;
            }
        }

        _loads.Clear();
        try
        {
            LoadSceneNow(finished.SceneName);
        }
        catch (Exception e)
        {
            // A scene whose build code throws leaves what it built so far; the game goes on.
            Log.Exception(e, $"building scene \"{finished.SceneName}\"");
        }

        finished.progress = 1f;
        finished.isDone = true;
    }

    internal void QueueDestroy(GameObject obj) => _destroyQueue.Add(obj);

    private void FlushDestroyed()
    {
        // OnDestroy may ask for more destruction; that goes in the same flush.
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

        _destroyWork.Clear();
    }

    private static void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        obj.transform.DetachFromParentRaw();
        DestroyTree(obj);
    }

    private static void DestroyTree(GameObject obj)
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
        obj.IsDestroyRequested = true;
        var scene = obj.scene;
        for (var c = 0; c < obj._components.Count; c++)
        {
            var comp = obj._components[c];
            comp.OnRemoved();
            scene?.Unregister(comp);
        }

        scene?.RemoveObject(obj);
    }

    private void UnloadActive()
    {
        var scene = ActiveScene;
        if (scene == null)
        {
            return;
        }

        ActiveScene = null;
        UnloadScene(scene);
        _destroyQueue.RemoveAll(static o => o.IsDestroyed);
    }

    private void UnloadScene(Scene scene)
    {
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.scene != scene || obj.IsDestroyed)
            {
                continue;
            }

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
            var obj = objects[i];
            if (obj.scene != scene || obj.IsDestroyed)
            {
                continue;
            }

            obj.IsDestroyed = true;
            for (var c = 0; c < obj._components.Count; c++)
            {
                obj._components[c].OnRemoved();
                scene.Unregister(obj._components[c]);
            }
        }

        Routines.RemoveAll(static r => r.IsFinished || r.Owner.gameObject.IsDestroyed);
        scene.Compact();
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.scene == PersistentScene || root.IsDestroyed)
        {
            return;
        }

        MoveTree(root, root.scene, PersistentScene);
    }

    /// <summary>Moves an object and its children into another scene's lists (used when they survive loads, or are parented across scenes).</summary>
    internal static void MoveTree(GameObject obj, Scene? from, Scene to)
    {
        if (from == to)
        {
            return;
        }

        from?.RemoveObject(obj);
        to.AddObject(obj);
        for (var c = 0; c < obj._components.Count; c++)
        {
            var comp = obj._components[c];
            from?.Unregister(comp);
            to.Register(comp);
        }

        for (var i = 0; i < obj.transform.childCount; i++)
        {
            var child = obj.transform.GetChild(i).gameObject;
            MoveTree(child, child.scene, to);
        }
    }

    /// <summary>
    /// The window lost focus or was minimised (true), or came back (false). Behaviours hear only changes:
    /// losing focus and then being minimised is one pause.
    /// </summary>
    public void NotifyApplicationPause(bool pause)
    {
        if (!IgnoresDevicePause)
        {
            DeliverApplicationPause(pause);
        }
    }

    /// <summary>
    /// While an input file drives the game, the window's own focus changes are not the play's: the file's
    /// recorded pauses are delivered instead (<see cref="DeliverApplicationPause"/>).
    /// </summary>
    public bool IgnoresDevicePause { get; set; }

    /// <summary>Told of every pause or return that reaches the behaviours (an input recorder writes them down).</summary>
    public event Action<bool>? ApplicationPauseChanged;

    internal void DeliverApplicationPause(bool pause)
    {
        if (pause == IsApplicationPaused)
        {
            return;
        }

        IsApplicationPaused = pause;
        ApplicationPauseChanged?.Invoke(pause);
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

    /// <summary>Unloads the active scene and the objects that survive loads (their OnDestroy runs) and stops being the current host.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        MainThread.Close();
        UnloadActive();
        UnloadScene(PersistentScene);
        Contacts.Clear();
        _loads.Clear();
        if (Current == this)
        {
            Current = null;
        }
    }
}
