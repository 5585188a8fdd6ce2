namespace Tilepark.Engine;

/// <summary>Frame time as the loop hands it out. Fixed in tests, measured on the desktop.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds of game time the current frame covers: the frame's time times <see cref="World.timeScale"/>.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Seconds of real time the current frame covers, whatever the game speed (the camera and the UI use it).</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Seconds of game time since the world started.</summary>
    public double time { get; internal set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long frameCount { get; internal set; }

    /// <summary>Seconds since the world started, unscaled and unpaused (the same as time here).</summary>
    public float realtimeSinceStartup => (float)time;
}

/// <summary>The wall clock. Every read of "now" in the engine and the game goes through it.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime LocalNow { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one place that reads the real clock
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that stands still until it is moved; for tests and replays.</summary>
public sealed class ManualClock : IClock
{
    private DateTime _utc;

    public ManualClock(DateTime utc, TimeSpan? localOffset = null)
    {
        _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    /// <summary>How far local time is ahead of UTC.</summary>
    public TimeSpan LocalOffset { get; set; }

    public DateTime UtcNow => _utc;
    public DateTime LocalNow => DateTime.SpecifyKind(_utc + LocalOffset, DateTimeKind.Local);

    public void Set(DateTime utc) => _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
    public void Advance(TimeSpan by) => _utc += by;
    public void Advance(double seconds) => _utc += TimeSpan.FromSeconds(seconds);
}

/// <summary>
/// The one random source: seedable, int ranges exclude the maximum, float ranges include both ends.
/// </summary>
public sealed class RandomSource
{
#pragma warning disable RS0030 // the one wrapper around the runtime's generator
    private System.Random _random;

    public RandomSource(int seed) => _random = new System.Random(seed);
    public RandomSource() => _random = new System.Random();

    public void Reseed(int seed) => _random = new System.Random(seed);

    /// <summary>An int in [min, max); max itself when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }
        // NextDouble is [0,1); stretch by one ulp so max itself can come out.
        double t = _random.NextDouble() * (1.0 + 1e-7);
        float v = (float)(min + (max - min) * t);
        return v > max ? max : v;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
#pragma warning restore RS0030
}
