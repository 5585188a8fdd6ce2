using System.Globalization;
using System.Xml.Linq;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tasks;

/// <summary>
/// The player's tasks: one main task at a time from the main task file, in file order, and a
/// window of daily tasks from the daily file drawn once a calendar day. It polls them, hands them
/// the city's game events, advances the main task when it succeeds, shows them in the task list
/// and stores them with the city's other saved things.
/// </summary>
/// <remarks>
/// A success and the reward it pays are stored in the same frame, so no restart (after a crash
/// or a kill) can pay a task twice or lose one that was paid.
/// </remarks>
public sealed class TaskManager : Component, ISaved
{
    public static TaskManager? instant { get => GameWorld.Instant<TaskManager>(); private set => GameWorld.Instant<TaskManager>() = value; }

    public List<sTask> tasks_main = new();
    public List<sTask> tasks_day = new();
    public Task? currentTask_main;
    public int task_day_count = 3;
    public List<Task> currentTask_day = new();
    public string crrentTask_main_pref = "currentTask_main";
    public string currentTask_day_pref = "currentTask_day";
    public string currentTask_day_date_pref = "currentTask_day_date";
    public string? currentTask_day_date;
    public float interval = 5f;
    public float time;
    public string mainTaskXmlPath = "maintasks";
    public string dayTaskXmlPath = "daytasks";
    public TaskUI? uiMainTask;
    public List<TaskUI> uiDayTasks = new();

    /// <summary>Shown on the task-list button while a success has not been looked at.</summary>
    public GameObject? uiBadge;

    /// <summary>A task succeeded since the task list was last opened.</summary>
    public bool hasNews { get; private set; }

    private bool _loaded;
    private Action<string>? _onEvent;

    protected override void Awake()
    {
        instant = this;
        // From creation, as the direct calls reached it before: an event raised before the first
        // frame still loads the tasks and counts.
        GameEvents.Of(World).Subscribe(_onEvent ??= Listen);
    }

    protected override void Start() => EnsureLoaded();

    protected override void OnDestroy()
    {
        if (_onEvent != null)
        {
            GameEvents.Of(World).Unsubscribe(_onEvent);
        }
        if (instant == this)
        {
            instant = null;
        }
    }

    public int saveOrder => SaveRegistry.TasksOrder;

    protected override void OnEnable() => CityRegistry.Of(World).saves.Add(this);

    protected override void OnDisable() => CityRegistry.Of(World).saves.Remove(this);

    protected override void OnApplicationQuit() => Save();

