using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Roads;

/// <summary>
/// Lays a whole road network at once, for benchmarks, tests and demonstrations that need roads
/// without a player laying them tile by tile: each cell gets the tile kind and the facing that join
/// exactly its neighbours in the network (straight, bend, T-junction or crossing).
/// </summary>
public static class RoadSeeder
{
    /// <summary>Catalogue indices of the four tile kinds: straight, bend, T-junction, crossing.</summary>
    public static readonly int[] KindIndex = [1, 2, 3, 4];

    // The sides each kind joins in its own orientation, as bits of +z, +x, -z, -x (Side below).
    private static readonly int[] KindSides =
    [
        Bit(Side.North) | Bit(Side.South),
        Bit(Side.South) | Bit(Side.East),
        Bit(Side.West) | Bit(Side.East) | Bit(Side.North),
        15,
    ];

    private enum Side
    {
        North, // +z
        East, // +x
        South, // -z
        West, // -x
    }

    private static int Bit(Side s) => 1 << (int)s;

    /// <summary>
    /// Lays a tile on each cell (column x, row z): its centre is origin + (x, 0, z) cells, at the
    /// height of a committed tile over origin. Tiles are finished (OLD) unless told otherwise.
    /// </summary>
    public static List<Road> Lay(World world, IEnumerable<(int x, int z)> cells, Vector3 origin, BuildingState stat = BuildingState.OLD)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(cells);
        var set = new HashSet<(int, int)>(cells);
        var ordered = cells.Distinct().ToList();
        float m = CityGrid.Of(world).cellSize;
        var laid = new List<Road>(ordered.Count);
        foreach ((int x, int z) in ordered)
        {
            int sides = (set.Contains((x, z + 1)) ? Bit(Side.North) : 0) | (set.Contains((x + 1, z)) ? Bit(Side.East) : 0)
                | (set.Contains((x, z - 1)) ? Bit(Side.South) : 0) | (set.Contains((x - 1, z)) ? Bit(Side.West) : 0);
            (int kind, int quarterTurns) = Fit(sides);
            int index = KindIndex[kind];
            GameObject template = Template(world, index);
            float y = stat == BuildingState.NEW ? BuildController.changedY : BuildController.onY;
            var at = new Vector3(origin.X + x * m, origin.Y + y, origin.Z + z * m);
            GameObject obj = world.Instantiate(template, at, MathUtil.Euler(0f, 90f * quarterTurns, 0f));
            Road road = obj.GetComponent<Road>() ?? throw new InvalidOperationException($"The template of index {index} is not a road tile.");
            road.index = index;
            road.stat = stat;
            road.isOpera = false;
            road.CloseMesh();
            laid.Add(road);
        }
        return laid;
    }

    /// <summary>
    /// The tile kind and the quarter turns (each +z toward +x) that join exactly the given sides; a
    /// lone tile or a dead end is a straight along the way to its one neighbour.
    /// </summary>
    internal static (int kind, int quarterTurns) Fit(int sides)
    {
        int count = System.Numerics.BitOperations.PopCount((uint)sides);
        if (count <= 1)
        {
            bool alongX = (sides & (Bit(Side.East) | Bit(Side.West))) != 0;
            return (0, alongX ? 1 : 0);
        }
        for (int kind = 0; kind < KindSides.Length; kind++)
        {
            for (int turns = 0; turns < 4; turns++)
            {
                if (Turn(KindSides[kind], turns) == sides)
                {
                    return (kind, turns);
                }
            }
        }
        throw new InvalidOperationException($"No tile joins the sides {sides}.");
    }

    /// <summary>The sides after quarter turns: a turn takes +z to +x, +x to -z and so on round.</summary>
    private static int Turn(int sides, int turns)
    {
        int s = sides;
        for (int i = 0; i < turns; i++)
        {
            s = ((s << 1) | (s >> 3)) & 15;
        }
        return s;
    }

    private static GameObject Template(World world, int index)
    {
        GameObject?[]? catalogue = BuildController.instant?.buildings;
        if (catalogue != null && index < catalogue.Length && catalogue[index] is { } fromCatalogue)
        {
            return fromCatalogue;
        }
        string[] names = ["road_straight", "road_bend", "road_t_junction", "road_crossing"];
        return world.resources.LoadTemplate(TemplatePaths.PathOf(names[Array.IndexOf(KindIndex, index)]))
            ?? throw new InvalidOperationException($"There is no road tile template of index {index}.");
    }
}
