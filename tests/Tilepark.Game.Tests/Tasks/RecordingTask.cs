using Tilepark.Game.Tasks;
using Task = Tilepark.Game.Tasks.Task;

namespace Tilepark.Game.Tests.Tasks;

/// <summary>A task that only writes down the events it is handed.</summary>
internal sealed class RecordingTask : Task
{
    public readonly List<string> heard = new();

    public override void Listen(string val) => heard.Add(val);

    /// <summary>A recorder among a manager's daily tasks, after the manager has loaded its own.</summary>
    public static RecordingTask On(TaskManager tasks)
    {
        var r = new RecordingTask();
        tasks.currentTask_day.Add(r);
        return r;
    }
}
