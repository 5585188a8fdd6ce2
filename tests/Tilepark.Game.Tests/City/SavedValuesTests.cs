using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.City;

/// <summary>Damaged or hand-edited saves: what is salvaged, what is mended, what the player is told.</summary>
public class SavedValuesTests : IDisposable
{
    private readonly GameDriver _game = new();

    public void Dispose() => _game.Dispose();

    private ISettingsStore settings => _game.world.settings;

    private static string Record(string fields) =>
        "{\"index\":21,\"sPosition\":{\"x\":\"0.5\",\"y\":\"0.01\",\"z\":\"0.5\"},\"stat\":\"OLD\"" + (fields.Length > 0 ? "," + fields : "") + "}";

    private HouseBuilding OneHouse(string fields)
    {
        settings.SetString("scene1", "[" + Record(fields) + "]");
        _game.Open("scene1");
        return Assert.Single(CityRegistry.Of(_game.world).houses);
    }

    private string ShownNotice()
    {
        _game.Frames(2);
        NoticeBanner banner = _game.world.FindObjectsOfType<NoticeBanner>().Single();
        Assert.True(banner.showing);
        return banner.label!.text;
    }

    [Fact]
    public void A_building_record_that_does_not_read_costs_only_that_building_and_the_player_hears_of_it()
    {
        string text = "[" + Record("") + "," + Record("\"lv\":\"high\"") + "," + Record("\"index\":22").Replace("\"x\":\"0.5\"", "\"x\":\"2.5\"") + "]";
        settings.SetString("scene1", text);
        _game.Open("scene1");
        Assert.Equal(2, CityRegistry.Of(_game.world).buildings.Count);
        Assert.Contains("One building could not be read", ShownNotice());
        Assert.Contains(settings.SortedEntries(), e => e.Key.StartsWith("scene1_unreadable_", StringComparison.Ordinal) && (string)e.Value == text);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"index\":21}")]
    [InlineData("[{\"index\":21},")]
    public void A_city_save_that_is_not_a_list_starts_an_empty_city_keeps_the_text_and_says_so(string text)
    {
        settings.SetString("scene1", text);
        _game.Open("scene1");
        Assert.Empty(CityRegistry.Of(_game.world).buildings);
        Assert.Contains("could not be read", ShownNotice());
        Assert.Contains(settings.SortedEntries(), e => e.Key.StartsWith("scene1_unreadable_", StringComparison.Ordinal) && (string)e.Value == text);
    }

    [Theory]
    [InlineData("\"lv\":-1", 0)]
    [InlineData("\"lv\":2147483647", -1)] // the top level of its table
    [InlineData("\"lv\":1", 1)]
    public void A_level_outside_the_table_is_brought_inside_it(string fields, int expected)
    {
        HouseBuilding h = OneHouse(fields);
        Assert.Equal(expected < 0 ? h.upgradeInfos!.Length : expected, h.lv);
        _game.Frames(5);
    }

    [Fact]
    public void An_upgrade_whose_start_cannot_be_read_starts_again_instead_of_finishing_for_free()
    {
        HouseBuilding h = OneHouse("\"lv\":0,\"stat\":\"UPGRADING\",\"upgradeStartTime\":\"yesterday\"");
        _game.Frames(10);
        Assert.Equal((BuildingState.UPGRADING, 0), (h.stat, h.lv));
        Assert.True(h.UpgradRemainTime() > h.upgradeInfos![0].upgradeTime - 2);
    }

    [Theory]
    [InlineData("NaN", 0f)]
    [InlineData("Infinity", -1f)] // the template's whole construction time
    public void A_construction_time_that_is_not_a_number_is_mended(string seconds, float expected)
    {
        HouseBuilding h = OneHouse($"\"stat\":\"BUILDING\",\"buildingSecond\":\"{seconds}\",\"saveTime\":\"{TimeController.TimeStampAt(_game.world.clock.UtcNow)}\"");
        float full = _game.world.resources.LoadTemplate("buildings/tiny_cottage")?.GetComponent<Building>()?.buildingSecond ?? h.buildingSecond;
        // Two frames have run since the city opened.
        Assert.InRange(h.buildingSecond, (expected < 0 ? full : expected) - 0.1f, expected < 0 ? full : expected);
    }

    [Theory]
    [InlineData("NaN", "0.01", "0.5")]
    [InlineData("0.5", "0.01", "Infinity")]
    [InlineData("100000", "0.01", "-90000")]
    [InlineData("0.5", "5000", "0.5")]
    public void A_position_that_is_not_a_number_or_off_the_park_goes_to_free_ground(string x, string y, string z)
    {
        settings.SetString("scene1", "[" + Record("").Replace("\"x\":\"0.5\",\"y\":\"0.01\",\"z\":\"0.5\"", $"\"x\":\"{x}\",\"y\":\"{y}\",\"z\":\"{z}\"") + "]");
        _game.Open("scene1");
        HouseBuilding h = Assert.Single(CityRegistry.Of(_game.world).houses);
        Vector3 p = h.transform.position;
        Assert.True(CityRegistry.Of(_game.world).grid.TryGetBounds(out Vector2 min, out Vector2 max));
        Assert.InRange(p.X, min.X, max.X);
        Assert.InRange(p.Z, min.Y, max.Y);
        Assert.Equal(BuildController.onY, p.Y, 3);
        Assert.True(h.IsEnoughMesh() || h.ExplainFit() != Building.FitProblem.OffGround);
    }

    [Theory]
    [InlineData("\"currentPopulation\":-5,\"inPopuTotal\":-2", 0, 0)]
    [InlineData("\"currentPopulation\":999,\"inPopuTotal\":999", -1, -1)] // the house's capacity
    public void Counts_of_people_stay_between_none_and_what_the_building_holds(string fields, int current, int counted)
    {
        HouseBuilding h = OneHouse(fields);
        int capacity = h.GetTotal();
        Assert.Equal((current < 0 ? capacity : current, counted < 0 ? capacity : counted), (h.current, h.inPopuTotal));
    }

    [Fact]
    public void Coins_experience_play_time_and_the_city_population_are_mended_when_read()
    {
        settings.SetInt(CoinController.CoinsKey, -50);
        settings.SetInt(CoinController.ExpKey, -1);
        settings.SetFloat(TimeController.Key, float.NaN);
        settings.SetString("scene1population", "{\"total\":-3,\"remain\":10}");
        _game.Open("scene1");
        Assert.Equal((0, 0), (CoinController.coins, CoinController.exp));
        Assert.InRange(TimeController.currentTime, 0f, 0.1f);
        PopulationManager pool = CoinController.instant!.populationManager;
        Assert.Equal((0, 0), (pool.total, pool.remain));
        CoinController.coins = int.MaxValue - 1;
        CoinController.AddCoins(10);
        Assert.Equal(int.MaxValue, CoinController.coins);
    }

    [Fact]
    public void An_unreadable_population_record_is_kept_and_the_player_told()
    {
        settings.SetString("scene1population", "{\"total\":\"many\"}");
        _game.Open("scene1");
        Assert.Contains("count of people", ShownNotice());
        Assert.Contains(settings.SortedEntries(), e => e.Key.StartsWith("scene1population_unreadable_", StringComparison.Ordinal));
    }
}

