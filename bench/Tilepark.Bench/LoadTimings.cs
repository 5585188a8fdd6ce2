using System.Diagnostics;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;

namespace Tilepark.Bench;

/// <summary>
/// A quick Stopwatch pass over a city's load and leave at a few sizes, for comparing two builds
/// side by side in one run (BenchmarkDotNet's jobs take minutes at 20,000 buildings). Medians of
/// a few rounds: <c>recreate</c> is the city's first frame with the scene already built,
/// <c>leave</c> the city torn down into an empty scene, <c>reopen</c> the whole trip from city to city.
/// </summary>
internal static class LoadTimings
{
    private const string Empty = "bench-empty";

    public static void Run(string[] args)
    {
        int[] sizes = args.Length > 0 ? args[0].Split(',').Select(int.Parse).ToArray() : [1_000, 5_000, 20_000];
        int rounds = args.Length > 1 ? int.Parse(args[1]) : 5;
        foreach (int n in sizes)
        {
            using GameHost host = BenchCity.Open(BenchCity.TilesFor(n), n, warmUpFrames: 30);
            host.world.scenes.Register(Empty, static _ => { });
            MycityController.instant!.SaveAll();
            var recreate = new List<double>();
            var leave = new List<double>();
            var reopen = new List<double>();
            host.LoadScene(BenchCity.Scene);
            host.Step();
            int count = CityRegistry.Of(host.world).buildings.Count;
            for (int r = 0; r < rounds; r++)
            {
                leave.Add(Time(() => host.world.LoadSceneNow(Empty)));
                host.LoadScene(BenchCity.Scene);
                recreate.Add(Time(host.Step));
                reopen.Add(Time(() =>
                {
                    host.LoadScene(BenchCity.Scene);
                    host.Step();
                }));
            }
            Console.WriteLine($"{n,6} buildings ({count} back, {BenchCity.TilesFor(n)}^2 tiles): recreate {Median(recreate),8:F1} ms  leave {Median(leave),8:F1} ms  reopen {Median(reopen),8:F1} ms");
        }
    }

    private static double Time(Action a)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long t0 = Stopwatch.GetTimestamp();
        a();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }
}
