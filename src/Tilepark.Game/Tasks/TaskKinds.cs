using System.Collections.Frozen;
using System.Globalization;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tasks;

/// <summary>The task kinds by exact class name, as the task files name them.</summary>
public static class TaskKinds
{
    private readonly record struct Kind(Func<Task> make, int parameters);

    // Written out by hand: a task file can name only these, whatever else the game holds.
    private static readonly FrozenDictionary<string, Kind> ByName = new Dictionary<string, Kind>(StringComparer.Ordinal)
    {
        [nameof(TaskMainBuildFaci)] = new(() => new TaskMainBuildFaci(), 3),
        [nameof(TaskMainBuildRoad)] = new(() => new TaskMainBuildRoad(), 3),
        [nameof(TaskMainPlant)] = new(() => new TaskMainPlant(), 3),
        [nameof(TaskMainBuildHouse)] = new(() => new TaskMainBuildHouse(), 3),
        [nameof(TaskDayBuildFaci)] = new(() => new TaskDayBuildFaci(), 3),
        [nameof(TaskDayBuildRoad)] = new(() => new TaskDayBuildRoad(), 3),
        [nameof(TaskDayPlant)] = new(() => new TaskDayPlant(), 3),
        [nameof(TaskDestroyBalloon)] = new(() => new TaskDestroyBalloon(), 3),
        [nameof(TaskBuyHotFireBalloon)] = new(() => new TaskBuyHotFireBalloon(), 2),
        [nameof(Task1)] = new(() => new Task1(), 0),
        [nameof(Task2)] = new(() => new Task2(), 0),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public static IEnumerable<string> names => ByName.Keys;

    public static bool IsKnown(string taskName) => ByName.ContainsKey(taskName);

    /// <summary>A new task of the named kind with its defaults, or null for a name that is no kind.</summary>
    public static Task? Create(string taskName) => ByName.TryGetValue(taskName, out Kind k) ? k.make() : null;

    /// <summary>Whether the kind reads the parameter text as intended, rather than keeping its defaults.</summary>
    public static bool Accepts(string taskName, string initVal) =>
        ByName.TryGetValue(taskName, out Kind k) && (k.parameters == 0 || TryParameters(initVal, k.parameters, out _));

    /// <summary>
    /// The first n parts of a ";"-separated text as whole numbers that are not negative. False when
    /// there are fewer parts or one of them is not such a number: the kind then keeps its defaults.
    /// </summary>
    internal static bool TryParameters(string? val, int n, out int[] values)
    {
        values = Array.Empty<int>();
        string[] parts = (val ?? "").Split(';');
        if (parts.Length < n)
        {
            return false;
        }
        var read = new int[n];
        for (int i = 0; i < n; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out read[i]))
            {
                return false;
            }
        }
        values = read;
        return true;
    }
}

/// <summary>A task that pays coins and experience when it succeeds.</summary>
public abstract class RewardTask : Task
{
    /// <summary>The event names the kind reacts to.</summary>
    public List<string> events = new();
    public int exp;
    public int coin;

    public override void Reward()
    {
        Wallet wallet = Wallet.current;
        wallet.AddCoins(coin);
        if (!wallet.AddExpSave(exp))
        {
            wallet.AddExp(exp);
            if (world != null)
            {
                wallet.Store(world);
            }
        }
        LabelShortMessage.AddShortMessage("SUCCESS!GET COIN " + Labels.Num(coin) + "  GET EXP " + Labels.Num(exp));
    }

    /// <summary>The reward as the task list shows it.</summary>
    public string RewardText() => "Reward: " + Labels.Num(coin) + " coins, " + Labels.Num(exp) + " exp";

    /// <summary>Reads the parameters into the fields; a text that does not read leaves the defaults and says so in the log.</summary>
    protected bool ReadParameters(string val, int n, out int[] values)
    {
        if (TaskKinds.TryParameters(val, n, out values))
        {
            return true;
        }
        world?.log.Warning($"{GetType().Name}: the parameters '{val}' are not {n} whole numbers separated by ';'; the task keeps its defaults.");
        return false;
    }

    protected void Succeed()
    {
        stat = Stat.SUCCESS;
        Reward();
    }
}

