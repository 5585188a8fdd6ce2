/*
 * Runs ParkMove.Run on a real temporary folder and reads the result back through new stores, so
 * the checks rest on what reached the disk. WriteOldLayout builds the starting state and returns
 * the exact bytes of settings.json, which must later turn up unchanged under a moved name.
 * AssertEverythingMoved then compares both halves of the split, the single park and the player's
 * file. The same manual clock goes to the stores, the move and the park list, which makes the time
 * in the moved name predictable.
 */
namespace Tilepark.Engine.Tests.Storage;

/// <summary>A data folder of the one-park layout moved into parks, whole or cut short at any step.</summary>
public sealed class ParkMoveTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Decides the split: a key that gives true belongs in the player's file, any other in the
    /// park. So "key_Build" goes to the player, while "coins" and "scene1" stay with the park.
    /// </summary>
    private static bool IsPlayer(string key) => key is "MasterVolume" or "language" || key.StartsWith("key_", StringComparison.Ordinal);

    private string Old => _folder.File("settings.json");

    /// <summary>An old data folder: a settings file read once (so it has a backup), then one more save.</summary>
    private byte[] WriteOldLayout()
    {
        using (var store = new FileSettingsStore(_folder.path, new Log(), _clock))
        {
            store.SetInt("coins", 4321);
            store.SetFloat("MasterVolume", 0.3f);
            store.SetString("language", "zh-Hans");
            store.SetString("key_Build", "B");
            store.SetString("scene1", "[{\"index\":3}]");
            store.SetFloat("currentTime", 2.0f);
            store.Save();
        }
        // The backup taken by this second opening holds the first save, so it has coins but not
        // exp. The damaged-file test depends on that difference.
        using (var again = new FileSettingsStore(_folder.path, new Log(), _clock))
        {
            again.SetInt("exp", 77);
            again.Save();
        }
        return File.ReadAllBytes(Old);
    }

    private (Dictionary<string, object> park, Dictionary<string, object> player) ReadNewLayout()
    {
        ParkInfo park = Assert.Single(new ParkFolders(_folder.path, _clock).List());
        using var parkStore = new FileSettingsStore(park.path, new Log(), _clock);
        // The player's store opens the root folder under another file name, while the park's store
        // opens its own folder under the default one.
        using var playerStore = new FileSettingsStore(_folder.path, new Log(), _clock, ParkMove.PlayerFile);
        return (parkStore.SortedEntries().ToDictionary(e => e.Key, e => e.Value), playerStore.SortedEntries().ToDictionary(e => e.Key, e => e.Value));
    }

    private void AssertEverythingMoved()
    {
        (Dictionary<string, object> park, Dictionary<string, object> player) = ReadNewLayout();
        // Values are compared as boxed objects, so the type counts too: 2.0f read back as a double
        // or an int would fail.
        Assert.Equal(new Dictionary<string, object> { ["coins"] = 4321, ["currentTime"] = 2.0f, ["exp"] = 77, ["scene1"] = "[{\"index\":3}]" }, park);
        Assert.Equal(new Dictionary<string, object> { ["MasterVolume"] = 0.3f, ["key_Build"] = "B", ["language"] = "zh-Hans" }, player);
    }

    [Fact]
    public void The_old_file_becomes_the_first_park_and_the_players_file_and_is_kept_aside()
    {
        byte[] old = WriteOldLayout();
        var log = new Log();

        ParkMoveResult? moved = ParkMove.Run(_folder.path, IsPlayer, log, _clock);

        Assert.NotNull(moved);
        Assert.Equal((ParkMove.FirstName, ParkMove.FirstFolder), (moved.park.name, moved.park.folder));
        AssertEverythingMoved();
        Assert.False(File.Exists(Old));
        string kept = _folder.File("settings.json.moved-20260301-080000");
        Assert.Equal(old, File.ReadAllBytes(kept));
        Assert.False(Directory.Exists(Path.Combine(_folder.path, "parks", ParkMove.MovingFolder)));
        // The park keeps the old backups beside its own, so an old save can still stand in.
        Assert.True(File.Exists(Path.Combine(moved.park.path, "settings.json.bak2")));
        Assert.Single(log.lines, l => l.StartsWith("[info] Moved the park of", StringComparison.Ordinal));

        // Once moved there is nothing more to do.
        Assert.Null(ParkMove.Run(_folder.path, IsPlayer, log, _clock));
        AssertEverythingMoved();
    }

    [Fact]
    public void A_folder_without_the_old_file_has_nothing_to_move()
    {
        Assert.Null(ParkMove.Run(_folder.path, IsPlayer, new Log(), _clock));
        Assert.Empty(_folder.Names());
    }

    /// <summary>
    /// Taken from the move's own list, so a step added there gets a kill case here without an edit.
    /// </summary>
    public static TheoryData<string> Steps => new(ParkMove.Steps);

    /// <summary>A start killed after any step: the old file is there untouched or the new layout is whole, and the next start finishes.</summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void A_start_killed_after_any_step_loses_nothing_and_the_next_finishes_the_move(string killedAfter)
    {
        byte[] old = WriteOldLayout();

        // The callback throws once the named step is reported, which ends Run there. Assert.Throws
        // also fails if that step is never reported.
        Assert.Throws<TimeoutException>(() => ParkMove.Run(_folder.path, IsPlayer, new Log(), _clock,
            step: s => { if (s == killedAfter) { throw new TimeoutException("killed"); } }));

        // Positions in Steps stand for time, so the list must keep the order in which the steps
        // run.
        int at = Array.IndexOf(ParkMove.Steps, killedAfter);
        if (at < Array.IndexOf(ParkMove.Steps, "old-aside"))
        {
            Assert.Equal(old, File.ReadAllBytes(Old));
        }
        // Before the park is in place no park shows; after, it is the whole park.
        bool placed = at >= Array.IndexOf(ParkMove.Steps, "park-placed");
        Assert.Equal(placed ? 1 : 0, new ParkFolders(_folder.path, _clock).List().Count);

        var log = new Log();
        // The second start runs at 08:01:00, so the time in the kept name depends on which run set
        // the file aside. The search below therefore uses a wildcard.
        _clock.Advance(TimeSpan.FromMinutes(1));
        ParkMove.Run(_folder.path, IsPlayer, log, _clock);

        AssertEverythingMoved();
        Assert.False(File.Exists(Old));
        string kept = Assert.Single(Directory.GetFiles(_folder.path, "settings.json.moved-*"));
        Assert.Equal(old, File.ReadAllBytes(kept));
        Assert.False(Directory.Exists(Path.Combine(_folder.path, "parks", ParkMove.MovingFolder)));
        // After "old-aside" the old file already has its moved name, so no log line is demanded of
        // the second run.
        if (killedAfter != "old-aside")
        {
            Assert.Contains(log.lines, l => l.Contains(placed ? "Finished the move" : "Moved the park", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_damaged_old_file_moves_as_its_newest_good_backup_and_the_player_is_told()
    {
        WriteOldLayout();
        // Forty bytes end inside the JSON, so the file cannot be parsed whole and a backup has to
        // stand in.
        byte[] cut = File.ReadAllBytes(Old)[..40];
        File.WriteAllBytes(Old, cut);

        ParkMoveResult? moved = ParkMove.Run(_folder.path, IsPlayer, new Log(), _clock);

        Assert.NotNull(moved);
        Assert.Contains(moved.notices, n => n.Contains("restored from the backup", StringComparison.Ordinal));
        (Dictionary<string, object> park, _) = ReadNewLayout();
        // Only coins is checked, because exp was saved after the backup's contents and is not
        // expected back.
        Assert.Equal(4321, park["coins"]);
        // The damaged file itself is kept as it was, under its moved name.
        Assert.Equal(cut, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_folder.path, "settings.json.moved-*"))));
    }
}
