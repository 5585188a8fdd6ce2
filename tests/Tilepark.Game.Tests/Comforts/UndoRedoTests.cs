/*
 * Drives the real city through clicks and key chords to check that undo and redo restore it
 * exactly, in both directions. The helpers each perform one player action that adds one step to
 * the history, and Stored turns the saved city into a text that can be compared. A test takes that
 * text before and after its steps, walks the history back and forth, and expects the same texts
 * again. Other tests cover steps that are refused, the limit on the number of steps and the
 * clearing of the history when the city is left.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Comforts;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;

namespace Tilepark.Game.Tests.Comforts;

/// <summary>Many steps of undo and redo in the real city: each kind of step both ways, a long round trip, the refusals and the keys.</summary>
public class UndoRedoTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tilepark-redo").FullName;
    private readonly ManualClock _clock = new(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc));
    private GameDriver _game = null!;

    public void Dispose()
    {
        _game?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// With rich set, the player gets enough coins for long runs of building, saved at once. A
    /// restart that checks stored coins passes false, or the comparison would see 100,000 instead.
    /// </summary>
    private void Start(bool rich = true)
    {
        _game?.Dispose();
        _game = new GameDriver(_folder, _clock).Open("scene1");
        if (rich)
        {
            CoinController.coins = 100_000;
            CoinController.instant!.Save();
        }
    }

    private World W => _game.world;
    private BuildController City => _game.Get<BuildController>();
    private PopulationManager Pool => CoinController.instant!.populationManager;
    private UndoHistory History => UndoHistory.Of(W);

    /// <summary>
    /// Taps aim this far above a building's position so that they land on its body.
    /// </summary>
    private static readonly Vector3 Lift = new(0f, 0.4f, 0f);

    /// <summary>
    /// Shift is held around the whole Ctrl chord; the extra frame after its release lets the game
    /// see it up before the next key.
    /// </summary>
    private void Chord(KeyCode key, bool shift = false)
    {
        if (shift)
        {
            W.input.PressKey(KeyCode.Shift);
        }
        GuiClicks.Press(_game, key, control: true);
        if (shift)
        {
            W.input.ReleaseKey(KeyCode.Shift);
            _game.Frames(1);
        }
    }

    private void Undo() => Chord(KeyCode.Z);
    private void Redo() => Chord(KeyCode.Y);

    /// <summary>
    /// Returns with construction still running; a test that needs a finished building has to run
    /// the frames itself.
    /// </summary>
    private Building Build(int index, Vector3 at)
    {
        _game.Click(index is >= 35 ? "DecorateButton" : "BuildButton");
        BtnBuild card = W.FindObjectsOfType<BtnBuild>().First(b => b.index == index && !b.isLock && b.isActiveAndEnabled);
        _game.Click(card);
        Building b = City.currentBuilding!;
        _game.Drag(b.transform.position + new Vector3(0f, 0.3f, 0f), at);
        _game.Click("Confirm");
        Assert.Null(City.currentBuilding);
        return b;
    }

    /// <summary>
    /// Picks up, drags and confirms as one edit, which the history counts as one step.
    /// </summary>
    private void Move(Building b, Vector3 to)
    {
        _game.Tap(b.transform.position + Lift);
        Assert.Same(b, City.currentBuilding);
        _game.Drag(b.transform.position + new Vector3(0f, 0.3f, 0f), to);
        _game.Click("Confirm");
        Assert.Null(City.currentBuilding);
    }

    private void Turn(Building b)
    {
        _game.Tap(b.transform.position + Lift);
        Assert.Same(b, City.currentBuilding);
        _game.Click("Rotate");
        _game.Click("Confirm");
        Assert.Null(City.currentBuilding);
    }

    private void Demolish(Building b)
    {
        _game.Tap(b.transform.position + Lift);
        Assert.Same(b, City.currentBuilding);
        _game.Click("Demolish");
        _game.Click("Yes");
        _game.Frames(1);
        // A demolished building may be destroyed or merely switched off; either counts as gone,
        // and the other checks here filter the same way.
        Assert.False(b.IsAlive() && b.gameObject.activeSelf);
    }

    /// <summary>
    /// One confirm is one step, however many cells are passed in.
    /// </summary>
    private void Roads(params Vector3[] cells)
    {
        _game.Click("RoadButton");
        foreach (Vector3 c in cells)
        {
            _game.Tap(c);
        }
        _game.Click("ConfirmRoads");
    }

    private Building Standing(int index) => Assert.Single(W.FindObjectsOfType<Building>(), b => b.index == index && b.IsAlive() && b.gameObject.activeSelf);

    /// <summary>
    /// The city as stored (every record but its save time and the construction seconds the frames
    /// count down, in a fixed order), with the coins, experience and people. A confirmed move is
    /// stored with the next save; an undo or a redo stores the city itself.
    /// </summary>
    private string Stored(bool saveFirst = false)
    {
        // Lets a frame pass so that removals from the last action have settled before the city is
        // read.
        _game.Frames(1);
        if (saveFirst)
        {
            City.Save();
        }
        // A city with nothing stored yields an empty string, which is read as an empty list of
        // records.
        string text = W.settings.GetString(City.prefName, "");
        using JsonDocument doc = JsonDocument.Parse(text.Length > 0 ? text : "[]");
        // The index of the straight road piece; only records with this index have their rotation
        // reduced to a line.
        int straight = _game.Get<RoadController>().roadTypes[0].tyepIndexs[RoadController.Straight];
        var rows = new List<string>();
        foreach (JsonElement e in doc.RootElement.EnumerateArray())
        {
            rows.Add(string.Join(" ", e.EnumerateObject()
                .Where(p => p.Name is not ("saveTime" or "buildingSecond"))
                .Select(p => p.Name + "=" + (p.Name == "sRot" ? Turn(p.Value, e.GetProperty("index").GetInt32() == straight) : p.Value.GetRawText()))));
        }
        // Sorted because undo may bring a building back at another place in the list, which is no
        // difference in the city.
        rows.Sort(StringComparer.Ordinal);
        // The figures go on the last line, which Buildings cuts off at the final line break. They
        // are read from the running game, not from the stored text.
        return string.Join("\n", rows) + $"\ncoins {CoinController.coins} exp {CoinController.exp} people {Pool.total}/{Pool.remain}";
    }

    /// <summary>
    /// A turn whichever of its two quaternions was written. A straight road tile is the same both
    /// ways along its line, and which way a re-shaped one faces depends on the order its neighbours
    /// are found in: only its line counts.
    /// </summary>
    private static string Turn(JsonElement r, bool halfTurnAlike)
    {
        float[] q = new[] { "x", "y", "z", "w" }.Select(k => float.Parse(r.GetProperty(k).GetString()!, CultureInfo.InvariantCulture)).ToArray();
        if (halfTurnAlike)
        {
            float yaw = MathF.Round(2f * MathF.Atan2(q[1], q[3]) * 180f / MathF.PI);
            return "line " + ((yaw % 180f + 180f) % 180f);
        }
        // A quaternion and its negative are the same rotation, so the sign is set by the first
        // part that is not close to zero: (0, -0.7, 0, -0.7) reads as (0, 0.7, 0, 0.7).
        int sign = q.First(v => MathF.Abs(v) > 1e-4f) < 0f ? -1 : 1;
        // Adding 0 turns a negative zero into a plain one, which would otherwise be written as
        // "-0" and break the comparison.
        return string.Join(",", q.Select(v => MathF.Round(sign * v, 4) + 0f));
    }

    /// <summary>The stored buildings without the coins, experience and people.</summary>
    private static string Buildings(string stored) => stored[..stored.LastIndexOf('\n')];

    /// <summary>
    /// The flag picks the redo keys: true uses Ctrl+Shift+Z, false Ctrl+Y, so both chords are
    /// exercised.
    /// </summary>
    public static TheoryData<string, bool> Steps => new()
    {
        { "build", false },
        { "move", true },
        { "turn", false },
        { "demolish", true },
        { "roads", false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_kind_of_step_is_undone_and_redone_to_the_stored_city_before_and_after_it(string step, bool shiftZ)
    {
        Start();
        // A finished shop with staff and a short road the new tiles join, so levels, people and
        // the shapes of neighbouring tiles all have to come back.
        var shop = (BusinessBuilding)Build(0, new Vector3(1.5f, 0f, -2.5f));
        _game.Frames((int)(shop.buildingSecond * 30f) + 30);
        shop.lv = 1;
        Pool.AddTotal(5);
        shop.currentPopulation = 3;
        Pool.RemoveRemain(3);
        Roads(new Vector3(-3.5f, 0f, -3.5f), new Vector3(-3.5f, 0f, -2.5f));
        string before = Stored(saveFirst: true);
        // Setting up the shop and the road has already added steps, so the new one is counted from
        // here.
        int depth = History.undoCount;

        switch (step)
        {
            case "build": Build(21, new Vector3(4.5f, 0f, 2.5f)); break;
            case "move": Move(shop, new Vector3(-1.5f, 0f, 3.5f)); break;
            case "turn": Turn(shop); break;
            case "demolish": Demolish(shop); break;
            case "roads": Roads(new Vector3(-2.5f, 0f, -2.5f), new Vector3(-1.5f, 0f, -2.5f)); break;
        }
        string after = Stored(saveFirst: true);
        Assert.NotEqual(before, after);
        // Exactly one step is added, also for the two road tiles confirmed together.
        Assert.Equal(depth + 1, History.undoCount);

        LabelShortMessage.messages.Clear();
        Undo();
        // No save is asked for here: undo must have stored the city by itself, or the old text
        // would come back.
        Assert.Equal(before, Stored());
        Assert.Contains(LabelShortMessage.messages, m => m.StartsWith("Undone: ", StringComparison.Ordinal));
        if (shiftZ)
        {
            Chord(KeyCode.Z, shift: true);
        }
        else
        {
            Redo();
        }
        Assert.Equal(after, Stored());
        Assert.Contains(LabelShortMessage.messages, m => m.StartsWith("Redone: ", StringComparison.Ordinal));
        // A second undo shows that redo left behind a step that still works, for instance one
        // pointing at the rebuilt building.
        Undo();
        Assert.Equal(before, Stored());

        // What is stored is what a restart finds.
        _game.Quit();
        Start(rich: false);
        Assert.Equal(before, Stored());
    }

    [Fact]
    public void Twenty_four_steps_undone_and_redone_leave_the_same_stored_city_and_never_two_buildings_on_a_cell()
    {
        Start();
        string start = Stored();
        var houses = new List<Building>();
        for (int i = 0; i < 4; i++)
        {
            // The houses stand at x -6.5, -3.5, -0.5 and 2.5, three units apart.
            houses.Add(Build(21, new Vector3(-6.5f + 3f * i, 0f, 3.5f)));
        }
        Building shop = Build(0, new Vector3(1.5f, 0f, -2.5f));
        Building tree = Build(35, new Vector3(4.5f, 0f, -0.5f));
        Move(houses[0], new Vector3(-6.5f, 0f, 0.5f));
        Turn(shop);
        Move(tree, new Vector3(5.5f, 0f, -3.5f));
        Roads(new Vector3(-3.5f, 0f, -3.5f), new Vector3(-3.5f, 0f, -2.5f));
        Roads(new Vector3(-3.5f, 0f, -1.5f));
        Roads(new Vector3(-2.5f, 0f, -1.5f));
        Demolish(houses[1]);
        Turn(houses[2]);
        Move(houses[2], new Vector3(-0.5f, 0f, 1.5f));
        Demolish(tree);
        // Takes the cell where the first tree originally stood, so undoing has to clear this one
        // away before that tree can return to it.
        Building second = Build(35, new Vector3(4.5f, 0f, -0.5f));
        Turn(houses[3]);
        Move(shop, new Vector3(1.5f, 0f, -5.5f));
        Demolish(houses[3]);
        Roads(new Vector3(-1.5f, 0f, -1.5f), new Vector3(-0.5f, 0f, -1.5f));
        Move(second, new Vector3(6.5f, 0f, 0.5f));
        Build(21, new Vector3(-5.5f, 0f, 1.5f));
        Demolish(houses[0]);
        Assert.Equal(24, History.undoCount);
        // Paused, so no construction ends while the steps are taken back and forth.
        GameSpeed.TogglePause(W);
        // Saved explicitly, because a confirmed move alone does not reach the store; the redone
        // city is compared with this text, coins included.
        string end = Stored(saveFirst: true);

        for (int i = 0; i < 24; i++)
        {
            Undo();
        }
        // Undo moves steps to the redo side one for one, so the two counts add up to 24
        // throughout.
        Assert.Equal((0, 24), (History.undoCount, History.redoCount));
        // Every building is back as it was; the rewards of tasks the steps completed are kept.
        Assert.Equal(Buildings(start), Buildings(Stored()));
        for (int i = 0; i < 24; i++)
        {
            Redo();
        }
        Assert.Equal((24, 0), (History.undoCount, History.redoCount));
        Assert.Equal(end, Stored());

        CityGrid grid = CityRegistry.Of(W).grid;
        // The grid is brought up to date first, so that the fit check below judges the buildings
        // where they now stand.
        grid.Sync();
        foreach (Building b in CityRegistry.Of(W).buildings.Where(b => b.IsAlive() && b.gameObject.activeSelf))
        {
            // A building sharing a cell with another would report a problem here.
            Assert.Equal(Building.FitProblem.None, b.ExplainFit());
        }
    }

    [Fact]
    public void A_step_that_cannot_be_taken_says_why_changes_nothing_and_stays_to_be_taken_later()
    {
        Start();
        Building house = Build(21, new Vector3(1.5f, 0f, -2.5f));
        Vector3 at = house.transform.position;
        string name = house.buildingName;
        int left = CoinController.coins;
        Undo();
        // The price is measured as what the undo gave back: 99,000 coins before it and 100,000
        // after would mean 1,000.
        int price = CoinController.coins - left;
        Assert.True(price > 0);

        // Redoing a build needs its price.
        CoinController.coins = price - 1;
        string stored = Stored();
        LabelShortMessage.messages.Clear();
        Redo();
        Assert.Equal("Not enough coins to build " + name + " again: it costs " + Labels.Num(price) + ".", LabelShortMessage.messages.Last());
        Assert.Equal(stored, Stored());
        // The refused step stays on the redo side, so it can be tried again.
        Assert.Equal((0, 1), (History.undoCount, History.redoCount));

        // A cell taken meanwhile (by something the history does not know of) holds it back too,
        // and once that is gone the step goes through.
        CoinController.coins = price;
        // Created directly through the controller, so the history gets no step for it, and stored
        // as finished on the very cell the house needs.
        Building blocker = City.CreateBuilding(new SaveInfoType { index = 21, sPosition = new SVector3(at), stat = "OLD" })!;
        LabelShortMessage.messages.Clear();
        Redo();
        Assert.Equal("A cell is taken: " + name + " cannot come back.", LabelShortMessage.messages.Last());
        Assert.Equal((0, 1, price), (History.undoCount, History.redoCount, CoinController.coins));
        Assert.Single(W.FindObjectsOfType<Building>(), b => b.index == 21 && b.IsAlive() && b.gameObject.activeSelf);
        blocker.gameObject.SetActive(false);
        W.Destroy(blocker.gameObject);
        _game.Frames(1);
        Redo();
        // The coins were exactly the price, so a successful redo leaves zero.
        Assert.Equal((1, 0, 0), (History.undoCount, History.redoCount, CoinController.coins));
        Building back = Standing(21);
        Assert.Equal(at, back.transform.position);

        // A build upgraded since, and a building gone by another way, are not undone.
        back.lv = 1;
        LabelShortMessage.messages.Clear();
        Undo();
        Assert.Equal(name + " was upgraded since: its build cannot be undone.", LabelShortMessage.messages.Last());
        // Still zero: a refused undo must not pay anything back.
        Assert.Equal(0, CoinController.coins);
        // Put back so that the upgrade no longer interferes and the next refusal is about the
        // missing building alone.
        back.lv = 0;
        Move(back, new Vector3(-2.5f, 0f, 1.5f));
        back.gameObject.SetActive(false);
        W.Destroy(back.gameObject);
        _game.Frames(1);
        Undo();
        Assert.Equal(name + " is gone: its move cannot be undone.", LabelShortMessage.messages.Last());
        // The build and the move both remain, since a refused undo does not use up its step.
        Assert.Equal(2, History.undoCount);
    }

    [Fact]
    public void The_history_is_cleared_when_the_city_is_left_holds_its_depth_and_plain_letters_do_not_undo()
    {
        Start();
        Building house = Build(21, new Vector3(1.5f, 0f, -2.5f));
        // Recorded straight into the history without moving the house; with the build before it,
        // that makes nine steps more than the limit.
        for (int i = 0; i < UndoHistory.Depth + 8; i++)
        {
            History.Moved(house, house.transform.position + new Vector3(i + 1, 0f, 0f), house.transform.rotation);
        }
        Assert.Equal(UndoHistory.Depth, History.undoCount);
        History.Forget();
        Build(21, new Vector3(2.5f, 0f, -2.5f));
        // Pressed without Ctrl, these letters must leave the one step where it is.
        _game.Press(KeyCode.Z);
        _game.Press(KeyCode.Y);
        Assert.Equal(1, History.undoCount);
        Undo();
        Assert.Equal(1, History.redoCount);

        // Leaving for another scene and coming back must empty both sides, including the redo step
        // made just above.
        _game.Open("main");
        _game.Open("scene1");
        Assert.Equal((0, 0), (History.undoCount, History.redoCount));
        LabelShortMessage.messages.Clear();
        Undo();
        Redo();
        Assert.Equal(new[] { "Nothing to undo.", "Nothing to redo." }, LabelShortMessage.messages.TakeLast(2));
    }
}
