/*
 * Drives the game's calls to its host (queries, reward polls, ads and sharing) against a FakeHost
 * that gives set answers and records each call. FakeHost.World has to run first, because the code
 * under test finds its host through the world's platform. The tests then compare coins, messages
 * and recorded calls, including the cases with no host or with ads switched off. Coins, messages
 * and Config.isAd are static, so a test sets what it relies on before it acts.
 */
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Host;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Host;

public class HostServiceTests
{
    [Theory]
    [InlineData(false, "1", null, false)]
    [InlineData(true, "1", "1", true)]
    [InlineData(true, "0", "0", false)]
    [InlineData(true, "", null, false)]
    [InlineData(true, null, null, false)]
    [InlineData(true, "10|", "10|", false)]
    public void MyClient_passes_the_host_answers_and_falls_back_without_a_host(bool withHost, string? answer, string? query, bool update)
    {
        var host = new FakeHost();
        // One answer serves all three methods, which shows how they read it differently: "10|" is
        // passed on by the query but counts as false for an update or insert, where only "1" means
        // success.
        host.answers["MyQuery"] = host.answers["MyUpdate"] = host.answers["MyInsert"] = answer;
        // The returned world is not needed; the call matters for the host it puts in place.
        FakeHost.World(withHost ? host : null);

        Assert.Equal(query, MyClient.MyQuery("q", "|"));
        Assert.Equal(update, MyClient.MyUpdate("u"));
        Assert.Equal(update, MyClient.MyInsert("i"));
        // One call each for query, update and insert; without a host nothing may reach the fake.
        Assert.Equal(withHost ? 3 : 0, host.calls.Count);
    }

    [Theory]
    [InlineData("reward:1", 1000)]
    [InlineData("reward:2:7", 2000)]
    [InlineData("reward", 0)]
    [InlineData("reward:0", 0)]
    [InlineData("reward:-1", 0)]
    [InlineData("reward:x", 0)]
    [InlineData("reward:3000000", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void A_reward_poll_pays_1000_coins_a_reward_and_nothing_for_any_other_answer(string? answer, int paid)
    {
        // The number after the first colon is the count of rewards, so "reward:2:7" pays 2000 and
        // the 7 adds nothing. For 3000000 the product would be 3,000,000,000, past the int limit
        // of 2,147,483,647, and the answer pays nothing.
        var host = new FakeHost { answers = { ["GetReward"] = answer } };
        FakeHost.World(host);
        CoinController.coins = 50;

        AdController.GetJili();

        Assert.Equal(50 + paid, CoinController.coins);
        // A refused answer must stay silent too: no coins and no message.
        Assert.Equal(paid > 0 ? new[] { $"Get Ad Reward:{paid} coins." } : [], LabelShortMessage.messages);
        Assert.Equal(("GetReward", "获取激励"), (host.calls.Single().method, host.calls.Single().args.Single()));
    }

    [Fact]
    public void The_poll_runs_on_the_first_frame_past_the_period_and_not_without_a_host()
    {
        var host = new FakeHost { answers = { ["GetReward"] = "r:1" } };
        (GameFixture game, _) = FakeHost.World(host);
        var ads = game.Add<AdController>();
        // 1.25 has an exact binary form, so the four steps add up to 5 without a rounding error
        // that could tip the timer over.
        game.Steps(4, 1.25f); // exactly 5 s: not past it
        Assert.Equal(0, host.CountOf("GetReward"));
        game.Steps(1, 0.01f);
        Assert.Equal(1, host.CountOf("GetReward"));
        // The timer restarts from zero; the time past the period is not carried over.
        Assert.Equal(0f, ads.time);
        game.Steps(1, 30f); // a long frame polls once
        Assert.Equal(2, host.CountOf("GetReward"));

        (GameFixture bare, _) = FakeHost.World(null);
        // The 6 s step below is past the period, so a poll is due and must do nothing without a
        // host.
        int before = CoinController.coins;
        bare.Add<AdController>();
        bare.Steps(1, 6f);
        Assert.Equal(before, CoinController.coins);
    }

    [Theory]
    [InlineData(true, true, "openAd", "开启广告")]
    [InlineData(true, false, "closeAd", "关闭广告")]
    [InlineData(false, true, null, null)]
    public void IsAd_asks_for_the_interstitial_only_when_ads_are_on(bool isAd, bool open, string? method, string? arg)
    {
        var host = new FakeHost();
        (GameFixture game, _) = FakeHost.World(host);
        Config.isAd = isAd;

        AdController.IsAd(open);

        // The state is logged whether ads are on or off, so this holds for the row without a host
        // call as well.
        Assert.Contains("isAD:" + (isAd ? "True" : "False"), game.world.log.lines.Last(l => l.Contains("isAD:", StringComparison.Ordinal)));
        Assert.Equal(method == null ? [] : new[] { (method, arg) }, host.calls.Select(c => (c.method, (string?)c.args[0])));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rewarded_ad_button_hides_itself_and_asks_for_the_video_only_with_ads_on(bool isAd)
    {
        var host = new FakeHost();
        (GameFixture game, _) = FakeHost.World(host);
        Config.isAd = isAd;
        GameObject obj = game.world.CreateObject("btn");
        var btn = game.Add<BtnJlAd>();
        btn.objBtn = obj;

        btn.OnClick();

        // Hiding does not depend on Config.isAd; only the host call does.
        Assert.False(obj.activeSelf);
        Assert.Equal(isAd ? new[] { ("OpenJiliAd", "开启激励视频广告") } : [], host.calls.Select(c => (c.method, c.args[0])));
    }

    [Fact]
    public void Share_hands_the_fixed_text_to_the_host()
    {
        var host = new FakeHost();
        (GameFixture game, _) = FakeHost.World(host);
        game.Add<BtnFenxiang>().OnClick();
        Assert.Equal(("onPress", "这游戏真好玩，快来下载吧！"), (host.calls.Single().method, host.calls.Single().args[0]));
        Assert.Contains(game.world.log.lines, l => l.Contains("分享", StringComparison.Ordinal));
    }
}
