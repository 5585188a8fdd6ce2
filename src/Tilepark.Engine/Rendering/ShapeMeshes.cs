using System.Numerics;

namespace Tilepark.Engine;

/// <summary>An indexed triangle mesh in memory: positions, unit normals, and three indices a triangle.</summary>
public sealed class MeshData
{
    public readonly List<Vector3> positions = new();
    public readonly List<Vector3> normals = new();
    public readonly List<ushort> indices = new();

    public int vertexCount => positions.Count;
    public int triangleCount => indices.Count / 3;

    public ushort Vertex(Vector3 position, Vector3 normal)
    {
        positions.Add(position);
        normals.Add(Vector3.Normalize(normal));
        return checked((ushort)(positions.Count - 1));
    }

    /// <summary>
    /// Adds a triangle wound counter-clockwise seen from outside (GL's front face before the
    /// renderer's mirror), whichever order the corners come in: the side is read from the corners'
    /// normals, so the generators below only have to name them.
    /// </summary>
    public void Triangle(ushort a, ushort b, ushort c)
    {
        Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        Vector3 outward = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, outward) < 0f)
        {
            (b, c) = (c, b);
        }
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    public void Quad(ushort a, ushort b, ushort c, ushort d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}

/// <summary>
/// The primitive shapes as small indexed meshes, sized for objects a few dozen pixels across:
/// every placed building is made of dozens of them, so a vertex saved here is saved thousands of
/// times a frame under a software rasteriser. Same unit sizes as <see cref="PrimitiveShape"/> says.
/// The coarse forms have fewer sides, for shapes drawn only a few pixels across (far static blocks).
/// </summary>
public static class ShapeMeshes
{
    public const int RoundSlices = 10;
    public const int SphereSegments = 8;
    public const int SphereRings = 6;
    public const int CoarseRoundSlices = 6;
    public const int CoarseSphereSegments = 6;
    public const int CoarseSphereRings = 4;

    public static MeshData Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Cylinder => Cylinder(RoundSlices),
        PrimitiveShape.Cone => Cone(RoundSlices),
        PrimitiveShape.Sphere => Sphere(SphereSegments, SphereRings),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    /// <summary>The same shape with fewer sides; boxes and planes are already as simple as they get.</summary>
    public static MeshData BuildCoarse(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cylinder => Cylinder(CoarseRoundSlices),
        PrimitiveShape.Cone => Cone(CoarseRoundSlices),
        PrimitiveShape.Sphere => Sphere(CoarseSphereSegments, CoarseSphereRings),
        _ => Build(shape),
    };

    private static MeshData Cube()
    {
        var m = new MeshData();
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int a = 0; a < 3; a++)
        {
            Vector3 n = axes[a], u = axes[(a + 1) % 3], v = axes[(a + 2) % 3];
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 normal = n * sign, c = normal * 0.5f;
                m.Quad(
                    m.Vertex(c - (u + v) * 0.5f, normal),
                    m.Vertex(c + (u - v) * 0.5f, normal),
                    m.Vertex(c + (u + v) * 0.5f, normal),
                    m.Vertex(c - (u - v) * 0.5f, normal));
            }
        }
        return m;
    }

    private static MeshData Plane()
    {
        var m = new MeshData();
        m.Quad(
            m.Vertex(new Vector3(-5f, 0f, -5f), Vector3.UnitY),
            m.Vertex(new Vector3(5f, 0f, -5f), Vector3.UnitY),
            m.Vertex(new Vector3(5f, 0f, 5f), Vector3.UnitY),
            m.Vertex(new Vector3(-5f, 0f, 5f), Vector3.UnitY));
        return m;
    }

    private static Vector3 Around(int i, int slices, float radius, float y)
    {
        float t = MathF.Tau * i / slices;
        return new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius);
    }

    /// <summary>A flat disc at height y facing normal: a centre and a ring of its own (the rim's edge stays hard).</summary>
    private static void Disc(MeshData m, int slices, float y, Vector3 normal)
    {
        ushort centre = m.Vertex(new Vector3(0f, y, 0f), normal);
        ushort first = m.Vertex(Around(0, slices, 0.5f, y), normal);
        for (int i = 1; i < slices; i++)
        {
            m.Vertex(Around(i, slices, 0.5f, y), normal);
        }
        for (int i = 0; i < slices; i++)
        {
            m.Triangle(centre, (ushort)(first + i), (ushort)(first + (i + 1) % slices));
        }
    }

    private static MeshData Cylinder(int slices)
    {
        var m = new MeshData();
        int first = m.vertexCount;
        for (int i = 0; i < slices; i++)
        {
            Vector3 n = Around(i, slices, 1f, 0f);
            m.Vertex(Around(i, slices, 0.5f, -0.5f), n);
            m.Vertex(Around(i, slices, 0.5f, 0.5f), n);
        }
        for (int i = 0; i < slices; i++)
        {
            int j = (i + 1) % slices;
            m.Quad((ushort)(first + 2 * i), (ushort)(first + 2 * i + 1), (ushort)(first + 2 * j + 1), (ushort)(first + 2 * j));
        }
        Disc(m, slices, 0.5f, Vector3.UnitY);
        Disc(m, slices, -0.5f, -Vector3.UnitY);
        return m;
    }

    private static MeshData Cone(int slices)
    {
        var m = new MeshData();
        // The side leans by its radius over its height: the normal rises by 0.5 for each unit out.
        static Vector3 Slope(float at, int slices) =>
            new(MathF.Cos(MathF.Tau * at / slices), 0.5f, MathF.Sin(MathF.Tau * at / slices));
        int rim = m.vertexCount;
        for (int i = 0; i < slices; i++)
        {
            m.Vertex(Around(i, slices, 0.5f, -0.5f), Slope(i, slices));
        }
        // One tip a slice, its normal halfway round, so the slices shade smoothly up to the point.
        for (int i = 0; i < slices; i++)
        {
            ushort tip = m.Vertex(new Vector3(0f, 0.5f, 0f), Slope(i + 0.5f, slices));
            m.Triangle((ushort)(rim + i), tip, (ushort)(rim + (i + 1) % slices));
        }
        Disc(m, slices, -0.5f, -Vector3.UnitY);
        return m;
    }

    private static MeshData Sphere(int segments, int rings)
    {
        var m = new MeshData();
        ushort south = m.Vertex(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY);
        int first = m.vertexCount;
        for (int r = 1; r < rings; r++)
        {
            float phi = MathF.PI * r / rings - MathF.PI / 2f;
            float y = MathF.Sin(phi), ring = MathF.Cos(phi);
            for (int s = 0; s < segments; s++)
            {
                Vector3 n = Around(s, segments, ring, y);
                m.Vertex(n * 0.5f, n);
            }
        }
        ushort north = m.Vertex(new Vector3(0f, 0.5f, 0f), Vector3.UnitY);
        ushort At(int ring, int s) => (ushort)(first + (ring - 1) * segments + s % segments);
        for (int s = 0; s < segments; s++)
        {
            m.Triangle(south, At(1, s), At(1, s + 1));
            m.Triangle(north, At(rings - 1, s), At(rings - 1, s + 1));
            for (int r = 1; r < rings - 1; r++)
            {
                m.Quad(At(r, s), At(r, s + 1), At(r + 1, s + 1), At(r + 1, s));
            }
        }
        return m;
    }
}
