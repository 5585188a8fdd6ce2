/*
 * Checks the settings store against real files: what it writes, what it reads back, when it writes
 * at all and how it recovers from a failed write. Most tests change a store, save it, then open a
 * second store on the same folder, so the values compared have passed through the disk. The
 * folder, log and clock are fields shared by the stores of one test, which lets a test inspect the
 * files and log lines they leave behind.
 */
namespace Tilepark.Engine.Tests.Storage;

public sealed class FileSettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly ManualClock _clock = new(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call builds a new store over the same folder, so a later one knows only what an earlier
    /// one saved.
    /// </summary>
    private FileSettingsStore Open() => new(_folder.path, _log, _clock);

    /// <summary>
    /// Values that careless number formatting loses: the sign of -0, the smallest subnormal and
    /// normal floats, 2^24 (16777216), where floats stop holding every integer, and the three
    /// values that JSON numbers cannot express.
    /// </summary>
    private static readonly float[] HardFloats =
    [
        2f, 0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 1.17549435e-38f, 16777216f, 123456.789f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    [Fact]
    public void ValuesAndTheirTypesSurviveReopening()
    {
        FileSettingsStore store = Open();
        store.SetInt("coins", -250);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("two", 2f);
        for (int i = 0; i < HardFloats.Length; i++)
        {
            store.SetFloat("f" + i, HardFloats[i]);
        }
        store.SetString("name", "小明 \"the\" 'builder'\n\\ é");
        store.SetString("empty", "");
        store.Save();

        FileSettingsStore back = Open();
        Assert.Equal(-250, back.GetInt("coins"));
        Assert.Equal(int.MaxValue, back.GetInt("max"));
        // Types stay what they were: 2.0 is still a float, not an int.
        Assert.Equal(2f, back.GetFloat("two"));
        // Asking for a key under the wrong type gives the caller's fallback, not a converted
        // value: "two" holds 2f, so GetInt returns -1.
        Assert.Equal(-1, back.GetInt("two", -1));
        Assert.Equal(-1f, back.GetFloat("coins", -1f));
        for (int i = 0; i < HardFloats.Length; i++)
        {
            // Bits are compared because -0f equals 0f as a number, so a lost sign would otherwise
            // pass unnoticed.
            Assert.Equal(BitConverter.SingleToInt32Bits(HardFloats[i]), BitConverter.SingleToInt32Bits(back.GetFloat("f" + i)));
        }
        Assert.Equal("小明 \"the\" 'builder'\n\\ é", back.GetString("name"));
        Assert.True(back.HasKey("empty"));
        // Loading must not count as a change, or merely opening a store would lead to a write.
        Assert.False(back.isDirty);
        Assert.Empty(back.TakeNotices());
        Assert.Empty(_log.lines);
    }

    [Fact]
    public void TheFileIsPlainReadableJson()
    {
        FileSettingsStore store = Open();
        store.SetString("player", "Zoë");
        store.SetFloat("volume", 0.8f);
        store.SetInt("coins", 250);
        store.SetInt("age", 3);
        store.SetFloat("zoom", 2f);
        store.Save();

        string expected = """
            {
              "ints": {
                "age": 3,
                "coins": 250
              },
              "floats": {
                "volume": 0.8,
                "zoom": 2
              },
              "strings": {
                "player": "Zoë"
              }
            }

            """;
        // Within a section the keys come out sorted, not in the order they were set: "age" was set
        // after "coins" but stands before it. The raw literal takes its line endings from the
        // source file, so they are made "\n" to match what the store writes on any system.
        Assert.Equal(expected.ReplaceLineEndings("\n"), File.ReadAllText(store.path));
    }

    [Fact]
    public void AFileAPersonEditedIsReadEvenWithAByteOrderMark()
    {
        // UTF8Encoding(true) makes WriteAllText put the byte order mark at the start of the file.
        File.WriteAllText(_folder.File("settings.json"), "{ \"ints\": { \"coins\": 9 },\n  \"strings\": { \"name\": \"Bo\" } }", new System.Text.UTF8Encoding(true));
        FileSettingsStore store = Open();
        Assert.Equal(9, store.GetInt("coins"));
        Assert.Equal("Bo", store.GetString("name"));
        Assert.Empty(_log.lines);
    }

    [Fact]
    public void WritesOnlyWhenSomethingChangedAndLeavesNoTemporaryFile()
    {
        FileSettingsStore store = Open();
        // Nothing has been set yet, so the flush must not even create an empty file.
        store.FlushAndWait();
        Assert.Equal(0, store.saveCount);
        Assert.Empty(_folder.Names());

        store.SetInt("a", 1);
        store.FlushAndWait();
        store.FlushAndWait();
        Assert.Equal(1, store.saveCount);

        store.SetInt("a", 1); // same value: nothing to write
        store.FlushAndWait();
        Assert.Equal(1, store.saveCount);

        // Removing a key counts as a change, so the next flush writes a second time.
        store.DeleteKey("a");
        store.FlushAndWait();
        Assert.Equal(2, store.saveCount);
        Assert.False(Open().HasKey("a"));
        // The second open rotated the read file into the first backup; no temporary file stayed.
        Assert.Equal(["settings.json", "settings.json.bak1"], _folder.Names());
    }

    [Fact]
    public void MissingFolderStartsEmptyAndIsMadeOnFirstWrite()
    {
        string nested = Path.Combine(_folder.path, "a", "b");
        var store = new FileSettingsStore(nested, _log, _clock);
        Assert.False(store.HasKey("x"));
        store.SetString("x", "y");
        store.Save();
        Assert.Equal("y", new FileSettingsStore(nested, _log, _clock).GetString("x"));
        Assert.Empty(_log.lines);
    }

    [Fact]
    public void AFailedWriteIsLoggedOnceAndRetriedUntilItWorks()
    {
        FileSettingsStore store = Open();
        // A folder where the file should be makes the final rename fail, even for root.
        Directory.CreateDirectory(store.path);
        store.SetInt("a", 1);

        // Two flushes and one Save make the three failed attempts named in the last log line, yet
        // the warning itself appears once.
        store.FlushAndWait();
        store.FlushAndWait();
        store.Save();

        Assert.True(store.isDirty);
        Assert.Equal(0, store.saveCount);
        Assert.Single(_log.lines, l => l.StartsWith("[warn] Could not write the settings", StringComparison.Ordinal));
        Assert.Equal(["settings.json"], _folder.Names()); // the temporary files were cleaned up

        // Nothing is set again after the obstacle goes: the store stayed dirty, so a plain flush
        // is enough to write the pending value.
        Directory.Delete(store.path);
        store.FlushAndWait();

        Assert.False(store.isDirty);
        Assert.Equal(1, store.saveCount);
        Assert.Equal(1, Open().GetInt("a"));
        Assert.True(_log.Contains("after 3 failed attempts"));
    }

    [Fact]
    public void TemporaryNamesAreUniqueAndStaleOnesOfDeadProcessesAreRemoved()
    {
        string target = _folder.File("settings.json");
        string[] names = Enumerable.Range(0, 50).Select(_ => AtomicFile.TemporaryName(target)).ToArray();
        Assert.Equal(names.Length, names.Distinct(StringComparer.Ordinal).Count());
        // The process id follows the target's name, which is how a later open can tell whose
        // temporary file it has found.
        Assert.All(names, n => Assert.StartsWith($"{target}.{Environment.ProcessId}-", n, StringComparison.Ordinal));

        // No process runs as pid 0x7ffffff0; this process is alive.
        File.WriteAllText(target + ".2147483632-1-abcd.tmp", "{\"ints\":{");
        File.WriteAllText(names[0], "{}");
        // Opening a store is what cleans up. The file of the dead process goes, while names[0]
        // carries the id of this running process and must stay.
        Open();
        Assert.Equal([Path.GetFileName(names[0])], _folder.Names());
    }

    [Theory]
    [InlineData("/srv/data", "/home/ann", "/srv/data/parkdemo")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/parkdemo")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/parkdemo")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share/parkdemo")]
    public void DataFolderFollowsTheXdgRule(string? xdgDataHome, string home, string expected)
    {
        // The expected results are Unix paths, so the cases pass unchecked on Windows.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // An XDG value that is null, empty or relative falls back to .local/share under the home
        // folder, and "ParkDemo" is put in lower case.
        Assert.Equal(expected, FileSettingsStore.ResolveXdgDataFolder(xdgDataHome, home, "ParkDemo"));
    }
}
