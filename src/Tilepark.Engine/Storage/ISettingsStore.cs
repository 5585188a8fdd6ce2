namespace Tilepark.Engine;

/// <summary>Typed int, float and string values by key, kept across runs.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Every key with its value (an int, a float or a string), in ordinal key order.</summary>
    /// <remarks>The order does not depend on how the values were set, so two stores holding the same values list them alike.</remarks>
    KeyValuePair<string, object>[] SortedEntries();

    /// <summary>True when something changed since the last write.</summary>
    bool isDirty { get; }

    /// <summary>Writes now, changed or not.</summary>
    void Save();

    /// <summary>Writes only when something changed; the world calls it once per frame.</summary>
    void FlushIfDirty();

    /// <summary>
    /// Stores a text whose encoding may wait: the store runs encode when the text is next needed,
    /// by a read on the caller's thread or by a write, which a file store makes off the frame. The
    /// encoder must only read data that nothing changes afterwards (a snapshot made for it).
    /// </summary>
    void SetStringLater(string key, Func<string> encode) => SetString(key, encode());

    /// <summary>
    /// Notes for the player, in plain words, about stored values that could not be used: what was
    /// set aside, what came back from a backup. Each note is handed out once.
    /// </summary>
    IReadOnlyList<string> TakeNotices() => Array.Empty<string>();
}
