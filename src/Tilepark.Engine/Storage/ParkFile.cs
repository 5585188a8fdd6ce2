using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tilepark.Engine;

/// <summary>Why a park file was turned away; the message of <see cref="ParkFileRefusedException"/> says it in words.</summary>
public enum ParkFileProblem
{
    /// <summary>The file could not be read from the disk (missing, a folder, no rights).</summary>
    Unreadable,
    TooLarge,
    /// <summary>Not a park file at all.</summary>
    Foreign,
    /// <summary>Written by a newer version of the game, in a format this one does not know.</summary>
    Newer,
    /// <summary>The file ends before its checksum line.</summary>
    CutShort,
    /// <summary>The checksum does not match: some byte changed after the file was written.</summary>
    Checksum,
    /// <summary>The contents are not the document a park file holds.</summary>
    Shape,
    /// <summary>A stored value does not read as the game's store reads it.</summary>
    Value,
    /// <summary>A record of the game's own (a city) does not read whole.</summary>
    Record,
    Name,
    Picture,
}

/// <summary>A park file that is not imported; the message is one line for the player, and nothing was written.</summary>
public sealed class ParkFileRefusedException(ParkFileProblem problem, string message) : Exception(message)
{
    public ParkFileProblem problem { get; } = problem;
}

/// <summary>
/// What a park file holds, once every part of it has been checked: its format, the park's name, when
/// it was made, the stored values in ordinal key order (each an int, a float or a string) and the
/// park's picture as PNG bytes, or null.
/// </summary>
public sealed record ParkFileContents(int format, string name, DateTime exportedUtc, KeyValuePair<string, object>[] values, byte[]? picture);

/// <summary>
/// One park in one file, to keep or to give away: <c>NAME.tilepark</c>. The first line names the
/// kind of file and its format, then comes a JSON document, then a line with the SHA-256 of every
/// byte before it:
/// <code>
/// tilepark-park 1
/// {"format": 1, "name": "My park", "exportedUtc": "...", "values": {"ints": {...}, "floats": {...}, "strings": {...}}, "picture": "iVBORw0..."}
/// sha256 4f0c...
/// </code>
/// </summary>
/// <remarks>
/// <para>The values are the park's stored values exactly as its <c>settings.json</c> holds them,
/// and nothing else: no path, no device id, no setting of the player's, so a file imports the same
/// on any machine.</para>
/// <para>A file is whole or refused. <see cref="Read"/> checks all of it before anything is
/// written: its size, the first line, the format (a newer one is refused as such), the checksum,
/// the document's shape, every value as <see cref="FileSettingsStore"/> reads values (where the
/// store would fall back or mend, the file is refused), the name, the picture, and each of the
/// game's own texts through the game's check. <see cref="Import"/> then adds it as a new park,
/// never over one that is there.</para>
/// </remarks>
public static class ParkFile
{
    public const string Extension = ".tilepark";

    /// <summary>The first word of the first line.</summary>
    public const string Magic = "tilepark-park";

    /// <summary>The format this version writes, and the newest it reads.</summary>
    public const int Format = 1;

    /// <summary>The largest file read at all: a park of thousands of buildings and its picture fit many times over.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    public const int MaxPictureBytes = 8 * 1024 * 1024;

    /// <summary>The longest side of a picture, in pixels.</summary>
    public const int MaxPictureSide = 4096;

    private const string ChecksumWord = "sha256";
    private const int ChecksumHexLength = 64;
    private const int MaxHeaderLength = 64;

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Called with each file's path just before the importer writes it; tests make writes fail here.</summary>
    [ThreadStatic]
    internal static Action<string>? beforeImportWrite;

