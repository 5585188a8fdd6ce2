using System.Text;

namespace Tilepark.Engine.Tests.Storage;

/// <summary>What the store makes of a damaged file: what it keeps, what it sets aside, what it restores and what it tells the player.</summary>
public sealed class SettingsRecoveryTests : IDisposable
{
    private const string Aside = "settings.json.unreadable-20240102-030405";

    // Every value of a small park, one of each type, the city text with a non-ASCII name in it.
    private const string Good =
        "{\"ints\":{\"coins\":250,\"level\":3},\"floats\":{\"volume\":0.5},\"strings\":{\"city\":\"[{\\\"n\\\":\\\"Zoë's\\\"}]\",\"name\":\"Ann\"}}";

    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly ManualClock _clock = new(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc), TimeSpan.FromHours(2));

    public void Dispose() => _folder.Dispose();

    private string MainFile => _folder.File("settings.json");

    private FileSettingsStore Open() => new(_folder.path, _log, _clock);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>The good file with its first occurrence of what replaced by with; "\xNN" in with stands for one raw byte.</summary>
    private static byte[] GoodWith(string what, string with)
    {
        byte[] good = Bytes(Good);
        int at = Good.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, what);
        int byteAt = Encoding.UTF8.GetByteCount(Good.AsSpan(0, at));
        var replacement = new List<byte>();
        for (int i = 0; i < with.Length; i++)
        {
            if (with[i] == '\\' && i + 3 < with.Length && with[i + 1] == 'x')
            {
                replacement.Add(Convert.ToByte(with.Substring(i + 2, 2), 16));
                i += 3;
            }
            else
            {
                replacement.AddRange(Encoding.UTF8.GetBytes(with[i].ToString()));
            }
        }
        return [.. good.AsSpan(0, byteAt), .. replacement, .. good.AsSpan(byteAt + Encoding.UTF8.GetByteCount(what))];
    }

    private static void AssertGoodValues(ISettingsStore store, params string[] except)
    {
        (string key, object value)[] expected = [("city", "[{\"n\":\"Zoë's\"}]"), ("coins", 250), ("level", 3), ("name", "Ann"), ("volume", 0.5f)];
        Assert.Equal(expected.Where(e => !except.Contains(e.key)), store.SortedEntries().Select(e => (e.Key, e.Value)));
    }

    public static TheoryData<string, string, string, string> OneBadValue => new()
    {
        // what is wrong, replaced text, its replacement, the key that falls back
        { "a fraction for an int", "250", "1.5", "coins" },
        { "an int too big for an int", "250", "99999999999", "coins" },
        { "a text for a number", "250", "\"250\"", "coins" },
        { "a true for a float", "0.5", "true", "volume" },
        { "a float out of range", "0.5", "1e39", "volume" },
        { "a null for a text", "\"Ann\"", "null", "name" },
        { "a number for a text", "\"Ann\"", "7", "name" },
        { "invalid UTF-8 inside a text", "Ann", "A\\xEEn", "name" },
        { "a flipped high bit in a two-byte letter", "ë", "\\xC3\\x2B", "city" },
        { "invalid UTF-8 in a key", "\"level\"", "\"lev\\xC0l\"", "level" },
        { "a key given twice (the first counts)", "\"level\":3", "\"level\":3,\"coins\":7", "-" },
        { "an unknown section", "\"floats\"", "\"colours\":{\"x\":1},\"floats\"", "-" },
        { "a section that is not an object", "{\"volume\":0.5}", "[0.5]", "volume" },
    };

    [Theory]
    [MemberData(nameof(OneBadValue))]
    public void OneBadValueFallsBackAloneAndTheFileIsCopiedAsideOnce(string why, string replace, string with, string lost)
    {
        byte[] damaged = GoodWith(replace, with);
        File.WriteAllBytes(MainFile, damaged);

        FileSettingsStore store = Open();

        AssertGoodValues(store, lost);
        Assert.Equal(["Some saved values could not be read and were reset; a copy of the old file was kept."], store.TakeNotices());
        Assert.Empty(store.TakeNotices());
        Assert.Equal(damaged, File.ReadAllBytes(_folder.File(Aside)));
        Assert.True(_log.Contains("could not be read and were reset"), why);

        // The mended file replaces the damaged one at the next flush; the next start finds nothing wrong.
        store.FlushAndWait();
        FileSettingsStore again = Open();
        AssertGoodValues(again, lost);
        Assert.Empty(again.TakeNotices());
        Assert.Equal(["settings.json", "settings.json.bak1", Aside], _folder.Names());
    }

    public static TheoryData<string, byte[]> NothingReadable => new()
    {
        { "not JSON", Bytes("not json at all") },
        { "empty", [] },
        { "only a byte order mark", [0xEF, 0xBB, 0xBF] },
        { "cut short", Bytes(Good[..(Good.Length / 2)]) },
        { "cut short after the first section", Bytes(Good[..(Good.IndexOf("\"floats\"", StringComparison.Ordinal) - 1)]) },
        { "a flipped high bit in the structure", GoodWith("{\"volume\"", "\\xFB\"volume\"") },
        { "a flipped high bit on a colon", GoodWith(":250", "\\xBA250") },
        { "an array", Bytes("[1,2]") },
        { "null", Bytes("null") },
        { "nothing but bad values", Bytes("{\"ints\":{\"a\":\"x\"},\"strings\":{\"b\":1}}") },
        { "nested too deep", Bytes(new string('[', 5000)) },
    };

    [Theory]
    [MemberData(nameof(NothingReadable))]
    public void AFileThatYieldsNothingIsSetAsideAndWithoutBackupsTheParkStartsEmpty(string why, byte[] contents)
    {
        File.WriteAllBytes(MainFile, contents);

        FileSettingsStore store = Open();

        Assert.Empty(store.SortedEntries());
        Assert.Equal(contents, File.ReadAllBytes(_folder.File(Aside)));
        string notice = Assert.Single(store.TakeNotices());
        Assert.StartsWith("The save file could not be read and no backup was usable", notice, StringComparison.Ordinal);
        Assert.True(_log.Contains("[warn] The settings file"), why);
    }

    [Fact]
    public void AFileThatCannotBeReadAtAllIsMovedAside()
    {
        // A folder in the file's place fails every read, as a lost disk sector does.
        Directory.CreateDirectory(MainFile);
        File.WriteAllText(Path.Combine(MainFile, "inside"), "x");

        FileSettingsStore store = Open();

        Assert.Empty(store.SortedEntries());
        Assert.Single(store.TakeNotices());
        Assert.True(Directory.Exists(_folder.File(Aside)));
        store.SetInt("coins", 1);
        store.FlushAndWait();
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Fact]
    public void ACopyAsideNeverOverwritesAnEarlierOne()
    {
        foreach (string contents in new[] { "first", "second", "third" })
        {
            File.WriteAllText(MainFile, contents);
            Open();
        }

        Assert.Equal("first", File.ReadAllText(_folder.File(Aside)));
        Assert.Equal("second", File.ReadAllText(_folder.File(Aside + "-2")));
        Assert.Equal("third", File.ReadAllText(_folder.File(Aside + "-3")));
    }

    /// <summary>Saves coins = value, then starts again so that save is read back and becomes a backup.</summary>
    private void SaveAndRestart(int coins)
    {
        FileSettingsStore store = Open();
        store.SetInt("coins", coins);
        store.Save();
        Open();
    }

    private int CoinsIn(string name) => new FileSettingsStore(_folder.path, new Log(), _clock, name).GetInt("coins", -1);

    [Fact]
    public void TheLastThreeSavesThatReadBackBecomeBackupsNewestFirst()
    {
        SaveAndRestart(1);
        Assert.Equal(1, CoinsIn("settings.json.bak1"));

        // A save not read back yet is no backup.
        FileSettingsStore store = Open();
        store.SetInt("coins", 2);
        store.Save();
        Assert.Equal(1, CoinsIn("settings.json.bak1"));

        Open();
        SaveAndRestart(3);
        SaveAndRestart(4);
        Assert.Equal([4, 3, 2], new[] { 1, 2, 3 }.Select(n => CoinsIn("settings.json.bak" + n)));
        Assert.False(File.Exists(MainFile + ".bak4"));

        // Starts with nothing saved in between keep the older saves instead of three copies of the newest.
        Open();
        Open();
        Assert.Equal([4, 3, 2], new[] { 1, 2, 3 }.Select(n => CoinsIn("settings.json.bak" + n)));
        Assert.Empty(_log.lines);
    }

    [Fact]
    public void ADamagedFileIsReplacedByTheNewestBackupThatReads()
    {
        SaveAndRestart(1);
        SaveAndRestart(2);
        SaveAndRestart(3);
        // The newest backup is damaged too; the one before it reads.
        File.WriteAllText(MainFile + ".bak1", "{\"ints\":{\"coins\":");
        File.SetLastWriteTimeUtc(MainFile + ".bak2", new DateTime(2023, 12, 31, 22, 15, 0, DateTimeKind.Utc));
        File.WriteAllText(MainFile, "{\"ints\":{\"coi");

        FileSettingsStore store = Open();

        Assert.Equal(2, store.GetInt("coins"));
        // Local time is two hours ahead on this clock.
        Assert.Equal(["The save file was damaged; the park was restored from the backup of 2024-01-01 00:15."], store.TakeNotices());
        Assert.Equal("{\"ints\":{\"coi", File.ReadAllText(_folder.File(Aside)));
        Assert.True(_log.Contains("The backup '" + MainFile + ".bak1' was passed over"));

        // The restored park is written at the next flush and is what the following start reads.
        store.FlushAndWait();
        Assert.Equal(2, Open().GetInt("coins"));
    }

    [Fact]
    public void AMissingFileIsReplacedByTheNewestBackup()
    {
        SaveAndRestart(5);
        File.Delete(MainFile);
        File.SetLastWriteTimeUtc(MainFile + ".bak1", new DateTime(2024, 1, 1, 9, 30, 0, DateTimeKind.Utc));

        FileSettingsStore store = Open();

        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal(["The save file was missing; the park was restored from the backup of 2024-01-01 11:30."], store.TakeNotices());
    }

    [Fact]
    public void WhenNoBackupReadsTheParkStartsEmpty()
    {
        SaveAndRestart(5);
        File.WriteAllText(MainFile + ".bak1", "[]");
        File.WriteAllText(MainFile, "garbage");

        FileSettingsStore store = Open();

        Assert.Empty(store.SortedEntries());
        Assert.StartsWith("The save file could not be read and no backup was usable", Assert.Single(store.TakeNotices()), StringComparison.Ordinal);
    }

    public static TheoryData<string, string, string> BadValueWithABackup => new()
    {
        // replaced text, its replacement, the key that comes from the backup
        { "250", "1.5", "coins" },
        { "ë", "\\xC3\\x2B", "city" },
        { "\"level\"", "\"lev\\xC0l\"", "level" },
    };

    [Theory]
    [MemberData(nameof(BadValueWithABackup))]
    public void AValueThatDoesNotReadComesFromTheNewestBackupInWhichItReadsAndThatStartRotatesNothing(string replace, string with, string key)
    {
        File.WriteAllBytes(MainFile, Bytes(Good));
        Open();
        File.SetLastWriteTimeUtc(MainFile + ".bak1", new DateTime(2023, 12, 31, 22, 15, 0, DateTimeKind.Utc));
        // A newer save changed one value and then was damaged elsewhere.
        File.WriteAllBytes(MainFile, GoodWith2(GoodWith(replace, with), "\"Ann\"", "\"Bo\""));

        FileSettingsStore store = Open();

        Assert.Equal("Bo", store.GetString("name"));
        AssertGoodValues(Without(store, "name"), "name");
        Assert.Equal(["Part of the save file was damaged; that part of the park was restored from the backup of 2024-01-01 00:15. A copy of the old file was kept."], store.TakeNotices());
        Assert.True(_log.Contains("'" + key + "'"));
        Assert.Equal(["settings.json", "settings.json.bak1", Aside], _folder.Names());
        Assert.Equal(Bytes(Good), File.ReadAllBytes(MainFile + ".bak1"));

        store.FlushAndWait();
        FileSettingsStore again = Open();
        Assert.Empty(again.TakeNotices());
        Assert.Equal("Bo", again.GetString("name"));
        Assert.Equal(Bytes(Good), File.ReadAllBytes(MainFile + ".bak2"));
    }

    private static byte[] GoodWith2(byte[] data, string what, string with)
    {
        byte[] w = Bytes(what);
        int at = data.AsSpan().IndexOf(w);
        Assert.True(at >= 0, what);
        return [.. data.AsSpan(0, at), .. Bytes(with), .. data.AsSpan(at + w.Length)];
    }

    private static MemorySettingsStore Without(ISettingsStore store, string key)
    {
        var copy = new MemorySettingsStore();
        foreach ((string k, object v) in store.SortedEntries().Where(e => e.Key != key))
        {
            switch (v)
            {
                case int i: copy.SetInt(k, i); break;
                case float f: copy.SetFloat(k, f); break;
                default: copy.SetString(k, (string)v); break;
            }
        }
        return copy;
    }

    /// <summary>The game's own check of its texts: here "city" is its only one, and reads whole only without a "bad" in it.</summary>
    private FileSettingsStore OpenChecked() => new(_folder.path, _log, _clock, readsWhole: (key, text) => key == "city" ? !text.Contains("bad", StringComparison.Ordinal) : null);

    [Fact]
    public void ATextTheGameCannotReadWholeComesFromTheNewestBackupThatItCanOrElseStaysForTheGameToSalvage()
    {
        File.WriteAllBytes(MainFile, GoodWith("Zoë's", "bad one"));
        OpenChecked();
        // Only a file with every text whole becomes a backup.
        Assert.False(File.Exists(MainFile + ".bak1"));
        Assert.Equal("[{\"n\":\"bad one\"}]", OpenChecked().GetString("city"));

        File.WriteAllBytes(MainFile, Bytes(Good));
        OpenChecked();
        File.WriteAllBytes(MainFile, GoodWith("Zoë's", "bad two"));
        FileSettingsStore store = OpenChecked();
        AssertGoodValues(store);
        Assert.Contains("restored from the backup of", Assert.Single(store.TakeNotices()), StringComparison.Ordinal);
        Assert.Equal(Bytes(Good), File.ReadAllBytes(MainFile + ".bak1"));
        Assert.False(File.Exists(MainFile + ".bak2"));
    }

    [Theory]
    [InlineData(new byte[] { 0x22, 0x41, 0xFF, 0x42, 0x22 }, "A\uFFFDB")]
    [InlineData(new byte[] { 0x22, 0xC3, 0x2B, 0x22 }, "\uFFFD+")]
    [InlineData(new byte[] { 0x22, 0x5C, 0x75, 0x64, 0x38, 0x30, 0x30, 0x5C, 0x75, 0x30, 0x30, 0x34, 0x31, 0x22 }, "\uFFFDA")] // "\ud800\u0041"
    [InlineData(new byte[] { 0x22, 0x5C, 0x75, 0x64, 0x38, 0x33, 0x64, 0x5C, 0x75, 0x64, 0x65, 0x30, 0x30, 0x22 }, "\ud83d\ude00")] // a whole pair
    [InlineData(new byte[] { 0x22, 0x5C, 0x22, 0x5C, 0x6E, 0x5C, 0x71, 0x5C, 0x22 }, "\"\n\uFFFD\uFFFD")] // an unknown escape; a cut one
    public void ALenientReadMarksEveryByteOrEscapeThatIsNotTextAndKeepsTheRest(byte[] raw, string expected) =>
        Assert.Equal(expected, FileSettingsStore.LenientString(raw));

    [Fact]
    public void OneOfTheGamesTextsWithABadByteAndNoBackupIsKeptMarkedForTheGameToSalvage()
    {
        File.WriteAllBytes(MainFile, GoodWith("Zoë's", "Zo\\xFF"));
        FileSettingsStore store = new(_folder.path, _log, _clock, readsWhole: (key, text) => key == "city" ? !text.Contains('\uFFFD') : null);
        Assert.Equal("[{\"n\":\"Zo\uFFFD\"}]", store.GetString("city"));
        // No note from the store: the game tells what it could not read of it.
        Assert.Empty(store.TakeNotices());
        Assert.True(File.Exists(_folder.File(Aside)));

        // A text that is not one of the game's falls back as any value does.
        File.WriteAllBytes(MainFile, GoodWith("Ann", "A\\xEEn"));
        Assert.False(new FileSettingsStore(_folder.path, _log, _clock, readsWhole: (key, _) => key == "city" ? true : null).HasKey("name"));
    }

    [Fact]
    public void OneOfTheGamesTextsMissingFromTheFileButInTheNewestBackupComesBack()
    {
        File.WriteAllBytes(MainFile, Bytes(Good));
        OpenChecked();
        // A flipped bit in the key's name makes another name that reads.
        File.WriteAllBytes(MainFile, GoodWith("\"city\"", "\"cite\""));

        FileSettingsStore store = OpenChecked();

        Assert.Equal("[{\"n\":\"Zoë's\"}]", store.GetString("city"));
        Assert.Contains("restored from the backup of", Assert.Single(store.TakeNotices()), StringComparison.Ordinal);
        Assert.True(_log.Contains("'city', which is missing"));
        Assert.Equal(Bytes(Good), File.ReadAllBytes(MainFile + ".bak1"));

        // A text that is not one of the game's may have been deleted, and stays away.
        File.WriteAllBytes(MainFile, GoodWith("\"name\":\"Ann\"", "\"other\":\"Ann\""));
        Assert.False(OpenChecked().HasKey("name"));
    }
}
