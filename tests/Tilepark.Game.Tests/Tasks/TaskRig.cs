using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Tasks;

namespace Tilepark.Game.Tests.Tasks;

/// <summary>
/// A task manager on its own over task files written in the test, with a coin controller to pay
/// into; a restart is a new rig on the same stored settings, at a clock that may have moved.
/// </summary>
internal sealed class TaskRig
{
    /// <summary>Noon UTC on 1 May 2026; the fixture's local time is two hours ahead.</summary>
    public static readonly DateTime Start = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public readonly GameFixture f;
    public readonly TaskManager tasks;
    public readonly string main, day;

    public TaskRig(string main, string day, MemorySettingsStore? settings = null, DateTime? utc = null, Action<TaskManager>? configure = null)
    {
        this.main = main;
        this.day = day;
        f = new GameFixture(utc ?? Start, settings);
        f.world.resources.AddText("maintasks", main);
        f.world.resources.AddText("daytasks", day);
        GameObject controllers = f.world.CreateObject("controllers");
        controllers.AddComponent(new CoinController { IsTravel = false });
        tasks = controllers.AddComponent<TaskManager>();
        configure?.Invoke(tasks);
        f.Steps(1);
    }

    public MemorySettingsStore settings => f.settings;

    /// <summary>A new start on what is stored now: after a quit, or after a crash when nothing else was written.</summary>
    public TaskRig Restart(TimeSpan? later = null, Action<TaskManager>? configure = null) =>
        new(main, day, settings, f.clock.UtcNow + (later ?? TimeSpan.Zero), configure);

    public string Stored(string key) => settings.GetString(key, "");

    public static string T(string kind, string initVal = "3;0;0", string intro = "") =>
        $"<Task taskName=\"{kind}\" initVal=\"{initVal}\" intro=\"{intro}\" />";

    public static string File(params string[] tasks) => "<Tasks>" + string.Concat(tasks) + "</Tasks>";

    /// <summary>n event tasks, each with a goal of 3, kinds taking turns.</summary>
    public static string Days(int n)
    {
        string[] kinds = { "TaskDayBuildFaci", "TaskDayPlant", "TaskDayBuildRoad" };
        return File(Enumerable.Range(0, n).Select(i => T(kinds[i % 3], $"3;{i};{10 * i}")).ToArray());
    }

    public static readonly string ThreeMains = File(T("TaskMainBuildFaci"), T("TaskMainBuildRoad"), T("TaskMainPlant"));

    public int[] DayIds() => tasks.currentTask_day.Select(t => t.id).ToArray();
}
