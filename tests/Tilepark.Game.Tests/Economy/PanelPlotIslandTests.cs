/*
 * Checks what the player sees and pays when a building is selected, taxes are collected, and a
 * plot or an island is bought. Panel and WithBox wire a CityFixture to the objects a test needs,
 * and Shop and Plot place what is clicked. The panel tests choose the current building and then
 * activate the panel, which fills the labels. The buying tests start the click, answer the box
 * with SetYes or SetNo, and step a frame so that the waiting code can finish and store a purchase
 * under a key that begins with the scene's name.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;
using Tilepark.Game.Tests.City;

namespace Tilepark.Game.Tests.Economy;

public class PanelPlotIslandTests
{
    /// <summary>
    /// The panel is inactive while it's built, and the labels are assigned before the component is
    /// added, so nothing is shown until the test activates the panel. The current building must be
    /// set by then.
    /// </summary>
    private static (CityFixture c, OperaBusiness opera, GameObject panel) Panel()
    {
        var c = new CityFixture();
        GameObject panel = c.world.CreateObject("opera-panel");
        panel.SetActive(false);
        var opera = new OperaBusiness();
        opera.businessInfoObj = c.world.CreateObject("biz", panel.transform);
        opera.nameLabel = c.NewLabel(panel);
        opera.lvLabel = c.NewLabel(panel);
        opera.coinlabel = c.NewLabel(panel);
        opera.labelPopulation = c.NewLabel(panel);
        opera.labelJoy = c.NewLabel(panel);
        opera.upgradeObj = c.world.CreateObject("up", panel.transform);
        opera.upgradeCoinLabel = c.NewLabel(panel);
        opera.upgradeTimeLabel = c.NewLabel(panel);
        opera.labelNextLevelInfo = c.NewLabel(panel);
        opera.labelNextLevelTotalPopulation = c.NewLabel(panel);
        opera.upgradingObj = c.world.CreateObject("upgrading", panel.transform);
        opera.upgradingTimeLabel = c.NewLabel(panel);
        opera.playObj = c.world.CreateObject("play", panel.transform);
        panel.AddComponent(opera);
        return (c, opera, panel);
    }

    private static BusinessBuilding Shop(CityFixture c, int staff, int lv = 0)
    {
        BusinessBuilding b = c.Place<BusinessBuilding>(1, 1, 0.5f, 0.5f, setup: s =>
        {
            s.buildingName = "Ice Cream";
            s.levelINfos = new[]
            {
                new BusinessLevelINfo { totalPopulation = 10, maxCoins = 300, time = 200f },
                new BusinessLevelINfo { totalPopulation = 14, maxCoins = 450, time = 200f },
            };
            // Two levels but one upgrade entry: lv counts from 0, so lv 0 can be upgraded for 500
            // coins in 187 s and lv 1 is the top grade.
            s.upgradeInfos = new[] { new UpgradeInfo(500, 187) };
            s.currentPopulation = staff;
            s.lv = lv;
        });
        return b;
    }

    [Fact]
    public void The_business_block_shows_the_full_cap_eight_spaces_and_the_time_left()
    {
        (CityFixture c, OperaBusiness opera, GameObject panel) = Panel();
        BusinessBuilding b = Shop(c, staff: 0);
        // 13 s of the 200 s fill have passed, which leaves 187 s, shown as 03:07.
        b.bookTime = Texts.DateTimeText(c.world.clock.LocalNow.AddSeconds(-13));
        c.city.currentBuilding = b;
        panel.SetActive(true);
        Assert.Equal("Ice Cream", opera.nameLabel!.text);
        Assert.Equal("1", opera.lvLabel!.text);
        Assert.Equal("0/10", opera.labelPopulation!.text);
        // The cap is shown in full although there's no staff, so this isn't what a collection
        // would pay.
        Assert.Equal("MAX 300        03:07", opera.coinlabel!.text);
        // With no decoration near, the rate rests on its lower limit.
        Assert.Equal("50%", opera.labelJoy!.text);
        Assert.True(opera.upgradeObj!.activeSelf);
        Assert.Equal(("-500", "03:07", "MAX 450    ", "14"), (opera.upgradeCoinLabel!.text, opera.upgradeTimeLabel!.text, opera.labelNextLevelInfo!.text, opera.labelNextLevelTotalPopulation!.text));
        Assert.False(opera.playObj!.activeSelf);
    }

    [Fact]
    public void At_the_top_grade_there_is_no_offer_and_no_upgrade_button_and_a_refused_upgrade_brings_the_button_back()
    {
        (CityFixture c, OperaBusiness opera, GameObject panel) = Panel();
        BusinessBuilding top = Shop(c, staff: 5, lv: 1);
        c.city.currentBuilding = top;
        panel.SetActive(true);
        Assert.False(opera.upgradeObj!.activeSelf);
        Assert.False(c.uiUpgrade.activeSelf);

        // Back at lv 0 an upgrade exists, so the refusal that follows comes from the price: 500
        // against 10 coins.
        top.lv = 0;
        CoinController.coins = 10;
        var upgrade = c.uiUpgrade.AddComponent<BtnUpgrade>();
        c.uiUpgrade.SetActive(true);
        upgrade.OnClick();
        Assert.False(c.uiUpgrade.activeSelf);
        Assert.Equal(BuildingState.OLD, top.stat);
        // The click hides the button even when refused; it takes some frames to come back.
        c.f.Steps(40);
        Assert.True(c.uiUpgrade.activeSelf);
    }

    [Fact]
    public void A_full_building_shows_nothing_after_the_spaces_and_collect_all_reports_the_sum()
    {
        (CityFixture c, OperaBusiness opera, GameObject panel) = Panel();
        BusinessBuilding b = Shop(c, staff: 10);
        // 500 s are more than the 200 s fill, so no time is left to print and only the spaces
        // remain.
        b.bookTime = Texts.DateTimeText(c.world.clock.LocalNow.AddSeconds(-500));
        c.city.currentBuilding = b;
        panel.SetActive(true);
        Assert.Equal("MAX 300        ", opera.coinlabel!.text);

        var collect = c.world.CreateObject("collect").AddComponent<BtnGetTaxs>();
        collect.OnClick();
        Assert.Equal("Get tax:0", LabelShortMessage.messages[^1]); // not yet seen full by its once-a-second check
        c.f.Steps(70);
        collect.OnClick();
        // 300 coins x 10/10 staff x 0.5 joy without decorations = 150.
        Assert.Equal("Get tax:150", LabelShortMessage.messages[^1]);
    }

    [Fact]
    public void Collect_all_without_businesses_says_so()
    {
        var c = new CityFixture();
        c.world.CreateObject("collect").AddComponent<BtnGetTaxs>().OnClick();
        Assert.Equal(new[] { "You don't have a commercial building!" }, LabelShortMessage.messages);
    }

    [Fact]
    public void The_house_block_tells_residents_and_what_an_upgrade_adds()
    {
        var c = new CityFixture();
        GameObject block = c.world.CreateObject("house-block");
        var show = new HouseBuildingInfoShow
        {
            labelPopulation = c.NewLabel(block),
            upgradeObj = c.world.CreateObject("up"),
            labelUpgradeTotalPopulation = c.NewLabel(block),
            labelUpgradeCoins = c.NewLabel(block),
            upgradingObj = c.world.CreateObject("upgrading"),
            labelUpgradingTime = c.NewLabel(block),
        };
        block.AddComponent(show);
        // Hidden first, so that the check after Show proves Show itself turns the block on.
        block.SetActive(false);
        HouseBuilding h = c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f, setup: b =>
        {
            b.houseLevelInfos = new[] { new HouseLevelInfo(11), new HouseLevelInfo(20) };
            b.upgradeInfos = new[] { new UpgradeInfo(250, 60) };
            b.current = 11;
        });
        show.Show(h);
        Assert.True(block.activeSelf);
        // The offer shows the gain and not the new capacity: 20 - 11 = 9.
        Assert.Equal(("11/11", "+9", "-250"), (show.labelPopulation!.text, show.labelUpgradeTotalPopulation!.text, show.labelUpgradeCoins!.text));
        h.Upgrade();
        show.Show(h);
        Assert.True(show.upgradingObj.activeSelf);
        Assert.False(show.upgradeObj.activeSelf);
        Assert.Equal("01:00", show.labelUpgradingTime!.text);
    }

    private static FloorLocker Plot(CityFixture c, Vector3 at, int price)
    {
        GameObject obj = c.world.CreateObject("Plot");
        obj.transform.position = at;
        obj.AddComponent<BoxCollider>().size = new Vector3(10f, 0f, 10f);
        return (FloorLocker)obj.AddComponent(new FloorLocker { costcoins = price });
    }

    /// <summary>
    /// The box is reached through c.my, as the plots get no box of their own, and it starts hidden.
    /// </summary>
    private static (CityFixture c, Tankuang box) WithBox()
    {
        var c = new CityFixture();
        GameObject boxObj = c.world.CreateObject("box");
        var box = boxObj.AddComponent<Tankuang>();
        box.label = c.NewLabel(boxObj);
        boxObj.SetActive(false);
        c.my.tankuang = box;
        return (c, box);
    }

    /// <summary>
    /// The price of 20000 tests a yes without the means: the 10000 coins stay and the plot isn't
    /// stored as bought.
    /// </summary>
    [Theory]
    [InlineData(true, 400, true)]
    [InlineData(false, 400, false)]
    [InlineData(true, 20000, false)]
    public void Buying_a_plot(bool yes, int price, bool bought)
    {
        (CityFixture c, Tankuang box) = WithBox();
        FloorLocker plot = Plot(c, new Vector3(12.7f, 0.015f, -5.2f), price);
        c.f.Steps(1);
        // Each coordinate loses its fraction toward zero: 12.7 gives 12, 0.015 gives 0 and -5.2
        // gives -5, where rounding down would give -6.
        Assert.Equal("12_0_-5", plot.no);
        plot.StartCoroutine(plot.OnClick());
        Assert.Equal("Is You Want Un Lock?need coins " + price, box.label!.text);
        Assert.Equal(DragState.PANEL, c.city.dragState);
        if (yes)
        {
            box.SetYes();
        }
        else
        {
            box.SetNo();
        }
        c.f.Steps(1);
        Assert.Equal(!bought, plot.gameObject.activeSelf);
        // N is the fallback passed to GetString, so a missing key reads as not bought.
        Assert.Equal(bought ? "Y" : "N", c.f.settings.GetString("scene1FloorLocker12_0_-5", "N"));
        Assert.Equal(bought ? 10000 - price : 10000, CoinController.coins);
    }

    [Fact]
    public void Plots_sharing_whole_numbers_share_a_key_and_each_city_has_its_own()
    {
        (CityFixture c, _) = WithBox();
        c.f.settings.SetString("scene1FloorLocker3_0_4", "Y");
        FloorLocker a = Plot(c, new Vector3(3.2f, 0.015f, 4.9f), 10);
        // 3.2/0.015/4.9 and 3.9/0.3/4.1 both shorten to 3_0_4, so the one stored Y opens both
        // plots.
        FloorLocker b = Plot(c, new Vector3(3.9f, 0.3f, 4.1f), 10);
        c.f.Steps(1);
        Assert.False(a.gameObject.activeSelf);
        Assert.False(b.gameObject.activeSelf);

        // The city's name is the first part of the key, so it's changed before the new plot is
        // created; summer has no stored Y for this place.
        c.city.prefName = "summer";
        FloorLocker other = Plot(c, new Vector3(3.2f, 0.015f, 4.9f), 10);
        c.f.Steps(1);
        Assert.True(other.gameObject.activeSelf);
    }

    [Fact]
    public void A_plot_keeps_buildings_off_until_bought()
    {
        (CityFixture c, _) = WithBox();
        Plot(c, new Vector3(0f, 0.015f, 0f), 10);
        // The unscaled 10 by 10 collider at the origin reaches from -5 to 5 and so covers the
        // house's spot.
        HouseBuilding h = c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f, lifted: true);
        Assert.False(h.IsEnoughMesh());
    }

    /// <summary>
    /// A stored value opens the island only if it is exactly Y, as y and N leave it locked. An
    /// island set up as unlocked needs no stored value.
    /// </summary>
    [Theory]
    [InlineData(false, "", true)]
    [InlineData(true, "Y", true)]
    [InlineData(true, "y", false)]
    [InlineData(true, "N", false)]
    public void Islands_open_by_setup_or_a_stored_Y_only(bool isLock, string stored, bool open)
    {
        var f = new GameFixture();
        f.settings.SetString("summerlock", stored);
        var island = (IslandClick)f.world.CreateObject("island").AddComponent(new IslandClick { nextScene = "summer", isLock = isLock, coins = 5000 });
        f.Steps(1);
        Assert.Equal(!open, island.isLock);
    }

    [Theory]
    [InlineData(10000, true)]
    [InlineData(4999, false)]
    public void Buying_an_island_with_exactly_the_coins_or_too_few(int coins, bool bought)
    {
        var f = new GameFixture();
        f.world.CreateObject("coins").AddComponent(new CoinController { IsTravel = false });
        // Set after the controller is added, so its start-up can't replace the test's amount.
        CoinController.coins = coins;
        GameObject boxObj = f.world.CreateObject("box");
        var box = boxObj.AddComponent<Tankuang>();
        boxObj.SetActive(false);
        GameObject lockSprite = f.world.CreateObject("lock");
        // The price is 10000 for 10000 coins, the exact fit, and 5000 for 4999, one coin short.
        var island = (IslandClick)f.world.CreateObject("island").AddComponent(new IslandClick { nextScene = "summer", coins = bought ? 10000 : 5000, tankuang = box, lockSpriteObj = lockSprite });
        f.Steps(1);
        island.OnClick();
        box.SetYes();
        f.Steps(1);
        Assert.Equal(!bought, island.isLock);
        Assert.Equal(bought ? "Y" : "", f.settings.GetString("summerlock"));
        Assert.Equal(bought ? 0 : 4999, CoinController.coins);
        Assert.Equal(!bought, lockSprite.activeSelf);
        if (!bought)
        {
            // UseCoins queues the first message on a refusal and the island's own code adds the
            // second.
            Assert.Equal(new[] { "No enough coins!", "Not Enough Money!" }, LabelShortMessage.messages);
        }
        Assert.Null(Config.nextScene); // buying does not enter the island
    }

    [Fact]
    public void Paging_shows_one_layer_at_a_time_and_wraps()
    {
        var f = new GameFixture();
        var layers = new List<GameObject> { f.world.CreateObject("0"), f.world.CreateObject("1"), f.world.CreateObject("2") };
        var next = (BtnNext)f.world.CreateObject("next").AddComponent(new BtnNext { layers = layers });
        var shown = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // The first layer counts as the starting page, so the first click goes to index 1 and
            // the third wraps to 0.
            next.OnClick();
            shown.Add(layers.FindIndex(l => l.activeSelf));
            Assert.Single(layers, l => l.activeSelf);
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, shown);

        // Layer 0 is hidden after the loop above. With one layer the next page is the same one,
        // which must end up shown and not hidden.
        var single = (BtnNext)f.world.CreateObject("one").AddComponent(new BtnNext { layers = new List<GameObject> { layers[0] } });
        single.OnClick();
        single.OnClick();
        Assert.True(layers[0].activeSelf);
    }
}
