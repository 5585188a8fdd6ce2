/*
 * Builds small crowds in a world, runs CrowdBatcher over the live ones and reads back its counts,
 * figure batches and shadows. A member's size on screen is its height times PixelsPerUnit divided
 * by its distance, which decides between full, coarse and left out. The second class checks the
 * meshes from CrowdFigures that those batches draw, above all that they can share one index list.
 */
using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Desktop.Tests;

/// <summary>Sorting crowd members into the renderer's batches: poses, culling, detail by size on screen, shadows.</summary>
public class CrowdBatcherTests
{
    // A camera at the origin looking along +z; a figure 0.32 tall is about 36 pixels at 10 units.
    private const float PixelsPerUnit = 720f / 0.6f;
    private static readonly ViewVolume View = ViewVolume.Of(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.1f, 500f);
    /// <summary>
    /// This is the direction the light travels: equally far towards +x and down, so a point at
    /// height h casts its shadow h further along x.
    /// </summary>
    private static readonly Vector3 HighSun = Vector3.Normalize(new Vector3(1f, -1f, 0f));

    /// <summary>
    /// A walk is cut into four quarters of a stride, and only the fraction counts: 3.3 leaves 0.3,
    /// times four is 1.2, so pose 1. A negative stride wraps upwards: -0.1 becomes 0.9, times four
    /// is 3.6, so pose 3. Standing and sitting ignore the stride.
    /// </summary>
    [Theory]
    [InlineData(CrowdPose.Walk, 0f, 0)]
    [InlineData(CrowdPose.Walk, 0.26f, 1)]
    [InlineData(CrowdPose.Walk, 0.5f, 2)]
    [InlineData(CrowdPose.Walk, 0.999f, 3)]
    [InlineData(CrowdPose.Walk, 3.3f, 1)]
    [InlineData(CrowdPose.Walk, -0.1f, 3)]
    [InlineData(CrowdPose.Stand, 0.7f, CrowdFigures.StandPose)]
    [InlineData(CrowdPose.Sit, 0.2f, CrowdFigures.SitPose)]
    public void The_pose_follows_the_stride_and_what_the_member_does(CrowdPose pose, float stride, int expected) =>
        Assert.Equal(expected, CrowdFigures.PoseOf(pose, stride));

    /// <summary>
    /// Member i points at look i, so the two arrays must stay in step. The crowd is not handed to
    /// the batcher directly; the tests find it through CrowdSet.Of(world).live.
    /// </summary>
    private static Crowd CrowdOf(World world, params (Vector3 at, CrowdPose pose, byte body)[] members)
    {
        var crowd = world.CreateObject("crowd").AddComponent<Crowd>();
        crowd.members = members.Select((m, i) => new CrowdMember { position = m.at, pose = m.pose, look = (ushort)i, visible = true }).ToArray();
        crowd.looks = members.Select(m => new CrowdLook { body = m.body, height = 0.32f, shirt = Color.red }).ToArray();
        crowd.count = members.Length;
        return crowd;
    }

    [Fact]
    public void Members_are_drawn_in_full_coarse_or_not_at_all_by_their_size_and_culled_outside_the_view()
    {
        var world = new World();
        Crowd crowd = CrowdOf(world,
            (new Vector3(0f, 0f, 5f), CrowdPose.Walk, 1),     // near: in full
            (new Vector3(0.5f, 0f, 6f), CrowdPose.Sit, 2),    // near, seated
            (new Vector3(0f, 0f, 40f), CrowdPose.Walk, 0),    // about 10 px: coarse
            (new Vector3(0f, 0f, 300f), CrowdPose.Walk, 0),   // about a pixel: left out
            (new Vector3(0f, 0f, -5f), CrowdPose.Walk, 0),    // behind the camera
            (new Vector3(50f, 0f, 5f), CrowdPose.Walk, 0));   // far off to the side
        // Were the seated member treated as walking, a stride of 0.6 would put it in pose 2; the
        // SitPose batch below shows that sitting wins.
        crowd.members[1].stride = 0.6f;
        var batcher = new CrowdBatcher();

        batcher.Build(CrowdSet.Of(world).live, View, PixelsPerUnit, HighSun);

        // At 1200 pixels per unit, a height of 0.32 gives about 77 pixels at distance 5, 64 at 6,
        // 9.6 at 40 and 1.3 at 300. The four counts add up to the six members.
        Assert.Equal((2, 1, 1, 2), (batcher.fullCount, batcher.coarseCount, batcher.tooSmallCount, batcher.culledCount));
        Assert.Equal(1, batcher.figures[CrowdBatcher.BatchOf(1, 0)].count);
        Assert.Equal(1, batcher.figures[CrowdBatcher.BatchOf(2, CrowdFigures.SitPose)].count);
        // The walker and the far one cast shadows; the seated one is off the ground.
        Assert.Equal(2, batcher.shadows.count);
        // The shirt colour travels packed in the W component and must survive the round trip.
        Assert.Equal(Color.red, CrowdInstance.Unpack(batcher.figures[CrowdBatcher.BatchOf(1, 0)].items[0].sizeSkinShirt.W));
    }

