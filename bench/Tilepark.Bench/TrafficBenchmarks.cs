using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;
using Tilepark.Game.Scenes;

namespace Tilepark.Bench;

/// <summary>A world holding only a road network of streets every fourth cell, and its car controller.</summary>
internal static class TrafficWorld
{
    public static (World world, CarController cars) Open(int tiles)
    {
        var world = new World(new WorldOptions { seed = 11 });
        GameLayers.Define();
        Templates.Register(world.resources);
        int side = 4;
        while (Streets(side).Count() < tiles)
        {
            side += 4;
        }
        RoadSeeder.Lay(world, Streets(side).Take(tiles), new Vector3(0.5f, 0f, 0.5f));
        CarController cars = world.CreateObject("cars").AddComponent<CarController>();
        cars.carPrefabs = CarTemplates.Load(world.resources);
        world.Step(1f / 60f);
        return (world, cars);
    }

    /// <summary>The cells of a square grid of streets, every fourth row and column, row by row.</summary>
    private static IEnumerable<(int x, int z)> Streets(int side)
    {
        for (int z = 0; z <= side; z++)
        {
            for (int x = 0; x <= side; x++)
            {
                if (x % 4 == 0 || z % 4 == 0)
                {
                    yield return (x, z);
                }
            }
        }
    }
}

/// <summary>One route made for a new car on a network of 2,000 road tiles.</summary>
[MemoryDiagnoser]
public class CreatePathBenchmark
{
    private World _world = null!;
    private CarController _cars = null!;
    private readonly List<Vector3> _path = new();

    [GlobalSetup]
    public void Setup() => (_world, _cars) = TrafficWorld.Open(2_000);

    [Benchmark(Description = "CreatePath, 2,000 tiles (the route as a new array)")]
    public Vector3[]? CreatePath() => _cars.CreatePath();

    [Benchmark(Description = "the same route into a reused list")]
    public bool FillPath() => _cars.FillPath(_path);
}

/// <summary>One frame of a world whose only moving things are 500 cars on long routes.</summary>
[MemoryDiagnoser]
public class CarsFrameBenchmark
{
    public const int Cars = 500;

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        CarController cars;
        (_world, cars) = TrafficWorld.Open(2_000);
        // Routes long enough that no car reaches its end however many frames the run takes
        // (a thousand tiles at 0.3 units a second last about an hour).
        cars.minLength = cars.maxLength = 1_000;
        while (CityRegistry.Of(_world).cars.Count < Cars)
        {
            cars.CreateCar();
            _world.Step(1f / 60f);
        }
        cars.enabled = false;
        for (int i = 0; i < 120; i++)
        {
            _world.Step(1f / 60f);
        }
    }

    [Benchmark(Description = "frame step, 500 cars driving (path move, facing, coin clock)")]
    public void Step() => _world.Step(1f / 60f);
}
