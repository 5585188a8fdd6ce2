/*
 * Checks the task kinds one at a time, without a task manager: a test makes a kind by its name,
 * hands it events or polls, and reads back its state, progress text and reward. Event kinds count
 * the names passed to Listen(name), while main kinds recount buildings at a poll, the Listen()
 * without arguments, from the other cities' saves and the open city. The last two tests go
 * straight to StoredCityCounts, which reads those saves. Coins, experience and messages are
 * static, so tests that check them make their fixture first.
 */
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;
using Tilepark.Game.Tasks;
using Tilepark.Game.Tests.City;
using Task = Tilepark.Game.Tasks.Task;

namespace Tilepark.Game.Tests.Tasks;

public class TaskKindTests
{
    /// <summary>
    /// Builds a task ready to listen: the world is set before Init, and progress starts from
    /// nothing. The kind must be a name that Create knows, as a null would fail at the next line.
    /// The parts of initVal are goal, experience and coins, so "2;20;300" asks for 2 and pays 20
    /// exp and 300 coins; the balloon purchase has no goal and takes only the last two.
    /// </summary>
    private static Task Make(GameFixture f, string kind, string initVal)
    {
        Task t = TaskKinds.Create(kind)!;
        t.world = f.world;
        t.Init(initVal);
        return t;
    }

    /// <summary>Events handed to a kind, one after another: its state, progress and text after them.</summary>
    [Theory]
    [InlineData("TaskDayBuildRoad", "3;1;10", "BUILD_ROAD BUILD_ROAD BUILD_ROAD", Stat.SUCCESS, "Build 3 new Roads.(Completed:3)")]
    [InlineData("TaskDayBuildRoad", "3;1;10", "BUILD_ROAD BUILD_FACI BUILD_TREE", Stat.GOING, "Build 3 new Roads.(Completed:1)")]
    [InlineData("TaskDayBuildFaci", "2;1;10", "BUILD_FACI BUILD_FACI_TWO", Stat.SUCCESS, "Build 2 business buildings.(Completed:2)")] // names match by their start
    [InlineData("TaskDayBuildFaci", "2;1;10", "XBUILD_FACI", Stat.GOING, "Build 2 business buildings.(Completed:0)")]
    [InlineData("TaskDayPlant", "2;1;10", "BUILD_TREE BUILD_TREE BUILD_TREE", Stat.SUCCESS, "Plat 2 new Trees.(Completed:2)")] // stops counting at success
    [InlineData("TaskDestroyBalloon", "2;1;10", "DESTORY_BALLOON DESTROY_BALLOON", Stat.GOING, "Destory 2 Balloons.(Completed:1)")]
    [InlineData("TaskDayBuildFaci", "0;1;10", "ANYTHING", Stat.SUCCESS, "Build 0 business buildings.(Completed:0)")] // a goal of 0 is met by any event
    [InlineData("TaskDayBuildFaci", "5;20;300", "BUILD_FACI", Stat.GOING, "Build 5 business buildings.(Completed:1)")]
    [InlineData("TaskDayBuildFaci", "2", "BUILD_FACI BUILD_FACI", Stat.GOING, "Build 3 business buildings.(Completed:2)")] // too few parts: goal 3
    [InlineData("TaskDayBuildFaci", "2;x;5", "BUILD_FACI", Stat.GOING, "Build 3 business buildings.(Completed:1)")] // not numbers: defaults
    [InlineData("TaskDayBuildFaci", "-1;0;0", "BUILD_FACI", Stat.GOING, "Build 3 business buildings.(Completed:1)")]
    [InlineData("TaskBuyHotFireBalloon", "5;20", "BUILD_TREE BUY_HOTBALLOON", Stat.SUCCESS, "Buy a Hot fire balloon.")]
    [InlineData("TaskBuyHotFireBalloon", "5;20", "BUILD_FACI", Stat.GOING, "Buy a Hot fire balloon.")]
    [InlineData("TaskMainBuildFaci", "1;0;0", "BUILD_FACI BUILD_FACI", Stat.GOING, "Build 1 business buildings.(Completed:0)")] // main kinds ignore events
    [InlineData("Task1", "1;1;1", "BUILD_FACI BUY_HOTBALLOON", Stat.GOING, "")]
    [InlineData("Task2", "", "DESTORY_BALLOON", Stat.GOING, "")]
    public void Event_kinds_count_their_own_events_and_succeed_at_their_goal(string kind, string initVal, string events, Stat expected, string shown)
    {
        var f = new GameFixture();
        Task t = Make(f, kind, initVal);
        foreach (string e in events.Split(' '))
        {
            // A poll follows each event, so the rows also prove that polling adds nothing to an
            // event kind: three BUILD_ROAD events with three polls between them must show 3, not
            // 6.
            t.Listen(e);
            t.Listen();
        }
        Assert.Equal((expected, shown), (t.stat, t.Show()));
    }

