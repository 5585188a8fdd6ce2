/*
 * Runs a DesktopHost against a world on a headless platform and checks the answers and side
 * effects of its calls by name: rewarded videos, the interstitial card, sharing, the app list and
 * an unknown method. Host() builds the host over a SQLite leaderboard in a temporary folder and
 * hands it to the platform; Steps then moves simulated time forward, so count-downs need no real
 * waiting.
 */
using Tilepark.Desktop.HostServices;
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Host;
using Tilepark.Game.Kernel;

namespace Tilepark.Desktop.Tests.HostServices;

public sealed class DesktopHostTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilepark-host-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;
    private readonly HeadlessPlatform _platform = new();
    /// <summary>
    /// Takes the place of the system clipboard: Host passes its Add as the copy action, and the
    /// share test reads the list.
    /// </summary>
    private readonly List<string> _clipboard = new();

    public DesktopHostTests()
    {
        Directory.CreateDirectory(_dir);
        _world = new World(new WorldOptions { platform = _platform });
        _world.rethrowComponentErrors = true;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private DesktopHost Host(string apps = "", string? appsUrl = null)
    {
        var host = new DesktopHost(_world, new DesktopHostOptions
        {
            leaderboard = LeaderboardDatabase.Sqlite(_dir, _world.log),
            appsText = apps,
            appsUrl = appsUrl,
            appsWait = TimeSpan.FromMilliseconds(200),
            copyToClipboard = _clipboard.Add,
        });
        // Must be set before a test opens an ad or shares, since AdController and BtnFenxiang are
        // not handed the host by the test.
        _platform.host = host;
        return host;
    }

    private void Steps(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++)
        {
            _world.Step(dt);
        }
    }

    [Fact]
    public void A_rewarded_video_counts_down_then_one_poll_pays_1000_coins_once()
    {
        DesktopHost host = Host();
        _world.CreateObject("ads").AddComponent<AdController>();
        // From zero, the whole balance can be compared with one reward later on.
        CoinController.coins = 0;
        _world.Step(0.01f);

        AdController.OpenJiliAd();
        AdController.OpenJiliAd(); // a second request while one runs is the same video
        // Ten steps of 0.1 s make one second: the video is still up and no reward can be fetched
        // yet.
        Steps(10);
        Assert.True(host.ads.videoShown);
        Assert.Equal("reward:0", host.Call("GetReward", "获取激励"));
        // With these 45 steps, 5.5 s have passed since the video opened. The reward is now pending
        // but not yet paid.
        Steps(45); // past the count-down
        Assert.False(host.ads.videoShown);
        Assert.Equal(1, host.ads.pendingRewards);
        // Six more seconds reach a poll, which turns the pending reward into coins. The same span
        // again must leave the balance as it is, which shows that the reward was paid once though
        // the video was asked for twice.
        Steps(60); // past the next poll
        Assert.Equal(AdController.RewardCoins, CoinController.coins);
        Steps(60);
        Assert.Equal(AdController.RewardCoins, CoinController.coins);
        Assert.Contains("Get Ad Reward:1000 coins.", LabelShortMessage.messages);
    }

    [Fact]
    public void The_interstitial_card_shows_once_over_everything_and_survives_a_scene_change_until_closed()
    {
        DesktopHost host = Host();
        _world.scenes.Register("empty", static _ => { });
        Config.isAd = true;
        AdController.IsAd(true);
        AdController.OpenChapinAd();
        // The card is told from other canvases by its sort order, and exactly one may carry it.
        Assert.Single(_world.FindObjectsOfType<Canvas>(), c => c.sortOrder == AdScreens.SortOrder);
        _world.LoadSceneNow("empty");
        Assert.True(host.ads.cardShown);
        Button close = Assert.Single(_world.FindObjectsOfType<Button>(), b => b.gameObject.name == "Close");
        close.onClick!();
        Steps(1);
        Assert.False(host.ads.cardShown);
        // Switching ads on and off again must not bring back a card that was closed.
        AdController.IsAd(true);
        AdController.IsAd(false);
        Steps(1);
        Assert.False(host.ads.cardShown);
    }

    [Fact]
    public void Share_copies_the_text_and_says_so()
    {
        Host();
        _world.CreateObject("share").AddComponent<BtnFenxiang>().OnClick();
        Assert.Equal(new[] { BtnFenxiang.ShareText }, _clipboard);
        Assert.Equal(new[] { "Share text copied to the clipboard." }, LabelShortMessage.messages);
    }

    [Fact]
    public void The_app_list_comes_from_the_resource_or_the_url_and_a_failed_url_gives_an_empty_list()
    {
        Assert.Equal("A;a;i;https://a/", Host("A;a;i;https://a/").Call("getApps", "获取apps"));
        // The served text ends in a line break and the expected answer does not, so the host has
        // to trim what it fetched.
        _platform.web = new FakeWebClient().Add("https://list.example/apps", "B;b;i;https://b/\n"u8.ToArray());
        Assert.Equal("B;b;i;https://b/", Host("A;a;i;https://a/", "https://list.example/apps").Call("getApps", "获取apps"));
        // A failed fetch answers with an empty list and does not fall back to the apps text given
        // beside the URL.
        Assert.Equal("", Host("A;a;i;https://a/", "https://list.example/missing").Call("getApps", "获取apps"));

        string shipped = HostSetup.AppsResource();
        // Entries are parted by '|' and hold four fields parted by ';', the last of which must be
        // a web link.
        Assert.All(shipped.Split('|'), e =>
        {
            string[] f = e.Split(';');
            Assert.Equal(4, f.Length);
            Assert.True(Links.IsWebLink(f[3]), f[3]);
        });
    }

    [Fact]
    public void An_unknown_method_answers_nothing_and_is_logged()
    {
        Assert.Null(Host().Call("format_disk", "now"));
        Assert.Contains(_world.log.lines, l => l.Contains("no method 'format_disk'", StringComparison.Ordinal));
    }
}
