/*
 * Pins down what ray casts report: the collider, point, normal and distance of the nearest hit,
 * and which colliders a ray passes by. Tests place shapes at positions that make the distance easy
 * to work out by hand, cast a ray and compare. They cover starting points inside or on a shape,
 * layer masks, distance limits, unusable directions, turned and scaled shapes, and rays that cross
 * many grid cells. Apart from the test of the static entry point, they query the world they built
 * directly, without stepping it first.
 */
using System.Numerics;
using static Tilepark.Engine.Tests.PhysicsScene;

namespace Tilepark.Engine.Tests;

public class RaycastTests
{
    /// <summary>
    /// Unit length, so a hit's distance equals the drop in y.
    /// </summary>
    private static readonly Vector3 Down = -Vector3.UnitY;

    [Fact]
    public void Flat_cell_is_hit_from_above_on_its_plane()
    {
        World world = NewWorld();
        BoxCollider cell = Cell(world, 3, 4);

        // The cell's centre is (3.5, 0, 4.5) and the ray starts 0.5 above it, well within the
        // maximum of 1.
        Assert.True(world.Physics.Raycast(new Vector3(3.5f, 0.5f, 4.5f), Down, out RaycastHit hit, 1f));

        Assert.Same(cell, hit.collider);
        Assert.Same(cell.gameObject, hit.gameObject);
        Assert.Same(cell.transform, hit.transform);
        AssertNear(new Vector3(3.5f, 0f, 4.5f), hit.point);
        AssertNear(Vector3.UnitY, hit.normal);
        Assert.Equal(0.5f, hit.distance, 5);
    }

    [Fact]
    public void Flat_cell_is_hit_from_below_with_the_normal_facing_down()
    {
        World world = NewWorld();
        Cell(world, 0, 0);

        Assert.True(world.Physics.Raycast(new Vector3(0.2f, -2f, 0.7f), Vector3.UnitY, out RaycastHit hit));

        // The normal faces the side the ray came from, so a flat cell can be hit from both sides.
        AssertNear(-Vector3.UnitY, hit.normal);
        Assert.Equal(2f, hit.distance, 5);
    }

