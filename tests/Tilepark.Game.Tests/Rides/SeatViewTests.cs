using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Rides;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.Rides;

/// <summary>
/// What a rider sees from every seat of every ride, through the ride camera's lens, while the ride
/// runs: none of the ride's own shapes is cut by the near plane (which would show its inside, or a
/// wall across the view), and the middle of the view is open for a good way out.
/// </summary>
public class SeatViewTests
{
    /// <summary>The ride camera's lens (RideViewUi) on the default 1280x720 window.</summary>
    private const float FieldOfView = 70f, Near = 0.02f, Aspect = 16f / 9f;

    private static World NewWorld()
    {
        var world = new World(new WorldOptions { seed = 2 }) { rethrowComponentErrors = true };
        GameSetup.Register(world);
        BuildController.ReadCatalogue(world, "buildings");
        return world;
    }

    public static TheoryData<int> RideIndices() => RideContentTests.RideIndices();

    /// <summary>How far the middle of a seat's view is open: a quarter of a cell, more than any seat's own tub or cabin.</summary>
    private const float Clear = 0.25f;

    /// <summary>
    /// Every seat of the ride, at its rest pose and at 40 moments over half a minute of running:
    /// no shape of the ride crosses the near plane's rectangle, ever; the middle of the view is
    /// open for <see cref="Clear"/> at rest and at three moments in four (other cars, arms and
    /// cups sweep through it now and then, as they do on a real ride).
    /// </summary>
    [Theory]
    [MemberData(nameof(RideIndices))]
    public void Every_seat_looks_out_past_its_own_ride(int index)
    {
        World world = NewWorld();
        GameObject live = world.Instantiate(BuildController.static_buildings![index]!, new Vector3(3f, 0f, 3f), Quaternion.Identity);
        List<GameObject> seats = live.GetComponent<Facility>()!.points;
        const int moments = 41;
        var open = new int[seats.Count];
        for (int moment = 0; moment < moments; moment++)
        {
            List<Shape> shapes = Shapes(live);
            for (int k = 0; k < seats.Count; k++)
            {
                Matrix4x4 eye = seats[k].transform.localToWorldMatrix;
                Shape[] cut = shapes.Where(s => CutsNearPlane(s, eye)).ToArray();
                if (cut.Length > 0)
                {
                    Assert.Fail($"seat {k} at moment {moment}: the near plane cuts {Describe(cut[0], eye)}");
                }
                float clear = MiddleClearance(shapes, eye);
                if (moment == 0)
                {
                    Assert.True(clear >= Clear, $"seat {k} at rest: the middle of the view meets the ride {clear:0.00} out");
                }
                if (clear >= Clear)
                {
                    open[k]++;
                }
            }
            for (int step = 0; step < 7; step++)
            {
                world.Step(0.1f);
            }
        }
        for (int k = 0; k < seats.Count; k++)
        {
            Assert.True(open[k] * 4 >= moments * 3, $"seat {k}: the middle of the view is open at only {open[k]} of {moments} moments");
        }
    }

    /// <summary>A broken rule names the shape: its kind, its middle seen from the eye (x right, y up, z ahead) and its size.</summary>
    private static string Describe(Shape s, Matrix4x4 eye)
    {
        Matrix4x4.Invert(eye, out Matrix4x4 fromEye);
        Vector3 at = Vector3.Transform(s.toWorld.Translation, fromEye);
        Vector3 size = new(new Vector3(s.toWorld.M11, s.toWorld.M12, s.toWorld.M13).Length(),
            new Vector3(s.toWorld.M21, s.toWorld.M22, s.toWorld.M23).Length(), new Vector3(s.toWorld.M31, s.toWorld.M32, s.toWorld.M33).Length());
        return $"a {s.kind} at {at.X:0.00}, {at.Y:0.00}, {at.Z:0.00} sized {size.X:0.00} x {size.Y:0.00} x {size.Z:0.00}";
    }

    private readonly record struct Shape(PrimitiveShape kind, Matrix4x4 toWorld, Matrix4x4 toLocal);

