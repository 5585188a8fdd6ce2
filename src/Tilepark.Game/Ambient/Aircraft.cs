using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Ambient;

/// <summary>
/// A small aircraft wandering over the park: it heads for a point drawn at random over the
/// island, turns toward it no faster than <see cref="turnRate"/>, banks into the turn, and draws a
/// new point when it comes near. Its propeller is a child with a <see cref="ConstantTurn"/>.
/// </summary>
public sealed class Aircraft : Component
{
    public float speed = 3f;
    public float altitude = 11f;
    /// <summary>Degrees of heading a second, at most.</summary>
    public float turnRate = 22f;
    /// <summary>Degrees of roll at the fastest turn.</summary>
    public float maxBank = 28f;
    /// <summary>The rectangle over which its points are drawn, centred on the origin.</summary>
    public float halfX = 25f, halfZ = 25f;
    public float arriveDistance = 4f;

    /// <summary>
    /// Its course comes from a random source of its own: scenery must never move the world's
    /// stream, or a seeded run would play differently with the aircraft than without it.
    /// </summary>
    public int seed = 7;

    private RandomSource? _random;

    private Vector2 _target;
    private float _heading;
    private float _bank;
    private float _bob;

    public Vector2 target => _target;
    public float heading => _heading;

    protected override void Start()
    {
        Vector3 p = transform.position;
        _random = new RandomSource(seed);
        _heading = _random.Range(0f, 360f);
        transform.position = new Vector3(p.X, altitude, p.Z);
        NextTarget();
    }

    private void NextTarget()
    {
        _random ??= new RandomSource(seed);
        _target = new Vector2(_random.Range(-halfX, halfX), _random.Range(-halfZ, halfZ));
    }

    protected override void Update()
    {
        float dt = World.time.deltaTime;
        Vector3 p = transform.position;
        var to = new Vector2(_target.X - p.X, _target.Y - p.Z);
        if (to.LengthSquared() < arriveDistance * arriveDistance)
        {
            NextTarget();
            to = new Vector2(_target.X - p.X, _target.Y - p.Z);
        }
        // Heading 0 is +z and a positive heading turns toward +x, as the scene's yaw does.
        float want = MathF.Atan2(to.X, to.Y) * MathUtil.Rad2Deg;
        float delta = Wrap(want - _heading);
        float limit = turnRate * dt;
        float turn = Math.Clamp(delta, -limit, limit);
        _heading = Wrap(_heading + turn);
        float rate = dt > 0f ? turn / dt : 0f;
        float wantBank = -maxBank * Math.Clamp(rate / MathF.Max(turnRate, 1e-3f), -1f, 1f);
        _bank += (wantBank - _bank) * Math.Clamp(dt * 2f, 0f, 1f);
        _bob += dt;

        float rad = _heading * MathUtil.Deg2Rad;
        p.X += MathF.Sin(rad) * speed * dt;
        p.Z += MathF.Cos(rad) * speed * dt;
        p.Y = altitude + 0.3f * MathF.Sin(_bob * 0.7f);
        transform.position = p;
        transform.rotation = MathUtil.Euler(0f, _heading, _bank);
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg > 180f)
        {
            deg -= 360f;
        }
        else if (deg < -180f)
        {
            deg += 360f;
        }
        return deg;
    }
}
