/*
 * Exercises the catalogue reader, the city's save and load, the autosave and the counters against
 * in-memory fixtures. CityWithCatalogue registers a small catalogue with three templates, and
 * ReadCatalogue turns it into the static array BuildController.static_buildings, whose slot
 * numbers are the index values that saved records carry. The loading tests put text under
 * "scene1", or hand one settings store to a second fixture, before AddCity and one step make the
 * city read it. FullCity adds the coin, clock and camera controllers for the tests that look at a
 * whole game's save.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Cameras;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;

namespace Tilepark.Game.Tests.City;

public class CityTests
{
    /// <summary>
    /// Building entries are numbered depth first, whatever their nesting: shop 0, house 1, tree 2,
    /// gone 3. The Other entry takes no number, and "gone" is given no template, so slot 3 exists
    /// but stays empty.
    /// </summary>
    private const string Catalogue = """
        <Catalogue>
          <Building path="buildings" name="shop" />
          <Group>
            <Building path="buildings" name="house">
              <Building path="buildings" name="tree" />
            </Building>
          </Group>
          <Other path="x" name="y" />
          <Building path="buildings" name="gone" />
        </Catalogue>
        """;

    /// <summary>
    /// Passing the settings of an earlier fixture plays a restart: the world is new, the saved
    /// texts are the same.
    /// </summary>
    private static GameFixture CityWithCatalogue(DateTime? now = null, MemorySettingsStore? settings = null)
    {
        var f = new GameFixture(now, settings);
        f.world.resources.AddText("buildings", Catalogue);
        f.world.resources.AddTemplate("buildings/shop", GameFixture.Template<BusinessBuilding>("shop"));
        f.world.resources.AddTemplate("buildings/house", GameFixture.Template<HouseBuilding>("house", h => h.houseLevelInfos = new[] { new HouseLevelInfo(11), new HouseLevelInfo(20) }));
        f.world.resources.AddTemplate("buildings/tree", GameFixture.Template<Decoration>("tree"));
        // The templates must be registered by now, because the read looks up a template for each
        // entry and logs the path of one it cannot find.
        BuildController.ReadCatalogue(f.world, "buildings");
        return f;
    }

    [Fact]
    public void The_catalogue_counts_nested_entries_in_document_order_and_leaves_missing_ones_empty()
    {
        var f = CityWithCatalogue();
        GameObject?[] slots = BuildController.static_buildings!;
        Assert.Equal(new[] { "shop", "house", "tree", null }, slots.Select(s => s?.name));
        Assert.True(f.world.log.Contains("buildings/gone"));
    }

    [Fact]
    public void An_empty_catalogue_gives_no_slots()
    {
        var f = new GameFixture();
        f.world.resources.AddText("empty", "<Catalogue><Nothing/></Catalogue>");
        BuildController.ReadCatalogue(f.world, "empty");
        Assert.Empty(BuildController.static_buildings!);
    }

    /// <summary>
    /// The values differ from one building to the other, and the shop is turned by 90 degrees, so
    /// that a field that is dropped or mixed up between records shows in the comparison.
    /// </summary>
    [Fact]
    public void A_city_saved_and_loaded_comes_back_building_for_building()
    {
        var f = CityWithCatalogue();
        BuildController city = f.AddCity("city");
        f.Steps(1);
        GameObject shop = f.world.Instantiate(BuildController.static_buildings![0]!, new Vector3(1.5f, 0.01f, -2.5f), MathUtil.Euler(0, 90, 0));
        var business = shop.GetComponent<BusinessBuilding>()!;
        business.stat = BuildingState.OLD;
        business.currentPopulation = 4;
        business.lv = 0;
        business.bookTime = "05/01/2026 14:00:00";
        GameObject house = f.world.Instantiate(BuildController.static_buildings![1]!, new Vector3(-3f, 0.01f, 4f), Quaternion.Identity);
        var h = house.GetComponent<HouseBuilding>()!;
        h.index = 1;
        h.stat = BuildingState.UPGRADING;
        h.upgradeStartTime = "05/01/2026 13:59:00";
        h.current = 11;
        h.inPopuTotal = 11;
        Assert.True(city.Save());
        string saved = f.settings.GetString("scene1");

        var g = CityWithCatalogue(settings: f.settings);
        g.AddCity("city");
        g.Steps(1);
        Building[] back = g.world.FindObjectsOfType<Building>();
        Assert.Equal(2, back.Length);
        var shop2 = Assert.IsType<BusinessBuilding>(back[0]);
        Assert.Equal(new Vector3(1.5f, 0.01f, -2.5f), shop2.transform.position);
        // Turns are compared by the dot product, which is 1 for equal unit quaternions; the margin
        // absorbs rounding and lets through a difference of about 1.6 degrees.
        Assert.True(Quaternion.Dot(MathUtil.Euler(0, 90, 0), shop2.transform.rotation) > 0.9999f);
        Assert.Equal((BuildingState.OLD, 4, "05/01/2026 14:00:00", 0), (shop2.stat, shop2.currentPopulation, shop2.bookTime, shop2.index));
        Assert.False(shop2.isOpera);
        Assert.False(shop2.GetComponent<MeshRenderer>()!.enabled);
        var house2 = Assert.IsType<HouseBuilding>(back[1]);
        Assert.Equal((BuildingState.UPGRADING, 11, 11, 1, "05/01/2026 13:59:00"), (house2.stat, house2.current, house2.inPopuTotal, house2.index, house2.upgradeStartTime));

        // Saving the reloaded city gives the same text but for the moment of saving.
        BuildController.instant!.Save();
        // The texts are compared whole, so a field that loads but is not written back in the same
        // form fails here even if no assertion above names it.
        Assert.Equal(saved, g.settings.GetString("scene1"));
    }

    /// <summary>
    /// With 30 seconds left at the save, 10 seconds later leaves 20, and 40 seconds later the
    /// building is finished, so its remaining time is not checked. A clock set back by 15 seconds
    /// adds to the wait: 30 + 15 = 45.
    /// </summary>
    [Theory]
    [InlineData(10, BuildingState.BUILDING, 20f)]
    [InlineData(40, BuildingState.OLD, 30f)]
    [InlineData(-15, BuildingState.BUILDING, 45f)]
    public void Construction_goes_on_by_wall_clock_across_a_restart(int secondsLater, BuildingState state, float remaining)
    {
        var f = CityWithCatalogue();
        var city = f.AddCity("city");
        // Taken before the clock moves, so that the gap between the record's stamp and its loading
        // is exactly secondsLater.
        string stamp = TimeController.GetTimeStamp();
        f.clock.Advance(secondsLater);
        Building b = city.CreateBuilding(new SaveInfoType { index = 1, stat = "BUILDING", buildingSecond = "30", saveTime = stamp })!;
        Assert.Equal(state, b.stat);
        if (state == BuildingState.BUILDING)
        {
            Assert.Equal(remaining, b.buildingSecond, 3);
        }
    }

    /// <summary>
    /// The name must match in case as well, and a number is not taken as an enum value; whatever is
    /// not recognised becomes OLD, a finished building.
    /// </summary>
    [Theory]
    [InlineData("UPGRADING", BuildingState.UPGRADING)]
    [InlineData("upgrading", BuildingState.OLD)]
    [InlineData("2", BuildingState.OLD)]
    [InlineData("", BuildingState.OLD)]
    public void Only_the_four_state_names_are_read(string stat, BuildingState expected)
    {
        var f = CityWithCatalogue();
        var city = f.AddCity("city");
        Assert.Equal(expected, city.CreateBuilding(new SaveInfoType { index = 0, stat = stat })!.stat);
    }

    [Fact]
    public void Records_naming_missing_templates_are_skipped_and_the_rest_load()
    {
        var f = CityWithCatalogue();
        // Index 3 is the empty catalogue slot, 99 lies past the end and -1 before the start. The
        // good record comes last, so it loads only if the bad ones do not stop the loop.
        f.settings.SetString("scene1", "[{\"index\":3},{\"index\":99},{\"index\":-1},{\"index\":2,\"stat\":\"OLD\"}]");
        f.AddCity("city");
        f.Steps(1);
        Assert.Single(f.world.FindObjectsOfType<Decoration>());
    }

    [Fact]
    public void An_unreadable_city_save_is_kept_aside_before_the_city_is_saved_again()
    {
        var f = CityWithCatalogue();
        f.settings.SetString("scene1", "[{\"index\":0,");
        var city = f.AddCity("city");
        f.Steps(1);
        // The key ends in the time of the failed load, so the stamp is read right after the step
        // that loaded the city.
        string aside = "scene1_unreadable_" + TimeController.GetTimeStamp();
        Assert.Equal("[{\"index\":0,", f.settings.GetString(aside));
        Assert.True(f.world.log.Contains(aside));
        // This overwrites "scene1" with an empty city, which would lose the player's text if the
        // copy had not been made first.
        city.Save();
        Assert.Equal("[]", f.settings.GetString("scene1"));
        Assert.Equal("[{\"index\":0,", f.settings.GetString(aside));
    }

    /// <summary>
    /// The camera's position is the one the autosave test expects back as text. That test also
    /// relies on the city updating before the TimeController in a frame.
    /// </summary>
    private static (GameFixture f, MycityController my) FullCity()
    {
        var f = CityWithCatalogue();
        GameObject root = f.world.CreateObject("controllers");
        root.AddComponent<CityStore>();
        root.AddComponent<BuildController>();
        var my = root.AddComponent<MycityController>();
        root.AddComponent<CoinController>();
        root.AddComponent<TimeController>();
        GameObject cam = f.world.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(2, 10, -8);
        cam.AddComponent<CameraController>();
        return (f, my);
    }

    [Fact]
    public void The_autosave_runs_after_the_21st_half_second_frame_in_its_order()
    {
        (GameFixture f, _) = FullCity();
        // Twenty frames of 0.5 make exactly 10 seconds, which does not yet trigger the save; the
        // 21st passes that mark.
        f.Steps(20, 0.5f);
        Assert.False(f.settings.HasKey("scene1"));
        f.Steps(1, 0.5f);
        Assert.Equal("[]", f.settings.GetString("scene1"));
        Assert.Equal("{\"x\":\"2\",\"y\":\"10\",\"z\":\"-8\"}", f.settings.GetString("scene1camera"));
        Assert.Equal(10000, f.settings.GetInt("coins"));
        Assert.Equal("{\"total\":0,\"remain\":0}", f.settings.GetString("scene1population"));
        // The clock is saved in the city's update, before the clock itself counts that frame.
        Assert.Equal(10f, f.settings.GetFloat("currentTime"), 3);
    }

    [Fact]
    public void Quitting_saves_everything_once_more()
    {
        (GameFixture f, _) = FullCity();
        // Only 1.5 seconds pass, too few for the autosave, so the city and clock texts checked
        // below come from quitting. Here the clock has counted all three frames.
        f.Steps(3, 0.5f);
        CoinController.AddCoins(5);
        f.world.Quit();
        Assert.Equal(10005, f.settings.GetInt("coins"));
        Assert.Equal("[]", f.settings.GetString("scene1"));
        Assert.Equal(1.5f, f.settings.GetFloat("currentTime"), 3);
    }

    [Fact]
    public void Collecting_all_with_only_empty_businesses_shows_nothing()
    {
        (GameFixture f, MycityController my) = FullCity();
        f.world.Instantiate(BuildController.static_buildings![0]!);
        f.Steps(1);
        // The shop was just created and holds nothing to collect, so no message may be added to
        // the static list.
        my.Reward();
        Assert.Empty(LabelShortMessage.messages);
    }

    [Fact]
    public void The_counters_tell_buildings_roads_and_decorations_apart()
    {
        (GameFixture f, MycityController my) = FullCity();
        my.labelBuildings = f.NewLabel();
        my.labelDec = f.NewLabel();
        my.labelRoads = f.NewLabel();
        f.world.Instantiate(BuildController.static_buildings![0]!);
        f.world.Instantiate(BuildController.static_buildings![1]!);
        f.world.Instantiate(BuildController.static_buildings![2]!);
        f.world.CreateObject("road").AddComponent<Road>();
        f.Steps(1);
        // Shop and house make the 2. Road and Decoration are kinds of Building too, so a plain
        // count of buildings would give 4.
        Assert.Equal(("2", "1", "1"), (my.labelBuildings.text, my.labelDec.text, my.labelRoads.text));
    }
}
