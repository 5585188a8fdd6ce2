using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tilepark.Engine;

/// <summary>
/// Settings kept in one JSON file in the data folder. The file groups values by type so that
/// an int stays an int and a float stays a float (even 2.0), and a person can read and edit it:
/// <code>
/// {
///   "ints": { "coins": 250 },
///   "floats": { "musicVolume": 0.8 },
///   "strings": { "playerName": "Ann" }
/// }
/// </code>
/// </summary>
/// <remarks>
/// <para>Reading never throws. Each value that reads is kept and each that does not (a wrong
/// type, a number out of range, a text that is not UTF-8, a repeated key: the first one wins)
/// falls back to its default; the whole file is then copied once to
/// <c>settings.json.unreadable-yyyyMMdd-HHmmss</c> (UTC) before anything writes over it. A file
/// that yields nothing (not JSON, cut short, unreadable) is set aside the same way and the store
/// starts from the newest backup that reads cleanly, or empty.</para>
/// <para>A value that did not read, or a text the game's own check (given when the store is
/// made) finds damaged, is taken instead from the newest backup in which that key reads whole,
/// and the player is told the backup's time; with none, a value falls back to its default and a
/// damaged text stays as it is for the game to salvage. A key whose name did not read brings back
/// the keys the newest backup holds that the file lacks.</para>
/// <para>A file that read cleanly, every checked text whole, becomes the newest of
/// <see cref="BackupCount"/> backups (<c>settings.json.bak1</c> newest to <c>.bak3</c>), so a save
/// is only ever trusted as a backup once it has been read back. A start that mended anything
/// rotates nothing: the backup it was mended from stays where it was, and the mended file, which
/// holds the backup's value, is what the next start rotates in. The file format is the same
/// either way.</para>
/// <para>Writes run on one background writer: <see cref="FlushIfDirty"/> (each frame) and
/// <see cref="Save"/> hand it a copy of the entries and return; the writer makes the waiting texts,
/// serializes and replaces the file atomically. A write asked for while one runs follows it,
/// and only the newest such request is written. <see cref="Save"/> (the quit-time save) waits
/// for the writer to finish. A failed write is logged once per failing streak and tried again
/// at the next flush. The public members are for the game thread only.</para>
/// </remarks>
public sealed class FileSettingsStore : MemorySettingsStore, IDisposable
{
    /// <summary>The file name used when none is given.</summary>
    public const string DefaultFileName = "settings.json";

    /// <summary>How many good saves are kept beside the file.</summary>
    public const int BackupCount = 3;

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";
    private const int MaxKeysNamedInLog = 8;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Names and texts in any script stay readable in the file; it is never embedded in a page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Log _log;
    private readonly IClock _clock;
    private readonly List<string> _notices = new();
    private readonly Func<string, string, bool?>? _readsWhole;

    // Game thread only.
    private int _failedWrites;
    private long _askedWrite;

    // Shared with the writer, under _gate.
    private readonly object _gate = new();
    private KeyValuePair<string, object>[]? _queued;
    private long _queuedWrite;
    private bool _writing;
    private int _writtenSincePoll;
    private int _failedSincePoll;
    private string? _lastFailure;
    private long _lastFinishedWrite;
    private bool _lastFinishedFailed;

    /// <summary>Opens (or starts) the store in the folder; the folder is made on the first write. Never throws for what is on disk.</summary>
    /// <remarks>
    /// readsWhole is for texts the game reads as records of its own: given the key and the text,
    /// whether the text reads whole, or null for a key that is not one of them. A text it refuses
    /// counts as a value that did not read, so a backup that holds the key whole stands in for it;
    /// with none, the damaged text is kept for the game to salvage what it can, even one whose
    /// bytes are not all UTF-8 (each such byte becomes U+FFFD, which the game's texts never hold).
    /// </remarks>
    public FileSettingsStore(string dataFolder, Log log, IClock clock, string fileName = DefaultFileName, Func<string, string, bool?>? readsWhole = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        _log = log;
        _clock = clock;
        _readsWhole = readsWhole;
        path = Path.Combine(dataFolder, fileName);
        Open();
    }

