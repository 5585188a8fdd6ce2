using System.Numerics;

namespace Tilepark.Engine;

/// <summary>Base of the shapes that ray casts, overlaps and contacts see.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts but never blocks bodies.</summary>
    public bool isTrigger;

    /// <summary>The rigid body on this object or a parent, if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}

/// <summary>A contact between a body and a solid collider.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 point { get; }
    public Vector3 normal { get; }
    public Vector3 relativeVelocity { get; }
}
