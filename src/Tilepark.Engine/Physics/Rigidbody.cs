using System.Numerics;

namespace Tilepark.Engine;

/// <summary>A simple moving body: velocity, optional gravity, sleep.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity;
    public bool useGravity;
    public bool isKinematic;
}
