namespace Tilepark.Engine;

/// <summary>
/// Settings kept in memory. A value has one type: setting a key with another type replaces it,
/// and reading a key as the wrong type gives the default.
/// </summary>
public class MemorySettingsStore : ISettingsStore
{
    /// <summary>
    /// Each value is an int, a float, a string, or a <see cref="LaterText"/> whose text is made
    /// when first needed.
    /// </summary>
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public bool isDirty { get; protected set; }

    /// <summary>How many times the store was written; tests watch it.</summary>
    public int saveCount { get; protected set; }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out object? v))
        {
            return defaultValue;
        }
        return v switch
        {
            string s => s,
            LaterText later => later.text,
            _ => defaultValue,
        };
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void SetStringLater(string key, Func<string> encode)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(encode);
        // Never equal to what is stored, so always a change: comparing would mean encoding now.
        values[key] = new LaterText(encode);
        isDirty = true;
    }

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

    public virtual void Save()
    {
        if (Write())
        {
            saveCount++;
            isDirty = false;
        }
    }

    public virtual void FlushIfDirty()
    {
        if (isDirty)
        {
            Save();
        }
    }

    public virtual IReadOnlyList<string> TakeNotices() => Array.Empty<string>();

    /// <summary>
    /// Where a lasting store writes its values. False when the write failed: the store stays
    /// dirty so the next frame tries again.
    /// </summary>
    protected virtual bool Write()
    {
        // A memory store keeps no bytes, but an encoder that fails should fail here as it would in a file store.
        foreach (object value in values.Values)
        {
            if (value is LaterText later)
            {
                _ = later.text;
            }
        }
        return true;
    }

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

    public KeyValuePair<string, object>[] SortedEntries() => Resolve(values.ToArray());

    /// <summary>Sorts entries by key and puts every waiting text in its place; safe on a snapshot from any thread.</summary>
    protected static KeyValuePair<string, object>[] Resolve(KeyValuePair<string, object>[] entries)
    {
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i].Value is LaterText later)
            {
                entries[i] = new KeyValuePair<string, object>(entries[i].Key, later.text);
            }
        }
        return entries;
    }

    /// <summary>
    /// A text made by its encoder the first time anyone asks, on whichever thread asks first;
    /// the game thread and a background writer asking at once share one run.
    /// </summary>
    protected sealed class LaterText(Func<string> encode)
    {
        private readonly Lazy<string> _text = new(() => encode() ?? "", LazyThreadSafetyMode.ExecutionAndPublication);

        public string text => _text.Value;
    }
}
