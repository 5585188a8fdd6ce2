/*
 * Checks how a city is loaded from saved text that is damaged or holds impossible values, and that
 * sound text is written and read exactly. SavedValuesTests puts handmade values into the settings,
 * opens the scene and looks at the mended buildings, the notice and the kept copy of the text.
 * CitySnapshotTests compares two ways of writing a city. The other two classes change a good save
 * at random with fixed seeds: one loads the results into a running game, the other drives
 * SaveRecordReader directly. CitySaveFuzzTests.Mutate serves both.
 */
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

    /// <summary>
    /// Builds a sound record of building 21 and appends the given fields at its end. A field that
    /// repeats an earlier name takes its place on reading, so "index":22 turns the record into
    /// building 22 and a second "stat" overrides OLD.
    /// </summary>
    private static string Record(string fields) =>
        "{\"index\":21,\"sPosition\":{\"x\":\"0.5\",\"y\":\"0.01\",\"z\":\"0.5\"},\"stat\":\"OLD\"" + (fields.Length > 0 ? "," + fields : "") + "}";

    /// <summary>
    /// The save has to be in the settings before Open, which reads it. Fails at once if the text
    /// does not yield exactly one house.
    /// </summary>
    private HouseBuilding OneHouse(string fields)
    {
        settings.SetString("scene1", "[" + Record(fields) + "]");
        _game.Open("scene1");
        return Assert.Single(CityRegistry.Of(_game.world).houses);
    }

    /// <summary>
    /// Lets two frames run so the banner can appear, then requires that there is one banner and
    /// that it is showing.
    /// </summary>
    private string ShownNotice()
    {
        _game.Frames(2);
        NoticeBanner banner = _game.world.FindObjectsOfType<NoticeBanner>().Single();
        Assert.True(banner.showing);
        return banner.label!.text;
    }

    [Theory]
    [InlineData("\"lv\":\"high\"")]
    [InlineData("\"stat\":\"\\ud800\"")] // a lone surrogate escape in a text
    [InlineData("\"\\udc00x\":1")] // and in a member's name
    [InlineData("\"sRot\":{\"\\ud800\":\"1\"}")]
    [InlineData("\"lv\":\"1")] // a quote that never closes
    [InlineData("\"lv\":[1")] // nor a bracket
    public void A_building_record_that_does_not_read_costs_only_that_building_and_the_player_hears_of_it(string bad)
    {
        // The bad record stands between two good ones, so the reader must find its way back to the
        // third. That one is moved to x 2.5 so that it does not share a cell with the first.
        string text = "[" + Record("") + "," + Record(bad) + "," + Record("\"index\":22").Replace("\"x\":\"0.5\"", "\"x\":\"2.5\"") + "]";
        settings.SetString("scene1", text);
        _game.Open("scene1");
        // Sorted, so the order in which the buildings were registered does not matter.
        Assert.Equal([21, 22], CityRegistry.Of(_game.world).buildings.Select(b => b.index).Order());
        Assert.Contains("One building could not be read", ShownNotice());
        // The whole text is kept under a separate key, with the good records included, exactly as
        // it was before loading.
        Assert.Contains(settings.SortedEntries(), e => e.Key.StartsWith("scene1_unreadable_", StringComparison.Ordinal) && (string)e.Value == text);
    }

    [Fact]
    public void A_city_save_cut_short_keeps_every_building_before_the_cut()
    {
        // Thirty characters of the third record reach just past the quote that opens its x value:
        // {"index":21,"sPosition":{"x":" and nothing more.
        string text = "[" + Record("") + "," + Record("\"index\":22").Replace("\"x\":\"0.5\"", "\"x\":\"2.5\"") + "," + Record("")[..30];
        settings.SetString("scene1", text);
        _game.Open("scene1");
        Assert.Equal([21, 22], CityRegistry.Of(_game.world).buildings.Select(b => b.index).Order());
        Assert.Contains("One building could not be read", ShownNotice());
        Assert.Contains(settings.SortedEntries(), e => e.Key.StartsWith("scene1_unreadable_", StringComparison.Ordinal) && (string)e.Value == text);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"x\":21}")]
    [InlineData("[{\"index\":21,\"lv\"")]
    [InlineData("[{\"x\":\"0.5\"}, 1")]
    public void A_city_save_with_no_record_that_reads_starts_an_empty_city_keeps_the_text_and_says_so(string text)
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
        // An expected value of -1 stands for the length of the house's own upgrade table, which an
        // attribute cannot know. A saved 2147483647 must come down to that length, and a saved -1
        // must come up to 0.
        Assert.Equal(expected < 0 ? h.upgradeInfos!.Length : expected, h.lv);
        // Runs the house for a few frames, so a mended level that the update code could not handle
        // would fail here.
        _game.Frames(5);
    }

    [Fact]
    public void An_upgrade_whose_start_cannot_be_read_starts_again_instead_of_finishing_for_free()
    {
        HouseBuilding h = OneHouse("\"lv\":0,\"stat\":\"UPGRADING\",\"upgradeStartTime\":\"yesterday\"");
        _game.Frames(10);
        Assert.Equal((BuildingState.UPGRADING, 0), (h.stat, h.lv));
        // Nearly the whole upgrade time must be left after ten frames. The margin of 2 allows for
        // the time those frames take.
        Assert.True(h.UpgradRemainTime() > h.upgradeInfos![0].upgradeTime - 2);
    }

    [Theory]
    [InlineData("NaN", 0f)]
    [InlineData("Infinity", -1f)] // the template's whole construction time
    public void A_construction_time_that_is_not_a_number_is_mended(string seconds, float expected)
    {
        // The save time equals the clock's present time, so no time passes between saving and
        // loading that could shorten the countdown.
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
        // Swaps the whole position, since each case spoils a different coordinate: not a number,
        // infinite, far off the ground plan, or far too high.
        settings.SetString("scene1", "[" + Record("").Replace("\"x\":\"0.5\",\"y\":\"0.01\",\"z\":\"0.5\"", $"\"x\":\"{x}\",\"y\":\"{y}\",\"z\":\"{z}\"") + "]");
        _game.Open("scene1");
        HouseBuilding h = Assert.Single(CityRegistry.Of(_game.world).houses);
        Vector3 p = h.transform.position;
        Assert.True(CityRegistry.Of(_game.world).grid.TryGetBounds(out Vector2 min, out Vector2 max));
        Assert.InRange(p.X, min.X, max.X);
        // The bounds are a Vector2 over the ground, so their Y is the world's Z.
        Assert.InRange(p.Z, min.Y, max.Y);
        Assert.Equal(BuildController.onY, p.Y, 3);
        // Either the house fits where it was put, or what hinders it is something other than lying
        // off the ground.
        Assert.True(h.IsEnoughMesh() || h.ExplainFit() != Building.FitProblem.OffGround);
    }

    [Theory]
    [InlineData("\"currentPopulation\":-5,\"inPopuTotal\":-2", 0, 0)]
    [InlineData("\"currentPopulation\":999,\"inPopuTotal\":999", -1, -1)] // the house's capacity
    public void Counts_of_people_stay_between_none_and_what_the_building_holds(string fields, int current, int counted)
    {
        HouseBuilding h = OneHouse(fields);
        int capacity = h.GetTotal();
        // Here -1 stands for the capacity of the house: 999 people are cut down to GetTotal, while
        // -5 and -2 are raised to 0.
        Assert.Equal((current < 0 ? capacity : current, counted < 0 ? capacity : counted), (h.current, h.inPopuTotal));
    }

    [Fact]
    public void Coins_experience_play_time_and_the_city_population_are_mended_when_read()
    {
        // All four values are stored before Open, because they are mended as the city is opened.
        settings.SetInt(CoinController.CoinsKey, -50);
        settings.SetInt(CoinController.ExpKey, -1);
        settings.SetFloat(TimeController.Key, float.NaN);
        settings.SetString("scene1population", "{\"total\":-3,\"remain\":10}");
        _game.Open("scene1");
        Assert.Equal((0, 0), (CoinController.coins, CoinController.exp));
        // The bad play time restarts from 0, and the small upper limit leaves room for time
        // counted since opening.
        Assert.InRange(TimeController.currentTime, 0f, 0.1f);
        PopulationManager pool = CoinController.instant!.populationManager;
        // A total of -3 becomes 0, and the 10 remaining must then drop to 0 too, as no more can
        // remain than there are in all.
        Assert.Equal((0, 0), (pool.total, pool.remain));
        CoinController.coins = int.MaxValue - 1;
        CoinController.AddCoins(10);
        // Plain int addition would wrap round to a negative amount here; the sum must stop at the
        // largest int instead.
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

/// <summary>
/// Holds the text written through CitySnapshot to that written from SaveInfoType records, character
/// for character. The buildings are given awkward contents first: a null text, a running upgrade, a
/// fractional time, a rotation, and a text with accents, quotes and angle brackets that puts the
/// escaping to the test.
/// </summary>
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

        // Both sides are made from this same list, so the records come in the same order.
        List<Building> all = CityRegistry.Of(game.world).buildings;
        string fromRecords = Json.ToJson(all.Select(b => new SaveInfoType(b)).ToList());
        Assert.Equal(fromRecords, CitySnapshot.Take(all).Encode());
    }
}

