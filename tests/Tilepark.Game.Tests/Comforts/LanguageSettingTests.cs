/*
 * Starts games with different forced, stored and system languages and checks which one is shown.
 * The helper can run a first game only to leave a stored choice in the shared folder, then starts
 * the one under test. Each test case gets its own temporary folder, deleted at the end, so a
 * choice stored by one cannot reach another.
 */
using Tilepark.Engine;
using Tilepark.Game.Comforts;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Comforts;

public sealed class LanguageSettingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tilepark-lang").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The first game is quit and disposed at the end of the if block, before the second one opens
    /// the same folder. A null stored value skips it, which leaves a folder without any choice.
    /// </summary>
    private GameDriver Game(string? language, string? culture, string? stored)
    {
        string dir = _folder;
        if (stored != null)
        {
            using var first = new GameDriver(new GameHostOptions { dataDir = dir, clock = new ManualClock(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc)) });
            first.world.settings.SetString(GameSettings.Language, stored);
            first.Quit();
        }
        return new GameDriver(new GameHostOptions
        {
            dataDir = dir,
            clock = new ManualClock(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc)),
            language = language,
            systemCulture = culture,
        });
    }

    /// <summary>
    /// Row four has all three sources and the forced "en" beats both Chinese ones. Unknown codes
    /// are passed over: "xx" falls through to the system's zh-CN, and "klingon" to en-US. A system
    /// language without a translation, such as fr-FR, ends at English.
    /// </summary>
    [Theory]
    [InlineData(null, "zh-CN", null, "zh-Hans")]
    [InlineData(null, "fr-FR", null, "en")]
    [InlineData(null, "en-US", "zh-Hans", "zh-Hans")]
    [InlineData("en", "zh-CN", "zh-Hans", "en")]
    [InlineData("xx", "zh-CN", null, "zh-Hans")]
    [InlineData(null, "en-US", "klingon", "en")]
    public void The_command_line_wins_then_the_stored_choice_then_the_system(string? forced, string culture, string? stored, string shown)
    {
        using GameDriver game = Game(forced, culture, stored);
        Assert.Equal(shown, Languages.Of(game.world).current.code);
    }

    /// <summary>
    /// Both games get the same en-GB system culture and no forced language, so the Chinese seen in
    /// the second can only come from the folder. The inner using block closes the first game before
    /// the second starts.
    /// </summary>
    [Fact]
    public void The_settings_row_switches_the_shown_language_and_keeps_it_for_the_next_start()
    {
        using (GameDriver game = Game(null, "en-GB", null))
        {
            game.Open("scene1");
            game.Click("SettingsButton");
            game.Frames(1);
            GuiClicks.ClickRow(game, "Language", "English");
            Assert.Equal("zh-Hans", Languages.Of(game.world).current.code);
            // The state keeps its own text; only what is drawn changes.
            Assert.True(GuiClicks.Shows(game.world, "Language"));
            Assert.Equal("语言", Languages.Of(game.world).Show("Language"));
            game.Quit();
        }
        using GameDriver again = Game(null, "en-GB", null);
        Assert.Equal("zh-Hans", Languages.Of(again.world).current.code);
    }
}
