/*
 * Writes one damaged value into a game's settings store, opens the city and checks what the game
 * made of it. The theory looks up each case name in a switch that gives three things: an action
 * that stores the damage, an action that checks the value read, and the text expected in the log.
 * The order matters: store, open, check, run a few frames, quit, then scan the store for values
 * that are not numbers. A second test carries the saved store into a new game to show that the
 * repaired building keeps its cell.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Cameras;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.City;

/// <summary>
/// Numbers no game writes, put in the store by hand or by damage: each is read as a sound value
/// with one log line naming it and what it became, and no save that follows carries a value
/// that is not a number.
/// </summary>
public sealed class StoredNumberTests : IDisposable
{
    /// <summary>
    /// Keeps the text of each log line in order and drops the level, so a test can search for one
    /// exact message.
    /// </summary>
    private sealed class LogLines : ILogSink
    {
        public readonly List<string> lines = new();

        public void Write(LogLevel level, string line) => lines.Add(line);
    }

    private readonly LogLines _log = new();
    private readonly GameDriver _game;

    /// <summary>
    /// xUnit builds a new instance for each case, so each one starts with its own game, store and
    /// empty line list. The sink is attached before the game is built, so lines logged during
    /// start-up are caught too.
    /// </summary>
    public StoredNumberTests()
    {
        var log = new Log();
        log.AddSink(_log);
        _game = NewGame(log);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Clock, seed and frame time are fixed, so repeated runs see the same times. The second test
    /// calls this without a log because it only looks at where the building ends up.
    /// </summary>
    private static GameDriver NewGame(Log? log = null) => new(new GameHostOptions
    {
        clock = new ManualClock(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc)),
        seed = 5,
        frameTime = GameDriver.DefaultFrameTime,
        log = log,
    });

    private ISettingsStore settings => _game.world.settings;

    /// <summary>One cottage on the cell at (0.5, 0.5), with these fields in place of the sound ones.</summary>
    private static string City(string rotation = "\"x\":\"0\",\"y\":\"0\",\"z\":\"0\",\"w\":\"1\"", string state = "\"stat\":\"OLD\"") =>
        "[{\"index\":21,\"sPosition\":{\"x\":\"0.5\",\"y\":\"0.01\",\"z\":\"0.5\"}," + state + ",\"sRot\":{" + rotation + "}}]";

    /// <summary>
    /// Assert.Single makes this a check as well: a damaged record that lost its building, or
    /// produced two, fails here before any field is compared.
    /// </summary>
    private HouseBuilding House => Assert.Single(CityRegistry.Of(_game.world).houses);

    /// <summary>
    /// Entry 21 is the same index that City writes, so this is the rotation a repaired building has
    /// to take over.
    /// </summary>
    private Quaternion TemplateRotation => BuildController.instant!.buildings[21]!.transform.rotation;

    private static Vector3 CameraAt(World world) => world.mainCamera!.transform.position;

    /// <summary>
    /// Each name needs an arm of its own in the switch below, except "camera off the park", which
    /// is served by the default arm. A new name without an arm would quietly run that camera case
    /// instead of failing.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "rotation 1e38", "rotation NaN", "rotation all zero", "rotation -Infinity",
        "construction time 1e30",
        "without a job -99", "without a job more than live here", "population negative",
        "play time 1e38", "play time negative", "coins negative",
        "camera NaN", "camera 1e30 away", "camera off the park",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_number_is_read_as_a_sound_one_with_one_line_and_is_never_saved_back_as_no_number(string damage)
    {
        (Action store, Action check, string line) = damage switch
        {
            "rotation 1e38" => Rotation("\"x\":\"1E+38\",\"y\":\"0\",\"z\":\"0\",\"w\":\"1\"", "(1E+38, 0, 0, 1)"),
            "rotation NaN" => Rotation("\"x\":\"0\",\"y\":\"0\",\"z\":\"0\",\"w\":\"NaN\"", "(0, 0, 0, NaN)"),
            "rotation all zero" => Rotation("\"x\":\"0\",\"y\":\"0\",\"z\":\"0\",\"w\":\"0\"", "(0, 0, 0, 0)"),
            "rotation -Infinity" => Rotation("\"x\":\"0\",\"y\":\"-Infinity\",\"z\":\"0\",\"w\":\"1\"", "(0, -Infinity, 0, 1)"),
            "construction time 1e30" => (
                () => settings.SetString("scene1", City(state: $"\"stat\":\"BUILDING\",\"buildingSecond\":\"1E+30\",\"saveTime\":\"{TimeController.TimeStampAt(_game.world.clock.UtcNow)}\"")),
                () => Assert.InRange(House.buildingSecond, SavedValues.MaxSeconds - 300f, SavedValues.MaxSeconds),
                "construction time left 1E+30 is past 2.147484E+09 seconds; set to 2.147484E+09."),
            "without a job -99" => Population("{\"total\":10,\"remain\":-99}", 10, 0, "remain (without a job) -99 is outside 0 to 10; set to 0."),
            "without a job more than live here" => Population("{\"total\":10,\"remain\":50}", 10, 10, "remain (without a job) 50 is outside 0 to 10; set to 10."),
            "population negative" => Population("{\"total\":-3,\"remain\":-3}", 0, 0, "total -3 is negative; set to 0."),
            "play time 1e38" => PlayTime(1e38f, SavedValues.MaxSeconds, "The stored play time ('currentTime') 1E+38 is not a time of play; set to 2.147484E+09."),
            "play time negative" => PlayTime(-5f, 0f, "The stored play time ('currentTime') -5 is not a time of play; set to 0."),
            "coins negative" => (
                () => settings.SetInt(CoinController.CoinsKey, -50),
                () => Assert.Equal(0, CoinController.coins),
                "The stored coins ('coins') -50 is negative; set to 0."),
            "camera NaN" => Camera("{\"x\":\"NaN\",\"y\":\"9.5\",\"z\":\"-8\"}", "(NaN, 9.5, -8) is no place over the park; set to the city's own view"),
            "camera 1e30 away" => Camera("{\"x\":\"1E+30\",\"y\":\"9.5\",\"z\":\"-8\"}", "(1E+30, 9.5, -8) is no place over the park; set to the city's own view"),
            _ => Camera("{\"x\":\"500\",\"y\":\"90\",\"z\":\"-8\"}", "<500, 90, -8> is off the park; set to <"),
        };

        // The damage has to be in the store before the scene opens, since opening is what reads
        // it. The check comes straight after, before the extra frames can move the play time or
        // the camera.
        store();
        _game.Open("scene1");
        check();
        // Exactly one line may contain the text: none means a silent repair, two means the same
        // damage was reported twice.
        Assert.Single(_log.lines, l => l.Contains(line, StringComparison.Ordinal));

        // Running frames and then quitting gives the game its chance to save, so the loop looks at
        // what was written back and not only at what was read.
        _game.Frames(3);
        _game.Quit();
        foreach ((string key, object value) in settings.SortedEntries())
        {
            // Floats are tested as numbers. City, population and camera records are stored as text
            // with their numbers inside, so a NaN there can only be found by searching the string.
            Assert.False(value is float f && !float.IsFinite(f), $"{key} is saved as {value}");
            Assert.False(value is string s && (s.Contains("NaN", StringComparison.Ordinal) || s.Contains("Infinity", StringComparison.Ordinal)), $"{key} is saved as {value}");
        }
    }

    /// <summary>
    /// Takes the four stored components and the way the log prints them, for example w "NaN" shown
    /// as (0, 0, 0, NaN). The actions run later, so building the tuple changes nothing in the
    /// store.
    /// </summary>
    private (Action, Action, string) Rotation(string rotation, string shown) => (
        () => settings.SetString("scene1", City(rotation)),
        () =>
        {
            Assert.Equal(TemplateRotation, House.transform.rotation);
            // The building keeps its cell, at this start and the next.
            Assert.Equal((0.5f, 0.5f), (House.transform.position.X, House.transform.position.Z));
        },
        $"City 'scene1', catalogue 21: the rotation {shown} is no turn; set to the template's");

    /// <summary>
    /// Expects the number without a job to end between 0 and the total: with 10 living here, -99
    /// becomes 0 and 50 becomes 10. A total of -3 becomes 0, which leaves 0 as the only possible
    /// remainder.
    /// </summary>
    private (Action, Action, string) Population(string record, int total, int remain, string line) => (
        () => settings.SetString("scene1population", record),
        () =>
        {
            PopulationManager pool = CoinController.instant!.populationManager;
            Assert.Equal((total, remain), (pool.total, pool.remain));
        },
        "The population under 'scene1population': " + line);

    /// <summary>
    /// For an expected 0 the range reaches 0.1, leaving room for time played since opening. At
    /// about 2.1 billion neighbouring floats are at least 128 apart, so adding a frame's time
    /// changes nothing and the value must match exactly.
    /// </summary>
    private (Action, Action, string) PlayTime(float stored, float expected, string line) => (
        () => settings.SetFloat(TimeController.Key, stored),
        () => Assert.InRange(TimeController.currentTime, expected, expected == 0f ? 0.1f : expected),
        line);

    /// <summary>
    /// Checks a range and not a point, because the repaired view only has to be at a usable height
    /// and near the park.
    /// </summary>
    private (Action, Action, string) Camera(string record, string line) => (
        () => settings.SetString("scene1camera", record),
        () =>
        {
            Vector3 p = CameraAt(_game.world);
            // The bounds are needed below, so a city without any would fail here and not at a
            // misleading comparison.
            Assert.True(CityRegistry.Of(_game.world).grid.TryGetBounds(out Vector2 min, out Vector2 max));
            Assert.InRange(p.Y, CameraController.BottomHeight - 1f, CameraController.TopHeight + 1f);
            // Over the park's ground, give or take the height the view looks down from.
            float reach = p.Y * 2f + CameraController.BoundsMargin;
            // At height 9.5 the reach is 19 plus the margin on each side, so a higher view may
            // stand further out.
            Assert.InRange(p.X, min.X - reach, max.X + reach);
            // The grid's bounds are two-dimensional, so their Y is compared with the world's Z.
            Assert.InRange(p.Z, min.Y - reach, max.Y + reach);
        },
        "The camera position under 'scene1camera' " + line);

    /// <summary>
    /// Covers the whole round trip: the damaged rotation is repaired on opening, saved on quitting
    /// and read again by another game. A position spoiled along the way would show as a house on
    /// another cell or as no house at all.
    /// </summary>
    [Fact]
    public void A_building_whose_rotation_was_no_turn_comes_back_on_its_own_cell_at_the_next_start()
    {
        settings.SetString("scene1", City("\"x\":\"1E+38\",\"y\":\"0\",\"z\":\"0\",\"w\":\"1\""));
        _game.Open("scene1");
        _game.Quit();

        using GameDriver next = NewGame();
        // The two games do not share a store, so each saved entry is copied over by its type. This
        // has to happen before the next game opens the city, or it would start without the saved
        // house.
        foreach ((string key, object value) in settings.SortedEntries())
        {
            switch (value)
            {
                case int i: next.world.settings.SetInt(key, i); break;
                case float f: next.world.settings.SetFloat(key, f); break;
                case string s: next.world.settings.SetString(key, s); break;
            }
        }
        next.Open("scene1");
        Vector3 p = Assert.Single(CityRegistry.Of(next.world).houses).transform.position;
        Assert.Equal((0.5f, 0.5f), (p.X, p.Z));
    }
}
