using System.Diagnostics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Headless;

/// <summary>What a headless run is asked to do.</summary>
public sealed record SimulationRequest(string dataDir, string scene, int ticks)
{
    /// <summary>The instant the run's clock starts at when none is given.</summary>
    public static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public int seed { get; init; }
    public float frameTime { get; init; } = 1f / 60f;
    public DateTime start { get; init; } = DefaultStart;

    /// <summary>The park to run by its name; null runs the one played last. A name no park has is refused unless the folder has none.</summary>
    public string? park { get; init; }

    /// <summary>
    /// Seeds a grass city of this many buildings (see <see cref="Simulation.GrassScene"/>) in place of
    /// running <see cref="SimulationRequest.scene"/>; null runs the scene as it is saved.
    /// </summary>
    public int? buildings { get; init; }

    /// <summary>Times each phase and component type (see <see cref="SubsystemProfiler"/>); off, the frames run at their bare speed.</summary>
    public bool profile { get; init; } = true;
}

/// <summary>How a run ended: the checksum of what it saved, the frames it ran and where the time went.</summary>
public sealed record SimulationResult(string checksum, long ticks, TimeSpan elapsed, SubsystemProfiler profile)
{
    public double ticksPerSecond => ticks / Math.Max(elapsed.TotalSeconds, 1e-9);

    /// <summary>How long the seeded city took to come back from its save: the open and its first frame; null for a run of a saved scene.</summary>
    public TimeSpan? load { get; init; }

    /// <summary>The frame times of the run (see <see cref="TickTimes"/>).</summary>
    public TickTimes steps { get; init; } = TickTimes.None;
}

/// <summary>The time of each frame of a run, and which of them ran an autosave.</summary>
public sealed class TickTimes
{
    public static readonly TickTimes None = new([], []);

    private readonly double[] _sorted;
    private readonly double[] _autosaves;

    public TickTimes(double[] milliseconds, double[] autosaveMilliseconds)
    {
        _sorted = (double[])milliseconds.Clone();
        Array.Sort(_sorted);
        _autosaves = autosaveMilliseconds;
    }

    public int count => _sorted.Length;

    public double medianMs => Percentile(0.5);

    public double p99Ms => Percentile(0.99);

    /// <summary>Frames that ran an autosave.</summary>
    public int autosaves => _autosaves.Length;

    /// <summary>The longest frame that ran an autosave; null when none did.</summary>
    public double? autosaveMaxMs => _autosaves.Length == 0 ? null : _autosaves.Max();

    /// <summary>The time below which the fraction p of the frames ran (nearest rank); 0 without frames.</summary>
    public double Percentile(double p)
    {
        if (_sorted.Length == 0)
        {
            return 0;
        }
        int rank = (int)Math.Ceiling(p * _sorted.Length);
        return _sorted[Math.Clamp(rank - 1, 0, _sorted.Length - 1)];
    }
}

/// <summary>
/// A run of the game on a data folder without a window: a clock that moves only with the frames,
/// no network, a fixed frame time, and a quit at the end that saves. The same saves, request and
/// build always end in the same saved state.
/// </summary>
public static class Simulation
{
    /// <summary>Runs the request; throws an <see cref="UnknownSceneException"/> for a scene that does not exist, a <see cref="ParkNotFoundException"/> for a park.</summary>
    /// <param name="request">The data folder, the scene and how to run it.</param>
    /// <param name="log">Receives the game's log; a quiet one when null.</param>
    /// <param name="prepare">Called once the scene is open, before the measured ticks (tests and benchmarks fill the city here).</param>
    public static SimulationResult Run(SimulationRequest request, Log? log = null, Action<GameHost>? prepare = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(request.ticks);
        using var host = new GameHost(new GameHostOptions
        {
            dataDir = request.dataDir,
            clock = new ManualClock(request.start),
            seed = request.seed,
            log = log,
            platform = new HeadlessPlatform { persistentDataPath = DataFolderLock.FullPath(request.dataDir) },
            frameTime = request.frameTime,
            park = request.park,
            parkMustExist = true,
        });
        TimeSpan? load = null;
        if (request.buildings is int buildings)
        {
            load = SeedAndReopen(host, buildings);
        }
        else
        {
            host.LoadScene(request.scene);
        }
        prepare?.Invoke(host);
        var profile = new SubsystemProfiler();
        host.world.profiler = request.profile ? profile : null;
        long before = host.frames, started = Stopwatch.GetTimestamp();
        TickTimes steps = StepTimed(host, request.ticks);
        TimeSpan elapsed = Stopwatch.GetElapsedTime(started);
        host.world.profiler = null;
        host.Quit();
        return new SimulationResult(host.Checksum(), host.frames - before, elapsed, profile) { load = load, steps = steps };
    }

