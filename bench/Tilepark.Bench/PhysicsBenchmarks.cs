using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Bench;

/// <summary>
/// The queries the park makes every frame: which tile is under the pointer (a short ray down)
/// and which tiles neighbour a cell (a small sphere). Flat 1x1 tiles fill a square of cells.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private readonly Collider[] _results = new Collider[16];
    private Vector3 _cellCentre;

    [Params(100, 1000, 10000)]
    public int colliders;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { seed = 1 });
        _physics = _world.Physics;
        int side = (int)MathF.Ceiling(MathF.Sqrt(colliders));
        for (int i = 0; i < colliders; i++)
        {
            int x = i % side;
            int z = i / side;
            GameObject tile = _world.CreateObject($"tile {x},{z}");
            tile.layer = GameLayers.Floor;
            tile.transform.position = new Vector3(x + 0.5f, 0f, z + 0.5f);
            tile.AddComponent<BoxCollider>().size = new Vector3(1f, 0f, 1f);
        }
        int mid = side / 2;
        _cellCentre = new Vector3(mid + 0.5f, 0f, mid + 0.5f);
        // The first query files every tile; the benchmarks measure the steady state after it.
        if (!RayDown() || OverlapNeighbours() != 5)
        {
            throw new InvalidOperationException("The benchmark scene is not what the queries expect.");
        }
    }

    [Benchmark]
    public bool RayDown() =>
        _physics.Raycast(_cellCentre + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out _, 1f, 1 << GameLayers.Floor);

    [Benchmark]
    public int OverlapNeighbours() =>
        _physics.OverlapSphereNonAlloc(_cellCentre, 0.55f, _results, 1 << GameLayers.Floor);
}

/// <summary>
/// One physics step of a settled park: crates asleep on the tiles (still checked for contacts)
/// and balloons rising (moved, swept and filed anew every step). Must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float Dt = 1f / 60f;
    private PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(new WorldOptions { seed = 1 });
        _physics = world.Physics;
        for (int x = 0; x < 100; x++)
        {
            for (int z = 0; z < 100; z++)
            {
                GameObject tile = world.CreateObject("tile");
                tile.layer = GameLayers.Floor;
                tile.transform.position = new Vector3(x + 0.5f, 0f, z + 0.5f);
                tile.AddComponent<BoxCollider>().size = new Vector3(1f, 0f, 1f);
            }
        }
        for (int i = 0; i < 120; i++)
        {
            GameObject obj = world.CreateObject(i < 100 ? "crate" : "balloon");
            obj.transform.position = new Vector3(i % 10 * 7 + 0.5f, i < 100 ? 0.3f : 2f, i / 10 * 7 + 0.5f);
            Rigidbody body = obj.AddComponent<Rigidbody>();
            if (i < 100)
            {
                obj.AddComponent<BoxCollider>().size = new Vector3(0.5f);
                body.useGravity = true;
            }
            else
            {
                obj.AddComponent<SphereCollider>().radius = 0.3f;
                body.velocity = new Vector3(0f, 0.5f, 0f);
            }
        }
        for (int i = 0; i < 180; i++)
        {
            _physics.Step(Dt);
        }
    }

    [Benchmark]
    public void Step() => _physics.Step(Dt);
}
