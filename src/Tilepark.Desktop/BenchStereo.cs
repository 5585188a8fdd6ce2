using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Desktop;

/// <summary>
/// Draw-speed harness of the split screen: a park of N buildings seen from inside it at a
/// rider's height, first through one full-window camera, then through the stereo pair (two
/// half-window cameras an eye distance apart, each culled for its own view). Prints both
/// medians and their ratio.
/// </summary>
internal static class BenchStereo
{
    private const string Scene = "bench-stereo";

    public static int Run(Options options, int buildings)
    {
        using Host host = Host.Open(options, benchmark: true);
        World world = host.world;
        int side = BenchPark.Seed(host, Scene, buildings);

        // The rider's place: over the park's first corner, looking across it a little downward.
        float half = side * 5f;
        var at = new Vector3(-half + 2f, 3f, -half + 2f);
        Quaternion look = MathUtil.LookRotation(new Vector3(half, -3f, half) - at, Vector3.UnitY);
        world.mainCamera!.gameObject.SetActive(false);
        GameObject single = Eye(world, "Single", at, look, Rect.unit);
        GameObject left = Eye(world, "Left", at + Vector3.Transform(new Vector3(-ViewRigs.HalfEyeDistance, 0f, 0f), look), look, new Rect(0f, 0f, 0.5f, 1f));
        GameObject right = Eye(world, "Right", at + Vector3.Transform(new Vector3(ViewRigs.HalfEyeDistance, 0f, 0f), look), look, new Rect(0.5f, 0f, 0.5f, 1f));
        left.SetActive(false);
        right.SetActive(false);

        (double, double)? medians = BenchPark.TwoPhases(host, options, frame =>
        {
            if (frame == BenchPark.Phase)
            {
                single.SetActive(false);
                left.SetActive(true);
                right.SetActive(true);
            }
        });
        if (medians is not (double one, double two))
        {
            return 1;
        }
        Console.WriteLine($"single view: {one:F1} ms");
        Console.WriteLine($"split screen: {two:F1} ms ({two / one:F2}x)");
        FrameTimes.PrintFloor();
        return 0;
    }

    private static GameObject Eye(World world, string name, Vector3 at, Quaternion look, Rect rect)
    {
        GameObject obj = world.CreateObject(name);
        obj.transform.SetPositionAndRotation(at, look);
        Camera cam = obj.AddComponent<Camera>();
        cam.rect = rect;
        cam.fieldOfView = ViewRigs.FieldOfView;
        cam.nearClipPlane = ViewRigs.NearClip;
        cam.backgroundColor = Palette.Sky;
        return obj;
    }
}