    /// <summary>Each drawn shape of the ride where it is now: single renderers, and the shapes merged on an object.</summary>
    private static List<Shape> Shapes(GameObject ride)
    {
        var shapes = new List<Shape>();
        void Add(PrimitiveShape kind, Matrix4x4 toWorld)
        {
            if (kind != PrimitiveShape.Plane && Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal))
            {
                shapes.Add(new Shape(kind, toWorld, toLocal));
            }
        }
        foreach (MeshRenderer r in ride.GetComponentsInChildren<MeshRenderer>())
        {
            Add(r.shape, r.transform.localToWorldMatrix);
        }
        foreach (MeshGroup g in ride.GetComponentsInChildren<MeshGroup>())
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
    /// Does the shape reach into the near plane's rectangle (or hold the eye)? A grid of points over
    /// the rectangle finer than the thinnest rope of any ride stands for the whole of it.
    /// </summary>
    private static bool CutsNearPlane(Shape s, Matrix4x4 eye)
    {
        float h = Near * MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad), w = h * Aspect;
        if (Inside(s.kind, Vector3.Transform(Vector3.Transform(Vector3.Zero, eye), s.toLocal)))
        {
            return true;
        }
        const int n = 16;
        for (int i = 0; i <= n; i++)
        {
            for (int j = 0; j <= n; j++)
            {
                var local = new Vector3((i * 2f / n - 1f) * w, (j * 2f / n - 1f) * h, Near);
                if (Inside(s.kind, Vector3.Transform(Vector3.Transform(local, eye), s.toLocal)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The ray from the eye through a point of the view (0..1 across and up).</summary>
    private static (Vector3 origin, Vector3 direction) ViewRay(Matrix4x4 eye, float u, float v)
    {
        float t = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3((u * 2f - 1f) * t * Aspect, (v * 2f - 1f) * t, 1f);
        Vector3 o = Vector3.Transform(local * Near, eye);
        Vector3 d = Vector3.Normalize(Vector3.TransformNormal(local, eye));
        return (o, d);
    }

    /// <summary>How far the nearest ray through the middle fifth of the view runs before it meets the ride.</summary>
    private static float MiddleClearance(List<Shape> shapes, Matrix4x4 eye)
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                (Vector3 o, Vector3 d) = ViewRay(eye, 0.4f + i * 0.05f, 0.4f + j * 0.05f);
                foreach (Shape s in shapes)
                {
                    nearest = MathF.Min(nearest, Hit(s, o, d));
                }
            }
        }
        return nearest;
    }

    /// <summary>
    /// The distance along a ray (unit direction) to where it enters the shape, infinity if it never
    /// does. Spheres and cylinders are met as they are; a cone as the box round it.
    /// </summary>
    private static float Hit(Shape s, Vector3 origin, Vector3 direction)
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
                if (y0 > y1)
                {
                    return float.PositiveInfinity;
                }
                return Quadratic(d.X * d.X + d.Z * d.Z, 2f * (o.X * d.X + o.Z * d.Z), o.X * o.X + o.Z * o.Z - 0.25f, y0, y1);
            }
            default:
            {
                (float x0, float x1) = Slab(o.X, d.X);
                (float y0, float y1) = Slab(o.Y, d.Y);
                (float z0, float z1) = Slab(o.Z, d.Z);
                float near = MathF.Max(0f, MathF.Max(x0, MathF.Max(y0, z0)));
                float far = MathF.Min(x1, MathF.Min(y1, z1));
                return near <= far ? near : float.PositiveInfinity;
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

    /// <summary>The first t in [from, to] (and not behind the origin) within a round shape whose a t² + b t + c is below zero there.</summary>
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
        float t0 = (-b - root) / (2f * a), t1 = (-b + root) / (2f * a);
        float enter = MathF.Max(t0, from), leave = MathF.Min(t1, to);
        return enter <= leave ? enter : float.PositiveInfinity;
    }
}
