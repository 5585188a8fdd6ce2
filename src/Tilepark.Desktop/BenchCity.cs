using Tilepark.Engine;
using Tilepark.Game;
using Tilepark.Game.Hosting;

namespace Tilepark.Desktop;

/// <summary>
/// Draw-speed harness on a real park: a grass city filled with N buildings by the game's own seeder,
/// measured at the city's default camera and then zoomed fully out, where the most is on screen.
/// </summary>
internal static class BenchCity
{
    private const string Scene = "bench-city";
    // The seeded mix averages about three cells a building; a square city of about four a
    // building is nearly full, so the park surrounds the camera rather than one corner of the ground.
    private const int CellsPerBuilding = 4;
    private const int CellsPerTile = 100;
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 200;

    public static int Run(Options options, int buildings)
    {
        // A throwaway data folder: the seeded park must neither read nor overwrite the player's own.
        string? temp = null;
        if (options.dataDir == null)
        {
            temp = Directory.CreateTempSubdirectory("tilepark-bench-").FullName;
            options.dataDir = temp;
        }
        try
        {
            return Measure(options, buildings);
        }
        finally
        {
            if (temp != null)
            {
                Directory.Delete(temp, recursive: true);
            }
        }
    }

    private static int Measure(Options options, int buildings)
    {
        using Host host = Host.Open(options, benchmark: true);
        int side = Math.Max(2, (int)MathF.Ceiling(MathF.Sqrt(buildings * CellsPerBuilding / (float)CellsPerTile)));
        CitySeeder.RegisterGrassCity(host.world, Scene, side, side);
        host.game.LoadScene(Scene);
        host.game.Step();
        host.game.SeedCity(buildings);

        const int phase = WarmupFrames + MeasuredFrames;
        var times = new List<double>(2 * phase);
        host.Loop(2 * phase, options.screenshot, ms =>
        {
            times.Add(ms);
            if (times.Count == phase - 1 || times.Count == 2 * phase - 1)
            {
                DrawList d = host.renderer.drawList;
                int triangles = d.batches.Sum(b => b.count * ShapeMeshes.Build(b.shape).triangleCount);
                Console.Error.WriteLine($"  {d.instanceCount} shapes drawn ({triangles} triangles) in {d.batches.Count(b => b.count > 0)} batches, " +
                    $"{d.staticPartCount} in {d.staticOpaque.Count + d.staticSeeThrough.Count} static meshes ({d.staticTriangleCount} triangles), {d.culledCount} culled");
            }
            if (times.Count == phase)
            {
                ZoomOut(host.world);
            }
        });
        if (times.Count < 2 * phase)
        {
            Console.Error.WriteLine("The window closed before every frame was measured.");
            return 1;
        }
        Console.WriteLine($"default camera: {FrameTimes.Median(times, WarmupFrames, MeasuredFrames):F1} ms");
        Console.WriteLine($"zoomed out: {FrameTimes.Median(times, phase + WarmupFrames, MeasuredFrames):F1} ms");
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

/// <summary>Reading a run of frame times.</summary>
internal static class FrameTimes
{
    /// <summary>The median of count times starting at first.</summary>
    public static double Median(List<double> times, int first, int count)
    {
        double[] part = times.GetRange(first, count).ToArray();
        Array.Sort(part);
        return part[part.Length / 2];
    }
}
