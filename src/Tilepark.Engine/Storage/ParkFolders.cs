using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tilepark.Engine;

/// <summary>One park of a data folder: its name as the player gave it, the folder that holds it, and its times.</summary>
public sealed record ParkInfo(string name, string folder, string path, DateTime createdUtc, DateTime lastPlayedUtc)
{
    /// <summary>The park's stored values.</summary>
    public string settingsPath => Path.Combine(path, FileSettingsStore.DefaultFileName);

    /// <summary>The picture of the park taken at its last save, where there is one.</summary>
    public string picturePath => Path.Combine(path, ParkFolders.PictureFile);
}

/// <summary>
/// The parks of a data folder: each in a folder of its own under <c>parks/</c>, with its stored
/// values, their backups, its picture and its lock, and a small <c>park.json</c> with its name and
/// times. The folder's name is made from the park's name (letters and digits only, then a number
/// where needed), so a name never becomes a path; the name itself is kept in the park's file.
/// </summary>
/// <remarks>
/// A deleted park is moved to <c>parks/.trash</c> with the time it went, and purged from there once
/// it is older than <see cref="TrashKeeps"/>. Every write replaces its file whole
/// (<see cref="AtomicFile"/>), so a crash leaves either the old file or the new one.
/// </remarks>
public sealed class ParkFolders
{
    public const string ParksFolder = "parks";
    public const string InfoFile = "park.json";
    public const string PictureFile = "picture.png";
    public const string TrashFolder = ".trash";

    /// <summary>The lock file in a park's folder, held by the game that has the park open (<see cref="DataFolderLock"/>).</summary>
    public const string LockFile = "park.lock";
    public const int Format = 1;

    /// <summary>The longest park name, in characters.</summary>
    public const int MaxNameLength = 40;

    /// <summary>How long a deleted park's files are kept before they are purged.</summary>
    public static readonly TimeSpan TrashKeeps = TimeSpan.FromDays(30);

    private readonly IClock _clock;

    public ParkFolders(string dataFolder, IClock clock)
    {
        this.dataFolder = Path.GetFullPath(dataFolder);
        _clock = clock;
    }

    public string dataFolder { get; }

    public string root => Path.Combine(dataFolder, ParksFolder);

    public string trash => Path.Combine(root, TrashFolder);

