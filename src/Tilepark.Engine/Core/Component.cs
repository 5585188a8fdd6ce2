using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Tilepark.Engine;

/// <summary>
/// Base of everything attached to a scene object. The world calls the lifecycle methods in
/// this order: Awake (on creation, when active), OnEnable, Start (before the first Update),
/// Update, coroutines, LateUpdate, then OnDisable and OnDestroy, and OnApplicationQuit at quit.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool awakeCalled;
    internal bool startCalled;
    internal bool enableDelivered;
    internal bool destroyed;
    internal ComponentHooks hooks;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>The world the object lives in; null for a template outside any world.</summary>
    public World? world => gameObject.world;

    /// <summary>The world, for code that only runs on live objects.</summary>
    protected World World => gameObject.world ?? throw new InvalidOperationException($"'{gameObject.name}' is a template, not a live object.");

    /// <summary>Enabled components get Update calls and OnEnable/OnDisable on switching.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            gameObject.world?.OnComponentEnabledChanged(this);
        }
    }

    internal bool enabledRaw { set => _enabled = value; }

    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool isDestroyed => destroyed || gameObject.isDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a routine on this component; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null)
        {
            World.Coroutines.Stop(routine);
        }
    }

    public void StopAllCoroutines() => world?.Coroutines.StopAll(this);

    /// <summary>Creates a copy of a template (or of a live object) in this component's world.</summary>
    public GameObject Instantiate(GameObject original) => World.Instantiate(original);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        World.Instantiate(original, position, rotation);

    public GameObject Instantiate(GameObject original, Transform parent) => World.Instantiate(original, parent);

    /// <summary>Destroys an object at the end of the frame, or after a delay in seconds.</summary>
    public void Destroy(GameObject? obj, float delaySeconds = 0f) => World.Destroy(obj, delaySeconds);

    public void Destroy(Component? component) => World.Destroy(component);

    public override string ToString() => $"{gameObject.name} ({GetType().Name})";
}

/// <summary>Which lifecycle methods a component type overrides, so idle ones cost nothing per frame.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    Quit = 4,
}

internal static class ComponentHooksCache
{
    private static readonly Dictionary<Type, ComponentHooks> Cache = new();
    private static readonly Lock Gate = new();

    public static ComponentHooks For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out ComponentHooks hooks))
            {
                return hooks;
            }
            hooks = ComponentHooks.None;
            if (Overrides(type, nameof(Component.Update)))
            {
                hooks |= ComponentHooks.Update;
            }
            if (Overrides(type, nameof(Component.LateUpdate)))
            {
                hooks |= ComponentHooks.LateUpdate;
            }
            if (Overrides(type, nameof(Component.OnApplicationQuit)))
            {
                hooks |= ComponentHooks.Quit;
            }
            Cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
