using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Tests.Kernel;

/// <summary>One drawn shape where it is now: its kind and its space (the unit shape's) to and from the world.</summary>
public readonly record struct ProbeShape(PrimitiveShape kind, Matrix4x4 toWorld, Matrix4x4 toLocal);

/// <summary>
/// What an inside view's lens sees of the object it rides in: the shapes its near plane cuts and
/// how far rays through the view run before they meet one. Shapes are met as they are drawn
/// (boxes, spheres and cylinders exactly; a cone as the box round it, for rays).
/// </summary>
public sealed class ViewProbe(float fieldOfView, float near, float aspect)
{
    private readonly float _tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);

    /// <summary>Each drawn shape under an object where it is now: single renderers, and the shapes merged on an object.</summary>
    public static List<ProbeShape> Shapes(GameObject root)
    {
        var shapes = new List<ProbeShape>();
        void Add(PrimitiveShape kind, Matrix4x4 toWorld)
        {
            if (kind != PrimitiveShape.Plane && Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal))
            {
                shapes.Add(new ProbeShape(kind, toWorld, toLocal));
            }
        }
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
        {
            Add(r.shape, r.transform.localToWorldMatrix);
        }
        foreach (MeshGroup g in root.GetComponentsInChildren<MeshGroup>())
        {
            foreach (MeshPart p in g.parts)
            {
                Add(p.shape, p.local * g.transform.localToWorldMatrix);
            }
        }
        return shapes;
    }

    /// <summary>Is a point of the shape's own space inside it?</summary>
    private static bool Inside(PrimitiveShape kind, Vector3 p) => kind switch
    {
        PrimitiveShape.Cube => MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 0.5f && MathF.Abs(p.Z) <= 0.5f,
        PrimitiveShape.Sphere => p.LengthSquared() <= 0.25f,
        PrimitiveShape.Cylinder => MathF.Abs(p.Y) <= 0.5f && p.X * p.X + p.Z * p.Z <= 0.25f,
        PrimitiveShape.Cone => MathF.Abs(p.Y) <= 0.5f && p.X * p.X + p.Z * p.Z <= Sq(0.5f * (0.5f - p.Y)),
        _ => false,
    };

    private static float Sq(float x) => x * x;

    /// <summary>
    /// Does the shape reach into the near plane's rectangle, or hold the eye? A grid of points over
    /// the rectangle, finer than the thinnest rope anywhere, stands for the whole of it.
    /// </summary>
    public bool CutsNearPlane(ProbeShape s, Matrix4x4 eye)
    {
        float h = near * _tan, w = h * aspect;
        if (Inside(s.kind, Vector3.Transform(eye.Translation, s.toLocal)))
        {
            return true;
        }
        const int n = 16;
        for (int i = 0; i <= n; i++)
        {
            for (int j = 0; j <= n; j++)
            {
                var local = new Vector3((i * 2f / n - 1f) * w, (j * 2f / n - 1f) * h, near);
                if (Inside(s.kind, Vector3.Transform(Vector3.Transform(local, eye), s.toLocal)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The ray from the near plane through a point of the view (0..1 across and up).</summary>
    public (Vector3 origin, Vector3 direction) ViewRay(Matrix4x4 eye, float u, float v)
    {
        var local = new Vector3((u * 2f - 1f) * _tan * aspect, (v * 2f - 1f) * _tan, 1f);
        Vector3 o = Vector3.Transform(local * near, eye);
        Vector3 d = Vector3.Normalize(Vector3.TransformNormal(local, eye));
        return (o, d);
    }

    /// <summary>How far the ray through a point of the view runs before it meets one of the shapes.</summary>
    public float Clearance(List<ProbeShape> shapes, Matrix4x4 eye, float u, float v)
    {
        (Vector3 o, Vector3 d) = ViewRay(eye, u, v);
        float nearest = float.PositiveInfinity;
        foreach (ProbeShape s in shapes)
        {
            nearest = MathF.Min(nearest, Hit(s, o, d));
        }
        return nearest;
    }

    /// <summary>The least clearance of a 5x5 grid of rays over the middle fifth of the view.</summary>
    public float MiddleClearance(List<ProbeShape> shapes, Matrix4x4 eye)
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                nearest = MathF.Min(nearest, Clearance(shapes, eye, 0.4f + i * 0.05f, 0.4f + j * 0.05f));
            }
        }
        return nearest;
    }

    /// <summary>A broken rule names the shape: its kind, its middle seen from the eye (x right, y up, z ahead) and its size.</summary>
    public static string Describe(ProbeShape s, Matrix4x4 eye)
    {
        Matrix4x4.Invert(eye, out Matrix4x4 fromEye);
        Vector3 at = Vector3.Transform(s.toWorld.Translation, fromEye);
        Vector3 size = new(new Vector3(s.toWorld.M11, s.toWorld.M12, s.toWorld.M13).Length(),
            new Vector3(s.toWorld.M21, s.toWorld.M22, s.toWorld.M23).Length(), new Vector3(s.toWorld.M31, s.toWorld.M32, s.toWorld.M33).Length());
        return $"a {s.kind} at {at.X:0.00}, {at.Y:0.00}, {at.Z:0.00} sized {size.X:0.00} x {size.Y:0.00} x {size.Z:0.00}";
    }

    /// <summary>The distance along a ray (unit direction) to where it enters the shape, infinity if it never does.</summary>
    private static float Hit(ProbeShape s, Vector3 origin, Vector3 direction)
    {
        // In the shape's space the ray keeps its parameter: the distance in the world.
        Vector3 o = Vector3.Transform(origin, s.toLocal);
        Vector3 d = Vector3.TransformNormal(direction, s.toLocal);
        switch (s.kind)
        {
            case PrimitiveShape.Sphere:
                return Quadratic(Vector3.Dot(d, d), 2f * Vector3.Dot(o, d), Vector3.Dot(o, o) - 0.25f, 0f, float.PositiveInfinity);
            case PrimitiveShape.Cylinder:
            {
                (float y0, float y1) = Slab(o.Y, d.Y);
                return y0 > y1
                    ? float.PositiveInfinity
                    : Quadratic(d.X * d.X + d.Z * d.Z, 2f * (o.X * d.X + o.Z * d.Z), o.X * o.X + o.Z * o.Z - 0.25f, y0, y1);
            }
            default:
            {
                (float x0, float x1) = Slab(o.X, d.X);
                (float y0, float y1) = Slab(o.Y, d.Y);
                (float z0, float z1) = Slab(o.Z, d.Z);
                float enter = MathF.Max(0f, MathF.Max(x0, MathF.Max(y0, z0)));
                float leave = MathF.Min(x1, MathF.Min(y1, z1));
                return enter <= leave ? enter : float.PositiveInfinity;
            }
        }
    }

    /// <summary>Where a ray's coordinate is within -0.5..0.5.</summary>
    private static (float from, float to) Slab(float o, float d)
    {
        if (MathF.Abs(d) < 1e-9f)
        {
            return MathF.Abs(o) <= 0.5f ? (float.NegativeInfinity, float.PositiveInfinity) : (1f, 0f);
        }
        float t0 = (-0.5f - o) / d, t1 = (0.5f - o) / d;
        return (MathF.Min(t0, t1), MathF.Max(t0, t1));
    }

    /// <summary>The first t in [from, to], not behind the origin, where a t² + b t + c is at or below zero.</summary>
    private static float Quadratic(float a, float b, float c, float from, float to)
    {
        from = MathF.Max(from, 0f);
        if (a < 1e-12f)
        {
            // Along the cylinder's axis: inside the round or not at all.
            return c <= 0f && from <= to ? from : float.PositiveInfinity;
        }
        float disc = b * b - 4f * a * c;
        if (disc < 0f)
        {
            return float.PositiveInfinity;
        }
        float root = MathF.Sqrt(disc);
        float enter = MathF.Max((-b - root) / (2f * a), from), leave = MathF.Min((-b + root) / (2f * a), to);
        return enter <= leave ? enter : float.PositiveInfinity;
    }
}