    /// <summary>Reads the files and the stored tasks once, before the first poll, event or save.</summary>
    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        LoadMainTaskXml();
        LoadDayTaskXml();
        instant = this;
        Load();
        // The other cities' saves are read now, with the city's own loading, rather than at the first poll.
        (currentTask_main as MainCountTask)?.CountStoredCities();
        SetBadge(false);
        RefreshUI();
    }

    protected override void Update()
    {
        time += World.time.deltaTime;
        if (time > interval)
        {
            time = 0f;
            Listen();
            RefreshUI();
        }
    }

    // ------------------------------------------------------------------ task files

    public void LoadMainTaskXml() => ReadTaskFile(mainTaskXmlPath, tasks_main);

    public void LoadDayTaskXml() => ReadTaskFile(dayTaskXmlPath, tasks_day);

    /// <summary>Every "Task" element at any depth, in document order, is one task; its position is its id.</summary>
    private void ReadTaskFile(string resource, List<sTask> into)
    {
        into.Clear();
        if (XmlResources.Load(World, resource, "task file") is not { } doc)
        {
            return;
        }
        foreach (XElement e in doc.Descendants("Task"))
        {
            into.Add(new sTask
            {
                taskName = (string?)e.Attribute("taskName") ?? "",
                initVal = (string?)e.Attribute("initVal") ?? "",
                intro = (string?)e.Attribute("intro") ?? "",
            });
        }
    }

    // ------------------------------------------------------------------ making tasks

    /// <summary>Makes definition i of a file, or null when there is no such definition or its kind is unknown.</summary>
    private Task? Make(List<sTask> file, int i, string what)
    {
        if (i < 0 || i >= file.Count)
        {
            return null;
        }
        sTask def = file[i];
        Task? task = TaskKinds.Create(def.taskName);
        if (task == null)
        {
            World.log.Warning($"The {what} task {i} names the kind '{def.taskName}', which the game does not know; it is left out.");
            return null;
        }
        task.world = World;
        task.Init(def.initVal);
        task.SetId(i);
        return task;
    }

    /// <summary>
    /// Makes main task i current. A definition whose kind the game does not know could never be
    /// done, so the chain goes on with the next one rather than stopping there for good.
    /// </summary>
    public void CreateMainTask(int i)
    {
        for (int k = Math.Max(i, 0); k < tasks_main.Count; k++)
        {
            Task? task = Make(tasks_main, k, "main");
            if (task != null)
            {
                currentTask_main = task;
                return;
            }
        }
    }

    public Task? CreatADayTask(int i) => Make(tasks_day, i, "daily");

    /// <summary>Today's draw: a window of neighbouring daily tasks from a random start.</summary>
    public void CreatDayTask()
    {
        currentTask_day.Clear();
        int n = task_day_count;
        if (tasks_day.Count < n)
        {
            // A file shorter than a day's draw gives each of its tasks once, not none at all.
            World.log.Warning($"The daily task file holds {tasks_day.Count} tasks, fewer than the {task_day_count} of a day; each is drawn once.");
            n = tasks_day.Count;
        }
        // A count of 0 or less still draws the window's start alone; only an empty file draws nothing.
        if (tasks_day.Count > 0)
        {
            foreach (int index in GetRandomInts(tasks_day.Count, n)!)
            {
                if (CreatADayTask(index) is Task t)
                {
                    currentTask_day.Add(t);
                }
            }
        }
        currentTask_day_date = GetNowS();
    }

    /// <summary>n neighbouring indices from a random start below count, wrapping to 0; null when n exceeds count.</summary>
    public List<int>? GetRandomInts(int count, int n)
    {
        if (n > count)
        {
            return null;
        }
        int a = World.random.Range(0, count);
        var result = new List<int> { a };
        for (int k = 1; k < n; k++)
        {
            result.Add((a + k) % count);
        }
        return result;
    }

    /// <summary>Today's local date as year-month-day without leading zeros.</summary>
    public string GetNowS() => DateText(World.clock.LocalNow);

    public static string DateText(DateTime local) =>
        local.Year.ToString(CultureInfo.InvariantCulture) + "-" + local.Month.ToString(CultureInfo.InvariantCulture) + "-" + local.Day.ToString(CultureInfo.InvariantCulture);

    private static bool TryParseDate(string? text, out DateTime date)
    {
        date = default;
        string[] parts = (text ?? "").Split('-');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int y)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int m)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int d)
            || y < 1 || y > 9999 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m))
        {
            return false;
        }
        date = new DateTime(y, m, d);
        return true;
    }

    // ------------------------------------------------------------------ stored state

    /// <summary>Restores the main task and today's tasks, or starts them; whatever changed is stored at once.</summary>
    public void Load()
    {
        LoadMain();
        if (!LoadToday())
        {
            CreatDayTask();
        }
        // A fresh draw, or a main task moved on past a finished one, is stored now: a crash before
        // the first autosave must not bring a second draw on the same day.
        Save();
    }

    private void LoadMain()
    {
        currentTask_main = null;
        if (!StoredRecord.TryLoad(World, crrentTask_main_pref, "main task record", out PTask? p,
            "Your main task could not be read and starts again from the first; a copy of it was kept."))
        {
            // None stored yet, or one that does not read (kept aside by now): the first task.
            CreateMainTask(0);
            return;
        }
        if (p.id < 0 || p.stat < 0 || p.stat > (int)Stat.LOSE)
        {
            StoredRecord.SetAside(World, crrentTask_main_pref, World.settings.GetString(crrentTask_main_pref, ""), "main task record");
            PlayerNotices.Of(World).Add("Your main task could not be read and starts again from the first; a copy of it was kept.");
            CreateMainTask(0);
            return;
        }
        if (p.id >= tasks_main.Count)
        {
            // Past the end of this file: everything in it is behind the player. The stored record
            // stays as it is, so a longer file later goes on from where it was.
            World.log.Warning($"The stored main task {p.id} is beyond the {tasks_main.Count} main tasks; all of them count as done.");
            return;
        }
        if (p.stat == (int)Stat.GOING)
        {
            CreateMainTask(p.id);
            if (currentTask_main != null && currentTask_main.id == p.id)
            {
                currentTask_main.SetVal(p.val ?? "");
                currentTask_main.SetStat((Stat)p.stat);
            }
        }
        else if (p.id + 1 < tasks_main.Count)
        {
            CreateMainTask(p.id + 1);
        }
    }

    /// <summary>Today's stored tasks, when there are any and they were drawn today (or later: a clock set back draws nothing new).</summary>
    private bool LoadToday()
    {
        string text = World.settings.GetString(currentTask_day_pref, "");
        if (text == "")
        {
            return false;
        }
        currentTask_day_date = World.settings.GetString(currentTask_day_date_pref, "");
        if (!TryParseDate(currentTask_day_date, out DateTime drawn))
        {
            return false;
        }
        DateTime today = World.clock.LocalNow.Date;
        if (drawn < today)
        {
            return false;
        }
        if (drawn > today)
        {
            World.log.Info($"The daily tasks were drawn on {currentTask_day_date}, after today ({GetNowS()}): the clock was set back, so they stay.");
        }
        LoadDayTask(text);
        // A list that holds nothing (an empty array, or only records of tasks the file no longer
        // has) would leave the day without daily tasks.
        return currentTask_day.Count > 0;
    }

    public void LoadDayTask(string pref)
    {
        currentTask_day.Clear();
        var records = new List<PTask>();
        if (!Json.TryFromJsonArray(pref, records, out int unreadable) || unreadable > 0)
        {
            StoredRecord.SetAside(World, currentTask_day_pref, pref, "daily task list");
            PlayerNotices.Of(World).Add(records.Count > 0
                ? "Some of today's tasks could not be read and were left out; a copy of them was kept."
                : "Today's tasks could not be read, so new ones were drawn; a copy of the old ones was kept.");
        }
        foreach (PTask p in records)
        {
            Task? t = p.stat is >= 0 and <= (int)Stat.LOSE ? CreatADayTask(p.id) : null;
            if (t == null)
            {
                World.log.Warning($"The stored daily task {p.id} (state {p.stat}) is not a task of the daily file; it is left out.");
                continue;
            }
            t.SetStat((Stat)p.stat);
            t.SetVal(p.val ?? "");
            currentTask_day.Add(t);
        }
    }

    public List<PTask> GetPTasks(List<Task> tasks)
    {
        var list = new List<PTask>(tasks.Count);
        foreach (Task t in tasks)
        {
            list.Add(t.ToPTask());
        }
        return list;
    }

    /// <summary>Stores the main task, today's tasks and the day they were drawn.</summary>
    public void Save()
    {
        EnsureLoaded();
        if (currentTask_main != null)
        {
            World.settings.SetString(crrentTask_main_pref, Json.ToJson(currentTask_main.ToPTask()));
        }
        World.settings.SetString(currentTask_day_pref, Json.ToJson(GetPTasks(currentTask_day)));
        World.settings.SetString(currentTask_day_date_pref, currentTask_day_date ?? GetNowS());
    }

    // ------------------------------------------------------------------ polls and events

    /// <summary>Polls every task.</summary>
    public void Listen()
    {
        EnsureLoaded();
        int before = Successes();
        currentTask_main?.Listen();
        foreach (Task t in currentTask_day)
        {
            t.Listen();
        }
        AfterListening(before);
    }

    /// <summary>Told of every game event the manager hears, before the tasks are.</summary>
    public event Action<string>? listened;

    /// <summary>A game event named val happened; the manager hears those of <see cref="GameEvents"/>.</summary>
    public void Listen(string val)
    {
        if (val == GameEvents.DestroyBalloon)
        {
            // Every burst balloon is reported here, so its pop is heard from here.
            Sounds.Play(world, Sounds.BalloonBurst);
        }
        listened?.Invoke(val);
        EnsureLoaded();
        int before = Successes();
        currentTask_main?.Listen(val);
        foreach (Task t in currentTask_day)
        {
            t.Listen(val);
        }
        AfterListening(before);
    }

    private int Successes()
    {
        int n = currentTask_main?.stat == Stat.SUCCESS ? 1 : 0;
        foreach (Task t in currentTask_day)
        {
            if (t.stat == Stat.SUCCESS)
            {
                n++;
            }
        }
        return n;
    }

    private void AfterListening(int successesBefore)
    {
        bool succeeded = Successes() > successesBefore;
        if (currentTask_main is { stat: Stat.SUCCESS } done)
        {
            CreateMainTask(done.id + 1);
        }
        if (succeeded)
        {
            // The reward has just been stored with the coins; the success is stored with it.
            Save();
            Sounds.Play(world, Sounds.TaskDone);
            SetBadge(true);
            RefreshUI();
        }
    }

    // ------------------------------------------------------------------ the task list

    /// <summary>The task list was opened: its news has been seen.</summary>
    public void Seen() => SetBadge(false);

    private void SetBadge(bool on)
    {
        hasNews = on;
        uiBadge?.SetActive(on);
    }

    public void RefreshUI()
    {
        if (uiMainTask != null)
        {
            if (currentTask_main != null)
            {
                uiMainTask.Refresh(currentTask_main, "Main:", Intro(tasks_main, currentTask_main.id));
            }
            else
            {
                uiMainTask.ShowAllDone("Main:");
            }
        }
        for (int index = 0; index < uiDayTasks.Count; index++)
        {
            TaskUI? row = uiDayTasks[index];
            if (row == null)
            {
                continue;
            }
            if (index < currentTask_day.Count)
            {
                Task t = currentTask_day[index];
                row.Refresh(t, DailyTitle(index), Intro(tasks_day, t.id));
            }
        }
    }

    // The rows' titles are made once, not at every poll.
    private readonly List<string> _dailyTitles = new();

    private string DailyTitle(int index)
    {
        while (_dailyTitles.Count <= index)
        {
            _dailyTitles.Add("Daily" + _dailyTitles.Count.ToString(CultureInfo.InvariantCulture) + ":");
        }
        return _dailyTitles[index];
    }

    private static string Intro(List<sTask> file, int id) => id >= 0 && id < file.Count ? file[id].intro : "";
}

/// <summary>The task-list button: shows the list (refreshed), hides what it covers, and tells the city who gets touches.</summary>
public sealed class BtnTask : Component, IClickable
{
    public GameObject[] activeObjs = Array.Empty<GameObject>();
    public GameObject[] hiddenObjs = Array.Empty<GameObject>();
    public bool isPanel;

    public void OnClick()
    {
        foreach (GameObject o in activeObjs)
        {
            o.SetActive(true);
            TaskManager.instant?.RefreshUI();
        }
        foreach (GameObject o in hiddenObjs)
        {
            o.SetActive(false);
        }
        TaskManager.instant?.Seen();
        // The city's modes, also for a switch that lives outside the scene's objects.
        if (BuildController.instant is { world: { } world })
        {
            ModeStack.Of(world).SetPanel(isPanel);
        }
    }
}
