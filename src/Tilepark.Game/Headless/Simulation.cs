using System.Diagnostics;
using Tilepark.Engine;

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
}

/// <summary>How a run ended: the checksum of what it saved, the frames it ran and where the time went.</summary>
public sealed record SimulationResult(string checksum, long ticks, TimeSpan elapsed, SubsystemProfiler profile)
{
    public double ticksPerSecond => ticks / Math.Max(elapsed.TotalSeconds, 1e-9);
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
        host.LoadScene(request.scene);
        prepare?.Invoke(host);
        var profile = new SubsystemProfiler();
        host.world.profiler = profile;
        long before = host.frames, started = Stopwatch.GetTimestamp();
        host.Step(request.ticks);
        TimeSpan elapsed = Stopwatch.GetElapsedTime(started);
        host.world.profiler = null;
        host.Quit();
        return new SimulationResult(host.Checksum(), host.frames - before, elapsed, profile);
    }
}
