using Tilepark.Engine;

namespace Tilepark.Game;

/// <summary>
/// Receives the city's game events for the tasks. The tasks themselves arrive with their own
/// work; until then the manager only records what it heard.
/// </summary>
public sealed class TaskManager : Component, ISaved
{
    [ThreadStatic] public static TaskManager? instant;

    /// <summary>Events heard, oldest first.</summary>
    public readonly List<string> heard = new();

    protected override void Awake() => instant = this;

    protected override void OnDestroy()
    {
        if (instant == this)
        {
            instant = null;
        }
    }

    public void Listen(string val)
    {
        heard.Add(val);
        World.log.Info("Task event " + val);
    }

    public void Save()
    {
    }

    public int saveOrder => SaveRegistry.TasksOrder;

    protected override void OnEnable() => CityRegistry.Of(World).saves.Add(this);

    protected override void OnDisable() => CityRegistry.Of(World).saves.Remove(this);
}

/// <summary>The daily planting task's class-wide list of catalogue indexes that count as trees.</summary>
public static class TaskDayPlant
{
    public static List<int> indexes => _indexes ??= Default();

    [ThreadStatic] private static List<int>? _indexes;

    private static List<int> Default() => new() { 35, 36, 37, 44, 45 };

    internal static void Reset() => _indexes = Default();
}
