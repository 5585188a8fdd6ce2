namespace Tilepark.Engine;

/// <summary>
/// Settings kept in memory. A value has one type: setting a key with another type replaces it,
/// and reading a key as the wrong type gives the default.
/// </summary>
public class MemorySettingsStore : ISettingsStore
{
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public bool isDirty { get; protected set; }

    /// <summary>How many times the store was written; tests watch it.</summary>
    public int saveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            isDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            isDirty = true;
        }
    }

    public void Save()
    {
        if (Write())
        {
            saveCount++;
            isDirty = false;
        }
    }

    public void FlushIfDirty()
    {
        if (isDirty)
        {
            Save();
        }
    }

    /// <summary>
    /// Where a lasting store writes its values. False when the write failed: the store stays
    /// dirty so the next frame tries again.
    /// </summary>
    protected virtual bool Write() => true;

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out object? old) && old.Equals(value))
        {
            return;
        }
        values[key] = value;
        isDirty = true;
    }

    public KeyValuePair<string, object>[] SortedEntries()
    {
        KeyValuePair<string, object>[] all = values.ToArray();
        Array.Sort(all, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return all;
    }
}
