using System.Diagnostics.CodeAnalysis;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>Reading one JSON record from the stored settings without ever losing what was there.</summary>
internal static class StoredRecord
{
    /// <summary>
    /// Reads the record under the key. Absent or empty: false, nothing said. A text that does not
    /// parse is kept under "key_unreadable_time stamp" before anything can write over it, the log
    /// says so, and the caller goes on with its defaults; a notice, when given, is what the player
    /// is told then.
    /// </summary>
    public static bool TryLoad<T>(World world, string key, string what, [NotNullWhen(true)] out T? value, string? notice = null) where T : class
    {
        value = null;
        string text = world.settings.GetString(key, "");
        if (text == "")
        {
            return false;
        }
        if (Json.TryFromJson(text, out T? read) && read != null)
        {
            value = read;
            return true;
        }
        SetAside(world, key, text, what);
        if (notice != null)
        {
            PlayerNotices.Of(world).Add(notice);
        }
        return false;
    }

    /// <summary>Keeps a stored text under another key so the next save cannot destroy it.</summary>
    public static void SetAside(World world, string key, string text, string what)
    {
        string aside = key + "_unreadable_" + Texts.TimeStampAt(world.clock.UtcNow);
        world.settings.SetString(aside, text);
        world.log.Warning($"The {what} under '{key}' could not be read; kept it under '{aside}' and went on without it.");
    }
}