    /// <summary>The settings file.</summary>
    public string path { get; }

    /// <summary>The path of backup number n, 1 the newest.</summary>
    public string BackupPath(int n) => path + ".bak" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The folder an application keeps its files in when no <c>--data-dir</c> is given:
    /// <paramref name="appFolder"/> in the local application data folder on Windows and macOS;
    /// elsewhere $XDG_DATA_HOME/appfolder, else ~/.local/share/appfolder, lower-cased there as
    /// folders under the XDG data home usually are.
    /// </summary>
    public static string DefaultDataFolder(string appFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(appFolder);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appFolder);
        }
        return ResolveXdgDataFolder(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            appFolder);
    }

    /// <summary>The XDG rule: a relative or empty XDG_DATA_HOME is ignored.</summary>
    internal static string ResolveXdgDataFolder(string? xdgDataHome, string home, string appFolder)
    {
        string folder = appFolder.ToLowerInvariant();
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, folder);
        }
        return Path.Combine(home, ".local", "share", folder);
    }

    public override IReadOnlyList<string> TakeNotices()
    {
        if (_notices.Count == 0)
        {
            return Array.Empty<string>();
        }
        string[] taken = _notices.ToArray();
        _notices.Clear();
        return taken;
    }

    /// <summary>Writes when something changed, off the calling thread; the world calls it once per frame.</summary>
    public override void FlushIfDirty()
    {
        Poll();
        if (isDirty)
        {
            Enqueue();
        }
    }

    /// <summary>Writes now, changed or not, and waits until the file is written (or the write failed).</summary>
    public override void Save()
    {
        Poll();
        Enqueue();
        WaitForWriter();
    }

    /// <summary>Writes what changed and waits for it; what a test or a tool calls before it reads the file.</summary>
    public void FlushAndWait()
    {
        FlushIfDirty();
        WaitForWriter();
    }

    /// <summary>Waits for the write in progress, if any; writes nothing new.</summary>
    public void Dispose() => WaitForWriter();

    private void Enqueue()
    {
        // A shallow copy: waiting texts travel as their encoders, to be run by the writer.
        KeyValuePair<string, object>[] snapshot = values.ToArray();
        isDirty = false;
        bool start;
        lock (_gate)
        {
            _queued = snapshot;
            _queuedWrite = ++_askedWrite;
            start = !_writing;
            _writing = true;
        }
        if (start)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static store => store.WriteQueued(), this, preferLocal: false);
        }
    }

    private void WaitForWriter()
    {
        lock (_gate)
        {
            while (_writing)
            {
                Monitor.Wait(_gate);
            }
        }
        Poll();
    }

    /// <summary>The writer's loop; touches only the snapshots handed to it and the shared results.</summary>
    private void WriteQueued()
    {
        while (true)
        {
            KeyValuePair<string, object>[] snapshot;
            long number;
            lock (_gate)
            {
                if (_queued == null)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                snapshot = _queued;
                number = _queuedWrite;
                _queued = null;
            }
            string? failure = null;
            try
            {
                AtomicFile.WriteAllBytes(path, Serialize(Resolve(snapshot)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = ex.Message;
            }
            catch (Exception ex)
            {
                // An encoder that throws must not take the process down from a pool thread.
                failure = $"a saved text could not be made ({ex.GetType().Name}: {ex.Message})";
            }
            lock (_gate)
            {
                if (failure == null)
                {
                    _writtenSincePoll++;
                }
                else
                {
                    _failedSincePoll++;
                    _lastFailure = failure;
                }
                _lastFinishedWrite = number;
                _lastFinishedFailed = failure != null;
            }
        }
    }

    /// <summary>Takes the writer's results on the game thread: counts, log lines, and a retry after a failure.</summary>
    private void Poll()
    {
        int written, failed;
        string? failure;
        bool retry;
        lock (_gate)
        {
            written = _writtenSincePoll;
            failed = _failedSincePoll;
            failure = _lastFailure;
            // Only when nothing newer is on its way: a later snapshot holds every change anyway.
            retry = _lastFinishedFailed && _lastFinishedWrite == _askedWrite && !_writing;
            _writtenSincePoll = 0;
            _failedSincePoll = 0;
            _lastFinishedFailed = _lastFinishedFailed && !retry;
        }
        saveCount += written;
        if (failed > 0)
        {
            // Once per failing streak: a full disk would otherwise log every frame.
            if (_failedWrites == 0)
            {
                _log.Warning($"Could not write the settings to '{path}': {failure}. Trying again each frame.");
            }
            _failedWrites += failed;
        }
        if (retry)
        {
            isDirty = true;
        }
        else if (written > 0 && _failedWrites > 0)
        {
            _log.Info($"Settings written to '{path}' after {_failedWrites} failed attempts.");
            _failedWrites = 0;
        }
    }

    private void Open()
    {
        AtomicFile.DeleteStaleTemporaries(path);
        ReadResult main = Read(path);
        switch (main.state)
        {
            case ReadState.Missing:
                if (RestoreFromBackup() is { } restored)
                {
                    Note($"The save file was missing; the park was restored from the backup of {restored}.",
                        $"The settings file '{path}' is missing; the settings were restored from a backup of {restored}.");
                }
                break;
            case ReadState.Clean:
            case ReadState.Salvaged:
                OpenDamagedInPart(main);
                break;
            default:
                string aside = KeepCopy(main.data);
                isDirty = true;
                if (RestoreFromBackup() is { } from)
                {
                    Note($"The save file was damaged; the park was restored from the backup of {from}.",
                        $"The settings file '{path}' was not used because {main.problem}; {aside}, and the settings were restored from a backup of {from}.");
                }
                else
                {
                    Note("The save file could not be read and no backup was usable; the park starts anew. A copy of the old file was kept.",
                        $"The settings file '{path}' was not used because {main.problem}; {aside}, no backup could be read and the settings start empty.");
                }
                break;
        }
    }

    /// <summary>
    /// A file that read, wholly or in part. Each value that did not read, or that the game's own
    /// check refuses, is taken from the newest backup in which it reads whole. Only a file with
    /// nothing wrong becomes a backup: a damaged one would push out the copy it was mended from.
    /// </summary>
    private void OpenDamagedInPart(ReadResult main)
    {
        Adopt(main.values!);
        var refused = new List<string>();
        if (_readsWhole != null)
        {
            foreach ((string key, object value) in main.values!)
            {
                if (value is string text && ReadsWhole(key, text) == false)
                {
                    refused.Add(key);
                }
            }
        }
        List<string> vanished = GameTextsGoneSinceNewestBackup(main.data!);
        if (main.state == ReadState.Clean && refused.Count == 0 && vanished.Count == 0)
        {
            RotateBackups(main.data!);
            return;
        }
        // Every key named as lost, each refused one, each of the game's texts gone, and (when a key's
        // own name was damaged) any key the newest backup holds that the file does not.
        var wanted = new List<string>(main.droppedKeys!);
        wanted.AddRange(refused);
        wanted.AddRange(vanished);
        var restored = new List<string>();
        string? from = wanted.Count > 0 || main.unnamedDrop ? FillFromBackups(wanted, main.unnamedDrop, restored) : null;
        var fromBackup = restored.ToList();
        string kept = KeepCopy(main.data);
        // The mended values are written at the next flush, over the damaged file.
        isDirty = true;
        foreach ((string key, string text) in main.lossy!)
        {
            if (!restored.Contains(key) && ReadsWhole(key, text) != null)
            {
                // One of the game's records with bytes that are not text: the game salvages the records around them.
                values[key] = text;
                restored.Add(key);
                _log.Warning($"The setting '{key}' in '{path}' holds bytes that are not UTF-8 and no backup holds it whole; it is kept with those bytes marked, for the game to read what it can; {kept}.");
            }
        }
        var stillLost = main.droppedKeys!.Where(k => !restored.Contains(k)).ToList();
        int otherDrops = main.dropped!.Count - main.droppedKeys!.Count;
        if (from != null)
        {
            Note($"Part of the save file was damaged; that part of the park was restored from the backup of {from}. A copy of the old file was kept.",
                $"Some settings in '{path}' could not be read ({Describe(main.dropped!.Concat(refused.Select(k => $"'{k}', which the game could not read whole")).Concat(vanished.Select(k => $"'{k}', which is missing")).ToList())}); {kept}; {Describe(fromBackup.Select(k => $"'{k}'").ToList())} came from the backup of {from}.");
        }
        if (stillLost.Count > 0 || (otherDrops > 0 && from == null))
        {
            Note("Some saved values could not be read and were reset; a copy of the old file was kept.",
                $"Some settings in '{path}' could not be read and were reset ({Describe(main.dropped!)}); {kept}.");
        }
        foreach (string key in refused.Where(k => !restored.Contains(k)))
        {
            // The game salvages what it can of it and says what was lost.
            _log.Warning($"The setting '{key}' in '{path}' does not read whole and no backup holds it whole; it is kept as it is; {kept}.");
        }
    }

    /// <summary>
    /// The game's own texts that the newest backup holds and the file does not. The game never
    /// deletes one, so such a key was lost to damage, most likely to its name, which can turn
    /// into another name that reads.
    /// </summary>
    private List<string> GameTextsGoneSinceNewestBackup(byte[] data)
    {
        var gone = new List<string>();
        if (_readsWhole == null)
        {
            return gone;
        }
        string newest = BackupPath(1);
        try
        {
            if (!File.Exists(newest) || File.ReadAllBytes(newest).AsSpan().SequenceEqual(data))
            {
                return gone;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return gone;
        }
        ReadResult read = Read(newest);
        foreach ((string key, object value) in read.values ?? new Dictionary<string, object>())
        {
            if (value is string text && !values.ContainsKey(key) && ReadsWhole(key, text) != null)
            {
                gone.Add(key);
            }
        }
        return gone;
    }

    private bool? ReadsWhole(string key, string text)
    {
        if (_readsWhole == null)
        {
            return null;
        }
        try
        {
            return _readsWhole(key, text);
        }
        catch (Exception ex)
        {
            // A check that fails is no reason to lose a park: the text is kept as it is.
            _log.Warning($"Checking the setting '{key}' failed ({ex.GetType().Name}: {ex.Message}); it is kept as it is.");
            return true;
        }
    }

    /// <summary>
    /// Puts each wanted key in from the newest backup in which it reads whole, and with absent,
    /// every key a backup holds that the store lacks; returns the local time of the newest backup
    /// used, or null when none gave anything.
    /// </summary>
    private string? FillFromBackups(List<string> wanted, bool absent, List<string> restored)
    {
        var open = new HashSet<string>(wanted, StringComparer.Ordinal);
        string? newestUsed = null;
        for (int n = 1; n <= BackupCount && (open.Count > 0 || absent); n++)
        {
            string backup = BackupPath(n);
            ReadResult read = Read(backup);
            if (read.values == null)
            {
                continue;
            }
            bool used = false;
            foreach ((string key, object value) in read.values)
            {
                bool take = open.Contains(key) || (absent && !values.ContainsKey(key));
                if (!take || (value is string text && ReadsWhole(key, text) == false))
                {
                    continue;
                }
                values[key] = value;
                open.Remove(key);
                restored.Add(key);
                used = true;
            }
            // Keys missing from the newest backup are not looked for in older ones: they may have been deleted since.
            absent = false;
            if (used)
            {
                newestUsed ??= BackupTime(backup);
            }
        }
        return newestUsed;
    }

    private void Note(string forPlayer, string forLog)
    {
        _notices.Add(forPlayer);
        _log.Warning(forLog);
    }

    private void Adopt(Dictionary<string, object> read)
    {
        foreach (KeyValuePair<string, object> entry in read)
        {
            values[entry.Key] = entry.Value;
        }
    }

    /// <summary>Uses the newest backup that reads cleanly; returns its local time as the player reads it, or null when none does.</summary>
    private string? RestoreFromBackup()
    {
        for (int n = 1; n <= BackupCount; n++)
        {
            string backup = BackupPath(n);
            ReadResult read = Read(backup);
            if (read.state == ReadState.Clean && read.values!.Any(e => e.Value is string text && ReadsWhole(e.Key, text) == false))
            {
                read = read with { state = ReadState.Salvaged, problem = "the game could not read all of its records" };
            }
            if (read.state != ReadState.Clean)
            {
                if (read.state != ReadState.Missing)
                {
                    _log.Warning($"The backup '{backup}' was passed over because {read.problem ?? "some of its values could not be read"}.");
                }
                continue;
            }
            Adopt(read.values!);
            return BackupTime(backup);
        }
        return null;
    }

    /// <summary>When a backup was written, in local time as the player reads it.</summary>
    private string BackupTime(string backup)
    {
        // The game must not wait for a settings write before it starts, so the time comes from the file itself.
        DateTime writtenUtc;
        try
        {
            writtenUtc = File.GetLastWriteTimeUtc(backup);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            writtenUtc = _clock.UtcNow;
        }
        DateTime local = writtenUtc + (_clock.LocalNow - _clock.UtcNow);
        return local.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Makes the file that just read cleanly the newest backup, the others moving down one. A start
    /// with nothing saved since the last one would push a distinct older save out for a copy of the
    /// newest, so an identical newest backup is left as it is.
    /// </summary>
    private void RotateBackups(byte[] data)
    {
        try
        {
            string newest = BackupPath(1);
            if (File.Exists(newest) && File.ReadAllBytes(newest).AsSpan().SequenceEqual(data))
            {
                return;
            }
            for (int n = BackupCount - 1; n >= 1; n--)
            {
                if (File.Exists(BackupPath(n)))
                {
                    File.Move(BackupPath(n), BackupPath(n + 1), overwrite: true);
                }
            }
            AtomicFile.WriteAllBytes(newest, data);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not keep a backup of the settings beside '{path}': {ex.Message}.");
        }
    }

    /// <summary>Keeps the file's bytes under a new time-stamped name; returns what happened, for the log.</summary>
    private string KeepCopy(byte[]? data)
    {
        string stamp = _clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string asideName = Path.GetFileName(path) + ".unreadable-" + stamp;
        try
        {
            // Bytes that could not be read can still be renamed out of the way.
            string aside = data != null ? AtomicFile.WriteAside(path, asideName, data) : AtomicFile.MoveAside(path, asideName);
            return $"it was kept as '{aside}'";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it could not be kept aside ({ex.Message})";
        }
    }

    private static string Describe(List<string> dropped)
    {
        string named = string.Join(", ", dropped.Take(MaxKeysNamedInLog));
        return dropped.Count > MaxKeysNamedInLog ? $"{named} and {dropped.Count - MaxKeysNamedInLog} more" : named;
    }

    private enum ReadState
    {
        Missing,
        Clean,
        Salvaged,
        Unreadable,
    }

    // droppedKeys: the keys among dropped whose names read; unnamedDrop: a value went whose key's own name did not read.
    // lossy: texts among droppedKeys that were not UTF-8, with each bad byte as U+FFFD.
    private sealed record ReadResult(ReadState state, byte[]? data, Dictionary<string, object>? values, List<string>? dropped, string? problem,
        List<string>? droppedKeys = null, bool unnamedDrop = false, Dictionary<string, string>? lossy = null);

    /// <summary>
    /// The values a settings file holds, read as the store reads them but without opening it as a
    /// store: nothing is written, set aside or rotated, and no lock is needed. When the file yields
    /// nothing the newest backup that does stands in; empty when none does.
    /// </summary>
    public static IReadOnlyDictionary<string, object> Peek(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        for (int n = 0; n <= BackupCount; n++)
        {
            ReadResult read = Read(n == 0 ? file : file + ".bak" + n.ToString(CultureInfo.InvariantCulture));
            if (read.values != null)
            {
                return read.values;
            }
        }
        return new Dictionary<string, object>(StringComparer.Ordinal);
    }

    private static ReadResult Read(string file)
    {
        byte[] data;
        try
        {
            if (!File.Exists(file))
            {
                // A folder in the file's place would fail every write too; it is moved aside like a file that cannot be read.
                return Directory.Exists(file)
                    ? new ReadResult(ReadState.Unreadable, null, null, null, "a folder stands in its place")
                    : new ReadResult(ReadState.Missing, null, null, null, null);
            }
            data = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(ReadState.Unreadable, null, null, null, $"it could not be read ({ex.Message})");
        }
        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        var dropped = new List<string>();
        var droppedKeys = new List<string>();
        var lossy = new Dictionary<string, string>(StringComparer.Ordinal);
        string? problem = Parse(data, read, dropped, droppedKeys, lossy);
        if (problem == null && read.Count == 0 && dropped.Count > 0)
        {
            problem = "none of its values could be read";
        }
        if (problem != null)
        {
            return new ReadResult(ReadState.Unreadable, data, null, null, problem);
        }
        return new ReadResult(dropped.Count == 0 ? ReadState.Clean : ReadState.Salvaged, data, read, dropped, null,
            droppedKeys, dropped.Any(d => d.StartsWith("a key with an unreadable name", StringComparison.Ordinal)), lossy);
    }

    /// <summary>
    /// Fills into with every value that reads and names in dropped each one that does not;
    /// returns what is wrong with the whole text when nothing in it can be trusted, or null.
    /// </summary>
    internal static string? Parse(byte[] data, Dictionary<string, object> into, List<string> dropped, List<string>? droppedKeys = null,
        Dictionary<string, string>? lossy = null)
    {
        // Some editors start a saved file with a byte order mark, which the JSON reader refuses.
        ReadOnlyMemory<byte> text = data.AsSpan().StartsWith("\uFEFF"u8) ? data.AsMemory(3) : data;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            return $"it is not valid JSON ({ex.Message})";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "it does not hold a JSON object";
            }
            foreach (JsonProperty section in doc.RootElement.EnumerateObject())
            {
                // Names and texts are only checked for UTF-8 when they are turned into strings.
                if (!TryName(section, out string sectionName))
                {
                    dropped.Add("a section with an unreadable name");
                    continue;
                }
                if (sectionName is not (IntsSection or FloatsSection or StringsSection))
                {
                    dropped.Add($"the unknown section '{sectionName}'");
                    continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    dropped.Add($"the section '{sectionName}', which is not an object");
                    continue;
                }
                foreach (JsonProperty entry in section.Value.EnumerateObject())
                {
                    if (!TryName(entry, out string key))
                    {
                        dropped.Add($"a key with an unreadable name in '{sectionName}'");
                        continue;
                    }
                    object? value = sectionName switch
                    {
                        IntsSection => ReadInt(entry.Value),
                        FloatsSection => ReadFloat(entry.Value),
                        _ => ReadString(entry.Value),
                    };
                    if (value == null)
                    {
                        dropped.Add($"'{key}' in '{sectionName}'");
                        droppedKeys?.Add(key);
                        if (lossy != null && sectionName == StringsSection && entry.Value.ValueKind == JsonValueKind.String)
                        {
                            lossy.TryAdd(key, LenientString(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(entry.Value)));
                        }
                    }
                    else if (!into.TryAdd(key, value))
                    {
                        dropped.Add($"a second '{key}' in '{sectionName}'");
                    }
                }
            }
        }
        return null;
    }

    private static bool TryName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    private static string? ReadString(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            return null;
        }
        try
        {
            return e.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// A JSON text's raw bytes (quotes included) as far as they make a text: each byte that is not
    /// UTF-8, each lone surrogate escape and each unknown escape becomes U+FFFD.
    /// </summary>
    internal static string LenientString(ReadOnlySpan<byte> raw)
    {
        if (raw.Length >= 2 && raw[0] == (byte)'"' && raw[^1] == (byte)'"')
        {
            raw = raw[1..^1];
        }
        string chars = Encoding.UTF8.GetString(raw);
        var b = new StringBuilder(chars.Length);
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (c != '\\')
            {
                b.Append(c);
                continue;
            }
            if (i + 1 >= chars.Length)
            {
                b.Append('\uFFFD');
                break;
            }
            char e = chars[++i];
            switch (e)
            {
                case '"': case '\\': case '/': b.Append(e); break;
                case 'b': b.Append('\b'); break;
                case 'f': b.Append('\f'); break;
                case 'n': b.Append('\n'); break;
                case 'r': b.Append('\r'); break;
                case 't': b.Append('\t'); break;
                case 'u' when Hex4(chars, i + 1) is int u:
                    i += 4;
                    if (char.IsHighSurrogate((char)u) && i + 2 < chars.Length && chars[i + 1] == '\\' && chars[i + 2] == 'u'
                        && Hex4(chars, i + 3) is int low && char.IsLowSurrogate((char)low))
                    {
                        b.Append((char)u).Append((char)low);
                        i += 6;
                    }
                    else
                    {
                        b.Append(char.IsSurrogate((char)u) ? '\uFFFD' : (char)u);
                    }
                    break;
                default: b.Append('\uFFFD'); break;
            }
        }
        return b.ToString();
    }

    private static int? Hex4(string s, int at)
    {
        if (at + 4 > s.Length)
        {
            return null;
        }
        return int.TryParse(s.AsSpan(at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int v) ? v : null;
    }

    private static object? ReadInt(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : null;

    private static object? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Only numbers inside the float range: a value that rounds to infinity was not written by us.
            return e.TryGetSingle(out float f) && float.IsFinite(f) ? f : null;
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            return ReadString(e) switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        }
        return null;
    }

    /// <summary>The file's bytes for entries sorted by key, every text already made.</summary>
    internal static byte[] Serialize(KeyValuePair<string, object>[] sorted)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            WriteSections(w, sorted);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The three sections of the file, into an object the writer has open; a park file holds them the same way.</summary>
    internal static void WriteSections(Utf8JsonWriter w, KeyValuePair<string, object>[] sorted)
    {
        w.WriteStartObject(IntsSection);
        foreach ((string key, object value) in sorted)
        {
            if (value is int i)
            {
                w.WriteNumber(key, i);
            }
        }
        w.WriteEndObject();
        w.WriteStartObject(FloatsSection);
        foreach ((string key, object value) in sorted)
        {
            if (value is float f)
            {
                if (float.IsFinite(f))
                {
                    // The writer prints the shortest text that parses back to the same bits.
                    w.WriteNumber(key, f);
                }
                else
                {
                    w.WriteString(key, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                }
            }
        }
        w.WriteEndObject();
        w.WriteStartObject(StringsSection);
        foreach ((string key, object value) in sorted)
        {
            if (value is string text)
            {
                w.WriteString(key, text);
            }
        }
        w.WriteEndObject();
    }
}
