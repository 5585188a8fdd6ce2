using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Rides;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.Rides;

/// <summary>
/// The ride animators' motion after given frame times, on the real ride templates: angles,
/// heights, the cycles' modes and timers at their turning points, and the clip-driven vehicles.
/// </summary>
public class RideAnimatorTests
{
    private const float Eps = 1e-3f;

    // Catalogue indices of the rides, by animator.
    private const int Carousel = 9, Teacups = 10, BumperCars = 12, PirateShip = 14, Flume = 16, Wheel = 17, DropTower = 18, WildMouse = 20;
    private const int Tumbler = 46, LoopFlyer = 47, Pendulum = 48, Octopus = 49, SkyScanner = 50, FlipArm = 51, SkyLift = 52, TiltWheel = 53, TiltTable = 54;

    private static World NewWorld()
    {
        var world = new World(new WorldOptions { seed = 3 }) { rethrowComponentErrors = true };
        GameSetup.Register(world);
        BuildController.ReadCatalogue(world, "buildings");
        return world;
    }

    private static T Spawn<T>(World world, int index) where T : RideAnimator
    {
        GameObject obj = world.Instantiate(BuildController.static_buildings![index]!, Vector3.Zero, Quaternion.Identity);
        return obj.GetComponentInChildren<T>()!;
    }

