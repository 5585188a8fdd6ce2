using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tilepark.Engine;
using Tilepark.Game.Cameras;
using Tilepark.Game.City;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;

namespace Tilepark.Bench;

/// <summary>A headless game opened on a grass city of a given size and filled with finished buildings.</summary>
internal static class BenchCity
{
    public const string Scene = "bench-city";

    public static GameHost Open(int tilesPerSide, int buildings, string? dataDir = null, int warmUpFrames = 1200)
    {
        var host = new GameHost(new GameHostOptions
        {
            dataDir = dataDir,
            clock = new ManualClock(SimulationRequest.DefaultStart),
            seed = 1,
            platform = dataDir == null ? null : new HeadlessPlatform { persistentDataPath = dataDir },
        });
        CitySeeder.RegisterGrassCity(host.world, Scene, tilesPerSide, tilesPerSide);
        host.LoadScene(Scene);
        host.Step();
        host.SeedCity(buildings);
        // Warm up: houses fill, jobs are taken, coins show, the first autosaves have run.
        host.Step(warmUpFrames);
        return host;
    }

    /// <summary>Tiles a side for a square city of about four cells a building, as the desktop's bench harness lays it.</summary>
    public static int TilesFor(int buildings) => Math.Max(2, (int)MathF.Ceiling(MathF.Sqrt(buildings * 4 / 100f)));

    /// <summary>A disabled camera where the given one ends when zoomed out all the way.</summary>
    public static Camera ZoomedOutCamera(World world, Camera from)
    {
        GameObject far = world.CreateObject("zoomed out view");
        far.transform.rotation = from.transform.rotation;
        far.transform.position = CameraController.FullyZoomedOut(from.transform.position, from.transform.forward);
        var cam = far.AddComponent<Camera>();
        cam.fieldOfView = from.fieldOfView;
        cam.enabled = false;
        return cam;
    }

    /// <summary>Builds the list a frame at a time until everything still has joined its block and no block waits to be remade.</summary>
    public static void SettleStaticBatches(GameHost host, DrawList list, Camera camera)
    {
        for (int frame = 0; frame < 4 * StaticBatches.StableFrames || (host.world.staticBatches.queuedCount > 0 && frame < 2000); frame++)
        {
            list.Build(host.world, camera);
            host.Step();
        }
        list.Build(host.world, camera);
    }
}

/// <summary>A benchmark on a seeded city of 400 tiles at three sizes; the city is opened by the setup.</summary>
public abstract class SeededCityBenchmark
{
    protected GameHost host { get; set; } = null!;

    [Params(100, 1_000, 5_000)]
    public int buildings;

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>One frame of a busy city on 400 tiles: every building working, the HUD and the camera running.</summary>
[MemoryDiagnoser]
public class CityFrameBenchmark : SeededCityBenchmark
{
    [GlobalSetup]
    public void Setup() => host = BenchCity.Open(20, buildings);

    [Benchmark(Description = "city frame step")]
    public void Step() => host.Step();
}

/// <summary>
/// The same city with the 10-second autosave held off: the frame step in its steady state (what
/// the plain frame step allocates on average is the autosave's JSON), and one autosave on its own.
/// </summary>
[MemoryDiagnoser]
public class CityStepAndSaveBenchmark : SeededCityBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        host = BenchCity.Open(20, buildings);
        MycityController.instant!.maxTime = float.MaxValue;
        MycityController.instant.time = 0f;
        host.Step(60);
    }

    [Benchmark(Description = "city frame step, no autosave")]
    public void Step() => host.Step();

    [Benchmark(Description = "autosave (camera, city, coins and population, clock) into memory")]
    public void Save() => MycityController.instant!.SaveAll();

    [Benchmark(Description = "city save, the frame's part: the buildings' values copied")]
    public object Snapshot() => CitySnapshot.Take(CityRegistry.Of(host.world).buildings);

    [Benchmark(Description = "city save, the rest: the JSON text (off the frame in the game)")]
    public string Encode() => CitySnapshot.Take(CityRegistry.Of(host.world).buildings).Encode();
}

/// <summary>The first drop of a bought building: the free cell nearest the view's centre in a full city.</summary>
[MemoryDiagnoser]
public class NearestFreeCellBenchmark
{
    private GameHost _host = null!;
    private BtnBuild _button = null!;
    private Vector3 _at;

    /// <summary>A city size and how many buildings stand in it.</summary>
    public readonly record struct Park(int tilesPerSide, int buildings)
    {
        public override string ToString() => $"{tilesPerSide * tilesPerSide} tiles, {buildings} buildings";
    }

    // 100 tiles hold about 3,500 of the seeded mix, so the small city gets 3,000 and keeps free cells to find.
    public static IEnumerable<Park> Parks => [new(10, 3_000), new(20, 5_000)];

