using Tilepark.Engine;
using Tilepark.Game.Cameras;
using Tilepark.Game.Headless;
using Tilepark.Game.Visitors;

namespace Tilepark.Desktop;

/// <summary>
/// Draw-speed harness on a real park: a grass city filled with N buildings by the game's own seeder,
/// measured at the city's default camera and then zoomed fully out, where the most is on screen.
/// </summary>
internal static class BenchCity
{
    private const string Scene = "bench-city";

    public static int Run(Options options, int buildings) =>
        options.benchCrowd is int members ? BenchCrowd.Measure(options, buildings, members) : Measure(options, buildings);

    private static int Measure(Options options, int buildings)
    {
        using Host host = Host.Open(options, benchmark: true);
        BenchPark.Seed(host, Scene, buildings);
        (double, double)? medians = BenchPark.TwoPhases(host, options, frame =>
        {
            if (frame == BenchPark.Phase - 1 || frame == 2 * BenchPark.Phase - 1)
            {
                DrawList d = host.renderer.drawList;
                int triangles = d.batches.Sum(b => b.count * ShapeMeshes.Build(b.shape).triangleCount);
                Console.Error.WriteLine($"  {d.instanceCount} shapes drawn ({triangles} triangles) in {d.batches.Count(b => b.count > 0)} batches, " +
                    $"{d.staticPartCount} in {d.staticOpaque.Count + d.staticSeeThrough.Count} static meshes ({d.staticTriangleCount} triangles), {d.culledCount} culled, " +
                    $"{d.shadowTriangleCount} shadow triangles in {d.staticShadows.Count} draws");
            }
            if (frame == BenchPark.Phase)
            {
                ZoomOut(host.world);
            }
        });
        if (medians is not (double atDefault, double zoomedOut))
        {
            return 1;
        }
        Console.WriteLine($"default camera: {atDefault:F1} ms");
        Console.WriteLine($"zoomed out: {zoomedOut:F1} ms");
        // How many of the park's people are out of doors (walking, queuing or riding) at the end.
        VisitorSystem? visitors = host.world.FindObjectsOfType<VisitorSystem>().FirstOrDefault();
        Console.WriteLine($"visitors: {visitors?.sim.walking ?? 0}");
        FrameTimes.PrintFloor();
        return 0;
    }

    /// <summary>Backs the main camera along its view up to the top of the zoom band, as zooming out all the way does.</summary>
    private static void ZoomOut(World world)
    {
        if (world.mainCamera is { } cam)
        {
            cam.transform.position = CameraController.FullyZoomedOut(cam.transform.position, cam.transform.forward);
        }
    }
}

/// <summary>What the draw-speed harnesses on a seeded park share: its folder, its seeding and its two measured phases.</summary>
internal static class BenchPark
{
    public const int WarmupFrames = 60;
    public const int MeasuredFrames = 200;

    /// <summary>Frames in one phase: the warm-up, then the measured run.</summary>
    public const int Phase = WarmupFrames + MeasuredFrames;

    // The seeded mix averages about three cells a building; a square city of about four a
    // building is nearly full, so the park surrounds the camera rather than one corner of the ground.
    private const int CellsPerBuilding = 4;
    private const int CellsPerTile = 100;

    /// <summary>Runs in a throwaway data folder unless one was given: the seeded park must neither read nor overwrite the player's own.</summary>
    public static int InThrowawayFolder(Options options, Func<Options, int> run)
    {
        string? temp = null;
        if (options.dataDir == null)
        {
            temp = Directory.CreateTempSubdirectory("tilepark-bench-").FullName;
            options.dataDir = temp;
        }
        try
        {
            return run(options);
        }
        finally
        {
            if (temp != null)
            {
                Directory.Delete(temp, recursive: true);
            }
        }
    }

    // The benches' grass cities, by name; the scene is the name, a dash and its tiles a side.
    private static readonly string[] Kinds = ["bench-city", "bench-stereo", "bench-play"];
    private const int MostTiles = 400;

