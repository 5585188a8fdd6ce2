using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Core;

/// <summary>The play-time clock, clock texts of count-downs, and the time stamp of saved records.</summary>
public sealed class TimeController : Component, ISaved
{
    public const string Key = "currentTime";

    /// <summary>Total play time in seconds over all runs.</summary>
    public static float currentTime { get => PlayTime.current.seconds; set => PlayTime.current.seconds = value; }

    public static TimeController? instant { get => GameWorld.Instant<TimeController>(); private set => GameWorld.Instant<TimeController>() = value; }

    /// <summary>Where the play-time clock is shown.</summary>
    public Label? labelTime;

    private int _shownSeconds = -1;

    protected override void Awake()
    {
        instant = this;
        currentTime = SavedValues.Seconds(World, "play time", Key, World.settings.GetFloat(Key, 0f));
    }

    protected override void Update()
    {
        currentTime += World.time.deltaTime;
        // The text changes once a second; building it every frame would only make garbage.
        int whole = (int)currentTime;
        if (labelTime != null && whole != _shownSeconds)
        {
            _shownSeconds = whole;
            labelTime.text = FloatToTime(currentTime);
        }
    }

    protected override void OnDestroy()
    {
        if (instant == this)
        {
            instant = null;
        }
    }

    /// <summary>A play time that is not a number (no frame gives one, but a save must never carry it) leaves the last one stored.</summary>
    public void Save()
    {
        if (float.IsFinite(currentTime))
        {
            World.settings.SetFloat(Key, currentTime);
        }
    }

    public int saveOrder => SaveRegistry.ClockOrder;

    protected override void OnEnable() => CityRegistry.Of(World).saves.Add(this);

    protected override void OnDisable() => CityRegistry.Of(World).saves.Remove(this);

    /// <summary>Clock text of a number of seconds: "45", "03:07", "01:00:05".</summary>
    public static string FloatToTime(float time) => Texts.FloatToTime(time);

    public static string DubleToTime(double time) => Texts.DubleToTime(time);

    public static string GetTimeStamp() => Texts.GetTimeStamp();

    public static string TimeStampAt(DateTime utc) => Texts.TimeStampAt(utc);
}
