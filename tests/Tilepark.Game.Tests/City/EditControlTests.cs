/*
 * Presses the edit-mode buttons by calling OnClick directly, then checks the building, coins,
 * population, task events and saved text. The buttons act on the city's currentBuilding, so a test
 * first sets that field, through Preview, by tapping a building or by hand. City supplies the
 * fixture together with a RecordingTask that collects the names of the events sent to the
 * TaskManager. Coins, experience, the ad switch and the level display are static state, so they
 * belong to no single fixture object.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Balloons;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;
using Tilepark.Game.Tasks;
using Tilepark.Game.Tests.Tasks;

namespace Tilepark.Game.Tests.City;

public class EditControlTests
{
    /// <summary>
    /// Compares by distance, because moving and turning leave small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The manager gets one frame to start before the recorder is attached to it.
    /// </summary>
    private static (CityFixture c, RecordingTask tasks) City()
    {
        var c = new CityFixture();
        TaskManager manager = c.world.CreateObject("tasks").AddComponent<TaskManager>();
        c.f.Steps(1);
        return (c, RecordingTask.On(manager));
    }

    /// <summary>
    /// Puts down a lifted building and makes it the open, unconfirmed purchase. The state and cost
    /// are assigned after Place, so they win over what setup gives them. The cost is only noted for
    /// a refund; a test that checks coins must spend them itself.
    /// </summary>
    private static T Preview<T>(CityFixture c, int w, int l, float x, float z, int cost = 0, Action<T>? setup = null) where T : Building, new()
    {
        T b = c.Place(w, l, x, z, lifted: true, setup);
        b.stat = BuildingState.NEW;
        b.usingCoin = cost;
        c.city.currentBuilding = b;
        return b;
    }

    [Fact]
    public void Confirming_a_new_house_sends_no_event_but_gives_its_experience()
    {
        (CityFixture c, RecordingTask tasks) = City();
        HouseBuilding h = Preview<HouseBuilding>(c, 1, 1, 0.5f, 0.5f, setup: b => b.exp = 4);
        var yes = c.world.CreateObject("yes").AddComponent<BtnYes>();
        yes.OnClick();
        Assert.Empty(tasks.heard);
        // The cost is cleared on confirming, so a later cancel has nothing left to refund.
        Assert.Equal((BuildingState.BUILDING, 0, false), (h.stat, h.usingCoin, h.isOpera));
        Assert.Null(c.city.currentBuilding);
        // Experience is expected both in the running total and in the settings, without a save
        // being asked for.
        Assert.Equal(4, CoinController.exp);
        Assert.Equal(4, c.f.settings.GetInt("exp"));
        // Confirming lowers the building from the lifted height to the ground.
        Assert.Equal(0.01f, h.transform.position.Y, 4);
        Assert.NotNull(h.bookTime);
    }

    /// <summary>
    /// The type alone does not decide the event: decorations 35 and 43 send different ones and 40
    /// sends none.
    /// </summary>
    [Theory]
    [InlineData(typeof(BusinessBuilding), 0, "BUILD_FACI")]
    [InlineData(typeof(Road), 1, "BUILD_ROAD")]
    [InlineData(typeof(Decoration), 35, "BUILD_TREE")]
    [InlineData(typeof(Decoration), 43, "BUY_HOTBALLOON")]
    [InlineData(typeof(Decoration), 40, null)]
    public void Confirming_a_new_building_sends_its_kind_of_event(Type kind, int index, string? expected)
    {
        (CityFixture c, RecordingTask tasks) = City();
        GameObject obj = c.world.CreateObject("b");
        // Built by hand because the kind is known only at run time, which the generic Place cannot
        // take. The collider's 10 units times the scale of 0.1 give a footprint of one cell.
        obj.tag = "Building";
        obj.transform.position = new Vector3(0.5f, 0.02f, 0.5f);
        obj.transform.localScale = new Vector3(0.1f, 1f, 0.1f);
        obj.AddComponent<BoxCollider>().size = new Vector3(10f, 0f, 10f);
        var b = (Building)obj.AddComponent(kind);
        b.index = index;
        if (index == 43)
        {
            obj.AddComponent<HotBalloon>();
        }
        c.city.currentBuilding = b;
        c.world.CreateObject("yes").AddComponent<BtnYes>().OnClick();
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, tasks.heard);
    }

    [Fact]
    public void A_building_that_does_not_fit_is_not_confirmed()
    {
        (CityFixture c, _) = City();
        c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f);
        // Stands on the same cell as the finished house, so the click must leave the preview open,
        // still NEW and still being edited.
        HouseBuilding h = Preview<HouseBuilding>(c, 1, 1, 0.5f, 0.5f);
        c.world.CreateObject("yes").AddComponent<BtnYes>().OnClick();
        Assert.Same(h, c.city.currentBuilding);
        Assert.Equal(BuildingState.NEW, h.stat);
        Assert.True(h.isOpera);
    }

    [Fact]
    public void Cancelling_a_preview_refunds_exactly_and_removes_it()
    {
        (CityFixture c, _) = City();
        // Spent first, so the balance is 9650 and the refund of 350 must bring it back to exactly
        // 10000.
        Assert.True(CoinController.UseCoins(350));
        HouseBuilding h = Preview<HouseBuilding>(c, 1, 1, 0.5f, 0.5f, cost: 350);
        c.world.CreateObject("cancel").AddComponent<BtnCancel>().OnClick();
        // The frame lets the removal of the object take effect before isDestroyed is read.
        c.f.Steps(1);
        Assert.Equal(10000, CoinController.coins);
        Assert.True(h.gameObject.isDestroyed);
        Assert.Null(c.city.currentBuilding);
        Assert.True(c.uiMain.activeSelf);
        Assert.False(c.uiOpera.activeSelf);
    }

    [Fact]
    public void Cancelling_a_move_restores_the_pose_and_ends_edit_mode()
    {
        (CityFixture c, _) = City();
        HouseBuilding h = c.Place<HouseBuilding>(2, 1, 0.5f, 0.5f);
        Vector3 before = h.transform.position;
        // Tapping a finished building opens it for editing; the pose it has now is the one that
        // cancelling must bring back.
        h.OnSimpleTap();
        h.SetPosition(new Vector3(3.2f, 0f, 3.2f));
        c.world.CreateObject("rot").AddComponent<BtnRot>().OnClick();
        // Shows that the building really moved; otherwise the check after cancelling would pass
        // with nothing restored.
        Assert.NotEqual(before.X, h.transform.position.X);
        c.world.CreateObject("cancel").AddComponent<BtnCancel>().OnClick();
        Near(before, h.transform.position);
        Assert.True(Quaternion.Dot(Quaternion.Identity, h.transform.rotation) > 0.9999f);
        Assert.False(h.isOpera);
        Assert.False(h.GetComponent<Outline>()!.enabled);
        Assert.False(c.uiOld.activeSelf);
    }

    /// <summary>
    /// The footprint's middle goes from (0.5, 1) to (0, 1.5) and then to (0.5, 2). Turning about a
    /// fixed middle would put the cells half a cell off the grid, so the building shifts with each
    /// turn, and two turns leave it one cell further along z.
    /// </summary>
    [Fact]
    public void A_one_by_two_building_turns_on_whole_cells()
    {
        (CityFixture c, _) = City();
        HouseBuilding h = Preview<HouseBuilding>(c, 1, 2, 0.5f, 0.5f);
        Assert.Equal(new[] { (0.5f, 0.5f), (0.5f, 1.5f) }, Cells(h));
        var rot = c.world.CreateObject("rot").AddComponent<BtnRot>();
        rot.OnClick();
        Assert.Equal(new[] { (-0.5f, 1.5f), (0.5f, 1.5f) }, Cells(h));
        rot.OnClick();
        Assert.Equal(new[] { (0.5f, 1.5f), (0.5f, 2.5f) }, Cells(h));
    }

    /// <summary>The cell centres a building covers, from its footprint's first cell.</summary>
    private static (float, float)[] Cells(Building b)
    {
        Vector3 min = b.GetWorldMin();
        b.IsEnoughMesh();
        var cells = new List<(float, float)>();
        for (int col = 0; col < b.width; col++)
        {
            for (int row = 0; row < b.length; row++)
            {
                // When IsWorld is false the building lies across the axes, so its columns run
                // along z and its rows along x.
                Vector3 v = b.IsWorld() ? new Vector3(min.X + col, 0, min.Z + row) : new Vector3(min.X + row, 0, min.Z + col);
                cells.Add((MathF.Round(v.X, 3), MathF.Round(v.Z, 3)));
            }
        }
        // Sorted, so the expected cells do not depend on the direction in which the turned
        // footprint is walked.
        return cells.OrderBy(p => p.Item1).ThenBy(p => p.Item2).ToArray();
    }

    [Fact]
    public void Demolishing_takes_the_residents_away_and_frees_the_workers()
    {
        (CityFixture c, _) = City();
        // Starts with 30 residents, of whom 8 work, leaving 22 free. Demolishing the house takes
        // 20 from both figures, giving 10 and 2; demolishing the shop then returns its 8 workers,
        // giving 10 and 10.
        c.coins.populationManager.AddTotal(30);
        c.coins.populationManager.RemoveRemain(8);
        HouseBuilding h = c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f, setup: b => b.inPopuTotal = 20);
        c.city.currentBuilding = h;
        var demolish = c.world.CreateObject("demolish").AddComponent<BtnCancelOld>();
        demolish.OnClick();
        Assert.Equal((10, 2), (c.coins.populationManager.total, c.coins.populationManager.remain));

        BusinessBuilding shop = c.Place<BusinessBuilding>(1, 1, 2.5f, 0.5f, setup: b => b.currentPopulation = 8);
        // The same button serves again, since it looks up the current building at the click.
        c.city.currentBuilding = shop;
        demolish.OnClick();
        c.f.Steps(1);
        Assert.Equal((10, 10), (c.coins.populationManager.total, c.coins.populationManager.remain));
        Assert.True(shop.gameObject.isDestroyed && h.gameObject.isDestroyed);
        // Demolished buildings must not be written to the save.
        Assert.Equal("[]", SaveNow(c));
    }

    private static string SaveNow(CityFixture c)
    {
        c.city.Save();
        return c.f.settings.GetString("scene1");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Jumping_to_the_start_scene_asks_for_an_ad_only_when_ads_are_on(bool adsOn, bool asked)
    {
        (CityFixture c, _) = City();
        // An empty loading scene gives the jump somewhere to go.
        c.world.scenes.Register(SceneChange.LoadingScene, _ => { });
        Config.isAd = adsOn;
        var close = c.world.CreateObject("close").AddComponent<BtnClose>();
        close.tag = "jump";
        close.nextScene = "start";
        int shown = 0;
        // Replaces the ad with a counter, so the test sees only whether one was asked for. The
        // next scene is set in both cases.
        close.showAd = () => shown++;
        close.OnClick();
        Assert.Equal(asked ? 1 : 0, shown);
        Assert.Equal("start", Config.nextScene);
    }

    [Fact]
    public void Save_and_show_levels_buttons()
    {
        (CityFixture c, _) = City();
        c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f);
        c.world.CreateObject("save").AddComponent<BtnSave>().OnClick();
        Assert.Contains("\"stat\":\"OLD\"", c.f.settings.GetString("scene1"));
        Assert.Equal(new[] { "Saved." }, LabelShortMessage.messages);
        var levels = c.world.CreateObject("levels").AddComponent<BtnShowLevel>();
        levels.OnClick();
        Assert.True(BuildController.ShowAllLevel);
        // The button flips a static switch, so the second click also puts it back to off.
        levels.OnClick();
        Assert.False(BuildController.ShowAllLevel);
    }
}
