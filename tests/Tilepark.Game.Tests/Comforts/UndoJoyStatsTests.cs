/*
 * Plays the real city through simulated clicks, drags and key presses, then checks undo, the joy
 * highlight, the statistics and the tooltips. Start opens a game on a temporary folder, and
 * calling it again after Quit acts as a restart that reads what was stored there. The helpers buy,
 * place and finish buildings the way a player would, so undo steps are recorded by the game
 * itself. Coins, experience and messages live in static members, so tests take their baselines
 * after Start and clear the messages before the action they check.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Comforts;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;

namespace Tilepark.Game.Tests.Comforts;

/// <summary>Undo of each build action, the joy reach while placing, the statistics and the HUD's tooltips, in the real city.</summary>
public class UndoJoyStatsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tilepark-undo").FullName;
    /// <summary>
    /// The clock moves only when told to, so the time of day cannot affect a test.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc));
    private GameDriver _game = null!;

    public void Dispose()
    {
        // The game goes first so that it has let go of its files before the folder is deleted; the
        // null check covers a test that ended without an open game.
        _game?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Reuses the same folder and clock, so a second call finds the city the first one stored.
    /// Objects fetched before it belong to the disposed game and must be fetched again.
    /// </summary>
    private void Start()
    {
        _game?.Dispose();
        _game = new GameDriver(_folder, _clock).Open("scene1");
    }

    /// <summary>
    /// Read through _game at each use, so these three follow a restart instead of holding on to the
    /// old world.
    /// </summary>
    private World W => _game.world;
    private BuildController City => _game.Get<BuildController>();
    private PopulationManager Pool => CoinController.instant!.populationManager;

    private void Undo() => GuiClicks.Press(_game, KeyCode.Z, control: true);

    /// <summary>Buys a catalogue building, drags it to a cell and confirms it.</summary>
    private Building BuyAndPlace(int index, Vector3 at)
    {
        // Buildings from index 35 up are bought from the decoration menu, lower ones from the
        // build menu.
        _game.Click(index is >= 35 ? "DecorateButton" : "BuildButton");
        BtnBuild card = W.FindObjectsOfType<BtnBuild>().First(b => b.index == index && !b.isLock && b.isActiveAndEnabled);
        _game.Click(card);
        // Taken before the confirm, which sets currentBuilding back to null.
        Building b = City.currentBuilding!;
        _game.Drag(b.transform.position + new Vector3(0f, 0.3f, 0f), at);
        _game.Click("Confirm");
        Assert.Null(City.currentBuilding);
        return b;
    }

    private void FinishBuilding(Building b)
    {
        // The game is stepped at 30 frames a second, with one second to spare: a building of 10
        // seconds gets 330 frames.
        _game.Frames((int)(b.buildingSecond * 30f) + 30);
        Assert.Equal(BuildingState.OLD, b.stat);
    }

    [Fact]
    public void Undoing_a_new_building_takes_it_away_and_gives_the_coins_and_the_experience_back_exactly()
    {
        Start();
        // Baselines come from before the purchase, because undo has to restore exactly these
        // numbers and not merely refund something.
        int coins = CoinController.coins, exp = CoinController.exp;
        (int total, int remain) pop = (Pool.total, Pool.remain);
        Building house = BuyAndPlace(21, new Vector3(1.5f, 0f, -2.5f));
        Assert.True(CoinController.coins < coins);
        LabelShortMessage.messages.Clear();
        Undo();
        // The removed object counts as destroyed only once a frame has run.
        _game.Frames(1);
        Assert.True(house.gameObject.isDestroyed);
        Assert.Equal((coins, exp), (CoinController.coins, CoinController.exp));
        Assert.Equal(pop, (Pool.total, Pool.remain));
        Assert.Contains(LabelShortMessage.messages, m => m.StartsWith("Undone: built", StringComparison.Ordinal));
        // Only that step was taken: a second undo has nothing left. (A quick chord: Ctrl comes up in the frame Z goes down.)
        LabelShortMessage.messages.Clear();
        W.input.PressKey(KeyCode.Control);
        _game.Frames(1);
        W.input.ReleaseKey(KeyCode.Control);
        _game.Press(KeyCode.Z);
        Assert.Contains("Nothing to undo.", LabelShortMessage.messages);

        // Stored so: a restart finds neither the house nor the spent coins.
        _game.Quit();
        Start();
        Assert.DoesNotContain(W.FindObjectsOfType<Building>(), b => b.index == 21);
        Assert.Equal(coins, CoinController.coins);
    }

    [Fact]
    public void Undoing_a_move_and_turn_puts_the_building_back_and_an_edit_in_progress_is_finished_first()
    {
        Start();
        Building house = BuyAndPlace(21, new Vector3(1.5f, 0f, -2.5f));
        FinishBuilding(house);
        (Vector3 p, Quaternion r) = (house.transform.position, house.transform.rotation);
        _game.Tap(house.transform.position + new Vector3(0f, 0.4f, 0f));
        Assert.Same(house, City.currentBuilding);
        _game.Drag(house.transform.position + new Vector3(0f, 0.3f, 0f), new Vector3(-2.5f, 0f, 1.5f));
        _game.Click("Rotate");
        LabelShortMessage.messages.Clear();
        Undo();
        // With the building still picked up, undo only shows this message; the edit goes on and
        // can be confirmed below.
        Assert.Contains("Finish what you are doing first, then undo.", LabelShortMessage.messages);
        _game.Click("Confirm");
        Assert.NotEqual(p, house.transform.position);
        // The drag and the turn were confirmed together, so a single undo has to restore both
        // position and rotation.
        Undo();
        Assert.Equal(p, house.transform.position);
        Assert.Equal(r, house.transform.rotation);
    }

    /// <summary>
    /// Index 21 is a house and index 0 a business; the two hold people in different fields, so both
    /// ways of restoring them are covered.
    /// </summary>
    [Theory]
    [InlineData(21)]
    [InlineData(0)]
    public void Undoing_a_demolition_rebuilds_the_building_as_it_was_with_its_level_and_people(int index)
    {
        Start();
        Building b = BuyAndPlace(index, new Vector3(1.5f, 0f, -2.5f));
        FinishBuilding(b);
        // Set by hand to differ from a freshly built level 0, so a rebuild that forgot the level
        // would show.
        b.lv = 1;
        switch (b)
        {
            case HouseBuilding house:
                house.inPopuTotal = 6;
                house.current = 6;
                Pool.AddTotal(6);
                break;
            case BusinessBuilding shop:
                // Five people join the pool and three of them take jobs here, so total rises by 5
                // and remain ends 2 higher.
                Pool.AddTotal(5);
                shop.currentPopulation = 3;
                Pool.RemoveRemain(3);
                break;
        }
        // Read after the purchase and before the demolition, so undo must also reverse any coins
        // the demolition changed.
        int coins = CoinController.coins;
        (int total, int remain) pop = (Pool.total, Pool.remain);
        Vector3 at = b.transform.position;
        _game.Tap(at + new Vector3(0f, 0.4f, 0f));
        _game.Click("Demolish");
        _game.Click("Yes");
        _game.Frames(1);
        Assert.True(b.gameObject.isDestroyed);
        // Proves the demolition really moved the people figures; otherwise the equality after the
        // undo would mean nothing.
        Assert.NotEqual(pop, (Pool.total, Pool.remain));

        Undo();
        // Undo makes a new object, so it is looked up by index; the old reference stays destroyed.
        Building back = Assert.Single(W.FindObjectsOfType<Building>(), x => x.index == index && x.IsAlive());
        Assert.Equal((at, 1, BuildingState.OLD), (back.transform.position, back.lv, back.stat));
        Assert.Equal(pop, (Pool.total, Pool.remain));
        Assert.Equal(coins, CoinController.coins);
        switch (back)
        {
            case HouseBuilding house:
                Assert.Equal(6, house.inPopuTotal);
                break;
            case BusinessBuilding shop:
                Assert.Equal(3, shop.currentPopulation);
                break;
        }
    }

    [Fact]
    public void Undoing_committed_roads_removes_the_tiles_of_that_confirm_only()
    {
        Start();
        _game.Click("RoadButton");
        _game.Tap(new Vector3(-3.5f, 0f, -3.5f));
        _game.Click("ConfirmRoads");
        _game.Click("RoadButton");
        _game.Tap(new Vector3(-3.5f, 0f, 1.5f));
        _game.Tap(new Vector3(-3.5f, 0f, 2.5f));
        _game.Click("ConfirmRoads");
        // One tile from the first confirm and two from the second; undo must take the last two and
        // leave the tile at z -3.5.
        Assert.Equal(3, CityRegistry.Of(W).roads.Count);
        LabelShortMessage.messages.Clear();
        Undo();
        _game.Frames(1);
        Road left = Assert.Single(CityRegistry.Of(W).roads);
        Assert.Equal(-3.5f, left.transform.position.Z, 3);
        Assert.Contains("Undone: laid 2 road tiles", LabelShortMessage.messages);
    }

    [Fact]
    public void The_joy_reach_of_a_decoration_lights_exactly_the_businesses_whose_joy_counts_it()
    {
        Start();
        var shops = new List<BusinessBuilding>();
        // The decoration will stand at x -1.5, so these shops are 2, 5 and 11 units away from it.
        foreach (Vector3 at in new[] { new Vector3(-3.5f, 0f, 0.5f), new Vector3(3.5f, 0f, 0.5f), new Vector3(-12.5f, 0f, 0.5f) })
        {
            var s = (BusinessBuilding)BuyAndPlace(0, at);
            FinishBuilding(s);
            shops.Add(s);
        }
        // A finished decoration where the first two shops reach it: which joys does it raise?
        var tree = (Decoration)BuyAndPlace(35, new Vector3(-1.5f, 0f, 0.5f));
        FinishBuilding(tree);
        // ToArray makes the joys be computed now, while the tree is active; a lazy query would run
        // later and see the tree switched off.
        int[] with = shops.Select(s => { s.UpdateJoy(); return s.joy; }).ToArray();
        // Switched off rather than destroyed, so the same tree can come back for the rest of the
        // test.
        tree.gameObject.SetActive(false);
        _game.Frames(1);
        int[] without = shops.Select(s => { s.UpdateJoy(); return s.joy; }).ToArray();
        tree.gameObject.SetActive(true);
        _game.Frames(1);
        BusinessBuilding[] counted = shops.Where((s, i) => with[i] > without[i]).ToArray();
        // Without at least one counted shop the comparisons below would pass on empty lists.
        Assert.NotEmpty(counted);

        // Picked up to move it, the tree shows its reach over the same businesses.
        _game.Tap(tree.transform.position + new Vector3(0f, 0.3f, 0f));
        Assert.Same(tree, City.currentBuilding);
        _game.Frames(1);
        JoyReach reach = _game.Get<JoyReach>();
        Assert.Same(tree, reach.showingFor);
        Assert.True(reach.disc!.activeSelf);
        // Equal counts, together with the next check that the counted shops are in the list, make
        // the two sets the same.
        Assert.Equal(counted.Length, reach.lit.Count);
        Assert.All(counted, s => Assert.Contains(s, reach.lit));
        Assert.All(reach.lit, b => Assert.True(b.GetComponent<Outline>()!.enabled));

        // The info panel of a counted business names the tree.
        _game.Click("Cancel");
        _game.Frames(1);
        Assert.Null(reach.showingFor);
        Assert.False(reach.disc.activeSelf);
        Assert.All(counted, b => Assert.False(b.GetComponent<Outline>()!.enabled));
        // Tapping the shop picks it up, which opens its panel and turns the highlight round: the
        // shop now lights its decorations.
        _game.Tap(counted[0].transform.position + new Vector3(0f, 0.4f, 0f));
        _game.Frames(20);
        Label from = W.FindObjectsOfType<Label>().Single(l => l.name == "JoyFrom");
        Assert.Equal("Joy from " + tree.buildingName, from.text);
        // And a business being moved lights the decorations it counts.
        Assert.Contains(tree, reach.lit);
    }

    [Fact]
    public void Statistics_are_sampled_each_minute_of_play_stored_with_the_city_and_read_back()
    {
        Start();
        CityStats stats = _game.Get<CityStats>();
        W.timeScale = 3f;
        // Play runs three times as fast, so a third of the frames will do, plus two spare: a 60
        // second sample needs 602.
        _game.Frames((int)(CityStats.SampleSeconds / 3f * 30f) + 2);
        W.timeScale = 1f;
        Assert.Equal(1, stats.count);
        Assert.Equal(CoinController.coins, stats.values[(int)CityStats.Figure.Coins][0]);
        stats.Add(90, 123, 45, 6, 78);
        _game.Quit();
        Start();
        stats = _game.Get<CityStats>();
        Assert.Equal(2, stats.count);
        // Index 1 is the sample added by hand after the automatic one, read across the four
        // figures; the 90 passed first is its minute.
        Assert.Equal(new[] { 123, 45, 6, 78 }, stats.values.Select(v => v[1]));
        Assert.Equal(90, stats.minutes[1]);

        // Adds five more than the limit on top of the two already there; the count must stop at
        // the limit and the newest value, MaxSamples + 4, must be last.
        for (int i = 0; i < CityStats.MaxSamples + 5; i++)
        {
            stats.Add(i, i, 0, 0, 0);
        }
        Assert.Equal(CityStats.MaxSamples, stats.count);
        Assert.Equal(CityStats.MaxSamples + 4, stats.values[0][^1]);
    }

    [Fact]
    public void A_statistics_text_that_does_not_read_is_kept_aside_and_the_figures_start_again()
    {
        Start();
        _game.Quit();
        _game.Dispose();
        // The game is closed so that the test can open the store itself, and cleared so that Start
        // does not dispose it a second time.
        _game = null!;
        using (var store = new FileSettingsStore(new ParkFolders(_folder, _clock).List().Single().path, new Log(), _clock))
        {
            // The third field holds one number where the fields after it hold two, so the lists do
            // not match in length.
            store.SetString("scene1" + CityStats.KeySuffix, "1|1,2|5|6,7|8,9|1,1");
            store.Save();
        }
        Start();
        Assert.Equal(0, _game.Get<CityStats>().count);
        Assert.Contains(W.settings.SortedEntries(), e => e.Key.StartsWith("scene1stats_unreadable_", StringComparison.Ordinal));
    }

    [Fact]
    public void The_statistics_panel_plots_the_samples_and_the_mouse_over_a_bar_shows_its_value()
    {
        Start();
        CityStats stats = _game.Get<CityStats>();
        for (int i = 0; i < 10; i++)
        {
            stats.Add(i, 1000 + i, i, 0, 0);
        }
        _game.Click("StatsButton");
        StatsPanel panel = _game.Get<StatsPanel>();
        Assert.True(panel.shown);
        _game.Frames(1);
        // Bars have no names, so they are recognised as filled items in the coin colour, one per
        // sample.
        GuiItem[] bars = W.ui.gui.items.Where(i => i.kind == GuiItemKind.Fill && i.color == Palette.StatCoins).ToArray();
        Assert.Equal(10, bars.Length);
        GuiItem last = bars.OrderBy(b => b.rect.x).Last();
        W.input.mousePosition = GuiClicks.Centre(last) with { Y = last.rect.y + 2f };
        _game.Frames(1);
        // The rightmost bar is the tenth sample, i = 9, which was added with 1000 + 9 coins at
        // minute 9.
        Assert.Equal("Coins 1009 at minute 9 of play", panel.hoverText);
        // The header is the live figure, not the last minute's sample.
        Assert.Contains(W.ui.gui.items, i => i.text == "Coins: " + Labels.Num(CoinController.coins));
        Assert.DoesNotContain(W.ui.gui.items, i => i.text == "Coins: 1009");
        _game.Press(KeyCode.Escape);
        Assert.False(panel.shown);
    }

    [Fact]
    public void Every_icon_and_button_of_the_city_hud_has_a_tooltip_and_resting_the_mouse_shows_it()
    {
        Start();
        // Sprites without a sprite name are left out, as are widgets under canvases other than the
        // HUD.
        var widgets = W.FindObjectsOfType<Widget>().Where(w => w.isVisible
            && (w is Button || w is Sprite { spriteName.Length: > 0 }) && w.GetComponentInParent<Canvas>()!.name == "HUD").ToArray();
        Assert.NotEmpty(widgets);
        foreach (Widget w in widgets)
        {
            // An icon on a button is explained by the button's tooltip.
            bool tipped = w.GetComponent<Tooltip>() != null || w.GetComponentInParent<Button>()?.GetComponent<Tooltip>() != null;
            Assert.True(tipped, $"{w.name} has no tooltip");
        }
        Button save = _game.Button("SaveButton");
        Rect r = save.screenRect;
        W.input.mousePosition = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
        // One second at 30 frames a second, long enough for a resting mouse to bring up the
        // tooltip.
        _game.Frames(30);
        TooltipShower shower = _game.Get<TooltipShower>();
        Assert.Equal("Save the city now", shower.showing?.text);
        Assert.Contains(W.ui.gui.items, i => i.text == "Save the city now");
    }
}
