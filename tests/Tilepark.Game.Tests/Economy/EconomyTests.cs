/*
 * Checks how people and money move through a city: houses fill a shared population pool,
 * businesses staff themselves from it, and a full business pays coins scaled by staff and nearby
 * decorations. Some tests call PopulationHandle, GetTax or GetJoyRate directly; others step a
 * CityFixture and let the controller's routine visit the buildings. In stepped tests the frame
 * count times the frame length decides which visits have happened, so changing either can change
 * the result. Shop and Tree build the businesses and decorations that the cases share.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Tests.City;

namespace Tilepark.Game.Tests.Economy;

public class EconomyTests
{
    /// <summary>
    /// Places a one-level business whose limits the caller picks. The gold marker starts hidden, so
    /// a test sees it active only if the building switched it on.
    /// </summary>
    private static BusinessBuilding Shop(CityFixture c, float x = 0.5f, float z = 0.5f, int jobs = 10, int maxCoins = 300, int need = 10, float fill = 10f)
    {
        BusinessBuilding b = c.Place<BusinessBuilding>(1, 1, x, z, setup: s =>
        {
            s.levelINfos = new[] { new BusinessLevelINfo { totalPopulation = jobs, maxCoins = maxCoins, time = fill, joyNeed = new JoyNeed { need = need, distance = 4f } } };
            s.myNeed = 0;
        });
        GameObject gold = c.world.CreateObject("Gold", b.transform);
        gold.tag = "businessgold";
        gold.SetActive(false);
        b.goldObj = gold;
        return b;
    }

    private static Decoration Tree(CityFixture c, float x, float z, int joy, BuildingState state = BuildingState.OLD)
    {
        GameObject obj = c.world.CreateObject("tree");
        obj.tag = "Building";
        obj.layer = GameLayers.Decoration;
        obj.transform.position = new Vector3(x, 0.01f, z);
        obj.transform.localScale = new Vector3(0.1f, 1f, 0.1f);
        // The collider is 10 units wide but the object is scaled to 0.1, so the tree covers one
        // unit each way, flat on the ground.
        obj.AddComponent<MeshCollider>().size = new Vector3(10f, 0f, 10f);
        var d = obj.AddComponent<Decoration>();
        d.joy = joy;
        d.stat = state;
        return d;
    }

    /// <summary>
    /// The rate is joy divided by need, held between 0.5 and 1: 4/10 rises to 0.5, 3/4 stays 0.75
    /// and 14/10 drops to 1.
    /// </summary>
    [Theory]
    [InlineData(4, 10, 0.5f, "50%")]
    [InlineData(5, 10, 0.5f, "50%")]
    [InlineData(10, 10, 1f, "100%")]
    [InlineData(14, 10, 1f, "100%")]
    [InlineData(3, 4, 0.75f, "75%")]
    public void Joy_rates_and_their_texts(int joy, int need, float rate, string text)
    {
        var c = new CityFixture();
        BusinessBuilding b = Shop(c, need: need);
        Tree(c, 1.5f, 0.5f, joy);
        Tree(c, 30f, 30f, 50); // out of range
        Assert.Equal(rate, b.GetJoyRate(), 4);
        Assert.Equal(text, b.GetJoyRate2());
        Assert.True(c.world.log.Contains("zhuangshi:tree"));
    }

    [Fact]
    public void Decorations_under_construction_give_no_joy_and_plain_ones_give_their_joy()
    {
        var c = new CityFixture();
        BusinessBuilding b = Shop(c);
        Tree(c, 1.5f, 0.5f, 3, BuildingState.BUILDING);
        Tree(c, 0.5f, 1.5f, 1, BuildingState.UPGRADING);
        // The tree being built adds 0 and the one being upgraded still adds its 1, so the sum is 1
        // and not 4.
        b.UpdateJoy();
        Assert.Equal(1, b.joy);
    }

    [Fact]
    public void The_worked_example_pays_126_and_a_second_collection_pays_nothing()
    {
        var c = new CityFixture();
        BusinessBuilding b = Shop(c, jobs: 10, maxCoins: 300, need: 10);
        b.currentPopulation = 7;
        Tree(c, 1.5f, 0.5f, 6);
        b.SetBookTime();
        // The building looks at its fill about once a second; two frames of 0.6 s make 1.2 s and
        // so include one look.
        c.f.Steps(2, 0.6f);
        Assert.False(b.full);
        // The fill is measured by the clock from the book time, so the clock is moved by the 10 s
        // and the next steps only let the building notice.
        c.f.clock.Advance(10);
        c.f.Steps(2, 0.6f);
        Assert.True(b.full);
        Assert.True(b.goldObj!.activeSelf);

        // 300 coins x 7/10 staff x 6/10 joy = 126.
        Assert.Equal(126, b.GetTax());
        Assert.Equal(10126, CoinController.coins);
        Assert.False(b.goldObj.activeSelf);
        Assert.Equal(0, b.GetTax());
        Assert.Equal("10", b.GetShowRemainTime());
    }

    [Fact]
    public void No_staff_pays_nothing_but_restarts_the_fill()
    {
        var c = new CityFixture();
        BusinessBuilding b = Shop(c);
        // A book time 60 s back puts the end of the 10 s fill well in the past without moving the
        // clock.
        b.bookTime = Texts.DateTimeText(c.world.clock.LocalNow.AddSeconds(-60));
        c.f.Steps(2, 0.6f);
        Assert.True(b.full);
        Assert.Equal(0, b.GetTax());
        Assert.False(b.full);
        Assert.False(b.goldObj!.activeSelf);
        Assert.Equal(Texts.DateTimeText(c.world.clock.LocalNow), b.bookTime);
    }

    [Fact]
    public void Level_badges_hold_back_the_marker_until_they_are_switched_off()
    {
        var c = new CityFixture();
        BusinessBuilding b = Shop(c);
        b.bookTime = Texts.DateTimeText(c.world.clock.LocalNow.AddSeconds(-60));
        BuildController.ShowAllLevel = true;
        c.f.Steps(5, 0.6f);
        Assert.False(b.goldObj!.activeSelf);
        BuildController.ShowAllLevel = false;
        c.f.Steps(2, 0.6f);
        Assert.True(b.goldObj.activeSelf);
    }

    /// <summary>
    /// With 5 people free and 7 of 10 jobs taken, 3 are hired and 2 stay free. A negative remain
    /// means more workers than people: the business then sends back one worker per visit, so -2
    /// with 3 staff becomes -1 with 2, and with no staff nothing changes.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 5, 0)]
    [InlineData(5, 7, 10, 2)]
    [InlineData(5, 2, 7, 0)]
    [InlineData(-2, 3, 2, -1)]
    [InlineData(-2, 0, 0, -2)]
    [InlineData(0, 0, 0, 0)]
    public void Staffing_from_the_pool(int remain, int staff, int staffAfter, int remainAfter)
    {
        var c = new CityFixture();
        BusinessBuilding b = Shop(c, jobs: 10);
        b.currentPopulation = staff;
        var pool = new PopulationManager { total = 20, remain = remain };
        b.PopulationHandle(pool);
        Assert.Equal((staffAfter, remainAfter), (b.currentPopulation, pool.remain));
    }

    [Fact]
    public void A_house_fills_to_its_capacity_and_after_an_upgrade_adds_only_the_difference()
    {
        var c = new CityFixture();
        HouseBuilding h = c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f, setup: b =>
        {
            b.houseLevelInfos = new[] { new HouseLevelInfo(11), new HouseLevelInfo(20) };
            b.upgradeInfos = new[] { new UpgradeInfo(0, 1) };
        });
        var pool = new PopulationManager();
        h.stat = BuildingState.BUILDING;
        h.PopulationHandle(pool);
        Assert.Equal(0, pool.total);
        h.stat = BuildingState.OLD;
        h.PopulationHandle(pool);
        Assert.Equal((11, 11, 11, 11), (h.current, h.inPopuTotal, pool.total, pool.remain));
        // The house remembers what it already gave the pool, so a capacity of 20 adds 9 and not
        // another 20.
        h.lv = 1;
        h.PopulationHandle(pool);
        Assert.Equal((20, 20, 20), (h.current, pool.total, pool.remain));
    }

    [Fact]
    public void A_building_leaving_gives_its_people_back_to_the_kernel_pool()
    {
        var c = new CityFixture();
        HouseBuilding h = c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f);
        h.inPopuTotal = 6;
        BusinessBuilding b = Shop(c, jobs: 10);
        b.currentPopulation = 4;
        var pool = new PopulationPool { total = 20, remain = 5 };
        h.ReleasePeople(pool);
        // The house's 6 people leave both counts: 20 - 6 = 14 and 5 - 6 = -1. The business then
        // frees its 4 workers, so only remain rises, to 3.
        Assert.Equal((14, -1), (pool.total, pool.remain));
        b.ReleasePeople(pool);
        Assert.Equal((14, 3), (pool.total, pool.remain));
    }

    [Fact]
    public void The_pool_visits_the_first_house_at_6_s_and_the_first_business_at_7_s()
    {
        var c = new CityFixture();
        HouseBuilding h = c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f);
        BusinessBuilding b = Shop(c, 2.5f, 0.5f, jobs: 4);
        float houseAt = -1, businessAt = -1;
        for (int frame = 1; frame <= 40; frame++)
        {
            c.f.Steps(1, 0.25f);
            if (houseAt < 0 && h.current > 0)
            {
                houseAt = frame * 0.25f;
            }
            if (businessAt < 0 && b.currentPopulation > 0)
            {
                businessAt = frame * 0.25f;
            }
        }
        // The routine started in the fixture's first frame, just before this loop.
        Assert.Equal(6f, houseAt);
        Assert.Equal(7f, businessAt);
        Assert.Equal((11, 7), (c.coins.populationManager.total, c.coins.populationManager.remain));
    }

    [Fact]
    public void A_building_demolished_after_the_snapshot_is_skipped()
    {
        var c = new CityFixture();
        HouseBuilding h = c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f);
        c.f.Steps(22, 0.25f); // snapshot taken at 5.25 s
        c.world.Destroy(h.gameObject);
        // These 2 s take in the house visit due at 6 s; the destroyed house is still in the
        // snapshot and must be passed over.
        c.f.Steps(8, 0.25f);
        Assert.Equal(0, c.coins.populationManager.total);
        Assert.Equal(0, h.current);
    }

    [Fact]
    public void Demolishing_an_employed_house_makes_remain_negative_and_businesses_give_workers_back()
    {
        var c = new CityFixture();
        var pool = c.coins.populationManager;
        pool.AddTotal(20);
        BusinessBuilding b = Shop(c, jobs: 20);
        b.currentPopulation = 20;
        // Remain goes from 20 to 0 when the people take jobs and to -20 when the house goes, as
        // the workers are still counted in the business.
        pool.RemoveRemain(20);
        pool.RemoveTotal(20); // the house of 20 is demolished
        Assert.Equal((0, -20), (pool.total, pool.remain));
        b.PopulationHandle(pool);
        Assert.Equal((19, -19), (b.currentPopulation, pool.remain));
        // GetInBusiness also sets remain to total minus the staff it counted: 0 - 19 = -19. The
        // later call without staff uses only this side effect and brings remain back to 0.
        Assert.Equal(19, pool.GetInBusiness());
        Assert.Equal(-19, pool.remain);
        b.currentPopulation = 0;
        pool.GetInBusiness();
        Assert.Equal(0, pool.remain);
    }

    [Fact]
    public void The_need_counts_only_working_businesses()
    {
        var c = new CityFixture();
        Shop(c, jobs: 10);
        BusinessBuilding building = Shop(c, 2.5f, 0.5f, jobs: 6);
        // A business under construction is left out while one being upgraded counts: 10 + 5 = 15.
        building.stat = BuildingState.BUILDING;
        BusinessBuilding upgrading = Shop(c, 4.5f, 0.5f, jobs: 5);
        upgrading.stat = BuildingState.UPGRADING;
        Assert.Equal(15, c.coins.populationManager.GetNeed());
    }

    [Fact]
    public void A_full_pass_over_n_houses_takes_n_plus_one_house_steps_and_sees_a_new_house_in_the_next_pass()
    {
        var c = new CityFixture();
        HouseBuilding a = c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f);
        HouseBuilding b = c.Place<HouseBuilding>(1, 1, 2.5f, 0.5f);
        c.f.Steps(24, 0.25f); // 6 s: first house step handled a
        Assert.Equal((11, 0), (a.current, b.current));
        // Placed after the snapshot for this pass, so it has to wait until the list is taken
        // again.
        HouseBuilding late = c.Place<HouseBuilding>(1, 1, 4.5f, 0.5f);
        c.f.Steps(8, 0.25f); // 8 s: second house step handled b
        Assert.Equal(11, b.current);
        c.f.Steps(8, 0.25f); // 10 s: the extra step only re-takes the snapshot
        Assert.Equal(0, late.current);
        c.f.Steps(8, 0.25f); // 12 s: the new pass starts with a, already full
        c.f.Steps(8, 0.25f); // 14 s: b
        c.f.Steps(8, 0.25f); // 16 s: the new house
        Assert.Equal(11, late.current);
        Assert.Equal(33, c.coins.populationManager.total);
    }

    [Fact]
    public void Without_travel_nothing_is_stored_and_no_routine_runs()
    {
        var f = new GameFixture();
        // IsTravel is set on the instance before it's added, so that the component already starts
        // without travel.
        var coins = (CoinController)f.world.CreateObject("coins").AddComponent(new CoinController { IsTravel = false, populationManager = new PopulationManager { total = 3 } });
        coins.labelTotalPopulation = f.NewLabel();
        GameObject obj = f.world.CreateObject("house");
        var h = obj.AddComponent<HouseBuilding>();
        h.stat = BuildingState.OLD;
        f.Steps(40, 0.25f);
        coins.Save();
        Assert.Equal(0, h.current);
        Assert.False(f.settings.HasKey("scene1population"));
        Assert.Equal("3", coins.labelTotalPopulation.text);
    }

    [Fact]
    public void A_city_without_houses_hires_nobody_and_one_without_businesses_still_fills_houses()
    {
        var c = new CityFixture();
        BusinessBuilding shop = Shop(c, jobs: 5);
        // 15 s give both kinds of visit their turn; with no house the pool stays at 0, so there is
        // nobody to hire.
        c.f.Steps(60, 0.25f);
        Assert.Equal((0, 0), (c.coins.populationManager.total, shop.currentPopulation));

        var d = new CityFixture();
        HouseBuilding h = d.Place<HouseBuilding>(1, 1, 0.5f, 0.5f);
        d.f.Steps(60, 0.25f);
        Assert.Equal((11, 11, 11), (h.current, d.coins.populationManager.total, d.coins.populationManager.remain));
    }
}
