/*
 * Exercises transforms through their public properties: Euler conversion, parent and child poses,
 * aiming, turning about a point, the ban on parent cycles, and the refresh of world poses down a
 * deep chain. Single transforms come from a bare GameObject, while the tests that read poses
 * through a hierarchy build it in a test world. Each test sets poses, reads derived values back
 * and compares them, mostly through a small distance check that allows for float rounding.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The gap must be strictly below eps, so a NaN component fails too. The deep chain passes 1e-3
    /// for most of its checks, as rounding grows over many links.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_turn_about_up_takes_forward_toward_right()
    {
        var t = new GameObject().transform;
        t.rotation = MathUtil.Euler(0, 90, 0);
        Near(Vector3.UnitX, t.forward);
        // With no rotation, forward is +Z and right is +X; a yaw of 90 carries forward to +X and
        // right on to -Z.
        Near(-Vector3.UnitZ, t.right);
        Near(Vector3.UnitY, t.up);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 200, 30)]
    [InlineData(300, 90, 0)]
    [InlineData(45, 0, 270)]
    public void Euler_angles_read_back_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = MathUtil.Euler(x, y, z);
        // Different angle triples can describe one rotation, so the rotations are compared and not
        // the angles.
        Quaternion back = MathUtil.Euler(MathUtil.ToEuler(q));
        // q and -q are the same rotation and give a dot of 1 or -1, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void Children_follow_parents_and_world_setters_keep_the_world_pose()
    {
        World world = TestWorld.Create();
        GameObject parent = world.CreateObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        GameObject child = world.CreateObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);
        // The parent's scale doubles the local offset: (10, 0, 0) + 2 * (0, 0, 1).
        Near(new Vector3(10, 0, 2), child.transform.position);

        // The setter must undo the parent: (10, 4, 0) less (10, 0, 0), halved by the scale, leaves
        // local (0, 2, 0).
        child.transform.position = new Vector3(10, 4, 0);
        Assert.Equal(new Vector3(0, 2, 0), child.transform.localPosition);

        // The child lies straight above the parent, on the axis of this turn, so it stays in
        // place.
        parent.transform.rotation = MathUtil.Euler(0, 90, 0);
        Near(new Vector3(10, 4, 0), child.transform.position);

        // Detaching moves the parent's scale of 2 into the child's own, so its world size is kept.
        child.transform.SetParent(null);
        Near(new Vector3(10, 4, 0), child.transform.position);
        Near(new Vector3(2, 2, 2), child.transform.localScale);
    }

    [Fact]
    public void Look_at_and_turn_about_a_point()
    {
        var t = new GameObject().transform;
        t.position = new Vector3(0, 10, -10);
        t.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), t.forward);
        // Looking down is a positive pitch: 10 down over 10 forward gives 45 degrees.
        Assert.Equal(45f, t.eulerAngles.X, 3);

        var s = new GameObject().transform;
        s.position = new Vector3(1, 0, 0);
        // Both the position and the facing turn: +X goes to -Z, and forward goes from +Z to +X.
        s.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), s.position);
        Near(Vector3.UnitX, s.forward);
    }

    [Fact]
    public void A_parent_cannot_become_its_own_child()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    /// <summary>
    /// A pose change up the chain passes by transforms already stale; what hangs below them must
    /// still see every later change: the leaf, a branch read halfway, and versions read while stale.
    /// </summary>
    [Fact]
    public void A_deep_chain_set_twice_sees_the_last_pose_everywhere_below()
    {
        World world = TestWorld.Create();
        var chain = new List<Transform> { world.CreateObject("0").transform };
        for (int i = 1; i < 40; i++)
        {
            // Every link hangs from the previous one, 1 unit up, so link i starts at height i and
            // the leaf at 39.
            Transform link = world.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), chain[^1]).transform;
            link.localPosition = new Vector3(0, 1, 0);
            chain.Add(link);
        }
        Transform root = chain[0], middle = chain[20], leaf = chain[^1];
        Transform side = world.CreateObject("side", middle).transform;
        side.localPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 20, 0), side.position);
        int leafSeen = leaf.version;

        // Set twice with nothing read between: the second set finds the chain stale already.
        root.position = new Vector3(5, 0, 0);
        root.position = new Vector3(7, 0, 0);
        // Arguments are evaluated left to right, so the old version is passed first and the
        // variable then takes the new one for the later check.
        Assert.NotEqual(leafSeen, leafSeen = leaf.version);
        Near(new Vector3(7, 39, 0), leaf.position);

        // A branch read between the sets is up to date again, so the next set reaches it and all below.
        root.rotation = MathUtil.Euler(0, 0, 90);
        // Only the middle is read here, which leaves the links below it stale while it is fresh
        // itself. The turn takes (0, 20, 0) to (-20, 0, 0), so it stands near (-13, 0, 0).
        Near(new Vector3(7, 0, 0) + Vector3.Transform(new Vector3(0, 20, 0), MathUtil.Euler(0, 0, 90)), middle.position, 1e-3f);
        root.rotation = Quaternion.Identity;
        root.position = new Vector3(0, 2, 0);
        Near(new Vector3(0, 41, 0), leaf.position, 1e-3f);
        Near(new Vector3(1, 22, 0), side.position, 1e-3f);
        Assert.NotEqual(leafSeen, leaf.version);

        // A version read while stale still changes at the next set up the chain.
        root.position = new Vector3(0, 3, 0);
        // Only the version is read, not the pose, and that alone must be enough for the next set
        // to change it.
        int stale = side.version;
        root.position = new Vector3(0, 4, 0);
        Assert.NotEqual(stale, side.version);
        Near(new Vector3(1, 24, 0), side.position, 1e-3f);
    }
}
