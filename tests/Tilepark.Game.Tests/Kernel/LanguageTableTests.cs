/*
 * Checks how a LanguageTable turns the texts the game keeps as state into the words it shows, and
 * how a culture name picks a language. The matching rules are tried on a small table built in the
 * test, so a change of shipped wording cannot disturb them; the other tests load the shipped
 * tables.
 */
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Kernel;

public sealed class LanguageTableTests
{
    /// <summary>
    /// Numbers are carried over from the kept text, and a count of 1 gets the singular: "Build 1
    /// houses." becomes "Build 1 house". Names inside a text are put into the language too, as with
    /// the carousel in the Chinese rows.
    /// </summary>
    [Theory]
    [InlineData("en", "Is You Want Un Lock?need coins 800", "Unlock this plot for 800 coins?")]
    [InlineData("en", "Is Un Lock?need coins 5000", "Unlock this island for 5000 coins?")]
    [InlineData("en", "Plat 5 new Trees.(Completed:0)", "Plant 5 new trees (done: 0)")]
    [InlineData("en", "Daily0:", "Daily task 1")]
    [InlineData("en", "Build 1 houses.(Completed:0)", "Build 1 house (done: 0)")]
    [InlineData("en", "Build 4 houses.(Completed:1)", "Build 4 houses (done: 1)")]
    [InlineData("en", "SUCCESS!GET COIN 500  GET EXP 8", "Done! +500 coins, +8 experience")]
    [InlineData("en", "AStar脚本测试A*寻路算法", "Route search test (A*)")]
    [InlineData("en", "Build", "Build")]
    [InlineData("en", "Undone: built Carousel", "Undone: built Carousel")]
    [InlineData("zh-Hans", "Is You Want Un Lock?need coins 800", "花 800 金币解锁这块地吗？")]
    [InlineData("zh-Hans", "Joy from Statue, Round Tree +2", "欢乐度来自雕像、圆树等另外 2 个")]
    [InlineData("zh-Hans", "Undone: built Carousel", "已撤销：建造旋转木马")]
    [InlineData("zh-Hans", "MAX 160        01:27", "上限 160        01:27")]
    public void Shipped_tables_show_the_kept_texts_in_their_words(string code, string state, string shown) =>
        Assert.Equal(shown, LanguageTable.Load(code)!.Show(state));

    [Fact]
    public void Exact_entries_win_and_longer_patterns_before_shorter_ones()
    {
        var t = new LanguageTable("xx", "Test");
        // Added first and also fits "Coins: 12", for which it would give "Money = 12". That "12
        // coins" comes out shows that the order of adding does not decide.
        t.Add("{t}: {n}", "{1} = {2}");
        t.Add("Coins", "Money");
        t.Add("Coins: {n}", "{1} coins");
        t.Add("Coins: 0", "Broke");
        t.Add("Saved to {s}", "Kept in {1}");
        Assert.Equal("Broke", t.Show("Coins: 0"));
        Assert.Equal("12 coins", t.Show("Coins: 12"));
        Assert.Equal("Money", t.Show("Coins"));
        // A text placeholder counts only when the text it holds is itself in the table.
        Assert.False(t.Covers("Gems: 3"));
        Assert.Equal("Gems: 3", t.Show("Gems: 3"));
        // A plain-text placeholder takes any text as it is, a path or a date.
        Assert.Equal("Kept in /home/Ann/shot 1.png", t.Show("Saved to /home/Ann/shot 1.png"));
        // Digits with a colon, and the empty text, are covered without an entry.
        Assert.True(t.Covers("12:30"));
        Assert.True(t.Covers(""));
    }

    [Fact]
    public void A_text_drawn_again_is_the_same_string_and_costs_no_allocation()
    {
        LanguageTable t = LanguageTable.Load("zh-Hans")!;
        string first = t.Show("Reward: 300 coins, 5 exp");
        Assert.Same(first, t.Show("Reward: 300 coins, 5 exp"));
        // Read only after two calls have been made, so what the first lookup builds is not
        // counted. The counter is this thread's own, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            t.Show("Reward: 300 coins, 5 exp");
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void Every_shipped_table_has_the_same_kept_texts()
    {
        LanguageTable[] tables = LanguageTable.LoadAll();
        Assert.Equal(LanguageTable.Codes, tables.Select(t => t.code));
        // Sorted, because the tables may list their entries in different orders.
        string[] first = tables[0].stateTexts.Order(StringComparer.Ordinal).ToArray();
        foreach (LanguageTable t in tables.Skip(1))
        {
            string[] these = t.stateTexts.Order(StringComparer.Ordinal).ToArray();
            Assert.True(first.SequenceEqual(these), $"{t.code} differs from {tables[0].code} in: "
                + string.Join(" | ", first.Except(these).Concat(these.Except(first))));
        }
    }

    /// <summary>
    /// Any Chinese culture here leads to zh-Hans, while a language that is not shipped, an empty
    /// name and null lead to English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "zh-Hans")]
    [InlineData("zh-TW", "zh-Hans")]
    [InlineData("zh-Hans", "zh-Hans")]
    [InlineData("en-GB", "en")]
    [InlineData("de-DE", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void The_system_culture_picks_the_nearest_shipped_language(string? culture, string code) =>
        Assert.Equal(code, LanguageTable.ForCulture(culture));
}
