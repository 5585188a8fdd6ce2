using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// Turns its object at a steady rate about one of its own axes: a propeller, windmill sails, a
/// turning sign, a flag on a swivel. The angle is kept as a number and the rotation rebuilt from it,
/// so hours of turning never drift the object off its axis.
/// </summary>
public sealed class ConstantTurn : Component
{
    /// <summary>The axis in the object's own space, before it turns (need not be of unit length).</summary>
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 30f;

    private Quaternion _rest = Quaternion.Identity;
    private float _angle;

    /// <summary>Degrees turned so far, within one turn.</summary>
    public float angle => _angle;

    protected override void Start() => _rest = transform.localRotation;

    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * World.time.deltaTime) % 360f;
        Vector3 a = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        transform.localRotation = _rest * Quaternion.CreateFromAxisAngle(a, _angle * MathUtil.Deg2Rad);
    }
}
