using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tilepark.Engine;

internal enum ShapeKind : byte
{
    Box,
    Sphere,
}

/// <summary>
/// The physics world's copy of one collider: its world-space shape, its bounds and where the
/// grid keeps it. Queries read only this, so they never touch transforms.
/// </summary>
internal sealed class ColliderProxy
{
    public ColliderProxy(Collider collider, int id)
    {
        this.collider = collider;
        this.id = id;
        owner = collider.gameObject;
    }

    public readonly Collider collider;
    public int id { get; private set; }
    public readonly GameObject owner;

    /// <summary>Next proxy of the same object; the world keeps one chain per object.</summary>
    public ColliderProxy? nextOnObject;

    /// <summary>False once removed; a stale reference then reads as "not indexed".</summary>
    public bool live = true;

    public Rigidbody? body;
    public int layerBit;

    public ShapeKind kind;
    public Vector3 center;
    public Vector3 axisX;
    public Vector3 axisY;
    public Vector3 axisZ;
    public Vector3 halfExtents;

    /// <summary>The box axes are the world axes, so the frame changes can be skipped.</summary>
    public bool axisAligned;
    public float radius;
    public Vector3 boundsMin;
    public Vector3 boundsMax;

    // Grid placement: an inclusive cell range, or the overflow list.
    public bool inGrid;
    public bool inOverflow;
    public int cellX0;
    public int cellZ0;
    public int cellX1;
    public int cellZ1;
    public int overflowIndex;

    /// <summary>The last query that looked at this proxy; lets a query test each one once.</summary>
    public int stamp;

    /// <summary>
    /// Takes a removed proxy back into use for its collider under a new id, so a collider that is
    /// switched off and on again (a coin shown and hidden) costs no new proxy.
    /// </summary>
    public void Revive(int newId)
    {
        id = newId;
        live = true;
        nextOnObject = null;
        inGrid = false;
        inOverflow = false;
        stamp = 0;
    }

    public void ComputeBounds()
    {
        if (kind == ShapeKind.Sphere)
        {
            var r = new Vector3(radius);
            boundsMin = center - r;
            boundsMax = center + r;
            return;
        }
        Vector3 e = Vector3.Abs(axisX) * halfExtents.X + Vector3.Abs(axisY) * halfExtents.Y + Vector3.Abs(axisZ) * halfExtents.Z;
        boundsMin = center - e;
        boundsMax = center + e;
    }

    /// <summary>A point in the box's own frame, relative to its centre.</summary>
    private Vector3 ToLocal(Vector3 worldPoint) => ToLocalDirection(worldPoint - center);

    private Vector3 ToLocalDirection(Vector3 dir) =>
        axisAligned ? dir : new(Vector3.Dot(dir, axisX), Vector3.Dot(dir, axisY), Vector3.Dot(dir, axisZ));

    /// <summary>
    /// Where a ray with a unit direction first enters the shape, within maxDistance. A ray
    /// starting strictly inside misses; one starting on the surface and heading in hits at 0.
    /// </summary>
    public bool IntersectRay(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        return kind == ShapeKind.Sphere
            ? IntersectRaySphere(origin, dir, maxDistance, out distance, out normal)
            : IntersectRayBox(origin, dir, maxDistance, out distance, out normal);
    }

    private bool IntersectRayBox(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 o = ToLocal(origin);
        Vector3 d = ToLocalDirection(dir);
        var slab = new Slab(maxDistance);
        if (!slab.Clip(o.X, d.X, halfExtents.X, 0) || !slab.Clip(o.Y, d.Y, halfExtents.Y, 1) || !slab.Clip(o.Z, d.Z, halfExtents.Z, 2))
        {
            return false;
        }
        // tEnter < 0 means the origin is inside the box (or the box lies behind it).
        if (slab.axis < 0 || slab.tEnter < 0f)
        {
            return false;
        }
        distance = slab.tEnter;
        normal = Axis(slab.axis) * slab.sign;
        return true;
    }

    /// <summary>The running entry and exit of a ray through a box's three pairs of faces.</summary>
    private struct Slab
    {
        public float tEnter;
        public float tExit;
        public int axis;
        public float sign;

        public Slab(float maxDistance)
        {
            tEnter = float.NegativeInfinity;
            tExit = maxDistance;
            axis = -1;
            sign = 0f;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Clip(float o, float d, float h, int faceAxis)
        {
            if (MathF.Abs(d) < 1e-12f)
            {
                return o >= -h && o <= h;
            }
            float inv = 1f / d;
            float tNear = (-h - o) * inv;
            float tFar = (h - o) * inv;
            if (tNear > tFar)
            {
                (tNear, tFar) = (tFar, tNear);
            }
            if (tNear > tEnter)
            {
                tEnter = tNear;
                axis = faceAxis;
                sign = d > 0f ? -1f : 1f;
            }
            if (tFar < tExit)
            {
                tExit = tFar;
            }
            return tEnter <= tExit;
        }
    }