    /// <summary>The scene a seeded run plays: a square grass city, saved under this name in the park.</summary>
    public const string GrassScene = "grass-park";

    // The seeded mix averages about three cells a building; about four a building leaves the
    // seeder room for its larger kinds without a wide empty margin.
    private const int CellsPerBuilding = 4;
    private const int CellsPerTile = 100;

    /// <summary>The tiles a side of a square grass city that holds the buildings with a little room over.</summary>
    public static int GrassSide(int buildings) =>
        Math.Max(2, (int)Math.Ceiling(Math.Sqrt(buildings * (double)CellsPerBuilding / CellsPerTile)));

    /// <summary>
    /// Seeds the grass city with its buildings and its residents, leaves it as a player does (a save,
    /// then the island map) and opens it again; gives the time the reopen took to recreate it.
    /// </summary>
    private static TimeSpan SeedAndReopen(GameHost host, int buildings)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildings);
        int side = GrassSide(buildings);
        CitySeeder.RegisterGrassCity(host.world, GrassScene, side, side);
        host.LoadScene(GrassScene);
        host.Step();
        if (CityRegistry.Of(host.world).Kind<Building>().Count > 0)
        {
            throw new SeededParkExistsException(
                $"The park already holds a seeded city ('{GrassScene}'); seed into a data folder without one.");
        }
        host.SeedCity(buildings);
        CitySeeder.MoveIn(host.world);
        CityRegistry.Of(host.world).saves.SaveAll();
        host.LoadScene(MenuScene.Name);
        host.Step();
        long started = Stopwatch.GetTimestamp();
        host.LoadScene(GrassScene);
        // The city recreates its buildings as it starts, in its first frame.
        host.Step();
        return Stopwatch.GetElapsedTime(started);
    }

    /// <summary>Steps the frames one by one, timing each and noting those that ran an autosave.</summary>
    private static TickTimes StepTimed(GameHost host, int ticks)
    {
        var probe = new SaveProbe();
        SaveRegistry saves = CityRegistry.Of(host.world).saves;
        saves.Add(probe);
        var times = new double[ticks];
        var autosaves = new List<double>();
        int ran = 0;
        while (ran < ticks && !host.world.quitRequested)
        {
            probe.saved = false;
            long at = Stopwatch.GetTimestamp();
            host.Step();
            times[ran++] = Stopwatch.GetElapsedTime(at).TotalMilliseconds;
            if (probe.saved)
            {
                autosaves.Add(times[ran - 1]);
            }
        }
        saves.Remove(probe);
        return new TickTimes(times[..ran], autosaves.ToArray());
    }

    /// <summary>Last of the saved things, writing nothing: it only hears that a save ran.</summary>
    private sealed class SaveProbe : ISaved
    {
        public bool saved;

        public int saveOrder => int.MaxValue;

        public void Save() => saved = true;
    }
}

/// <summary>A seeded run was asked of a park that already holds its seeded city.</summary>
public sealed class SeededParkExistsException(string message) : InvalidOperationException(message);
