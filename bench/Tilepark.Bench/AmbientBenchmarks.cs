using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tilepark.Engine;
using Tilepark.Game.Ambient;
using Tilepark.Game.Cameras;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;

namespace Tilepark.Bench;

/// <summary>
/// One frame of the ambient life alone, at its most: the heavy cloud layer with every cloud out,
/// the aircraft, and 200 constant-rate turners (a big park's signs, sails and pennants). The world
/// holds nothing else, so the figure is the ambient's own cost plus an empty frame's.
/// </summary>
[MemoryDiagnoser]
public class AmbientFrameBenchmark
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { seed = 1, clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)) });
        AmbientTemplates.Register(_world.resources);
        GameObject cam = _world.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 30f, -40f);
        CloudSettings.Of(_world).density = 1f;
        AmbientTemplates.CloudLayer(_world, "CloudsHeavy", 26, 2, 0.15f, 20f, 20f).SetActive(true);
        AmbientTemplates.AddAircraft(_world, 20f, 20f);
        for (int i = 0; i < 200; i++)
        {
            GameObject turner = _world.CreateObject("Sign");
            turner.transform.position = new Vector3(i % 20, 1f, i / 20);
            turner.AddComponent(new ConstantTurn { degreesPerSecond = 36f });
            _world.CreateObject("Board", turner.transform).AddComponent<MeshRenderer>();
        }
        for (int i = 0; i < 120; i++)
        {
            _world.Step(1f / 60f);
        }
    }

    [Benchmark(Description = "ambient frame: 26 clouds, the aircraft, 200 turners")]
    public void Step() => _world.Step(1f / 60f);
}

/// <summary>
/// The outline pass's occluders in a city of 1,000 buildings while one is outlined (placing or
/// editing): every shop's and house's shapes in view, gathered for the depth pass. Nothing is
/// gathered while no outline shows.
/// </summary>
[MemoryDiagnoser]
public class OccluderBenchmark
{
    private GameHost _host = null!;
    private readonly DrawList _draw = new();
    private readonly OccluderList _occluders = new();
    private Camera _camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchCity.Open(20, 1_000);
        _camera = _host.world.mainCamera!;
        _camera.transform.position = CameraController.FullyZoomedOut(_camera.transform.position, _camera.transform.forward);
        GameObject building = CityRegistry.Of(_host.world).buildings[0].gameObject;
        Outline.Of(building).SetConstant(Color.green);
        _draw.Build(_host.world, _camera);
        _occluders.Build(_host.world, _draw.outlines, _camera);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "occluders of 1,000 buildings, zoomed out, one outline shown")]
    public int Build()
    {
        _occluders.Build(_host.world, _draw.outlines, _camera);
        return _occluders.instanceCount;
    }
}