    [Fact]
    public void Hidden_members_switched_off_crowds_and_members_past_the_count_are_left_out()
    {
        var world = new World();
        Crowd crowd = CrowdOf(world, (new Vector3(0f, 0f, 5f), CrowdPose.Walk, 0), (new Vector3(0f, 0f, 6f), CrowdPose.Walk, 0),
            (new Vector3(0f, 0f, 7f), CrowdPose.Walk, 0));
        crowd.members[0].visible = false;
        crowd.count = 2;
        var batcher = new CrowdBatcher();
        batcher.Build(CrowdSet.Of(world).live, View, PixelsPerUnit, HighSun);
        // Of three members, the first is hidden and the third lies past the count, which leaves
        // one.
        Assert.Equal(1, batcher.fullCount);

        crowd.castShadows = false;
        batcher.Build(CrowdSet.Of(world).live, View, PixelsPerUnit, HighSun);
        Assert.Equal(0, batcher.shadows.count);

        crowd.enabled = false;
        batcher.Build(CrowdSet.Of(world).live, View, PixelsPerUnit, HighSun);
        // The batcher has been used twice already, so a zero here also shows that Build starts its
        // counts afresh.
        Assert.Equal(0, batcher.fullCount + batcher.coarseCount);
    }

    [Fact]
    public void A_shadow_falls_away_from_the_sun_and_a_look_out_of_range_or_without_height_still_draws()
    {
        var world = new World();
        Crowd crowd = CrowdOf(world, (new Vector3(0f, 0f, 5f), CrowdPose.Stand, 0));
        // The member still asks for look 0, which no longer exists, so the batcher has to fall
        // back on DefaultHeight.
        crowd.looks = Array.Empty<CrowdLook>();
        var batcher = new CrowdBatcher();
        batcher.Build(CrowdSet.Of(world).live, View, PixelsPerUnit, HighSun);

        Assert.Equal(1, batcher.fullCount);
        CrowdInstance shadow = batcher.shadows.items[0];
        // The sun shines towards +x at 45 degrees: the shadow's middle is half a height that way.
        Assert.Equal(CrowdBatcher.DefaultHeight * 0.5f, shadow.placement.X, 3);
        Assert.Equal(5f, shadow.placement.Z, 3);
    }

    [Fact]
    public void Building_the_batches_again_allocates_nothing()
    {
        var world = new World();
        var rng = new Random(3);
        Crowd crowd = CrowdOf(world, Enumerable.Range(0, 2000)
            .Select(_ => (new Vector3(rng.NextSingle() * 40f - 20f, 0f, rng.NextSingle() * 80f), CrowdPose.Walk, (byte)rng.Next(4))).ToArray());
        var batcher = new CrowdBatcher();
        IReadOnlyList<Crowd> crowds = CrowdSet.Of(world).live;
        // The first build may allocate while the batches grow to size, so it runs before the
        // measurement starts.
        batcher.Build(crowds, View, PixelsPerUnit, HighSun);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 10; frame++)
        {
            for (int i = 0; i < crowd.count; i++)
            {
                // Ten steps of 0.1 take each walker through about a whole stride, so members keep
                // moving between pose batches and the buffers must absorb that without growing.
                crowd.members[i].stride = (crowd.members[i].stride + 0.1f) % 1f;
            }
            batcher.Build(crowds, View, PixelsPerUnit, HighSun);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: no allocation would prove little if no figure had been
        // drawn.
        Assert.True(batcher.fullCount > 0 && batcher.coarseCount > 0);
    }
}

/// <summary>The figure meshes the renderer's single shared index list and mesh texture rely on.</summary>
public class CrowdFiguresTests
{
    public static TheoryData<int, int> Figures()
    {
        var data = new TheoryData<int, int>();
        for (int body = 0; body < Crowd.BodyShapes; body++)
        {
            for (int pose = 0; pose < CrowdFigures.Poses; pose++)
            {
                data.Add(body, pose);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Figures))]
    public void Every_figure_shares_one_topology_stands_on_the_ground_and_fits_the_mesh_texture(int body, int pose)
    {
        FigureMesh reference = CrowdFigures.Build(0, CrowdFigures.StandPose);
        FigureMesh m = CrowdFigures.Build(body, pose);

        Assert.Equal(reference.indices, m.indices);
        Assert.Equal(reference.parts, m.parts);
        // At eight corners to a box, 128 vertices leave room for 16 boxes.
        Assert.True(m.positions.Count <= 128);
        // Without the hats, standing and walking figures are one tall, feet on the ground; a
        // seated one hangs its shins below the seat.
        var shape = m.positions.Where((_, i) => m.parts[i] < CrowdFigures.HatBase).ToList();
        float lowest = shape.Min(p => p.Y), highest = shape.Max(p => p.Y);
        if (pose == CrowdFigures.SitPose)
        {
            Assert.InRange(lowest, -0.4f, -0.05f);
        }
        else
        {
            Assert.InRange(lowest, -0.03f, 0.03f);
            Assert.InRange(highest, 0.85f, 1.05f);
        }
    }

    [Fact]
    public void Every_triangle_faces_out_of_its_box()
    {
        FigureMesh m = CrowdFigures.Build(1, 0);
        for (int t = 0; t < m.indices.Count; t += 3)
        {
            // Each box owns eight consecutive vertices, so index 19 belongs to box 2, whose
            // corners are 16 to 23. Changing that layout breaks this test's arithmetic.
            int box = m.indices[t] / 8;
            Vector3 middle = Vector3.Zero;
            for (int c = 0; c < 8; c++)
            {
                middle += m.positions[box * 8 + c] / 8f;
            }
            Vector3 a = m.positions[m.indices[t]], b = m.positions[m.indices[t + 1]], c2 = m.positions[m.indices[t + 2]];
            // The cross product gives the side the winding faces, and a minus middle points
            // outwards from the box. A positive dot product means they agree; swapping two indices
            // would flip the sign.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c2 - a), a - middle) > 0f, $"triangle {t / 3}");
        }
    }
}
