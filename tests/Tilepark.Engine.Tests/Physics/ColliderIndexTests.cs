/*
 * Checks that physics queries keep matching the scene as colliders are moved, reshaped, switched
 * off, destroyed, copied or placed far out. The tests share a pattern: build a scene, query once
 * so that the colliders are indexed, change something, then query again at the old and the new
 * place. The first query matters, since without it the change would come before any indexing and
 * prove little. A last randomised test compares the results with a plain loop over all its
 * colliders.
 */
using System.Numerics;
using static Tilepark.Engine.Tests.PhysicsScene;

namespace Tilepark.Engine.Tests;

/// <summary>The grid must follow every change to the scene, however it is made.</summary>
public class ColliderIndexTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>
    /// Probes the vertical column at x, z from y = 50 down to y = -50, on the default layers, so a
    /// collider's height hardly matters to the tests.
    /// </summary>
    private static bool HitsAt(World world, float x, float z, out RaycastHit hit) =>
        world.Physics.Raycast(new Vector3(x, 50f, z), Down, out hit, 100f);

    [Fact]
    public void Moved_collider_is_found_at_its_new_place_only()
    {
        World world = NewWorld();
        BoxCollider box = Box(world, new Vector3(0.5f, 0f, 0.5f), Vector3.One);
        Assert.True(HitsAt(world, 0.5f, 0.5f, out _)); // indexed now

        box.transform.position = new Vector3(20.5f, 0f, -7.5f);

        // A record left behind in the old cell would show up here, one not filed in the new cell
        // on the next line.
        Assert.False(HitsAt(world, 0.5f, 0.5f, out _));
        Assert.True(HitsAt(world, 20.5f, -7.5f, out RaycastHit hit));
        Assert.Same(box, hit.collider);
        Assert.Single(world.Physics.OverlapSphere(new Vector3(20.5f, 0f, -7.5f), 0.1f));
        Assert.Empty(world.Physics.OverlapSphere(new Vector3(0.5f, 0f, 0.5f), 0.1f));
    }

    [Fact]
    public void Shape_and_layer_changes_after_indexing_are_seen()
    {
        World world = NewWorld();
        BoxCollider box = Box(world, Vector3.Zero, Vector3.One, TestLayers.Floor);
        Assert.True(HitsAt(world, 0f, 0f, out _));

        // The box now spans x from -4.5 to 4.5; x = 4 is hit only if the new size is seen, as the
        // old one ended at 0.5.
        box.size = new Vector3(9f, 1f, 1f);
        box.gameObject.layer = TestLayers.Road;

        Assert.True(HitsAt(world, 4f, 0f, out RaycastHit hit));
        // The same column is asked for by layer: the old layer must miss and the new one hit.
        Assert.False(world.Physics.Raycast(new Vector3(4f, 5f, 0f), Down, out _, 10f, 1 << TestLayers.Floor));
        Assert.True(world.Physics.Raycast(new Vector3(4f, 5f, 0f), Down, out _, 10f, 1 << TestLayers.Road));
        Assert.Same(box, hit.collider);
    }

    /// <summary>
    /// Each text must match a case in the switch of the test below; one without a case would remove
    /// nothing, and the test would fail on its final checks.
    /// </summary>
    public static TheoryData<string> WaysToRemove => new()
    {
        "deactivate object", "deactivate parent", "disable collider", "destroy object", "destroy collider", "destroy parent",
    };

    [Theory]
    [MemberData(nameof(WaysToRemove))]
    public void Removed_collider_is_not_hit(string how)
    {
        World world = NewWorld();
        GameObject parent = world.CreateObject("parent");
        BoxCollider box = Box(world, new Vector3(0.5f, 0f, 0.5f), Vector3.One);
        // Done after the box is placed; the parent stands at the origin, so the box stays put. The
        // link lets the parent cases reach the collider.
        box.transform.SetParent(parent.transform);
        Assert.True(HitsAt(world, 0.5f, 0.5f, out _));

        switch (how)
        {
            case "deactivate object": box.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable collider": box.enabled = false; break;
            case "destroy object": world.Destroy(box.gameObject); break;
            case "destroy collider": world.Destroy(box); break;
            case "destroy parent": world.Destroy(parent); break;
        }
        // Destruction takes effect when the frame ends, so those cases need this step before the
        // collider is gone.
        world.Step(0.02f);

        Assert.False(HitsAt(world, 0.5f, 0.5f, out _));
        Assert.Empty(world.Physics.OverlapSphere(new Vector3(0.5f, 0f, 0.5f), 1f));
    }

    [Fact]
    public void Destroyed_collider_is_hit_until_the_frame_ends()
    {
        World world = NewWorld();
        BoxCollider box = Box(world, Vector3.Zero, Vector3.One);
        world.Destroy(box.gameObject);

        // The destroy call alone changes nothing for queries; code running later in the same frame
        // still finds the collider.
        Assert.True(HitsAt(world, 0f, 0f, out _));
        world.Step(0.02f);
        Assert.False(HitsAt(world, 0f, 0f, out _));
    }

    [Fact]
    public void Reenabled_collider_is_hit_again()
    {
        World world = NewWorld();
        BoxCollider box = Box(world, Vector3.Zero, Vector3.One);
        box.gameObject.SetActive(false);
        // Deactivation, unlike destruction, counts at once, with no step in between.
        Assert.False(HitsAt(world, 0f, 0f, out _));

        box.gameObject.SetActive(true);
        // Off and on again with no query between, so only the final state may count.
        box.enabled = false;
        box.enabled = true;

        Assert.True(HitsAt(world, 0f, 0f, out RaycastHit hit));
        Assert.Same(box, hit.collider);
    }

    [Fact]
    public void Copy_of_a_live_object_is_indexed_apart_from_its_original()
    {
        World world = NewWorld();
        BoxCollider original = Box(world, Vector3.Zero, Vector3.One, name: "original");
        Assert.True(HitsAt(world, 0f, 0f, out _));

        // The source is already indexed at this point. If the copy shared its index record, moving
        // the original afterwards would lose or misplace one of the two.
        GameObject copy = world.Instantiate(original.gameObject, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        copy.name = "copy";
        original.transform.position = new Vector3(-10f, 0f, 0f);

        Assert.True(HitsAt(world, 10f, 0f, out RaycastHit onCopy));
        Assert.Equal("copy", onCopy.gameObject.name);
        Assert.True(HitsAt(world, -10f, 0f, out RaycastHit onOriginal));
        Assert.Same(original, onOriginal.collider);
        // Neither box is at the origin any more, so a hit here would come from a stale entry.
        Assert.False(HitsAt(world, 0f, 0f, out _));
    }

    [Fact]
    public void A_collider_switched_off_and_on_keeps_its_record_and_a_copy_made_meanwhile_gets_its_own()
    {
        World world = NewWorld();
        BoxCollider original = Box(world, Vector3.Zero, Vector3.One, name: "original");
        Assert.True(HitsAt(world, 0f, 0f, out _));
        original.gameObject.SetActive(false);
        Assert.False(HitsAt(world, 0f, 0f, out _));

        // Copied while the original is switched off but has already been indexed, then both are
        // switched on; each must end up with its own record.
        GameObject copy = world.Instantiate(original.gameObject, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        copy.name = "copy";
        copy.SetActive(true);
        original.gameObject.SetActive(true);
        original.transform.position = new Vector3(-10f, 0f, 0f);
        // Repeated switching must neither pile up entries for the copy nor disturb the original.
        for (int i = 0; i < 3; i++)
        {
            copy.SetActive(false);
            copy.SetActive(true);
        }

        Assert.True(HitsAt(world, 10f, 0f, out RaycastHit onCopy));
        Assert.Equal("copy", onCopy.gameObject.name);
        Assert.True(HitsAt(world, -10f, 0f, out RaycastHit onOriginal));
        Assert.Same(original, onOriginal.collider);
        Assert.False(HitsAt(world, 0f, 0f, out _));
        // The sphere reaches both boxes, at x = 10 and x = -10; exactly two results means that no
        // entry is missing or doubled.
        Assert.Equal(2, world.Physics.OverlapSphere(Vector3.Zero, 20f).Length);
    }

    [Fact]
    public void Template_copies_are_indexed_where_they_are_placed()
    {
        World world = NewWorld();
        // The template belongs to no world; only its copies are placed in one.
        var template = new GameObject("tile");
        template.AddComponent<BoxCollider>().size = new Vector3(1f, 0f, 1f);
        template.layer = TestLayers.Floor;

        for (int i = 0; i < 3; i++)
        {
            world.Instantiate(template, new Vector3(i * 3.5f, 0f, 0f), Quaternion.Identity);
        }

        // The ray runs along the flat tiles at y = 0 and crosses those at x = 0, 3.5 and 7. A
        // fourth hit would mean that the template itself had been indexed.
        Assert.Equal(3, world.Physics.RaycastAll(new Vector3(-5f, 0f, 0f), Vector3.UnitX, 20f).Length);
        // x = 1.75 falls in the gap between the first tile, which ends at 0.5, and the second,
        // which begins at 3.
        Assert.False(HitsAt(world, 1.75f, 0f, out _));
    }

    [Fact]
    public void Huge_and_far_away_colliders_are_found()
    {
        World world = NewWorld();
        // Reaches 2500 units each way from the origin, so the probe at (1900, -2000) is near a
        // corner, far from the box's centre.
        BoxCollider ground = Box(world, new Vector3(0f, -1f, 0f), new Vector3(5000f, 0f, 5000f), TestLayers.Floor, name: "ground");
        // At 3e6 neighbouring floats are 0.25 apart, so a box of size 1 still has distinct edges
        // there.
        BoxCollider far = Box(world, new Vector3(3e6f, 0f, 0f), Vector3.One, name: "far");
        Cell(world, 2, 2, TestLayers.Road);

        Assert.True(HitsAt(world, 1900f, -2000f, out RaycastHit onGround));
        Assert.Same(ground, onGround.collider);
        Assert.True(world.Physics.Raycast(new Vector3(3e6f, 5f, 0f), Down, out RaycastHit onFar));
        Assert.Same(far, onFar.collider);
        // The ground lies under this cell too, so the nearer road cell has to win over the huge
        // box.
        Assert.True(HitsAt(world, 2.5f, 2.5f, out RaycastHit onCell));
        Assert.Equal(TestLayers.Road, onCell.gameObject.layer);
    }

    /// <summary>
    /// The grid's answers must be the same as testing every collider, for rays and spheres
    /// anywhere, in any direction, over a mixed scene that straddles cell borders and the origin.
    /// </summary>
    [Fact]
    public void Grid_answers_match_testing_every_collider()
    {
        World world = NewWorld();
        // The fixed seed makes every run the same. Scene and queries draw from one sequence, so
        // adding or reordering a draw changes all that follow.
        var rng = new Random(7);
        var colliders = new List<Collider>();
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (int i = 0; i < 400; i++)
        {
            var pos = new Vector3(R(-30f, 30f), R(-3f, 3f), R(-30f, 30f));
            // The upper bound is exclusive: layers 8 to 11.
            int layer = rng.Next(8, 12);
            // Cycles through five kinds: spheres, flat boxes, boxes turned and scaled freely, thin
            // boxes turned about the up axis, and long ones.
            Collider c = (i % 5) switch
            {
                0 => Sphere(world, pos, R(0.1f, 2f), layer),
                1 => Box(world, pos, new Vector3(R(0.5f, 3f), 0f, R(0.5f, 3f)), layer),
                2 => Box(world, pos, new Vector3(R(0.1f, 4f), R(0.1f, 4f), R(0.1f, 4f)), layer,
                    MathUtil.Euler(R(0f, 360f), R(0f, 360f), R(0f, 360f)), new Vector3(R(0.5f, 2f), R(0.5f, 2f), R(0.5f, 2f))),
                3 => Box(world, pos, new Vector3(1f, 0.2f, 1f), layer, MathUtil.Euler(0f, R(0f, 90f), 0f)),
                _ => Box(world, pos, new Vector3(R(10f, 30f), 0.5f, R(0.5f, 1f)), layer), // long: many cells
            };
            colliders.Add(c);
        }
        // Move a few after indexing, so re-filed ones are part of the check.
        world.Physics.OverlapSphere(Vector3.Zero, 1f); // files everything
        // Steps of 7 through a cycle of 5 kinds, so every kind is among those moved.
        for (int i = 0; i < colliders.Count; i += 7)
        {
            colliders[i].transform.position += new Vector3(R(-8f, 8f), 0f, R(-8f, 8f));
        }

        for (int i = 0; i < 600; i++)
        {
            var origin = new Vector3(R(-45f, 45f), R(-8f, 8f), R(-45f, 45f));
            // Three rays in ten run exactly along an axis, with the other two components zero, a
            // special case for anything that walks a grid. Next(2) * 2 - 1 yields -1 or 1.
            Vector3 dir = (i % 10) switch
            {
                0 => -Vector3.UnitY,
                1 => Vector3.UnitX * (rng.Next(2) * 2 - 1),
                2 => Vector3.UnitZ * (rng.Next(2) * 2 - 1),
                _ => Vector3.Normalize(new Vector3(R(-1f, 1f), R(-0.3f, 0.3f), R(-1f, 1f))),
            };
            // Every third ray has no limit, so the search must also end when nothing is hit.
            float maxDistance = i % 3 == 0 ? float.PositiveInfinity : R(1f, 40f);
            // One query in four takes all layers, the others a single one of the four in use.
            int mask = i % 4 == 0 ? Layers.All : 1 << rng.Next(8, 12);

            bool gridHit = world.Physics.Raycast(origin, dir, out RaycastHit hit, maxDistance, mask);
            // Uses the same per-collider test on every collider, so a mismatch points at which
            // colliders the grid offers, not at the shape maths.
            float best = BruteForceNearest(colliders, origin, dir, maxDistance, mask);

            Assert.Equal(!float.IsNaN(best), gridHit);
            if (gridHit)
            {
                // Distances are compared and not colliders, since two may be hit equally near.
                Assert.Equal(best, hit.distance, 3);
            }
            Assert.Equal(CountBruteForce(colliders, origin, dir, maxDistance, mask),
                world.Physics.RaycastAll(origin, dir, maxDistance, mask).Length);

            float radius = R(0f, 4f);
            // The same layer filter as the query, followed by the exact sphere test on each
            // collider; compared as sets, so the order of the results is free.
            var expected = colliders.Where(c => (mask & (1 << c.gameObject.layer)) != 0 && c.proxy!.OverlapsSphere(origin, radius)).ToHashSet();
            Assert.True(expected.SetEquals(world.Physics.OverlapSphere(origin, radius, mask)), $"sphere {i} at {origin} r {radius}");
        }
    }

    /// <summary>
    /// Returns the distance of the nearest hit on the masked layers, or NaN for none.
    /// </summary>
    private static float BruteForceNearest(List<Collider> colliders, Vector3 o, Vector3 d, float max, int mask)
    {
        float best = float.NaN;
        foreach (Collider c in colliders)
        {
            // The NaN check lets the first hit in: t < NaN is false, so without it best would
            // never be set.
            if ((mask & (1 << c.gameObject.layer)) != 0 && c.proxy!.IntersectRay(o, d, max, out float t, out _)
                && (float.IsNaN(best) || t < best))
            {
                best = t;
            }
        }
        return best;
    }

    /// <summary>
    /// Counts each collider at most once, which RaycastAll must match even for a long box filed in
    /// many cells.
    /// </summary>
    private static int CountBruteForce(List<Collider> colliders, Vector3 o, Vector3 d, float max, int mask) =>
        colliders.Count(c => (mask & (1 << c.gameObject.layer)) != 0 && c.proxy!.IntersectRay(o, d, max, out _, out _));
}