    [ParamsSource(nameof(Parks))]
    public Park park;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchCity.Open(park.tilesPerSide, park.buildings);
        _button = _host.world.CreateObject("probe").AddComponent<BtnBuild>();
        // The middle of the ground, which the seeding covered first: the answer is some way off.
        _at = new Vector3(0f, 0f, 0f);
        if (_button.GetNearestMeshCenter(_at) == Vector3.Zero)
        {
            throw new InvalidOperationException("The city has no free cell left to find.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "nearest free cell")]
    public Vector3 Nearest() => _button.GetNearestMeshCenter(_at);
}

/// <summary>
/// The <c>simulate</c> loop with 1,000 buildings: fixed frames, the profiler on, the clock moved on,
/// and the autosave written to a data folder (or kept in memory, to tell the disk's share apart).
/// Mean time is per tick; ticks/s is its inverse.
/// </summary>
[MemoryDiagnoser]
public class SimulateBenchmark
{
    private const int Ticks = 1_000;

    private GameHost _host = null!;
    private string? _folder;

    [Params(true, false)]
    public bool onDisk;

    [GlobalSetup]
    public void Setup()
    {
        _folder = onDisk ? Directory.CreateTempSubdirectory("tilepark-bench").FullName : null;
        _host = BenchCity.Open(20, 1_000, _folder);
        _host.world.profiler = new SubsystemProfiler();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Quit();
        _host.Dispose();
        if (_folder != null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Benchmark(Description = "simulate tick, 1,000 buildings", OperationsPerInvoke = Ticks)]
    public void Ticks1000() => _host.Step(Ticks);
}

/// <summary>
/// Gathering what to draw in a city of 5,000 buildings, culled for the city camera where it
/// starts and zoomed fully out, and for comparison with nothing culled (what the renderer did
/// before culling). No GPU calls: this is the CPU's part of a frame's drawing.
/// </summary>
[MemoryDiagnoser]
public class CityDrawListBenchmark
{
    private GameHost _host = null!;
    private Camera _start = null!;
    private Camera _zoomedOut = null!;
    private readonly DrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        // 15x15 tiles are nearly filled by 5,000 buildings, so the park surrounds the camera.
        _host = BenchCity.Open(15, 5_000);
        _start = _host.world.mainCamera!;
        GameObject far = _host.world.CreateObject("zoomed out view");
        far.transform.rotation = _start.transform.rotation;
        far.transform.position = CameraController.FullyZoomedOut(_start.transform.position, _start.transform.forward);
        _zoomedOut = far.AddComponent<Camera>();
        _zoomedOut.fieldOfView = _start.fieldOfView;
        _zoomedOut.enabled = false;
        _list.Build(_host.world);
        _list.Build(_host.world, _start);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "draw-list build, 5,000 buildings, the city camera")]
    public int StartView()
    {
        _list.Build(_host.world, _start);
        return _list.instanceCount;
    }

    [Benchmark(Description = "draw-list build, 5,000 buildings, zoomed out")]
    public int ZoomedOut()
    {
        _list.Build(_host.world, _zoomedOut);
        return _list.instanceCount;
    }

    [Benchmark(Description = "draw-list build, 5,000 buildings, nothing culled")]
    public int Unculled()
    {
        _list.Build(_host.world);
        return _list.instanceCount;
    }
}

/// <summary>
/// The draw-list build with the static batches at work, as the renderer runs it: the city's
/// still buildings merged into their blocks' meshes, culled per block for the city's camera and
/// zoomed fully out (with the renderer's smallest size and coarse threshold), and with the
/// batches off (every shape walked and batched on its own, as before them).
/// </summary>
[MemoryDiagnoser]
public class StaticDrawListBenchmark : SeededCityBenchmark
{
    private Camera _start = null!;
    private Camera _zoomedOut = null!;
    private readonly DrawList _list = new() { smallestPixels = 5f, coarsePixels = 40f, coarseSmallestPixels = 7f };
    private readonly DrawList _unbatched = new() { smallestPixels = 5f, staticBatching = false };

    [GlobalSetup]
    public void Setup()
    {
        host = BenchCity.Open(BenchCity.TilesFor(buildings), buildings);
        _start = host.world.mainCamera!;
        _zoomedOut = BenchCity.ZoomedOutCamera(host.world, _start);
        BenchCity.SettleStaticBatches(host, _list, _start);
        _unbatched.Build(host.world, _start);
    }

    [Benchmark(Description = "draw-list build with static batches, the city camera")]
    public int StartView()
    {
        _list.Build(host.world, _start);
        return _list.staticOpaque.Count;
    }

    [Benchmark(Description = "draw-list build with static batches, zoomed out")]
    public int ZoomedOut()
    {
        _list.Build(host.world, _zoomedOut);
        return _list.staticOpaque.Count;
    }

    [Benchmark(Description = "draw-list build without static batches, the city camera")]
    public int Unbatched()
    {
        _unbatched.Build(host.world, _start);
        return _unbatched.instanceCount;
    }
}

/// <summary>
/// What remaking one block costs when something in it is placed, moved or removed: the block of
/// the city holding the most shapes and one of median size, their full and coarse meshes made
/// again from their members.
/// </summary>
[MemoryDiagnoser]
public class StaticBlockRebuildBenchmark
{
    private GameHost _host = null!;
    private StaticBlock _fullest = null!;
    private StaticBlock _typical = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchCity.Open(7, 1_000);
        var list = new DrawList();
        BenchCity.SettleStaticBatches(_host, list, _host.world.mainCamera!);
        StaticBlock[] blocks = _host.world.staticBatches.blocks.Where(b => b.partCount > 0).OrderBy(b => b.partCount).ToArray();
        _fullest = blocks[^1];
        _typical = blocks[blocks.Length / 2];
        Console.WriteLine($"// {blocks.Length} blocks; the fullest holds {_fullest.partCount} shapes of {_fullest.members.Count} objects, the median one {_typical.partCount} of {_typical.members.Count}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "remake the fullest block of a 1,000-building city")]
    public int Fullest() => Rebuild(_fullest);

    [Benchmark(Description = "remake a block of median size")]
    public int Typical() => Rebuild(_typical);

    private int Rebuild(StaticBlock block)
    {
        _host.world.staticBatches.RebuildNow(block);
        _host.world.staticBatches.retired.Clear();
        return block.partCount;
    }
}
