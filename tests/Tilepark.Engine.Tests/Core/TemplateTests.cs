using System.Numerics;

namespace Tilepark.Engine.Tests.Core;

public class TemplateTests
{
    [Serializable]
    public class Level
    {
        public int cost;
        public float seconds;
    }

    private sealed class Holder : Component
    {
        public GameObject? child;
        public Transform? childTransform;
        public MeshRenderer? childRenderer;
        public GameObject? outside;
        public GameObject[] array = Array.Empty<GameObject>();
        public List<Transform> points = new();
        public List<Level> levels = new();
        public int number;
        public string text = "";
        public Action? onPoke;
        public int poked;

        public void Poke() => poked++;
    }

    private static (GameObject template, Holder holder, GameObject outside) MakeTemplate()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root") { tag = "Building" };
        root.layer = TestLayers.Decoration;
        var childA = new GameObject("a");
        childA.transform.SetParent(root.transform, false);
        childA.transform.localPosition = new Vector3(1, 0, 0);
        MeshRenderer renderer = childA.AddComponent<MeshRenderer>();
        var childB = new GameObject("b");
        childB.transform.SetParent(root.transform, false);
        var holder = root.AddComponent<Holder>();
        holder.child = childA;
        holder.childTransform = childB.transform;
        holder.childRenderer = renderer;
        holder.outside = outside;
        holder.array = new[] { childA, outside };
        holder.points = new List<Transform> { childA.transform, childB.transform };
        holder.levels = new List<Level> { new() { cost = 10, seconds = 1.5f } };
        holder.number = 7;
        holder.text = "house";
        holder.onPoke = holder.Poke;
        return (root, holder, outside);
    }

    [Fact]
    public void A_copy_points_at_its_own_parts_and_keeps_outside_references()
    {
        World world = TestWorld.Create();
        (GameObject template, Holder original, GameObject outside) = MakeTemplate();

        GameObject copy = world.Instantiate(template, new Vector3(5, 0, 5), MathUtil.Euler(0, 90, 0));
        Holder h = copy.GetComponent<Holder>()!;

        Assert.NotSame(original, h);
        Assert.Equal("root", copy.name);
        Assert.Equal("Building", copy.tag);
        Assert.Equal(TestLayers.Decoration, copy.layer);
        Assert.Same(copy.transform.Find("a")!.gameObject, h.child);
        Assert.Same(copy.transform.Find("b"), h.childTransform);
        Assert.Same(h.child!.GetComponent<MeshRenderer>(), h.childRenderer);
        Assert.Same(outside, h.outside);
        Assert.Same(h.child, h.array[0]);
        Assert.Same(outside, h.array[1]);
        Assert.Equal(new[] { h.child.transform, h.childTransform }, h.points);
        Assert.Equal(7, h.number);
        Assert.Equal("house", h.text);
        Assert.False(copy.isTemplate);
        Assert.True(template.isTemplate);

        // Per-instance data is copied, not shared with the template.
        Assert.NotSame(original.levels, h.levels);
        Assert.NotSame(original.levels[0], h.levels[0]);
        h.levels[0].cost = 99;
        Assert.Equal(10, original.levels[0].cost);

        // Delegates bound inside the template call the copy.
        h.onPoke!();
        Assert.Equal(1, h.poked);
        Assert.Equal(0, original.poked);
    }

    [Fact]
    public void The_copy_stands_at_the_given_pose_with_children_following()
    {
        World world = TestWorld.Create();
        (GameObject template, _, _) = MakeTemplate();

        GameObject copy = world.Instantiate(template, new Vector3(5, 0, 5), MathUtil.Euler(0, 90, 0));
        Vector3 a = copy.transform.Find("a")!.position;

        // The child at local +x ends up at world -z after a quarter turn (+z turns toward +x, so +x turns toward -z).
        Assert.Equal(5f, a.X, 4);
        Assert.Equal(4f, a.Z, 4);
        Assert.Equal(2, world.FindObjectsOfType<Component>().Length);
    }
}
