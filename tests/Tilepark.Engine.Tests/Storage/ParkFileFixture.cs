using System.Security.Cryptography;
using System.Text;
using Tilepark.Engine.Tests.Services;

namespace Tilepark.Engine.Tests.Storage;

/// <summary>A data folder with one played park, its exported file, and the means to make damaged copies of it.</summary>
internal sealed class ParkFileFixture : IDisposable
{
    public const string ParkName = "Lakeside Zoë 小明";

    private readonly TempFolder _temp = new();

    public ParkFileFixture()
    {
        source = new ParkFolders(Path.Combine(_temp.path, "source"), clock);
        target = new ParkFolders(Path.Combine(_temp.path, "target"), clock);
        park = source.Create(ParkName);
        using (var store = new FileSettingsStore(park.path, new Log(), clock))
        {
            store.SetInt("coins", 10250);
            store.SetInt("big", int.MinValue);
            store.SetFloat("camX", -12.625f);
            store.SetFloat("zoom", float.PositiveInfinity);
            store.SetFloat("odd", float.NaN);
            store.SetString("guide", "line \"one\"\nline two é");
            var city = new StringBuilder("[");
            for (int i = 0; i < 12; i++)
            {
                city.Append(System.Globalization.CultureInfo.InvariantCulture, $"{{\"index\":{i},\"x\":{i * 1.5},\"name\":\"ride {i}\"}},");
            }
            store.SetString("scene1", city.Append("{}]").ToString());
            store.Save();
        }
        picture = ImageFixtures.Png(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
        File.WriteAllBytes(park.picturePath, picture);
        file = ParkFile.Export(park, Path.Combine(_temp.path, "out", "lakeside" + ParkFile.Extension), clock);
        bytes = File.ReadAllBytes(file);
    }

    public ManualClock clock { get; } = new(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));

    public ParkFolders source { get; }

    /// <summary>A second data folder, empty, to import into.</summary>
    public ParkFolders target { get; }

    public ParkInfo park { get; }

    public byte[] picture { get; }

    /// <summary>The exported file and its bytes.</summary>
    public string file { get; }

    public byte[] bytes { get; }

    public string folder => _temp.path;

    /// <summary>The game's check, as far as these tests need it: a city is a JSON list.</summary>
    public static bool? CityIsAList(string key, string text) =>
        key.StartsWith("scene", StringComparison.Ordinal) ? text.StartsWith('[') && text.EndsWith(']') : null;

    /// <summary>The document between the first line and the checksum line.</summary>
    public string Body()
    {
        string text = Encoding.UTF8.GetString(bytes);
        int start = text.IndexOf('\n') + 1;
        int end = text.LastIndexOf('\n', text.Length - 2) + 1;
        return text[start..end];
    }

    /// <summary>A file with this first line and document and a checksum that matches them.</summary>
    public static byte[] Seal(string header, string body) => Seal(Encoding.UTF8.GetBytes(header + "\n" + body));

    public static byte[] Seal(byte[] beforeChecksum)
    {
        string sum = Convert.ToHexStringLower(SHA256.HashData(beforeChecksum));
        return [.. beforeChecksum, .. Encoding.ASCII.GetBytes("sha256 " + sum + "\n")];
    }

    public string Write(string name, byte[] data)
    {
        string path = Path.Combine(_temp.path, "in", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>Every file and folder under the data folder with its size and contents' hash.</summary>
    public static string[] Listing(ParkFolders parks)
    {
        if (!Directory.Exists(parks.dataFolder))
        {
            return [];
        }
        return Directory.EnumerateFileSystemEntries(parks.dataFolder, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(parks.dataFolder, p) + (File.Exists(p) ? " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))) : "/"))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    public void Dispose() => _temp.Dispose();
}
