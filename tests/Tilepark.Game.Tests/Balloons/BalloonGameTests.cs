/*
 * Checks the balloon from its flight path to the view and the aim of a player in its basket. The
 * flight tests build a small world by hand with Field and call Move directly, so they can compare
 * the planned points with known positions. The ride and aim tests open a whole scene in a
 * GameDriver and board by clicking BalloonButton, after which the ride camera hangs under the
 * balloon's seat and the city controls are put away. They reach the controllers through static
 * instants, so a scene must be open before those are read.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Balloons;
using Tilepark.Game.Cameras;
using Tilepark.Game.Economy;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Balloons;

/// <summary>
/// Move plans a path of four points: above the balloon's own place, over the building, back above
/// the place, and down onto it.
/// </summary>
public class BalloonFlightTests
{
    /// <summary>A balloon whose body rests at (1, 0, 1) and one building at (4, 0, 7).</summary>
    private static (GameFixture f, HotBalloon balloon) Field()
    {
        var f = new GameFixture();
        // Three levels matter here: the decoration stays put, the body flies as its child, and the
        // seat moves with the body. A body at local zero is therefore at rest on its decoration.
        GameObject deco = f.world.CreateObject("balloon");
        deco.transform.position = new Vector3(1f, 0f, 1f);
        GameObject body = f.world.CreateObject("body", deco.transform);
        GameObject seat = f.world.CreateObject("seat", body.transform);
        HotBalloon balloon = deco.AddComponent(new HotBalloon { balloonObj = body, target = seat }) as HotBalloon ?? throw new InvalidOperationException();
        f.world.CreateObject("house").AddComponent<Building>().transform.position = new Vector3(4f, 0f, 7f);
        f.Steps(1);
        return (f, balloon);
    }

    [Fact]
    public void Every_flight_goes_up_over_the_building_back_and_down_to_its_own_place()
    {
        (GameFixture f, HotBalloon balloon) = Field();
        for (int i = 0; i < 50; i++)
        {
            // No step runs between the rounds, so the body is still on the ground each time and
            // only the drawn goal differs.
            Assert.True(balloon.Move());
            IReadOnlyList<Vector3> p = balloon.path;
            Assert.Equal(4, p.Count);
            Vector3 goal = p[1];
            // The goal lies within 5 of the building at (4, 0, 7) on both axes, hence X from -1 to
            // 9 and Z from 2 to 12; its height is drawn separately.
            Assert.InRange(goal.X, -1f, 9f);
            Assert.InRange(goal.Z, 2f, 12f);
            Assert.InRange(goal.Y, 10f, 18f);
            Assert.Equal(new Vector3(1f, goal.Y, 1f), p[0]);
            Assert.Equal(p[0], p[2]);
            Assert.Equal(new Vector3(1f, 0f, 1f), p[3]);
        }
        // Flown to the end, the body lands and sits in its place again.
        f.Steps(10 * 500, 1f / 10f);
        // The 5000 steps of a tenth of a second give the flight 500 seconds to finish. Local zero
        // means the body is back on its decoration, wherever that stands.
        Assert.Equal(Vector3.Zero, balloon.balloonObj!.transform.localPosition);
        Assert.False(balloon.balloonObj.GetComponent<PathTween>()!.isRunning);
    }

    [Fact]
    public void A_flight_planned_in_the_air_still_ends_on_the_decoration()
    {
        (GameFixture f, HotBalloon balloon) = Field();
        Assert.True(balloon.Move());
        f.Steps(100, 1f / 10f);
        // Makes sure that ten seconds of flight have lifted the body, since planning from the
        // ground would not test the case.
        Assert.True(balloon.balloonObj!.transform.position.Y > 1f);
        Assert.True(balloon.Move());
        // The last point comes from the decoration's place and not from where the body was when
        // the second flight was planned.
        Assert.Equal(new Vector3(1f, 0f, 1f), balloon.path[3]);
    }

    [Fact]
    public void Blocked_legs_are_drawn_again_a_bounded_number_of_times()
    {
        (GameFixture f, HotBalloon balloon) = Field();
        // A wall across every leg from above the balloon toward the building.
        GameObject wall = f.world.CreateObject("wall");
        // Centred here, the wall covers X from -19 to 21, Y from 4 to 24 and Z from 1.4 to 1.6.
        // The balloon rises at Z 1 and goals lie at Z 2 or more, between 10 and 18 up, so no draw
        // gets past it.
        wall.transform.position = new Vector3(1f, 14f, 1.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(40f, 20f, 0.2f);
        f.Steps(1);
        // Returning at all is part of the check: with every draw blocked, an unbounded retry would
        // hang here.
        Assert.False(balloon.Move());
        // A body without a tween counts as not running, so the check holds whether or not Move
        // added one before giving up.
        Assert.False(balloon.balloonObj!.GetComponent<PathTween>()?.isRunning ?? false);
    }
}

/// <summary>
/// Boarding and leaving must undo each other: the camera's parent, the drag state, the city's
/// interface and the main camera change together, and one left behind would leave the player stuck
/// between two modes.
/// </summary>
public class BalloonRideTests
{
    private static HotBalloon[] Balloons(GameDriver game) => game.world.FindObjectsOfType<HotBalloon>();

    [Fact]
    public void The_button_shows_with_a_balloon_and_boards_it_hiding_the_city()
    {
        using var game = new GameDriver();
        game.Open("views-demo");
        game.Frames(20);
        Assert.True(game.Button("BalloonButton").isVisible);
        BuildController build = BuildController.instant!;
        BtnBalloon button = game.Button("BalloonButton").GetComponent<BtnBalloon>()!;
        game.Click("BalloonButton");
        BalloonCamera ride = BalloonCamera.instant!;
        HotBalloon balloon = Assert.Single(Balloons(game));
        // The camera is a child of the seat at local zero, so it follows the flight without being
        // moved itself.
        Assert.Same(balloon.target!.transform, ride.transform.parent);
        Assert.Equal(Vector3.Zero, ride.transform.localPosition);
        Assert.True(balloon.balloonObj!.GetComponent<PathTween>()!.isRunning);
        Assert.Equal(DragState.VR, build.dragState);
        Assert.False(build.uiMain!.activeInHierarchy);
        Assert.Null(game.world.mainCamera);

        // A second press during the flight: a new ride, the camera still aboard.
        Vector3 before = balloon.balloonObj.transform.position;
        // Calls the handler directly, because the ride has hidden the city's interface.
        button.OnClick();
        Assert.Same(balloon.target.transform, ride.transform.parent);
        // Only X is compared: the path starts at flying height, which the body has yet to climb
        // to, but straight above the same place.
        Assert.Equal(before.X, balloon.path[0].X, 4);

        game.Press(KeyCode.Escape);
        // Leaving detaches the camera from the seat; otherwise it would go on travelling with the
        // balloon, which keeps flying.
        Assert.Null(ride.transform.parent);
        Assert.False(ride.gameObject.activeInHierarchy);
        Assert.Equal(DragState.CAMERA, build.dragState);
        Assert.True(build.uiMain.activeInHierarchy);
        Assert.NotNull(game.world.mainCamera);
        // The balloon finishes its flight on its own.
        Assert.True(balloon.balloonObj.GetComponent<PathTween>()!.isRunning);
    }

    [Fact]
    public void Without_a_balloon_the_button_says_so()
    {
        using var game = new GameDriver();
        game.Open("scene1");
        game.Frames(20);
        // The button is inactive without a balloon, so it is looked up by name among the world's
        // objects and its handler is called directly below.
        GameObject button = game.world.objects.Single(o => o.name == "BalloonButton");
        Assert.False(button.activeSelf);
        button.GetComponent<BtnBalloon>()!.OnClick();
        Assert.Contains("You have no balloon!", LabelShortMessage.messages);
        Assert.Equal(DragState.CAMERA, BuildController.instant!.dragState);
    }

    [Fact]
    public void A_change_of_the_VR_option_shows_on_the_next_ride()
    {
        using var game = new GameDriver();
        game.Open("views-demo");
        game.Frames(20);
        game.Click("BalloonButton");
        BalloonCamera ride = BalloonCamera.instant!;
        Assert.False(ride.vrCamera!.activeSelf);
        Assert.True(ride.gCamera!.activeSelf);
        // The ride is left before the option changes, as the choice between the two cameras is
        // checked at the next boarding.
        game.Press(KeyCode.Escape);
        Toggle vr = game.Get<IsVrCheckBox>().GetComponent<Toggle>()!;
        game.Tap(vr.screenRect.center);
        Assert.True(Config.isVr);
        game.Click("BalloonButton");
        Assert.True(ride.vrCamera.activeSelf);
        Assert.False(ride.gCamera.activeSelf);
    }

    [Fact]
    public void The_end_of_another_balloons_flight_does_not_unseat_the_rider()
    {
        using var game = new GameDriver();
        game.Open("views-demo");
        HotBalloon only = Assert.Single(Balloons(game));
        // A copy of the only balloon, 8 away on both axes, gives the scene a second one that could
        // end its flight.
        game.world.Instantiate(only.gameObject, only.transform.position + new Vector3(8f, 0f, 8f), only.transform.rotation);
        game.Frames(1);
        game.Click("BalloonButton");
        BalloonCamera ride = BalloonCamera.instant!;
        // The button decides which of the two is boarded, so the test finds the mounted one by the
        // camera's parent and doesn't assume an order.
        HotBalloon mounted = Balloons(game).Single(b => ride.transform.parent == b.target!.transform);
        HotBalloon other = Balloons(game).Single(b => b != mounted);

        // Ends the flight by hand instead of waiting for it. Only the balloon that carries the
        // camera may let the rider off.
        other.EndPath(null);
        Assert.Same(mounted.target!.transform, ride.transform.parent);
        mounted.EndPath(null);
        Assert.Null(ride.transform.parent);
        Assert.Equal(Vector3.Zero, mounted.balloonObj!.transform.localPosition);
    }
}

/// <summary>
/// Angle clamps the dot product to -1 to 1 because rounding can push that of two equal directions
/// just past 1, where Acos gives NaN.
/// </summary>
public class NewPlayerAimTests
{
    /// <summary>The angle in degrees between two directions.</summary>
    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathUtil.Rad2Deg;

    [Fact]
    public void Boarding_looks_square_over_a_basket_side_at_the_park_near_with_the_horizon_in_view()
    {
        using var game = new GameDriver();
        game.Open("views-demo");
        game.Frames(20);
        game.Click("BalloonButton");
        Transform eye = game.Get<ShotController>().transform.parent!;
        Vector3 f = eye.forward;
        // The height part of a unit direction is the sine of its pitch: 0.17 means looking up by
        // about 10 degrees.
        float up = MathF.Asin(f.Y) * MathUtil.Rad2Deg;
        Assert.InRange(up, 0f, ViewRigs.FieldOfView / 4f);
        // Over the park: decorations near the balloon, where targets rise, are in the view.
        HotBalloon balloon = Assert.Single(game.world.FindObjectsOfType<HotBalloon>());
        Camera cam = BalloonCamera.instant!.gCamera!.GetComponent<Camera>()!;
        // A point counts as seen only with a positive depth, since one behind the camera can also
        // project inside the picture.
        Assert.Contains(CityRegistry.Of(game.world).decorations, d =>
            Vector3.Distance(d.transform.position, eye.position) < 16f
            && cam.WorldToScreenPoint(d.transform.position) is { Z: > 0f } v && cam.pixelRect.Contains(new Vector2(v.X, v.Y)));
        // Straight over a side, square to the basket, so its corner ropes stay at the view's edges.
        Transform basket = balloon.target!.transform;
        // The cosine between the level line of sight and the nearer basket axis. Absolute values
        // let any of the four sides count: looking into a corner gives 0.71, and the bound of
        // 0.999 allows about 2.5 degrees.
        float square = MathF.Max(MathF.Abs(Vector3.Dot(f with { Y = 0f }, basket.forward with { Y = 0f })),
            MathF.Abs(Vector3.Dot(f with { Y = 0f }, basket.right with { Y = 0f }))) / (f with { Y = 0f }).Length();
        Assert.True(square > 0.999f);
    }

    /// <summary>
    /// A newcomer's minute in the basket at the city's own spawn pace: turn the head with the
    /// mouse toward the nearest target at a hand's speed, click when the crosshair is on it; at
    /// a smooth frame rate and at the slow one of a software renderer, where a bullet's step
    /// between frames is longer than a target is wide.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(10)]
    public void A_player_turning_toward_the_nearest_target_hits_one_within_a_minute(int fps)
    {
        // Fixed clock and seed make the spawns repeatable; only the frame time differs between the
        // two cases.
        using var game = new GameDriver(new GameHostOptions
        {
            clock = new ManualClock(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc)),
            seed = 5,
            frameTime = 1f / fps,
        });
        game.Open("views-demo");
        game.Frames(fps);
        QiqiuGenerator gen = game.Get<QiqiuGenerator>();
        // Never added to the world: it only supplies the default intervals, which replace those
        // the scene's generator came with.
        var city = new QiqiuGenerator();
        gen.minInterval = city.minInterval;
        gen.maxInterval = city.maxInterval;
        // Clears the ordinary targets already there, so the player starts with what spawns at the
        // restored pace.
        foreach (GameObject old in game.world.FindGameObjectsWithTag(QiqiuGenerator.TargetTag))
        {
            game.world.Destroy(old);
        }
        int hits = 0;
        GameEvents.Of(game.world).Subscribe(e => hits += e == GameEvents.DestroyBalloon ? 1 : 0);
        game.Click("BalloonButton");
        HeadTracking head = game.Get<ShotController>().transform.parent!.gameObject.GetComponent<HeadTracking>()!;
        Transform eye = head.transform;
        Input input = game.world.input;
        // About 55 degrees a second, clicking at most twice a second.
        float mostPixelsPerFrame = 360f / fps;
        // More than half of either frame rate, so the first shot doesn't have to wait.
        int sinceShot = 100;
        int shots = 0;
        int frames = 0;
        // One minute is 1800 frames at 30 a second and 600 at 10; the first hit ends it early.
        for (; frames < 60 * fps && hits == 0; frames++)
        {
            GameObject? nearest = game.world.FindGameObjectsWithTag(QiqiuGenerator.TargetTag)
                .MinBy(t => Vector3.Distance(t.transform.position, eye.position));
            sinceShot++;
            if (nearest != null)
            {
                Vector3 want = nearest.transform.position - eye.position;
                Vector3 f = eye.forward;
                float yawError = (MathF.Atan2(want.X, want.Z) - MathF.Atan2(f.X, f.Z)) * MathUtil.Rad2Deg;
                // Brings the difference into -180 to 180 so the head turns the short way: 350
                // becomes 890 % 360 - 180 = -10. Adding 540 first keeps the remainder from going
                // negative.
                yawError = (yawError + 540f) % 360f - 180f;
                float pitchError = (MathF.Asin(Vector3.Normalize(want).Y) - MathF.Asin(f.Y)) * MathUtil.Rad2Deg;
                var pixels = new Vector2(yawError, pitchError) / head.mouseDegreesPerPixel;
                if (pixels.Length() > mostPixelsPerFrame)
                {
                    // Shortens the move without changing its direction: at most 12 pixels a frame
                    // at 30 frames a second, and 36 at 10.
                    pixels *= mostPixelsPerFrame / pixels.Length();
                }
                input.lookDelta = pixels;
                // A hand is not perfect: it clicks once the crosshair is roughly on the balloon, and not in a stream.
                if (Angle(f, want) < 1f && sinceShot > fps / 2)
                {
                    input.PressButton("Fire1");
                    sinceShot = 0;
                    shots++;
                }
            }
            game.Frames(1);
        }
        Assert.True(hits > 0, "No target was hit in a minute of aiming.");
        Assert.NotEmpty(game.world.FindObjectsOfType<BurstEffect>());
    }
}
