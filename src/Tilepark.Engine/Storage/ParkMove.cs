using System.Globalization;

namespace Tilepark.Engine;

/// <summary>What a move to parks made: the park, and notes for the player from reading the old file.</summary>
public sealed record ParkMoveResult(ParkInfo park, IReadOnlyList<string> notices);

/// <summary>
/// Turns a data folder of the one-park layout (<c>settings.json</c> beside everything else) into
/// the parks layout: the park's values in <c>parks/park-1/settings.json</c>, the player's own in
/// <c>player.json</c>. Nothing the old layout holds is changed until the new files have been
/// written and read back whole, so a start killed at any moment loses nothing; the next start
/// finds either the old layout (and moves again from the start) or the new one.
/// </summary>
/// <remarks>
/// The steps, each named to the step hook after it is done: <c>copied</c> (the old file and its
/// backups copied into <c>parks/.moving</c>), <c>split</c> (the park's and the player's values
/// written apart), <c>described</c> (the park's name and times), <c>checked</c> (both read back
/// and compared with what was meant), <c>player-placed</c> and <c>park-placed</c> (each put in its
/// place by one rename), <c>old-aside</c> (the old file renamed to
/// <c>settings.json.moved-yyyyMMdd-HHmmss</c>, kept).
/// </remarks>
public static class ParkMove
{
    public const string MovingFolder = ".moving";
    public const string PlayerFile = "player.json";
    public const string FirstFolder = "park-1";
    public const string FirstName = "My park";
    public const string MovedSuffix = ".moved-";

    public static readonly string[] Steps = { "copied", "split", "described", "checked", "player-placed", "park-placed", "old-aside" };

