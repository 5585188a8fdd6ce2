using BenchmarkDotNet.Attributes;
using Tilepark.Engine;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;

namespace Tilepark.Bench;

/// <summary>
/// Copying the real catalogue: every template the city can build, instantiated once each into an
/// open city (their Awake and OnEnable included), then destroyed and swept by one frame. The
/// frame alone is measured too, so the copies' share is the difference.
/// </summary>
[MemoryDiagnoser]
public class CatalogueInstantiateBenchmark
{
    private GameHost _host = null!;
    private GameObject[] _templates = null!;
    private GameObject[] _copies = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchCity.Open(20, 0);
        _templates = BuildController.instant!.buildings.OfType<GameObject>().ToArray();
        _copies = new GameObject[_templates.Length];
        _host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "instantiate every catalogue template, destroy them, one frame")]
    public void InstantiateCatalogue()
    {
        World world = _host.world;
        for (int i = 0; i < _templates.Length; i++)
        {
            GameObject t = _templates[i];
            _copies[i] = world.Instantiate(t, t.transform.position, t.transform.rotation);
        }
        foreach (GameObject copy in _copies)
        {
            world.Destroy(copy);
        }
        _host.Step();
    }

    [Benchmark(Baseline = true, Description = "one frame of the empty city")]
    public void FrameOnly() => _host.Step();
}

/// <summary>
/// Opening a saved city again. <c>recreate buildings</c> is the city's first frame, in which it
/// recreates every building from its save (<c>BuildController.Load</c>); the scene around it (the
/// ground, the UI, the camera) is built in the iteration's setup, after the previous city was
/// left. <c>leave and reopen</c> is the whole trip: the old city destroyed, the scene built, the
/// buildings recreated.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class CityLoadBenchmark : SeededCityBenchmark
{
    private const string Empty = "bench-empty";

    [GlobalSetup]
    public void Setup()
    {
        host = BenchCity.Open(20, buildings);
        host.world.scenes.Register(Empty, static _ => { });
        MycityController.instant!.SaveAll();
        Reopen();
        int count = CityRegistry.Of(host.world).buildings.Count;
        if (count != buildings)
        {
            throw new InvalidOperationException($"The city came back with {count} of {buildings} buildings.");
        }
    }

    [IterationSetup(Target = nameof(RecreateBuildings))]
    public void BuildSceneAround()
    {
        host.world.LoadSceneNow(Empty);
        host.LoadScene(BenchCity.Scene);
    }

    [Benchmark(Description = "recreate buildings (the city's first frame)")]
    public void RecreateBuildings() => host.Step();

    [Benchmark(Description = "leave and reopen the city")]
    public void Reopen()
    {
        host.LoadScene(BenchCity.Scene);
        host.Step();
    }
}
