using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;

namespace Tilepark.Game.Tests.Roads;

/// <summary>
/// The first city with road mode at hand. Cells are named by whole numbers: cell (x, z) is the one
/// whose lowest corner is (x, 0, z), so the rules' worked positions map onto it directly.
/// </summary>
internal sealed class RoadCity : IDisposable
{
    public readonly GameDriver game;

    public RoadCity(string? dataDir = null, ManualClock? clock = null)
    {
        game = new GameDriver(dataDir, clock).Open("main");
        game.Open("scene1");
    }

    public World world => game.world;
    public RoadController roads => RoadController.instant!;
    public BuildController city => BuildController.instant!;

    public static Vector3 Centre(int x, int z) => new(x + 0.5f, 0f, z + 0.5f);

    public void StartRoadMode() => game.Click("RoadButton");

    /// <summary>A touch on the middle of the cell, through the controller's own entry.</summary>
    public void Lay(int x, int z) => roads.CreateRoadOnHit(game.OnScreen(Centre(x, z)));

    /// <summary>Lays "x,z x,z ..." in order.</summary>
    public void Lay(string cells)
    {
        foreach ((int x, int z) in Cells(cells))
        {
            Lay(x, z);
        }
    }

    public static IEnumerable<(int x, int z)> Cells(string cells) =>
        cells.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c =>
        {
            string[] p = c.Split(',');
            return (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        });

    public List<Road> live => CityRegistry.Of(world).roads.Where(r => r.IsAlive()).ToList();

    /// <summary>The tile on a cell; fails when there is none or several.</summary>
    public Road At(int x, int z)
    {
        Vector3 c = Centre(x, z);
        return Assert.Single(live, r => MathF.Abs(r.transform.position.X - c.X) < 0.01f && MathF.Abs(r.transform.position.Z - c.Z) < 0.01f);
    }

    /// <summary>A tile as kind and facing: S, B, T or X, then +z, -z, +x or -x (a crossing's facing is not told).</summary>
    public string Shape(Road r)
    {
        int kind = roads.KindOf(r);
        string k = kind switch { 0 => "S", 1 => "B", 2 => "T", 3 => "X", _ => "?" + r.index };
        return kind == RoadController.Crossing ? k : k + Facing(r);
    }

    public static string Facing(Road r)
    {
        Vector3 f = r.transform.forward;
        return MathF.Abs(f.X) > MathF.Abs(f.Z) ? (f.X > 0 ? "+x" : "-x") : (f.Z > 0 ? "+z" : "-z");
    }

    /// <summary>The sides of its cell where a tile has a neighbour, in the tile's own frame.</summary>
    public RoadSides NeighbourSides(Road r)
    {
        RoadSides sides = RoadSides.None;
        Vector3 p = r.transform.position;
        foreach (Road o in live)
        {
            Vector3 d = o.transform.position - p;
            if (MathF.Abs(MathF.Abs(d.X) + MathF.Abs(d.Z) - 1f) > 0.01f || (MathF.Abs(d.X) > 0.01f && MathF.Abs(d.Z) > 0.01f))
            {
                continue;
            }
            Vector3 local = r.transform.InverseTransformDirection(d);
            sides |= MathF.Abs(local.X) > MathF.Abs(local.Z) ? (local.X > 0 ? RoadSides.Right : RoadSides.Left)
                : (local.Z > 0 ? RoadSides.Ahead : RoadSides.Behind);
        }
        return sides;
    }

    public void Dispose() => game.Dispose();
}
