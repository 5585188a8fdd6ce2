using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tilepark.Engine;
using Tilepark.Game;

namespace Tilepark.Bench;

/// <summary>One frame of a busy city: 120 buildings of every kind working, the HUD and the pool running.</summary>
[MemoryDiagnoser]
public class CityFrameBenchmark
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameState.ResetAll();
        _world = new World(new WorldOptions { seed = 1, clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)) });
        GameSetup.Register(_world);
        _world.LoadSceneNow("main");
        _world.Step(1f / 60f);
        _world.LoadSceneNow("scene1");
        _world.Step(1f / 60f);
        int[] kinds = { 0, 5, 21, 22, 23, 35, 36, 38, 40, 1 };
        int n = 0;
        for (int x = -4; x <= 4 && n < 120; x++)
        {
            for (int z = -14; z <= 14 && n < 120; z += 2)
            {
                int index = kinds[n % kinds.Length];
                GameObject obj = _world.Instantiate(BuildController.instant!.buildings[index]!, new Vector3(x + 0.5f, BuildController.onY, z + 0.5f), Quaternion.Identity);
                Building b = obj.GetComponent<Building>()!;
                b.index = index;
                b.isOpera = false;
                b.stat = BuildingState.OLD;
                b.SetBookTime();
                n++;
            }
        }
        // Warm up: the pool visits, joy is measured, markers show, the autosave has run.
        for (int i = 0; i < 1200; i++)
        {
            _world.Step(1f / 60f);
        }
    }

    [Benchmark(Description = "city frame, 120 buildings")]
    public void Step() => _world.Step(1f / 60f);
}