/// <summary>
/// Loads 1500 damaged saves one after another into the same open city. The seed is fixed, so a
/// failing input comes up again at the same number on the next run.
/// </summary>
[Trait("Category", "Slow")]
public class CitySaveFuzzTests
{
    /// <summary>One random change to a text: a flipped bit, a cut, a doubled or a dropped stretch, a stray character.</summary>
    internal static string Mutate(string text, RandomSource rnd)
    {
        char[] c = text.ToCharArray();
        // The upper end is exclusive. Taking at least 1 keeps the range from being empty for an
        // empty text, where the position is then 0.
        int at = rnd.Range(0, Math.Max(1, c.Length));
        switch (rnd.Range(0, 7))
        {
            case 5:
                // Inserts the six characters of an escape, not the surrogate itself, so it is the
                // reader's unescaping that meets it.
                return text[..at] + "\\ud800" + text[at..];
            case 6:
                // Puts a low surrogate before a high one, the wrong way round, in place of one
                // character.
                return text[..at] + "\\udfff\\ud801" + text[Math.Min(text.Length, at + 1)..];
            case 0:
                // An empty text has no character to flip, and c[0] would throw.
                if (c.Length > 0)
                {
                    // Flips one of the seven lowest bits, so ASCII stays ASCII. Flipping bit 0
                    // turns '1' into '0', which leaves sound JSON with another value.
                    c[at] = (char)(c[at] ^ (1 << rnd.Range(0, 7)));
                }
                return new string(c);
            case 1:
                return text[..at];
            case 2:
                int len = rnd.Range(1, 40);
                // Repeats a stretch in place: "abcdef" at 2 with length 3 becomes "abcdecdef".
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
        // Saving the seeded city gives the sound text from which the damaged ones are made.
        city.Save();
        string good = game.world.settings.GetString("scene1");
        var rnd = new RandomSource(20261223);
        for (int i = 0; i < 1500; i++)
        {
            // Every seventh text is damaged twice.
            string text = Mutate(i % 7 == 0 ? Mutate(good, rnd) : good, rnd);
            game.world.settings.SetString("scene1", text);
            city.Load();
            foreach (Building b in CityRegistry.Of(game.world).buildings)
            {
                Vector3 p = b.transform.position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"input {i}: {text}");
                Assert.InRange(b.lv, 0, b.upgradeInfos?.Length ?? 0);
                // This relies on the list staying unchanged while it is walked. The city is
                // emptied before the next text is loaded, and a frame runs in between.
                game.world.Destroy(b.gameObject);
            }
            game.Frames(1);
        }
    }
}

