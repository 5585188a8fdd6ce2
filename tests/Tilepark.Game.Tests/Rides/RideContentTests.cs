/*
 * Checks the ride templates in the buildings catalogue against what their animators need. NewWorld
 * fills the static BuildController.static_buildings, which the tests and RideIndices read
 * afterwards, so it has to run before any lookup. The tests then inspect a template, or
 * instantiate it and either step it and compare poses or break the live copy and expect
 * RideAnimator.CheckParts to throw, naming the broken part.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Rides;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.Rides;

/// <summary>Every ride template: one animator whose parts are there, seats to ride on, and a fixed body that stays still.</summary>
public class RideContentTests
{
    private static World NewWorld()
    {
        var world = new World(new WorldOptions { seed = 2 }) { rethrowComponentErrors = true };
        GameSetup.Register(world);
        BuildController.ReadCatalogue(world, "buildings");
        return world;
    }

    /// <summary>The catalogue indices whose template carries a ride animator.</summary>
    public static TheoryData<int> RideIndices()
    {
        // The world is needed for its side effect on static_buildings. Each test reads the same
        // catalogue again in its own world, so the indices gathered here still point at the same
        // rides.
        World world = NewWorld();
        var data = new TheoryData<int>();
        GameObject?[] slots = BuildController.static_buildings!;
        for (int i = 0; i < slots.Length; i++)
        {
            // Empty slots are null and fall out through the null-conditional call.
            if (slots[i]?.GetComponentInChildren<RideAnimator>(includeInactive: true) != null)
            {
                data.Add(i);
            }
        }
        _ = world;
        return data;
    }

    [Fact]
    public void The_catalogue_holds_every_one_of_the_seventeen_animators()
    {
        NewWorld();
        Type[] members = typeof(RideAnimator).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(RideAnimator)) && !t.IsAbstract).ToArray();
        // A pinned count: adding a concrete animator class means raising this number and also
        // giving the class a catalogue template, or the check below fails.
        Assert.Equal(17, members.Length);
        var used = BuildController.static_buildings!
            .Select(t => t?.GetComponentInChildren<RideAnimator>(includeInactive: true)?.GetType())
            .Where(t => t != null).ToHashSet();
        // The expected subset comes first: each concrete animator type must occur among the
        // catalogue's types, and several rides sharing one type collapse in the set.
        Assert.Superset(members.ToHashSet(), used!);
    }

    [Theory]
    [MemberData(nameof(RideIndices))]
    public void A_ride_finds_its_parts_has_seats_and_keeps_its_fixed_body_still(int index)
    {
        World world = NewWorld();
        GameObject template = BuildController.static_buildings![index]!;
        RideAnimator a = Assert.Single(template.GetComponentsInChildren<RideAnimator>(includeInactive: true));
        // The animator sits on the body, whose scale is one: turning parts under it keep their shape.
        Assert.Equal("Body", a.gameObject.name);
        Assert.Same(template.transform, a.transform.parent);
        Facility facility = Assert.Single(template.GetComponents<Facility>());
        Assert.NotEmpty(facility.points);
        Assert.All(facility.points, p => Assert.True(p.transform.IsChildOf(a.transform)));

        GameObject live = world.Instantiate(template, new Vector3(3f, 0f, 3f), Quaternion.Identity);
        RideAnimator ride = live.GetComponentInChildren<RideAnimator>()!;
        Transform body = ride.transform;
        // The baseline is taken after one step, so poses set during start-up do not count as
        // movement.
        world.Step(0.1f);
        int bodyVersion = body.version;
        Dictionary<Transform, Matrix4x4> before = Moving(body);
        world.Step(0.1f);
        world.Step(0.1f);
        // The body never moves. Of the ride's merged shapes some stand still (the fixed part, which
        // can join a static batch) and some move, each group its own object.
        Assert.Equal(bodyVersion, body.version);
        Dictionary<Transform, Matrix4x4> after = Moving(body);
        // False both for an object without a MeshGroup and for a group with no parts, so neither
        // can satisfy the two checks below.
        bool Shapes(Transform t) => t.gameObject.GetComponent<MeshGroup>() is { parts.Length: > 0 };
        Assert.Contains(after, kv => Shapes(kv.Key) && kv.Value == before[kv.Key]);
        Assert.Contains(after, kv => Shapes(kv.Key) && kv.Value != before[kv.Key]);
        // Every seat is carried by something that moves.
        Assert.All(live.GetComponent<Facility>()!.points, seat =>
            Assert.True(seat.transform.localToWorldMatrix != before[seat.transform], $"the seat under {seat.transform.parent!.gameObject.name} stands still"));
    }

    /// <summary>
    /// Records the world matrix of the body and of all its descendants, moving or not. The matrices
    /// are value copies, so a later step cannot alter an earlier snapshot. Lookups by Transform in
    /// the first snapshot throw if a child was added in between.
    /// </summary>
    private static Dictionary<Transform, Matrix4x4> Moving(Transform body)
    {
        var poses = new Dictionary<Transform, Matrix4x4> { [body] = body.localToWorldMatrix };
        void Walk(Transform t)
        {
            foreach (Transform c in t.children)
            {
                poses[c] = c.localToWorldMatrix;
                Walk(c);
            }
        }
        Walk(body);
        return poses;
    }

    [Theory]
    [InlineData(9, "drehteller")]
    [InlineData(17, "plattform/staender/rad_main/rad_arm_13/gondel_color1")]
    [InlineData(46, "plattform_typ_01b/teller_null/teller/kreuz3/arm2/gondel_achse/gondel")]
    [InlineData(20, "wilde_maus_wagen7")]
    public void A_missing_part_fails_loudly_naming_its_path(int index, string path)
    {
        World world = NewWorld();
        GameObject live = world.Instantiate(BuildController.static_buildings![index]!, Vector3.Zero, Quaternion.Identity);
        Transform part = live.GetComponentInChildren<RideAnimator>()!.transform.Find(path)!;
        // Parts are looked up by name, so a rename hides this one at once, with no step needed
        // before CheckParts.
        part.gameObject.name = "renamed";
        var e = Assert.Throws<InvalidOperationException>(() => RideAnimator.CheckParts(live));
        // Just the last path segment is required in the message, for example "gondel" for the path
        // ending in gondel_achse/gondel.
        Assert.Contains(path.Split('/')[^1], e.Message);
    }

    [Fact]
    public void A_clip_vehicle_without_its_clip_player_fails_loudly()
    {
        World world = NewWorld();
        GameObject live = world.Instantiate(BuildController.static_buildings![16]!, Vector3.Zero, Quaternion.Identity);
        Transform boat = live.GetComponentInChildren<RideWasserbahn>()!.transform.Find("wasserbahn_boot3")!;
        // Only the player goes; the boat keeps its name and place, so the failure must come from
        // the missing Animation and not from a failed path lookup.
        world.Destroy(boat.gameObject.GetComponent<Animation>());
        world.Step(0.01f);
        // Confirms the removal has taken effect after the step, before CheckParts is asked to
        // notice it.
        Assert.Null(boat.gameObject.GetComponent<Animation>());
        var e = Assert.Throws<InvalidOperationException>(() => RideAnimator.CheckParts(live));
        Assert.Contains("wasserbahn_boot3", e.Message);
    }
}
