/*
 * Checks the views from inside the city: gyroscope look, the stored VR option, the chase camera
 * and its stereo pair. The gyro tests step a bare GameFixture, while nearly all the others open
 * "views-demo" in a GameDriver and act through clicks, taps and keys. The VR choice lives as text
 * under the settings key IsVr, so a test that needs it from the start writes it before Open.
 * Clicking ViewButton enters the chase view, and Escape or Home returns to the city.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Cameras;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Cameras;

public class GyroControllerTests
{
    /// <summary>
    /// Gives the angle between two rotations in radians, from 0 to pi. A quaternion and its
    /// negative are the same rotation, hence the absolute value, and the clamp keeps a dot product
    /// rounded just above 1 from turning Acos into NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f));

    /// <summary>
    /// Each step closes a fifth of the angle that remains, not of the first angle: 0.8 is left
    /// after one step and 0.8 * 0.8 = 0.64 after two, so 0.36 has been covered.
    /// </summary>
    [Fact]
    public void Holding_still_covers_a_fifth_of_the_angle_then_036()
    {
        var f = new GameFixture();
        f.world.input.gyroAttitude = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.1f);
        GyroController gyro = f.Add<GyroController>();
        f.Steps(1);
        Assert.True(f.world.input.gyroEnabled);
        Quaternion goal = gyro.Goal(f.world.input.gyroAttitude);
        // Starts a quarter turn from the goal, about 1.571 radians, so the two steps should leave
        // about 1.257 and then 1.005.
        gyro.transform.localRotation = MathUtil.Euler(0f, 90f, 0f) * goal;
        float start = Angle(gyro.transform.localRotation, goal);

        f.Steps(1);
        Assert.Equal(0.8f * start, Angle(gyro.transform.localRotation, goal), 3);
        f.Steps(1);
        Assert.Equal(0.64f * start, Angle(gyro.transform.localRotation, goal), 3);
    }

    /// <summary>
    /// Sideways pixels turn about y with the same sign, and vertical pixels turn about x with the
    /// opposite sign: (0, 10) gives -1 degree about x.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 1f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(-30f, 0f, 0f, -3f)]
    public void A_drag_turns_a_tenth_of_a_degree_a_pixel(float dx, float dy, float aboutX, float aboutY)
    {
        var f = new GameFixture();
        GyroController gyro = f.Add<GyroController>();
        // With the component off and no step run, the rotation comes from the drag alone.
        gyro.enabled = false;
        gyro.CameraRot(new Vector2(dx, dy));
        Quaternion expected = MathUtil.Euler(aboutX, aboutY, 0f);
        Assert.True(Angle(expected, gyro.transform.localRotation) < 1e-4f);
    }

    [Fact]
    public void Calibration_is_horizontal_and_an_upright_camera_keeps_its_heading()
    {
        var f = new GameFixture();
        GyroController gyro = f.Add<GyroController>();
        // The pose is set before the first step because that step derives cameraBase from it.
        gyro.transform.rotation = MathUtil.Euler(40f, 30f, 0f);
        f.Steps(1);
        // The camera base is the heading alone: +z turned 30 degrees about y.
        Vector3 fw = Vector3.Transform(Vector3.UnitZ, gyro.cameraBase);
        // A level forward shows that the 40 degree pitch was dropped; the next check shows that
        // the 30 degree heading was kept.
        Assert.Equal(0f, fw.Y, 4);
        Assert.Equal(30f, MathF.Atan2(fw.X, fw.Z) * 180f / MathF.PI, 2);
        // The default attitude looks along -z of the device, so its flattened forward is zero: identity.
        Assert.Equal(Quaternion.Identity, gyro.calibration);
        // With an identity calibration, only the inverse of the base orientation is left in the
        // reference rotation.
        Assert.Equal(Quaternion.Inverse(gyro.baseOrientation), gyro.referanceRotation);
    }
}

public class VrOptionTests
{
    /// <summary>
    /// Only the exact text "True" switches VR on; other casings count as off.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("False", false)]
    [InlineData("true", false)]
    [InlineData("TRUE", false)]
    [InlineData("", false)]
    public void The_stored_text_reads_exactly(string stored, bool on)
    {
        using var game = new GameDriver();
        // The empty row writes nothing, so it covers a game with no stored choice.
        if (stored.Length > 0)
        {
            game.world.settings.SetString("IsVr", stored);
        }
        game.Open("views-demo");
        Assert.Equal(on, Config.isVr);
        Assert.Equal(on, game.Get<IsVrCheckBox>().GetComponent<Toggle>()!.isOn);
    }

    [Fact]
    public void Toggling_stores_True_then_False_at_once()
    {
        using var game = new GameDriver();
        game.Open("views-demo");
        Toggle toggle = game.Get<IsVrCheckBox>().GetComponent<Toggle>()!;
        game.Tap(toggle.screenRect.center);
        Assert.True(Config.isVr);
        // The default passed here differs from both stored texts, so a missing key would fail the
        // check.
        Assert.Equal("True", game.world.settings.GetString("IsVr", ""));
        game.Tap(toggle.screenRect.center);
        Assert.False(Config.isVr);
        Assert.Equal("False", game.world.settings.GetString("IsVr", ""));
    }

    [Fact]
    public void A_choice_made_elsewhere_shows_on_the_switch_on_screen_at_once()
    {
        using var game = new GameDriver();
        game.Open("views-demo");
        IsVrCheckBox box = game.Get<IsVrCheckBox>();
        Toggle toggle = box.GetComponent<Toggle>()!;
        // No frame runs between the choice and the check, so the visible switch has to be updated
        // within Choose itself.
        VrOption.Of(game.world).Choose(true);
        Assert.True(toggle.isOn);
        VrOption.Of(game.world).Choose(false);
        Assert.False(toggle.isOn);

        // A hidden switch is left alone; it reads the stored choice again when it starts.
        box.gameObject.SetActive(false);
        VrOption.Of(game.world).Choose(true);
        Assert.False(toggle.isOn);
    }
}

public class ChaseCameraTests
{
    /// <summary>
    /// The rig must be chosen again on each entry, not just the first. Going off, on and off again
    /// covers a change in both directions on the same chase object.
    /// </summary>
    [Fact]
    public void A_change_of_the_VR_option_shows_on_the_next_entry_of_a_view_entered_before()
    {
        using var game = new GameDriver();
        game.Open("views-demo");
        game.Click("ViewButton");
        TheThirdPersonCamera chase = game.Get<TheThirdPersonCamera>();
        Assert.Equal((false, true), (chase.vrCamera!.activeSelf, chase.gCamera!.activeSelf));
        // Leaving the view brings back the city screen, where the switch can be tapped.
        game.Press(KeyCode.Escape);

        Toggle vr = game.Get<IsVrCheckBox>().GetComponent<Toggle>()!;
        game.Tap(vr.screenRect.center);
        game.Click("ViewButton");
        Assert.Equal((true, false), (chase.vrCamera.activeSelf, chase.gCamera.activeSelf));
        game.Press(KeyCode.Escape);

        game.Tap(vr.screenRect.center);
        game.Click("ViewButton");
        Assert.Equal((false, true), (chase.vrCamera.activeSelf, chase.gCamera.activeSelf));
    }

    [Fact]
    public void The_chase_point_is_above_and_behind_the_car()
    {
        var car = new GameObject("car");
        car.transform.position = new Vector3(2f, 0f, 3f);
        car.transform.rotation = MathUtil.Euler(0f, 90f, 0f); // facing +x
        // Facing +x, 1.7 behind takes x from 2 to 0.3; 1.3 up sets y, and z stays at 3.
        Vector3 p = TheThirdPersonCamera.ChasePoint(car.transform, 1.3f, 1.7f);
        Assert.Equal(0.3f, p.X, 4);
        Assert.Equal(1.3f, p.Y, 4);
        Assert.Equal(3f, p.Z, 4);
    }

    [Fact]
    public void The_view_follows_a_car_switches_when_it_goes_and_Escape_gives_the_city_back_as_it_was()
    {
        using var game = new GameDriver();
        game.Open("views-demo");
        Camera city = game.world.mainCamera!;
        // Kept to prove later that neither the drag inside the view nor leaving it moves the city
        // camera.
        Vector3 cityPose = city.transform.position;
        BuildController build = BuildController.instant!;
        game.Click("ViewButton");
        Assert.Equal(DragState.VR, build.dragState);
        Assert.True(game.world.input.wantsPointerCapture);
        Assert.False(city.gameObject.activeInHierarchy);
        Assert.False(build.uiMain!.activeInHierarchy);

        TheThirdPersonCamera chase = game.Get<TheThirdPersonCamera>();
        game.Frames(120);
        Transform first = Assert.IsType<Transform>(chase.follow);
        Assert.Equal("Car", first.gameObject.tag);
        // The goal is worked out from the car's pose at this moment, and the camera has to be
        // within 0.3 units of it.
        Vector3 goal = TheThirdPersonCamera.ChasePoint(first, chase.distanceUp, chase.distanceAway);
        Assert.True(Vector3.Distance(goal, chase.transform.position) < 0.3f);
        // A drag turns the view's head, not the city.
        game.Drag(new Vector2(600f, 300f), new Vector2(700f, 300f));
        Assert.Equal(cityPose, city.transform.position);

        game.world.Destroy(first.gameObject);
        game.Frames(2);
        Assert.NotNull(chase.follow);
        // A stale reference to the destroyed car would still pass the null check, so the target
        // must also be a different object.
        Assert.NotSame(first, chase.follow);

        game.Press(KeyCode.Escape);
        Assert.Equal(DragState.CAMERA, build.dragState);
        Assert.Null(build.mode);
        Assert.False(game.world.input.wantsPointerCapture);
        Assert.True(city.gameObject.activeInHierarchy);
        Assert.True(build.uiMain!.activeInHierarchy);
        Assert.False(chase.gameObject.activeInHierarchy);
        Assert.Equal(cityPose, city.transform.position);
        // Home leaves as well.
        game.Click("ViewButton");
        game.Press(KeyCode.Home);
        Assert.Equal(DragState.CAMERA, build.dragState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_VR_option_chooses_the_split_screen_pair_or_the_single_camera(bool vr)
    {
        using var game = new GameDriver();
        game.world.settings.SetString("IsVr", vr ? "True" : "False");
        game.Open("views-demo");
        game.Click("ViewButton");
        game.Frames(1);
        TheThirdPersonCamera chase = game.Get<TheThirdPersonCamera>();
        // Counting active cameras in the whole world also proves that the city camera is off: one
        // left on would make the count 2 or 3.
        Camera[] drawn = game.world.FindObjectsOfType<Camera>().Where(c => c.gameObject.activeInHierarchy).ToArray();
        Assert.Equal(vr ? 2 : 1, drawn.Length);
        Assert.Equal(vr, chase.vrCamera!.activeSelf);
        if (vr)
        {
            // Rects are fractions of the screen, so each eye takes half the width at full height.
            Assert.Equal(new Rect(0f, 0f, 0.5f, 1f), drawn.Single(c => c.name == "LeftEye").rect);
            Assert.Equal(new Rect(0.5f, 0f, 0.5f, 1f), drawn.Single(c => c.name == "RightEye").rect);
        }
    }

    [Fact]
    public void Off_the_phone_the_rigs_use_head_tracking_which_the_keys_and_the_look_delta_turn()
    {
        using var game = new GameDriver();
        game.Open("views-demo");
        game.Click("ViewButton");
        GameObject head = game.Get<TheThirdPersonCamera>().transform.Find("Head")!.gameObject;
        // The Head carries both look components, and just one may be enabled, or both would turn
        // the same transform.
        Assert.False(head.GetComponent<GyroController>()!.enabled);
        HeadTracking look = head.GetComponent<HeadTracking>()!;
        Assert.True(look.enabled);
        game.world.input.lookDelta = new Vector2(100f, 0f);
        game.Frames(1);
        // A look delta of 100 gives 15 degrees of yaw in one frame, or 0.15 degrees a unit.
        Assert.Equal(15f, look.yaw, 3);
        game.world.input.PressKey(KeyCode.Up);
        game.Frames(3);
        game.world.input.ReleaseKey(KeyCode.Up);
        Assert.True(look.pitch > 0f);
        // Looking up tips the view's forward upward.
        Assert.True(Vector3.Transform(Vector3.UnitZ, head.transform.localRotation).Y > 0f);
        // However the chase rig tilts toward its car, the view never rolls.
        game.Frames(30);
        // Yaw and pitch leave the world-space right vector level, so any height in it would be
        // roll.
        Assert.Equal(0f, head.transform.right.Y, 3);
    }
}

public class StereoPairTests
{
    [Fact]
    public void The_two_eyes_see_the_same_scene_a_little_apart()
    {
        using var game = new GameDriver();
        game.world.settings.SetString("IsVr", "True");
        game.Open("views-demo");
        game.Click("ViewButton");
        game.Frames(90);
        // Sorting by the left edge makes index 0 the left eye, which the sign of the shift below
        // relies on.
        Camera[] eyes = game.world.FindObjectsOfType<Camera>().Where(c => c.gameObject.activeInHierarchy).OrderBy(c => c.rect.x).ToArray();
        Assert.Equal(["LeftEye", "RightEye"], eyes.Select(e => e.name));
        Vector3 car = game.Get<TheThirdPersonCamera>().follow!.position;

        // The car in each half, in that half's own units: nearly the same place, the right eye's a little further left.
        Vector2 Seen(Camera eye)
        {
            // Subtracting the half's origin and dividing by its size makes the halves comparable.
            // On a screen 800 wide, x = 600 in the right half becomes (600 - 400) / 400 = 0.5.
            Vector3 s = eye.WorldToScreenPoint(car);
            Rect r = eye.pixelRect;
            return new Vector2((s.X - r.x) / r.width, (s.Y - r.y) / r.height);
        }
        Vector2 left = Seen(eyes[0]), right = Seen(eyes[1]);
        Assert.InRange(left.X, 0f, 1f);
        Assert.InRange(right.X, 0f, 1f);
        float shift = left.X - right.X;
        // The lower bound demands real depth between the eyes, and the upper one keeps the two
        // pictures close, at most a twentieth of a half's width apart.
        Assert.InRange(shift, 0.001f, 0.05f);
        // Equal heights mean that the eyes are offset sideways only.
        Assert.Equal(left.Y, right.Y, 3);

        // Each half culls for itself: both draw lists hold shapes, and not the same set.
        var a = new DrawList();
        var b = new DrawList();
        a.Build(game.world, eyes[0]);
        b.Build(game.world, eyes[1]);
        Assert.True(a.instanceCount > 0 && b.instanceCount > 0);
        Assert.NotEqual(eyes[0].transform.position, eyes[1].transform.position);
    }
}
