/*
 * Plays the ride-along view through the real city scene: which buildings offer the play button,
 * what starting a ride switches off, what the back keys restore, and which seat the camera gets.
 * Nearly all tests follow one path: CityWith places a single building, OnSimpleTap selects it, a
 * frame runs, and the play button is clicked or its handler called. Results are then read from
 * BuildController.instant and from the world's cameras, so the tap has to come before PlayButton,
 * which reads the panel of the current selection. The Carousel test also casts a grid of rays,
 * using HitsBox to find which of them the ride blocks.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Rides;

namespace Tilepark.Game.Tests.Rides;

/// <summary>The info card's play button and the ride-along view, played through the city scene.</summary>
public class RideViewTests
{
    /// <summary>
    /// Catalogue indices, handed to CreateBuilding as SaveInfoType.index. IceCream is the case that
    /// offers no play button even when its state is OLD.
    /// </summary>
    private const int FerrisWheel = 17, IceCream = 0, Carousel = 9;

    /// <summary>
    /// Builds the ride from a save record, so a test can start in any state by its stat text. The
    /// height in the given position is ignored: Y is replaced by BuildController.onY. The caller
    /// owns the returned driver and disposes it with a using block.
    /// </summary>
    private static (GameDriver game, Building ride) CityWith(int index, string stat, Vector3 at)
    {
        var game = new GameDriver().Open("scene1");
        Building ride = BuildController.instant!.CreateBuilding(new SaveInfoType
        {
            index = index,
            sPosition = new SVector3(at with { Y = BuildController.onY }),
            stat = stat,
            buildingSecond = "600",
        })!;
        game.Frames(2);
        return (game, ride);
    }

    /// <summary>
    /// Inactive children are included so that a hidden button is still found; the tests can then
    /// assert that it is hidden, or call its handler anyway. Requires uiOperaCurrent to be set,
    /// hence the tap first.
    /// </summary>
    private static GameObject PlayButton(GameDriver game) =>
        BuildController.instant!.uiOperaCurrent!.GetComponentInChildren<BtnPlayFacility>(includeInactive: true)!.gameObject;

    [Theory]
    [InlineData(FerrisWheel, "OLD", true)]
    [InlineData(FerrisWheel, "UPGRADING", true)]
    [InlineData(FerrisWheel, "BUILDING", false)]
    [InlineData(IceCream, "OLD", false)]
    public void The_play_button_shows_only_for_a_finished_or_upgrading_ride(int index, string stat, bool shown)
    {
        (GameDriver game, Building b) = CityWith(index, stat, new Vector3(0.5f, 0f, 0f));
        using (game)
        {
            b.OnSimpleTap();
            game.Frames(1);
            // Proves the tap selected the building, so a hidden button in the next check cannot be
            // explained by a tap that missed.
            Assert.Same(b, BuildController.instant!.currentBuilding);
            Assert.Equal(shown, PlayButton(game).activeInHierarchy);
        }
    }

    [Fact]
    public void Riding_puts_the_camera_on_a_seat_hides_the_city_and_the_back_key_returns_to_the_view_as_it_was()
    {
        (GameDriver game, Building b) = CityWith(FerrisWheel, "OLD", new Vector3(0.5f, 0f, 0f));
        using (game)
        {
            BuildController city = BuildController.instant!;
            Camera cityCam = game.world.mainCamera!;
            // Taken before the tap, so every later comparison would also catch a camera move
            // caused by selecting the ride.
            Vector3 cityView = cityCam.transform.position;
            b.OnSimpleTap();
            game.Frames(1);
            game.Click(PlayButton(game).GetComponent<Button>()!);

            Assert.Equal(DragState.VR, city.dragState);
            Assert.Null(city.currentBuilding);
            Assert.False(b.isOpera);
            Assert.False(city.uiOperaCurrent!.activeSelf);
            Assert.False(city.uiMain!.activeSelf);
            Assert.False(cityCam.enabled);
            // Single throws on none or several, so this also proves that exactly one camera is
            // enabled during the ride.
            GameObject rideCam = game.world.FindObjectsOfType<Camera>().Single(c => c.enabled).gameObject;
            Facility facility = b.GetComponent<Facility>()!;
            // This ride has one seat, so the random choice of seat leaves no doubt about the
            // expected parent.
            GameObject seat = Assert.Single(facility.points);
            Assert.Same(seat.transform, rideCam.transform.parent);
            Assert.Equal(Vector3.Zero, rideCam.transform.localPosition);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.9999 allows about 1.6 degrees between camera and seat.
            Assert.True(MathF.Abs(Quaternion.Dot(rideCam.transform.rotation, seat.transform.rotation)) > 0.9999f);

            // The camera rides along; the city takes no drags or zoom meanwhile.
            Vector3 seen = rideCam.transform.position;
            game.Frames(30);
            Assert.NotEqual(seen, rideCam.transform.position);
            game.Drag(new Vector2(300f, 300f), new Vector2(600f, 400f), mouse: true);
            for (int i = 0; i < 10; i++)
            {
                // Set again before each frame, so the zoom request is renewed for all ten frames.
                game.world.input.pinchDelta = 0.5f;
                game.Frames(1);
            }
            Assert.Equal(cityView, cityCam.transform.position);

            game.Press(KeyCode.Escape);
            Assert.Equal(DragState.CAMERA, city.dragState);
            Assert.False(rideCam.activeSelf);
            // Detached as well as switched off, so the camera no longer hangs under a seat of this
            // ride.
            Assert.Null(rideCam.transform.parent);
            Assert.True(cityCam.enabled);
            Assert.Equal(cityView, cityCam.transform.position);
            Assert.True(city.uiMain.activeSelf);
            Assert.Null(city.mode);
            // The same key does not go on to undo anything else, and a second ride works the same.
            Assert.Null(city.currentBuilding);
            b.OnSimpleTap();
            game.Frames(1);
            game.Click(PlayButton(game).GetComponent<Button>()!);
            Assert.Equal(DragState.VR, city.dragState);
            // The first ride was left with Escape; this one uses Home, so both keys are covered.
            game.Press(KeyCode.Home);
            Assert.Equal(DragState.CAMERA, city.dragState);
            Assert.Equal(cityView, cityCam.transform.position);
        }
    }

    /// <summary>
    /// From the Carousel's seat, a ray through each point of a grid over the view meets the ride's
    /// own shapes (their boxes, which cover each shape) only round the edges: the middle of the
    /// view is open, and the ride takes less than a third of the view, as a frame round it.
    /// </summary>
    [Fact]
    public void The_carousel_seat_looks_out_past_its_own_horse()
    {
        (GameDriver game, Building b) = CityWith(Carousel, "OLD", new Vector3(0f, 0f, 0f));
        using (game)
        {
            b.OnSimpleTap();
            game.Frames(1);
            game.Click(PlayButton(game).GetComponent<Button>()!);
            Camera cam = game.world.FindObjectsOfType<Camera>().Single(c => c.enabled);
            // Each shape's pose in the world: single renderers, and the shapes grouped on an object.
            var parts = b.GetComponentsInChildren<MeshRenderer>().Where(r => r.shape != PrimitiveShape.Plane)
                .Select(r => r.transform.localToWorldMatrix)
                .Concat(b.GetComponentsInChildren<MeshGroup>().SelectMany(g => g.parts.Where(p => p.shape != PrimitiveShape.Plane)
                    .Select(p => p.local * g.transform.localToWorldMatrix)))
                .ToList();
            // Guards against an empty pass: with no shapes collected, no ray would be blocked and
            // both limits below would hold trivially. Planes are left out of the list because
            // HitsBox treats each shape as a full unit cube.
            Assert.True(parts.Count > 20);
            // 576 rays in all, so fewer than 192 may be blocked.
            const int cols = 32, rows = 18;
            int blocked = 0, blockedMiddle = 0;
            for (int i = 0; i < cols; i++)
            {
                for (int j = 0; j < rows; j++)
                {
                    // The half step samples the centre of each grid cell: u runs from 0.5/32 =
                    // 0.016 to 31.5/32 = 0.984, never on the very edge of the view.
                    float u = (i + 0.5f) / cols, v = (j + 0.5f) / rows;
                    Ray ray = cam.ScreenPointToRay(new Vector2(u * game.world.screen.width, v * game.world.screen.height));
                    if (!parts.Any(p => HitsBox(ray, p)))
                    {
                        continue;
                    }
                    blocked++;
                    // The middle is 0.3 to 0.7 of the view both ways: columns 10 to 21 and rows 5
                    // to 12, which makes 96 rays.
                    if (MathF.Abs(u - 0.5f) < 0.2f && MathF.Abs(v - 0.5f) < 0.2f)
                    {
                        blockedMiddle++;
                    }
                }
            }
            Assert.Equal(0, blockedMiddle);
            Assert.True(blocked < cols * rows / 3, $"the ride covers {blocked} of {cols * rows} points of the view");
        }
    }

    /// <summary>Does the ray meet the unit box centred on the origin of the given space (a slab test there)?</summary>
    private static bool HitsBox(Ray ray, Matrix4x4 toWorld)
    {
        // In the shape's own space a turned and stretched box becomes a plain cube from -0.5 to
        // 0.5 on each axis.
        Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal);
        Vector3 o = Vector3.Transform(ray.origin, toLocal);
        // A direction must not pick up the translation. It is not normalised afterwards, which
        // does no harm: the distances are only compared with each other and with zero.
        Vector3 d = Vector3.TransformNormal(ray.direction, toLocal);
        // Starting near at 0 rules out boxes behind the origin, while an origin inside the box
        // counts as a hit.
        float near = 0f, far = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z, dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            // The ray runs parallel to this pair of faces, so dividing by dk is no use: it either
            // stays outside them for good or is not limited by them.
            if (MathF.Abs(dk) < 1e-9f)
            {
                if (MathF.Abs(ok) > 0.5f)
                {
                    return false;
                }
                continue;
            }
            // Where the ray crosses the two faces. With ok = -2 and dk = 1 it is inside from 1.5
            // to 2.5; with dk = -1 the values are -1.5 and -2.5, so far drops below near and the
            // ray misses. Min and Max put the pair in order for either direction.
            float t0 = (-0.5f - ok) / dk, t1 = (0.5f - ok) / dk;
            near = MathF.Max(near, MathF.Min(t0, t1));
            far = MathF.Min(far, MathF.Max(t0, t1));
            if (near > far)
            {
                return false;
            }
        }
        return true;
    }

    [Fact]
    public void A_ride_still_being_built_gives_no_ride_and_ends_the_edit()
    {
        (GameDriver game, Building b) = CityWith(FerrisWheel, "BUILDING", new Vector3(0.5f, 0f, 0f));
        using (game)
        {
            BuildController city = BuildController.instant!;
            b.OnSimpleTap();
            game.Frames(1);
            // The button is hidden for a ride in this state, so the handler is called directly
            // instead of through a click.
            PlayButton(game).GetComponent<BtnPlayFacility>()!.OnClick();
            game.Frames(1);
            Assert.Equal(DragState.CAMERA, city.dragState);
            Assert.Null(city.currentBuilding);
            Assert.False(b.isOpera);
            Assert.True(city.uiMain!.activeSelf);
            Assert.True(game.world.mainCamera!.enabled);
            Assert.DoesNotContain(game.world.FindObjectsOfType<Camera>(), c => c.gameObject.name == "RideCamera");
        }
    }

    [Fact]
    public void A_ride_moved_where_it_does_not_fit_stays_selected_and_nothing_switches()
    {
        (GameDriver game, Building b) = CityWith(FerrisWheel, "OLD", new Vector3(0.5f, 0f, 0f));
        using (game)
        {
            BuildController city = BuildController.instant!;
            b.OnSimpleTap();
            game.Frames(1);
            // Half off the ground: the fit test fails.
            b.transform.position = new Vector3(14.5f, b.transform.position.Y, 0f);
            PlayButton(game).GetComponent<BtnPlayFacility>()!.OnClick();
            game.Frames(1);
            // Unlike the unfinished ride, which loses its selection, this one keeps both selection
            // and panel.
            Assert.Same(b, city.currentBuilding);
            Assert.Equal(DragState.CAMERA, city.dragState);
            Assert.True(city.uiOperaCurrent!.activeSelf);
        }
    }

    [Fact]
    public void A_seat_is_chosen_at_random_among_the_rides_seats()
    {
        (GameDriver game, Building b) = CityWith(10, "OLD", new Vector3(0f, 0f, 0f));
        using (game)
        {
            Facility f = b.GetComponent<Facility>()!;
            Assert.Equal(4, f.points.Count);
            // A bare object without a Camera is enough, since only its parent is read here.
            GameObject cam = game.world.CreateObject("cam");
            var seen = new HashSet<GameObject>();
            for (int i = 0; i < 40; i++)
            {
                Assert.True(f.SetPlay(cam));
                seen.Add(cam.transform.parent!.gameObject);
            }
            // Set equality checks both ways: no parent outside the list, and no seat left out. If
            // the draws are even, 40 of them miss one of four seats about once in 25,000 runs.
            Assert.Equal(f.points.ToHashSet(), seen);
            f.points.Clear();
            Assert.False(f.SetPlay(cam));
        }
    }
}
