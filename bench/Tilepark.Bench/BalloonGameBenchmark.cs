using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tilepark.Engine;
using Tilepark.Game.Balloons;
using Tilepark.Game.Headless;

namespace Tilepark.Bench;

/// <summary>
/// The balloon game's share of a frame: a city of 100 buildings with 200 live target balloons
/// over it and 50 bullets in flight, against the same city without them; the difference is
/// the targets', the bullets' and the spawner's work (physics contacts included). Bullets that
/// fly out of the park are put back at the gun, so the count stays at 50.
/// </summary>
[MemoryDiagnoser]
public class BalloonGameBenchmark
{
    private GameHost _host = null!;
    private readonly List<Transform> _bullets = new();
    private static readonly Vector3 Gun = new(0f, 16f, 0f);

    [Params(false, true)]
    public bool withTargets;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchCity.Open(6, 100);
        World world = _host.world;
        if (!withTargets)
        {
            return;
        }
        RandomSource random = new(3);
        GameObject?[] kinds = BalloonRide.TargetPaths.Select(world.resources.LoadTemplate).ToArray();
        for (int i = 0; i < 200; i++)
        {
            GameObject kind = kinds[i % kinds.Length]!;
            world.Instantiate(kind, new Vector3(random.Range(-28f, 28f), random.Range(3f, 13f), random.Range(-28f, 28f)), Quaternion.Identity);
        }
        GameObject bullet = world.resources.LoadTemplate(BalloonRide.BulletPath)!;
        for (int i = 0; i < 50; i++)
        {
            GameObject b = world.Instantiate(bullet, Gun, Quaternion.Identity);
            float a = i * MathF.PI * 2f / 50f;
            b.GetComponent<Rigidbody>()!.velocity = new Vector3(MathF.Cos(a), 0.05f, MathF.Sin(a)) * 10f;
            _bullets.Add(b.transform);
        }
        _host.Step(60);
    }

    [Benchmark(Description = "city frame with the balloon game")]
    public void Step()
    {
        _host.Step();
        foreach (Transform b in _bullets)
        {
            if (b.position.LengthSquared() > 30f * 30f)
            {
                b.position = Gun;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
