using System.Text;
using System.Text.Json;
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Headless;

/// <summary>The real game on a real data folder whose settings file is damaged between two starts.</summary>
public sealed class DamagedStartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tilepark-damaged").FullName;
    private readonly ManualClock _clock = new(new DateTime(2026, 8, 1, 9, 0, 0, DateTimeKind.Utc));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The data folder's one park, made by the first run.</summary>
    private string ParkFolder => new ParkFolders(_folder, _clock).List().Single().path;

    private string MainFile => Path.Combine(ParkFolder, FileSettingsStore.DefaultFileName);

    /// <summary>One run of the game: the city opens, play happens, the player quits. Returns the notes the store had for the player.</summary>
    private string Run(Action<GameDriver> play)
    {
        using var game = new GameDriver(_folder, _clock);
        // Taken before any screen shows them: the island map, run first here, would show them and go.
        string shown = string.Join("\n", game.world.settings.TakeNotices());
        game.Open("scene1");
        play(game);
        game.host.Quit();
        _clock.Advance(TimeSpan.FromMinutes(5));
        return shown;
    }

    private static string Place(SaveInfoType r) => $"{r.index}@{r.sPosition.x},{r.sPosition.y},{r.sPosition.z}";

    /// <summary>The buildings in one file of the folder, as where each stands; null when the file or its city does not read whole.</summary>
    private static HashSet<string>? CityIn(string file)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(file));
            string text = doc.RootElement.GetProperty("strings").GetProperty("scene1").GetString()!;
            var records = new List<SaveInfoType>();
            return SaveRecordReader.TryRead(text, records, out _, out bool whole, "") && whole ? records.Select(Place).ToHashSet() : null;
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    private bool SomeCopyHolds(HashSet<string> park) =>
        new[] { MainFile }.Concat(Enumerable.Range(1, FileSettingsStore.BackupCount).Select(n => MainFile + ".bak" + n))
            .Any(f => CityIn(f) is { } city && city.IsSupersetOf(park));

    private static byte[] ReplaceFirst(byte[] data, string what, byte[] with)
    {
        int at = data.AsSpan().IndexOf(Encoding.UTF8.GetBytes(what));
        Assert.True(at >= 0, what);
        return [.. data.AsSpan(0, at), .. with, .. data.AsSpan(at + what.Length)];
    }

    public static TheoryData<string> Damages => new() { "lone surrogate", "not UTF-8", "cut short" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void After_a_damaged_start_and_three_more_a_copy_of_every_building_of_the_last_good_save_remains(string damage)
    {
        HashSet<string> park = new();
        Run(game =>
        {
            game.host.SeedCity(12);
            BuildController.instant!.Save();
        });
        // The next start reads that save back whole, which makes it the newest backup.
        Run(game => park = CityRegistry.Of(game.world).buildings.Select(b => Place(new SaveInfoType(b))).ToHashSet());
        Assert.Equal(12, park.Count);
        Assert.True(SomeCopyHolds(park));

        byte[] data = File.ReadAllBytes(MainFile);
        File.WriteAllBytes(MainFile, damage switch
        {
            // Inside the city's text, so the settings file itself still reads.
            "lone surrogate" => ReplaceFirst(data, "OLD", Encoding.ASCII.GetBytes(@"\\ud800")),
            "not UTF-8" => ReplaceFirst(data, "OLD", [(byte)'O', 0xFF, (byte)'D']),
            _ => data[..(data.Length / 2)],
        });

        for (int start = 0; start < 4; start++)
        {
            var there = new HashSet<string>();
            string shown = Run(game =>
            {
                there = CityRegistry.Of(game.world).buildings.Select(b => Place(new SaveInfoType(b))).ToHashSet();
                // Each run changes the save, so each start has a new file to rotate in.
                CoinController.AddCoins(1);
            });
            Assert.True(there.IsSupersetOf(park), $"{damage}, start {start}: {there.Count} buildings");
            Assert.True(SomeCopyHolds(park), $"{damage}, after start {start}");
            if (start == 0)
            {
                Assert.Contains("restored from the backup of", shown);
            }
            else
            {
                Assert.Equal("", shown);
            }
        }
        Assert.Contains(Directory.GetFiles(ParkFolder), f => Path.GetFileName(f).StartsWith("settings.json.unreadable-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_byte_in_a_city_that_no_backup_holds_costs_that_building_alone_and_the_player_is_told()
    {
        Run(game =>
        {
            game.host.SeedCity(12);
            BuildController.instant!.Save();
        });
        File.WriteAllBytes(MainFile, ReplaceFirst(File.ReadAllBytes(MainFile), "OLD", [(byte)'O', 0xFF, (byte)'D']));

        using var game = new GameDriver(_folder, _clock);
        game.Open("scene1");
        Assert.Equal(11, CityRegistry.Of(game.world).buildings.Count);
        NoticeBanner banner = game.world.FindObjectsOfType<NoticeBanner>().Single();
        Assert.True(banner.showing);
        Assert.StartsWith("One building could not be read", banner.label!.text, StringComparison.Ordinal);
        Assert.Equal(0, PlayerNotices.Of(game.world).count);
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void Whatever_one_damage_does_to_the_file_every_building_comes_back_while_a_backup_holds_them()
    {
        Run(game =>
        {
            game.host.SeedCity(12);
            BuildController.instant!.Save();
        });
        Run(_ => { });
        byte[] good = File.ReadAllBytes(MainFile);
        byte[] backup = File.ReadAllBytes(MainFile + ".bak1");
        byte[] surrogate = Encoding.ASCII.GetBytes(@"\ud800");
        var rnd = new RandomSource(20261226);
        var records = new List<SaveInfoType>();
        int name = good.AsSpan().IndexOf("\"scene1\""u8) + 1;
        for (int i = 0; i < 400; i++)
        {
            // One case in eight hits the city's own key name.
            int at = i % 8 == 7 ? name + rnd.Range(0, 6) : rnd.Range(0, good.Length);
            byte[] damaged = (i % 4) switch
            {
                0 => good[..at],
                1 => [.. good.AsSpan(0, at), .. surrogate, .. good.AsSpan(at)],
                _ => (byte[])good.Clone(),
            };
            if (i % 4 >= 2)
            {
                damaged[at] ^= (byte)(1 << rnd.Range(0, 8));
            }
            File.WriteAllBytes(MainFile, damaged);
            File.WriteAllBytes(MainFile + ".bak1", backup);
            using var store = new FileSettingsStore(ParkFolder, new Log(), _clock, readsWhole: GameHost.StoredTextReadsWhole);
            string city = store.GetString("scene1");
            SaveRecordReader.TryRead(city, records, out _, out bool whole, "");
            // A flipped digit can move a building and still read whole; none is ever lost.
            Assert.True(whole && records.Count == 12, $"case {i}: damage at {at}, {records.Count} buildings");
        }
    }
}
