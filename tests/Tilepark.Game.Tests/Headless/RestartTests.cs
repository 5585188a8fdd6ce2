/*
 * Runs the real scenes twice over one settings folder and checks that the second world takes up
 * where the first stopped. Start builds a world on a new file store, EnterCity brings it into
 * scene1, and the test then changes something, quits and repeats both calls. The controllers are
 * reached through static members that take no world, so each test quits the first world before
 * starting the second and keeps the values it will compare in locals.
 */
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.Headless;

/// <summary>The real scenes run headless against the file settings store, across a restart.</summary>
public class RestartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tilepark-restart").FullName;
    /// <summary>
    /// Holds every store that Start makes, because Dispose must close them all before the folder
    /// can be deleted.
    /// </summary>
    private readonly List<FileSettingsStore> _stores = new();

    public void Dispose()
    {
        // The stores write off the calling thread; a write still running would refill the folder as it goes.
        _stores.ForEach(s => s.Dispose());
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Both runs of a test pass the same clock and use the same folder and seed, so the saved
    /// settings are what carries state across.
    /// </summary>
    private World Start(ManualClock clock)
    {
        var log = new Log();
        var store = new FileSettingsStore(_folder, log, clock);
        _stores.Add(store);
        var world = new World(new WorldOptions { clock = clock, seed = 3, log = log, settings = store });
        world.rethrowComponentErrors = true;
        GameSetup.Register(world);
        world.LoadSceneNow("main");
        world.Step(1f / 60f);
        return world;
    }

    private static void EnterCity(World world)
    {
        SceneChange.LoadLevel("scene1");
        // The change of level takes some frames, so the world is stepped until the scene arrives,
        // for at most 120 frames or 2 seconds of game time. The assert then reports a change that
        // never came.
        for (int i = 0; i < 120 && world.activeSceneName != "scene1"; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.Equal("scene1", world.activeSceneName);
        // One more frame inside the city, so that the scene has run before a test reads its
        // controllers.
        world.Step(1f / 60f);
    }

    [Fact]
    public void Coins_experience_and_play_time_survive_a_restart()
    {
        var clock = new ManualClock(new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc));
        World first = Start(clock);
        EnterCity(first);
        Assert.NotNull(BuildController.instant);
        Assert.Equal(10000, CoinController.coins);
        CoinController.AddCoins(250);
        CoinController.instant!.AddExpSave(12);
        for (int i = 0; i < 300; i++)
        {
            first.Step(0.1f);
        }
        // Read before Quit, as the static value belongs to the running game. The second world's
        // own first frames add a little, hence the 0.2 second allowance, while a clock that
        // started again from zero would fall below the range.
        float played = TimeController.currentTime;
        first.Quit();

        World second = Start(clock);
        EnterCity(second);
        Assert.Equal(10250, CoinController.coins);
        Assert.Equal(13, CoinController.exp); // 12 given, 1 for the 30 s played
        Assert.InRange(TimeController.currentTime, played, played + 0.2f);
    }

    [Fact]
    public void A_city_built_from_the_catalogue_loads_back_building_for_building()
    {
        var clock = new ManualClock(new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc));
        World first = Start(clock);
        EnterCity(first);
        // One of each kind, placed on free cells the way a confirmed building is.
        (int index, float x, float z, int turns)[] plan = { (0, 0.5f, 0.5f, 0), (21, 2.5f, 0.5f, 1), (29, 5f, -2f, 0), (12, -3f, -3.5f, 1), (35, 0.5f, 3.5f, 0), (1, -1.5f, 0.5f, 0) };
        foreach ((int index, float x, float z, int turns) in plan)
        {
            GameObject template = BuildController.instant!.buildings[index]!;
            // Turns are quarter turns: 1 becomes a yaw of 90 degrees, so the plan covers rotated
            // buildings as well as straight ones.
            GameObject obj = first.Instantiate(template, new System.Numerics.Vector3(x, BuildController.onY, z), MathUtil.Euler(0, 90 * turns, 0));
            Building b = obj.GetComponent<Building>()!;
            b.index = index;
            b.isOpera = false;
            b.stat = BuildingState.OLD;
            b.SetBookTime();
        }
        first.Step(0.1f);
        BuildController.instant!.Save();
        string saved = first.settings.GetString("scene1");
        first.Quit();

        World second = Start(clock);
        EnterCity(second);
        Building[] back = second.FindObjectsOfType<Building>();
        // Compares in sequence, so the buildings must come back in the order they were placed, not
        // merely as the same set.
        Assert.Equal(plan.Select(p => p.index), back.Select(b => b.index));
        // Saving again and comparing the whole text covers what the index check misses, such as
        // position, rotation and times: a value changed by loading would show as a different
        // string.
        BuildController.instant!.Save();
        Assert.Equal(saved, second.settings.GetString("scene1"));
    }

    [Fact]
    public void A_restart_restores_population_and_employment_without_counting_residents_twice()
    {
        var clock = new ManualClock(new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc));
        World first = Start(clock);
        EnterCity(first);
        foreach ((int index, float x) in new[] { (21, 0.5f), (22, 2.5f), (0, -1.5f) })
        {
            GameObject obj = first.Instantiate(BuildController.instant!.buildings[index]!, new System.Numerics.Vector3(x, BuildController.onY, 0.5f), System.Numerics.Quaternion.Identity);
            Building b = obj.GetComponent<Building>()!;
            b.index = index;
            b.isOpera = false;
            b.stat = BuildingState.OLD;
        }
        // 200 steps of 0.1 make 20 seconds of play, in which residents move in and jobs are
        // filled.
        for (int i = 0; i < 200; i++)
        {
            first.Step(0.1f);
        }
        PopulationManager pool = CoinController.instant!.populationManager;
        int total = pool.total, remain = pool.remain;
        int employed = first.FindObjectsOfType<BusinessBuilding>()[0].currentPopulation;
        // Zeros on both sides would make the comparisons after the restart pass without proving
        // anything.
        Assert.True(total > 0 && employed > 0, $"total {total}, employed {employed}");
        // The remainder is the people without work: a total of 10 with 4 employed would have to
        // leave 6.
        Assert.Equal(total - employed, remain);
        first.Quit();

        World second = Start(clock);
        EnterCity(second);
        // The second world gets the same 20 seconds, so residents added on top of the restored
        // ones would have time to show up in the total.
        for (int i = 0; i < 200; i++)
        {
            second.Step(0.1f);
        }
        PopulationManager again = CoinController.instant!.populationManager;
        Assert.Equal((total, remain), (again.total, again.remain));
        Assert.Equal(employed, second.FindObjectsOfType<BusinessBuilding>()[0].currentPopulation);
    }
}
