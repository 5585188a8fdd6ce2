/*
 * Pins down the JSON text that Json.ToJson writes and the rules by which FromJson, TryFromJson and
 * TryFromJsonArray read it. The small nested types exist to be serialized and cover fields, an
 * auto-property, inheritance, an enum, a list and a record struct. Exact strings check the shape,
 * round trips check that nothing is lost, and broken texts check that the Try methods report
 * failure where FromJson throws JsonException.
 */
using System.Text.Json;

namespace Tilepark.Engine.Tests.Storage;

public class JsonTests
{
    /// <summary>
    /// The defaults are not zero, so a member missing from the text can be told from one reset to
    /// 0.
    /// </summary>
    public class Progress
    {
        public int total = 25;
        public int remain = 3;
    }

    public enum Mood
    {
        Happy,
        Tired,
    }

    public class Ticket
    {
        public string? name;
        public float price = 1.5f;
        public Mood mood;
        public List<Progress> parts = new();
    }

    public class Base
    {
        public int first = 1;
    }

    public class Derived : Base
    {
        public int second = 2;
        public int auto { get; set; } = 3;
        public int third = 4;
    }

    /// <summary>
    /// A record struct compares by value, which lets the round trip test compare two lists of it
    /// directly.
    /// </summary>
    public record struct Spot(int x, int y);

    [Fact]
    public void WritesTheExactCompactShape()
    {
        Assert.Equal("""{"total":25,"remain":3}""", Json.ToJson(new Progress()));

        var ticket = new Ticket { mood = Mood.Tired, price = 0.1f, parts = { new Progress(), new Progress { total = 1, remain = 0 } } };
        // The float is written in its short form: 0.1f widened to double would read
        // 0.10000000149011612. The enum goes out by name and the null name is kept.
        Assert.Equal("""{"name":null,"price":0.1,"mood":"Tired","parts":[{"total":25,"remain":3},{"total":1,"remain":0}]}""", Json.ToJson(ticket));

        // Inherited members first, then the class's own in the order written, auto-property in place.
        Assert.Equal("""{"first":1,"second":2,"auto":3,"third":4}""", Json.ToJson(new Derived()));
    }

    [Fact]
    public void KeepsNonAsciiTextReadableAndValid()
    {
        var ticket = new Ticket { name = "摩天轮 \"Ferris\" <wheel> é\n" };
        string json = Json.ToJson(ticket);
        Assert.Contains("摩天轮", json, StringComparison.Ordinal);
        // In a raw literal the backslashes are real characters, so this expects the quotes and the
        // line feed to be escaped while <, > and é stay as they are.
        Assert.Contains("""\"Ferris\" <wheel> é\n""", json, StringComparison.Ordinal);
        Assert.Equal(ticket.name, Json.FromJson<Ticket>(json).name);
    }

    [Fact]
    public void RoundTripsRecordsListsAndArrays()
    {
        var tickets = new[]
        {
            new Ticket { name = "a", price = 1f / 3f, mood = Mood.Tired, parts = { new Progress { remain = 7 } } },
            new Ticket { name = null, price = float.Epsilon },
        };
        Ticket[] back = Json.FromJson<Ticket[]>(Json.ToJson(tickets));
        // Ticket has no value equality, so the two arrays are compared through their JSON. The
        // checks below look at the read values themselves, since a loss on writing could look the
        // same on both sides.
        Assert.Equal(Json.ToJson(tickets), Json.ToJson(back));
        Assert.Equal(1f / 3f, back[0].price);
        Assert.Equal(float.Epsilon, back[1].price);
        Assert.Equal(7, back[0].parts[0].remain);

        var spots = new List<Spot> { new(1, 2), new(-3, 4) };
        Assert.Equal(spots, Json.FromJson<List<Spot>>(Json.ToJson(spots)));
    }

    [Fact]
    public void ReadingKeepsDefaultsOfMissingMembersAndSkipsUnknownOnes()
    {
        // The unknown "nested" member holds an object with an array, so the reader has to skip a
        // whole subtree.
        Progress p = Json.FromJson<Progress>("""{"remain":9,"bonus":true,"nested":{"a":[1,2]}}""");
        Assert.Equal(25, p.total);
        Assert.Equal(9, p.remain);

        // Names match exactly: a differently cased name is just an unknown member.
        Assert.Equal(25, Json.FromJson<Progress>("""{"Total":1}""").total);
    }

    [Theory]
    [InlineData("""{"total":""")]
    [InlineData("""{"total":"25"}""")]
    [InlineData("""{"total":2.5}""")]
    [InlineData("""[1,2]""")]
    [InlineData("null")]
    [InlineData("")]
    public void BadTextsFailWithoutThrowingThroughTryFromJson(string json)
    {
        Assert.False(Json.TryFromJson(json, out Progress? value));
        Assert.Null(value);
        // The text "null" is valid JSON, yet FromJson throws for it as well and does not return
        // null.
        Assert.Throws<JsonException>(() => Json.FromJson<Progress>(json));
    }

    [Fact]
    public void TryFromJsonReadsGoodTextAndRefusesNullAndUnknownEnumNames()
    {
        Assert.True(Json.TryFromJson("""{"total":1}""", out Progress? p));
        Assert.Equal(1, p.total);
        Assert.False(Json.TryFromJson<Progress>(null, out _));
        Assert.False(Json.TryFromJson("""{"mood":"Angry"}""", out Ticket? _));
    }

    [Theory]
    [InlineData("""[{"total":1},{"total":"x"},{"total":2},null,7,{"total":1.5}]""", true, "1,2", 4)]
    [InlineData("""[]""", true, "", 0)]
    [InlineData("""{"total":1}""", false, "", 0)]
    [InlineData("""[{"total":1},""", false, "", 0)]
    [InlineData("", false, "", 0)]
    public void An_array_reads_element_by_element_and_an_element_that_does_not_read_costs_only_itself(string json, bool isArray, string totals, int bad)
    {
        var into = new List<Progress>();
        // In the first case 1 and 2 are read, while "x", null, 7 and 1.5 are the four unreadable
        // elements. When the whole text is no complete array, the list stays empty even if an
        // element before the break was good, as in the fourth case.
        Assert.Equal(isArray, Json.TryFromJsonArray(json, into, out int unreadable));
        Assert.Equal(totals, string.Join(",", into.Select(p => p.total)));
        Assert.Equal(bad, unreadable);
    }
}
