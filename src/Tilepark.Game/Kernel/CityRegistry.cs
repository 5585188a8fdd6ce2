using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// What a city holds, kept as things come and go so that nothing walks every object: its
/// buildings, and among them each kind a feature asks for; its ground tiles and plots for sale
/// in the cell grid over them; and the records it saves.
/// </summary>
/// <remarks>
/// One per world. Buildings join when they become active and leave when they go inactive or are
/// destroyed, which is exactly the set the scene's find-all queries used to return; lists keep
/// the order in which things joined, the creation order for everything a scene builds. A kind is
/// a class or an interface; its list is made the first time it is asked for and kept from then
/// on, so a feature names its own kinds (the shops, the road tiles) without this class knowing them.
/// </remarks>
public sealed class CityRegistry
{
    public readonly List<Building> buildings = new();
    public CityGrid grid { get; private set; } = null!;
    public readonly SaveRegistry saves = new();

    /// <summary>The marks over cells that do not fit, where the scene has them.</summary>
    public IFootprintMarks? marks;

    private readonly Dictionary<Type, IKindList> _kinds = new();
    private readonly List<IKindList> _kindLists = new();
    private readonly List<Building>[] _byKind = Enum.GetValues<BuildingKind>().Select(_ => new List<Building>()).ToArray();
    private int _facilities;
    private int _leaving;
    private World? _world;

    public static CityRegistry Of(World world)
    {
        CityRegistry r = world.Service<CityRegistry>();
        r.grid ??= CityGrid.Of(world);
        if (r._world == null)
        {
            r._world = world;
            world.sceneUnloaded += r.SweepLeavers;
        }
        return r;
    }

    /// <summary>Buildings other than roads and decorations, as the HUD counts them.</summary>
    public int facilityCount => _facilities;

    /// <summary>The buildings of one kind, in the order they joined.</summary>
    public List<Building> OfKind(BuildingKind kind) => _byKind[(int)kind];

    /// <summary>
    /// The members of one class or interface, in the order they joined. Buildings of the kind join and leave by
    /// themselves; anything else (the cars) is added and removed by its owner.
    /// </summary>
    public List<T> Kind<T>() where T : class
    {
        if (_kinds.TryGetValue(typeof(T), out IKindList? known))
        {
            return ((KindList<T>)known).items;
        }
        var list = new KindList<T>();
        foreach (Building b in buildings)
        {
            list.Join(b);
        }
        _kinds.Add(typeof(T), list);
        _kindLists.Add(list);
        return list.items;
    }

    internal void Add(Building b)
    {
        if (b.leavingRegistry)
        {
            // Back before the scene change ended: it never left the lists.
            b.leavingRegistry = false;
            _leaving--;
            grid.Occupy(b);
            return;
        }
        buildings.Add(b);
        _byKind[(int)b.kind].Add(b);
        for (int i = 0; i < _kindLists.Count; i++)
        {
            _kindLists[i].Join(b);
        }
        if (b.isFacility)
        {
            _facilities++;
        }
        grid.Occupy(b);
    }

    internal void Remove(Building b)
    {
        if (b.leavingRegistry)
        {
            return;
        }
        grid.Vacate(b);
        if (_world is { unloadingScene: true })
        {
            // A whole city leaving would cost a search and a shift per building in every list it is on.
            b.leavingRegistry = true;
            _leaving++;
            return;
        }
        if (RemoveSame(buildings, b))
        {
            RemoveSame(_byKind[(int)b.kind], b);
            if (b.isFacility)
            {
                _facilities--;
            }
        }
        for (int i = 0; i < _kindLists.Count; i++)
        {
            _kindLists[i].Leave(b);
        }
    }

    /// <summary>Takes the buildings marked while the old scene was destroyed out of every list at once, keeping the others' order.</summary>
    private void SweepLeavers()
    {
        if (_leaving == 0)
        {
            return;
        }
        foreach (List<Building> list in _byKind)
        {
            list.RemoveAll(static b => b.leavingRegistry);
        }
        for (int i = 0; i < _kindLists.Count; i++)
        {
            _kindLists[i].Sweep();
        }
        buildings.RemoveAll(b =>
        {
            if (!b.leavingRegistry)
            {
                return false;
            }
            b.leavingRegistry = false;
            if (b.isFacility)
            {
                _facilities--;
            }
            return true;
        });
        _leaving = 0;
    }

    /// <summary>
    /// Takes the very object out of a list, keeping the others' order. The search runs from the
    /// end by reference, so what joined last (a road tile replaced as the next one is laid) goes at once.
    /// </summary>
    public static bool RemoveSame<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>How many buildings of one catalogue index and kind stand in the city.</summary>
    public int CountOfIndex(BuildingKind kind, int index)
    {
        int n = 0;
        foreach (Building b in _byKind[(int)kind])
        {
            if (b.index == index)
            {
                n++;
            }
        }
        return n;
    }

    private interface IKindList
    {
        void Join(Building b);

        void Leave(Building b);

        /// <summary>Drops the buildings marked as leaving.</summary>
        void Sweep();
    }

    private sealed class KindList<T> : IKindList where T : class
    {
        public readonly List<T> items = new();

        public void Join(Building b)
        {
            if (b is T t)
            {
                items.Add(t);
            }
        }

        public void Leave(Building b)
        {
            if (b is T t)
            {
                RemoveSame(items, t);
            }
        }

        public void Sweep() => items.RemoveAll(static t => t is Building { leavingRegistry: true });
    }
}
