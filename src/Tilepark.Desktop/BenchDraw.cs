/*
 * Measures how fast many separately moving cubes draw. Run registers a scene whose builder is
 * Build, loads it, and collects one time per frame from host.Loop, then drops the warm-up frames
 * and prints the figures with the draw list's batch and static mesh counts. Build lays the cubes
 * out in a square grid under a camera scaled to fit, and each cube's Spin turns it every frame.
 */
using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Desktop;

/// <summary>
/// Draw-speed harness: N cubes in a few colours, slowly turning, drawn for 300 measured frames;
/// prints the median frame time.
/// </summary>
internal static class BenchDraw
{
    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 300;

    public static int Run(Options options, int cubes)
    {
        using Host host = Host.Open(options, benchmark: true);
        World world = host.world;
        world.scenes.Register("bench-draw", w => Build(w, cubes));
        world.LoadSceneNow("bench-draw");

        var times = new List<double>(WarmupFrames + MeasuredFrames);
        host.Loop(WarmupFrames + MeasuredFrames, options.screenshot, ms => times.Add(ms));
        // A window closed early still gives a result if at least one frame followed the warm-up;
        // the figures then rest on fewer frames.
        if (times.Count <= WarmupFrames)
        {
            Console.Error.WriteLine("The window closed before any frame was measured.");
            return 1;
        }
        List<double> measured = times.GetRange(WarmupFrames, times.Count - WarmupFrames);
        DrawList d = host.renderer.drawList;
        Console.WriteLine($"bench-draw: {cubes} cubes, {FrameTimes.Figures(measured)}, batches {d.batches.Count(b => b.count > 0)}, " +
                          $"static meshes {d.staticOpaque.Count} ({d.staticTriangleCount} triangles)");
        FrameTimes.PrintFloor();
        return 0;
    }

    private static void Build(World world, int cubes)
    {
        GameObject camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.farClipPlane = 2000f;
        // The smallest square grid that holds them all: 1000 cubes give a side of 32, with the
        // last row part empty.
        int side = (int)MathF.Ceiling(MathF.Sqrt(cubes));
        // The grid is 1.5 units a cell, so side * 0.75 is about its middle. Height and distance
        // grow with the side, which keeps the framing alike for any count.
        camObj.transform.position = new Vector3(side * 0.75f, side * 0.9f, -side * 0.35f);
        camObj.transform.LookAt(new Vector3(side * 0.75f, 0, side * 0.75f));

        Color[] palette =
        {
            Color.FromHex("#E76F51"), Color.FromHex("#F4A261"), Color.FromHex("#E9C46A"), Color.FromHex("#2A9D8F"),
            Color.FromHex("#264653"), Color.FromHex("#8AB17D"), Color.FromHex("#B5838D"), Color.FromHex("#6D6875"),
        };
        for (int i = 0; i < cubes; i++)
        {
            GameObject cube = world.CreateObject("cube");
            // Whole-number remainder and division give column and row before the spacing applies:
            // with a side of 32, cube 33 is at column 1, row 1, so x and z are both 1.5.
            cube.transform.position = new Vector3(i % side * 1.5f, 0.5f, i / side * 1.5f);
            var r = cube.AddComponent<MeshRenderer>();
            r.color = palette[i % palette.Length];
            // Seven speeds from 20 to 80 against eight colours, so a pairing of the two comes back
            // only after 56 cubes.
            cube.AddComponent<Spin>().speed = 20f + i % 7 * 10f;
        }
    }

    private sealed class Spin : Component
    {
        public float speed;

        protected override void Update() => transform.Rotate(0f, speed * World.time.deltaTime, 0f);
    }
}
