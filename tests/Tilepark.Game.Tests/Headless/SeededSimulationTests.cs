/*
 * Runs the headless simulation on grass cities it seeds itself, then checks the result object and
 * the city left on disk. Run gives each name its own data folder under a temporary root, and
 * SavedCity reopens that folder once the run is over. The last two tests need no game: they check
 * the sizing of the ground and the frame statistics by themselves.
 */
using System.Text.Json;
using Tilepark.Engine;
using Tilepark.Game.Headless;

namespace Tilepark.Game.Tests.Headless;

/// <summary>Headless runs that seed their own grass city: what they save, and whether a seed repeats itself.</summary>
public class SeededSimulationTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tilepark-seeded").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Using a name again means running on the park the earlier call saved, so runs to be compared
    /// need different names.
    /// </summary>
    private SimulationResult Run(string name, int buildings, int seed, int ticks = 30, bool profile = true) =>
        Simulation.Run(new SimulationRequest(Path.Combine(_root, name), "", ticks) { seed = seed, buildings = buildings, profile = profile });

    /// <summary>
    /// Expects exactly one park in the folder, as Single throws otherwise, and reads it through the
    /// same kind of store that wrote it.
    /// </summary>
    private string SavedCity(string name)
    {
        var clock = new ManualClock(SimulationRequest.DefaultStart);
        using var park = new FileSettingsStore(new ParkFolders(Path.Combine(_root, name), clock).List().Single().path, new Log(), clock);
        return park.GetString(Simulation.GrassScene);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(1000)]
    public void A_seed_always_ends_in_the_same_checksum_with_every_building_saved(int buildings)
    {
        // Unprofiled frames run the same game.
        SimulationResult a = Run("a", buildings, seed: 3), b = Run("b", buildings, seed: 3, profile: false);

        Assert.Equal(a.checksum, b.checksum);
        Assert.True(a.profile.PhaseMilliseconds(FramePhase.Update) > 0);
        Assert.Equal(0, b.profile.PhaseMilliseconds(FramePhase.Update));
        using (JsonDocument city = JsonDocument.Parse(SavedCity("a")))
        {
            // The saved city is a JSON array with one element for each building.
            Assert.Equal(buildings, city.RootElement.GetArrayLength());
        }
        Assert.NotNull(a.load);
        Assert.Equal(30, a.steps.count);
        Assert.True(a.steps.p99Ms >= a.steps.medianMs && a.steps.medianMs > 0);
    }

    [Fact]
    public void Autosave_frames_are_told_apart_and_a_park_is_seeded_once()
    {
        // The city saves every ten seconds of play: at 60 frames a second, twice in 1,300 frames.
        SimulationResult r = Run("a", 20, seed: 1, ticks: 1300);
        Assert.Equal(2, r.steps.autosaves);
        Assert.True(r.steps.autosaveMaxMs > 0);
        // Ten frames end long before the first save, and the longest save time is then null, not
        // zero.
        Assert.Null(Run("b", 20, seed: 1, ticks: 10).steps.autosaveMaxMs);

        // A second seeding would stack a new city on the saved one.
        Assert.Throws<SeededParkExistsException>(() => Run("a", 20, seed: 1));
    }

    /// <summary>
    /// One tile has 100 cells, and the side is rounded up: 20000 buildings need 80000 cells or 800
    /// tiles, whose root of 28.3 gives 29. Tiny cities still get a side of 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(100, 2)]
    [InlineData(2500, 10)]
    [InlineData(20000, 29)]
    public void The_ground_holds_about_four_cells_a_building(int buildings, int side)
    {
        Assert.Equal(side, Simulation.GrassSide(buildings));
        Assert.True(side * side * 100 >= 4 * buildings);
    }

    [Fact]
    public void Frame_percentiles_are_by_nearest_rank()
    {
        // Reversed so that the result depends on sorting. Among 200 values the median is rank 0.5
        // x 200 = 100 and p99 is rank 0.99 x 200 = 198, and each value equals its rank.
        double[] ms = Enumerable.Range(1, 200).Select(static i => (double)i).Reverse().ToArray();
        var t = new TickTimes(ms, [7.5, 3.0]);
        Assert.Equal(100, t.medianMs);
        Assert.Equal(198, t.p99Ms);
        Assert.Equal(7.5, t.autosaveMaxMs);
        Assert.Equal(0, TickTimes.None.medianMs);
        Assert.Null(TickTimes.None.autosaveMaxMs);
    }
}
