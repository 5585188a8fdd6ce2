using System.Globalization;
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
/// Writes replace the file atomically. A file that cannot be read or understood is renamed to
/// <c>settings.json.unreadable-yyyyMMdd-HHmmss</c> (UTC) so nothing the player had is lost, and
/// the store starts empty. A failed write is logged and retried on the next flush.
/// </remarks>
public sealed class FileSettingsStore : MemorySettingsStore
{
    /// <summary>The file name used when none is given.</summary>
    public const string DefaultFileName = "settings.json";

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Names and texts in any script stay readable in the file; it is never embedded in a page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Log _log;
    private int _failedWrites;

    /// <summary>Opens (or starts) the store in the folder; the folder is made on the first write.</summary>
    public FileSettingsStore(string dataFolder, Log log, IClock clock, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        _log = log;
        path = Path.Combine(dataFolder, fileName);
        Open(clock);
    }

    /// <summary>The settings file.</summary>
    public string path { get; }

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

    protected override bool Write()
    {
        byte[] data = Serialize();
        try
        {
            AtomicFile.WriteAllBytes(path, data);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Once per failing streak: a full disk would otherwise log every frame.
            if (_failedWrites++ == 0)
            {
                _log.Warning($"Could not write the settings to '{path}': {ex.Message}. Trying again each frame.");
            }
            return false;
        }
        if (_failedWrites > 0)
        {
            _log.Info($"Settings written to '{path}' after {_failedWrites} failed attempts.");
            _failedWrites = 0;
        }
        return true;
    }

    private void Open(IClock clock)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepAside(clock, $"it could not be read ({ex.Message})");
            return;
        }

        var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
        string? problem = Parse(data, loaded);
        if (problem != null)
        {
            KeepAside(clock, problem);
            return;
        }
        foreach (KeyValuePair<string, object> entry in loaded)
        {
            values[entry.Key] = entry.Value;
        }
    }

    private void KeepAside(IClock clock, string reason)
    {
        string stamp = clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string asideName = Path.GetFileName(path) + ".unreadable-" + stamp;
        try
        {
            string aside = AtomicFile.MoveAside(path, asideName);
            _log.Warning($"The settings file '{path}' was not used because {reason}; it was kept as '{aside}' and the settings start empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The settings file '{path}' was not used because {reason}, and could not be moved aside ({ex.Message}); the settings start empty.");
        }
    }

    /// <summary>Fills into from the file's bytes; returns what is wrong with them, or null.</summary>
    private static string? Parse(byte[] data, Dictionary<string, object> into)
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
                if (section.Name is not (IntsSection or FloatsSection or StringsSection))
                {
                    return $"it has an unknown section '{section.Name}'";
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    return $"its section '{section.Name}' is not an object";
                }
                foreach (JsonProperty entry in section.Value.EnumerateObject())
                {
                    object? value = section.Name switch
                    {
                        IntsSection => ReadInt(entry.Value),
                        FloatsSection => ReadFloat(entry.Value),
                        _ => entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString() : null,
                    };
                    if (value == null)
                    {
                        return $"the value of '{entry.Name}' in '{section.Name}' is not of that type";
                    }
                    if (!into.TryAdd(entry.Name, value))
                    {
                        return $"the key '{entry.Name}' appears more than once";
                    }
                }
            }
        }
        return null;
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
            return e.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        }
        return null;
    }

    private byte[] Serialize()
    {
        // Sorted keys keep the file stable from one write to the next, easy to compare by eye.
        KeyValuePair<string, object>[] sorted = SortedEntries();
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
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
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
