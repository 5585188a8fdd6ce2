using System.Diagnostics;
using System.Numerics;

namespace Tilepark.Engine;

/// <summary>Everything a world needs from outside; tests pass fakes, the desktop passes real ones.</summary>
public sealed class WorldOptions
{
    public IClock? clock { get; init; }
    public int? seed { get; init; }
    public ISettingsStore? settings { get; init; }
    public IPlatform? platform { get; init; }
    public Log? log { get; init; }
    public ResourceStore? resources { get; init; }
    public SceneRegistry? scenes { get; init; }
    public int screenWidth { get; init; } = 1280;
    public int screenHeight { get; init; } = 720;
}

/// <summary>
/// The running game: one active scene of objects, the frame loop, and the services the
/// components reach (time, clock, random source, settings, resources, input, physics, log).
/// </summary>
/// <remarks>
/// Frame order of <see cref="Step"/>: time advances; physics moves bodies and reports contacts;
/// the UI takes its presses, then gestures go to their handlers; Start for new components;
/// Update; coroutines; LateUpdate; then, at the frame's end, destroys, a pending scene change,
/// the input's per-frame state is cleared and changed settings are written.
/// </remarks>
public sealed class World
{
    [ThreadStatic] private static World? _current;

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    // Only the components whose type has a per-frame step, in attach order: idle ones cost nothing.
    private readonly List<Component> _updating = new();
    private readonly List<Component> _lateUpdating = new();
    // Cameras in their objects' creation order, so finding the main one never walks the scene.
    private readonly List<Camera> _cameras = new();
    // What the draw list reads, in attach order, so drawing never walks the other components.
    private readonly List<Component> _drawables = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(GameObject obj, double at)> _delayedDestroys = new();
    private long _nextCreationIndex;
    private bool _structureDirty;
    private string? _pendingScene;
    private bool _quitRequested;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        clock = options.clock ?? new SystemClock();
        this.seed = options.seed;
        random = options.seed is int seed ? new RandomSource(seed) : new RandomSource();
        settings = options.settings ?? new MemorySettingsStore();
        log = options.log ?? new Log();
        platform = options.platform ?? new HeadlessPlatform();
        resources = options.resources ?? new ResourceStore();
        scenes = options.scenes ?? new SceneRegistry();
        screen = new Screen(options.screenWidth, options.screenHeight);
        Coroutines = new CoroutineRunner(this);
        Physics = new PhysicsWorld(this);
        input = new Input();
        ui = new UISystem(this);
        gestures = new GestureSystem(this);
        _current = this;
    }

    /// <summary>
    /// The world most recently created on this thread, or that last ran its components' code there
    /// (a step, a scene built at once, a quit): the game's class-wide names read its services.
    /// </summary>
    public static World? current => _current;

    /// <summary>Puts a world back as the current one after a scratch world took its place.</summary>
    internal static void MakeCurrent(World? world) => _current = world;

    public FrameTime time { get; } = new();
    public IClock clock { get; set; }
    public RandomSource random { get; }

    /// <summary>The seed the world was made with, if any: presentation draws its own random sources from it so <see cref="random"/> keeps its sequence.</summary>
    public int? seed { get; }
    public ISettingsStore settings { get; set; }
    public Log log { get; }
    public IPlatform platform { get; set; }
    public ResourceStore resources { get; }
    public SceneRegistry scenes { get; }
    public Screen screen { get; }
    public Input input { get; }
    public UISystem ui { get; }
    public GestureSystem gestures { get; }
    public PhysicsWorld Physics { get; }
    public CoroutineRunner Coroutines { get; }

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>
    /// The world's one instance of a game-side service (a registry, a grid), made on first use.
    /// It lives as long as the world, through every scene change, so it must keep itself current
    /// as objects come and go; it is also where state that outlives scenes is kept.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out object? s))
        {
            s = new T();
            _services.Add(typeof(T), s);
        }
        return (T)s;
    }

    /// <summary>The name of the scene loaded last, or an empty text before any.</summary>
    public string activeSceneName { get; private set; } = "";

    /// <summary>Raised after a scene was built.</summary>
    public event Action<string>? sceneLoaded;

    /// <summary>
    /// True while a scene change destroys the old scene. Registries that keep ordered lists can
    /// note who leaves and take them all out in one pass when <see cref="sceneUnloaded"/> comes,
    /// instead of a search and a shift per member (a whole city leaving at once).
    /// </summary>
    public bool unloadingScene { get; private set; }

    /// <summary>Raised when the old scene's objects are destroyed, before the next scene is built.</summary>
    public event Action? sceneUnloaded;

    /// <summary>Set once the game asked to quit; the desktop loop ends on it.</summary>
    public bool quitRequested => _quitRequested;

    /// <summary>Live objects in creation order, including inactive ones.</summary>
    public IReadOnlyList<GameObject> objects => _objects;

    /// <summary>Components of live objects in the order they were attached.</summary>
    public IReadOnlyList<Component> allComponents => _components;

    /// <summary>The mesh renderers, mesh groups, 3D texts and outlines of live objects, in the order they were attached.</summary>
    public IReadOnlyList<Component> drawables => _drawables;

    private StaticBatches? _staticBatches;

    /// <summary>The merged meshes of what stands still, shared by every draw list of this world.</summary>
    internal StaticBatches staticBatches => _staticBatches ??= new StaticBatches();

    // ---------------------------------------------------------------- objects

    /// <summary>Makes a new live, active, empty object in this world.</summary>
    public GameObject CreateObject(string name = "GameObject", Transform? parent = null)
    {
        var obj = new GameObject(name, this);
        Register(obj);
        if (parent != null)
        {
            obj.transform.SetParent(parent, false);
        }
        return obj;
    }

    internal void Register(GameObject obj)
    {
        obj.world = this;
        obj.creationIndex = _nextCreationIndex++;
        _objects.Add(obj);
    }

    /// <summary>Copies a template (or a live object) into this world at the template's own pose.</summary>
    public GameObject Instantiate(GameObject original) =>
        TemplateCopier.Instantiate(this, original, null, null, null);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        TemplateCopier.Instantiate(this, original, position, rotation, null);

    public GameObject Instantiate(GameObject original, Transform parent) =>
        TemplateCopier.Instantiate(this, original, null, null, parent);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        TemplateCopier.Instantiate(this, original, position, rotation, parent);

    /// <summary>Destroys an object and everything below it at the end of the frame, or after delaySeconds.</summary>
    public void Destroy(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.isDestroyed)
        {
            return;
        }
        if (obj.world != this)
        {
            throw new InvalidOperationException($"'{obj.name}' does not belong to this world.");
        }
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((obj, time.time + delaySeconds));
        }
        else if (!_destroyQueue.Contains(obj))
        {
            _destroyQueue.Add(obj);
        }
    }

    /// <summary>Removes a single component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.isDestroyed)
        {
            return;
        }
        if (!_componentDestroyQueue.Contains(component))
        {
            _componentDestroyQueue.Add(component);
        }
    }

    /// <summary>Live, active objects with the tag, in creation order.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (GameObject obj in _objects)
        {
            if (!obj.isDestroyed && obj.activeInHierarchy && obj.tag == tag)
            {
                list.Add(obj);
            }
        }
        return list.ToArray();
    }

    /// <summary>The same into a list of the caller's (cleared first), so a frame that looks allocates nothing.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        foreach (GameObject obj in _objects)
        {
            if (!obj.isDestroyed && obj.activeInHierarchy && obj.tag == tag)
            {
                into.Add(obj);
            }
        }
    }

    /// <summary>The first live, active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (GameObject obj in _objects)
        {
            if (!obj.isDestroyed && obj.activeInHierarchy && obj.tag == tag)
            {
                return obj;
            }
        }
        return null;
    }

    /// <summary>The first live, active object with the name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (GameObject obj in _objects)
        {
            if (!obj.isDestroyed && obj.activeInHierarchy && obj.name == name)
            {
                return obj;
            }
        }
        return null;
    }

    /// <summary>Components of type T (derived types included) on live, active objects, in creation order.</summary>
    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list.ToArray();
    }

    /// <summary>Fills a caller's list, for loops that must not allocate.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (GameObject obj in _objects)
        {
            if (obj.isDestroyed || !obj.activeInHierarchy)
            {
                continue;
            }
            foreach (Component c in obj.componentList)
            {
                if (c is T t && !c.destroyed)
                {
                    into.Add(t);
                }
            }
        }
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (GameObject obj in _objects)
        {
            if (obj.isDestroyed || !obj.activeInHierarchy)
            {
                continue;
            }
            foreach (Component c in obj.componentList)
            {
                if (c is T t && !c.destroyed)
                {
                    return t;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The cameras of active objects, enabled or not, in their objects' creation order: what
    /// <see cref="FindObjectsOfType{T}(List{T})"/> finds for cameras, without walking the scene.
    /// </summary>
    public void GetCameras(List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            Camera cam = _cameras[i];
            if (!cam.destroyed && !cam.gameObject.isDestroyed && cam.gameObject.activeInHierarchy)
            {
                into.Add(cam);
            }
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera" on an active object, or null.</summary>
    public Camera? mainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                Camera cam = _cameras[i];
                GameObject obj = cam.gameObject;
                if (cam.enabled && !cam.destroyed && !obj.isDestroyed && obj.activeInHierarchy && obj.tag == "MainCamera")
                {
                    return cam;
                }
            }
            return null;
        }
    }

    // ---------------------------------------------------------------- lifecycle hooks

    internal void OnComponentAdded(Component c)
    {
        Track(c);
        if (c.gameObject.activeInHierarchy && !c.gameObject.isTemplate)
        {
            c.awakeCalled = true;
            c.Awake();
            if (c.enabled && !c.destroyed && c.gameObject.activeInHierarchy)
            {
                DeliverEnable(c);
            }
        }
    }

    /// <summary>Awake on every component first, then OnEnable on every enabled one.</summary>
    internal void AwakeTree(List<Component> created)
    {
        foreach (Component c in created)
        {
            Track(c);
        }
        foreach (Component c in created)
        {
            if (c.gameObject.activeInHierarchy && !c.awakeCalled && !c.isDestroyed)
            {
                c.awakeCalled = true;
                c.Awake();
            }
        }
        foreach (Component c in created)
        {
            if (c.awakeCalled && c.enabled && !c.isDestroyed && c.gameObject.activeInHierarchy && !c.enableDelivered)
            {
                DeliverEnable(c);
            }
        }
    }

    private void Track(Component c)
    {
        _components.Add(c);
        if ((c.hooks & ComponentHooks.Update) != 0)
        {
            _updating.Add(c);
        }
        if ((c.hooks & ComponentHooks.LateUpdate) != 0)
        {
            _lateUpdating.Add(c);
        }
        if (c is MeshRenderer or MeshGroup or TextMesh or Outline)
        {
            _drawables.Add(c);
        }
        if (c is Camera cam)
        {
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].gameObject.creationIndex > cam.gameObject.creationIndex)
            {
                at--;
            }
            _cameras.Insert(at, cam);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.gameObject.activeInHierarchy || !c.awakeCalled || c.isDestroyed)
        {
            return;
        }
        if (c.enabled)
        {
            DeliverEnable(c);
        }
        else
        {
            DeliverDisable(c);
        }
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        if (active)
        {
            foreach (Component c in obj.componentList)
            {
                if (!c.awakeCalled && !c.destroyed)
                {
                    c.awakeCalled = true;
                    c.Awake();
                }
            }
            foreach (Component c in obj.componentList)
            {
                if (c.enabled && !c.destroyed && obj.activeInHierarchy)
                {
                    DeliverEnable(c);
                }
            }
        }
        else
        {
            foreach (Component c in obj.componentList)
            {
                DeliverDisable(c);
            }
            Coroutines.StopAllOf(obj);
        }
        Physics.OnObjectChanged(obj);
    }

    private void DeliverEnable(Component c)
    {
        if (c.enableDelivered)
        {
            return;
        }
        c.enableDelivered = true;
        if (!c.startCalled)
        {
            _pendingStart.Add(c);
        }
        c.OnEnable();
        if (c is Collider col)
        {
            Physics.OnObjectChanged(col.gameObject);
        }
    }

    private void DeliverDisable(Component c)
    {
        if (!c.enableDelivered)
        {
            return;
        }
        c.enableDelivered = false;
        c.OnDisable();
        if (c is Collider col)
        {
            Physics.OnObjectChanged(col.gameObject);
        }
    }

    // ---------------------------------------------------------------- frame loop

    /// <summary>Runs one frame of dt seconds.</summary>
    public void Step(float dt)
    {
        _current = this;
        time.unscaledDeltaTime = dt;
        float scaled = dt * timeScale;
        time.deltaTime = scaled;
        time.time += scaled;
        time.frameCount++;

        IFrameProfiler? p = profiler;
        long mark = p != null ? Stopwatch.GetTimestamp() : 0;
        Physics.Step(scaled);
        mark = Lap(p, FramePhase.Physics, mark);

        input.BeginFrame();
        ui.ProcessInput();
        gestures.Process();
        mark = Lap(p, FramePhase.Input, mark);

        RunStarts();
        mark = Lap(p, FramePhase.Start, mark);

        RunPhase(_updating, ComponentHooks.Update, p);
        mark = Lap(p, FramePhase.Update, mark);

        Coroutines.ResumeAll();
        mark = Lap(p, FramePhase.Coroutines, mark);

        RunPhase(_lateUpdating, ComponentHooks.LateUpdate, p);
        mark = Lap(p, FramePhase.LateUpdate, mark);

        EndOfFrame();
        Lap(p, FramePhase.EndOfFrame, mark);
    }

    /// <summary>Told how long each phase of a frame and each component's step took; null (the default) measures nothing.</summary>
    public IFrameProfiler? profiler { get; set; }

    private static long Lap(IFrameProfiler? p, FramePhase phase, long since)
    {
        if (p == null)
        {
            return 0;
        }
        long now = Stopwatch.GetTimestamp();
        p.Phase(phase, now - since);
        return now;
    }

    private void RunPhase(List<Component> list, ComponentHooks hook, IFrameProfiler? p)
    {
        // Components attached during the loop wait for the next frame (their Start has not run anyway).
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = list[i];
            if (!c.startCalled || !c.enableDelivered || c.destroyed)
            {
                continue;
            }
            long started = p != null ? Stopwatch.GetTimestamp() : 0;
            try
            {
                if (hook == ComponentHooks.Update)
                {
                    c.Update();
                }
                else
                {
                    c.LateUpdate();
                }
            }
            catch (Exception ex)
            {
                Report(c, hook == ComponentHooks.Update ? "Update" : "LateUpdate", ex);
            }
            p?.Step(c, Stopwatch.GetTimestamp() - started);
        }
    }

    private readonly Dictionary<(Component, string), Failures> _failures = new();

    private sealed class Failures
    {
        public int unreported;
        public double reportedAt;
    }

    /// <summary>How often, in seconds of game time, a component that keeps failing is reported again.</summary>
    public const double RepeatReportSeconds = 60.0;

    /// <summary>
    /// A failing component is reported and the frame goes on, so one broken object does not stop
    /// the game; tests that want failures to surface set <see cref="rethrowComponentErrors"/>. A
    /// step that fails every frame is reported in full the first time, then as a count at most
    /// once a minute, so it cannot flood the log.
    /// </summary>
    private void Report(Component c, string phase, Exception ex)
    {
        if (!_failures.TryGetValue((c, phase), out Failures? f))
        {
            _failures[(c, phase)] = new Failures { reportedAt = time.time };
            log.Error($"{phase} of {c} failed: {ex}");
        }
        else if (time.time - f.reportedAt >= RepeatReportSeconds)
        {
            log.Error($"{phase} of {c} failed {f.unreported + 1} more times since it was last reported; the latest: {ex.GetType().Name}: {ex.Message}");
            f.unreported = 0;
            f.reportedAt = time.time;
        }
        else
        {
            f.unreported++;
        }
        if (rethrowComponentErrors)
        {
            throw new InvalidOperationException($"{phase} of {c} failed.", ex);
        }
    }

    /// <summary>Rethrow exceptions from Start, Update and LateUpdate instead of logging them.</summary>
    public bool rethrowComponentErrors { get; set; }

    private float _timeScale = 1f;

    /// <summary>
    /// How fast game time runs against the frames' real time: 0 pauses, 1 is normal, 2 and 3 are
    /// faster. Game time (<see cref="FrameTime.deltaTime"/>, coroutine waits, delayed destroys,
    /// physics) follows it; <see cref="FrameTime.unscaledDeltaTime"/> does not. Anything not a
    /// finite number from 0 to 10 is refused.
    /// </summary>
    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 10f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale runs from 0 to 10.");
            }
            _timeScale = value;
        }
    }

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        // Starts may add components; those wait for the next frame.
        int n = _pendingStart.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = _pendingStart[i];
            if (!c.startCalled && c.enableDelivered && !c.isDestroyed)
            {
                c.startCalled = true;
                try
                {
                    c.Start();
                }
                catch (Exception ex)
                {
                    Report(c, "Start", ex);
                }
            }
        }
        _pendingStart.RemoveRange(0, n);
        // Components disabled before their first frame keep waiting for it.
        for (int i = _pendingStart.Count - 1; i >= 0; i--)
        {
            if (_pendingStart[i].startCalled)
            {
                _pendingStart.RemoveAt(i);
            }
        }
    }

    private void EndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                (GameObject obj, double at) = _delayedDestroys[i];
                if (time.time >= at - 1e-9)
                {
                    _delayedDestroys.RemoveAt(i);
                    if (!_destroyQueue.Contains(obj))
                    {
                        _destroyQueue.Add(obj);
                    }
                }
            }
        }
        ApplyDestroys();

        if (_pendingScene != null)
        {
            string name = _pendingScene;
            _pendingScene = null;
            LoadSceneNow(name);
        }

        input.EndFrame();
        settings.FlushIfDirty();
    }

    internal void ApplyDestroys()
    {
        // Destroys requested by OnDestroy handlers are applied in the same pass.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                Component[] comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (Component c in comps)
                {
                    DestroyComponentNow(c);
                    c.gameObject.RemoveComponent(c);
                }
            }
            if (_destroyQueue.Count > 0)
            {
                GameObject[] objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (GameObject obj in objs)
                {
                    DestroyNow(obj);
                }
            }
        }
        if (_structureDirty)
        {
            _objects.RemoveAll(static o => o.isDestroyed);
            _components.RemoveAll(static c => c.isDestroyed);
            _updating.RemoveAll(static c => c.isDestroyed);
            _lateUpdating.RemoveAll(static c => c.isDestroyed);
            _cameras.RemoveAll(static c => c.isDestroyed);
            _drawables.RemoveAll(static c => c.isDestroyed);
            if (_failures.Count > 0)
            {
                foreach ((Component, string) gone in _failures.Keys.Where(static k => k.Item1.isDestroyed).ToArray())
                {
                    _failures.Remove(gone);
                }
            }
            _pendingStart.RemoveAll(static c => c.isDestroyed);
            _structureDirty = false;
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed)
        {
            return;
        }
        DeliverDisable(c);
        if (c.awakeCalled)
        {
            c.OnDestroy();
        }
        c.destroyed = true;
        Coroutines.StopAll(c);
        if (c is Collider)
        {
            Physics.OnObjectChanged(c.gameObject);
        }
        _structureDirty = true;
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.isDestroyed)
        {
            return;
        }
        // Children first go dark with their parent, then every component hears OnDestroy. The list
        // is reused (a scene change destroys thousands of trees), unless a handler's destroy nests in this one.
        List<GameObject> tree = _treeInUse ? new List<GameObject>() : _tree;
        bool owns = !_treeInUse;
        _treeInUse = true;
        tree.Clear();
        CollectTree(obj, tree);
        try
        {
            DestroyTree(obj, tree);
        }
        finally
        {
            if (owns)
            {
                tree.Clear();
                _treeInUse = false;
            }
        }
    }

    private readonly List<GameObject> _tree = new();
    private bool _treeInUse;

    private void DestroyTree(GameObject obj, List<GameObject> tree)
    {
        foreach (GameObject o in tree)
        {
            foreach (Component c in o.componentList)
            {
                DeliverDisable(c);
            }
        }
        foreach (GameObject o in tree)
        {
            foreach (Component c in o.componentList)
            {
                if (!c.destroyed && c.awakeCalled)
                {
                    c.OnDestroy();
                }
                c.destroyed = true;
            }
            o.isDestroyed = true;
            Coroutines.StopAllOf(o);
            Physics.OnObjectDestroyed(o);
        }
        obj.transform.DetachChildrenForDestroy();
        _structureDirty = true;
    }

    private static void CollectTree(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        // Indexed: a foreach over the read-only view would allocate an enumerator per object.
        IReadOnlyList<Transform> children = obj.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectTree(children[i].gameObject, into);
        }
    }

    // ---------------------------------------------------------------- scenes and quitting

    /// <summary>Asks for a scene change at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!scenes.Contains(name))
        {
            throw new ArgumentException($"There is no scene named '{name}'.", nameof(name));
        }
        _pendingScene = name;
    }

    /// <summary>Replaces the scene at once: every object not kept across scenes is destroyed, then the scene is built.</summary>
    public void LoadSceneNow(string name)
    {
        Action<World> build = scenes.Get(name);
        _current = this;
        foreach (GameObject obj in _objects)
        {
            if (!obj.isDestroyed && obj.transform.parent == null && !obj.dontDestroyOnLoad)
            {
                _destroyQueue.Add(obj);
            }
        }
        unloadingScene = true;
        try
        {
            ApplyDestroys();
        }
        finally
        {
            unloadingScene = false;
            sceneUnloaded?.Invoke();
        }
        activeSceneName = name;
        build(this);
        sceneLoaded?.Invoke(name);
    }

    /// <summary>Tells every component the game is ending and writes the settings.</summary>
    public void Quit()
    {
        if (_quitRequested)
        {
            return;
        }
        _quitRequested = true;
        _current = this;
        foreach (Component c in _components.ToArray())
        {
            if ((c.hooks & ComponentHooks.Quit) != 0 && !c.isDestroyed && c.awakeCalled)
            {
                try
                {
                    c.OnApplicationQuit();
                }
                catch (Exception ex)
                {
                    log.Error($"Quit handler of {c} failed: {ex}");
                }
            }
        }
        settings.Save();
    }
}

/// <summary>The phases of one frame, in their order.</summary>
public enum FramePhase
{
    Physics,
    Input,
    Start,
    Update,
    Coroutines,
    LateUpdate,
    EndOfFrame,
}

/// <summary>Receives frame timings in <see cref="Stopwatch"/> ticks, for a profiling host.</summary>
public interface IFrameProfiler
{
    void Phase(FramePhase phase, long ticks);

    /// <summary>One component's Update or LateUpdate.</summary>
    void Step(Component component, long ticks);
}

/// <summary>The drawing surface's size in pixels, as the desktop reports it.</summary>
public sealed class Screen
{
    internal Screen(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public int width { get; private set; }
    public int height { get; private set; }

    public void Resize(int newWidth, int newHeight)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
    }
}

/// <summary>Scene builders by name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<World>> _builders = new();

    public void Register(string name, Action<World> build) => _builders[name] = build;

    public bool Contains(string name) => _builders.ContainsKey(name);

    public Action<World> Get(string name) =>
        _builders.TryGetValue(name, out Action<World>? b) ? b : throw new ArgumentException($"There is no scene named '{name}'.", nameof(name));

    public IEnumerable<string> names => _builders.Keys;
}