public class SaveRecordReaderTests
{
    /// <summary>
    /// Makes the save in a game of its own that is disposed on return, so only the text is handed
    /// on.
    /// </summary>
    private static string GoodSave(int buildings)
    {
        using var game = new GameDriver();
        game.Open("scene1");
        game.host.SeedCity(buildings);
        BuildController.instant!.Save();
        return game.world.settings.GetString("scene1");
    }

    [Fact]
    public void A_sound_city_save_reads_exactly_as_the_general_reader_reads_it()
    {
        string good = GoodSave(8);
        var rnd = new RandomSource(7);
        var fast = new List<SaveInfoType>();
        var general = new List<SaveInfoType>();
        // Handmade texts for what random damage seldom hits: elements that are not objects,
        // numbers of the wrong kind or too large, repeated and unknown members, nulls, lone
        // surrogates, and text that is not an array. They are used first, before the 2000 random
        // ones.
        string[] extra =
        [
            "[null,1,\"x\",[],{}]",
            "[{\"index\":1.5},{\"index\":\"2\"},{\"lv\":3,\"lv\":4},{\"sPosition\":null,\"sRot\":{\"w\":null}},{\"stat\":7}]",
            "[{\"index\":2147483648},{\"unknown\":{\"deep\":[1,{\"a\":2}]},\"index\":5}] ",
            "[{\"stat\":\"\\ud800\"},{\"index\":3,\"unknown\":\"\\udc00\"},{\"sPosition\":{\"x\":\"\\ud800\\u0041\"}}]",
            "[] trailing", "{}", "",
        ];
        for (int i = 0; i < 2000 + extra.Length; i++)
        {
            string text = i < extra.Length ? extra[i] : CitySaveFuzzTests.Mutate(good, rnd);
            bool a = SaveRecordReader.TryRead(text, fast, out int badA);
            if (!Json.TryFromJsonArray(text, general, out int badB))
            {
                // Not sound JSON: salvaged instead, which the fuzz below holds to its own promise.
                continue;
            }
            // Wherever the general reader accepts a text, the fast one must accept it as well and
            // count the same number of bad records.
            Assert.True((a, badA) == (true, badB), $"input {i}: {text}");
            // Compared as JSON, so a difference in any written field shows.
            Assert.Equal(Json.ToJson(general), Json.ToJson(fast));
        }
    }