    [Fact]
    public void Ray_starting_inside_a_box_passes_it_and_hits_the_next_one()
    {
        World world = NewWorld();
        // Reaches from -1 to 1, so the ray leaves it at z = 1. That exit must not be reported,
        // though it is nearer than the next box's front face at 4.5.
        Box(world, Vector3.Zero, new Vector3(2f), name: "around");
        BoxCollider ahead = Box(world, new Vector3(0f, 0f, 5f), Vector3.One, name: "ahead");

        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));

        Assert.Same(ahead, hit.collider);
        Assert.Equal(4.5f, hit.distance, 4);
        AssertNear(-Vector3.UnitZ, hit.normal);
    }

    [Fact]
    public void Ray_starting_inside_a_sphere_passes_it()
    {
        World world = NewWorld();
        Sphere(world, Vector3.Zero, 1f);

        // Nothing else is in the world, so a hit could only be the far side of the sphere seen
        // from within.
        Assert.False(world.Physics.Raycast(new Vector3(0.3f, 0f, 0f), Vector3.UnitX, out _));
    }

    [Theory]
    [InlineData(1f, -1f, true)] // on the top face, heading in: touches at once
    [InlineData(1f, 1f, false)] // on the top face, heading out
    [InlineData(0f, -1f, true)] // on a flat box's plane: a flat box has no inside
    [InlineData(0f, 1f, true)]
    public void Ray_starting_on_a_surface(float boxHeight, float directionY, bool hits)
    {
        World world = NewWorld();
        // Lowering the centre by half the height keeps the top face at y = 0, exactly where the
        // ray starts, for both heights.
        Box(world, new Vector3(0f, -boxHeight / 2f, 0f), new Vector3(1f, boxHeight, 1f));

        bool hit = world.Physics.Raycast(Vector3.Zero, new Vector3(0f, directionY, 0f), out RaycastHit h);

        Assert.Equal(hits, hit);
        if (hits)
        {
            Assert.Equal(0f, h.distance);
        }
    }

    /// <summary>
    /// The road lies 0.1 above the floor, so it wins whenever the mask holds both layers, and the
    /// floor is hit only when the road is masked out. A mask of 0 selects no layer; it doesn't mean
    /// "no filter".
    /// </summary>
    [Theory]
    [InlineData(Layers.All, "road")]
    [InlineData(1 << TestLayers.Floor, "floor")]
    [InlineData(1 << TestLayers.Road, "road")]
    [InlineData((1 << TestLayers.Floor) | (1 << TestLayers.Road), "road")]
    [InlineData(1 << TestLayers.Building, null)]
    [InlineData(0, null)]
    public void Layer_mask_chooses_what_the_ray_sees(int mask, string? expected)
    {
        World world = NewWorld();
        Box(world, Vector3.Zero, new Vector3(1f, 0f, 1f), TestLayers.Floor, name: "floor");
        Box(world, new Vector3(0f, 0.1f, 0f), new Vector3(1f, 0f, 1f), TestLayers.Road, name: "road");

        bool hit = world.Physics.Raycast(new Vector3(0f, 1f, 0f), Down, out RaycastHit h, 10f, mask);

        Assert.Equal(expected != null, hit);
        if (hit)
        {
            Assert.Equal(expected, h.gameObject.name);
        }
    }

    [Fact]
    public void Nearest_of_several_wins_and_RaycastAll_lists_them_nearest_first()
    {
        World world = NewWorld();
        // Created far to near, and spread over several grid cells, so neither order nor cell decides.
        float[] distances = [17f, 3f, 9f, 5.5f];
        foreach (float z in distances)
        {
            // Half the 0.5 depth is added to the centre, so the near face lies at exactly z, which
            // is also the hit distance from the origin.
            Box(world, new Vector3(0.3f, 0f, z + 0.25f), new Vector3(1f, 1f, 0.5f), name: $"at {z}");
        }
        // Created last but fourth in distance: its centre at 12 less the radius of 0.5 puts the
        // hit at 11.5, between the boxes at 9 and 17.
        Sphere(world, new Vector3(0.3f, 0f, 12f), 0.5f, name: "at 11.5");

        Assert.True(world.Physics.Raycast(new Vector3(0.3f, 0f, 0f), Vector3.UnitZ, out RaycastHit nearest));
        RaycastHit[] all = world.Physics.RaycastAll(new Ray(new Vector3(0.3f, 0f, 0f), Vector3.UnitZ));
        RaycastHit[] firstTwo = new RaycastHit[2];
        // All five hits lie within 20, so it is the buffer that limits the result. It must keep
        // the two nearest, not the first two found.
        int stored = world.Physics.RaycastNonAlloc(new Ray(new Vector3(0.3f, 0f, 0f), Vector3.UnitZ), firstTwo, 20f);

        Assert.Equal("at 3", nearest.gameObject.name);
        Assert.Equal(["at 3", "at 5.5", "at 9", "at 11.5", "at 17"], all.Select(h => h.gameObject.name));
        Assert.Equal([3f, 5.5f, 9f, 11.5f, 17f], all.Select(h => MathF.Round(h.distance, 3)));
        Assert.Equal(2, stored);
        Assert.Equal(["at 3", "at 5.5"], firstTwo.Select(h => h.gameObject.name));
    }

    /// <summary>
    /// The hit is exactly 0.5 away, so the limit itself still counts. Infinity means no limit,
    /// while a negative or NaN limit gives no hit rather than an error.
    /// </summary>
    [Theory]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0.51f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    public void Hit_must_lie_within_the_max_distance(float maxDistance, bool hits)
    {
        World world = NewWorld();
        Cell(world, 0, 0);

        Assert.Equal(hits, world.Physics.Raycast(new Vector3(0.5f, 0.5f, 0.5f), Down, out _, maxDistance));
        // The overload that takes a ray and returns no hit must apply the same limits.
        Assert.Equal(hits, world.Physics.Raycast(new Ray(new Vector3(0.5f, 0.5f, 0.5f), Down), maxDistance, Layers.All));
    }

    [Fact]
    public void Zero_or_broken_direction_hits_nothing()
    {
        World world = NewWorld();
        // Its top is at y = 5, straight below the origin of the rays, so only the direction can be
        // the reason for a miss.
        Box(world, Vector3.Zero, new Vector3(10f));

        Assert.False(world.Physics.Raycast(new Vector3(0f, 20f, 0f), Vector3.Zero, out _));
        Assert.False(world.Physics.Raycast(new Vector3(0f, 20f, 0f), new Vector3(float.NaN, -1f, 0f), out _));
        Assert.Empty(world.Physics.RaycastAll(new Vector3(0f, 20f, 0f), Vector3.Zero));
    }

    [Fact]
    public void Turned_box_is_hit_where_its_turned_extent_lies()
    {
        World world = NewWorld();
        // 4 long in x and 0.5 deep in z, turned a quarter about y: now long in z.
        Box(world, Vector3.Zero, new Vector3(4f, 1f, 0.5f), rotation: MathUtil.Euler(0f, 90f, 0f));

        // The unturned box reached x = 2 and would be hit here; the turned one ends at x = 0.25.
        Assert.False(world.Physics.Raycast(new Vector3(1.5f, 5f, 0f), Down, out _));
        Assert.True(world.Physics.Raycast(new Vector3(0f, 5f, 1.5f), Down, out RaycastHit hit));
        // The turn about y leaves the height alone, so the top stays at 0.5 and the distance is 5
        // - 0.5.
        Assert.Equal(4.5f, hit.distance, 4);
    }

    [Fact]
    public void Box_tipped_onto_an_edge_is_hit_on_the_edge()
    {
        World world = NewWorld();
        Box(world, Vector3.Zero, Vector3.One, rotation: MathUtil.Euler(45f, 0f, 0f));

        Assert.True(world.Physics.Raycast(new Vector3(0.2f, 5f, 0f), Down, out RaycastHit hit));

        // Half the diagonal of the unit square: sqrt(0.25 + 0.25) = 0.707 above the centre.
        AssertNear(new Vector3(0.2f, MathF.Sqrt(0.5f), 0f), hit.point);
        Assert.Equal(0f, hit.normal.X, 4);
        // Both faces that meet at the edge lean 45 degrees, so X and Y are the same for either. Z
        // differs only in sign and is left unchecked, as either face may be reported.
        Assert.Equal(MathF.Sqrt(0.5f), hit.normal.Y, 4);
    }

    [Fact]
    public void Scale_and_offset_centre_apply_in_local_space()
    {
        World world = NewWorld();
        BoxCollider box = Box(world, new Vector3(10f, 0f, 0f), Vector3.One, scale: new Vector3(2f, 3f, 4f),
            rotation: MathUtil.Euler(0f, 90f, 0f));
        box.center = new Vector3(1f, 0f, 0f); // local +x is world -z after the turn, scaled by 2

        // The offset of 1 becomes 2 under the scale, which puts the box's centre at world (10, 0,
        // -2), right below this ray.
        Assert.True(world.Physics.Raycast(new Vector3(10f, 10f, -2f), Down, out RaycastHit hit));
        // The y scale of 3 puts the top at 1.5.
        Assert.Equal(10f - 1.5f, hit.distance, 4);
        // Local x extent is 2 wide (scale 2) around local x = 1 -> world z in [-3, -1].
        Assert.False(world.Physics.Raycast(new Vector3(10f, 10f, -0.9f), Down, out _));
        Assert.True(world.Physics.Raycast(new Vector3(10f, 10f, -2.9f), Down, out _));
        // Local z extent is 4 wide -> world x in [8, 12].
        Assert.True(world.Physics.Raycast(new Vector3(11.9f, 10f, -2f), Down, out _));
        Assert.False(world.Physics.Raycast(new Vector3(12.1f, 10f, -2f), Down, out _));
    }

    [Fact]
    public void Child_collider_follows_its_parent_pose()
    {
        World world = NewWorld();
        GameObject parent = world.CreateObject("parent");
        parent.transform.position = new Vector3(5f, 0f, 5f);
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        GameObject child = world.CreateObject("child", parent.transform);
        child.transform.localPosition = new Vector3(1f, 0f, 0f);
        child.AddComponent<BoxCollider>();

        // The parent's scale also stretches the child's offset: 5 + 1 * 2 = 7.
        Assert.True(world.Physics.Raycast(new Vector3(7f, 5f, 5f), Down, out RaycastHit hit));
        Assert.Equal(4f, hit.distance, 4); // unit box scaled by 2: top at y = 1

        // Only the parent moves, and the world isn't stepped. The next queries must still find the
        // child's collider at -5 + 2 = -3 and no longer at 7.
        parent.transform.position = new Vector3(-5f, 0f, 5f);
        Assert.False(world.Physics.Raycast(new Vector3(7f, 5f, 5f), Down, out _));
        Assert.True(world.Physics.Raycast(new Vector3(-3f, 5f, 5f), Down, out _));
    }

    [Fact]
    public void Sphere_radius_grows_with_the_largest_scale_axis()
    {
        World world = NewWorld();
        // Scale counts by magnitude, so -3 is the largest axis and the radius becomes 0.5 * 3 =
        // 1.5.
        Sphere(world, new Vector3(0f, 0f, 10f), 0.5f, scale: new Vector3(1f, -3f, 2f));

        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));

        Assert.Equal(10f - 1.5f, hit.distance, 4);
        AssertNear(-Vector3.UnitZ, hit.normal);
    }

    [Fact]
    public void Mesh_collider_is_its_own_kind_but_is_hit_like_a_box()
    {
        World world = NewWorld();
        GameObject obj = world.CreateObject("ride");
        obj.transform.rotation = MathUtil.Euler(0f, 90f, 0f);
        MeshCollider mesh = obj.AddComponent<MeshCollider>();
        mesh.size = new Vector3(4f, 2f, 1f);

        // A lookup for a box collider must not return it, although it has a size like one.
        Assert.Null(obj.GetComponent<BoxCollider>());
        // After the quarter turn the length of 4 runs along z, reaching 2, so 1.8 is inside. Along
        // x it reaches only 0.5, which makes the last ray miss.
        Assert.True(world.Physics.Raycast(new Vector3(0f, 5f, 1.8f), Down, out RaycastHit hit));
        Assert.Same(mesh, hit.collider);
        Assert.Equal(4f, hit.distance, 4);
        Assert.False(world.Physics.Raycast(new Vector3(1.8f, 5f, 0f), Down, out _));
    }

    [Fact]
    public void Triggers_are_seen_by_ray_casts()
    {
        World world = NewWorld();
        BoxCollider zone = Box(world, Vector3.Zero, Vector3.One);
        zone.isTrigger = true;

        // No option is passed: a plain ray cast includes triggers.
        Assert.True(world.Physics.Raycast(new Vector3(0f, 5f, 0f), Down, out RaycastHit hit));
        Assert.Same(zone, hit.collider);
    }

    [Fact]
    public void Long_diagonal_ray_walks_many_cells_both_ways()
    {
        World world = NewWorld();
        for (int x = -40; x < 40; x++)
        {
            Cell(world, x, 0, TestLayers.Floor);
        }
        BoxCollider wall = Box(world, new Vector3(-37f, 1f, -30f), new Vector3(1f, 2f, 1f), TestLayers.Building, name: "wall");

        var from = new Vector3(37f, 1f, 30f);
        Vector3 dir = Vector3.Normalize(wall.transform.position - from);

        // The row of floor cells lies outside the mask. The ray heads towards negative x and z and
        // covers about 95 units before it reaches the wall.
        Assert.True(world.Physics.Raycast(from, dir, out RaycastHit hit, float.PositiveInfinity, 1 << TestLayers.Building));
        Assert.Same(wall, hit.collider);
        // Nothing lies this way and the length is unlimited, so the search has to end by itself
        // and report a miss.
        Assert.False(world.Physics.Raycast(from, -dir, out _, float.PositiveInfinity, 1 << TestLayers.Building));
    }

    [Fact]
    public void Far_hit_on_a_long_collider_does_not_hide_a_nearer_one_in_a_later_cell()
    {
        World world = NewWorld();
        // The floor is filed in the ray's first cell, but the ray only meets it ten units on.
        Box(world, new Vector3(10f, 0f, 0.5f), new Vector3(20f, 0f, 1f), name: "floor");
        BoxCollider post = Box(world, new Vector3(6.5f, 0.75f, 0.5f), new Vector3(1f, 1.5f, 1f), name: "post");

        // The ray drops 0.2 for each unit of x. At the post's face, x = 6, it is at y = 0.9, below
        // the post's top of 1.5; it would reach the floor only at x = 10.5. A search that settled
        // for the first cell with a hit would return the floor.
        Assert.True(world.Physics.Raycast(new Vector3(0.5f, 2f, 0.5f), new Vector3(1f, -0.2f, 0f), out RaycastHit hit));

        Assert.Same(post, hit.collider);
        Assert.Equal(6f, hit.point.X, 4);
    }

    [Fact]
    public void Static_facade_queries_the_current_world()
    {
        World first = NewWorld();
        Cell(first, 0, 0);
        World second = NewWorld();

        // The world created last is the current one, and it is empty.
        Assert.False(Physics.Raycast(new Vector3(0.5f, 1f, 0.5f), Down, out _));
        // Stepping a world makes it the current one, so the same static call now finds the cell.
        first.Step(0.01f);
        Assert.True(Physics.Raycast(new Vector3(0.5f, 1f, 0.5f), Down, out RaycastHit hit, 2f, 1 << TestLayers.Floor));
        Assert.Single(Physics.OverlapSphere(new Vector3(0.5f, 0f, 0.5f), 0.1f));
        Assert.Equal(1f, hit.distance, 5);
        // Keeps the second world reachable up to here, so the garbage collector can't take it away
        // while the checks run.
        GC.KeepAlive(second);
    }
}
