/*
 * Checks a store that presents two others, player and park, as one, with a predicate deciding by
 * key which of them owns an entry. Reads, writes and deletes go to the owner alone, while listing,
 * saving and taking notices cover both. Memory stores show the routing; file stores in the temp
 * folder show what lands in which file, also after the park store is swapped for another.
 */
namespace Tilepark.Engine.Tests.Storage;

public sealed class SplitSettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// True routes a key to the player store, false to the park store: "key_Build" matches by its
    /// prefix, "coins" matches nothing and is the park's. The match is case-sensitive.
    /// </summary>
    private static bool IsPlayer(string key) => key is "volume" or "lang" || key.StartsWith("key_", StringComparison.Ordinal);

    [Fact]
    public void Each_key_is_read_written_and_deleted_in_its_own_store_with_its_type()
    {
        var player = new MemorySettingsStore();
        var park = new MemorySettingsStore();
        var split = new SplitSettingsStore(player, park, IsPlayer);

        split.SetFloat("volume", 2f);
        split.SetString("key_Build", "B");
        split.SetInt("coins", 7);
        split.SetStringLater("scene1", () => "[city]");

        // Key order puts "key_Build" before "volume", which is why index 1 below is the float
        // entry.
        Assert.Equal(["key_Build", "volume"], player.SortedEntries().Select(e => e.Key));
        Assert.Equal(["coins", "scene1"], park.SortedEntries().Select(e => e.Key));
        Assert.Equal(2f, split.GetFloat("volume"));
        Assert.IsType<float>(player.SortedEntries()[1].Value);
        // The value is stored as a float, and an int read does not convert 2f to 2 but returns the
        // fallback.
        Assert.Equal(0, split.GetInt("volume", 0));
        Assert.Equal("[city]", split.GetString("scene1"));
        Assert.True(split.HasKey("coins") && !player.HasKey("coins"));

        split.DeleteKey("volume");
        split.DeleteKey("coins");
        Assert.False(player.HasKey("volume"));
        Assert.False(park.HasKey("coins"));
        Assert.True(split.isDirty);
    }

    [Fact]
    public void The_entries_are_both_stores_in_key_order_and_a_key_in_the_wrong_store_is_never_seen()
    {
        var player = new MemorySettingsStore();
        var park = new MemorySettingsStore();
        player.SetFloat("volume", 0.5f);
        player.SetInt("coins", 999);          // an old copy: the park's key in the player's file
        park.SetString("lang", "zh-Hans");    // and the player's key in a park's backup
        park.SetInt("coins", 3);
        park.SetInt("a", 1);
        park.SetInt("z", 2);
        player.SetString("key_X", "X");
        var split = new SplitSettingsStore(player, park, IsPlayer);

        // The park gives a, coins and z, the player key_X and volume, merged into one order. The
        // misplaced "coins" 999 and "lang" are filtered out by the same predicate that routes
        // reads.
        Assert.Equal(["a", "coins", "key_X", "volume", "z"], split.SortedEntries().Select(e => e.Key));
        Assert.Equal(3, split.GetInt("coins"));
        // The player store owns "lang" but has none, and the park's copy does not stand in for it.
        Assert.Equal("", split.GetString("lang"));

        // The same values in one store give the same entries: a checksum over them does not see the split.
        var whole = new MemorySettingsStore();
        foreach ((string key, object value) in split.SortedEntries())
        {
            // The runtime type picks the setter, so the copy keeps ints, floats and strings apart
            // and can equal the split's entries.
            switch (value)
            {
                case int i: whole.SetInt(key, i); break;
                case float f: whole.SetFloat(key, f); break;
                case string s: whole.SetString(key, s); break;
            }
        }
        Assert.Equal(whole.SortedEntries(), split.SortedEntries());
    }

    [Fact]
    public void Saving_writes_both_files_and_the_park_can_be_swapped_under_the_same_store()
    {
        string parkA = Path.Combine(_folder.path, "a"), parkB = Path.Combine(_folder.path, "b");
        // The player file has its own name in the folder itself, while the two parks use the
        // default name in separate subfolders, so no two stores write the same file.
        var player = new FileSettingsStore(_folder.path, new Log(), _clock, "player.json");
        var a = new FileSettingsStore(parkA, new Log(), _clock);
        var split = new SplitSettingsStore(player, a, IsPlayer);
        split.SetInt("coins", 100);
        split.SetFloat("volume", 0.25f);
        split.Save();
        Assert.False(split.isDirty);
        Assert.Contains("\"coins\": 100", File.ReadAllText(a.path), StringComparison.Ordinal);
        Assert.Contains("\"volume\": 0.25", File.ReadAllText(player.path), StringComparison.Ordinal);

        var b = new FileSettingsStore(parkB, new Log(), _clock);
        // The swap returns the previous park store, and the caller disposes it here. From then on
        // park keys reach b: "coins" reads 0 because b is new, while "volume" still comes from the
        // player store.
        Assert.Same(a, split.SwapPark(b));
        a.Dispose();
        Assert.Equal(0, split.GetInt("coins"));
        Assert.Equal(0.25f, split.GetFloat("volume"));
        split.SetInt("coins", 5);
        // The flush through the split only hands the write over; waiting on b makes sure its file
        // is complete before it is read.
        split.FlushIfDirty();
        b.FlushAndWait();
        Assert.Contains("\"coins\": 5", File.ReadAllText(b.path), StringComparison.Ordinal);
        // The old park's file still holding 100 shows that the 5 went to b alone.
        Assert.Contains("\"coins\": 100", File.ReadAllText(a.path), StringComparison.Ordinal);
        Assert.DoesNotContain("coins", File.ReadAllText(player.path), StringComparison.Ordinal);
        player.Dispose();
        b.Dispose();
    }

    [Fact]
    public void Notices_of_both_stores_and_of_the_split_are_handed_out_once()
    {
        // Content that cannot be parsed gives the player store a notice of its own, so two come
        // out below, the split's "moved" first.
        File.WriteAllText(Path.Combine(_folder.path, "player.json"), "not json");
        using var player = new FileSettingsStore(_folder.path, new Log(), _clock, "player.json");
        var split = new SplitSettingsStore(player, new MemorySettingsStore(), IsPlayer);
        split.AddNotice("moved");

        IReadOnlyList<string> notices = split.TakeNotices();
        Assert.Equal("moved", notices[0]);
        Assert.Equal(2, notices.Count);
        Assert.Empty(split.TakeNotices());
    }
}