    /// <summary>
    /// Writes the park to outFile (replacing it whole) and returns the file's full path. Throws an
    /// <see cref="IOException"/> with a message for the player when the park's own save has values
    /// that do not read, or texts the game's check (readsWhole, as for <see cref="Import"/>) finds
    /// damaged, since such a file could not be imported; a picture that is not a sound PNG is left out.
    /// </summary>
    public static string Export(ParkInfo park, string outFile, IClock? clock = null, Func<string, string, bool?>? readsWhole = null)
    {
        ArgumentNullException.ThrowIfNull(park);
        ArgumentException.ThrowIfNullOrEmpty(outFile);
        clock ??= new SystemClock();
        KeyValuePair<string, object>[] values = ReadParkValues(park, readsWhole);
        byte[]? picture = ReadParkPicture(park);

        var body = new MemoryStream();
        using (var w = new Utf8JsonWriter(body, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteString("name", park.name);
            w.WriteString("exportedUtc", clock.UtcNow.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            w.WriteStartObject("values");
            FileSettingsStore.WriteSections(w, values);
            w.WriteEndObject();
            if (picture != null)
            {
                w.WriteBase64String("picture", picture);
            }
            w.WriteEndObject();
        }
        var file = new MemoryStream();
        file.Write(Encoding.ASCII.GetBytes(Magic + " " + Format.ToString(CultureInfo.InvariantCulture) + "\n"));
        body.WriteTo(file);
        file.WriteByte((byte)'\n');
        string sum = Convert.ToHexStringLower(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
        file.Write(Encoding.ASCII.GetBytes(ChecksumWord + " " + sum + "\n"));
        if (file.Length > MaxFileBytes)
        {
            throw new IOException(string.Create(CultureInfo.InvariantCulture,
                $"The park \"{park.name}\" is too large for a park file ({file.Length / (1024 * 1024)} MB; at most {MaxFileBytes / (1024 * 1024)} MB can be imported)."));
        }

        string full = Path.GetFullPath(outFile);
        AtomicFile.WriteAllBytes(full, file.GetBuffer().AsSpan(0, (int)file.Length));
        return full;
    }

    /// <summary>
    /// Checks the file whole and adds it as a new park; a name that is taken becomes "NAME (2)",
    /// "NAME (3)", ... Throws <see cref="ParkFileRefusedException"/> before anything is written when
    /// any part of the file is wrong; a write that fails half way (a full disk) removes what it
    /// wrote and throws its <see cref="IOException"/>. readsWhole is the game's check of its own
    /// texts: given a key and a text, whether the text reads whole, or null for a key that is not
    /// one of the game's records.
    /// </summary>
    public static ParkInfo Import(ParkFolders parks, string file, Func<string, string, bool?>? readsWhole)
    {
        ArgumentNullException.ThrowIfNull(parks);
        ParkFileContents contents = Read(file, readsWhole);
        byte[] settings = FileSettingsStore.Serialize(contents.values);
        bool hadRoot = Directory.Exists(parks.root);
        ParkInfo park = CreateUnderFreeName(parks, contents.name);
        try
        {
            beforeImportWrite?.Invoke(park.settingsPath);
            AtomicFile.WriteAllBytes(park.settingsPath, settings);
            if (contents.picture != null)
            {
                beforeImportWrite?.Invoke(park.picturePath);
                AtomicFile.WriteAllBytes(park.picturePath, contents.picture);
            }
        }
        catch
        {
            // A park only half there would show in the list and open as a new, empty one.
            TryDelete(park.path, recursive: true);
            if (!hadRoot)
            {
                // Only while empty: another park may have come meanwhile.
                TryDelete(parks.root, recursive: false);
            }
            throw;
        }
        return park;
    }

    /// <summary>Reads and checks a park file without writing anything; throws <see cref="ParkFileRefusedException"/> for any fault.</summary>
    public static ParkFileContents Read(string file, Func<string, string, bool?>? readsWhole = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        return Check(ReadBytes(file), readsWhole);
    }

    /// <summary>Checks a park file's bytes; throws <see cref="ParkFileRefusedException"/> for any fault.</summary>
    public static ParkFileContents Check(byte[] data, Func<string, string, bool?>? readsWhole = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length > MaxFileBytes)
        {
            throw TooLarge(data.Length);
        }
        int format = ReadHeader(data, out int bodyStart);
        int checksumStart = ReadChecksum(data, bodyStart);
        try
        {
            return ReadBody(data.AsMemory(bodyStart, checksumStart - bodyStart), format, readsWhole);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            // The checksum matched, so these bytes were written this way: not by this game.
            throw Refuse(ParkFileProblem.Shape, "This park file is damaged: its contents are not a park's.");
        }
    }

    /// <summary>The name a new park from a file gets: its own, or the first of "NAME (2)", "NAME (3)", ... that is free, within the longest name.</summary>
    public static string FreeName(ParkFolders parks, string name)
    {
        ArgumentNullException.ThrowIfNull(parks);
        var taken = new HashSet<string>(parks.List().Select(static p => p.name), StringComparer.OrdinalIgnoreCase);
        return FreeName(taken, name);
    }

    private static string FreeName(HashSet<string> taken, string name)
    {
        if (!taken.Contains(name))
        {
            return name;
        }
        // "Park (2)" imported twice becomes "Park (3)", not "Park (2) (2)".
        Match numbered = Regex.Match(name, @"^(.*\S) \(\d+\)$");
        string stem = numbered.Success ? numbered.Groups[1].Value : name;
        for (int n = 2; ; n++)
        {
            string suffix = " (" + n.ToString(CultureInfo.InvariantCulture) + ")";
            string candidate = Cut(stem, ParkFolders.MaxNameLength - suffix.Length) + suffix;
            if (!taken.Contains(candidate))
            {
                return candidate;
            }
        }
    }

    /// <summary>The text cut to at most length characters, never between the two halves of a character, without a space at its end.</summary>
    private static string Cut(string text, int length)
    {
        if (text.Length <= length)
        {
            return text;
        }
        if (char.IsHighSurrogate(text[length - 1]))
        {
            length--;
        }
        return text[..length].TrimEnd();
    }

    private static ParkInfo CreateUnderFreeName(ParkFolders parks, string name)
    {
        for (int attempt = 0; ; attempt++)
        {
            string free = FreeName(parks, name);
            try
            {
                return parks.Create(free);
            }
            catch (ArgumentException) when (attempt < 4 && parks.Find(free) != null)
            {
                // Another import or the game took the name just now; look again.
            }
        }
    }

    private static byte[] ReadBytes(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > MaxFileBytes)
            {
                throw TooLarge(stream.Length);
            }
            // Read no further than the limit, even if the file grows while it is read.
            var buffer = new MemoryStream((int)stream.Length);
            byte[] chunk = new byte[81920];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + read > MaxFileBytes)
                {
                    throw TooLarge(buffer.Length + read);
                }
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string why = Directory.Exists(file) ? "it is a folder" : File.Exists(file) ? ex.Message : "there is no such file";
            throw Refuse(ParkFileProblem.Unreadable, $"The park file could not be read: {why}.");
        }
    }

    private static ParkFileRefusedException TooLarge(long bytes) => Refuse(ParkFileProblem.TooLarge,
        string.Create(CultureInfo.InvariantCulture, $"This file is too large to be a park file ({bytes / (1024 * 1024)} MB; a park file is at most {MaxFileBytes / (1024 * 1024)} MB)."));

    private static ParkFileRefusedException Refuse(ParkFileProblem problem, string message) => new(problem, OneLine(message));

    /// <summary>
    /// The message as one line a terminal shows as it is: key names come from the file, and a file
    /// from elsewhere may hold line breaks or terminal escapes in them, or names of any length.
    /// </summary>
    private static string OneLine(string message)
    {
        const int MaxLength = 300;
        var b = new StringBuilder(Math.Min(message.Length, MaxLength + 8));
        foreach (char c in message)
        {
            if (b.Length >= MaxLength)
            {
                return b.Append('…').ToString();
            }
            if (char.IsControl(c))
            {
                b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                b.Append(c);
            }
        }
        return b.ToString();
    }

    /// <summary>The format named on the first line; bodyStart is where the document begins.</summary>
    private static int ReadHeader(byte[] data, out int bodyStart)
    {
        ReadOnlySpan<byte> magic = Encoding.ASCII.GetBytes(Magic + " ");
        if (!data.AsSpan().StartsWith(magic))
        {
            // A park file cut inside its first word (or before it: an empty file) is still one, only cut short.
            bool cutInMagic = data.Length < magic.Length && magic.StartsWith(data);
            throw cutInMagic ? CutShort() : Refuse(ParkFileProblem.Foreign, "This is not a park file.");
        }
        int end = data.AsSpan(0, Math.Min(data.Length, MaxHeaderLength)).IndexOf((byte)'\n');
        if (end < 0)
        {
            throw data.Length < MaxHeaderLength ? CutShort() : Refuse(ParkFileProblem.Shape, "This park file is damaged: its first line is not a park file's.");
        }
        ReadOnlySpan<byte> number = data.AsSpan(magic.Length, end - magic.Length);
        if (number.Length == 0 || number.Length > 9 || number.IndexOfAnyExceptInRange((byte)'0', (byte)'9') >= 0
            || number[0] == (byte)'0')
        {
            throw Refuse(ParkFileProblem.Shape, "This park file is damaged: its first line does not name a format.");
        }
        int format = int.Parse(number, NumberStyles.None, CultureInfo.InvariantCulture);
        if (format > Format)
        {
            throw Refuse(ParkFileProblem.Newer, string.Create(CultureInfo.InvariantCulture,
                $"This park file was made by a newer version of the game (format {format}; this version reads format {Format}). Update the game to import it."));
        }
        bodyStart = end + 1;
        return format;
    }

    /// <summary>Checks the last line against the bytes before it; returns where that line starts.</summary>
    private static int ReadChecksum(byte[] data, int bodyStart)
    {
        int lineLength = ChecksumWord.Length + 1 + ChecksumHexLength + 1;
        int start = data.Length - lineLength;
        ReadOnlySpan<byte> line = start > bodyStart ? data.AsSpan(start) : default;
        bool shaped = line.Length == lineLength && line[^1] == (byte)'\n' && data[start - 1] == (byte)'\n'
            && line.StartsWith(Encoding.ASCII.GetBytes(ChecksumWord + " "));
        if (!shaped)
        {
            // Nearly always a copy or a download that stopped early; rarely a file edited by hand.
            throw CutShort();
        }
        Span<byte> expected = stackalloc byte[SHA256.HashSizeInBytes];
        if (Convert.FromHexString(line.Slice(ChecksumWord.Length + 1, ChecksumHexLength), expected, out _, out int written) != System.Buffers.OperationStatus.Done
            || written != expected.Length)
        {
            throw CutShort();
        }
        Span<byte> actual = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(data.AsSpan(0, start), actual);
        if (!actual.SequenceEqual(expected))
        {
            throw Refuse(ParkFileProblem.Checksum, "This park file is damaged: its checksum does not match what it holds.");
        }
        return start;
    }

    private static ParkFileRefusedException CutShort() =>
        Refuse(ParkFileProblem.CutShort, "This park file is cut short (a copy or a download that did not finish?).");

    private static ParkFileRefusedException Shape(string what) => Refuse(ParkFileProblem.Shape, $"This park file is damaged: {what}.");

    private static ParkFileContents ReadBody(ReadOnlyMemory<byte> body, int headerFormat, Func<string, string, bool?>? readsWhole)
    {
        using JsonDocument doc = JsonDocument.Parse(body);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Shape("it does not hold a park");
        }
        int? format = null;
        string? name = null;
        DateTime? exported = null;
        KeyValuePair<string, object>[]? values = null;
        byte[]? picture = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                throw Shape($"it holds '{p.Name}' twice");
            }
            switch (p.Name)
            {
                case "format":
                    format = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int f) ? f : throw Shape("its format is not a number");
                    break;
                case "name":
                    name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw Shape("its name is not a text");
                    break;
                case "exportedUtc":
                    exported = p.Value.ValueKind == JsonValueKind.String
                        && DateTime.TryParse(p.Value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime at)
                            ? at
                            : throw Shape("the time it was made is not a time");
                    break;
                case "values":
                    values = ReadValues(p.Value, readsWhole);
                    break;
                case "picture":
                    picture = ReadPicture(p.Value);
                    break;
                default:
                    throw Shape($"it holds '{p.Name}', which a park file does not");
            }
        }
        if (format == null || name == null || exported == null || values == null)
        {
            string missing = format == null ? "format" : name == null ? "name" : exported == null ? "exportedUtc" : "values";
            throw Shape($"it lacks its '{missing}'");
        }
        if (format != headerFormat)
        {
            throw Shape("its two format numbers differ");
        }
        if (ParkFolders.NameProblem(name) is { } problem)
        {
            throw Refuse(ParkFileProblem.Name, $"This park file's park name cannot be used: {problem}");
        }
        return new ParkFileContents(format.Value, name, exported.Value, values, picture);
    }

    /// <summary>The values as the store reads its own file, except that anything the store would drop or mend refuses the file.</summary>
    private static KeyValuePair<string, object>[] ReadValues(JsonElement e, Func<string, string, bool?>? readsWhole)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Shape("its values are not a settings object");
        }
        byte[] raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(e).ToArray();
        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        var dropped = new List<string>();
        string? problem = FileSettingsStore.Parse(raw, read, dropped);
        if (problem != null)
        {
            throw Shape($"its values do not read ({problem})");
        }
        if (dropped.Count > 0)
        {
            throw Refuse(ParkFileProblem.Value, dropped.Count == 1
                ? $"This park file is damaged: {dropped[0]} does not read."
                : string.Create(CultureInfo.InvariantCulture, $"This park file is damaged: {dropped[0]} and {dropped.Count - 1} more values do not read."));
        }
        foreach ((string key, object value) in read)
        {
            if (value is string text && Whole(readsWhole, key, text) == false)
            {
                throw Refuse(ParkFileProblem.Record, $"This park file is damaged: the game cannot read all of '{key}'.");
            }
        }
        KeyValuePair<string, object>[] sorted = read.ToArray();
        Array.Sort(sorted, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return sorted;
    }

    private static byte[]? ReadPicture(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String || !e.TryGetBytesFromBase64(out byte[]? bytes))
        {
            throw Refuse(ParkFileProblem.Picture, "This park file is damaged: its picture is not a picture.");
        }
        return PictureProblem(bytes) is { } problem
            ? throw Refuse(ParkFileProblem.Picture, $"This park file is damaged: its picture {problem}.")
            : bytes;
    }

    /// <summary>What keeps the bytes from being a park's picture, or null when they are a sound PNG within the limits.</summary>
    internal static string? PictureProblem(byte[] png)
    {
        if (png.Length > MaxPictureBytes)
        {
            return string.Create(CultureInfo.InvariantCulture, $"is larger than {MaxPictureBytes / (1024 * 1024)} MB");
        }
        // The signature, then the header chunk: length 13, "IHDR", width and height.
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(PngSignature) || !png.AsSpan(8, 8).SequenceEqual("\0\0\0\rIHDR"u8))
        {
            return "is not a PNG picture";
        }
        uint width = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)),
            height = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20));
        if (width == 0 || height == 0 || width > MaxPictureSide || height > MaxPictureSide)
        {
            return string.Create(CultureInfo.InvariantCulture, $"is not between 1 and {MaxPictureSide} pixels on each side");
        }
        return ImageDecoder.Decode(png) == null ? "does not decode" : null;
    }

    private static KeyValuePair<string, object>[] ReadParkValues(ParkInfo park, Func<string, string, bool?>? readsWhole)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(park.settingsPath);
        }
        catch (FileNotFoundException)
        {
            // A park made and never played holds nothing yet.
            return [];
        }
        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        var dropped = new List<string>();
        string? problem = FileSettingsStore.Parse(data, read, dropped);
        if (problem != null || dropped.Count > 0)
        {
            throw NotExported(park, problem ?? string.Join(", ", dropped.Take(3)));
        }
        foreach ((string key, object value) in read)
        {
            if (value is string text && Whole(readsWhole, key, text) == false)
            {
                throw NotExported(park, $"the game cannot read all of '{key}'");
            }
        }
        KeyValuePair<string, object>[] sorted = read.ToArray();
        Array.Sort(sorted, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return sorted;
    }

    private static IOException NotExported(ParkInfo park, string why) => new(OneLine(
        $"The park \"{park.name}\" cannot be exported: its save does not read whole ({why}). Open it in the game once, which mends it, and export it again."));

    /// <summary>The game's check of one text; a check that fails decides nothing, so the text counts as damaged.</summary>
    private static bool? Whole(Func<string, string, bool?>? readsWhole, string key, string text)
    {
        if (readsWhole == null)
        {
            return null;
        }
        try
        {
            return readsWhole(key, text);
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static byte[]? ReadParkPicture(ParkInfo park)
    {
        try
        {
            var info = new FileInfo(park.picturePath);
            if (!info.Exists || info.Length > MaxPictureBytes)
            {
                return null;
            }
            byte[] png = File.ReadAllBytes(park.picturePath);
            // The importer would refuse it; the park travels without its picture instead.
            return PictureProblem(png) == null ? png : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string folder, bool recursive)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