/// <summary>A task with a goal of a number of things and a count towards it.</summary>
public abstract class CountingTask : RewardTask
{
    public int count = 3;
    public int okCount;

    public override void Init(string val)
    {
        if (ReadParameters(val, 3, out int[] v))
        {
            count = v[0];
            exp = v[1];
            coin = v[2];
        }
    }

    public override string GetVal() => Labels.Num(okCount);

    protected void CheckGoal()
    {
        if (okCount >= count)
        {
            Succeed();
        }
    }

    protected string Progress(string before, string after) =>
        before + Labels.Num(count) + after + ".(Completed:" + Labels.Num(okCount) + ")";
}

/// <summary>The main-task kinds: at every poll they recount what the player owns in every city; events pass them by.</summary>
public abstract class MainCountTask : CountingTask
{
    /// <summary>The city keys whose saves are counted (the open city counts its live buildings instead).</summary>
    public List<string> sceneNames = new() { "scene1", "summer", "winter" };

    /// <summary>The catalogue indexes that count for this kind.</summary>
    protected abstract IReadOnlyList<int> countedIndexes { get; }

    /// <summary>What the open city holds of this kind.</summary>
    protected abstract int CountHere(CityRegistry city);

    public override void Listen()
    {
        if (stat != Stat.GOING || world == null)
        {
            return;
        }
        okCount = CountStoredCities() + CountHere(CityRegistry.Of(world));
        CheckGoal();
    }

    /// <summary>
    /// What the other cities' saves hold of this kind. The first count after a save changed reads
    /// it (a few milliseconds for a big city); the manager has that done as the city opens, so the
    /// polls find them read.
    /// </summary>
    public int CountStoredCities()
    {
        if (world == null)
        {
            return 0;
        }
        int n = 0;
        string here = BuildController.instant?.prefName ?? BuildController.DefaultPrefName;
        StoredCityCounts saved = StoredCityCounts.Of(world);
        foreach (string key in sceneNames)
        {
            if (key != here)
            {
                n += saved.Count(world.settings, key, countedIndexes);
            }
        }
        return n;
    }

    /// <summary>
    /// A building still being placed for the first time is not yet the player's: cancelling it
    /// refunds its price, so it must not be able to complete a task.
    /// </summary>
    protected static bool IsOwned(Building b) =>
        !(b.stat == BuildingState.NEW && BuildController.instant is { } city && city.currentBuilding == b);

    protected static int CountOwned<T>(List<T> buildings) where T : Building
    {
        int n = 0;
        foreach (T b in buildings)
        {
            if (IsOwned(b))
            {
                n++;
            }
        }
        return n;
    }
}

/// <summary>Main task: own a number of business buildings.</summary>
public sealed class TaskMainBuildFaci : MainCountTask
{
    public List<int> indexes = new() { 0, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 46, 47, 48, 49, 50, 51, 52, 53, 54 };

    public TaskMainBuildFaci() => events.Add(GameEvents.BuildFacility);

    protected override IReadOnlyList<int> countedIndexes => indexes;

    protected override int CountHere(CityRegistry city) => CountOwned(city.OfKind(BuildingKind.Business));

    public override string Show() => Progress("Build ", " business buildings");
}

/// <summary>Main task: own a number of road tiles.</summary>
public sealed class TaskMainBuildRoad : MainCountTask
{
    public List<int> indexes = new() { 1, 2, 3, 4 };

    public TaskMainBuildRoad() => events.Add(GameEvents.BuildRoad);

    protected override IReadOnlyList<int> countedIndexes => indexes;

    protected override int CountHere(CityRegistry city) => CountOwned(city.OfKind(BuildingKind.Road));

    public override string Show() => Progress("Build ", " Roads");
}

/// <summary>Main task: own a number of trees.</summary>
public sealed class TaskMainPlant : MainCountTask
{
    /// <summary>The catalogue indexes of the trees.</summary>
    public static List<int> indexes => GameWorld.Service<Trees>().indexes;

    private sealed class Trees
    {
        public readonly List<int> indexes = new() { 35, 36, 37, 44, 45 };
    }

