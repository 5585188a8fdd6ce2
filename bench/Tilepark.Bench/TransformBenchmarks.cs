using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tilepark.Engine;

namespace Tilepark.Bench;

/// <summary>
/// Pose sets on the root of a moving model, the way a ride animates: several sets a frame on a
/// parent whose parts are read only once afterwards (by the draw list).
/// </summary>
[MemoryDiagnoser]
public class TransformPoseBenchmark
{
    private World _world = null!;
    private Transform _root = null!;
    private readonly List<Transform> _leaves = new();
    private float _angle;

    /// <summary>Parts under the root: a fan of leaves each on a short arm, like a ride's cars and seats.</summary>
    [Params(50, 500)]
    public int parts;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { seed = 1 });
        _root = _world.CreateObject("ride").transform;
        for (int i = 0; i < parts; i++)
        {
            Transform arm = _world.CreateObject("arm").transform;
            arm.SetParent(_root, false);
            arm.localPosition = new Vector3(i, 0, 0);
            Transform seat = _world.CreateObject("seat").transform;
            seat.SetParent(arm, false);
            seat.localPosition = new Vector3(0, 1, 0);
            _leaves.Add(seat);
        }
    }

    [Benchmark(Description = "four pose sets on a model's root, then its parts read")]
    public float SetFourTimesThenRead()
    {
        _angle += 1f;
        _root.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle);
        _root.localPosition = new Vector3(0, _angle * 0.001f, 0);
        _root.localScale = Vector3.One;
        _root.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * 0.5f);
        float sum = 0;
        foreach (Transform t in _leaves)
        {
            sum += t.position.X;
        }
        return sum;
    }
}
