/*
 * Checks what the main scene's controller asks of its host: the query behind the rank label and
 * the timed upload of experience. Scene builds a headless game around a FakeHost with canned
 * answers and a catalogue slot already filled in. A test then sets the static Config and
 * CoinController values it needs, steps the game, and reads the label or the calls the host
 * recorded. Those statics have to be set before the steps that use them.
 */
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;
using Tilepark.Game.Tests.Host;

namespace Tilepark.Game.Tests.Scenes;

public class LeaderboardTests
{
    private static (GameFixture game, MainSceneController main, Label label, FakeHost host) Scene(string? rankAnswer, string id = "abc-123", bool withHost = true)
    {
        var host = new FakeHost { answers = { ["MyQuery"] = rankAnswer, ["MyUpdate"] = "1" } };
        (GameFixture game, HeadlessPlatform platform) = FakeHost.World(withHost ? host : null);
        platform.deviceUniqueIdentifier = id;
        // A catalogue already read, so the controller only runs its leaderboard part.
        BuildController.static_buildings = new GameObject?[1];
        Label label = game.NewLabel();
        label.text = "-";
        var main = new MainSceneController { labelPaiming = label };
        game.world.CreateObject("main").AddComponent(main);
        return (game, main, label, host);
    }

    [Theory]
    [InlineData("3|", false, "3")]
    [InlineData("0|", false, "0")]
    [InlineData("", false, "-")]
    [InlineData(null, false, "-")]
    [InlineData("", true, "10")]
    [InlineData("7|", true, "10")]
    public void The_rank_shows_the_count_without_separators(string? answer, bool serverTest, string shown)
    {
        (GameFixture game, _, Label label, FakeHost host) = Scene(answer);
        // In server test mode the label reads 10 whatever the answer, yet the query must still be
        // sent once, as the Single call below demands.
        Config.isServerTest = serverTest;
        // The value goes straight into the query's strict comparison, so players with exactly 42
        // are not counted as ahead.
        CoinController.exp = 42;
        game.Steps(2);

        Assert.Equal(shown, label.text);
        (string method, string[] args) = host.calls.Single(c => c.method == "MyQuery");
        Assert.Equal(new[] { "SELECT COUNT(*) FROM quernfield WHERE exp > 42", "|" }, args);
    }

    [Fact]
    public void Without_a_host_the_rank_label_keeps_its_text()
    {
        (GameFixture game, _, Label label, _) = Scene("5|", withHost: false);
        game.Steps(2);
        Assert.Equal("-", label.text);
    }

    [Fact]
    public void The_experience_is_uploaded_every_period_whether_or_not_it_changed()
    {
        (GameFixture game, _, _, FakeHost host) = Scene("1|");
        CoinController.exp = 0;
        // Ten seconds in one step must not upload yet; the two later steps bring the total to
        // exactly two uploads.
        game.Steps(1, 10f);
        Assert.Equal(0, host.CountOf("MyUpdate"));
        game.Steps(1, 0.5f);
        game.Steps(1, 10.5f);
        Assert.Equal(
            new[] { "INSERT INTO quernfield (serino, exp) VALUES ('abc-123', 0) ON DUPLICATE KEY UPDATE exp = 0" },
            host.calls.Where(c => c.method == "MyUpdate").Select(c => c.args[0]).Distinct());
        // Distinct above folds equal statements into one, so only this count proves that unchanged
        // experience is sent again.
        Assert.Equal(2, host.CountOf("MyUpdate"));
    }

    [Theory]
    [InlineData("abc'); DROP TABLE quernfield; --")]
    [InlineData("two words")]
    [InlineData("o'brien")]
    [InlineData("ünïcode")]
    [InlineData("")]
    public void An_identifier_outside_letters_digits_and_dashes_sends_nothing(string id)
    {
        (GameFixture game, MainSceneController main, _, FakeHost host) = Scene("1|", id);
        // Eleven seconds is past the upload period, so the zero count comes from the identifier
        // and not from stopping too early.
        game.Steps(1, 11f);
        game.Steps(1);
        Assert.Equal(0, host.CountOf("MyUpdate"));
        Assert.False(MainSceneController.IsPlainIdentifier(id));
        Assert.NotNull(main);
    }
}