    /// <summary>
    /// Opens a square grass city just big enough for the buildings (named by its kind and its size,
    /// so a park seeded into a kept data folder can be opened again) and fills it with the game's own
    /// seeder; returns its tiles a side.
    /// </summary>
    public static int Seed(Host host, string kind, int buildings)
    {
        int side = Math.Max(2, (int)MathF.Ceiling(MathF.Sqrt(buildings * CellsPerBuilding / (float)CellsPerTile)));
        string scene = $"{kind}-{side}";
        CitySeeder.RegisterGrassCity(host.world, scene, side, side);
        Console.Error.WriteLine($"  seeded scene {scene} in {host.game.dataFolder}");
        host.game.LoadScene(scene);
        host.game.Step();
        host.game.SeedCity(buildings);
        // Lived in from the first frame, so the park's people are out while it is measured.
        CitySeeder.MoveIn(host.world);
        return side;
    }

    /// <summary>
    /// Registers the grass city a bench seeded when the scene asked for is one of theirs, so a park
    /// seeded into a kept data folder opens again as it was saved; false for any other name.
    /// </summary>
    public static bool RegisterSeeded(World world, string scene)
    {
        int dash = scene.LastIndexOf('-');
        if (dash < 0 || Array.IndexOf(Kinds, scene[..dash]) < 0 || world.scenes.Contains(scene)
            || !int.TryParse(scene.AsSpan(dash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int side)
            || side is < 2 or > MostTiles)
        {
            return false;
        }
        CitySeeder.RegisterGrassCity(world, scene, side, side);
        return true;
    }

    /// <summary>
    /// Two phases of frames; <paramref name="afterFrame"/> hears how many have been timed after
    /// each one, so it can switch the view when the first phase ends. The two measured medians, or
    /// null (said on the error stream) when the window closed early.
    /// </summary>
    public static (double first, double second)? TwoPhases(Host host, Options options, Action<int> afterFrame)
    {
        var times = new List<double>(2 * Phase);
        host.Loop(2 * Phase, options.screenshot, ms =>
        {
            times.Add(ms);
            afterFrame(times.Count);
        });
        if (times.Count < 2 * Phase)
        {
            Console.Error.WriteLine("The window closed before every frame was measured.");
            return null;
        }
        return (FrameTimes.Median(times, WarmupFrames, MeasuredFrames), FrameTimes.Median(times, Phase + WarmupFrames, MeasuredFrames));
    }
}

/// <summary>Reading a run of frame times, and the machine's floor to read them against.</summary>
internal static class FrameTimes
{
    private const int BareWarmup = 60;
    private const int BareFrameCount = 200;

    /// <summary>The median of count times starting at first.</summary>
    public static double Median(List<double> times, int first, int count)
    {
        double[] part = times.GetRange(first, count).ToArray();
        Array.Sort(part);
        return part[part.Length / 2];
    }

    /// <summary>The median and the 99th percentile of the times.</summary>
    public static (double median, double p99) MedianAndP99(IReadOnlyCollection<double> times)
    {
        double[] sorted = times.ToArray();
        Array.Sort(sorted);
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))]);
    }

    /// <summary>A line's worth: median with its frame rate, p99, and how many frames.</summary>
    public static string Figures(IReadOnlyCollection<double> times)
    {
        (double median, double p99) = MedianAndP99(times);
        return $"median {median:F2} ms ({1000.0 / median:F0} fps), p99 {p99:F2} ms over {times.Count} frames";
    }

    /// <summary>
    /// Frames that only clear the window and swap it: what the driver costs with nothing drawn, so
    /// a bench's figures can be read as a multiple of this machine's floor at the moment they were taken.
    /// </summary>
    public static List<double> BareFrames()
    {
        var times = new List<double>(BareFrameCount);
        var watch = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < BareFrameCount + BareWarmup; i++)
        {
            watch.Restart();
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 36, 255));
            Raylib_cs.Raylib.EndDrawing();
            if (i >= BareWarmup)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        return times;
    }

    /// <summary>Measures the floor and prints it as the bench's last line.</summary>
    public static void PrintFloor() => Console.WriteLine($"clear and swap: {Figures(BareFrames())}");
}
