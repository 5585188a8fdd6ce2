/*
 * Checks that MeshMerger.MergeLeaves folds plain shapes into a MeshGroup on their parent without
 * changing what is drawn. Template and Nested build object trees, and Drawn puts a copy of one
 * into a fresh world and returns its shapes, colours and matrices in a fixed order. Each test runs
 * Drawn on an unmerged and a merged tree and compares the two lists pair by pair. Shapes that
 * something else may need to find must stay objects of their own.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests.Rendering;

public class MeshMergerTests
{
    /// <summary>
    /// Stands for a script that points at one of the shapes. Folding that shape away would leave
    /// the reference without its object.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? kept;
    }

    private static GameObject Shape(Transform parent, string name, PrimitiveShape shape, Vector3 at, Color color)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent, false);
        obj.transform.localPosition = at;
        // An uneven scale together with a turn, below a root that is itself scaled unevenly, gives
        // sheared matrices. A merge that kept only position, rotation and scale would fail the
        // comparison.
        obj.transform.localScale = new Vector3(0.5f, 2f, 1f);
        obj.transform.localRotation = MathUtil.Euler(0f, 30f, 10f);
        var r = obj.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        return obj;
    }

    /// <summary>A template: a root with a body of plain shapes, one referenced, one tagged, one with a child, one hidden.</summary>
    private static GameObject Template()
    {
        var root = new GameObject("root");
        root.transform.localScale = new Vector3(0.2f, 1f, 0.3f);
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0.3f, 0f, -0.2f);
        Shape(body.transform, "a", PrimitiveShape.Cube, new Vector3(1f, 0f, 0f), Color.white);
        Shape(body.transform, "b", PrimitiveShape.Sphere, new Vector3(0f, 1f, 0f), Color.black);
        Shape(body.transform, "c", PrimitiveShape.Cone, new Vector3(0f, 0f, 1f), Color.white);
        GameObject referenced = Shape(body.transform, "referenced", PrimitiveShape.Cube, new Vector3(2f, 0f, 0f), Color.white);
        Shape(body.transform, "tagged", PrimitiveShape.Cube, new Vector3(3f, 0f, 0f), Color.white).tag = "gold";
        GameObject parent = Shape(body.transform, "parent", PrimitiveShape.Cylinder, new Vector3(4f, 0f, 0f), Color.white);
        Shape(parent.transform, "inner", PrimitiveShape.Cube, Vector3.One, Color.white);
        Shape(body.transform, "hidden", PrimitiveShape.Cube, new Vector3(5f, 0f, 0f), Color.white).SetActive(false);
        root.AddComponent<Holder>().kept = referenced;
        return root;
    }

    private static List<(PrimitiveShape, Color, Matrix4x4)> Drawn(GameObject template)
    {
        var world = new World();
        // The copy is moved and turned so that parts baked in world space, and not relative to
        // their parent, would show up.
        GameObject copy = world.Instantiate(template, new Vector3(7f, 0f, -3f), MathUtil.Euler(0f, 90f, 0f));
        if (copy.transform.Find("Body") is { } body)
        {
            // Turned after copying: the merged shapes must still follow Body, so they can't have
            // been folded on into the root. A tree without a Body, such as Nested, skips this.
            body.localRotation = MathUtil.Euler(0f, 45f, 0f);
        }
        var list = new DrawList();
        list.Build(world);
        var drawn = new List<(PrimitiveShape, Color, Matrix4x4)>();
        foreach (DrawBatch b in list.batches)
        {
            for (int i = 0; i < b.count; i++)
            {
                drawn.Add((b.shape, b.color, b.matrices[i]));
            }
        }
        // Merging changes the order of drawing, so both lists are sorted by translation (M41 to
        // M43) to pair up the same shapes.
        return drawn.OrderBy(d => d.Item3.M41).ThenBy(d => d.Item3.M42).ThenBy(d => d.Item3.M43).ToList();
    }

    [Fact]
    public void Plain_leaves_fold_into_their_parents_group_and_the_copies_draw_the_same()
    {
        // Each side gets a freshly built tree, so whatever the merge does to its input can't reach
        // the "before" list.
        List<(PrimitiveShape, Color, Matrix4x4)> before = Drawn(Template());
        GameObject merged = MeshMerger.MergeLeaves(Template());

        Transform body = merged.transform.Find("Body")!;
        // Four stay: one held by Holder, one with a tag, one with a child and one inactive. The
        // plain a, b and c become the three parts.
        Assert.Equal(new[] { "referenced", "tagged", "parent", "hidden" }, body.children.Select(c => c.gameObject.name));
        Assert.Equal(3, body.gameObject.GetComponent<MeshGroup>()!.parts.Length);
        List<(PrimitiveShape, Color, Matrix4x4)> after = Drawn(merged);
        Assert.Equal(before.Count, after.Count);
        for (int i = 0; i < before.Count; i++)
        {
            Assert.Equal(before[i].Item1, after[i].Item1);
            Assert.Equal(before[i].Item2, after[i].Item2);
            // Compared with a tolerance because the matrices are multiplied together in a
            // different grouping after the merge, which rounds differently.
            Assert.True(Near(before[i].Item3, after[i].Item3), $"shape {i}: {before[i].Item3} and {after[i].Item3}");
        }
    }

    [Fact]
    public void A_node_whose_children_all_folded_folds_into_its_own_parent()
    {
        static GameObject Nested()
        {
            var root = new GameObject("root");
            var mid = new GameObject("mid");
            mid.transform.SetParent(root.transform, false);
            mid.transform.localPosition = new Vector3(1f, 2f, 3f);
            mid.transform.localRotation = MathUtil.Euler(0f, 90f, 0f);
            Shape(mid.transform, "a", PrimitiveShape.Cube, Vector3.One, Color.white);
            Shape(mid.transform, "b", PrimitiveShape.Sphere, -Vector3.One, Color.black);
            return root;
        }
        List<(PrimitiveShape, Color, Matrix4x4)> before = Drawn(Nested());
        GameObject merged = MeshMerger.MergeLeaves(Nested());
        // The node "mid" draws nothing itself, so once its two shapes have folded it is an empty
        // leaf. Its offset and quarter turn must then live on in the part matrices.
        Assert.Empty(merged.transform.children);
        Assert.Equal(2, merged.GetComponent<MeshGroup>()!.parts.Length);
        List<(PrimitiveShape, Color, Matrix4x4)> after = Drawn(merged);
        Assert.Equal(before.Count, after.Count);
        Assert.All(before.Zip(after), pair => Assert.True(Near(pair.First.Item3, pair.Second.Item3)));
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
