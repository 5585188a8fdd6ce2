using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// Which hour the park's light shows: the local time, a fixed hour asked for on the command line
/// (for pictures of dusk and night), or noon for a player who keeps it always day. Presentation
/// only: nothing the simulation counts reads it.
/// </summary>
public sealed class DayClock
{
    /// <summary>The stored setting: 1 keeps the light of noon whatever the time.</summary>
    public const string AlwaysDayKey = "always_day";

    public const float Noon = 12f;

    /// <summary>An hour (0..24) the light keeps whatever the clock and the setting say; null follows them.</summary>
    public float? fixedHour;

    public static DayClock Of(World world) => world.Service<DayClock>();

    /// <summary>The hour of the day shown now, 0..24.</summary>
    public float Hour(World world)
    {
        if (fixedHour is float h)
        {
            return h;
        }
        if (world.settings.GetInt(AlwaysDayKey, 0) != 0)
        {
            return Noon;
        }
        DateTime now = world.clock.LocalNow;
        return (float)now.TimeOfDay.TotalHours;
    }

    /// <summary>Reads "HH:MM" (or "HH") as an hour of the day; null if it is not one.</summary>
    public static float? ParseHour(string text)
    {
        string[] parts = text.Split(':');
        if (parts.Length is < 1 or > 2
            || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
            || h > 24)
        {
            return null;
        }
        int m = 0;
        if (parts.Length == 2 && (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out m) || m > 59 || parts[1].Length != 2))
        {
            return null;
        }
        float hour = h + m / 60f;
        return hour > 24f ? null : hour % 24f;
    }
}