    /// <summary>
    /// The goal is 2, so the second event pays and the third must not: 1000 + 300 gives 1300, where
    /// a second payment would give 1600. Nothing here asks for a save, so finding the same totals
    /// in the settings proves that paying stores them itself.
    /// </summary>
    [Fact]
    public void A_success_pays_its_coins_and_experience_once_stores_them_and_says_so()
    {
        var f = new GameFixture();
        // Set after the fixture is made, so the sums below start from a known amount.
        CoinController.coins = 1000;
        Task t = Make(f, "TaskDayPlant", "2;20;300");
        t.Listen("BUILD_TREE");
        t.Listen("BUILD_TREE");
        t.Listen("BUILD_TREE");
        Assert.Equal((1300, 20), (CoinController.coins, CoinController.exp));
        Assert.Equal((1300, 20), (f.settings.GetInt("coins"), f.settings.GetInt("exp")));
        Assert.Equal(new[] { "SUCCESS!GET COIN 300  GET EXP 20" }, LabelShortMessage.messages);
        Assert.Equal("Reward: 300 coins, 20 exp", ((RewardTask)t).RewardText());
    }

    /// <summary>
    /// The goal is 3 in each row: a stored 2 needs one more event, while a stored 0 with one event
    /// stands at 1 and goes on.
    /// </summary>
    [Theory]
    [InlineData("2", 1, Stat.SUCCESS)]
    [InlineData("0", 1, Stat.GOING)]
    [InlineData("junk", 3, Stat.SUCCESS)] // unreadable progress starts again from 0
    [InlineData("", 2, Stat.GOING)]
    public void Stored_progress_carries_on_from_where_it_was(string stored, int events, Stat expected)
    {
        var f = new GameFixture();
        Task t = Make(f, "TaskDayBuildRoad", "3;0;0");
        // Progress is put in after Init has read the goal, so the next event is measured against
        // both.
        t.SetVal(stored);
        for (int i = 0; i < events; i++)
        {
            t.Listen("BUILD_ROAD");
        }
        Assert.Equal(expected, t.stat);
    }

    /// <summary>
    /// The state is stored as a number, 0 for going and 1 for success, and the progress as a
    /// string. The balloon purchase keeps no count, so its val stays empty even after success, and
    /// its id is 0 because SetId was not called.
    /// </summary>
    [Fact]
    public void The_stored_record_and_debug_text_hold_id_state_and_progress()
    {
        var f = new GameFixture();
        Task t = Make(f, "TaskDayBuildRoad", "3;0;0");
        t.SetId(4);
        t.Listen("BUILD_ROAD");
        Assert.Equal("{\"id\":4,\"stat\":0,\"val\":\"1\"}", Json.ToJson(t.ToPTask()));
        Assert.Equal("id:4   Val:1  stat:0", t.ToString());
        Task balloon = Make(f, "TaskBuyHotFireBalloon", "1;1");
        balloon.Listen("BUY_HOTBALLOON");
        Assert.Equal("{\"id\":0,\"stat\":1,\"val\":\"\"}", Json.ToJson(balloon.ToPTask()));
    }

    /// <summary>
    /// Makes the text of a stored city with one record per index, repeats included: Save(0, 0, 5)
    /// holds three records. A record takes its time stamp from the world, so a fixture must exist
    /// before this is called.
    /// </summary>
    private static string Save(params int[] indexes) =>
        Json.ToJson(indexes.Select(i => new SaveInfoType { index = i, stat = "OLD" }).ToList());

