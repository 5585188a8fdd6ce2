/*
 * Checks TreeDrawList against DrawList: a list built straight from a template must hold the same
 * instances as one built over a world holding a copy of it, apart from ground marks. Template
 * makes the object, Shape its children, and Items sorts both results so that Near can compare them
 * pair by pair. The remaining tests rebuild one list to see that nothing carries over, and check
 * the bounds that single shapes give. Each test makes its own objects, so they share no state.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests.Rendering;

public class TreeDrawListTests
{
    /// <summary>
    /// The uneven scale and the turn about two axes make the order of matrix products matter, so a
    /// dropped or swapped parent transform shows up in the comparison.
    /// </summary>
    private static MeshRenderer Shape(Transform parent, string name, PrimitiveShape shape, Vector3 at, Color color, bool lit = true)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent, false);
        obj.transform.localPosition = at;
        obj.transform.localScale = new Vector3(0.5f, 2f, 1f);
        obj.transform.localRotation = MathUtil.Euler(0f, 30f, 10f);
        var r = obj.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        r.lit = lit;
        return r;
    }

    /// <summary>
    /// A building-like template: a see-through flat footprint on the root, a blob shadow, a body whose
    /// plain leaves fold into a mesh group, see-through spray (lit) and a flame (unlit, solid), a
    /// hidden branch and a switched-off shape.
    /// </summary>
    private static GameObject Template()
    {
        var root = new GameObject("root");
        root.transform.localScale = new Vector3(0.2f, 1f, 0.3f);
        var footprint = root.AddComponent<MeshRenderer>();
        footprint.shape = PrimitiveShape.Plane;
        footprint.lit = false;
        footprint.color = new Color(0.5f, 1f, 0.5f, 0.35f);
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        // Undoes the root's scale, 0.2 * 5 = 1 across and 0.3 * (1 / 0.3) = 1 in depth, so the
        // footprint's size does not squash the shapes below.
        body.transform.localScale = new Vector3(5f, 1f, 1f / 0.3f);
        Shape(body.transform, "shadow", PrimitiveShape.Cylinder, Vector3.Zero, new Color(0f, 0f, 0f, 0.3f), lit: false);
        Shape(body.transform, "wall", PrimitiveShape.Cube, new Vector3(1f, 0.5f, 0f), Color.white);
        Shape(body.transform, "crown", PrimitiveShape.Sphere, new Vector3(0f, 2f, 0f), Color.green);
        // The spray is see-through but lit and the flame unlit but solid. Both must be kept, which
        // shows that neither trait alone makes a ground mark.
        Shape(body.transform, "spray", PrimitiveShape.Cone, new Vector3(0f, 1f, 1f), new Color(0.7f, 0.9f, 1f, 0.75f));
        Shape(body.transform, "flame", PrimitiveShape.Sphere, new Vector3(0f, 3f, 0f), Color.red, lit: false);
        MeshRenderer hidden = Shape(body.transform, "hidden", PrimitiveShape.Cube, new Vector3(4f, 0f, 0f), Color.white);
        // This child is active itself, so it is left out only if the walk respects its
        // switched-off parent.
        Shape(hidden.transform, "under hidden", PrimitiveShape.Cube, Vector3.One, Color.black);
        hidden.gameObject.SetActive(false);
        // Only the renderer is off here; the object stays active, which is a separate case from
        // the hidden branch.
        Shape(body.transform, "off", PrimitiveShape.Cylinder, new Vector3(5f, 0f, 0f), Color.black).enabled = false;
        return MeshMerger.MergeLeaves(root);
    }

    /// <summary>
    /// Only the first count entries of a batch's matrices are in use. Batches may come in another
    /// order in each list, so items are sorted by shape and then by position: the crown and the
    /// flame are both spheres, and their heights of 2 and 3 order them.
    /// </summary>
    private static List<(PrimitiveShape, Color, bool, Matrix4x4)> Items(IReadOnlyList<DrawBatch> batches) =>
        batches.SelectMany(b => b.matrices.Take(b.count).Select(m => (b.shape, b.color, b.lit, m)))
            .OrderBy(i => i.Item1).ThenBy(i => i.Item4.M41).ThenBy(i => i.Item4.M42).ThenBy(i => i.Item4.M43).ToList();

    [Fact]
    public void A_template_gathers_what_its_copy_draws_in_the_world_less_its_ground_marks()
    {
        GameObject template = Template();
        var world = new World();
        // Placed at the origin without a turn, so the copy's world matrices can equal those
        // gathered from the template itself.
        world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var inWorld = new DrawList();
        inWorld.Build(world);

        var tree = new TreeDrawList();
        tree.Build(template);

        // The filter uses TreeDrawList's own rule, so a rule that dropped too much would shrink
        // both lists alike; the fixed count below catches that.
        List<(PrimitiveShape, Color, bool, Matrix4x4)> expected = Items(inWorld.batches)
            .Where(i => !TreeDrawList.IsGroundMark(i.Item2, i.Item3)).ToList();
        List<(PrimitiveShape, Color, bool, Matrix4x4)> gathered = Items(tree.batches);
        Assert.Equal(4, gathered.Count); // wall, crown, spray and flame
        Assert.Equal(expected.Count, gathered.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal((expected[i].Item1, expected[i].Item2, expected[i].Item3), (gathered[i].Item1, gathered[i].Item2, gathered[i].Item3));
            Assert.True(Near(expected[i].Item4, gathered[i].Item4), $"{gathered[i].Item1} at {gathered[i].Item4.Translation}");
        }
        // The copy in the world also draws the footprint and the shadow.
        Assert.Equal((6, 4), (inWorld.instanceCount, tree.instanceCount));
    }

    [Fact]
    public void Gathering_again_forgets_the_last_tree()
    {
        var tree = new TreeDrawList();
        tree.Build(Template());
        var lone = new GameObject("lone");
        lone.AddComponent<MeshRenderer>();
        tree.Build(lone);

        Assert.Equal(1, tree.instanceCount);
        Assert.Equal(1, tree.batches.Sum(b => b.count));
        Assert.Equal((new Vector3(-0.5f), new Vector3(0.5f)), (tree.boundsMin, tree.boundsMax));
        // With no renderer at all the bounds must read zero, not keep the lone shape's half units.
        tree.Build(new GameObject("empty"));
        Assert.Equal((0, 0, Vector3.Zero, Vector3.Zero), (tree.instanceCount, tree.points.Count, tree.boundsMin, tree.boundsMax));
    }

    [Theory]
    [InlineData(PrimitiveShape.Cube, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Plane, 5f, 0f)]
    [InlineData(PrimitiveShape.Cylinder, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cone, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, 0.5f, 0.5f)]
    public void The_outline_points_reach_each_shapes_own_extent(PrimitiveShape shape, float half, float halfHeight)
    {
        var obj = new GameObject("shape");
        obj.transform.localPosition = new Vector3(1f, 2f, 3f);
        obj.transform.localScale = new Vector3(2f, 3f, 4f);
        obj.AddComponent<MeshRenderer>().shape = shape;
        var tree = new TreeDrawList();
        tree.Build(obj);

        // The object is not turned, so scale alone gives the extent. For the plane it is (2 * 5, 3
        // * 0, 4 * 5) = (10, 0, 20), and the bounds run from (-9, 2, -17) to (11, 2, 23).
        var extent = new Vector3(2f * half, 3f * halfHeight, 4f * half);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f) - extent, tree.boundsMin) < 1e-4f, $"{tree.boundsMin}");
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f) + extent, tree.boundsMax) < 1e-4f, $"{tree.boundsMax}");
    }

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
