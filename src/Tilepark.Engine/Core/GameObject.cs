namespace Tilepark.Engine;

/// <summary>
/// A scene object: name, tag, layer, active switch, transform and components. An object made
/// with <c>new GameObject(...)</c> outside a world is a template; <see cref="World.Instantiate(GameObject)"/>
/// copies it into a world, and <see cref="World.CreateObject"/> makes a live one directly.
/// </summary>
public sealed class GameObject
{
    private static int _nextHash;

    private readonly List<Component> _components = new();

    // Physics and the game keep live objects in hash sets and maps. The runtime gives an object its
    // identity hash only when first asked, which is slow on every one of thousands of new copies;
    // a number taken at creation is free to read. Equality stays identity.
    private readonly int _hash = Interlocked.Increment(ref _nextHash);
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>A template object, outside any world.</summary>
    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
    }

    internal GameObject(string name, World world) : this(name) => this.world = world;

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";

    /// <summary>The layer number (0-31), see <see cref="Layers"/>.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }
            _layer = value;
            world?.Physics.OnObjectChanged(this);
        }
    }

    public Transform transform { get; }

    /// <summary>The world this object lives in; null for a template.</summary>
    public World? world { get; internal set; }

    /// <summary>True for an object outside any world.</summary>
    public bool isTemplate => world == null;

    /// <summary>Set when the object was destroyed. Game code holding old references checks it.</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>Position in the world's creation order; find-all queries sort by it.</summary>
    public long creationIndex { get; internal set; }

    /// <summary>Set when the object should survive scene changes.</summary>
    public bool dontDestroyOnLoad { get; set; }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and all its parents active (cached; updated on every switch).</summary>
    public bool activeInHierarchy { get; private set; } = true;

    public IReadOnlyList<Component> components => _components;

    /// <summary>The same list for the engine's own loops: a List's enumerator is a struct, an interface's is not.</summary>
    internal List<Component> componentList => _components;

    public bool CompareTag(string t) => tag == t;

    public override int GetHashCode() => _hash;

    /// <summary>Switches the object on or off; OnEnable/OnDisable reach every affected component.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        RecomputeActive();
    }

    internal void OnParentChanged() => RecomputeActive();

    internal void OnTransformChanged()
    {
        if (world != null && hasColliders)
        {
            world.Physics.OnObjectChanged(this);
        }
        for (StaticMember? m = staticMembers; m != null; m = m.nextOnObject)
        {
            m.OnPoseChanged();
        }
    }

    // The static batches' records of this object's renderers and groups, so a pose change reaches them at once.
    internal StaticMember? staticMembers;

    internal bool hasColliders;

    private void RecomputeActive()
    {
        Transform? parent = transform.parent;
        bool now = _activeSelf && (parent == null || parent.gameObject.activeInHierarchy);
        if (now == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = now;
        world?.OnActiveChanged(this, now);
        // By index over the list itself: switching a coin on and off makes no garbage.
        List<Transform> children = transform.childList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].gameObject.RecomputeActive();
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component instance made by the caller.</summary>
    public Component AddComponent(Component component)
    {
        if (component.gameObject != null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.gameObject.name}'.");
        }
        component.gameObject = this;
        component.hooks = ComponentHooksCache.For(component.GetType());
        _components.Add(component);
        if (component is Collider)
        {
            hasColliders = true;
        }
        world?.OnComponentAdded(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>Attaches a copied component without lifecycle calls; the copier wakes the tree afterwards.</summary>
    internal void AttachCopied(Component component)
    {
        _components.Add(component);
        if (component is Collider)
        {
            hasColliders = true;
        }
    }

    /// <summary>Sizes the component list of a fresh copy to what it will hold.</summary>
    internal void ReserveComponents(int count) => _components.Capacity = count;

    /// <summary>Marks a copied object inactive before any lifecycle runs.</summary>
    internal void SetActiveRaw(bool value)
    {
        _activeSelf = value;
        activeInHierarchy = value && (transform.parent == null || transform.parent.gameObject.activeInHierarchy);
    }

    internal void RefreshActiveRaw()
    {
        activeInHierarchy = _activeSelf && (transform.parent == null || transform.parent.gameObject.activeInHierarchy);
        foreach (Transform child in transform.children)
        {
            child.gameObject.RefreshActiveRaw();
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
        {
            if (c is T t && !c.destroyed)
            {
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    /// <summary>The first T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && world != null)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (Transform child in transform.children)
        {
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && world != null)
        {
            return;
        }
        foreach (Component c in _components)
        {
            if (c is T t && !c.destroyed)
            {
                into.Add(t);
            }
        }
        // By index over the list itself: the interface's enumerator would be a new object per node.
        List<Transform> children = transform.childList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].gameObject.CollectInChildren(into, includeInactive);
        }
    }

    /// <summary>The first T on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            T? found = t.gameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public override string ToString() => name;
}

/// <summary>Liveness checks for references that may outlive their object.</summary>
public static class LivenessExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive(this GameObject? obj) => obj != null && !obj.isDestroyed;

    /// <summary>Not null, not destroyed, and its object not destroyed.</summary>
    public static bool IsAlive(this Component? c) => c != null && !c.isDestroyed;
}