    /// <summary>Why a name cannot be a park's, or null when it can.</summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "A park needs a name.";
        }
        if (name.Length > MaxNameLength)
        {
            return $"A park's name can be at most {MaxNameLength} characters long.";
        }
        foreach (char c in name)
        {
            if (char.IsControl(c))
            {
                return "A park's name cannot hold control characters.";
            }
        }
        if (name != name.Trim())
        {
            return "A park's name cannot start or end with a space.";
        }
        return null;
    }

    /// <summary>Every park, the one played last first; a folder whose park file does not read is listed under its folder's name.</summary>
    public List<ParkInfo> List()
    {
        var parks = new List<ParkInfo>();
        if (!Directory.Exists(root))
        {
            return parks;
        }
        foreach (string dir in Directory.EnumerateDirectories(root))
        {
            string folder = Path.GetFileName(dir);
            if (folder.StartsWith('.'))
            {
                continue;
            }
            parks.Add(Read(dir, folder));
        }
        parks.Sort(static (a, b) =>
        {
            int byTime = b.lastPlayedUtc.CompareTo(a.lastPlayedUtc);
            return byTime != 0 ? byTime : string.CompareOrdinal(a.name, b.name);
        });
        return parks;
    }

    /// <summary>The park of this name (letter case ignored), or null.</summary>
    public ParkInfo? Find(string name)
    {
        foreach (ParkInfo p in List())
        {
            if (string.Equals(p.name, name, StringComparison.OrdinalIgnoreCase))
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>Makes a new, empty park; throws an <see cref="ArgumentException"/> naming the problem for a bad or taken name.</summary>
    public ParkInfo Create(string name)
    {
        if (NameProblem(name) is { } problem)
        {
            throw new ArgumentException(problem, nameof(name));
        }
        if (Find(name) != null)
        {
            throw new ArgumentException($"There is a park named \"{name}\" already.", nameof(name));
        }
        Directory.CreateDirectory(root);
        string folder = FreeFolder(name);
        string path = Path.Combine(root, folder);
        Directory.CreateDirectory(path);
        DateTime now = _clock.UtcNow;
        var park = new ParkInfo(name, folder, path, now, now);
        WriteInfo(park);
        return park;
    }

    /// <summary>Gives a park a new name; its folder stays.</summary>
    public ParkInfo Rename(string name, string newName)
    {
        ParkInfo park = Find(name) ?? throw new ArgumentException($"There is no park named \"{name}\".", nameof(name));
        if (NameProblem(newName) is { } problem)
        {
            throw new ArgumentException(problem, nameof(newName));
        }
        if (Find(newName) is { } other && other.folder != park.folder)
        {
            throw new ArgumentException($"There is a park named \"{newName}\" already.", nameof(newName));
        }
        ParkInfo renamed = park with { name = newName };
        WriteInfo(renamed);
        return renamed;
    }

    /// <summary>Moves a park to the trash, where it stays for <see cref="TrashKeeps"/>; gives the folder it went to.</summary>
    public string Delete(string name)
    {
        ParkInfo park = Find(name) ?? throw new ArgumentException($"There is no park named \"{name}\".", nameof(name));
        Directory.CreateDirectory(trash);
        string stamp = _clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string to = Path.Combine(trash, park.folder + "-" + stamp);
        for (int n = 2; Directory.Exists(to); n++)
        {
            to = Path.Combine(trash, park.folder + "-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture));
        }
        Directory.Move(park.path, to);
        return to;
    }

    /// <summary>Removes the deleted parks older than <see cref="TrashKeeps"/>; a folder that cannot go now is tried again next time.</summary>
    public int PurgeTrash()
    {
        if (!Directory.Exists(trash))
        {
            return 0;
        }
        int purged = 0;
        DateTime cutoff = _clock.UtcNow - TrashKeeps;
        foreach (string dir in Directory.EnumerateDirectories(trash))
        {
            if (Directory.GetLastWriteTimeUtc(dir) < cutoff)
            {
                try
                {
                    Directory.Delete(dir, recursive: true);
                    purged++;
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
        }
        return purged;
    }

    /// <summary>Notes that the park was played now.</summary>
    public ParkInfo Touch(ParkInfo park)
    {
        ParkInfo played = park with { lastPlayedUtc = _clock.UtcNow };
        WriteInfo(played);
        return played;
    }

    /// <summary>Writes the park's file (its name and times) whole.</summary>
    public static void WriteInfo(ParkInfo park)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteString("name", park.name);
            w.WriteString("created", park.createdUtc.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("lastPlayed", park.lastPlayedUtc.ToString("O", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        AtomicFile.WriteAllBytes(Path.Combine(park.path, InfoFile), buffer.ToArray());
    }

    private static ParkInfo Read(string dir, string folder)
    {
        string name = folder;
        DateTime created = Directory.GetCreationTimeUtc(dir), played = Directory.GetLastWriteTimeUtc(dir);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, InfoFile)));
            JsonElement e = doc.RootElement;
            if (e.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String && NameProblem(n.GetString()) == null)
            {
                name = n.GetString()!;
            }
            created = Time(e, "created") ?? created;
            played = Time(e, "lastPlayed") ?? played;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            // A park whose own file is missing or damaged is still the player's: it shows under its folder's name.
        }
        return new ParkInfo(name, folder, dir, created, played);
    }

    private static DateTime? Time(JsonElement e, string property) =>
        e.TryGetProperty(property, out JsonElement t) && t.ValueKind == JsonValueKind.String
        && DateTime.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime v)
            ? v
            : null;

    /// <summary>A folder name made of the name's ASCII letters and digits, numbered where one is taken (also in the trash).</summary>
    private string FreeFolder(string name)
    {
        var slug = new StringBuilder();
        foreach (char c in name.ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9')
            {
                slug.Append(c);
            }
            else if (slug.Length > 0 && slug[^1] != '-')
            {
                slug.Append('-');
            }
            if (slug.Length >= 24)
            {
                break;
            }
        }
        string stem = slug.ToString().Trim('-');
        if (stem.Length == 0)
        {
            stem = "park";
        }
        string folder = stem;
        for (int n = 2; Directory.Exists(Path.Combine(root, folder)); n++)
        {
            folder = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return folder;
    }
}
