using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// Base of the shapes that ray casts, overlaps and contacts see. Shapes are given in the
/// object's local space, so the object's world position, rotation and scale apply. Only a
/// collider that is enabled on an active object takes part.
/// </summary>
public abstract class Collider : Component
{
    // The physics world's record of this collider. Template copies carry the original's
    // reference along, so the physics world only trusts it when it points back here.
    internal ColliderProxy? proxy;

    /// <summary>The proxy this collider had before it was last taken out of the world, kept for reuse.</summary>
    internal ColliderProxy? spareProxy;

    /// <summary>A trigger reports contacts but never blocks bodies. Queries still see it.</summary>
    public bool isTrigger;

    /// <summary>The rigid body on this object or a parent, if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    internal abstract ShapeKind shapeKind { get; }

    /// <summary>Fills the proxy's world-space shape from the transform and the local shape.</summary>
    internal abstract void WriteWorldShape(ColliderProxy p);

    /// <summary>A shape value changed after the collider was indexed; the index catches up lazily.</summary>
    private protected void ShapeChanged() => gameObject?.world?.Physics.OnObjectChanged(gameObject);
}

/// <summary>The oriented box both box kinds share: a centre and edge lengths in local space.</summary>
public abstract class BoxShapedCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>The box's centre in local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Edge lengths in local space, before the object's scale.</summary>
    public Vector3 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override ShapeKind shapeKind => ShapeKind.Box;

    internal override void WriteWorldShape(ColliderProxy p)
    {
        Transform t = transform;
        Quaternion rot = t.rotation;
        Vector3 scale = t.lossyScale;
        p.center = t.TransformPoint(_center);
        p.axisX = Vector3.Transform(Vector3.UnitX, rot);
        p.axisY = Vector3.Transform(Vector3.UnitY, rot);
        p.axisZ = Vector3.Transform(Vector3.UnitZ, rot);
        p.halfExtents = Vector3.Abs(_size * scale) * 0.5f;
        p.axisAligned = p.axisX == Vector3.UnitX && p.axisY == Vector3.UnitY && p.axisZ == Vector3.UnitZ;
        p.radius = 0f;
    }
}

/// <summary>An oriented box. A zero size on an axis makes a flat box, e.g. size (1, 0, 1) is a cell footprint.</summary>
public sealed class BoxCollider : BoxShapedCollider
{
}

/// <summary>
/// Stands in for a mesh's shape: an oriented box. Queries treat it exactly like a box; it is
/// its own kind so that code looking for a <see cref="BoxCollider"/> does not find it.
/// </summary>
public sealed class MeshCollider : BoxShapedCollider
{
}

/// <summary>A sphere; its radius grows with the largest of the object's scale axes.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Radius in local units, before the object's scale.</summary>
    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override ShapeKind shapeKind => ShapeKind.Sphere;

    internal override void WriteWorldShape(ColliderProxy p)
    {
        Transform t = transform;
        Vector3 s = Vector3.Abs(t.lossyScale);
        p.center = t.TransformPoint(_center);
        p.axisX = Vector3.UnitX;
        p.axisY = Vector3.UnitY;
        p.axisZ = Vector3.UnitZ;
        p.axisAligned = true;
        p.radius = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        p.halfExtents = new Vector3(p.radius);
    }
}

/// <summary>A contact between a body and a solid collider, as one side of it sees it.</summary>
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

    /// <summary>A world point where the two shapes touch (approximate).</summary>
    public Vector3 point { get; }

    /// <summary>Unit vector pointing from the other collider toward this side.</summary>
    public Vector3 normal { get; }

    /// <summary>This side's body velocity minus the other's, as it was when they met.</summary>
    public Vector3 relativeVelocity { get; }
}

/// <summary>What a ray cast found.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider collider { get; }

    /// <summary>The world point where the ray meets the collider's surface.</summary>
    public Vector3 point { get; }

    /// <summary>The surface's outward unit normal at the point.</summary>
    public Vector3 normal { get; }

    /// <summary>Distance from the ray's origin to the point.</summary>
    public float distance { get; }

    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
}
