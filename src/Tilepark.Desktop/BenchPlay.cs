using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;
using Tilepark.Game.Visitors;

namespace Tilepark.Desktop;

/// <summary>
/// Real play on a big park: the city bench's seeded park, lived in, with its roads and cars, moving
/// rides, clouds and visitors all left running, timed at the city's default camera after a warm-up
/// long enough for the visitors to come out. Prints the median and the 99th-percentile frame (a
/// player feels the slow frames too), the visitors out of doors, and the clear-and-swap floor.
/// </summary>
internal static class BenchPlay
{
    private const string Scene = "bench-play";
    private const int WarmupFrames = 180;
    private const int MeasuredFrames = 400;

    public static int Run(Options options, int buildings)
    {
        using Host host = Host.Open(options, benchmark: true);
        BenchPark.Seed(host, Scene, buildings);
        StartCars(host.world);
        var times = new List<double>(WarmupFrames + MeasuredFrames);
        host.Loop(WarmupFrames + MeasuredFrames, options.screenshot, ms => times.Add(ms));
        if (times.Count < WarmupFrames + MeasuredFrames)
        {
            Console.Error.WriteLine("The window closed before every frame was measured.");
            return 1;
        }
        VisitorSystem? visitors = host.world.FindObjectsOfType<VisitorSystem>().FirstOrDefault();
        Console.WriteLine($"bench-play: {buildings} buildings, default camera: {FrameTimes.Figures(times.GetRange(WarmupFrames, MeasuredFrames))}");
        Console.WriteLine($"visitors: {visitors?.sim.walking ?? 0} out of doors, {visitors?.sim.count ?? 0} in all; " +
                          $"cars: {CityRegistry.Of(host.world).CountCarsTagged()} driving");
        FrameTimes.PrintFloor();
        return 0;
    }

    /// <summary>
    /// The traffic a lived-in park has: the city's own spawn rule, which lets one car out every ten
    /// seconds, run until it lets out no more, so the cars drive from the first measured frame.
    /// </summary>
    private static void StartCars(World world)
    {
        foreach (CarController cars in world.FindObjectsOfType<CarController>())
        {
            for (int tries = 0; tries < 1000 && cars.IsCreateCar(); tries++)
            {
                cars.CreateCar();
            }
        }
    }
}
