/*
 * Checks what World.Instantiate makes of the fields of a template's components: references into
 * the template turn to the copy's own parts, those to other objects stay, lists, arrays and
 * records are duplicated, and delegates are bound anew. MakeTemplate and MakeTables build object
 * trees outside a world with many kinds of field filled in and return the originals too. A test
 * copies the tree into a fresh world and compares both sides, by value for the content and by
 * reference for what is shared.
 */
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

    /// <summary>
    /// Holds references in several forms, single, in an array and in a list, beside plain values,
    /// records and a delegate.
    /// </summary>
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
        // Never given a parent, so it is no part of the tree under root and references to it must
        // survive copying unchanged.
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
        // One element inside the template and one outside, so elements have to be judged one by
        // one, not the array as a whole.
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
        // The field and a search through the copied child must lead to the same renderer, so the
        // copy holds no stray second one.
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
        // Changes the copy's record to show that the template's cost of 10 is out of its reach.
        h.levels[0].cost = 99;
        Assert.Equal(10, original.levels[0].cost);

        // Delegates bound inside the template call the copy.
        h.onPoke!();
        Assert.Equal(1, h.poked);
        Assert.Equal(0, original.poked);
    }

    /// <summary>
    /// Through next, two stops can point at each other. A copier that did not remember the records
    /// it had already copied would never finish such a ring.
    /// </summary>
    [Serializable]
    public class Stop
    {
        public string label = "";
        public Stop? next;
        public Transform? at;
        public readonly List<int> marks = new();
    }

    [Serializable]
    public sealed class Fare : Level
    {
        public int[] zones = [];
    }

    public struct Span
    {
        public float from, to;
        public GameObject? owner;
    }

    private class BaseTables : Component
    {
        /// <summary>
        /// Private and declared in the base class: reflection on Tables does not list it, so a
        /// copier working that way has to visit each class up the chain.
        /// </summary>
        private readonly List<int> _hidden = new();
        public List<int> hidden => _hidden;
    }

    private sealed class Tables : BaseTables
    {
        public readonly int[] counts = [1, 2];
        public List<float> weights = new();
        public Span span;
        public Stop? first;
        public Stop? again;
        public object? boxed;
        public Level? level;
        public Fare? fare;
        public Component[] parts = [];
        public Texture2D? picture;
        public Action? onBoth;
        public Action? onOutside;
        public Func<int>? staticCall;
        public int hits;

        public void Hit() => hits++;

        public static int Seven() => 7;
    }

    private static (GameObject template, Tables tables, Tables outsider) MakeTables()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        MeshRenderer renderer = child.AddComponent<MeshRenderer>();
        var t = root.AddComponent<Tables>();
        // A second Tables on an unrelated object, the target of the delegate calls that must not
        // move to the copy.
        var outsider = new GameObject("outside").AddComponent<Tables>();
        // Added after construction, so a copy holding only what its constructor made would have an
        // empty list.
        t.hidden.Add(3);
        t.weights.Add(0.5f);
        // The owner is the template's own child. In a plain field this reference would turn to the
        // copy; inside the struct it does not.
        t.span = new Span { from = 1, to = 2, owner = child };
        var a = new Stop { label = "a", at = child.transform };
        var b = new Stop { label = "b", next = a };
        // Closes the ring a to b to a; first and again then enter it at different places.
        a.next = b;
        a.marks.Add(9);
        t.first = a;
        t.again = b;
        t.boxed = new Level { cost = 4 };
        // Stored in a field of type Level, so copying by the field's type would lose zones.
        t.level = new Fare { cost = 5, zones = [1, 2] };
        t.fare = new Fare { cost = 6 };
        // Array covariance lets a Component[] field hold a MeshRenderer[]; a copy created from the
        // field's type would be a Component[] and fail the type check.
        t.parts = new MeshRenderer[] { renderer };
        t.picture = new Texture2D(1, 1);
        t.onBoth = t.Hit;
        // The delegate now has two targets, one inside the template and one outside, so its calls
        // have to be bound one at a time.
        t.onBoth += outsider.Hit;
        t.onOutside = outsider.Hit;
        // A static method has no target object, so there is nothing to turn to the copy.
        t.staticCall = Tables.Seven;
        return (root, t, outsider);
    }

    [Fact]
    public void Tables_and_records_are_copied_with_their_shape_and_never_shared()
    {
        World world = TestWorld.Create();
        (GameObject template, Tables original, _) = MakeTables();

        GameObject copy = world.Instantiate(template);
        Tables t = copy.GetComponent<Tables>()!;
        GameObject child = copy.transform.Find("child")!.gameObject;

        // Readonly and base-class fields are copied too, not left as the constructor made them nor shared.
        Assert.Equal([3], t.hidden);
        Assert.NotSame(original.hidden, t.hidden);
        Assert.Equal([1, 2], t.counts);
        Assert.NotSame(original.counts, t.counts);
        Assert.NotSame(original.weights, t.weights);
        Assert.Equal([0.5f], t.weights);

        // A struct is copied by value: its reference keeps pointing where it did.
        Assert.Equal((1f, 2f), (t.span.from, t.span.to));
        Assert.Same(original.span.owner, t.span.owner);

        // Records are copied once each, so the cycle and the second reference meet the same copy.
        Assert.NotSame(original.first, t.first);
        Assert.Same(t.again, t.first!.next);
        Assert.Same(t.first, t.again!.next);
        Assert.Same(child.transform, t.first.at);
        Assert.Equal([9], t.first.marks);
        Assert.NotSame(original.first!.marks, t.first.marks);

        // The value's own class decides when the field's type does not: a record behind object, a derived one behind its base.
        Level boxed = Assert.IsType<Level>(t.boxed);
        Assert.NotSame(original.boxed, boxed);
        Assert.Equal(4, boxed.cost);
        Fare fare = Assert.IsType<Fare>(t.level);
        Assert.NotSame(original.level, fare);
        Assert.Equal(5, fare.cost);
        Assert.Equal([1, 2], fare.zones);
        Assert.NotSame(((Fare)original.level!).zones, fare.zones);
        Assert.NotSame(original.fare, t.fare);
        Assert.Equal(6, t.fare!.cost);

        // An array of a derived element type stays that type, its elements pointed at the copy.
        Assert.IsType<MeshRenderer[]>(t.parts);
        Assert.Same(child.GetComponent<MeshRenderer>(), t.parts[0]);

        // Other objects are shared.
        Assert.Same(original.picture, t.picture);
    }

    [Fact]
    public void Delegates_call_the_copy_where_they_called_the_template_and_stay_put_elsewhere()
    {
        World world = TestWorld.Create();
        (GameObject template, Tables original, Tables outsider) = MakeTables();

        Tables t = world.Instantiate(template).GetComponent<Tables>()!;

        t.onBoth!();
        // One call reaches the copy once and the outsider once. A hit on the original would mean
        // that the delegate still pointed into the template.
        Assert.Equal((1, 0, 1), (t.hits, original.hits, outsider.hits));
        t.onOutside!();
        // The outsider's 2 is one hit from onBoth and one from onOutside; the copy stays at 1.
        Assert.Equal((1, 2), (t.hits, outsider.hits));
        // With no target inside the template, the very same delegate object is kept.
        Assert.Same(original.onOutside, t.onOutside);
        Assert.Equal(7, t.staticCall!());
    }

    [Fact]
    public void The_copy_stands_at_the_given_pose_with_children_following()
    {
        World world = TestWorld.Create();
        (GameObject template, _, _) = MakeTemplate();

        // The child sits at local (1, 0, 0). The quarter turn makes that (0, 0, -1), and the
        // position adds (5, 0, 5), giving (5, 0, 4).
        GameObject copy = world.Instantiate(template, new Vector3(5, 0, 5), MathUtil.Euler(0, 90, 0));
        Vector3 a = copy.transform.Find("a")!.position;

        // The child at local +x ends up at world -z after a quarter turn (+z turns toward +x, so +x turns toward -z).
        Assert.Equal(5f, a.X, 4);
        Assert.Equal(4f, a.Z, 4);
        // The two are the copy's Holder and its renderer. Transforms are not counted, and neither
        // are the template's components, which belong to no world.
        Assert.Equal(2, world.FindObjectsOfType<Component>().Length);
    }
}
