using Tilepark.Engine;
using Tilepark.Game.Comforts;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Headless;

/// <summary>What a host is built from; everything left out gets the headless choice.</summary>
public sealed class GameHostOptions
{
    /// <summary>Where the settings file and the log live; null keeps the settings in memory and writes no log file.</summary>
    public string? dataDir { get; init; }

    /// <summary>The wall clock; the real one when null. A <see cref="ManualClock"/> moves on by each frame's time.</summary>
    public IClock? clock { get; init; }

    public int? seed { get; init; }

    /// <summary>Receives the game's log; the caller adds its own sinks (the console, a test's capture).</summary>
    public Log? log { get; init; }

    /// <summary>The platform services; with a data folder the desktop's, otherwise a headless one.</summary>
    public IPlatform? platform { get; init; }

    public int screenWidth { get; init; } = 1280;
    public int screenHeight { get; init; } = 720;

    /// <summary>Debug lines in the log: off by default, as their texts cost time on busy paths.</summary>
    public bool debugLog { get; init; }

    /// <summary>The language for this run (a code such as "zh-Hans"), over the stored choice; null keeps that.</summary>
    public string? language { get; init; }

    /// <summary>The name of the system's culture ("zh-CN"), read by the desktop: the language when none was chosen.</summary>
    public string? systemCulture { get; init; }

    /// <summary>
    /// The park to open by its name (letter case ignored); null opens the one played last, or makes
    /// "My park" in a folder without parks. A name no park has makes that park, unless <see cref="parkMustExist"/>.
    /// </summary>
    public string? park { get; init; }

    /// <summary>A name in <see cref="park"/> that no park has is refused (<see cref="ParkNotFoundException"/>) while the folder has parks.</summary>
    public bool parkMustExist { get; init; }

    /// <summary>Called between the steps of a move from the one-park layout (see <see cref="ParkMove"/>); tests stop the move there.</summary>
    public Action<string>? moveStep { get; init; }

    /// <summary>Seconds per frame for <see cref="GameHost.Step()"/>.</summary>
    public float frameTime { get; init; } = 1f / 60f;
}