    /// <summary>
    /// Moves the old layout when there is one and gives the park it made; null when there was nothing
    /// to move. Throws an <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>)
    /// when the move cannot be made; the old file is then as it was.
    /// </summary>
    /// <param name="dataFolder">The data folder, held by the caller for the move.</param>
    /// <param name="isPlayerKey">Which keys are the player's rather than the park's.</param>
    /// <param name="log">Gets one line when a move was made or finished, and what reading the old file found.</param>
    /// <param name="clock">Times the park's file and the old file's new name.</param>
    /// <param name="readsWhole">The game's check of its own texts, as the settings store takes it.</param>
    /// <param name="step">Called after each step with its name; tests stop the move there by throwing.</param>
    public static ParkMoveResult? Run(string dataFolder, Func<string, bool> isPlayerKey, Log log, IClock clock,
        Func<string, string, bool?>? readsWhole = null, Action<string>? step = null)
    {
        ArgumentNullException.ThrowIfNull(isPlayerKey);
        var folders = new ParkFolders(dataFolder, clock);
        string old = Path.Combine(folders.dataFolder, FileSettingsStore.DefaultFileName);
        string moving = Path.Combine(folders.root, MovingFolder);
        string[] oldFiles = OldFiles(old);
        if (folders.List().Count > 0)
        {
            if (File.Exists(old))
            {
                // A move cut short after its park was in place: only putting the old file aside was left.
                string keptAs = AtomicFile.MoveAside(old, Path.GetFileName(old) + MovedSuffix + Stamp(clock));
                log.Info($"Finished the move to parks left off by the last start: the old settings file was kept as '{keptAs}'.");
            }
            DeleteFolder(moving);
            return null;
        }
        if (oldFiles.Length == 0)
        {
            DeleteFolder(moving);
            return null;
        }

        // A start killed during an earlier move left this half made; it is made again from the old files.
        DeleteFolder(moving);
        Directory.CreateDirectory(moving);
        foreach (string file in oldFiles)
        {
            File.Copy(file, Path.Combine(moving, Path.GetFileName(file)));
        }
        step?.Invoke("copied");

        // The copy opens as the game's store would: a damaged file is mended from its backups here, in the copy.
        var readLog = new Log();
        KeyValuePair<string, object>[] all;
        IReadOnlyList<string> notices;
        using (var store = new FileSettingsStore(moving, readLog, clock, readsWhole: readsWhole))
        {
            all = store.SortedEntries();
            notices = store.TakeNotices();
        }
        foreach (string line in readLog.lines)
        {
            // The store's own warnings, about the old file, belong in the game's log.
            log.Write(line.StartsWith("[info]", StringComparison.Ordinal) ? LogLevel.Info : LogLevel.Warning, line[(line.IndexOf(' ') + 1)..]);
        }
        KeyValuePair<string, object>[] playerEntries = all.Where(e => isPlayerKey(e.Key)).ToArray();
        KeyValuePair<string, object>[] parkEntries = all.Where(e => !isPlayerKey(e.Key)).ToArray();
        string parkFile = Path.Combine(moving, FileSettingsStore.DefaultFileName);
        string playerFile = Path.Combine(moving, PlayerFile);
        AtomicFile.WriteAllBytes(parkFile, FileSettingsStore.Serialize(parkEntries));
        AtomicFile.WriteAllBytes(playerFile, FileSettingsStore.Serialize(playerEntries));
        step?.Invoke("split");

        DateTime now = clock.UtcNow;
        ParkFolders.WriteInfo(new ParkInfo(FirstName, FirstFolder, moving, now, now));
        step?.Invoke("described");

        ReadBack(parkFile, parkEntries);
        ReadBack(playerFile, playerEntries);
        step?.Invoke("checked");

        string player = Path.Combine(folders.dataFolder, PlayerFile);
        File.Move(playerFile, player, overwrite: true);
        AtomicFile.FlushFolder(folders.dataFolder);
        step?.Invoke("player-placed");

        string placed = Path.Combine(folders.root, FirstFolder);
        Directory.Move(moving, placed);
        AtomicFile.FlushFolder(folders.root);
        step?.Invoke("park-placed");

        string kept = File.Exists(old) ? AtomicFile.MoveAside(old, Path.GetFileName(old) + MovedSuffix + Stamp(clock)) : "(there was only a backup)";
        log.Info($"Moved the park of '{old}' ({parkEntries.Length} values) to '{placed}' and the player's settings ({playerEntries.Length}) to '{player}'; the old file was kept as '{kept}'.");
        step?.Invoke("old-aside");
        ParkInfo park = new ParkFolders(folders.dataFolder, clock).Find(FirstName) ?? new ParkInfo(FirstName, FirstFolder, placed, now, now);
        return new ParkMoveResult(park, notices);
    }

    /// <summary>The old settings file and its backups, where they are.</summary>
    private static string[] OldFiles(string old)
    {
        var files = new List<string>();
        if (File.Exists(old))
        {
            files.Add(old);
        }
        for (int n = 1; n <= FileSettingsStore.BackupCount; n++)
        {
            string backup = old + ".bak" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(backup))
            {
                files.Add(backup);
            }
        }
        return files.ToArray();
    }

    /// <summary>
    /// Reads a written file back as the store reads one and throws unless every value reads and is
    /// the one meant: a text the game checks then reads back exactly as whole as it was in the old file.
    /// </summary>
    private static void ReadBack(string file, KeyValuePair<string, object>[] meant)
    {
        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        var dropped = new List<string>();
        string? problem = FileSettingsStore.Parse(File.ReadAllBytes(file), read, dropped);
        if (problem != null || dropped.Count > 0)
        {
            throw new IOException($"'{file}' did not read back whole ({problem ?? string.Join(", ", dropped)})");
        }
        if (read.Count != meant.Length)
        {
            throw new IOException($"'{file}' read back {read.Count} values of {meant.Length}");
        }
        foreach ((string key, object value) in meant)
        {
            if (!read.TryGetValue(key, out object? back) || !back.Equals(value))
            {
                throw new IOException($"'{file}' read back another value for '{key}'");
            }
        }
    }

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Stamp(IClock clock) => clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
}
