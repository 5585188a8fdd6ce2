/*
 * Checks how CameraController moves the city camera: drag panning, the height limits of pinch
 * zoom, picking up a coin at the start of a drag, the conditions that block a pan, and saving the
 * position per city. Each test gets its scene from Rig and then calls the drag and pinch handlers
 * directly, with no simulated touches. The controller works on the transform of its own object, so
 * the tests read their results from the position of the returned Camera.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Cameras;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Tests.City;

namespace Tilepark.Game.Tests.Cameras;

public class CameraTests
{
    /// <summary>
    /// The closing step gives the controller its first frame before a test calls it. The 45 degree
    /// pitch makes a move along the view change height and z together.
    /// </summary>
    private static (CityFixture c, CameraController cc, Camera cam) Rig(float height)
    {
        var c = new CityFixture();
        GameObject camObj = c.world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        camObj.transform.position = new Vector3(0f, height, -10f);
        camObj.transform.rotation = MathUtil.Euler(45f, 0f, 0f);
        var cc = camObj.AddComponent<CameraController>();
        c.f.Steps(1);
        return (c, cc, cam);
    }

    /// <summary>
    /// Worked cases: -30 against 5 differs by 25, so x moves at +8 units a second, while 12 against
    /// 5 differs by only 7 and nothing moves.
    /// </summary>
    [Theory]
    [InlineData(-30f, 5f, 8f, 0f)]
    [InlineData(30f, 5f, -8f, 0f)]
    [InlineData(12f, 5f, 0f, 0f)]
    [InlineData(5f, -30f, 0f, 8f)]
    [InlineData(5f, 30f, 0f, -8f)]
    public void A_drag_moves_against_the_finger_along_the_axis_that_dominates_by_more_than_10(float dx, float dy, float mx, float mz)
    {
        (CityFixture c, CameraController cc, Camera cam) = Rig(10f);
        Vector3 before = cam.transform.position;
        cc.DragMove(new Vector2(dx, dy));
        float dt = c.world.time.deltaTime;
        Vector3 moved = cam.transform.position - before;
        Assert.Equal(mx * dt, moved.X, 4);
        Assert.Equal(mz * dt, moved.Z, 4);
        // The pan stays level although the camera is pitched, so this comparison is exact.
        Assert.Equal(0f, moved.Y);
    }

    /// <summary>
    /// The rows bracket each limit within 0.01: a pinch in still moves at 26.56 but not at 26.57, a
    /// pinch out at 1.56 but not at 1.55.
    /// </summary>
    [Theory]
    [InlineData(26.56f, true, true)]
    [InlineData(26.57f, true, false)]
    [InlineData(1.56f, false, true)]
    [InlineData(1.55f, false, false)]
    public void Zoom_stops_at_its_heights(float height, bool pinchIn, bool moves)
    {
        (_, CameraController cc, Camera cam) = Rig(height);
        Vector3 before = cam.transform.position;
        if (pinchIn)
        {
            cc.OnPinchIn();
        }
        else
        {
            cc.OnPinchOut();
        }
        Assert.Equal(moves, cam.transform.position != before);
        if (moves)
        {
            // In and out move along the camera's own view, backwards and forwards.
            float along = Vector3.Dot(cam.transform.position - before, cam.transform.forward);
            Assert.Equal(pinchIn ? -1 : 1, MathF.Sign(along));
        }
    }

    [Fact]
    public void A_drag_starting_on_a_coin_picks_it_up_and_may_still_pan()
    {
        (CityFixture c, CameraController cc, Camera cam) = Rig(10f);
        GameObject coin = c.world.CreateObject("coin");
        coin.tag = "gold";
        cc.DragStart(coin);
        Assert.False(coin.activeSelf);
        // The fixture starts with 10000 coins.
        Assert.Equal(10001, CoinController.coins);
        Assert.Equal(new[] { "Get a Coin!" }, LabelShortMessage.messages);
        Vector3 before = cam.transform.position;
        cc.DragMove(new Vector2(-30f, 0f));
        Assert.NotEqual(before, cam.transform.position);
    }

    [Fact]
    public void No_pan_outside_camera_state_while_pinching_or_when_a_drag_starts_on_a_building_during_an_edit()
    {
        (CityFixture c, CameraController cc, Camera cam) = Rig(10f);
        // All three blocked drags push the same way, so a single comparison at the end suffices:
        // no later drag could cancel an unwanted pan. Each block is lifted before the next is
        // tried.
        Vector3 start = cam.transform.position;
        ModeStack modes = ModeStack.Of(c.world);
        modes.SetPanel(true);
        cc.DragMove(new Vector2(-30f, 0f));
        modes.SetPanel(false);
        cc.OnStart2Fingers();
        cc.DragMove(new Vector2(-30f, 0f));
        cc.OnEnd2Fingers();
        HouseBuilding h = c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f);
        c.city.currentBuilding = h;
        cc.DragStart(h.gameObject);
        cc.DragMove(new Vector2(-30f, 0f));
        Assert.Equal(start, cam.transform.position);
    }

    [Fact]
    public void Each_city_keeps_its_own_saved_position()
    {
        (CityFixture c, CameraController cc, Camera cam) = Rig(10f);
        cam.transform.position = new Vector3(3f, 12f, -7f);
        cc.Save();
        c.city.prefName = "summer";
        cam.transform.position = new Vector3(-5f, 8f, 2f);
        cc.Save();
        // The key is the city's prefName followed by "camera", and the coordinates are stored as
        // text.
        Assert.Equal("{\"x\":\"3\",\"y\":\"12\",\"z\":\"-7\"}", c.f.settings.GetString("scene1camera"));
        Assert.Equal("{\"x\":\"-5\",\"y\":\"8\",\"z\":\"2\"}", c.f.settings.GetString("summercamera"));
        c.city.prefName = "scene1";
        // The camera stands at summer's position here, so only a real read of scene1's entry can
        // pass.
        cc.Load();
        Assert.Equal(new Vector3(3f, 12f, -7f), cam.transform.position);
    }
}