    public TaskMainPlant() => events.Add(GameEvents.BuildTree);

    protected override IReadOnlyList<int> countedIndexes => indexes;

    protected override int CountHere(CityRegistry city)
    {
        int n = 0;
        List<int> trees = indexes;
        foreach (Building d in city.OfKind(BuildingKind.Decoration))
        {
            if (trees.Contains(d.index) && IsOwned(d))
            {
                n++;
            }
        }
        return n;
    }

    public override string Show() => Progress("Plat ", " Trees");
}

/// <summary>Main task: own a number of houses, where a new player starts.</summary>
public sealed class TaskMainBuildHouse : MainCountTask
{
    public List<int> indexes = new() { 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34 };

    protected override IReadOnlyList<int> countedIndexes => indexes;

    protected override int CountHere(CityRegistry city) => CountOwned(city.OfKind(BuildingKind.House));

    public override string Show() => Progress("Build ", " houses");
}

/// <summary>The daily kinds: they count game events and ignore polls.</summary>
public abstract class EventCountTask : CountingTask
{
    /// <summary>Whether one event may count once for every name it matches, or only once.</summary>
    protected virtual bool oncePerEvent => false;

    public override void SetVal(string val)
    {
        if (int.TryParse(val, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            okCount = n;
        }
        else if (!string.IsNullOrEmpty(val))
        {
            world?.log.Warning($"{GetType().Name}: the stored progress '{val}' is not a count; it starts again from 0.");
        }
    }

    public override void Listen(string val)
    {
        if (stat != Stat.GOING)
        {
            return;
        }
        foreach (string name in events)
        {
            if (val.StartsWith(name, StringComparison.Ordinal))
            {
                okCount++;
                if (oncePerEvent)
                {
                    break;
                }
            }
        }
        CheckGoal();
    }
}

/// <summary>Daily task: confirm new business buildings.</summary>
public sealed class TaskDayBuildFaci : EventCountTask
{
    public TaskDayBuildFaci() => events.Add(GameEvents.BuildFacility);

    public override string Show() => Progress("Build ", " business buildings");
}

/// <summary>Daily task: lay new road tiles.</summary>
public sealed class TaskDayBuildRoad : EventCountTask
{
    public TaskDayBuildRoad() => events.Add(GameEvents.BuildRoad);

    public override string Show() => Progress("Build ", " new Roads");
}

/// <summary>Daily task: plant new trees. Its list of trees tells the confirm button which decorations are trees.</summary>
public sealed class TaskDayPlant : EventCountTask
{
    /// <summary>The catalogue indexes of the trees.</summary>
    public static List<int> indexes => TreeIndexes.daily;

    public TaskDayPlant() => events.Add(GameEvents.BuildTree);

    public override string Show() => Progress("Plat ", " new Trees");
}

/// <summary>Task: shoot target balloons.</summary>
public sealed class TaskDestroyBalloon : EventCountTask
{
    public TaskDestroyBalloon() => events.Add(GameEvents.DestroyBalloon);

    protected override bool oncePerEvent => true;

    public override string Show() => Progress("Destory ", " Balloons");
}

/// <summary>Task: place a hot-air balloon. Only its state is stored.</summary>
public sealed class TaskBuyHotFireBalloon : RewardTask
{
    public TaskBuyHotFireBalloon() => events.Add(GameEvents.BuyHotBalloon);

    public override void Init(string val)
    {
        if (ReadParameters(val, 2, out int[] v))
        {
            exp = v[0];
            coin = v[1];
        }
    }

    public override void Listen(string val)
    {
        if (stat == Stat.GOING && val.StartsWith(GameEvents.BuyHotBalloon, StringComparison.Ordinal))
        {
            Succeed();
        }
    }

    public override string Show() => "Buy a Hot fire balloon.";
}

/// <summary>A placeholder kind that never completes.</summary>
public sealed class Task1 : Task
{
    public override string Show()
    {
        world?.log.Debug("Task1");
        return "";
    }
}

/// <summary>A placeholder kind that never completes.</summary>
public sealed class Task2 : Task
{
    public override string Show()
    {
        world?.log.Debug("Task2");
        return "";
    }
}
