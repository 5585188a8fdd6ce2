/*
 * Checks the promotion panel from the host's app list to the slots on screen. Panel builds a world
 * with a fake host and web client, a hidden panel object and a chosen number of empty slots; the
 * tests then open the panel, step frames so that icons can arrive, and look at the parsed ads, the
 * slots and the recorded requests. A last test checks which links a click may open.
 */
using Tilepark.Engine;
using Tilepark.Game.Host;

namespace Tilepark.Game.Tests.Host;

public class PromotionPanelTests
{
    private static (GameFixture game, MyAdController panel, FakeHost host, FakeWebClient web) Panel(string? apps, int slots)
    {
        var host = new FakeHost { answers = { ["getApps"] = apps } };
        var web = new FakeWebClient();
        (GameFixture game, _) = FakeHost.World(host, web);
        GameObject obj = game.world.CreateObject("panel");
        // The panel and its slots start hidden, so an active one later shows that the code under
        // test turned it on.
        obj.SetActive(false);
        var panel = new MyAdController { myadObj = obj };
        for (int i = 0; i < slots; i++)
        {
            GameObject slot = game.world.CreateObject("slot" + i);
            slot.SetActive(false);
            panel.myAdShows.Add(new MyAdShow
            {
                obj = slot,
                texture = slot.AddComponent<TextureWidget>(),
                labelName = game.world.CreateObject().AddComponent<Label>(),
                labelInfo = game.world.CreateObject().AddComponent<Label>(),
                btnMyad = game.world.CreateObject().AddComponent<BtnMyad>(),
            });
        }
        game.world.CreateObject("controller").AddComponent(panel);
        return (game, panel, host, web);
    }

    [Theory]
    [InlineData("A;a;http://i/a.png;https://a.example/", new[] { "A" })]
    [InlineData("A;a;i;https://a/|B;b;i|C;c;i;https://c/;extra", new[] { "A", "C" })]
    [InlineData("A;a;i;https://a/|", new[] { "A" })]
    [InlineData("", new string[0])]
    [InlineData(null, new string[0])]
    public void The_app_list_keeps_entries_of_four_or_more_fields(string? text, string[] names)
    {
        (_, MyAdController panel, _, _) = Panel(text, 3);
        // Entries are split at "|" and fields at ";". "B;b;i" has three fields and is dropped, "C"
        // with five is kept, and a trailing "|" leaves an empty entry that is dropped as well.
        panel.GetMyApps();
        Assert.Equal(names, panel.ads.Select(a => a.appName));
        // The raw answer is kept as it came, with null turned into an empty string.
        Assert.Equal(text ?? "", panel.loadSss);
        if (names.Length > 1)
        {
            // The fourth field is the link. C sits at index 1 because B was dropped, so the list
            // has no gaps.
            Assert.Equal("https://c/", panel.ads[1].path1);
        }
    }

    [Fact]
    public void Opening_twice_fetches_once_and_shows_icons_that_have_arrived_in_the_slots_there_are()
    {
        (GameFixture game, MyAdController panel, FakeHost host, FakeWebClient web) =
            Panel("A;a;http://i/a.png;https://a/|B;b;http://i/b.png;https://b/|C;c;http://i/bad;https://c/|D;d;http://i/d.png;https://d/", 3);
        // The four icons cover four cases: A arrives only after three polls, B has no answer
        // registered, C gets three bytes that are no picture, and D arrives but has no slot.
        web.Add("http://i/a.png", TestPng.Make(4, 200, 0, 0), pollsUntilDone: 3).Add("http://i/d.png", TestPng.Make(4, 0, 0, 200)).Add("http://i/bad", [1, 2, 3]);

        panel.Open();
        Assert.True(panel.myadObj!.activeSelf);
        Assert.Equal(new[] { "A", "B", "C" }, panel.myAdShows.Select(s => s.labelName!.text));
        Assert.Equal("https://b/", panel.myAdShows[1].btnMyad!.url);
        // Six frames are enough for A's three polls and for the other downloads to end.
        game.Steps(6);
        // Hiding the panel makes the second Open a real reopening, now with the downloads
        // finished.
        panel.myadObj.SetActive(false);
        panel.Open();

        Assert.Equal(1, host.CountOf("getApps"));
        // One request for each of the four ads, not for each of the three slots, and none repeated
        // by the second Open.
        Assert.Equal(4, web.requestedUrls.Count);
        Assert.NotNull(panel.myAdShows[0].texture!.texture);
        Assert.True(panel.myAdShows[0].IsOk);
        Assert.False(panel.myAdShows[1].IsOk); // a missing icon: name and link still shown
        Assert.False(panel.myAdShows[2].IsOk); // not a picture
        Assert.NotNull(panel.ads[3].texture); // beyond the slots, still downloaded
    }

    [Fact]
    public void Without_a_host_the_panel_opens_empty_and_never_asks_again()
    {
        (GameFixture game, MyAdController panel, FakeHost host, _) = Panel("A;a;i;https://a/", 2);
        // Replaces the platform that has the fake host, so the fake's answer must stay unused.
        game.world.platform = new HeadlessPlatform();
        panel.Open();
        panel.Open();
        Assert.Empty(panel.ads);
        // The panel counts as loaded even though nothing was fetched, so an empty list is no
        // reason to ask again.
        Assert.True(panel.isLoad);
        Assert.All(panel.myAdShows, s => Assert.False(s.obj!.activeSelf));
        Assert.Empty(host.calls);
    }

    [Theory]
    [InlineData("https://example.org/app", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void A_link_opens_only_when_it_is_http_or_https(string url, bool opened)
    {
        (GameFixture game, _, _, _) = Panel(null, 0);
        // The cast holds because FakeHost.World installs a HeadlessPlatform, which records opened
        // links instead of starting a browser.
        var platform = (HeadlessPlatform)game.world.platform;
        var btn = game.Add<BtnMyad>();
        btn.url = url;
        btn.OnClick();
        Assert.Equal(opened ? new[] { url } : [], platform.openedLinks);
    }
}
