namespace Tilepark.Engine;

/// <summary>
/// One store over two: the player's own settings (kept once for every park) and the open park's
/// values. Each key belongs to exactly one of them, by the rule the game gives, for reads, writes
/// and deletes alike; the park's store can be exchanged while the game runs, the player's stays.
/// </summary>
/// <remarks>
/// A key found in the store it does not belong to (an older file, a backup from before the
/// parks were split) is never read nor listed, so <see cref="SortedEntries"/> holds each key once
/// and a checksum over it sees what the game sees.
/// </remarks>
public sealed class SplitSettingsStore : ISettingsStore
{
    private readonly Func<string, bool> _isPlayerKey;
    private readonly List<string> _notices = new();

    public SplitSettingsStore(ISettingsStore player, ISettingsStore park, Func<string, bool> isPlayerKey)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(park);
        ArgumentNullException.ThrowIfNull(isPlayerKey);
        this.player = player;
        this.park = park;
        _isPlayerKey = isPlayerKey;
    }

    /// <summary>The player's settings.</summary>
    public ISettingsStore player { get; }

    /// <summary>The open park's values.</summary>
    public ISettingsStore park { get; private set; }

    public bool IsPlayerKey(string key) => _isPlayerKey(key);

    /// <summary>The store the key lives in.</summary>
    public ISettingsStore StoreOf(string key) => _isPlayerKey(key) ? player : park;

    /// <summary>Puts another park's store in place and gives back the one it replaces (unsaved: the caller saves it first).</summary>
    public ISettingsStore SwapPark(ISettingsStore next)
    {
        ArgumentNullException.ThrowIfNull(next);
        ISettingsStore old = park;
        park = next;
        return old;
    }

    /// <summary>A note for the player made outside either store (by the move to parks), handed out with theirs.</summary>
    public void AddNotice(string notice) => _notices.Add(notice);

    public int GetInt(string key, int defaultValue = 0) => StoreOf(key).GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => StoreOf(key).GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => StoreOf(key).GetString(key, defaultValue);
    public void SetInt(string key, int value) => StoreOf(key).SetInt(key, value);
    public void SetFloat(string key, float value) => StoreOf(key).SetFloat(key, value);
    public void SetString(string key, string value) => StoreOf(key).SetString(key, value);
    public void SetStringLater(string key, Func<string> encode) => StoreOf(key).SetStringLater(key, encode);
    public bool HasKey(string key) => StoreOf(key).HasKey(key);
    public void DeleteKey(string key) => StoreOf(key).DeleteKey(key);

    public void DeleteAll()
    {
        player.DeleteAll();
        park.DeleteAll();
    }

    public KeyValuePair<string, object>[] SortedEntries()
    {
        KeyValuePair<string, object>[] mine = player.SortedEntries(), its = park.SortedEntries();
        var merged = new List<KeyValuePair<string, object>>(mine.Length + its.Length);
        int a = 0, b = 0;
        while (true)
        {
            while (a < mine.Length && !_isPlayerKey(mine[a].Key))
            {
                a++;
            }
            while (b < its.Length && _isPlayerKey(its[b].Key))
            {
                b++;
            }
            if (a == mine.Length && b == its.Length)
            {
                break;
            }
            // Both lists are in ordinal order and share no key, so a merge keeps that order.
            if (b == its.Length || (a < mine.Length && string.CompareOrdinal(mine[a].Key, its[b].Key) < 0))
            {
                merged.Add(mine[a++]);
            }
            else
            {
                merged.Add(its[b++]);
            }
        }
        return merged.ToArray();
    }

    public bool isDirty => player.isDirty || park.isDirty;

    /// <summary>Writes both now; a file store waits for its write, so after it both files are on disk.</summary>
    public void Save()
    {
        park.Save();
        player.Save();
    }

    public void FlushIfDirty()
    {
        park.FlushIfDirty();
        player.FlushIfDirty();
    }

    public IReadOnlyList<string> TakeNotices()
    {
        var all = new List<string>(_notices);
        _notices.Clear();
        all.AddRange(park.TakeNotices());
        all.AddRange(player.TakeNotices());
        return all;
    }
}