public class CitySnapshotTests
{
    [Fact]
    public void The_city_save_made_from_a_snapshot_is_the_text_the_records_always_made()
    {
        using var game = new GameDriver();
        game.Open("scene1");
        List<Building> placed = game.host.SeedCity(60);
        placed[0].bookTime = null;
        placed[1].upgradeStartTime = "05/01/2026 13:59:00";
        placed[1].stat = BuildingState.UPGRADING;
        placed[2].stat = BuildingState.BUILDING;
        placed[2].buildingSecond = 3.25f;
        placed[3].transform.rotation = MathUtil.Euler(0f, 90f, 0f);
        placed[4].upgradeStartTime = "\u00e9t\u00e9 \"quoted\" <tag>";

        List<Building> all = CityRegistry.Of(game.world).buildings;
        string fromRecords = Json.ToJson(all.Select(b => new SaveInfoType(b)).ToList());
        Assert.Equal(fromRecords, CitySnapshot.Take(all).Encode());
    }
}

[Trait("Category", "Slow")]
public class CitySaveFuzzTests
{
    /// <summary>One random change to a text: a flipped bit, a cut, a doubled or a dropped stretch, a stray character.</summary>
    internal static string Mutate(string text, RandomSource rnd)
    {
        char[] c = text.ToCharArray();
        int at = rnd.Range(0, Math.Max(1, c.Length));
        switch (rnd.Range(0, 5))
        {
            case 0:
                if (c.Length > 0)
                {
                    c[at] = (char)(c[at] ^ (1 << rnd.Range(0, 7)));
                }
                return new string(c);
            case 1:
                return text[..at];
            case 2:
                int len = rnd.Range(1, 40);
                return text[..at] + text.Substring(at, Math.Min(len, text.Length - at)) + text[at..];
            case 3:
                return text[..at] + text[Math.Min(text.Length, at + rnd.Range(1, 30))..];
            default:
                return text[..at] + "\"-9e99,NaN}[{:"[rnd.Range(0, 14)] + text[at..];
        }
    }

