/*
 * Two BenchmarkDotNet classes measure separate costs on worlds they fill themselves: stepping a
 * frame, and building a draw list. In each, the global setup creates the world and runs the
 * measured call beforehand, so first-time work stays out of the figures. The measured method then
 * repeats that call on the same world, which stays alive between invocations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tilepark.Engine;

namespace Tilepark.Bench;

/// <summary>The cost of one frame of a world full of idle components.</summary>
[MemoryDiagnoser]
public class FrameStepBenchmark
{
    private World _world = null!;

    private sealed class Idle : Component
    {
    }

    /// <summary>A component that does nearly nothing each frame, like most game objects most of the time.</summary>
    private sealed class Ticking : Component
    {
        public float elapsed;

        protected internal override void Update() => elapsed += World.time.deltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { seed = 1, clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)) });
        for (int i = 0; i < 10_000; i++)
        {
            GameObject obj = _world.CreateObject("idle");
            // Even indices get Idle and odd ones Ticking, so 5,000 of the 10,000 components have
            // an Update override here.
            if (i % 2 == 0)
            {
                obj.AddComponent<Idle>();
            }
            else
            {
                obj.AddComponent<Ticking>();
            }
        }
        for (int i = 0; i < 5; i++)
        {
            _world.Step(1f / 60f);
        }
    }

    [Benchmark(Description = "frame step, 10,000 components")]
    public void Step() => _world.Step(1f / 60f);
}

/// <summary>Gathering what to draw, without any GPU calls.</summary>
[MemoryDiagnoser]
public class DrawListBenchmark
{
    private World _world = null!;
    private readonly DrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { seed = 1 });
        Color[] palette = { Color.red, Color.green, Color.blue, Color.yellow, Color.gray, Color.white };
        PrimitiveShape[] shapes = Enum.GetValues<PrimitiveShape>();
        for (int i = 0; i < 5_000; i++)
        {
            GameObject obj = _world.CreateObject("p");
            // Integer division lays rows of 70 along x: object 75 lands at x 5, z 1, and the last
            // row, z 71, holds only 30.
            obj.transform.position = new Vector3(i % 70, 0, i / 70);
            obj.transform.rotation = MathUtil.Euler(0, i * 7 % 360, 0);
            var r = obj.AddComponent<MeshRenderer>();
            r.shape = shapes[i % shapes.Length];
            r.color = palette[i % palette.Length];
        }
        _list.Build(_world);
    }

    [Benchmark(Description = "draw-list build, 5,000 primitives")]
    public int Build()
    {
        _list.Build(_world);
        // Returning the count hands BenchmarkDotNet a result to consume, which keeps the build
        // from being optimised away.
        return _list.instanceCount;
    }
}
