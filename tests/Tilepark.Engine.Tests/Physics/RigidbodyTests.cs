/*
 * Drives rigid bodies through fixed time steps and checks where they end up, which contact
 * messages both sides hear, and when they sleep or wake. A test builds bodies and scenery,
 * attaches logs before stepping, runs the world for a number of seconds and compares the logs and
 * poses. Messages are compared as complete lists, so a contact reported twice fails as surely as
 * one that is missing. The step length matters to several expected values, such as the distance
 * covered in one step.
 */
using System.Numerics;
using static Tilepark.Engine.Tests.PhysicsScene;

namespace Tilepark.Engine.Tests;

public class RigidbodyTests
{
    private const float Dt = 1f / 60f;

    private static void Run(World world, float seconds)
    {
        // Rounds to whole steps, so 0.5 seconds gives 30 even if the float division lands slightly
        // below it.
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++)
        {
            world.Step(Dt);
        }
    }

    /// <summary>
    /// The shape only serves as a pattern: its kind and its radius or size are carried over to a
    /// new collider on the object. With null the body has no collider at all.
    /// </summary>
    private static Rigidbody Body(World world, string name, Vector3 position, Collider? shape = null)
    {
        GameObject obj = world.CreateObject(name);
        obj.transform.position = position;
        if (shape is SphereCollider s)
        {
            obj.AddComponent<SphereCollider>().radius = s.radius;
        }
        else if (shape is BoxCollider b)
        {
            obj.AddComponent<BoxCollider>().size = b.size;
        }
        return obj.AddComponent<Rigidbody>();
    }

    private static SphereCollider SphereShape(float radius) => new() { radius = radius };

    private static BoxCollider BoxShape(Vector3 size) => new() { size = size };

    [Fact]
    public void Fast_bullet_stops_at_a_thin_wall_and_both_hear_one_hit()
    {
        World world = NewWorld();
        BoxCollider wall = Box(world, new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.1f), name: "wall");
        ContactLog wallLog = wall.gameObject.AddComponent<ContactLog>();
        ContactLog wallLog2 = wall.gameObject.AddComponent<ContactLog>();
        // 2.5 units a step from z = 0.3 would jump from 2.8 to 5.3, clean over the wall.
        Rigidbody bullet = Body(world, "bullet", new Vector3(0f, 0f, 0.3f), SphereShape(0.05f));
        ContactLog bulletLog = bullet.gameObject.AddComponent<ContactLog>();
        bullet.velocity = new Vector3(0f, 0f, 150f);

        Run(world, 0.5f);

        // Contact comes in the second of 30 steps, so the single line also shows that resting
        // against the wall isn't reported again.
        Assert.Equal(["hit wall"], bulletLog.lines);
        Assert.Equal(["hit bullet"], wallLog.lines);
        // Every log on the wall's object gets the message, not just the first component.
        Assert.Equal(["hit bullet"], wallLog2.lines);
        Assert.Equal(Vector3.Zero, bullet.velocity);
        float z = bullet.transform.position.Z;
        // The wall's near face is at 4.95, so the bullet's centre touches at 4.9. The range leaves
        // room for a slight overlap.
        Assert.InRange(z, 4.9f, 4.95f);

        Collision seenByBullet = bulletLog.collisions[0];
        Assert.Same(wall, seenByBullet.collider);
        AssertNear(-Vector3.UnitZ, seenByBullet.normal);
        // The speed from before the stop, although the bullet's velocity is zero by now. It is the
        // listener's velocity less the other's, so the wall sees the opposite sign, and each
        // normal points towards its listener.
        AssertNear(new Vector3(0f, 0f, 150f), seenByBullet.relativeVelocity);
        AssertNear(new Vector3(0f, 0f, 4.95f), seenByBullet.point);
        Collision seenByWall = wallLog.collisions[0];
        Assert.Same(bullet.gameObject, seenByWall.gameObject);
        AssertNear(Vector3.UnitZ, seenByWall.normal);
        AssertNear(new Vector3(0f, 0f, -150f), seenByWall.relativeVelocity);
    }

    [Fact]
    public void Falling_crate_lands_once_stays_put_and_sleeps()
    {
        World world = NewWorld();
        BoxCollider floor = Box(world, Vector3.Zero, new Vector3(10f, 0f, 10f), TestLayers.Floor, name: "floor");
        ContactLog floorLog = floor.gameObject.AddComponent<ContactLog>();
        Rigidbody crate = Body(world, "crate", new Vector3(0f, 3f, 0f), BoxShape(Vector3.One));
        crate.useGravity = true;
        ContactLog crateLog = crate.gameObject.AddComponent<ContactLog>();

        Run(world, 1f);
        float landed = crate.transform.position.Y;
        Run(world, 2f);

        Assert.Equal(["hit floor"], crateLog.lines);
        Assert.Equal(["hit crate"], floorLog.lines);
        // A crate of height 1 rests with its centre at 0.5. It may sink in by up to 0.15.
        Assert.InRange(landed, 0.35f, 0.5f);
        // Compared exactly: two more seconds on the floor must not make the crate creep or jitter.
        Assert.Equal(landed, crate.transform.position.Y);
        Assert.True(crate.IsSleeping());

        // Taking away the support has to wake the sleeping crate, or it would hang in the air.
        floor.gameObject.SetActive(false);
        Run(world, 1f);

        Assert.False(crate.IsSleeping());
        Assert.True(crate.transform.position.Y < -2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Body_passing_through_a_trigger_hears_enter_and_exit_once(bool kinematic)
    {
        World world = NewWorld();
        BoxCollider zone = Box(world, new Vector3(5f, 0f, 0f), new Vector3(2f), name: "zone");
        zone.isTrigger = true;
        ContactLog zoneLog = zone.gameObject.AddComponent<ContactLog>();
        Box(world, new Vector3(5f, 0f, 0f), Vector3.One, name: "bench"); // scenery inside the zone: no body, no messages
        Rigidbody mover = Body(world, "mover", Vector3.Zero, BoxShape(new Vector3(0.5f)));
        mover.isKinematic = kinematic;
        mover.velocity = new Vector3(6f, 0f, 0f);
        // Its underside is at 0.8 - 0.25 = 0.55, just above the bench's top at 0.5, and still
        // below the zone's top at 1.
        mover.transform.position = new Vector3(0f, 0.8f, 0f); // passes over the bench, through the zone
        ContactLog moverLog = mover.gameObject.AddComponent<ContactLog>();

        for (int i = 0; i < 100; i++)
        {
            if (kinematic)
            {
                // A kinematic body isn't moved by its velocity, so it is carried by hand at the
                // same pace: 6 / 60 = 0.1 a step.
                mover.transform.position += new Vector3(0.1f, 0f, 0f);
            }
            world.Step(Dt);
            if (i == 50)
            {
                // After 51 steps the mover is at about x = 5.1, within the zone that spans 4 to 6,
                // so no exit may have come yet.
                Assert.Equal(["enter mover"], zoneLog.lines);
            }
        }

        Assert.True(mover.transform.position.X > 9f);
        Assert.Equal(["enter mover", "exit mover"], zoneLog.lines);
        Assert.Equal(["enter zone", "exit zone"], moverLog.lines);
    }

    /// <summary>
    /// An object that is deactivated or destroyed hears nothing itself, while the other side gets
    /// its exit. Disabling only the body leaves both objects active, so both hear one.
    /// </summary>
    [Theory]
    [InlineData("deactivate zone", "", "exit zone")]
    [InlineData("destroy zone", "", "exit zone")]
    [InlineData("disable body", "exit mover", "exit zone")]
    [InlineData("deactivate mover", "exit mover", "")]
    public void Leaving_a_trigger_by_going_away_is_an_exit_for_who_is_left(string how, string zoneHears, string moverHears)
    {
        World world = NewWorld();
        BoxCollider zone = Box(world, Vector3.Zero, new Vector3(4f), name: "zone");
        zone.isTrigger = true;
        ContactLog zoneLog = zone.gameObject.AddComponent<ContactLog>();
        Rigidbody mover = Body(world, "mover", Vector3.Zero, SphereShape(0.5f));
        ContactLog moverLog = mover.gameObject.AddComponent<ContactLog>();
        // Lets the overlap begin and its enter messages arrive; the logs are then cleared so that
        // only what follows the change is compared.
        Run(world, 0.1f);
        zoneLog.lines.Clear();
        moverLog.lines.Clear();

        switch (how)
        {
            case "deactivate zone": zone.gameObject.SetActive(false); break;
            case "destroy zone": world.Destroy(zone.gameObject); break;
            case "disable body": mover.enabled = false; break;
            case "deactivate mover": mover.gameObject.SetActive(false); break;
        }
        Run(world, 0.1f);

        Assert.Equal(zoneHears == "" ? [] : [zoneHears], zoneLog.lines);
        Assert.Equal(moverHears == "" ? [] : [moverHears], moverLog.lines);
    }

    [Fact]
    public void Two_bodies_meeting_head_on_each_hear_one_hit_and_stop()
    {
        World world = NewWorld();
        Rigidbody left = Body(world, "left", new Vector3(-3f, 0f, 0f), SphereShape(0.5f));
        ContactLog leftLog = left.gameObject.AddComponent<ContactLog>();
        // The right body's collider sits on a child; the child and the body's object both hear.
        Rigidbody right = Body(world, "right", new Vector3(3f, 0f, 0f));
        GameObject hull = world.CreateObject("hull", right.transform);
        hull.AddComponent<SphereCollider>().radius = 0.5f;
        ContactLog hullLog = hull.AddComponent<ContactLog>();
        ContactLog rightLog = right.gameObject.AddComponent<ContactLog>();
        left.velocity = new Vector3(2f, 0f, 0f);
        right.velocity = new Vector3(-2f, 0f, 0f);

        // The gap of 5 closes at 4 units a second, so they meet after 1.25 seconds. The remaining
        // time would reveal repeated hits.
        Run(world, 3f);

        // The message names the child that holds the collider, not the body's object.
        Assert.Equal(["hit hull"], leftLog.lines);
        Assert.Equal(["hit left"], hullLog.lines);
        Assert.Equal(["hit left"], rightLog.lines);
        Assert.Equal(Vector3.Zero, left.velocity);
        Assert.Equal(Vector3.Zero, right.velocity);
        // The radii add up to 1, so touching centres are 1 apart; up to 0.2 of overlap is
        // accepted.
        Assert.InRange(right.transform.position.X - left.transform.position.X, 0.8f, 1f);
    }

    [Fact]
    public void Slow_body_sleeps_after_a_second_and_a_new_velocity_wakes_it()
    {
        World world = NewWorld();
        Rigidbody body = Body(world, "drifter", Vector3.Zero);
        body.velocity = new Vector3(0.005f, 0f, 0f);

        Run(world, 0.9f);
        Assert.False(body.IsSleeping());
        Run(world, 0.2f);
        Assert.True(body.IsSleeping());
        // Falling asleep clears the small drift velocity.
        Assert.Equal(Vector3.Zero, body.velocity);
        float x = body.transform.position.X;

        // Assigning zero must not wake a sleeper.
        body.velocity = Vector3.Zero;
        Run(world, 0.1f);
        Assert.True(body.IsSleeping());

        body.velocity = new Vector3(1f, 0f, 0f);
        // Checked before any step: assigning a real velocity wakes the body at once.
        Assert.False(body.IsSleeping());
        Run(world, 0.5f);
        Assert.Equal(x + 0.5f, body.transform.position.X, 3);
    }

    [Fact]
    public void Sleep_and_WakeUp_switch_by_hand_and_a_sleeper_is_not_moved()
    {
        World world = NewWorld();
        Rigidbody body = Body(world, "ball", Vector3.Zero, SphereShape(0.5f));
        body.useGravity = true;

        body.Sleep();
        Run(world, 0.5f);
        Assert.True(body.IsSleeping());
        // Compared exactly, since gravity must not act on a sleeping body even though it is
        // switched on.
        Assert.Equal(Vector3.Zero, body.transform.position);

        body.WakeUp();
        Run(world, 0.5f);
        Assert.True(body.transform.position.Y < -1f);
    }

    [Fact]
    public void Kinematic_body_ignores_its_velocity_and_gravity()
    {
        World world = NewWorld();
        Rigidbody body = Body(world, "car", new Vector3(1f, 2f, 3f), BoxShape(Vector3.One));
        body.isKinematic = true;
        body.useGravity = true;
        body.velocity = new Vector3(5f, 0f, 0f);

        Run(world, 0.5f);

        // Its velocity alone would have carried it 2.5 units along x in this time.
        Assert.Equal(new Vector3(1f, 2f, 3f), body.transform.position);
    }
}
