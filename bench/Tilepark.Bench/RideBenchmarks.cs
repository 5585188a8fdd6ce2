using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Rides;
using Tilepark.Game.Scenes;

namespace Tilepark.Bench;

/// <summary>
/// One frame of a world holding 200 rides and nothing else, every ride template in turn: what the
/// ride animators, the clip players of the flume and the wild mouse, and the lamps cost a frame.
/// With <see cref="business"/> off the rides' business components are switched off, so the frame
/// is the animators' work alone.
/// </summary>
[MemoryDiagnoser]
public class RidesFrameBenchmark
{
    public const int Rides = 200;

    private World _world = null!;

    [Params(false, true)]
    public bool business;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { seed = 4 });
        GameSetup.Register(_world);
        BuildController.ReadCatalogue(_world, TemplatePaths.Catalogue);
        GameObject[] rides = BuildController.static_buildings!
            .Where(t => t?.GetComponentInChildren<RideAnimator>(includeInactive: true) != null)
            .Select(t => t!).ToArray();
        for (int i = 0; i < Rides; i++)
        {
            GameObject ride = _world.Instantiate(rides[i % rides.Length], new Vector3(i % 20 * 4f, 0f, i / 20 * 4f), Quaternion.Identity);
            ride.GetComponent<Building>()!.enabled = business;
        }
        // Past every first frame and every vehicle's start clip, into the steady state.
        for (int i = 0; i < 60 * 40; i++)
        {
            _world.Step(1f / 60f);
        }
    }

    [Benchmark(Description = "a frame of 200 animated rides")]
    public long Frame()
    {
        _world.Step(1f / 60f);
        return _world.time.frameCount;
    }
}