    /// <summary>
    /// What each main kind counts: the other cities' saves by catalogue index, and what stands in
    /// the open city ("scene1") whatever its own save says.
    /// </summary>
    [Theory]
    [InlineData("TaskMainBuildFaci", 2 + 1)] // summer's 0 and 20, the shop here
    [InlineData("TaskMainBuildRoad", 3 + 1)] // winter's 1, 2 and 4, the road here
    [InlineData("TaskMainPlant", 2 + 1)] // summer's 35 and 45; the tree here, not the fountain
    [InlineData("TaskMainBuildHouse", 1 + 2)] // summer's 21, the two houses here
    public void Main_kinds_count_the_other_cities_saves_and_the_open_citys_buildings(string kind, int expected)
    {
        var c = new CityFixture();
        c.f.settings.SetString("summer", Save(0, 20, 35, 45, 21, 41));
        c.f.settings.SetString("winter", Save(1, 2, 4, 38));
        // The open city's own save must be left out: its three records of index 0 would raise the
        // shop count from 3 to 6.
        c.f.settings.SetString("scene1", Save(0, 0, 0, 1, 1, 35, 21, 21, 21));
        c.Place<BusinessBuilding>(1, 1, 0.5f, 0.5f, setup: b => b.index = 5);
        c.Place<Road>(1, 1, 1.5f, 0.5f, setup: b => b.index = 1);
        c.Place<Decoration>(1, 1, 2.5f, 0.5f, setup: b => b.index = 36);
        c.Place<Decoration>(1, 1, 3.5f, 0.5f, setup: b => b.index = 41);
        c.Place<HouseBuilding>(1, 1, 4.5f, 0.5f, setup: b => b.index = 21);
        c.Place<HouseBuilding>(1, 1, 5.5f, 0.5f, setup: b => b.index = 30);
        // A preview not yet confirmed can still be cancelled for its money back: not owned yet.
        foreach (Building preview in new Building[]
        {
            c.Place<BusinessBuilding>(1, 1, 0.5f, 3.5f, setup: b => b.index = 0),
            c.Place<HouseBuilding>(1, 1, 1.5f, 3.5f, setup: b => b.index = 21),
        })
        {
            preview.stat = BuildingState.NEW;
            // Both previews are NEW, but only the one that the kind would count becomes the city's
            // current building: the house for TaskMainBuildHouse, the shop for the other kinds.
            // The house total must therefore stay 1 + 2 = 3 and not reach 4.
            if (preview is HouseBuilding == (kind == "TaskMainBuildHouse"))
            {
                c.city.currentBuilding = preview;
            }
        }

        // A goal of 99 is out of reach, so the task stays GOING and the bare count can be
        // compared.
        Task t = Make(c.f, kind, "99;0;0");
        t.Listen();
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), t.GetVal());
        Assert.Equal(Stat.GOING, t.stat);
    }

    /// <summary>
    /// The shops stand before the task is made, so one poll takes it from 0 to its goal of 3 and
    /// pays the 100 coins.
    /// </summary>
    [Fact]
    public void Three_business_buildings_already_standing_complete_the_main_task_at_the_first_poll()
    {
        var c = new CityFixture();
        for (int i = 0; i < 3; i++)
        {
            c.Place<BusinessBuilding>(1, 1, 0.5f + i, 0.5f);
        }
        Task t = Make(c.f, "TaskMainBuildFaci", "3;10;100");
        int coins = CoinController.coins;
        t.Listen();
        Assert.Equal(Stat.SUCCESS, t.stat);
        Assert.Equal("Build 3 business buildings.(Completed:3)", t.Show());
        Assert.Equal(coins + 100, CoinController.coins);
        // A restored main task recounts rather than trusting a stored count.
        t.SetVal("50");
        Assert.Equal("3", t.GetVal());
    }

    /// <summary>
    /// In the long row only the first record counts as a shop: "0" is a string, 7 is no record, and
    /// the index inside sPosition belongs to another object. Where index is given twice the later
    /// one holds, so 5 then 7 counts as a seven and not as a shop.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("not json", 0, 0)]
    [InlineData("{\"x\":0}", 0, 0)]
    [InlineData("[{\"index\":0},{\"index\":\"0\"},{\"index\":99},{\"index\":-1},7,{\"index\":5,\"index\":7},{\"sPosition\":{\"index\":0}}]", 1, 1)]
    [InlineData("[{\"index\":0},{\"index\":0}", 2, 0)] // cut off: the city salvages both
    [InlineData("[{\"index\":7,\"stat\":\"\\ud800\"},{\"index\":0,\"\\udc00\":1},{\"index\":5}]", 1, 0)] // lone surrogate escapes cost their records
    [InlineData("[{\"index\":7,\"stat\":\"\\ud800\"},{\"index\":0,\"stat\":\"\\u004fLD\"}]", 1, 0)]
    [InlineData("[{\"index\":7,\"stat\":\"O\uFFFDD\"},{\"index\":0}]", 1, 0)] // as does a byte that was not UTF-8
    public void A_stored_city_counts_only_the_indexes_of_records_that_a_load_would_read(string text, int shops, int sevens)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("summer", text);
        var counts = new StoredCityCounts();
        // Indexes 0 and 5 are counted together and 7 alone, so a record that is wrongly kept or
        // dropped changes one of the two numbers.
        Assert.Equal(shops, counts.Count(settings, "summer", new[] { 0, 5 }));
        Assert.Equal(sevens, counts.Count(settings, "summer", new[] { 7 }));
    }

    /// <summary>
    /// Counting twice over the same text leaves reads at 1. Storing a new text makes the next count
    /// read again and drop from 3 to 1, so a stale result would show.
    /// </summary>
    [Fact]
    public void A_stored_city_is_read_again_only_when_its_text_changed()
    {
        MemorySettingsStore settings = new GameFixture().settings;
        settings.SetString("summer", Save(0, 0, 5));
        var counts = new StoredCityCounts();
        int[] shops = { 0, 5 };
        Assert.Equal(3, counts.Count(settings, "summer", shops));
        Assert.Equal(3, counts.Count(settings, "summer", shops));
        Assert.Equal(1, counts.reads);
        settings.SetString("summer", Save(0));
        Assert.Equal(1, counts.Count(settings, "summer", shops));
        Assert.Equal(2, counts.reads);
    }
}