    private static void Run(World world, int frames, float dt)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(dt);
        }
    }

    private static float Angle(Transform t, int axis)
    {
        Vector3 e = t.localEulerAngles;
        return axis == 0 ? e.X : axis == 1 ? e.Y : e.Z;
    }

    /// <summary>Two angles name the same turn.</summary>
    private static void SameAngle(float expected, float actual)
    {
        float d = ((expected - actual) % 360f + 540f) % 360f - 180f;
        Assert.True(MathF.Abs(d) < 0.05f, $"expected {expected}, got {actual}");
    }

    [Theory]
    // Plain turners start with their first frame: frames x dt x speed.
    [InlineData(Carousel, 10, 0.1f, 30f)]
    [InlineData(BumperCars, 10, 0.5f, 125f)]
    [InlineData(BumperCars, 40, 0.5f, 140f)] // 500 wraps to 140
    public void A_turner_turns_at_its_speed_from_its_first_frame(int index, int frames, float dt, float expected)
    {
        World world = NewWorld();
        RideTurner ride = Spawn<RideTurner>(world, index);
        Run(world, frames, dt);
        Assert.Equal(expected, ride.angle, 2);
    }

    [Theory]
    // Booster and breakdancer step once before their first frame, so n frames are n + 1 steps:
    // table 60, crosses -210 (wrapping toward -360 and back to 0, keeping their sign).
    [InlineData(Tumbler, 1, 0.5f, 60f, -210f)]
    [InlineData(Tumbler, 3, 0.5f, 120f, -60f)]
    [InlineData(Teacups, 2, 1f, 180f, -270f)]
    public void The_booster_family_turns_table_and_crosses_with_a_step_before_the_first_frame(int index, int frames, float dt, float table, float crosses)
    {
        World world = NewWorld();
        RideBooster ride = Spawn<RideBooster>(world, index);
        Run(world, frames, dt);
        Assert.Equal(table, ride.tableAngle, 2);
        Assert.Equal(crosses, ride.crossAngle, 2);
        Assert.True(crosses <= 0f && ride.crossAngle <= 0f);
    }

    [Fact]
    public void A_booster_gondola_follows_its_three_sines_on_z_and_a_breakdancer_gondola_on_y()
    {
        World world = NewWorld();
        RideBooster booster = Spawn<RideBooster>(world, Tumbler);
        RideBooster breakdancer = Spawn<RideBooster>(world, Teacups);
        // Known phases and rates for gondola 5; its start angle is 0 in both templates.
        booster.SetPhases(5, 0.3f, 1.1f, 2f, 1f, 2f, 0.5f);
        breakdancer.SetPhases(5, 0.3f, 1.1f, 2f, 1f, 2f, 0.5f);
        const float dt = 0.25f;
        world.Step(dt); // the step before the first frame and the first frame: two steps
        // The angle written by the second step uses the phases after one change: s1 + a1 dt, s2 - a2 dt, s3 + a3 dt.
        float expected = RideBooster.GondolaAngle(0.3f + dt, 1.1f - 2f * dt, 2f + 0.5f * dt, 0f);
        SameAngle(expected, Angle(booster.gondolas[5], 2));
        SameAngle(0f, Angle(booster.gondolas[5], 1));
        SameAngle(expected, Angle(breakdancer.gondolas[5], 1));
        SameAngle(0f, Angle(breakdancer.gondolas[5], 2));
        Assert.Equal(16, booster.gondolas.Count);
        Assert.Equal(16, booster.gondolas.Distinct().Count());
    }

    [Theory]
    // Frames long enough that a phase's change passes 360: the booster family takes each change
    // by its remainder by 360 (a rate of 2 over 200 s moves 40, not 400), the flip arm's gondola
    // too (5 over 100 s moves 140, not 500). Just below the edge nothing is taken off.
    [InlineData(Tumbler, 200f)]
    [InlineData(Tumbler, 121f)]
    [InlineData(Teacups, 200f)]
    [InlineData(Teacups, 179f)]
    [InlineData(FlipArm, 100f)]
    [InlineData(FlipArm, 72.5f)]
    [InlineData(FlipArm, 71f)]
    public void A_long_frame_grows_a_phase_by_the_change_taken_by_its_remainder_by_360(int index, float dt)
    {
        World world = NewWorld();
        static float Change(float rate, float dt) => rate * dt % 360f;
        if (index == FlipArm)
        {
            RideTopspin ride = Spawn<RideTopspin>(world, index);
            // Two steps at once: the one before the first frame and the frame; the arm rests in both
            // (the first ends the opening pause, the second ends the run it drew).
            world.Step(dt);
            Assert.Equal(0f, ride.state.armAngle);
            float expected = MathF.Sin(Change(5f, dt)) * 45f;
            SameAngle(expected, Angle(ride.transform.Find("rotationsarm_achse/gondel")!, 0));
            return;
        }
        RideBooster booster = Spawn<RideBooster>(world, index);
        booster.SetPhases(5, 0.3f, 1.1f, 2f, 2f, 3f, 0.5f);
        world.Step(dt);
        float angle = RideBooster.GondolaAngle(0.3f + Change(2f, dt), 1.1f - Change(3f, dt), 2f + Change(0.5f, dt), 0f);
        SameAngle(angle, Angle(booster.gondolas[5], index == Tumbler ? 2 : 1));
    }

    [Fact]
    public void The_booster_draws_each_gondolas_phases_and_rates_from_the_world_random_source()
    {
        float[] Angles(int seed)
        {
            World world = NewWorld();
            world.random.Reseed(seed);
            RideBooster ride = Spawn<RideBooster>(world, Tumbler);
            world.Step(0.1f);
            return ride.gondolas.Select(g => Angle(g, 2)).ToArray();
        }
        float[] a = Angles(11), b = Angles(11), c = Angles(12);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.True(a.Distinct().Count() > 10, "the gondolas should not move in step");
    }

    [Fact]
    public void The_flying_circus_turns_its_arms_opposite_ways_and_spins_its_gondola()
    {
        World world = NewWorld();
        RideFlyingCircus ride = Spawn<RideFlyingCircus>(world, LoopFlyer);
        Run(world, 10, 0.5f);
        Assert.Equal(200f, ride.angles.arm1, 2);
        Assert.Equal(-40f, ride.angles.arm2, 2);
        Assert.Equal(190f, ride.angles.gondel, 2);
    }

    [Fact]
    public void The_wheel_turns_about_z_and_every_gondola_hangs_level()
    {
        World world = NewWorld();
        RideRiesenrad ride = Spawn<RideRiesenrad>(world, Wheel);
        Run(world, 5, 1f);
        Assert.Equal(125f, ride.wheelAngle, 2);
        Assert.Equal(24, ride.gondolas.Count);
        foreach (Transform g in ride.gondolas)
        {
            // Level in the world: the gondola's up is the world's up.
            Vector3 up = Vector3.Transform(Vector3.UnitY, g.rotation);
            Assert.True(up.Y > 0.9999f, $"{g.parent!.gameObject.name} tilts: up is {up}");
        }
    }

    [Theory]
    // The sine is taken before the phase moves on: the k-th step writes sin((k - 1) x rate x dt).
    [InlineData(PirateShip, 1, 0.5f, 0f)]
    [InlineData(PirateShip, 3, 0.5f, 67.3177f)] // sin(1) x 80
    [InlineData(PirateShip, 5, 1f, -60.5442f)] // sin(4) x 80
    public void The_ship_swings_about_z_on_its_sine(int index, int frames, float dt, float expected)
    {
        World world = NewWorld();
        RideSchiffschaukel ride = Spawn<RideSchiffschaukel>(world, index);
        Run(world, frames, dt);
        Transform arm = ride.transform.Find("plattform/staender/gondel_arm")!;
        SameAngle(expected, Angle(arm, 2));
    }

    [Fact]
    public void A_swing_keeps_its_phase_within_a_turn_and_its_sine_unchanged()
    {
        World world = NewWorld();
        RideSchiffschaukel ride = Spawn<RideSchiffschaukel>(world, PirateShip);
        // 400 seconds: past 360 radians, where wrapping by 360 would have jumped the swing.
        Run(world, 1600, 0.25f);
        Assert.InRange(ride.phase, 0f, RideAnimator.TwoPi);
        Transform arm = ride.transform.Find("plattform/staender/gondel_arm")!;
        SameAngle(MathF.Sin(1599 * 0.25f) * 80f, Angle(arm, 2));
    }

    [Theory]
    // One step before the first frame: n frames write sin(n x dt) x 14.1 + 14.
    [InlineData(1, 0.5f, 20.7598f)]
    [InlineData(3, 0.5f, 28.0647f)]
    [InlineData(9, 0.5f, 0.2168f)]
    public void The_drop_tower_gondola_rides_its_mast_on_a_sine(int frames, float dt, float height)
    {
        World world = NewWorld();
        RideFreefall ride = Spawn<RideFreefall>(world, DropTower);
        Run(world, frames, dt);
        Transform gondola = ride.transform.Find("plattform/mast/gondel")!;
        Assert.Equal(new Vector3(0f, height, 0f), gondola.localPosition, new Vector3Comparer(Eps));
    }

    [Fact]
    public void The_pendulum_swings_its_arm_through_a_half_circle_and_spins_its_disc()
    {
        World world = NewWorld();
        RideFrisbee ride = Spawn<RideFrisbee>(world, Pendulum);
        Run(world, 3, 0.5f);
        Transform arm = ride.transform.Find("unterbau/plattform/staender/arm")!;
        SameAngle(MathF.Sin(1.5f) * 90f, Angle(arm, 2));
        Assert.Equal(160f, ride.gondelAngle, 2);
    }

    [Fact]
    public void The_octopus_raises_its_arms_in_pairs_and_turns_hub_and_crosses()
    {
        World world = NewWorld();
        RideOctopus ride = Spawn<RideOctopus>(world, Octopus);
        Run(world, 3, 0.25f);
        // Four steps of 0.25 s; the tilt written by the last uses p after three.
        Assert.Equal(65f, ride.hubAngle, 2);
        Assert.Equal(-180f, ride.crossAngle, 2);
        float t = RideOctopus.Tilt(2f * 0.75f);
        Transform hub = ride.transform.Find("dreharm")!;
        SameAngle(t, Angle(hub.Find("arm1")!, 2));
        SameAngle(t, Angle(hub.Find("arm3")!, 2));
        Quaternion arm2 = hub.Find("arm2")!.localRotation;
        Assert.True(MathF.Abs(Quaternion.Dot(arm2, MathUtil.Euler(0f, 90f, 22f - t))) > 0.9999f);
        Quaternion arm4 = hub.Find("arm4")!.localRotation;
        Assert.True(MathF.Abs(Quaternion.Dot(arm4, MathUtil.Euler(0f, 270f, 22f - t))) > 0.9999f);
    }

    [Fact]
    public void The_scanner_turns_arm_and_cross_and_swings_each_gondola_out_of_step()
    {
        World world = NewWorld();
        RideTopscan ride = Spawn<RideTopscan>(world, SkyScanner);
        Run(world, 1, 0.5f);
        Assert.Equal(50f, ride.state.arm, 2);
        Assert.Equal(90f, ride.state.cross, 2);
        Transform cross = ride.transform.Find("arm1/arm2_null/arm2/drehkreuz_null/drehkreuz")!;
        for (int k = 0; k < 6; k++)
        {
            Quaternion q = cross.Find("gondel" + (k + 1))!.localRotation;
            Quaternion expected = MathUtil.Euler(0f, 60f * k, MathF.Sin(1f + 60f * k) * 60f);
            Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.9999f, $"gondola {k + 1}");
        }
    }

    [Fact]
    public void The_flip_arm_runs_backwards_first_pauses_and_turns_the_other_way()
    {
        World world = NewWorld();
        RideTopspin ride = Spawn<RideTopspin>(world, FlipArm);
        const float dt = 0.25f;
        world.Step(dt);
        // The step before the first frame found the timer below 0: a run of 16 to 32 s, backwards.
        (int mode, float timer, bool direction, float arm) = ride.state;
        Assert.Equal(1, mode);
        Assert.False(direction);
        Assert.InRange(timer, 16f - dt, 32f);
        Assert.Equal(-60f * dt, arm, 3);

        int frames = 1;
        while (ride.state.mode == 1)
        {
            world.Step(dt);
            frames++;
            Assert.True(frames < 200, "the run never ended");
        }
        // The pause: 2 to 5 seconds, with the arm where the run left it (no wrap).
        float stopped = ride.state.armAngle;
        Assert.True(stopped < -16f * 60f + 1f, $"a run of at least 16 s backwards, arm at {stopped}");
        Assert.InRange(ride.state.timer, 2f - dt, 5f);
        Transform gondola = ride.transform.Find("rotationsarm_achse/gondel")!;
        world.Step(dt);
        Assert.Equal(stopped, ride.state.armAngle);
        while (ride.state.mode == 0)
        {
            world.Step(dt);
        }
        Assert.True(ride.state.direction);
        world.Step(dt);
        Assert.True(ride.state.armAngle > stopped);
        Assert.NotNull(gondola);
    }

    public static TheoryData<int, float, float, float, float, float> Cycles => new()
    {
        // index, start, end, back, wait, speed
        { SkyLift, 3.45f, 37.6f, 3.45f, 5f, 2f },
        { TiltWheel, 0f, 75f, 0.01f, 5f, 6f },
        { TiltTable, 6.59f, 55f, 6.59f, 4f, 4f },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void A_cycle_waits_moves_out_waits_and_comes_back_keeping_its_overshoot(int index, float start, float end, float back, float wait, float speed)
    {
        World world = NewWorld();
        RideAnimator ride = Spawn<RideAnimator>(world, index);
        Func<RideCycle> cycle = ride switch
        {
            RideCondor c => () => c.cycle,
            RideFlyaway f => () => f.cycle,
            RideTakeoff t => () => t.cycle,
            _ => throw new InvalidOperationException(ride.GetType().Name),
        };
        const float dt = 0.25f;
        bool stepsFirst = ride is RideTakeoff;
        int waitSteps = (int)(wait / dt);
        // Resting at the start until the timer reaches the wait (the takeoff's extra first step counts).
        Run(world, waitSteps - (stepsFirst ? 2 : 1), dt);
        Assert.Equal(0, cycle().mode);
        Assert.Equal(start, cycle().value);
        world.Step(dt);
        Assert.Equal(1, cycle().mode);

        int outSteps = 0;
        while (cycle().mode == 1)
        {
            world.Step(dt);
            outSteps++;
        }
        RideCycle top = cycle();
        Assert.Equal(2, top.mode);
        Assert.Equal(0f, top.timer);
        Assert.InRange(top.value, end, end + speed * dt);
        Assert.Equal((int)MathF.Ceiling((end - start) / (speed * dt) - 1e-4f), outSteps);

        Run(world, waitSteps - 1, dt);
        Assert.Equal(2, cycle().mode);
        Assert.Equal(top.value, cycle().value);
        world.Step(dt);
        Assert.Equal(3, cycle().mode);
        while (cycle().mode == 3)
        {
            world.Step(dt);
        }
        RideCycle rest = cycle();
        Assert.Equal(0, rest.mode);
        Assert.Equal(0f, rest.timer);
        Assert.InRange(rest.value, back - speed * dt, back);
    }

    [Fact]
    public void The_sky_lift_carries_its_head_at_the_lift_height_and_turns_holder_and_rings()
    {
        World world = NewWorld();
        RideCondor ride = Spawn<RideCondor>(world, SkyLift);
        Run(world, 4, 0.5f);
        Transform lift = ride.transform.Find("plattform_typ_02a/mast/hubwerk")!;
        Assert.Equal(new Vector3(0f, 3.45f, RideCondor.LiftZ), lift.localPosition, new Vector3Comparer(Eps));
        Assert.Equal(100f, ride.angles.holder, 2);
        Assert.Equal(-240f, ride.angles.ring, 2);
    }

    [Fact]
    public void The_tilt_wheel_counters_its_tilt_on_every_gondola_and_the_tilt_table_turns_its_pairs_apart()
    {
        World world = NewWorld();
        RideFlyaway wheel = Spawn<RideFlyaway>(world, TiltWheel);
        RideTakeoff table = Spawn<RideTakeoff>(world, TiltTable);
        Run(world, 30, 0.25f); // 7.5 s: the wheel is 2.5 s into its climb
        float tilt = wheel.cycle.value;
        Assert.InRange(tilt, 14f, 16f);
        Assert.Equal(18, wheel.gondolas.Count);
        foreach (Transform g in wheel.gondolas)
        {
            Assert.True(MathF.Abs(Quaternion.Dot(g.localRotation, MathUtil.Euler(-tilt, 10f, 0f))) > 0.9999f);
        }
        Assert.Equal(750f % 360f, wheel.tableAngle, 2);

        // 31 steps of the table's gondola angle at 150: g and -g on alternate gondolas.
        float g1 = 31 * 0.25f * 150f % 360f;
        Assert.Equal(g1, table.angles.gondel, 2);
        Transform t = table.transform.Find("plattform/arm/teller")!;
        SameAngle(g1, Angle(t.Find("gondel1")!, 1));
        SameAngle(-g1, Angle(t.Find("gondel2")!, 1));
        SameAngle(g1, Angle(t.Find("gondel3")!, 1));
        SameAngle(-g1, Angle(t.Find("gondel4")!, 1));
    }

    [Theory]
    [InlineData(Flume)]
    [InlineData(WildMouse)]
    public void Clip_rides_start_each_vehicle_on_its_own_clip_and_then_loop_the_circuit(int index)
    {
        World world = NewWorld();
        RideClips ride = Spawn<RideClips>(world, index);
        (string?[] starts, string circuit) = ride is RideWasserbahn
            ? (RideWasserbahn.Starts, RideWasserbahn.Circuit)
            : (RideWildeMaus.Starts, RideWildeMaus.Circuit);
        const float dt = 0.1f;
        world.Step(dt);
        for (int i = 0; i < ride.players.Count; i++)
        {
            Assert.True(ride.players[i].IsPlaying(starts[i] ?? circuit), $"vehicle {i + 1}");
        }
        // The positions differ: each start clip begins at its own place on the circuit.
        Assert.Equal(ride.players.Count, ride.players.Select(p => p.transform.localPosition).Distinct().Count());

        float lap = ride.players[0].GetClip(circuit)!.length;
        Run(world, (int)(lap / dt) + 3, dt);
        // Every vehicle has left its start clip for the circuit, and the line keeps its spacing.
        Assert.All(ride.players, p => Assert.True(p.IsPlaying(circuit), p.gameObject.name));
        Assert.Equal(ride.players.Count, ride.players.Select(p => p.transform.localPosition).Distinct().Count());
        // A circuit clip that ends starts again on the next frame.
        Animation first = ride.players[0];
        float left = first.clip!.length - first.time;
        Run(world, (int)(left / dt) + 2, dt);
        Assert.True(first.IsPlaying(circuit));
        Assert.True(first.time < 3f * dt);
    }

    [Fact]
    public void The_light_animator_cycles_its_textures_on_the_material_and_its_lamps()
    {
        World world = NewWorld();
        GameObject obj = world.CreateObject("lights");
        var material = obj.AddComponent<Material>();
        MeshRenderer lamp = world.CreateObject("lamp", obj.transform).AddComponent<MeshRenderer>();
        material.renderers.Add(lamp);
        Texture2D red = Material.Swatch(Color.red), green = Material.Swatch(Color.green), blue = Material.Swatch(Color.blue);
        var cycle = obj.AddComponent<LightAnimator>();
        cycle.material = material;
        cycle.speed = 4f;

        world.Step(0.1f);
        Assert.Null(material.mainTexture); // no textures: nothing happens

        cycle.textures.AddRange([red, green, blue]);
        (int frames, Texture2D shown)[] steps = [(1, red), (3, green), (4, green), (6, blue), (8, red)];
        int done = 0;
        foreach ((int frames, Texture2D shown) in steps)
        {
            Run(world, frames - done, 0.1f);
            done = frames;
            Assert.Same(shown, material.mainTexture);
            Assert.Same(shown, material.GetTexture(Material.Illum));
            Assert.Equal(Material.ColourOf(shown), lamp.color);
        }

        // Running backwards counts by the absolute value.
        cycle.frameTime = 0f;
        cycle.speed = -10f;
        world.Step(0.1f);
        Assert.Same(green, material.mainTexture);
    }

    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < eps;

        public int GetHashCode(Vector3 v) => 0;
    }
}
