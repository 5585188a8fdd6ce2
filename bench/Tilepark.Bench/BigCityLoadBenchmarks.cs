using BenchmarkDotNet.Attributes;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;

namespace Tilepark.Bench;

/// <summary>
/// Load and leave of a seeded city on ground sized to hold it (about four cells a building), up
/// to 20,000 buildings, where the cost per building must stay flat. <c>recreate</c> is the city's
/// first frame with the scene already built; <c>leave</c> the whole city destroyed into an empty
/// scene; <c>leave and reopen</c> the trip from the city back to it. Few warm-up frames: the
/// buildings are saved finished, so a long warm-up would only lengthen the setup.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class BigCityLoadBenchmark
{
    private const string Empty = "bench-empty";
    private GameHost _host = null!;

    [Params(1_000, 5_000, 20_000)]
    public int buildings;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchCity.Open(BenchCity.TilesFor(buildings), buildings, warmUpFrames: 30);
        _host.world.scenes.Register(Empty, static _ => { });
        MycityController.instant!.SaveAll();
        Reopen();
        int count = CityRegistry.Of(_host.world).buildings.Count;
        if (count != buildings)
        {
            throw new InvalidOperationException($"The city came back with {count} of {buildings} buildings.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(RecreateBuildings))]
    public void BuildSceneAround()
    {
        _host.world.LoadSceneNow(Empty);
        _host.LoadScene(BenchCity.Scene);
    }

    [IterationSetup(Target = nameof(Leave))]
    public void OpenCity()
    {
        if (CityRegistry.Of(_host.world).buildings.Count == 0)
        {
            Reopen();
        }
    }

    [Benchmark(Description = "recreate buildings (the city's first frame)")]
    public void RecreateBuildings() => _host.Step();

    [Benchmark(Description = "leave the city (destroyed into an empty scene)")]
    public void Leave() => _host.world.LoadSceneNow(Empty);

    [Benchmark(Description = "leave and reopen the city")]
    public void Reopen()
    {
        _host.LoadScene(BenchCity.Scene);
        _host.Step();
    }
}
