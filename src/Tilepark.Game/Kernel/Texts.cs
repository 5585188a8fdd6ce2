using System.Globalization;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The fixed text forms of saved values: float texts and local date-time texts. Both are written
/// and read in the invariant culture, so a save never depends on the player's language settings.
/// </summary>
public static class Texts
{
    /// <summary>The local date-time pattern of tax bookings and upgrade starts.</summary>
    public const string DateTimePattern = "MM/dd/yyyy HH:mm:ss";

    /// <summary>At most 7 significant digits, trailing zeros dropped; exponent form outside [0.0001, 10 000 000).</summary>
    public static string FloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Reads a float text; anything unreadable (or null) gives the fallback.</summary>
    public static float ParseFloat(string? text, float fallback = 0f) =>
        text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;

    public static string DateTimeText(DateTime local) => local.ToString(DateTimePattern, CultureInfo.InvariantCulture);

    /// <summary>Reads a local date-time text; false when it is null, empty or not in the pattern.</summary>
    public static bool TryParseDateTime(string? text, out DateTime local) =>
        DateTime.TryParseExact(text, DateTimePattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out local);

    /// <summary>Reads a whole number, e.g. a time stamp; false when unreadable.</summary>
    public static bool TryParseLong(string? text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC, halves to the even neighbour, as text.</summary>
    public static string TimeStampAt(DateTime utc)
    {
        double seconds = (utc - DateTime.UnixEpoch).TotalSeconds;
        return ((long)Math.Round(seconds, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whole seconds by the running world's clock, as <see cref="TimeStampAt"/> writes them.</summary>
    public static string GetTimeStamp() => TimeStampAt(GameWorld.current.clock.UtcNow);

    /// <summary>Clock text of a number of seconds: "45", "03:07", "01:00:05".</summary>
    public static string FloatToTime(float time)
    {
        int h = (int)(time / 3600f);
        time -= h * 3600;
        int m = (int)(time / 60f);
        time -= m * 60;
        int s = (int)time;
        return ClockText(h, m, s);
    }

    /// <summary>The same text in double precision, for count-downs worked out from date-times.</summary>
    public static string DubleToTime(double time)
    {
        int h = (int)(time / 3600.0);
        time -= h * 3600;
        int m = (int)(time / 60.0);
        time -= m * 60;
        int s = (int)time;
        return ClockText(h, m, s);
    }

    private static string Two(int v) => v > 9 ? v.ToString(CultureInfo.InvariantCulture) : "0" + v.ToString(CultureInfo.InvariantCulture);

    // Leading zero hours and minutes are left off, so short count-downs read as plain seconds.
    private static string ClockText(int h, int m, int s)
    {
        string hh = Two(h), mm = Two(m), ss = Two(s);
        if (hh == "00" && mm == "00")
        {
            return ss;
        }
        return hh == "00" ? mm + ":" + ss : hh + ":" + mm + ":" + ss;
    }
}
