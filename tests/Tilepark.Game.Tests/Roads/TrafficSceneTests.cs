/*
 * Tries the traffic and the path search panel in the full city scene through real clicks and key
 * presses. The constructor opens the scene and seeds a ring of road with a spur before each test,
 * and Dispose closes the game after it. One test collects a coin from a moving car; the other
 * opens the panel, runs the search and checks that hiding the panel clears it.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Ambient;
using Tilepark.Game.Core;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;

namespace Tilepark.Game.Tests.Roads;

/// <summary>The traffic and the debug panel in the real city scene, played with the mouse and keys.</summary>
public class TrafficSceneTests : IDisposable
{
    private readonly GameDriver _game = new();

    public TrafficSceneTests()
    {
        _game.Open("scene1");
        // A loop round a block near the middle of the view, with a spur.
        var cells = new List<(int, int)>();
        // Two rows of five, at z = -2 and z = 2, corners included.
        for (int i = -2; i <= 2; i++)
        {
            cells.Add((i, -2));
            cells.Add((i, 2));
        }
        // The sides run from -1 to 1 only, so the corners are not laid twice: 10 + 6 cells and the
        // spur make 17.
        for (int j = -1; j <= 1; j++)
        {
            cells.Add((-2, j));
            cells.Add((2, j));
        }
        cells.Add((3, 0));
        tiles = RoadSeeder.Lay(_game.world, cells, new Vector3(0.5f, 0f, 0.5f));
        _game.Frames(1);
    }

    private readonly List<Road> tiles;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_click_on_a_driving_cars_coin_collects_it()
    {
        CarController controller = _game.Get<CarController>();
        Assert.Equal(5, controller.carPrefabs.Length);
        controller.CreateCar();
        // With the controller off no further car can start, so there is one car to find.
        controller.enabled = false;
        Car car = _game.Get<Car>();
        // Shown directly, without waiting for the random draw.
        car.ActiveCoinObj();
        _game.Frames(30);
        Assert.True(car.GetComponent<PathTween>()!.isRunning);
        int coins = CoinController.coins;

        // The car has been driving for 30 frames, so the click has to land on the coin's present
        // place.
        _game.QuickClick(car.coinObj!.transform.position);

        Assert.False(car.coinObj.activeSelf);
        Assert.Equal(coins + 1, CoinController.coins);
        Assert.Contains("Get a Coin!", LabelShortMessage.messages);
    }

    [Fact]
    public void F3_shows_the_debug_panel_whose_button_runs_the_search_and_F3_hides_it_again()
    {
        ImmediateGui gui = _game.world.ui.gui;
        Assert.Empty(gui.items);
        _game.Press(KeyCode.F3);
        GuiItem button = Assert.Single(gui.items, i => i.kind == GuiItemKind.Button);
        Assert.Equal("AStar脚本测试A*寻路算法", button.text);
        Assert.Contains(gui.items, i => i.kind == GuiItemKind.Box && i.text == DebugPanel.Title);
        AStar search = _game.Get<AStar>();

        _game.QuickClick(button.rect.center);
        _game.Frames(1);

        Assert.NotEmpty(search.closelist);
        // The end object is still on the open list when the search is over, so reaching that list
        // is enough to finish.
        Assert.True(search.openlist.ContainsKey(search.endObj!));
        Assert.All(search.closelist.Keys, t => Assert.Equal(AStar.ClosedColor, t.GetComponent<Outline>()!.color));
        // Outlines may appear only on tiles the search has touched.
        Assert.All(tiles.Where(t => t.GetComponent<Outline>() is { enabled: true }),
            t => Assert.True(search.openlist.ContainsKey(t.gameObject) || search.closelist.ContainsKey(t.gameObject)));
        // The click stayed with the panel: nothing in the city took it.
        Assert.Null(BuildController.instant!.currentBuilding);
        Assert.Equal(DragState.CAMERA, BuildController.instant.dragState);

        _game.Press(KeyCode.F3);
        Assert.Empty(gui.items);
        // The outlines go with the panel, so no other view shows them.
        Assert.DoesNotContain(tiles, t => t.GetComponent<Outline>() is { enabled: true });
        // Clicks where the button used to be: a hidden panel must not start the search again, and
        // the old result must be gone.
        _game.QuickClick(button.rect.center);
        Assert.Empty(search.closelist);
    }
}
