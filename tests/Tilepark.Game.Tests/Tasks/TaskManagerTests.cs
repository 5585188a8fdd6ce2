/*
 * Runs the task manager through starts, restarts, events and polls, and checks what it keeps in
 * the settings under the three keys below. TaskRig builds a world from a main task file, a daily
 * task file and a settings store, and Restart makes a second rig that finds what the first one
 * stored. A task's id is its position in its file, which is how a stored record finds its
 * definition again. Tests that need buildings, autosaves or the poll's timing use the city fixture
 * and step its time instead.
 */
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Tasks;
using static Tilepark.Game.Tests.Tasks.TaskRig;
using Task = Tilepark.Game.Tasks.Task;

namespace Tilepark.Game.Tests.Tasks;

public class TaskManagerTests
{
    /// <summary>
    /// Holds one record with the id, state and progress of the current main task.
    /// </summary>
    private const string MainKey = "currentTask_main";
    /// <summary>
    /// Holds a list of such records, one for each task of the day.
    /// </summary>
    private const string DayKey = "currentTask_day";
    /// <summary>
    /// Holds the local day of the last draw, without leading zeros, as in "2026-5-1". It decides at
    /// a start whether the stored list still applies.
    /// </summary>
    private const string DateKey = "currentTask_day_date";

    /// <summary>
    /// The draw picks a random start and takes the ids after it, wrapping at the end of the file:
    /// with ten tasks, a start of 8 gives 8, 9 and 0. The test therefore derives the other two ids
    /// from the first one.
    /// </summary>
    [Fact]
    public void A_first_start_makes_main_task_0_draws_three_neighbours_and_stores_them_at_once()
    {
        var rig = new TaskRig(ThreeMains, Days(10));
        TaskManager m = rig.tasks;
        Assert.Same(m, TaskManager.instant);
        Assert.Equal((0, Stat.GOING), (m.currentTask_main!.id, m.currentTask_main.stat));
        Assert.IsType<TaskMainBuildFaci>(m.currentTask_main);
        int[] ids = rig.DayIds();
        Assert.Equal(3, ids.Length);
        Assert.Equal(new[] { ids[0], (ids[0] + 1) % 10, (ids[0] + 2) % 10 }, ids);

        // Stored without waiting for a save: a crash now must not bring a second draw today.
        Assert.Equal("{\"id\":0,\"stat\":0,\"val\":\"0\"}", rig.Stored(MainKey));
        Assert.Equal("[" + string.Join(",", ids.Select(i => $"{{\"id\":{i},\"stat\":0,\"val\":\"0\"}}")) + "]", rig.Stored(DayKey));
        // Local time is two hours ahead of UTC in the fixture.
        Assert.Equal("2026-5-1", rig.Stored(DateKey));
    }

    /// <summary>
    /// The fixture's clock starts at 12:00 UTC, which is 14:00 local, so the day turns ten hours
    /// later: 9 hours on is still the same day, 10.5 is the next. A clock set back leaves the
    /// stored date in the future, and that keeps the old tasks and the old date.
    /// </summary>
    [Theory]
    [InlineData(0.0, true)] // the same moment
    [InlineData(9.0, true)] // 21:00 UTC, 23:00 local: still the same local day
    [InlineData(10.5, false)] // 22:30 UTC is 00:30 local on the next day
    [InlineData(24.0 * 40, false)] // weeks later
    [InlineData(-24.0, true)] // the clock set back a day: no second draw
    [InlineData(-24.0 * 400, true)] // a year back
    public void A_restart_restores_todays_tasks_and_draws_new_ones_only_on_a_later_local_day(double hoursLater, bool restored)
    {
        var first = new TaskRig(ThreeMains, Days(10));
        Task t = first.tasks.currentTask_day[0];
        // The draw is random, so the event name is read from the task that came first. One such
        // event moves its progress from 0 to 1, which tells a restored task from a newly drawn
        // one.
        first.tasks.Listen(((EventCountTask)t).events[0]);
        first.tasks.Save();
        int[] ids = first.DayIds();

        TaskRig second = first.Restart(TimeSpan.FromHours(hoursLater));
        if (restored)
        {
            Assert.Equal(ids, second.DayIds());
            Assert.Equal("1", second.tasks.currentTask_day[0].GetVal());
            Assert.Equal("2026-5-1", second.Stored(DateKey));
        }
        else
        {
            Assert.All(second.tasks.currentTask_day, d => Assert.Equal(("0", Stat.GOING), (d.GetVal(), d.stat)));
            Assert.Equal(TaskManager.DateText(second.f.clock.LocalNow), second.Stored(DateKey));
            Assert.NotEqual("2026-5-1", second.Stored(DateKey));
        }
    }

