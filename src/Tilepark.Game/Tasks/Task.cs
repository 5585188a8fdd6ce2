using System.Globalization;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tasks;

/// <summary>Where a task stands. The kinds only ever reach SUCCESS; FAIL and LOSE are display values.</summary>
public enum Stat
{
    GOING = 0,
    SUCCESS = 1,
    FAIL = 2,
    LOSE = 3,
}

/// <summary>One task element of a task file.</summary>
[Serializable]
public sealed class sTask
{
    /// <summary>The exact class name of the task kind.</summary>
    public string taskName = "";

    /// <summary>The kind's parameters, usually whole numbers separated by ";".</summary>
    public string initVal = "";

    /// <summary>A line about the task for the player: the task list shows it as a hint.</summary>
    public string intro = "";
}

/// <summary>A task as it is stored: its place in its file, its state and its progress.</summary>
[Serializable]
public sealed class PTask
{
    public int id;
    public int stat;
    public string val = "";
}

/// <summary>
/// A task of some kind. The manager makes it by class name, configures it with <see cref="Init"/>,
/// polls it, hands it game events, shows it and stores its progress.
/// </summary>
public abstract class Task
{
    public int id;
    public Stat stat = Stat.GOING;

    /// <summary>The world the task counts in and pays into; set by the manager when it makes the task.</summary>
    internal World? world;

    /// <summary>Configures the task from its file's parameter text.</summary>
    public virtual void Init(string val)
    {
    }

    /// <summary>Restores progress from a stored progress text.</summary>
    public virtual void SetVal(string val)
    {
    }

    /// <summary>The progress text to store; may be empty.</summary>
    public virtual string GetVal() => "";

    /// <summary>The poll: checks the goal against the game as it stands.</summary>
    public virtual void Listen()
    {
    }

    /// <summary>A game event named val happened.</summary>
    public virtual void Listen(string val)
    {
    }

    /// <summary>The description with progress, for the task list.</summary>
    public virtual string Show() => "";

    /// <summary>Pays the task's reward.</summary>
    public virtual void Reward()
    {
    }

    public void SetId(int id) => this.id = id;

    public int GetId() => id;

    public void SetStat(Stat val) => stat = val;

    public Stat GetStat() => stat;

    public PTask ToPTask() => new() { id = id, stat = (int)stat, val = GetVal() };

    public override string ToString() =>
        "id:" + id.ToString(CultureInfo.InvariantCulture) + "   Val:" + GetVal() + "  stat:" + ((int)stat).ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// One row of the task list: the title, state and description labels, and the hint and reward
/// lines the city's panel adds. Any label may be absent.
/// </summary>
[Serializable]
public sealed class TaskUI
{
    public Label? taskName;
    public Label? stat;
    public Label? remark;

    /// <summary>The task file's line about the task.</summary>
    public Label? hint;

    /// <summary>What the task pays.</summary>
    public Label? reward;

    /// <summary>The row's own object, shown while it has a task.</summary>
    public GameObject? row;

    public static string StatText(Stat s) => s switch
    {
        Stat.GOING => "Going",
        Stat.SUCCESS => "SUCCESS",
        Stat.FAIL => "FAIL",
        _ => "LOSE",
    };

    public void Refresh(Task task, string taskName) => Refresh(task, taskName, null);

    public void Refresh(Task task, string title, string? intro)
    {
        row?.SetActive(true);
        Labels.Set(taskName, title);
        if (stat != null)
        {
            stat.text = StatText(task.stat);
            stat.backgroundColor = task.stat == Stat.SUCCESS ? Palette.ButtonGreen : Palette.ButtonAmber;
        }
        // The texts are made only when what they show moved: the row is refreshed at every poll,
        // and a poll of unchanged tasks must not allocate. Texts something else wrote over are
        // written again, as before.
        Figures figures = FiguresOf(task);
        bool overwritten = (remark != null && !ReferenceEquals(remark.text, _shownRemark))
            || (reward != null && !ReferenceEquals(reward.text, _shownReward));
        if (_shownRemark == null || overwritten || !ReferenceEquals(task, _shownTask) || figures != _shownFigures)
        {
            _shownTask = task;
            _shownFigures = figures;
            string made = task.Show();
            string paid = task is RewardTask r ? r.RewardText() : "";
            Labels.Set(remark, made);
            Labels.Set(reward, paid);
            // The label keeps an equal text it had; that one is what the next refresh compares with.
            _shownRemark = remark?.text ?? made;
            _shownReward = reward?.text ?? paid;
        }
        Labels.Set(hint, intro ?? "");
    }

    /// <summary>What a kind's description and reward texts are made from.</summary>
    private readonly record struct Figures(Stat stat, int count, int done, int coin, int exp);

    private static Figures FiguresOf(Task task) => new(
        task.stat,
        task is CountingTask c ? c.count : 0,
        task is CountingTask d ? d.okCount : 0,
        task is RewardTask r ? r.coin : 0,
        task is RewardTask e ? e.exp : 0);

    [NonSerialized]
    private Task? _shownTask;

    [NonSerialized]
    private Figures _shownFigures;

    [NonSerialized]
    private string? _shownRemark;

    [NonSerialized]
    private string? _shownReward;

    /// <summary>The main row once every main task is done.</summary>
    public void ShowAllDone(string title)
    {
        row?.SetActive(true);
        Labels.Set(taskName, title);
        if (stat != null)
        {
            stat.text = "Done";
            stat.backgroundColor = Palette.ButtonGreen;
        }
        _shownTask = null;
        Labels.Set(remark, "Every main task is done.");
        Labels.Set(hint, "New daily tasks come every day.");
        Labels.Set(reward, "");
    }
}
