/*
 * Covers the path of a bench run from its command line to its printed timings. Options decide
 * whether a start is a bench, BenchPark lends it a data folder and registers seeded scenes by
 * name, and StartTimings reports the first frames. The tests that need a game build a real
 * GameHost with a fixed seed and dispose it before they end.
 */
using Tilepark.Engine;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Desktop.Tests;

/// <summary>The benches' options, their throwaway data folder, the scenes they seed, and the start's timings.</summary>
public sealed class BenchOptionTests
{
    /// <summary>
    /// The value 0 for --bench-city still counts as a bench, so isBench cannot simply ask whether a
    /// number is above zero.
    /// </summary>
    [Theory]
    [InlineData("--bench-draw", "10")]
    [InlineData("--bench-city", "0")]
    [InlineData("--bench-stereo", "5")]
    [InlineData("--bench-pictures", "1")]
    [InlineData("--bench-play", "1000")]
    public void Every_bench_is_a_bench(string option, string value) =>
        Assert.True(Options.Parse([option, value]).isBench);

    [Fact]
    public void Play_and_timings_are_read_and_a_plain_start_is_no_bench()
    {
        Options o = Options.Parse(["--bench-play", "5000", "--timings"]);
        Assert.Equal(5000, o.benchPlay);
        Assert.True(o.timings);
        // --bench-crowd is accepted as an option but does not make the run a bench.
        Options plain = Options.Parse(["--bench-crowd", "10", "--scene", "scene1"]);
        Assert.False(plain.isBench);
        Assert.False(plain.timings);
        // A negative count and a missing value fail with the same exception type.
        Assert.Throws<FormatException>(() => Options.Parse(["--bench-play", "-1"]));
        Assert.Throws<FormatException>(() => Options.Parse(["--bench-play"]));
    }

    [Fact]
    public void A_bench_without_a_data_folder_plays_and_locks_a_fresh_one_and_removes_it_even_when_it_fails()
    {
        string defaultFolder = DataFolderLock.FullPath(FileSettingsStore.DefaultDataFolder(GameInfo.DataFolderName));
        string? used = null;
        // The callback's result comes back as the return value, so the 7 shows that the exit code
        // passes through. The host inside is disposed when the callback returns, before the
        // folder's removal is checked.
        int code = BenchPark.InThrowawayFolder(new Options(), o =>
        {
            used = o.dataDir!;
            using var game = new GameHost(new GameHostOptions { dataDir = o.dataDir, seed = 1 });
            Assert.Equal(DataFolderLock.FullPath(used), game.dataFolder);
            Assert.NotEqual(defaultFolder, game.dataFolder);
            // The park is held by this run, so a second copy on the folder is told it is in use.
            Assert.Throws<DataFolderInUseException>(() => new GameHost(new GameHostOptions { dataDir = o.dataDir, seed = 1 }).Dispose());
            return 7;
        });
        Assert.Equal(7, code);
        Assert.False(Directory.Exists(used));

        string? failed = null;
        // The callback's own exception must reach the caller, and the folder must be gone all the
        // same.
        Assert.Throws<InvalidOperationException>(() => BenchPark.InThrowawayFolder(new Options(), o =>
        {
            failed = o.dataDir;
            throw new InvalidOperationException();
        }));
        Assert.False(Directory.Exists(failed));
    }

    [Fact]
    public void A_bench_given_a_data_folder_keeps_to_it_and_leaves_it()
    {
        string kept = Directory.CreateTempSubdirectory("tilepark-kept-").FullName;
        try
        {
            BenchPark.InThrowawayFolder(new Options { dataDir = kept }, o =>
            {
                Assert.Equal(kept, o.dataDir);
                return 0;
            });
            Assert.True(Directory.Exists(kept));
        }
        finally
        {
            Directory.Delete(kept, recursive: true);
        }
    }

    /// <summary>
    /// The cases pin the accepted counts: 2 and 400 pass, 1 and 401 do not. "+5" is refused
    /// although an ordinary integer parse would take it.
    /// </summary>
    [Theory]
    [InlineData("bench-city-15", true)]
    [InlineData("bench-play-2", true)]
    [InlineData("bench-stereo-400", true)]
    [InlineData("bench-city-1", false)]
    [InlineData("bench-city-401", false)]
    [InlineData("bench-city-+5", false)]
    [InlineData("bench-city-", false)]
    [InlineData("bench-draw-15", false)]
    [InlineData("scene1", false)]
    public void A_seeded_park_reopens_by_its_scene_name(string scene, bool registered)
    {
        using var game = new GameHost(new GameHostOptions { seed = 1 });
        Assert.Equal(registered, BenchPark.RegisterSeeded(game.world, scene));
        // The scene scene1 exists without being registered here, hence the extra condition.
        Assert.Equal(registered || scene == "scene1", game.world.scenes.Contains(scene));
    }

    [Fact]
    public void The_start_timings_name_the_title_then_a_city_once_each()
    {
        using var game = new GameHost(new GameHostOptions { seed = 1 });
        var lines = new StringWriter();
        var timings = new StartTimings(lines);
        game.LoadScene(StartScene.Name);
        game.Step();
        // Shown is asked twice on the title and once in the city. Two lines from three calls prove
        // that a repeat prints nothing, and only the city answers true.
        Assert.False(timings.Shown(game.world));
        Assert.False(timings.Shown(game.world));
        game.LoadScene("scene1");
        game.Step();
        Assert.True(timings.Shown(game.world));
        string[] said = lines.ToString().ReplaceLineEndings("\n").TrimEnd().Split('\n');
        Assert.Equal(2, said.Length);
        Assert.Matches(@"^start: title first frame \d+ ms$", said[0]);
        Assert.Matches(@"^start: city first frame \d+ ms$", said[1]);
    }
}