    private bool IntersectRaySphere(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 m = origin - center;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c < 0f)
        {
            return false;
        }
        float b = Vector3.Dot(m, dir);
        if (b > 0f)
        {
            return false;
        }
        float disc = b * b - c;
        if (disc < 0f)
        {
            return false;
        }
        float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxDistance)
        {
            return false;
        }
        distance = t;
        Vector3 n = origin + dir * t - center;
        normal = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    /// <summary>The point of the shape nearest to p (p itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        if (kind == ShapeKind.Sphere)
        {
            Vector3 d = p - center;
            float len2 = d.LengthSquared();
            return len2 <= radius * radius ? p : center + d / MathF.Sqrt(len2) * radius;
        }
        Vector3 l = Vector3.Clamp(ToLocal(p), -halfExtents, halfExtents);
        return axisAligned ? center + l : center + axisX * l.X + axisY * l.Y + axisZ * l.Z;
    }

    /// <summary>Touching counts as overlapping.</summary>
    public bool OverlapsSphere(Vector3 sphereCenter, float sphereRadius)
    {
        Vector3 d = ClosestPoint(sphereCenter) - sphereCenter;
        return d.LengthSquared() <= sphereRadius * sphereRadius;
    }

    public bool BoundsOverlap(ColliderProxy other) =>
        boundsMin.X <= other.boundsMax.X && boundsMax.X >= other.boundsMin.X
        && boundsMin.Y <= other.boundsMax.Y && boundsMax.Y >= other.boundsMin.Y
        && boundsMin.Z <= other.boundsMax.Z && boundsMax.Z >= other.boundsMin.Z;

    /// <summary>Whether the two shapes touch or overlap.</summary>
    public bool Overlaps(ColliderProxy other)
    {
        if (kind == ShapeKind.Sphere)
        {
            return other.OverlapsSphere(center, radius);
        }
        if (other.kind == ShapeKind.Sphere)
        {
            return OverlapsSphere(other.center, other.radius);
        }
        return BoxesOverlap(this, other);
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes, then edge-pair axes).</summary>
    private static bool BoxesOverlap(ColliderProxy a, ColliderProxy b)
    {
        // Near-parallel edges make the cross-product axes vanish; the small slack keeps them from
        // reporting a separation that is only rounding.
        const float Slack = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Vector3 ea = a.halfExtents;
        Vector3 eb = b.halfExtents;
        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = a.Axis(i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, b.Axis(j));
                r[i * 3 + j] = v;
                ar[i * 3 + j] = MathF.Abs(v) + Slack;
            }
        }
        Vector3 t = a.ToLocalDirection(b.center - a.center);

        for (int i = 0; i < 3; i++)
        {
            float ra = ea[i];
            float rb = eb.X * ar[i * 3] + eb.Y * ar[i * 3 + 1] + eb.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb)
            {
                return false;
            }
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * ar[j] + ea.Y * ar[3 + j] + ea.Z * ar[6 + j];
            float rb = eb[j];
            float tj = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            if (MathF.Abs(tj) > ra + rb)
            {
                return false;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                // Axis a_i x b_j.
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private Vector3 Axis(int i) => i switch
    {
        0 => axisX,
        1 => axisY,
        _ => axisZ,
    };

    /// <summary>
    /// A unit normal pointing from this shape toward p. When p lies inside, the face nearest
    /// to p is used, so a point on a flat box's plane gets the box's up axis.
    /// </summary>
    public Vector3 NormalToward(Vector3 p)
    {
        Vector3 away = p - ClosestPoint(p);
        if (away.LengthSquared() > 1e-12f)
        {
            return Vector3.Normalize(away);
        }
        if (kind == ShapeKind.Sphere)
        {
            Vector3 c = p - center;
            return c.LengthSquared() > 1e-12f ? Vector3.Normalize(c) : Vector3.UnitY;
        }
        Vector3 l = ToLocal(p);
        int best = 1;
        float bestDepth = halfExtents.Y - MathF.Abs(l.Y);
        for (int i = 0; i < 3; i += 2)
        {
            float depth = halfExtents[i] - MathF.Abs(l[i]);
            if (depth < bestDepth)
            {
                bestDepth = depth;
                best = i;
            }
        }
        return Axis(best) * (l[best] >= 0f ? 1f : -1f);
    }
}
