/*
 * Checks the vertex and index data that ShapeMeshes builds for the primitive shapes, in full and
 * coarse form. Mesh picks the form, and Shapes feeds both forms of each shape to the tests of
 * winding and size. A separate table pins the vertex and triangle counts.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests.Rendering;

public sealed class ShapeMeshesTests
{
    /// <summary>
    /// Taken from the enum, so a newly added shape is tested without touching this list.
    /// </summary>
    public static TheoryData<PrimitiveShape, bool> Shapes
    {
        get
        {
            var data = new TheoryData<PrimitiveShape, bool>();
            foreach (PrimitiveShape shape in Enum.GetValues<PrimitiveShape>())
            {
                data.Add(shape, false);
                data.Add(shape, true);
            }
            return data;
        }
    }

    private static MeshData Mesh(PrimitiveShape shape, bool coarse) => coarse ? ShapeMeshes.BuildCoarse(shape) : ShapeMeshes.Build(shape);

    /// <summary>
    /// A cube has 24 vertices and not 8 because corners are not shared between faces. The sphere's
    /// 42 also matter to the static batch test that overfills sixteen-bit indices.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Cube, false, 24, 12)]
    [InlineData(PrimitiveShape.Plane, false, 4, 2)]
    [InlineData(PrimitiveShape.Cylinder, false, 42, 40)]
    [InlineData(PrimitiveShape.Cone, false, 31, 20)]
    [InlineData(PrimitiveShape.Sphere, false, 42, 80)]
    [InlineData(PrimitiveShape.Cube, true, 24, 12)]
    [InlineData(PrimitiveShape.Cylinder, true, 26, 24)]
    [InlineData(PrimitiveShape.Cone, true, 19, 12)]
    [InlineData(PrimitiveShape.Sphere, true, 20, 36)]
    public void ShapesStaySmall(PrimitiveShape shape, bool coarse, int vertices, int triangles)
    {
        MeshData m = Mesh(shape, coarse);
        Assert.Equal(vertices, m.vertexCount);
        Assert.Equal(triangles, m.triangleCount);
        Assert.All(m.indices, i => Assert.InRange(i, 0, m.vertexCount - 1));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleFacesOutward(PrimitiveShape shape, bool coarse)
    {
        MeshData m = Mesh(shape, coarse);
        for (int t = 0; t < m.indices.Count; t += 3)
        {
            Vector3 a = m.positions[m.indices[t]], b = m.positions[m.indices[t + 1]], c = m.positions[m.indices[t + 2]];
            // The order of the corners decides the sign: for (0,0,0), (0,0,1), (1,0,0) the cross
            // product is (0,1,0), up. A triangle without area gives zero and fails as well.
            Vector3 face = Vector3.Cross(b - a, c - a);
            // Every shape is convex about the origin, except the plane, which faces up.
            Vector3 outward = shape == PrimitiveShape.Plane ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{shape} triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesKeepTheirUnitSizeAndFitTheirBounds(PrimitiveShape shape, bool coarse)
    {
        MeshData m = Mesh(shape, coarse);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (Vector3 p in m.positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            // The bound is a sphere about the origin. A cube's corner lies at 0.866, so a radius
            // of 0.5 would be too small.
            Assert.True(p.Length() <= PrimitiveShapes.BoundingRadius(shape) + 1e-5f, $"{shape} vertex {p} is outside its bounds");
        }
        // The plane is ten units wide and flat at y = 0; the others fill a unit box in x and y.
        float half = shape == PrimitiveShape.Plane ? 5f : 0.5f;
        Assert.Equal(half, max.X, 1e-5f);
        Assert.Equal(-half, min.X, 1e-5f);
        Assert.Equal(shape == PrimitiveShape.Plane ? 0f : 0.5f, max.Y, 1e-5f);
        Assert.Equal(shape == PrimitiveShape.Plane ? 0f : -0.5f, min.Y, 1e-5f);
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 1e-4f));
    }
}
