/*
 * Times what a crowd adds to the frame of a seeded city park. Measure seeds the park, has
 * BenchWalkers.Fill place the members around the point the camera looks at, then runs host.Loop
 * with a callback that works by frame number: each call files the time under the current phase,
 * then sets the camera and the crowd's enabled flag for the frames that follow. Meanwhile
 * BenchWalkers.Update moves the members in the Crowd's own array, which CrowdBatcher reads when it
 * sorts them for drawing. Results go to standard output, counts and errors to standard error.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Cameras;
using Tilepark.Game.Comforts;
using EColor = Tilepark.Engine.Color;

namespace Tilepark.Desktop;

/// <summary>
/// The city bench with a crowd: N walkers pacing random lines around the default camera's view,
/// timed with the crowd shown and hidden in alternating blocks of frames (so the machine's noise
/// falls on both alike), then zoomed fully out, then fully zoomed in, then the bare clear-and-swap
/// frame of the same window as the floor.
/// </summary>
internal static class BenchCrowd
{
    private const int Warmup = 60;
    /// <summary>
    /// AlternatingFrames must stay a multiple of two blocks: 400 / 20 gives 20 blocks, so shown and
    /// hidden get 200 frames each.
    /// </summary>
    private const int Block = 20;
    private const int AlternatingFrames = 400;
    private const int ViewFrames = 160;

    public static int Measure(Options options, int buildings, int members)
    {
        using Host host = Host.Open(options, benchmark: true);
        BenchPark.Seed(host, "bench-city", buildings);
        World world = host.world;
        Camera? cam = world.mainCamera;
        if (cam == null)
        {
            Console.Error.WriteLine("The park has no camera.");
            return 1;
        }
        Vector3 focus = OnGround(cam.transform.position, cam.transform.forward);
        // Nine tenths of the camera's distance to the focus, but at least 8 units: 20 away gives
        // 18, 5 away gives 8.
        float spread = MathF.Max(8f, Vector3.Distance(cam.transform.position, focus) * 0.9f);
        Crowd crowd = BenchWalkers.Fill(world, members, focus, spread, options.seed ?? 1);
        CrowdRenderer drawn = host.renderer.crowd;

        var shown = new List<double>(AlternatingFrames);
        var hidden = new List<double>(AlternatingFrames);
        var far = new List<double>(ViewFrames);
        var near = new List<double>(ViewFrames);
        int alternatingEnd = Warmup + AlternatingFrames;
        int farEnd = alternatingEnd + ViewFrames;
        int total = farEnd + ViewFrames;
        int frame = 0;
        long allocatedBefore = 0;
        host.Loop(total, options.screenshot, ms =>
        {
            frame++;
            if (frame <= Warmup)
            {
                if (frame == Warmup)
                {
                    // Read as the last warm-up frame ends, so warm-up allocations stay out. The
                    // lists above already have their full capacity and don't grow while frames are
                    // measured.
                    allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                }
            }
            else if (frame <= alternatingEnd)
            {
                (crowd.enabled ? shown : hidden).Add(ms);
                // Frame 70, halfway through the first shown block. CrowdBatcher skips a disabled
                // crowd, so a report from a hidden block would leave these members out.
                if (frame == Warmup + Block / 2)
                {
                    Report("default camera", drawn);
                    Screenshots.Of(world).Request();
                }
            }
            else if (frame <= farEnd)
            {
                far.Add(ms);
            }
            else
            {
                near.Add(ms);
            }
            if (frame > Warmup && frame <= alternatingEnd)
            {
                // Set after the time is filed, so it governs the next frame. Frames 61 to 80 are
                // shown; at 80, 20 / 20 is odd and hides 81 to 100; at 100, 40 / 20 is even and
                // shows them again. BenchWalkers is a separate component and stays enabled, so the
                // walking goes on in both kinds of block.
                crowd.enabled = (frame - Warmup) / Block % 2 == 0;
            }
            if (frame == alternatingEnd)
            {
                crowd.enabled = true;
                cam.transform.position = CameraController.FullyZoomedOut(cam.transform.position, cam.transform.forward);
            }
            // One frame before the camera moves, so the counts still belong to the zoomed-out
            // view.
            if (frame == farEnd - 1)
            {
                Report("zoomed out", drawn);
                Screenshots.Of(world).Request();
            }
            if (frame == farEnd)
            {
                Vector3 fwd = cam.transform.forward;
                // Backs away from the focus along the view line until the camera's height is
                // BottomHeight, which keeps the focus in the middle of the view. With 4 units to
                // climb and fwd.Y of -0.5 it backs off 8 units. The camera must be looking
                // downward.
                cam.transform.position = focus - fwd * ((CameraController.BottomHeight - focus.Y) / -fwd.Y);
            }
            if (frame == total - 1)
            {
                Report("zoomed in", drawn);
            }
        });
        if (frame < total)
        {
            Console.Error.WriteLine("The window closed before every frame was measured.");
            return 1;
        }
        // Taken before the bare frames and the printing, so neither is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        List<double> bare = FrameTimes.BareFrames();
        Console.WriteLine($"crowd: {members} members, {buildings} buildings");
        Console.WriteLine($"default camera, crowd shown: {FrameTimes.Figures(shown)}");
        Console.WriteLine($"default camera, crowd hidden: {FrameTimes.Figures(hidden)}");
        Console.WriteLine($"zoomed out, crowd shown: {FrameTimes.Figures(far)}");
        Console.WriteLine($"zoomed in, crowd shown: {FrameTimes.Figures(near)}");
        Console.WriteLine($"clear and swap: {FrameTimes.Figures(bare)}");
        Console.WriteLine($"allocated on the main thread after the warm-up: {allocated} B over {total - Warmup} frames (the whole game's frame, not the crowd's alone)");
        return 0;
    }

    /// <summary>
    /// The counters describe the batcher's latest build only, so call this while the named view is
    /// still the one being drawn.
    /// </summary>
    private static void Report(string view, CrowdRenderer drawn)
    {
        CrowdBatcher b = drawn.batcher;
        Console.Error.WriteLine($"  {view}: {b.fullCount} figures in full, {b.coarseCount} coarse, {b.tooSmallCount} too small, {b.culledCount} culled, " +
                                $"{b.shadows.count} shadows, {drawn.drawCalls} draw calls");
    }

    /// <summary>
    /// Follows the view line down to height 0: from 10 up with forward.Y of -0.5 that is 20 units
    /// along. A level or upward view never gets there, and a nearly level one would land far off,
    /// so those take a point 20 units ahead.
    /// </summary>
    private static Vector3 OnGround(Vector3 from, Vector3 forward) =>
        forward.Y < -1e-4f ? from + forward * (from.Y / -forward.Y) : from + forward * 20f;
}

/// <summary>
/// A stand-in crowd for the bench and for looking at the figures: members pacing back and forth
/// along random lines in a disc, a few standing and a few seated. Seeded on its own, never from
/// the world's random source.
/// </summary>
internal sealed class BenchWalkers : Component
{
    /// <summary>
    /// Set by Fill straight after the component is added; Update can't run without it. The four
    /// arrays below share the index of the crowd's members.
    /// </summary>
    private Crowd _crowd = null!;
    private Vector3[] _from = Array.Empty<Vector3>();
    private Vector3[] _to = Array.Empty<Vector3>();
    /// <summary>
    /// Fraction of the way from _from to _to, while _speed is in world units a second and 0 for
    /// members that don't walk.
    /// </summary>
    private float[] _along = Array.Empty<float>();
    private float[] _speed = Array.Empty<float>();

    // Colours that read at a few pixels against grass, roads and roofs.
    private static readonly EColor[] Shirts = Hex("#E4572E", "#F3A712", "#29335C", "#FFFFFF", "#3BB273", "#7768AE", "#E15554", "#4D9DE0", "#F7D08A", "#1B998B");
    private static readonly EColor[] Trousers = Hex("#2E4057", "#3D3D3D", "#6B5B45", "#C2B280", "#1F2A44", "#5C4033");
    private static readonly EColor[] Skins = Hex("#F1C8A4", "#E0AC83", "#C68642", "#8D5524", "#5C3A21", "#FFDBAC");
    private static readonly EColor[] HatColors = Hex("#D62828", "#F6F1D1", "#264653", "#E9C46A", "#2A9D8F");

    private static EColor[] Hex(params string[] hex) => hex.Select(EColor.FromHex).ToArray();

    /// <summary>
    /// Every choice is drawn from one generator in a fixed order, so the same seed, count, centre
    /// and radius give the same crowd. Adding or moving a draw changes every member after it.
    /// </summary>
    public static Crowd Fill(World world, int count, Vector3 centre, float radius, int seed)
    {
        GameObject obj = world.CreateObject("bench crowd");
        var crowd = obj.AddComponent<Crowd>();
        var walkers = obj.AddComponent<BenchWalkers>();
        walkers._crowd = crowd;
        var random = new Random(seed);
        crowd.members = new CrowdMember[count];
        crowd.looks = new CrowdLook[count];
        crowd.count = count;
        walkers._from = new Vector3[count];
        walkers._to = new Vector3[count];
        walkers._along = new float[count];
        walkers._speed = new float[count];
        for (int i = 0; i < count; i++)
        {
            int body = random.Next(Crowd.BodyShapes);
            bool child = body == 3;
            // Two in five wear a hat, of kind 1 to Crowd.Hats, as 0 means none. A child is 0.68 of
            // DefaultHeight, about 0.22 units; the others run from 0.92 to 1.08 of it, about 0.29
            // to 0.35.
            crowd.looks[i] = new CrowdLook
            {
                body = (byte)body,
                hat = (byte)(random.Next(5) < 2 ? random.Next(1, Crowd.Hats + 1) : 0),
                skin = Skins[random.Next(Skins.Length)],
                shirt = Shirts[random.Next(Shirts.Length)],
                trousers = Trousers[random.Next(Trousers.Length)],
                hatColor = HatColors[random.Next(HatColors.Length)],
                height = CrowdBatcher.DefaultHeight * (child ? 0.68f : 0.92f + 0.16f * (float)random.NextDouble()),
            };
            Vector3 a = centre + Around(random, radius);
            // A line is at most a quarter of the radius long, so its far end may lie outside the
            // disc.
            Vector3 b = a + Around(random, radius * 0.25f);
            walkers._from[i] = a;
            walkers._to[i] = b;
            walkers._along[i] = (float)random.NextDouble();
            // Of 20 equal chances, 0 sits, 1 and 2 stand, and the other 17 walk.
            int what = random.Next(20);
            CrowdPose pose = what == 0 ? CrowdPose.Sit : what <= 2 ? CrowdPose.Stand : CrowdPose.Walk;
            walkers._speed[i] = pose == CrowdPose.Walk ? 0.35f + 0.25f * (float)random.NextDouble() : 0f;
            crowd.members[i] = new CrowdMember
            {
                position = pose == CrowdPose.Sit ? a + new Vector3(0f, 0.12f, 0f) : a,
                yaw = (float)random.NextDouble() * 360f,
                stride = (float)random.NextDouble(),
                pose = pose,
                look = (ushort)i,
                visible = true,
            };
        }
        return crowd;
    }

    private static Vector3 Around(Random random, float radius)
    {
        float angle = (float)random.NextDouble() * MathF.Tau;
        // The square root spreads points evenly over the area; without it they would bunch at the
        // centre. A draw of 0.25 gives half the radius, which encloses a quarter of the disc.
        float r = radius * MathF.Sqrt((float)random.NextDouble());
        return new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
    }

    protected override void Update()
    {
        float dt = World.time.deltaTime;
        CrowdMember[] members = _crowd.members;
        for (int i = 0; i < _crowd.count; i++)
        {
            float speed = _speed[i];
            // Seated and standing members keep the position, facing and stride that Fill gave
            // them.
            if (speed <= 0f)
            {
                continue;
            }
            Vector3 line = _to[i] - _from[i];
            // The lower limit keeps the division below from blowing up when both ends nearly
            // coincide.
            float length = MathF.Max(line.Length(), 0.1f);
            float along = _along[i] + speed * dt / length;
            if (along >= 1f)
            {
                // Turn round at the end of the line.
                (_from[i], _to[i]) = (_to[i], _from[i]);
                // Carries the overshoot into the way back, so 1.02 becomes 0.02. The line is
                // flipped as well, because the yaw below is taken from it.
                along -= 1f;
                line = -line;
            }
            _along[i] = along;
            // By reference, so the writes land in the array the batcher reads.
            ref CrowdMember m = ref members[i];
            m.position = Vector3.Lerp(_from[i], _to[i], along);
            m.yaw = MathF.Atan2(line.X, line.Z) * MathUtil.Rad2Deg;
            // One cycle (two steps) about every 0.6 units walked, for a figure a third of a unit tall.
            m.stride = (m.stride + speed * dt / 0.6f) % 1f;
        }
    }
}