/// <summary>
/// The game put together without a window: the world with its services, the game's scenes and
/// resources, a fixed-step frame loop and a quit that saves. The desktop adds its window, input
/// and drawing on top; tests, benchmarks and <c>simulate</c> use it as it is.
/// </summary>
/// <remarks>
/// With a data folder the host holds the folder (<see cref="DataFolderLock"/>) before it reads or
/// writes anything there, for as long as it takes to move the old layout and pick a park, then
/// holds that park (<see cref="ParkHost"/>) until <see cref="Dispose"/>: a second game on the same
/// park gets a <see cref="DataFolderInUseException"/>, a folder that cannot be used a
/// <see cref="DataFolderUnusableException"/>; a second game on another park of the folder plays it.
/// </remarks>
public sealed class GameHost : IDisposable
{
    private readonly FileLogSink? _fileLog;
    private readonly ManualClock? _manualClock;

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        if (!(options.frameTime > 0f) || !float.IsFinite(options.frameTime))
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.frameTime, "The frame time must be a positive number of seconds.");
        }
        frameTime = options.frameTime;
        IClock clock = options.clock ?? new SystemClock();
        _manualClock = clock as ManualClock;
        log = options.log ?? new Log();
        log.debugEnabled = options.debugLog;

        ISettingsStore settings;
        IPlatform platform;
        World? built = null;
        try
        {
            if (options.dataDir != null)
            {
                dataFolder = DataFolderLock.FullPath(options.dataDir);
                // The folder is held only while this start moves, picks and locks its park.
                using (DataFolderLock held = ParkHost.HoldFolder(dataFolder))
                {
                    try
                    {
                        _fileLog = new FileLogSink(dataFolder, GameInfo.LogFileName, clock);
                        log.AddSink(_fileLog);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        // The log is for diagnosis; a game that cannot keep one still plays and saves.
                        // (A second game playing another park of the folder finds it taken by the first.)
                        log.Warning($"Could not open the log file in '{dataFolder}': {ex.Message}. The log goes to the console only.");
                    }
                    parks = ParkHost.Open(dataFolder, options.park, options.parkMustExist, log, clock, StoredTextReadsWhole, options.moveStep);
                }
                settings = parks.settings;
                platform = options.platform ?? new DesktopPlatform(dataFolder, log, () => built?.Quit());
            }
            else
            {
                settings = new MemorySettingsStore();
                platform = options.platform ?? new HeadlessPlatform();
            }
            built = new World(new WorldOptions
            {
                clock = clock,
                seed = options.seed,
                log = log,
                settings = settings,
                platform = platform,
                screenWidth = options.screenWidth,
                screenHeight = options.screenHeight,
            });
            world = built;
            GameSetup.Register(world);
            GameSettings.MendStored(world);
            GameSettings.ApplyToWorld(world);
            GameSettings.ApplyLanguage(world, options.language, options.systemCulture);
            Screenshots.Of(world).dataFolder = dataFolder;
            parks?.Attach(world);
        }
        catch
        {
            // Let go of the folder and the log so a caller that reports the failure can try again.
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// The store's check of the game's own texts as it opens: a city save that does not read
    /// whole is taken from the newest backup holding it whole, before any city reads it.
    /// </summary>
    public static bool? StoredTextReadsWhole(string key, string text) =>
        CityScene.All.Any(s => s.prefName == key) ? SaveRecordReader.ReadsWhole(text) : null;

    public World world { get; }
    public Log log { get; }

    /// <summary>The data folder's parks, the open one's store and lock; null when the settings are kept in memory.</summary>
    public ParkHost? parks { get; }

    /// <summary>The full path of the data folder, or null when the settings are kept in memory.</summary>
    public string? dataFolder { get; }

    public float frameTime { get; }

    /// <summary>Frames stepped by this host.</summary>
    public long frames { get; private set; }

    /// <summary>
    /// Opens a scene at once. A city needs the catalogue, which the game reads on its island map;
    /// when it has not been read yet the map runs first, as when a player walks there.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!world.scenes.Contains(name))
        {
            throw new UnknownSceneException($"There is no scene named '{name}'. Scenes: {string.Join(", ", world.scenes.names.Order(StringComparer.Ordinal))}");
        }
        if (BuildController.static_buildings == null && name is not (MenuScene.Name or StartScene.Name or SceneChange.LoadingScene))
        {
            world.LoadSceneNow(MenuScene.Name);
            // The map reads the catalogue in its first frame's coroutine.
            for (int i = 0; i < 3 && BuildController.static_buildings == null; i++)
            {
                Step();
            }
        }
        world.LoadSceneNow(name);
    }

    /// <summary>Runs one frame of <see cref="frameTime"/>; a manual clock moves on with it.</summary>
    public void Step()
    {
        world.Step(frameTime);
        _manualClock?.Advance(frameTime);
        frames++;
    }

    /// <summary>Runs up to count frames; stops early when the game asked to quit.</summary>
    public void Step(int count)
    {
        for (int i = 0; i < count && !world.quitRequested; i++)
        {
            Step();
        }
    }

    /// <summary>Fills the open city with count finished buildings of mixed kinds (see <see cref="CitySeeder.Fill"/>).</summary>
    public List<Building> SeedCity(int count) => CitySeeder.Fill(world, count);

    /// <summary>Ends the game as a player's quit does: every quit handler runs and the settings are written.</summary>
    public void Quit() => world.Quit();

    /// <summary>The checksum of what is stored now (see <see cref="SaveChecksum"/>).</summary>
    public string Checksum() => SaveChecksum.Of(world.settings);

    /// <summary>Waits for a settings write still running, closes the log and lets go of the data folder.</summary>
    public void Dispose()
    {
        parks?.Dispose();
        _fileLog?.Dispose();
    }
}

/// <summary>A host was asked for a scene the game does not have; the message lists those it has.</summary>
public sealed class UnknownSceneException(string message) : ArgumentException(message);
