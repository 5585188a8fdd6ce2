using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tilepark.Engine;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;

namespace Tilepark.Bench;

/// <summary>
/// Laying one road tile, with the re-tiling of its neighbours, in a city that already holds about
/// 2,200 committed tiles: ten pairs of parallel roads 90 cells long and two cells apart, joined by
/// stubs. A branch is a tile laid beside a road, whose tile there becomes a T-junction; a crossing
/// is a tile laid into a cell with a road on all four sides, each of which is replaced. Each
/// iteration lays a tile on each of 220 spots; the cancel that takes them back is not measured.
/// A few hundred calls a run are too few for the JIT's later tiers, so the warm-up is long.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Spots, 1)]
[WarmupCount(30)]
[IterationCount(40)]
public class RoadLayingBenchmark
{
    private const int Pairs = 10;
    private const int Length = 90;
    private const int SpotsPerPair = 22;
    private const int Spots = Pairs * SpotsPerPair;

    private GameHost _host = null!;
    private RoadController _roads = null!;
    private readonly List<Vector3> _spots = new();
    private int _next;

    [Params("branch", "crossing")]
    public string shape = "branch";

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchCity.Open(20, 0);
        _roads = RoadController.instant ?? throw new InvalidOperationException("The city has no road controller.");
        CityGrid grid = CityRegistry.Of(_host.world).grid;
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        void Committed(int i, int j)
        {
            GameObject tile = _roads.CreateRoadObj(RoadController.Straight, grid.Centre(i, j, BuildController.onY), BuildingState.OLD)
                ?? throw new InvalidOperationException("No road template.");
            tile.transform.rotation = along;
        }
        for (int p = 0; p < Pairs; p++)
        {
            int j = 10 + p * 16;
            for (int i = 0; i < Length; i++)
            {
                Committed(10 + i, j);
                Committed(10 + i, j + 2);
            }
            for (int s = 0; s < SpotsPerPair; s++)
            {
                int i = 12 + s * 4;
                // The stubs between the roads make the cell between them a four-way one.
                Committed(i - 1, j + 1);
                Committed(i + 1, j + 1);
                _spots.Add(grid.Centre(i, shape == "branch" ? j - 1 : j + 1, BuildController.changedY));
            }
        }
        _host.Step();
        if (CityRegistry.Of(_host.world).roads.Count < 2_000)
        {
            throw new InvalidOperationException("The network was not laid.");
        }
    }
    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup]
    public void Begin() => _next = 0;

    [IterationCleanup]
    public void TakeBack()
    {
        _roads.Cancel();
        _host.Step();
    }

    [Benchmark(Description = "lay one road tile among 2,200, with its re-tiling")]
    public void Lay() => _roads.LayAt(_spots[_next++]);
}