    [Fact]
    public void Mangled_city_saves_load_what_reads_and_never_throw()
    {
        using var game = new GameDriver();
        game.Open("scene1");
        game.host.SeedCity(6);
        BuildController city = BuildController.instant!;
        city.Save();
        string good = game.world.settings.GetString("scene1");
        var rnd = new RandomSource(20261223);
        for (int i = 0; i < 1500; i++)
        {
            string text = Mutate(i % 7 == 0 ? Mutate(good, rnd) : good, rnd);
            game.world.settings.SetString("scene1", text);
            city.Load();
            foreach (Building b in CityRegistry.Of(game.world).buildings)
            {
                Vector3 p = b.transform.position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"input {i}: {text}");
                Assert.InRange(b.lv, 0, b.upgradeInfos?.Length ?? 0);
                game.world.Destroy(b.gameObject);
            }
            game.Frames(1);
        }
    }
}

public class SaveRecordReaderTests
{
    [Fact]
    public void The_city_save_reader_reads_exactly_what_the_general_reader_reads_good_or_mangled()
    {
        using var game = new GameDriver();
        game.Open("scene1");
        game.host.SeedCity(8);
        BuildController.instant!.Save();
        string good = game.world.settings.GetString("scene1");
        var rnd = new RandomSource(7);
        var fast = new List<SaveInfoType>();
        var general = new List<SaveInfoType>();
        string[] extra =
        [
            "[null,1,\"x\",[],{}]",
            "[{\"index\":1.5},{\"index\":\"2\"},{\"lv\":3,\"lv\":4},{\"sPosition\":null,\"sRot\":{\"w\":null}},{\"stat\":7}]",
            "[{\"index\":2147483648},{\"unknown\":{\"deep\":[1,{\"a\":2}]},\"index\":5}] ",
            "[] trailing", "{}", "",
        ];
        for (int i = 0; i < 2000 + extra.Length; i++)
        {
            string text = i < extra.Length ? extra[i] : CitySaveFuzzTests.Mutate(good, rnd);
            bool a = SaveRecordReader.TryRead(text, fast, out int badA);
            bool b = Json.TryFromJsonArray(text, general, out int badB);
            Assert.True((a, badA) == (b, badB), $"input {i}: {text}");
            Assert.Equal(Json.ToJson(general), Json.ToJson(fast));
        }
    }
}
