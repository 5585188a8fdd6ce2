/*
 * Tests both ends of the bundle path: Downdload fetching files into a folder, and LoadBundles
 * placing templates out of them. Downloader and Placer build a scene around those components; the
 * test then steps the game and reads the outcome from objects, log and disk. Bundles reach the
 * temporary folder through the downloader, or are written there directly to skip the download.
 * Loaded templates are kept in the static Downdload.prefabs, which outlives a single placer.
 * Further tests check the trial a download must pass and the packed content itself, including the
 * shipped files.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Rides;
using Tilepark.Game.Scenes;
using Tilepark.Game.Tests.Host;

namespace Tilepark.Game.Tests.Scenes;

public sealed class BundleTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so no test sees another's stored
    /// bundles.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilepark-bundles-" + Guid.NewGuid().ToString("N"));

    public BundleTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Packed once for the class and shared by its tests, so the arrays must not be altered; the
    /// cut download below works on a copy, which the range operator makes.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Packed = BundleContent.Pack();

    /// <summary>
    /// Slider values are recorded from before the downloader joins the world, so none is missed,
    /// and the bundle list is filled before AddComponent, so the component starts with all its
    /// names. The web client is the caller's, who can read its requests afterwards or hand it to a
    /// second start.
    /// </summary>
    private (GameFixture game, Downdload down, Slider bar, List<float> values) Downloader(IWebClient web, params string[] names)
    {
        (GameFixture game, _) = FakeHost.World(null, web);
        ((HeadlessPlatform)game.world.platform).persistentDataPath = _dir;
        Slider bar = game.world.CreateObject("bar").AddComponent<Slider>();
        var values = new List<float>();
        bar.onValueChanged = values.Add;
        var down = new Downdload { progress = bar };
        foreach (string n in names)
        {
            down.bundles.Add(new MyBundle { saveName = n, url = "http://b/" + n });
        }
        game.world.CreateObject("down").AddComponent(down);
        return (game, down, bar, values);
    }

    private string Stored(string name) => Path.Combine(_dir, name + ".nolvar");

    [Fact]
    public void All_stored_downloads_nothing_and_hides_the_slider()
    {
        var web = new FakeWebClient();
        File.WriteAllBytes(Stored("a"), Packed[BundleContent.SummerFile]);
        File.WriteAllBytes(Stored("b"), Packed[BundleContent.WinterFile]);
        (GameFixture game, Downdload down, Slider bar, List<float> values) = Downloader(web, "a", "b");
        game.Steps(2);
        Assert.Empty(web.requestedUrls);
        Assert.Equal(2, down.index);
        Assert.False(bar.gameObject.activeSelf);
        // After the first of two bundles the bar stands at 1/2. Finishing the last one reports no
        // 1; the slider is hidden instead.
        Assert.Equal(new[] { 0.5f }, values);
    }

    [Fact]
    public void Only_the_second_of_three_missing_is_fetched_with_the_slider_at_a_third_then_two_thirds()
    {
        // The answer is ready only after two polls, so the download spans several steps; the six
        // steps below leave room for that and for the stored bundles on either side.
        var web = new FakeWebClient().Add("http://b/b", Packed[BundleContent.WinterFile], pollsUntilDone: 2);
        File.WriteAllBytes(Stored("a"), Packed[BundleContent.SummerFile]);
        File.WriteAllBytes(Stored("c"), Packed[BundleContent.SummerFile]);
        (GameFixture game, Downdload down, Slider bar, List<float> values) = Downloader(web, "a", "b", "c");
        game.Steps(6);
        Assert.Equal(new[] { "http://b/b" }, web.requestedUrls);
        Assert.Equal(new[] { 1f / 3f, 2f / 3f }, values);
        Assert.Equal(3, down.index);
        Assert.False(bar.gameObject.activeSelf);
        Assert.Equal(Packed[BundleContent.WinterFile], File.ReadAllBytes(Stored("b")));
        // Beside the data folder, not in it, is where a fixed "\" would have put it.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_dir)!, Path.GetFileName(_dir) + "\\*"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_or_damaged_download_stores_nothing_stops_the_chain_and_hides_the_slider(bool damaged)
    {
        // Losing the last ten bytes gives a transfer that succeeds with unusable content, while
        // the other case fails in the transfer itself. Both must end alike, with index still 0 and
        // "b" not requested.
        byte[] cut = Packed[BundleContent.SummerFile][..^10];
        var web = damaged ? new FakeWebClient().Add("http://b/a", cut) : new FakeWebClient().AddFailure("http://b/a", "HTTP 500");
        (GameFixture game, Downdload down, Slider bar, _) = Downloader(web, "a", "b");
        game.Steps(4);
        Assert.Equal(new[] { "http://b/a" }, web.requestedUrls);
        Assert.Equal(0, down.index);
        Assert.False(bar.gameObject.activeSelf);
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/dir")]
    [InlineData("..")]
    [InlineData("a\\b")]
    [InlineData("")]
    public void A_bundle_name_that_is_not_a_plain_file_name_is_never_a_path(string name)
    {
        // A refused name yields null rather than a cleaned-up path. The backslash is refused on
        // every platform, even where it is a legal file name character.
        Assert.Null(Downdload.FilePath(_dir + Path.DirectorySeparatorChar, name));
        var web = new FakeWebClient();
        (GameFixture game, Downdload down, _, _) = Downloader(web, name);
        game.Steps(2);
        Assert.Empty(web.requestedUrls);
        // A refused name is passed over and counted, unlike a failed download, which leaves index
        // where it was.
        Assert.Equal(1, down.index);
    }

    /// <summary>
    /// Each entry gets its own points at x = 0, 3, 6 and so on, all scaled by 2, so a test can tell
    /// from a copy's position and scale which point it was placed on. With points = 0 the entry has
    /// nowhere to place its template.
    /// </summary>
    private LoadBundles Placer(GameFixture game, params (string file, string prefab, int points)[] entries)
    {
        var placer = new LoadBundles();
        foreach ((string file, string prefab, int points) in entries)
        {
            var e = new LoadToPoints { fileName = file, prefabName = prefab };
            for (int i = 0; i < points; i++)
            {
                GameObject p = game.world.CreateObject("point");
                p.transform.position = new Vector3(i * 3f, 0f, 1f);
                p.transform.localScale = new Vector3(2f, 2f, 2f);
                e.points.Add(p);
            }
            placer.loadToPoints.Add(e);
        }
        game.world.CreateObject("placer").AddComponent(placer);
        return placer;
    }

    private GameFixture PlacingWorld()
    {
        (GameFixture game, _) = FakeHost.World(null);
        ((HeadlessPlatform)game.world.platform).persistentDataPath = _dir;
        return game;
    }

    [Fact]
    public void Two_entries_naming_one_template_read_the_file_once_and_a_later_scene_places_from_the_cache()
    {
        File.WriteAllBytes(Stored("s"), Packed[BundleContent.SummerFile]);
        GameFixture game = PlacingWorld();
        // Two points and one point make the three castles expected below. The lighthouse has no
        // point, so it is loaded into the cache without appearing in the scene.
        Placer(game, ("s", "SandCastle", 2), ("s", "SandCastle", 1), ("s", "Lighthouse", 0));
        game.Steps(1);

        GameObject[] castles = game.world.objects.Where(o => o.name == "SandCastle").ToArray();
        Assert.Equal(3, castles.Length);
        Assert.Equal(new Vector3(2f, 2f, 2f), castles[0].transform.localScale);
        Assert.Equal(new Vector3(3f, 0f, 1f), castles[1].transform.position);
        Assert.Equal(new[] { "SandCastle", "Lighthouse" }, Downdload.prefabs.Select(p => p.name));
        // Read once for the castles (the second entry is placed from the cache), once for the lighthouse.
        Assert.Equal(2, game.world.log.lines.Count(l => l.EndsWith("开始", StringComparison.Ordinal)));

        // With the file gone, the second placer can only get its lighthouse from
        // Downdload.prefabs.
        File.Delete(Stored("s"));
        Placer(game, ("s", "Lighthouse", 1));
        game.Steps(1);
        Assert.Single(game.world.objects, o => o.name == "Lighthouse" && o.GetComponentsInChildren<MeshRenderer>().Length > 0);
    }

    [Fact]
    public void A_damaged_file_or_a_missing_template_places_nothing_and_the_following_entries_still_place()
    {
        File.WriteAllBytes(Stored("bad"), [1, 2, 3]);
        File.WriteAllBytes(Stored("w"), Packed[BundleContent.WinterFile]);
        GameFixture game = PlacingWorld();
        // Three different failures come first: unreadable bytes, a good file without the named
        // template, and no file at all. Two of them also ask for "Snowman", so the single snowman
        // below must come from the last entry.
        Placer(game, ("bad", "Snowman", 1), ("w", "NoSuch", 1), ("missing", "Snowman", 1), ("w", "Snowman", 1));
        game.Steps(1);
        Assert.Single(game.world.objects, o => o.name == "Snowman");
        Assert.Equal(new[] { "Snowman" }, Downdload.prefabs.Select(p => p.name));
    }

    /// <summary>A small carousel: its animator turns the child "drehteller", which a broken one lacks.</summary>
    internal static GameObject Carousel(bool withTurntable)
    {
        // Building and packing the broken carousel raises no error; the missing part shows only
        // when a copy is created. That lets it travel in a readable bundle as far as the checks
        // under test.
        var root = new GameObject("Carousel");
        root.AddComponent<MeshRenderer>();
        root.AddComponent<RideDampfkarussell>();
        if (withTurntable)
        {
            new GameObject("drehteller").transform.SetParent(root.transform, false);
        }
        return root;
    }

    /// <summary>
    /// Templates are keyed by object name, so two with the same name in one call make ToDictionary
    /// throw.
    /// </summary>
    internal static byte[] BundleOf(params GameObject[] templates) =>
        AssetBundle.Write(templates.ToDictionary(t => t.name, StringComparer.Ordinal));

    [Fact]
    public void A_bundle_holding_a_ride_without_its_moving_part_is_refused_stores_nothing_and_is_fetched_again_next_start()
    {
        // The sand castle is sound, yet one template that cannot be created is enough to refuse
        // the whole bundle.
        var web = new FakeWebClient().Add("http://b/a", BundleOf(BundleContent.SandCastle(), Carousel(withTurntable: false)));
        (GameFixture game, Downdload down, Slider bar, _) = Downloader(web, "a", "b");
        game.Steps(4);
        Assert.Equal(new[] { "http://b/a" }, web.requestedUrls);
        Assert.Equal(0, down.index);
        Assert.False(bar.gameObject.activeSelf);
        Assert.Empty(Directory.GetFiles(_dir));
        Assert.Single(game.world.log.lines, l => l.Contains("'Carousel' failed in creating", StringComparison.Ordinal)
            && l.Contains("no part 'drehteller'", StringComparison.Ordinal) && l.Contains("fetched at the next start", StringComparison.Ordinal));

        // The next start asks again, and a mended bundle from the server is kept.
        byte[] mended = BundleOf(BundleContent.SandCastle(), Carousel(withTurntable: true));
        // This answer now serves the same address. The same client goes to the second start, so
        // its request list covers both.
        web.Add("http://b/a", mended);
        (GameFixture again, Downdload second, _, _) = Downloader(web, "a");
        again.Steps(4);
        Assert.Equal(new[] { "http://b/a", "http://b/a" }, web.requestedUrls);
        Assert.Equal(1, second.index);
        Assert.Equal(mended, File.ReadAllBytes(Stored("a")));
    }

    [Fact]
    public void The_trial_a_download_must_pass_lets_every_catalogue_template_through_in_a_world_without_a_city()
    {
        var world = new World(new WorldOptions { seed = 2 });
        GameSetup.Register(world);
        BuildController.ReadCatalogue(world, "buildings");
        // The slots can hold null, which OfType drops.
        GameObject[] templates = BuildController.static_buildings!.OfType<GameObject>().ToArray();
        // Guards the next check, which would pass without testing anything on an empty catalogue.
        Assert.True(templates.Length > 50);
        Assert.Null(TemplateTrial.FirstFault(templates.Select(t => KeyValuePair.Create(t.name, t)), world));
        // The trial must leave the caller's world as the current one.
        Assert.Same(world, World.current);
    }

    [Fact]
    public void A_stored_bundle_whose_second_entry_cannot_be_made_places_the_first_and_third_and_logs_the_second_once()
    {
        // Written straight to disk, the bundle skips the trial that would refuse it as a download,
        // so the placer itself meets the broken template.
        File.WriteAllBytes(Stored("mixed"), BundleOf(BundleContent.SandCastle(), Carousel(withTurntable: false), BundleContent.Snowman()));
        GameFixture game = PlacingWorld();
        Placer(game, ("mixed", "SandCastle", 1), ("mixed", "Carousel", 2), ("mixed", "Snowman", 2));
        game.Steps(1);
        Assert.Single(game.world.objects, o => o.name == "SandCastle");
        Assert.Equal(2, game.world.objects.Count(o => o.name == "Snowman"));
        // Nothing of the half-made copy stays in the scene.
        Assert.DoesNotContain(game.world.objects, o => o.name == "Carousel");
        // The carousel has two points but may be logged only once: the failure is reported per
        // entry, not per point.
        Assert.Single(game.world.log.lines, l => l.Contains("cannot be placed", StringComparison.Ordinal));
        Assert.Contains(game.world.log.lines, l => l.Contains("'Carousel' of the bundle 'mixed' cannot be placed", StringComparison.Ordinal)
            && l.Contains("no part 'drehteller'", StringComparison.Ordinal));
    }

    [Fact]
    public void Packed_content_reads_back_with_every_template_named_and_drawn()
    {
        foreach ((string file, Dictionary<string, GameObject> templates) in BundleContent.Templates())
        {
            AssetBundle b = AssetBundle.Load(Packed[file]);
            // The bundle lists its names in ordinal order, whatever order the templates were
            // packed in.
            Assert.Equal(templates.Keys.Order(StringComparer.Ordinal), b.GetAllAssetNames());
            Assert.All(b.GetAllAssetNames(), n => Assert.NotEmpty(b.LoadAsset(n)!.GetComponentsInChildren<MeshRenderer>()));
            Assert.Null(b.FirstFault());
        }
        // Packing again must give identical bytes; the comparison with the shipped files below
        // depends on that.
        Assert.Equal(Packed[BundleContent.SummerFile], BundleContent.Pack()[BundleContent.SummerFile]);
    }

    [Fact]
    public void The_shipped_bundle_files_are_what_the_content_packs_to()
    {
        // Five levels up from the test output, such as
        // tests/Tilepark.Game.Tests/bin/Debug/<framework>, is the repository root, where the
        // bundles folder lies.
        string shipped = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "bundles"));
        foreach ((string name, byte[] bytes) in Packed)
        {
            // The comparison is byte for byte, so any change to the content needs the files packed
            // again. A missing file fails earlier, with the exception from ReadAllBytes instead of
            // this message.
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(shipped, name + Downdload.Ending))),
                $"bundles/{name}.nolvar is out of date: run `dotnet run --project src/Tilepark.Desktop -- pack-bundle --out bundles`.");
        }
    }
}