    /// <summary>
    /// The ids 4, 5 and 9 are not three neighbours, so no draw could give them: finding them proves
    /// that the list was restored. The finished task in the middle stays finished and keeps its
    /// place.
    /// </summary>
    [Fact]
    public void Restored_daily_tasks_keep_their_ids_states_and_progress()
    {
        var first = new TaskRig(ThreeMains, Days(10));
        first.settings.SetString(DayKey, "[{\"id\":4,\"stat\":0,\"val\":\"2\"},{\"id\":5,\"stat\":1,\"val\":\"3\"},{\"id\":9,\"stat\":0,\"val\":\"0\"}]");
        first.settings.SetString(DateKey, "2026-5-1");
        TaskRig second = first.Restart();
        Assert.Equal(new[] { 4, 5, 9 }, second.DayIds());
        Assert.Equal(new[] { Stat.GOING, Stat.SUCCESS, Stat.GOING }, second.tasks.currentTask_day.Select(t => t.stat));
        Assert.Equal(new[] { "2", "3", "0" }, second.tasks.currentTask_day.Select(t => t.GetVal()));
    }

    /// <summary>What a stored main record starts, with the file's number of main tasks.</summary>
    [Theory]
    [InlineData("{\"id\":1,\"stat\":1,\"val\":\"\"}", 3, 2, false)]
    [InlineData("{\"id\":1,\"stat\":1,\"val\":\"\"}", 2, -1, false)] // the last one was done
    [InlineData("{\"id\":1,\"stat\":0,\"val\":\"7\"}", 3, 1, false)]
    [InlineData("{\"id\":2,\"stat\":0,\"val\":\"0\"}", 2, -1, false)] // beyond a shorter file: all done
    [InlineData("", 3, 0, false)]
    [InlineData("{\"id\":1,\"stat\"", 3, 0, true)] // unreadable
    [InlineData("[1,2]", 3, 0, true)]
    [InlineData("{\"id\":-4,\"stat\":0,\"val\":\"\"}", 3, 0, true)]
    [InlineData("{\"id\":1,\"stat\":9,\"val\":\"\"}", 3, 0, true)]
    public void A_stored_main_record_starts_the_task_after_it_or_none(string stored, int mainTasks, int expectedId, bool keptAside)
    {
        // All entries are the same kind, so only the number of tasks and the stored id decide the
        // result. An expected id of -1 stands for no current main task.
        string main = File(Enumerable.Range(0, mainTasks).Select(_ => T("TaskMainBuildFaci")).ToArray());
        var settings = new MemorySettingsStore();
        settings.SetString(MainKey, stored);
        var rig = new TaskRig(main, Days(10), settings);
        Assert.Equal(expectedId, rig.tasks.currentTask_main?.id ?? -1);
        Assert.Equal(Stat.GOING, rig.tasks.currentTask_main?.stat ?? Stat.GOING);
        // An unreadable record is copied under a key that starts with the old one plus
        // "_unreadable_", and the player gets one notice. A readable record, even one beyond the
        // end of the file, leaves neither.
        string[] aside = rig.settings.SortedEntries().Select(e => e.Key).Where(k => k.StartsWith(MainKey + "_unreadable_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(keptAside ? 1 : 0, aside.Length);
        Assert.Equal(keptAside ? 1 : 0, PlayerNotices.Of(rig.f.world).count);
        if (expectedId < 0)
        {
            // With no current main task the record is left as it was, polls and events pass it by.
            rig.tasks.Listen();
            rig.tasks.Listen("BUILD_FACI");
            rig.tasks.Save();
            Assert.Equal(stored, rig.Stored(MainKey));
        }
        else
        {
            // The task that was started is stored at once, in place of the record it came from.
            Assert.Contains($"\"id\":{expectedId},", rig.Stored(MainKey));
        }
    }

    /// <summary>
    /// The stored date is today's, so only the content of the list can cause the new draw. The file
    /// has ids 0 to 9, so 12 and 40 name nothing, and 7 is no state.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("[{\"id\":12,\"stat\":0,\"val\":\"1\"},{\"id\":40,\"stat\":0,\"val\":\"1\"}]")] // ids the file does not have
    [InlineData("[{\"id\":3,\"stat\":7,\"val\":\"1\"}]")]
    [InlineData("not a list")]
    public void A_stored_daily_list_with_nothing_usable_today_draws_a_new_set(string stored)
    {
        var settings = new MemorySettingsStore();
        settings.SetString(DayKey, stored);
        settings.SetString(DateKey, "2026-5-1");
        var rig = new TaskRig(ThreeMains, Days(10), settings);
        Assert.Equal(3, rig.tasks.currentTask_day.Count);
        // A new draw starts at 0, so a progress of 1 could only have come from the old list.
        Assert.DoesNotContain("\"val\":\"1\"", rig.Stored(DayKey));
    }

    /// <summary>
    /// The two readable tasks stay and no new one is drawn to fill the gap. The copy kept aside is
    /// the whole stored list, not just the bad record, and one notice covers it.
    /// </summary>
    [Fact]
    public void An_unreadable_daily_record_costs_only_itself_and_is_kept_aside()
    {
        var settings = new MemorySettingsStore();
        string stored = "[{\"id\":4,\"stat\":0,\"val\":\"2\"},{\"id\":\"five\"},{\"id\":6,\"stat\":0,\"val\":\"1\"}]";
        settings.SetString(DayKey, stored);
        settings.SetString(DateKey, "2026-5-1");
        var rig = new TaskRig(ThreeMains, Days(10), settings);
        Assert.Equal(new[] { 4, 6 }, rig.DayIds());
        Assert.Contains(rig.settings.SortedEntries(), e => e.Key.StartsWith(DayKey + "_unreadable_", StringComparison.Ordinal) && (string)e.Value == stored);
        Assert.Equal(1, PlayerNotices.Of(rig.f.world).count);
    }

    [Theory]
    [InlineData(2, 3, 2)] // a file shorter than a day's draw gives each task once
    [InlineData(0, 3, 0)]
    [InlineData(10, 3, 3)]
    [InlineData(5, 5, 5)]
    [InlineData(10, 0, 1)] // a count of 0 or less draws the window's start alone
    [InlineData(10, -4, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 0, 0)]
    public void A_day_draws_its_count_or_as_many_as_the_file_holds(int definitions, int perDay, int drawn)
    {
        // The count is set through configure because the draw happens as the rig starts. Distinct
        // ids show that wrapping round a short file does not give a task twice.
        var rig = new TaskRig(ThreeMains, Days(definitions), configure: m => m.task_day_count = perDay);
        Assert.Equal(drawn, rig.tasks.currentTask_day.Count);
        Assert.Equal(drawn, rig.DayIds().Distinct().Count());
    }

    /// <summary>
    /// Over 200 seeds each of the ten starts must turn up, so no task is out of the draw's reach.
    /// Asking for 3 out of 2 gives null rather than a short list, and a count of 0 still gives the
    /// start alone.
    /// </summary>
    [Fact]
    public void Daily_windows_are_neighbours_that_wrap_from_the_last_task_to_the_first()
    {
        var rig = new TaskRig(ThreeMains, Days(10));
        var starts = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            rig.f.world.random.Reseed(seed);
            List<int> w = rig.tasks.GetRandomInts(10, 3)!;
            Assert.Equal(new[] { w[0], (w[0] + 1) % 10, (w[0] + 2) % 10 }, w);
            starts.Add(w[0]);
        }
        Assert.Equal(Enumerable.Range(0, 10), starts.Order());
        Assert.Null(rig.tasks.GetRandomInts(2, 3));
        Assert.Single(rig.tasks.GetRandomInts(10, 0)!);
    }

    /// <summary>
    /// An unknown kind keeps its position, so the ids of the tasks after it do not shift: the first
    /// usable main task has id 1. In the daily file entry 1 is dropped and the other two remain,
    /// with nothing drawn in its place.
    /// </summary>
    [Fact]
    public void Unknown_kinds_are_left_out_and_the_main_chain_goes_on_past_them()
    {
        string main = File(T("TaskNoSuchKind"), T("TaskMainBuildRoad"), T("taskmainplant"), T("TaskMainPlant"));
        string day = File(T("TaskDayPlant"), T("Nothing"), T("TaskDayBuildRoad"));
        var rig = new TaskRig(main, day, configure: m => m.task_day_count = 3);
        Assert.Equal(1, rig.tasks.currentTask_main!.id);
        Assert.Equal(2, rig.tasks.currentTask_day.Count);
        Assert.DoesNotContain(1, rig.DayIds());

        // Main task 1 done: 2 names no kind (the name must match exactly), so 3 comes next.
        rig.tasks.currentTask_main.SetStat(Stat.SUCCESS);
        // SetStat alone does not advance the chain. The manager looks at the main task when an
        // event arrives, even one that no task counts.
        rig.tasks.Listen("NOTHING");
        Assert.Equal(3, rig.tasks.currentTask_main!.id);
    }

    /// <summary>
    /// The payment, the next task and the stored record must all be there when Listen returns,
    /// without a poll or a save in between. The parts "50;700" are 50 exp and 700 coins.
    /// </summary>
    [Fact]
    public void An_event_kind_in_the_main_file_is_replaced_by_the_next_task_before_the_event_returns_and_both_are_stored()
    {
        string main = File(T("TaskBuyHotFireBalloon", "50;700"), T("TaskMainBuildFaci", "3;10;100"));
        var rig = new TaskRig(main, Days(10));
        int coins = CoinController.coins;
        rig.tasks.Listen("BUY_HOTBALLOON");
        Assert.IsType<TaskMainBuildFaci>(rig.tasks.currentTask_main);
        Assert.Equal(1, rig.tasks.currentTask_main!.id);
        Assert.Equal(coins + 700, CoinController.coins);
        Assert.Equal("{\"id\":1,\"stat\":0,\"val\":\"0\"}", rig.Stored(MainKey));
        Assert.Equal((coins + 700, 50), (rig.settings.GetInt("coins"), rig.settings.GetInt("exp")));
        Assert.True(rig.tasks.hasNews);
    }

    /// <summary>
    /// A task's success reaches the stored settings with its reward, so a start after a crash
    /// (nothing saved since) neither pays it again nor forgets it.
    /// </summary>
    [Theory]
    [InlineData("BUILD_FACI", 300)] // the main task, an event kind here
    [InlineData("BUILD_TREE", 3 * 50)] // today's three tasks
    public void A_start_after_a_crash_neither_pays_a_task_again_nor_loses_it(string happened, int reward)
    {
        // Each goal is 1, so a single event finishes its task. BUILD_TREE finishes all three daily
        // tasks together for 3 * 50 = 150 coins, and the second main task counts buildings, so it
        // ignores both events.
        string main = File(T("TaskDayBuildFaci", "1;5;300"), T("TaskMainPlant"));
        string day = File(T("TaskDayPlant", "1;1;50"), T("TaskDayPlant", "1;1;50"), T("TaskDayPlant", "1;1;50"));
        var first = new TaskRig(main, day);
        int start = CoinController.coins;
        first.tasks.Listen(happened);
        Assert.Equal(start + reward, CoinController.coins);

        // No save, no quit: the next start sees only what was stored on the way.
        TaskRig second = first.Restart();
        Assert.Equal(start + reward, CoinController.coins);
        // The same event comes again after the restart. A task restored as unfinished would pay a
        // second time here.
        second.tasks.Listen(happened);
        Assert.Equal(start + reward, CoinController.coins);
        // Only the tasks that the event finished may have moved: BUILD_FACI brings the main chain
        // to id 1 and leaves the daily tasks going, BUILD_TREE does the reverse.
        bool mainDone = happened == "BUILD_FACI";
        Assert.Equal(mainDone ? 1 : 0, second.tasks.currentTask_main!.id);
        Assert.All(second.tasks.currentTask_day, t => Assert.Equal(mainDone ? Stat.GOING : Stat.SUCCESS, t.stat));
    }

    /// <summary>
    /// Progress alone is not written at each event: right after two events the store still says 0,
    /// and the city's autosave within the next 660 steps brings it to 2. The goal of 9 keeps the
    /// task from succeeding, which would have stored it at once.
    /// </summary>
    [Fact]
    public void Progress_is_saved_with_the_city_so_a_crash_loses_at_most_one_autosave()
    {
        var city = new City.CityFixture();
        city.world.resources.AddText("maintasks", ThreeMains);
        city.world.resources.AddText("daytasks", File(T("TaskDayBuildRoad", "9;0;0")));
        TaskManager m = city.world.CreateObject("tasks").AddComponent<TaskManager>();
        city.f.Steps(1);
        m.Listen("BUILD_ROAD");
        m.Listen("BUILD_ROAD");
        Assert.Contains("\"val\":\"0\"", city.f.settings.GetString(DayKey));
        city.f.Steps(11 * 60);
        Assert.Equal("[{\"id\":0,\"stat\":0,\"val\":\"2\"}]", city.f.settings.GetString(DayKey));
    }

    /// <summary>
    /// Three tasks are drawn, so with two rows the third task is not shown, and with four rows the
    /// last one keeps its text. The daily rows have no remark label, which a refresh must put up
    /// with.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Rows_show_as_many_daily_tasks_as_both_have_and_leave_the_rest_untouched(int rows)
    {
        var rig = new TaskRig(ThreeMains, Days(10));
        TaskManager m = rig.tasks;
        var main = new TaskUI { taskName = rig.f.NewLabel(), stat = rig.f.NewLabel(), remark = rig.f.NewLabel() };
        m.uiMainTask = main;
        m.uiDayTasks = Enumerable.Range(0, rows).Select(_ => new TaskUI { taskName = rig.f.NewLabel(), stat = rig.f.NewLabel(), remark = null }).ToList();
        m.uiDayTasks.ForEach(r => r.taskName!.text = "untouched");
        m.currentTask_day[1].SetStat(Stat.SUCCESS);
        m.RefreshUI();

        Assert.Equal(("Main:", "Going", "Build 3 business buildings.(Completed:0)"), (main.taskName!.text, main.stat!.text, main.remark!.text));
        string[] titles = m.uiDayTasks.Select(r => r.taskName!.text).ToArray();
        string[] expected = new[] { "Daily0:", "Daily1:", "Daily2:", "untouched" }.Take(rows).ToArray();
        Assert.Equal(expected, titles);
        Assert.Equal("SUCCESS", m.uiDayTasks[1].stat!.text);
    }

    /// <summary>The rows are refreshed at every poll: an unchanged task makes no new texts, any change shows.</summary>
    [Fact]
    public void A_row_remakes_its_texts_only_when_what_they_show_moved()
    {
        var rig = new TaskRig(ThreeMains, Days(10));
        TaskManager m = rig.tasks;
        var main = new TaskUI { taskName = rig.f.NewLabel(), stat = rig.f.NewLabel(), remark = rig.f.NewLabel(), reward = rig.f.NewLabel() };
        m.uiMainTask = main;
        m.RefreshUI();
        // The strings are kept so that Assert.Same can compare the objects: an equal text that was
        // built anew would fail.
        string shown = main.remark!.text, paid = main.reward!.text;
        m.RefreshUI();
        Assert.Same(shown, main.remark.text);
        Assert.Same(paid, main.reward.text);

        var task = (CountingTask)m.currentTask_main!;
        // The figures are changed directly on the task, with no event or poll, so the refresh
        // itself must notice them.
        task.okCount = 2;
        m.RefreshUI();
        Assert.Equal("Build 3 business buildings.(Completed:2)", main.remark.text);
        task.coin = 77;
        m.RefreshUI();
        Assert.Contains("77 coins", main.reward.text);

        // Something else wrote over the label: the refresh writes the task's text again.
        main.remark.text = "other";
        m.RefreshUI();
        Assert.Equal("Build 3 business buildings.(Completed:2)", main.remark.text);

        // Another task of the same figures in the row.
        m.currentTask_main = new TaskMainBuildRoad { count = 3, okCount = 2, coin = 77, exp = task.exp };
        // Goal, progress and reward equal those of the task before, so comparing figures alone
        // would leave the old text standing. The row must also notice that the task is another
        // one.
        m.RefreshUI();
        Assert.Equal("Build 3 Roads.(Completed:2)", main.remark.text);
    }

    /// <summary>
    /// After the first step and 298 more, the shop stands but no poll has run, so the task is still
    /// 0. The poll falls within the next three steps, counts 1 of 1 and moves on to task 1. A
    /// reward of 0 is still announced.
    /// </summary>
    [Fact]
    public void The_poll_runs_when_its_interval_is_passed_and_a_success_advances_the_main_task()
    {
        var city = new City.CityFixture();
        city.world.resources.AddText("maintasks", File(T("TaskMainBuildFaci", "1;0;0"), T("TaskMainBuildRoad")));
        city.world.resources.AddText("daytasks", Days(3));
        TaskManager m = city.world.CreateObject("tasks").AddComponent<TaskManager>();
        city.f.Steps(1);
        city.Place<BusinessBuilding>(1, 1, 0.5f, 0.5f);
        city.f.Steps(5 * 60 - 2);
        Assert.Equal(0, m.currentTask_main!.id);
        city.f.Steps(3);
        Assert.Equal(1, m.currentTask_main!.id);
        Assert.Equal("SUCCESS!GET COIN 0  GET EXP 0", LabelShortMessage.messages.Last());
    }

    /// <summary>
    /// The start does the reading, so the count of reads must not move at the first poll. Both
    /// records of the summer save are shops, which gives 2 of the goal of 3 and leaves the task
    /// current.
    /// </summary>
    [Fact]
    public void The_other_cities_saves_are_read_as_the_tasks_start_so_a_poll_finds_them_read()
    {
        var settings = new MemorySettingsStore();
        // Written out: a record made in code would take its time stamp from a world not made yet.
        settings.SetString("summer", "[{\"index\":0},{\"index\":7}]");
        var rig = new TaskRig(ThreeMains, Days(3), settings);
        StoredCityCounts counts = StoredCityCounts.Of(rig.f.world);
        int reads = counts.reads;
        Assert.True(reads > 0);
        rig.tasks.Listen();
        Assert.Equal(reads, counts.reads);
        Assert.Equal("2", rig.tasks.currentTask_main!.GetVal());
    }
}
