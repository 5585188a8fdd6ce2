/*
 * Plays the game's scenes through GameDriver, which turns clicks, drags and key presses into input
 * and frames, and then checks coins, camera, UI and stored settings. The constructor opens "main",
 * where the islands are, so a test about a city calls Enter first. Taps on things in the world are
 * aimed with OnScreen, and GroundUnder goes the other way, so both depend on where the camera
 * stands at that moment. Where the pointer route is not the subject, a button's handler is called
 * directly.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Cameras;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.City;

/// <summary>The real scenes played with a mouse, through the input route, as a desktop player would.</summary>
public class CityInputTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so every case has
    /// its own driver, disposed of afterwards.
    /// </summary>
    private readonly GameDriver _game = new();

    public CityInputTests() => _game.Open("main");

    public void Dispose() => _game.Dispose();

    private World _world => _game.world;
    private ISettingsStore _settings => _game.world.settings;
    /// <summary>
    /// Looked up on each use, so it follows the main camera when another scene is opened.
    /// </summary>
    private Camera cam => _world.mainCamera!;

    private void Enter(string scene = "scene1") => _game.Open(scene);

    private void Steps(int n) => _game.Frames(n);

    private Vector2 OnScreen(Vector3 p) => _game.OnScreen(p);

    private Vector3 GroundUnder(Vector2 screen) => _game.GroundUnder(screen);

    private void Tap(Vector2 at) => _game.QuickClick(at);

    private void MouseDrag(Vector2 from, Vector2 to, int steps = 12) => _game.Drag(from, to, steps, mouse: true);

    private void Key(KeyCode key) => _game.Press(key);

    private Button ButtonNamed(string name) => _game.Button(name);

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_fast_click_on_a_coin_collects_it_once_and_a_click_on_a_full_business_collects_its_tax()
    {
        Enter();
        GameObject coin = _world.CreateObject("coin");
        coin.tag = "gold";
        coin.transform.position = new Vector3(2.5f, 0.5f, -2.5f);
        coin.AddComponent<SphereCollider>().radius = 0.4f;
        int coins = CoinController.coins;
        Vector2 at = OnScreen(coin.transform.position);
        // Both taps go to the same point, worked out before the first. The second finds the coin
        // already collected and must add neither a coin nor a message.
        Tap(at);
        Tap(at);
        Assert.False(coin.activeSelf);
        Assert.Equal(coins + 1, CoinController.coins);
        Assert.Equal(new[] { "Get a Coin!" }, LabelShortMessage.messages);

        // Restores a business from a save record, which avoids buying and placing one. "OLD" makes
        // it a building that already stands.
        var shop = BuildController.instant!.CreateBuilding(new SaveInfoType { index = 0, sPosition = new SVector3(new Vector3(-2.5f, BuildController.onY, 2.5f)), stat = "OLD" })!;
        var business = Assert.IsType<BusinessBuilding>(shop);
        // Full population and a booking time one day back make the tax due, so the frames that
        // follow can bring up its coin.
        business.currentPopulation = business.GetTotalPopulation();
        business.bookTime = Texts.DateTimeText(_world.clock.LocalNow.AddDays(-1));
        Steps(90);
        Assert.True(business.goldObj!.activeInHierarchy);
        coins = CoinController.coins;
        Tap(OnScreen(business.goldObj.transform.position));
        Assert.False(business.goldObj.activeSelf);
        // Only the growth is checked, because the amount of tax is the building's own affair.
        Assert.True(CoinController.coins > coins);
    }

    [Fact]
    public void Rapid_clicks_on_a_card_buy_once_and_never_reach_the_plot_behind_the_panel()
    {
        Enter();
        ButtonNamed("BuildButton").onClick!();
        Steps(1);
        BtnBuild card = _world.FindObjectsOfType<BtnBuild>().First(b => b.index == 21 && !b.isLock);
        Vector2 at = card.GetComponent<Button>()!.screenRect.center;
        // Put a plot for sale right under the card.
        FloorLocker plot = _world.FindObjectsOfType<FloorLocker>().First();
        // Shifts the camera by the gap between the plot and the ground now under the card. The
        // "with" applies to the ground point alone, so its height is dropped before the
        // subtraction.
        cam.transform.position += plot.transform.position - GroundUnder(at) with { Y = 0f };
        // Proves the set-up: a ray through the card's middle meets the plot first, so a click that
        // got past the panel would reach it.
        Assert.Same(plot.gameObject, _world.Physics.Raycast(cam.ScreenPointToRay(at), out RaycastHit hit) ? hit.collider.gameObject : null);
        int coins = CoinController.coins;

        // The first tap buys and closes the panel. The next two land on the same spot with the
        // card gone and the plot lying there, which is where a leak would show.
        Tap(at);
        Building preview = Assert.IsAssignableFrom<Building>(BuildController.instant!.currentBuilding);
        Vector3 dropped = preview.transform.position;
        Tap(at);
        Tap(at);
        Steps(3);

        Assert.Same(preview, BuildController.instant.currentBuilding);
        // The later taps must not move the new preview either.
        Assert.Equal(dropped, preview.transform.position);
        Assert.Equal(coins - card.costCoins, CoinController.coins);
        Assert.Single(_world.FindObjectsOfType<HouseBuilding>());
        Tankuang box = MycityController.instant!.tankuang!;
        // This box would have opened if a tap had reached the plot and asked about its sale.
        Assert.False(box.gameObject.activeSelf);
        Assert.False(BuildController.instant.uiMain!.activeSelf);
        Assert.True(BuildController.instant.uiOperaCurrent!.activeSelf);
        Assert.True(preview.isOpera);
    }

    [Fact]
    public void A_mouse_drag_keeps_the_grabbed_ground_under_the_cursor()
    {
        Enter();
        var from = new Vector2(640f, 360f);
        // Remembers the world point under the cursor before the drag. Afterwards that same point
        // must lie under the end position, so the camera has to move by ground distance and not by
        // a fixed amount per pixel.
        Vector3 grabbed = GroundUnder(from);
        var to = new Vector2(470f, 250f);
        MouseDrag(from, to);
        Near(grabbed, GroundUnder(to));
    }

    [Fact]
    public void The_wheel_zooms_toward_the_cursor_within_the_height_band()
    {
        Enter();
        var at = new Vector2(900f, 200f);
        Vector3 under = GroundUnder(at);
        float height = cam.transform.position.Y;
        _world.input.mousePosition = at;
        for (int i = 0; i < 8; i++)
        {
            // Set again for every frame, because the amount counts for one frame of zooming.
            _world.input.pinchDelta = 6f;
            Steps(1);
        }
        Steps(1);
        Assert.True(cam.transform.position.Y < height);
        Near(under, GroundUnder(at));

        // Far more frames than the way down needs, so the camera is sure to rest at its limit.
        for (int i = 0; i < 2000; i++)
        {
            _world.input.pinchDelta = 6f;
            Steps(1);
        }
        // The height may pass the limit by a thousandth at most, and must end within half a unit
        // of it.
        Assert.InRange(cam.transform.position.Y, CameraController.BottomHeight - 1e-3f, CameraController.BottomHeight + 0.5f);
        for (int i = 0; i < 2000; i++)
        {
            _world.input.pinchDelta = -6f;
            Steps(1);
        }
        Assert.InRange(cam.transform.position.Y, CameraController.TopHeight - 0.5f, CameraController.TopHeight + 1e-3f);
    }

    [Fact]
    public void Zoom_keys_zoom_about_the_middle_of_the_screen_wherever_the_mouse_is()
    {
        Enter();
        var centre = new Vector2(_world.screen.width / 2f, _world.screen.height / 2f);
        Vector3 under = GroundUnder(centre);
        float height = cam.transform.position.Y;
        // The mouse is put far from the middle. If key zoom followed it, the ground under the
        // centre would slide away and the last check would fail.
        _world.input.mousePosition = new Vector2(1200f, 650f);
        for (int i = 0; i < 8; i++)
        {
            _world.input.pinchDelta = 6f;
            // Tells this frame's zoom apart from the wheel's, so it is set together with the
            // amount each time.
            _world.input.pinchFromKeys = true;
            Steps(1);
        }
        Assert.True(cam.transform.position.Y < height);
        Near(under, GroundUnder(centre));
    }

    /// <summary>
    /// Checks the ground point in the middle of the view, not the camera's own position, which lies
    /// off to one side when the view is tilted. The bounds are flat, so their Y holds the world's
    /// Z. With bounds of -5 to 5 and a margin of 2, for example, the point could lie between -7.01
    /// and 7.01.
    /// </summary>
    private void AssertViewOverGround()
    {
        Assert.True(CityRegistry.Of(_world).grid.TryGetBounds(out Vector2 min, out Vector2 max));
        Vector3 look = GroundUnder(new Vector2(_world.screen.width / 2f, _world.screen.height / 2f));
        float m = CameraController.BoundsMargin + 0.01f;
        Assert.InRange(look.X, min.X - m, max.X + m);
        Assert.InRange(look.Z, min.Y - m, max.Y + m);
    }

    [Fact]
    public void Neither_drags_nor_keys_take_the_view_off_the_park_and_Home_brings_it_back()
    {
        Enter();
        Vector3 home = cam.transform.position;
        // Fifteen long drags in one direction push the view well beyond any edge unless it is held
        // back.
        for (int i = 0; i < 15; i++)
        {
            MouseDrag(new Vector2(1000f, 600f), new Vector2(100f, 100f), steps: 4);
        }
        AssertViewOverGround();
        _world.input.PressKey(KeyCode.Left);
        _world.input.PressKey(KeyCode.W);
        // Both keys stay down for all 600 frames and are released before the check, so Home is
        // pressed with nothing else held.
        Steps(600);
        _world.input.ReleaseKey(KeyCode.Left);
        _world.input.ReleaseKey(KeyCode.W);
        AssertViewOverGround();
        // Home would prove nothing if the camera were still where it started.
        Assert.NotEqual(home, cam.transform.position);
        Key(KeyCode.Home);
        Near(home, cam.transform.position);
    }

    /// <summary>
    /// The cases are a sideways position that is no number, an infinite height, a finite place far
    /// outside the park, and a height above the band with a normal position.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":\"NaN\",\"y\":\"14\",\"z\":\"-14\"}")]
    [InlineData("{\"x\":\"0\",\"y\":\"Infinity\",\"z\":\"-14\"}")]
    [InlineData("{\"x\":\"100000\",\"y\":\"14\",\"z\":\"-90000\"}")]
    [InlineData("{\"x\":\"3\",\"y\":\"900\",\"z\":\"-14\"}")]
    public void A_saved_camera_that_is_not_a_number_or_far_away_is_pulled_back_over_the_park(string saved)
    {
        // Stored before the scene opens, because that is when the saved camera is read. The key is
        // the scene's name followed by "camera".
        _settings.SetString("scene1camera", saved);
        Enter();
        Vector3 p = cam.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        Assert.InRange(p.Y, CameraController.BottomHeight - 1f, CameraController.TopHeight + 1f);
        AssertViewOverGround();
    }

    [Fact]
    public void Escape_answers_no_to_the_island_question()
    {
        IslandClick summer = _world.FindObjectsOfType<IslandClick>().First(i => i.nextScene == "summer");
        // Aims a little above the island's origin, where the tap can hit the island itself.
        Tap(OnScreen(summer.transform.position + new Vector3(0f, 0.6f, 0f)));
        Steps(1);
        Assert.True(summer.tankuang!.gameObject.activeSelf);
        Key(KeyCode.Escape);
        Assert.False(summer.tankuang.gameObject.activeSelf);
        // Answering no leaves the island locked and the balance untouched.
        Assert.True(summer.isLock);
        Assert.Equal(CoinController.StartCoins, CoinController.coins);
    }

    [Fact]
    public void Coins_paid_for_an_island_stay_paid_when_it_is_entered_at_once()
    {
        IslandClick summer = _world.FindObjectsOfType<IslandClick>().First(i => i.nextScene == "summer");
        Tap(OnScreen(summer.transform.position + new Vector3(0f, 0.6f, 0f)));
        Steps(1);
        ButtonNamed("Yes").onClick!();
        Steps(2);
        Assert.False(summer.isLock);
        Assert.Equal(CoinController.StartCoins - summer.coins, CoinController.coins);

        // Entering another scene straight after paying would bring back the old balance if the
        // payment had not been stored by then.
        Enter("summer");
        Assert.Equal(CoinController.StartCoins - summer.coins, CoinController.coins);
        // The live balance and the stored one are both checked, since either could be right alone.
        Assert.Equal(CoinController.StartCoins - summer.coins, _settings.GetInt(CoinController.CoinsKey));
    }

    [Fact]
    public void Coins_paid_for_a_plot_are_stored_with_it()
    {
        Enter();
        FloorLocker plot = _world.FindObjectsOfType<FloorLocker>().First();
        // The opening view looks at the open middle; bring the plot under the middle of the screen first.
        var centre = new Vector2(_world.screen.width / 2f, _world.screen.height / 2f);
        cam.transform.position += plot.transform.position - GroundUnder(centre) with { Y = 0f };
        Tap(OnScreen(plot.transform.position));
        Steps(1);
        ButtonNamed("Yes").onClick!();
        Steps(2);
        Assert.False(plot.gameObject.activeSelf);
        // Read from the settings and not from the controller, so it shows that the payment was
        // saved along with the plot.
        Assert.Equal(CoinController.StartCoins - plot.costcoins, _settings.GetInt(CoinController.CoinsKey));
    }

    [Fact]
    public void OK_on_a_red_footprint_says_why_and_marks_the_cells_and_Demolish_asks_first()
    {
        Enter();
        ButtonNamed("BuildButton").onClick!();
        Steps(1);
        BtnBuild card = _world.FindObjectsOfType<BtnBuild>().First(b => b.index == 21 && !b.isLock);
        card.OnClick();
        Steps(1);
        Building house = BuildController.instant!.currentBuilding!;
        // Onto a plot for sale.
        FloorLocker plot = _world.FindObjectsOfType<FloorLocker>().First();
        // The house is moved by code, so the test does not depend on dragging; the plot is still
        // for sale and cannot be built on.
        house.SetPosition(plot.transform.position with { Y = 0f });
        LabelShortMessage.messages.Clear();
        ButtonNamed("Confirm").onClick!();
        // A refused Confirm keeps the building in hand, gives the reason as a message and marks
        // the cells in the way.
        Assert.Same(house, BuildController.instant.currentBuilding);
        Assert.Equal(new[] { Building.FitMessage(Building.FitProblem.ForSale) }, LabelShortMessage.messages);
        Assert.True(((FootprintMarks)CityRegistry.Of(_world).marks!).shown > 0);

        house.SetPosition(new Vector3(0.5f, 0f, -0.5f));
        // Moving to free ground clears the marks at once, before Confirm is pressed again.
        Assert.Equal(0, ((FootprintMarks)CityRegistry.Of(_world).marks!).shown);
        ButtonNamed("Confirm").onClick!();
        // No current building means that the placement was accepted.
        Assert.Null(BuildController.instant.currentBuilding);

        // Picks the placed house up again, since Demolish acts on the current building.
        house.OnSimpleTap();
        ButtonNamed("Demolish").onClick!();
        Steps(1);
        ButtonNamed("No").onClick!();
        Steps(2);
        // After a no, the house still exists, is still selected, and the placing controls stay on
        // screen instead of the HUD.
        Assert.True(house.IsAlive());
        Assert.Same(house, BuildController.instant.currentBuilding);
        Assert.True(BuildController.instant.uiOperaCurrent!.activeSelf);
        Assert.False(BuildController.instant.uiMain!.activeSelf);
    }

    [Fact]
    public void A_building_confirmed_or_demolished_is_stored_with_its_coins_at_once()
    {
        Enter();
        // Counts the saved houses by cutting the text at each match: two matches give three
        // pieces, and 3 - 1 = 2. The comma in the pattern keeps an index such as 210 from
        // counting.
        static int Houses(string save) => save.Split("\"index\":21,", StringSplitOptions.None).Length - 1;
        ButtonNamed("BuildButton").onClick!();
        Steps(1);
        _world.FindObjectsOfType<BtnBuild>().First(b => b.index == 21 && !b.isLock).OnClick();
        Steps(1);
        Building house = BuildController.instant!.currentBuilding!;
        ButtonNamed("Confirm").onClick!();
        // No autosave has run: the purchase and what it bought are stored together.
        Assert.True(MycityController.instant!.time < MycityController.instant.maxTime);
        Assert.Equal(1, Houses(_settings.GetString("scene1")));
        // The stored balance must already contain the purchase; a saved house with the old balance
        // would be a free one.
        Assert.Equal(CoinController.coins, _settings.GetInt(CoinController.CoinsKey));

        house.OnSimpleTap();
        ButtonNamed("Demolish").onClick!();
        Steps(1);
        ButtonNamed("Yes").onClick!();
        Steps(1);
        // Demolishing is stored at once as well, so the house does not come back on the next load.
        Assert.Equal(0, Houses(_settings.GetString("scene1")));
    }

    [Fact]
    public void The_coin_balance_stays_in_sight_while_placing_and_asking()
    {
        Enter();
        // Found while the HUD is showing and then kept, so the last check looks at the same label.
        Label balance = _world.FindObjectsOfType<Label>().First(l => l.name == "Coins");
        ButtonNamed("BuildButton").onClick!();
        Steps(1);
        _world.FindObjectsOfType<BtnBuild>().First(b => b.index == 21).OnClick();
        Steps(1);
        // This also takes the label's parents into account, so it would fail if the balance were
        // hidden together with the main UI.
        Assert.True(balance.isActiveAndEnabled);
        Assert.False(BuildController.instant!.uiMain!.activeSelf);
    }
}
