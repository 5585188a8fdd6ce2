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
}