    /// <summary>One local damage to a save: what replaced which stretch; a cut replaces all the rest with nothing.</summary>
    private static (string text, int at, int removed) Damage(string good, RandomSource rnd)
    {
        int at = rnd.Range(0, good.Length);
        // Replaces the given number of characters at the position; 0 inserts without removing. The
        // limit keeps a stretch near the end inside the text.
        string Put(string with, int removed) => good[..at] + with + good[Math.Min(good.Length, at + removed)..];
        switch (rnd.Range(0, 8))
        {
            case 0:
            {
                // A flipped bit in the file's bytes, read back as a lenient decoder would.
                byte[] bytes = System.Text.Encoding.UTF8.GetBytes(good);
                int b = rnd.Range(0, bytes.Length);
                // May also set the top bit. That byte is then not valid UTF-8 by itself and is
                // decoded as one replacement character.
                bytes[b] ^= (byte)(1 << rnd.Range(0, 8));
                string flipped = System.Text.Encoding.UTF8.GetString(bytes);
                // The text is ASCII, so byte b is character b and the lengths still match.
                return (flipped, b, 1);
            }
            case 1: return (good[..at], at, good.Length - at);
            case 2: return (Put("\\ud800", 0), at, 0);
            // The surrogate character itself, unlike the escape in the case above.
            case 3: return (Put("\ud800", 1), at, 1);
            case 4: return (Put("\\udc00\\ud800", 1), at, 1);
            // Drops 1 to 39 characters but reports 40. Reporting too many is harmless to the
            // check, as it can only count more records as touched.
            case 5: return (Put("", rnd.Range(1, 40)), at, 40);
            case 6: return (Put(((char)rnd.Range(32, 127)).ToString(), rnd.Range(0, 2)), at, 1);
            default: return (Put("\"{}[],:\\"[rnd.Range(0, 8)].ToString(), 0), at, 0);
        }
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void Damage_to_a_city_save_costs_at_most_the_records_it_touches()
    {
        string good = GoodSave(12);
        var records = new List<SaveInfoType>();
        Assert.True(SaveRecordReader.TryRead(good, records, out _, out bool whole) && whole);
        Assert.Equal(12, records.Count);
        // The JSON of each record serves to recognise it again among those read from a damaged
        // text.
        string[] recordJson = records.Select(Json.ToJson).ToArray();
        // Where each record's text lies, with the comma or bracket on either side.
        var spans = new List<(int from, int to)>();
        for (int at = good.IndexOf("{\"index\":", StringComparison.Ordinal); at >= 0;)
        {
            int next = good.IndexOf("{\"index\":", at + 1, StringComparison.Ordinal);
            // Neighbouring spans share the comma between them. With records starting at 1 and 101,
            // the spans are 0 to 101 and 100 onward, so damage to the comma at 100 touches both.
            // The end is exclusive.
            spans.Add((at - 1, next < 0 ? good.Length : next));
            at = next;
        }
        Assert.Equal(12, spans.Count);

        var rnd = new RandomSource(20261226);
        var read = new List<SaveInfoType>();
        for (int i = 0; i < 4000; i++)
        {
            (string text, int at, int removed) = Damage(good, rnd);
            // Nothing read at all is allowed only when the damage left no record untouched, which the loop below checks.
            SaveRecordReader.TryRead(text, read, out int unreadable, out bool readWhole);
            var loaded = read.Select(Json.ToJson).ToList();
            int touched = 0;
            for (int k = 0; k < spans.Count; k++)
            {
                // Two half-open stretches overlap. An insertion removes nothing but is counted as
                // one character wide, so it still touches the record it falls in.
                bool hit = at < spans[k].to && at + Math.Max(1, removed) > spans[k].from;
                if (hit)
                {
                    touched++;
                }
                else
                {
                    // Remove takes out one match at a time, so two records with equal text must
                    // both have been read.
                    Assert.True(loaded.Remove(recordJson[k]), $"case {i}: record {k} was untouched but lost: {text}");
                }
            }
            // A change can leave the text as it was, such as a character replaced by itself, and
            // then there is nothing to count.
            if (text != good && !readWhole)
            {
                // Damage the reader saw is counted, unless the touched records still read.
                Assert.InRange(unreadable, 0, touched + 1);
            }
        }
    }
}
