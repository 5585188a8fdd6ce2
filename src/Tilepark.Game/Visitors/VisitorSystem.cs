using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Visitors;

/// <summary>
/// Steps the city's visitors after the rides have moved their seats (so riders sit where the
/// seats are this frame), and reads the park again when a building comes, goes, moves or changes state.
/// </summary>
public sealed class VisitorSystem : Component
{
    public VisitorCrowd sim = null!;
    private int _signature = int.MinValue;

    protected override void Awake()
    {
        Crowd crowd = gameObject.GetComponent<Crowd>() ?? gameObject.AddComponent<Crowd>();
        sim = new VisitorCrowd(crowd, World.seed ?? 0);
    }

    protected override void LateUpdate() => Frame(World.time.deltaTime);

    /// <summary>One frame: the park read again if it changed, then the step.</summary>
    public void Frame(float dt)
    {
        CityRegistry registry = CityRegistry.Of(World);
        int signature = Signature(registry);
        if (signature != _signature)
        {
            _signature = signature;
            sim.Rebuild(registry.grid, registry);
        }
        sim.Step(dt, registry);
    }

    /// <summary>A hash of what the walking map and the places depend on: each building's state and its root's place.</summary>
    private static int Signature(CityRegistry registry)
    {
        List<Building> all = registry.buildings;
        int h = all.Count;
        for (int i = 0; i < all.Count; i++)
        {
            Building b = all[i];
            h = h * 31 + b.transform.version;
            h = h * 31 + (int)b.stat;
        }
        return h;
    }
}
