/*
 * Runs the city scene from start to finish through button clicks, taps, drags and key presses, and
 * checks the resulting building states, coins and camera. Start must come first in a test, since
 * it creates the GameDriver that the small helpers forward to. Calling Start again disposes that
 * driver and opens a new one on the same folder and clock, which is how a restart is played and
 * how saved state is checked. Dispose ends the game and removes the folder.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.City;

/// <summary>The real city scene played through its own buttons and pointer input, as a player would.</summary>
public class PlaythroughTests : IDisposable
{
    /// <summary>
    /// Belongs to one test instance and outlives a restart within it, so the second game finds what
    /// the first one saved.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tilepark-play").FullName;
    private readonly ManualClock _clock = new(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc));
    private GameDriver _game = null!;

    public void Dispose()
    {
        // The game goes before its folder, so it is not left running on deleted files. The null
        // check covers a test that failed before Start made a game.
        _game?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Read through _game at each use, because Start replaces the driver and a stored world would
    /// be the old one after a restart.
    /// </summary>
    private World _world => _game.world;

    /// <summary>Starts (or restarts) the game on the same data folder and opens the first city.</summary>
    private void Start()
    {
        _game?.Dispose();
        _game = new GameDriver(_folder, _clock).Open("scene1");
    }

    private void Steps(int n) => _game.Frames(n);

    private void Click(string name) => _game.Click(name);

    private void Click(Component onButton) => _game.Click(onButton);

    [Fact]
    public void A_second_stand_bought_after_a_turned_one_drops_beside_it_and_can_be_dragged()
    {
        Start();
        BuildController city = _game.Get<BuildController>();
        // Searches the scene again at each call instead of holding a card from the first time the
        // panel was opened.
        BtnBuild Stand() => _world.FindObjectsOfType<BtnBuild>().First(b => b.index == 0 && !b.isLock);
        Click("BuildButton");
        Click(Stand());
        Building first = city.currentBuilding!;
        Click("Rotate");
        Click("Confirm");
        Steps(2);

        Click("BuildButton");
        Click(Stand());
        Building second = city.currentBuilding!;
        // Height is set to zero on both sides, so a preview that merely floats above the first
        // stand does not pass as standing elsewhere.
        Assert.NotEqual(first.transform.position with { Y = 0f }, second.transform.position with { Y = 0f });
        Assert.True(second.IsEnoughMesh());

        // Pulled by the building itself, as a preview that stands clear of the others can be.
        Vector3 from = second.transform.position;
        _game.Drag(from + new Vector3(0f, 0.3f, 0f), from + new Vector3(2f, 0f, 2f));
        // The pull starts 0.3 above the building's origin and ends at ground level, yet the
        // building must move by exactly 2 in x and z and keep its height.
        Assert.Equal(from + new Vector3(2f, 0f, 2f), second.transform.position);
    }

    [Fact]
    public void Buy_place_turn_confirm_build_upgrade_and_demolish_a_house_then_find_the_city_after_a_restart()
    {
        Start();
        BuildController city = _game.Get<BuildController>();
        int coinsBefore = CoinController.coins;

        Click("BuildButton");
        Assert.Equal(DragState.PANEL, city.dragState);
        BtnBuild card = _world.FindObjectsOfType<BtnBuild>().First(b => b.index == 21 && !b.isLock);
        Click(card);
        var house = Assert.IsType<HouseBuilding>(city.currentBuilding);
        Assert.Equal(BuildingState.NEW, house.stat);
        // The price is taken on choosing the card, before the house is placed or confirmed.
        Assert.Equal(coinsBefore - card.costCoins, CoinController.coins);
        Assert.Equal(DragState.CAMERA, city.dragState);

        // Drag it onto a free cell by pulling on the building itself: green.
        _game.Drag(house.transform.position + new Vector3(0f, 0.3f, 0f), new Vector3(1.5f, 0f, -2.5f));
        // A building being edited sits at 0.02; the same house is expected at 0.01 once it has
        // been saved and loaded below.
        Assert.Equal(new Vector3(1.5f, 0.02f, -2.5f), house.transform.position);
        Assert.Equal(Building.FitColor, house.GetComponent<Outline>()!.color);

        Click("Rotate");
        Click("Confirm");
        Assert.Null(city.currentBuilding);
        Assert.Equal(BuildingState.BUILDING, house.stat);
        Assert.True(house.textTime!.gameObject.activeSelf);

        // Reckons 30 frames to a second and adds one second to spare: a build time of 10 would
        // give 330 frames.
        Steps((int)(house.buildingSecond * 30f) + 30);
        Assert.Equal(BuildingState.OLD, house.stat);

        // Select it with a tap on its roof, upgrade it, confirm the edit.
        _game.Tap(house.transform.position + new Vector3(0f, 0.4f, 0f));
        Assert.Same(house, city.currentBuilding);
        // Entry 0 holds the price of the first upgrade. It is read before the click, as are the
        // coins, so the difference can be checked.
        int upgradeCost = house.upgradeInfos![0].upgradeCost;
        int coins = CoinController.coins;
        Click("Upgrade");
        Assert.Equal(BuildingState.UPGRADING, house.stat);
        Assert.Equal(coins - upgradeCost, CoinController.coins);
        Click("Confirm");

        // A second house onto the first one's cell shows red and cannot be confirmed.
        Click("BuildButton");
        Click(card);
        Building second = city.currentBuilding!;
        _game.Drag(second.transform.position + new Vector3(0f, 0.3f, 0f), new Vector3(1.5f, 0f, -2.5f));
        Assert.Equal(Building.NoFitColor, second.GetComponent<Outline>()!.color);
        Click("Confirm");
        // A refused confirm leaves the building in hand, so it has to be cancelled before the next
        // purchase.
        Assert.Same(second, city.currentBuilding);
        Click("Cancel");
        Assert.Null(city.currentBuilding);

        // Too poor for a card: the message, nothing placed.
        int saved = CoinController.coins;
        CoinController.coins = 10;
        Click("BuildButton");
        Click(card);
        Assert.Null(city.currentBuilding);
        Assert.Contains("No enough coins!", LabelShortMessage.messages);
        // Put back before the restart, because the coins loaded there are compared with this
        // amount.
        CoinController.coins = saved;
        // The refused purchase leaves the panel open, so its visible close button is clicked
        // before the camera is dragged.
        BtnActiveOrNot close = _world.FindObjectsOfType<BtnActiveOrNot>().First(b => b.GetComponent<Button>()!.isVisible);
        Click(close);

        // Pan and zoom.
        Vector3 camBefore = _world.mainCamera!.transform.position;
        _game.Drag(new Vector2(700f, 300f), new Vector2(400f, 300f));
        // Pulling the pointer 300 pixels to the left moves the camera to the right, as if the
        // ground were dragged along.
        Assert.True(_world.mainCamera.transform.position.X > camBefore.X);
        _world.input.pinchDelta = 6f;
        Steps(1);
        Steps(1);
        Assert.True(_world.mainCamera.transform.position.Y < camBefore.Y);
        Vector3 camAfter = _world.mainCamera.transform.position;

        _world.Quit();
        // The test does not move the shared clock between quitting and starting, so the upgrade is
        // expected to be still under way.
        Start();
        HouseBuilding back = Assert.Single(_world.FindObjectsOfType<HouseBuilding>());
        Assert.Equal(new Vector3(1.5f, 0.01f, -2.5f), back.transform.position);
        Assert.Equal(BuildingState.UPGRADING, back.stat);
        Assert.Equal(saved, CoinController.coins);
        // Compared with a small tolerance, since the position has been through the save and may be
        // rounded.
        Assert.True(Vector3.Distance(camAfter, _world.mainCamera!.transform.position) < 1e-3f);

        // Demolish it.
        _game.Tap(back.transform.position + new Vector3(0f, 0.4f, 0f));
        Click("Demolish");
        // Demolish by itself removes nothing: the house must still stand until Yes is clicked.
        Assert.Single(_world.FindObjectsOfType<HouseBuilding>());
        Click("Yes");
        Steps(1);
        Assert.Empty(_world.FindObjectsOfType<HouseBuilding>());
    }

    [Fact]
    public void Escape_closes_the_panel_then_cancels_the_edit()
    {
        Start();
        BuildController city = _game.Get<BuildController>();
        Click("BuildButton");
        Assert.Equal(DragState.PANEL, city.dragState);
        _game.Press(KeyCode.Escape);
        Assert.Equal(DragState.CAMERA, city.dragState);
        Assert.True(city.uiMain!.activeSelf);

        int coins = CoinController.coins;
        Click("BuildButton");
        BtnBuild card = _world.FindObjectsOfType<BtnBuild>().First(b => b.index == 21 && !b.isLock);
        Click(card);
        Assert.NotNull(city.currentBuilding);
        _game.Press(KeyCode.Escape);
        Assert.Null(city.currentBuilding);
        // The coins were noted before the purchase, so cancelling with Escape must give back the
        // whole price.
        Assert.Equal(coins, CoinController.coins);
    }
}
