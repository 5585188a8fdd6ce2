/*
 * Drives the bundle downloader over real HTTP: a local server answers, the engine's web client
 * fetches, and the files land in a temporary folder. A test sets the server's routes, calls Start,
 * then checks the downloader's index, the requests the server saw and the files on disk. Folder
 * and server last for the whole test, so a second Start gets a new world but finds what the first
 * one stored.
 */
using Tilepark.Engine;
using Tilepark.Game.Scenes;
using Tilepark.Game.Tests.Host;

namespace Tilepark.Game.Tests.Scenes;

/// <summary>The downloader against a real HTTP server through the engine's real web client.</summary>
public sealed class BundleServerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilepark-http-" + Guid.NewGuid().ToString("N"));
    private readonly LocalServer _server = new();
    private static readonly Dictionary<string, byte[]> Packed = BundleContent.Pack();

    public BundleServerTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>One start of the scene: a downloader over the list, run until its chain stops.</summary>
    private Downdload Start(params string[] names)
    {
        (GameFixture game, _) = FakeHost.World(null, new HttpWebClient(timeout: TimeSpan.FromSeconds(1)));
        ((HeadlessPlatform)game.world.platform).persistentDataPath = _dir;
        var down = new Downdload();
        down.bundles.AddRange(names.Select(n => new MyBundle { saveName = n, url = _server.url + n + ".nolvar" }));
        game.world.CreateObject("down").AddComponent(down);
        var until = DateTime.UtcNow.AddSeconds(10);
        // Steps advance the game while the answer arrives in real time, hence the short sleep. The
        // loop ends when index has passed the last name, when the log announces a retry at the
        // next start, or after ten seconds; that last case returns normally too, leaving the
        // caller's asserts to judge.
        while (DateTime.UtcNow < until && down.index < names.Length && !game.world.log.Contains("fetched at the next start"))
        {
            game.Steps(1);
            Thread.Sleep(5);
        }
        return down;
    }

    [Fact]
    public void Bundles_are_fetched_one_after_the_other_and_a_second_start_finds_them_stored()
    {
        _server.routes["summer-decor.nolvar"] = new(Packed[BundleContent.SummerFile]);
        _server.routes["winter-decor.nolvar"] = new(Packed[BundleContent.WinterFile]);

        Downdload first = Start("summer-decor", "winter-decor");
        Assert.Equal(2, first.index);
        Assert.Equal(new[] { "summer-decor.nolvar", "winter-decor.nolvar" }, _server.requests);
        Assert.Equal(Packed[BundleContent.WinterFile], File.ReadAllBytes(Path.Combine(_dir, "winter-decor.nolvar")));

        Downdload second = Start("summer-decor", "winter-decor");
        Assert.Equal(2, second.index);
        // The list spans both starts, so a count still at two means the second start sent nothing.
        Assert.Equal(2, _server.requests.Count);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("slow")]
    [InlineData("failing")]
    [InlineData("unmakeable")]
    public void A_cut_slow_failing_or_unmakeable_download_leaves_no_file_and_is_fetched_again_next_start(string kind)
    {
        byte[] body = Packed[BundleContent.SummerFile];
        // The slow answer waits 3 s against the client's 1 s timeout. The unmakeable one is a
        // readable bundle whose carousel lacks the part its ride needs. The default arm serves
        // "failing" with status 500.
        _server.routes["summer-decor.nolvar"] = kind switch
        {
            "truncated" => new(body, truncate: true),
            "slow" => new(body, delay: TimeSpan.FromSeconds(3)),
            "unmakeable" => new(BundleTests.BundleOf(BundleContent.SandCastle(), BundleTests.Carousel(withTurntable: false))),
            _ => new(body, status: 500),
        };
        Downdload down = Start("summer-decor");
        Assert.Equal(0, down.index);
        Assert.Empty(Directory.GetFiles(_dir));

        _server.routes["summer-decor.nolvar"] = new(body);
        Assert.Equal(1, Start("summer-decor").index);
        Assert.Equal(body, File.ReadAllBytes(Path.Combine(_dir, "summer-decor.nolvar")));
        Assert.Single(Directory.GetFiles(_dir));
    }
}
