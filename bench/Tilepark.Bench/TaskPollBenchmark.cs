using BenchmarkDotNet.Attributes;
using Tilepark.Game.Kernel;
using Tilepark.Game.Tasks;

namespace Tilepark.Bench;

/// <summary>
/// The task manager's 5-second poll with a main task that counts business buildings over every
/// city: the open city of 5,000 buildings from its live list, and two other cities of 5,000 each
/// from their stored saves. Unchanged saves are every poll's case (a city not open is not saved,
/// and the manager reads the others' saves as the city opens); the changed case reads both saves
/// in full, which the game does once, at the city's start.
/// </summary>
[MemoryDiagnoser]
public class TaskPollBenchmark : SeededCityBenchmark
{
    private TaskManager _tasks = null!;
    private string[] _texts = null!;
    private int _turn;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchCity.Open(20, buildings);
        // The open city's own save, as two other cities of the same size.
        MycityController.instant!.SaveAll();
        string save = host.world.settings.GetString(BenchCity.Scene, "");
        // Two texts with the same buildings that differ in a level (the store keeps an equal text
        // as it was): alternating them makes every poll see changed saves.
        int at = save.IndexOf("\"lv\":0", StringComparison.Ordinal);
        _texts = new[] { save, string.Concat(save.AsSpan(0, at), "\"lv\":1", save.AsSpan(at + 6)) };
        _tasks = TaskManager.instant!;
        _tasks.interval = float.MaxValue;
        _tasks.currentTask_main = new TaskMainBuildFaci
        {
            count = int.MaxValue,
            sceneNames = new() { BenchCity.Scene, "summer", "winter" },
            world = host.world,
        };
        Store(0);
        _tasks.Listen();
    }

    private void Store(int which)
    {
        host.world.settings.SetString("summer", _texts[which]);
        host.world.settings.SetString("winter", _texts[which]);
    }

    [Benchmark(Description = "task poll, other cities' saves unchanged")]
    public void PollUnchanged() => _tasks.Listen();

    /// <summary>What the manager's update does every five seconds: the poll, then the task list's rows.</summary>
    [Benchmark(Description = "task poll and task list refresh, as the frame runs it")]
    public void PollAndRefresh()
    {
        _tasks.Listen();
        _tasks.RefreshUI();
    }

    [Benchmark(Description = "task poll right after both other cities' saves changed (the city's start)")]
    public void PollChanged()
    {
        _turn ^= 1;
        Store(_turn);
        _tasks.Listen();
    }
}
