using Tilepark.Engine;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;

namespace Tilepark.Game.City;

/// <summary>
/// What a city holds, kept as things come and go so that nothing walks every object: its
/// buildings by kind, its ground tiles and plots for sale in the cell grid over them, and the
/// records it saves.
/// </summary>
/// <remarks>
/// One per world. Buildings join when they become active and leave when they go inactive or are
/// destroyed, which is exactly the set the scene's find-all queries used to return; lists keep
/// the order in which things joined, the creation order for everything a scene builds.
/// </remarks>
public sealed class CityRegistry
{
    public readonly List<Building> buildings = new();
    public readonly List<HouseBuilding> houses = new();
    public readonly List<BusinessBuilding> businesses = new();
    public readonly List<Decoration> decorations = new();
    public readonly List<Road> roads = new();

    /// <summary>The cars driving, joined while active; the spawn rule counts those tagged "Car".</summary>
    public readonly List<Car> cars = new();
    public CityGrid grid { get; private set; } = null!;
    public readonly SaveRegistry saves = new();

    /// <summary>The red marks over cells that do not fit, where the scene has them.</summary>
    public FootprintMarks? marks;

    public static CityRegistry Of(World world)
    {
        CityRegistry r = world.Service<CityRegistry>();
        r.grid ??= CityGrid.Of(world);
        return r;
    }

    /// <summary>Buildings other than roads and decorations, as the HUD counts them.</summary>
    public int facilityCount => buildings.Count - roads.Count - decorations.Count;

    internal void Add(Building b)
    {
        buildings.Add(b);
        switch (b)
        {
            case HouseBuilding h:
                houses.Add(h);
                break;
            case BusinessBuilding s:
                businesses.Add(s);
                break;
            case Decoration d:
                decorations.Add(d);
                break;
            case Road r:
                roads.Add(r);
                break;
        }
        grid.Occupy(b);
    }

    internal void Remove(Building b)
    {
        grid.Vacate(b);
        RemoveSame(buildings, b);
        switch (b)
        {
            case HouseBuilding h:
                RemoveSame(houses, h);
                break;
            case BusinessBuilding s:
                RemoveSame(businesses, s);
                break;
            case Decoration d:
                RemoveSame(decorations, d);
                break;
            case Road r:
                RemoveSame(roads, r);
                break;
        }
    }

    /// <summary>
    /// Takes the very object out of a list, keeping the others' order. The search runs from the
    /// end by reference, so what joined last (a road tile replaced as the next one is laid) goes at once.
    /// </summary>
    private static void RemoveSame<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Live, active cars whose object carries the tag "Car", as the spawn rule counts them.</summary>
    public int CountCarsTagged()
    {
        int n = 0;
        for (int i = 0; i < cars.Count; i++)
        {
            if (cars[i].gameObject.tag == "Car")
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>How many business buildings of one catalogue index stand in the city.</summary>
    public int CountBusinesses(int index)
    {
        int n = 0;
        foreach (BusinessBuilding b in businesses)
        {
            if (b.index == index)
            {
                n++;
            }
        }
        return n;
    }
}
