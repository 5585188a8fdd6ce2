using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Tilepark.Engine;

namespace Tilepark.Bench;

/// <summary>
/// An autosave of a city of N buildings into the file store: the part the frame pays (hand the
/// city's encoder and a copy of the entries to the writer) and the whole save (until the file is
/// written and flushed to disk). The city text is made up: a JSON array of N records of about 300
/// bytes, beside the twenty-odd small values a park keeps.
/// </summary>
[MemoryDiagnoser]
public class SettingsSaveBenchmark
{
    private string _folder = "";
    private FileSettingsStore _store = null!;
    private Func<string> _encode = null!;

    [Params(100, 1_000, 5_000)]
    public int buildings;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("tilepark-bench-save-").FullName;
        _store = new FileSettingsStore(_folder, new Log(), new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        for (int i = 0; i < 20; i++)
        {
            _store.SetInt("count" + i, i * 17);
            _store.SetFloat("camera" + i, i * 0.25f);
        }
        _store.SetString("playerName", "Ann");
        int n = buildings;
        _encode = () => CityText(n);
        _store.SetString("scene1", CityText(n));
        _store.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>About 300 bytes a building, as the game's own records of a placed building run.</summary>
    internal static string CityText(int buildings)
    {
        var text = new StringBuilder(buildings * 310).Append('[');
        for (int i = 0; i < buildings; i++)
        {
            text.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture,
                $"{{\"index\":{i % 46},\"x\":{i * 0.5f},\"y\":0.05,\"z\":{i * -0.25f},\"rotY\":90,\"stat\":\"OLD\",\"isOpera\":false,\"level\":{i % 5},")
                .Append(CultureInfo.InvariantCulture,
                $"\"bookTime\":\"2026-01-01T12:00:00Z\",\"coins\":{i * 3},\"population\":{i % 9},\"name\":\"building number {i} on the grass city\",\"taxes\":[1,2,3,4,5],\"note\":\"{new string('.', 70)}\"}}");
        }
        return text.Append(']').ToString();
    }

    [Benchmark(Description = "autosave, frame part: waiting city text, then the per-frame flush")]
    public void FramePart()
    {
        _store.SetStringLater("scene1", _encode);
        _store.FlushIfDirty();
    }

    [Benchmark(Description = "autosave, whole: waiting city text, then Save until written")]
    public void Whole()
    {
        _store.SetStringLater("scene1", _encode);
        _store.Save();
    }

    [Benchmark(Description = "for comparison: the city text made on the frame, then the per-frame flush")]
    public void EncodedOnTheFrame()
    {
        _store.SetString("scene1", _encode());
        _store.FlushIfDirty();
    }
}
