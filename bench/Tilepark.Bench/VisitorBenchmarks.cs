using BenchmarkDotNet.Attributes;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;
using Tilepark.Game.Visitors;

namespace Tilepark.Bench;

/// <summary>
/// One frame of the visitors' own step in a lived-in seeded park: two visitors a building up to
/// the crowd's cap (2,000 from 1,000 buildings on), everyone already out and about.
/// </summary>
[MemoryDiagnoser]
public class VisitorStepBenchmark
{
    [Params(100, 1_000, 5_000, 20_000)]
    public int buildings;

    private GameHost _host = null!;
    private VisitorCrowd _sim = null!;
    private CityRegistry _registry = null!;
    private VisitorSystem _system = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchCity.Open(BenchCity.TilesFor(buildings), buildings);
        CitySeeder.MoveIn(_host.world);
        _system = _host.world.FindObjectsOfType<VisitorSystem>().Single();
        _sim = _system.sim;
        _sim.fixedCount = Math.Min(2 * buildings, VisitorCrowd.Cap);
        _registry = CityRegistry.Of(_host.world);
        // Out of the houses and spread over their walks.
        _host.Step(1800);
        Console.Error.WriteLine($"// {buildings} buildings: {_sim.count} visitors, {_sim.walking} out, {_sim.residents} residents");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "the visitors' step, one frame")]
    public int Step()
    {
        _sim.Step(1f / 60f, _registry);
        return _sim.walking;
    }

    [Benchmark(Description = "the whole frame: the look for changes in the park, then the step")]
    public int Frame()
    {
        _system.Frame(1f / 60f);
        return _sim.walking;
    }
}
