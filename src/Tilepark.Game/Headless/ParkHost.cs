using Tilepark.Engine;
using Tilepark.Game.Comforts;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Headless;

/// <summary>
/// The parks of a data folder as a running game holds them: the player's settings, the open
/// park's store and lock, and the one store over both that the world reads. Opening another park
/// saves and lets go of this one, then takes the other's lock and store under the same world.
/// </summary>
/// <remarks>
/// The data folder itself is held only while a start moves the old layout, picks its park and
/// takes that park's lock (<see cref="HoldFolder"/>); after that each park's <c>park.lock</c> keeps a
/// second game off it, so two games may play two parks of one folder.
/// </remarks>
public sealed class ParkHost : IParkShelf, IDisposable
{
    /// <summary>The name of the park a data folder without parks starts with.</summary>
    public const string DefaultName = ParkMove.FirstName;

    /// <summary>The park's picture is taken at most this often while a city saves (and at quit).</summary>
    public static readonly TimeSpan PictureEvery = TimeSpan.FromMinutes(1);

    /// <summary>How long a start waits for another start that holds the data folder for a moment.</summary>
    public static readonly TimeSpan FolderWait = TimeSpan.FromSeconds(1);

    private readonly Log _log;
    private readonly IClock _clock;
    private readonly Func<string, string, bool?>? _readsWhole;
    private readonly FileSettingsStore _player;
    private FileSettingsStore _park;
    private DataFolderLock? _lock;

    private ParkHost(ParkFolders folders, ParkInfo park, DataFolderLock parkLock, Log log, IClock clock, Func<string, string, bool?>? readsWhole)
    {
        this.folders = folders;
        _log = log;
        _clock = clock;
        _readsWhole = readsWhole;
        _lock = parkLock;
        try
        {
            _player = new FileSettingsStore(folders.dataFolder, log, clock, ParkMove.PlayerFile);
            _park = new FileSettingsStore(park.path, log, clock, readsWhole: readsWhole);
            current = folders.Touch(park);
        }
        catch
        {
            _lock.Dispose();
            throw;
        }
        settings = new SplitSettingsStore(_player, _park, PlayerKeys.Is);
    }

    public ParkFolders folders { get; }

    /// <summary>The store the world reads: the player's keys from <c>player.json</c>, every other from the open park.</summary>
    public SplitSettingsStore settings { get; }

    public ParkInfo current { get; private set; }

    /// <summary>The world the parks are played in; set once it is built, for Open's scene change and the park's pictures.</summary>
    public World? world { get; private set; }

    /// <summary>
    /// Takes the data folder for a moment (a move, the choice of a park, a new park), waiting up to
    /// <see cref="FolderWait"/> for another start that has it; a game of the one-park layout holds it
    /// for its whole run, and is then told apart by the same "in use" error as before.
    /// </summary>
    public static DataFolderLock HoldFolder(string dataFolder)
    {
        // The wait is counted in tries, not read off a clock: a test's clock does not move while it sleeps.
        int tries = (int)(FolderWait.TotalMilliseconds / FolderRetryMs);
        for (int n = 1; ; n++)
        {
            try
            {
                return DataFolderLock.Acquire(dataFolder);
            }
            catch (DataFolderInUseException) when (n < tries)
            {
                Thread.Sleep(FolderRetryMs);
            }
        }
    }

    private const int FolderRetryMs = 50;

    /// <summary>
    /// Opens the data folder's park named parkName, or the last played one when null. The caller
    /// holds the folder (<see cref="HoldFolder"/>). The old layout is moved first; the trash is purged.
    /// A name no park has makes that park, unless mustExist (for simulate, where a mistyped name
    /// must not make one) and the folder has parks. readsWhole is the game's check of its texts;
    /// moveStep the move's step hook (see <see cref="ParkMove"/>), for tests.
    /// </summary>
    /// <exception cref="ParkNotFoundException">No park of that name (mustExist), or a name no park can have.</exception>
    /// <exception cref="DataFolderInUseException">Another game has the park open.</exception>
    public static ParkHost Open(string dataFolder, string? parkName, bool mustExist, Log log, IClock clock,
        Func<string, string, bool?>? readsWhole = null, Action<string>? moveStep = null)
    {
        var folders = new ParkFolders(dataFolder, clock);
        ParkMoveResult? moved;
        try
        {
            moved = ParkMove.Run(folders.dataFolder, PlayerKeys.Is, log, clock, readsWhole, moveStep);
            int purged = folders.PurgeTrash();
            if (purged > 0)
            {
                log.Info($"Purged {purged} deleted park(s) kept longer than {ParkFolders.TrashKeeps.TotalDays:F0} days.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException && ex is not DataFolderException)
        {
            throw new DataFolderUnusableException(folders.dataFolder, "its park could not be moved into the parks folder (" + ex.Message + "); the old settings file was left as it was", ex);
        }

        ParkInfo park = Choose(folders, parkName, mustExist, log);
        DataFolderLock parkLock;
        try
        {
            parkLock = DataFolderLock.Acquire(park.path, ParkFolders.LockFile);
        }
        catch (DataFolderInUseException ex)
        {
            throw DataFolderInUseException.ForPark(park.path, park.name, ex);
        }
        var host = new ParkHost(folders, park, parkLock, log, clock, readsWhole);
        foreach (string notice in moved?.notices ?? Array.Empty<string>())
        {
            host.settings.AddNotice(notice);
        }
        log.Info($"Playing the park \"{host.current.name}\" in '{host.current.path}'.");
        return host;
    }

    private static ParkInfo Choose(ParkFolders folders, string? parkName, bool mustExist, Log log)
    {
        List<ParkInfo> parks = folders.List();
        if (parkName == null)
        {
            return parks.Count > 0 ? parks[0] : Create(folders, DefaultName, log);
        }
        if (folders.Find(parkName) is { } found)
        {
            return found;
        }
        if (mustExist && parks.Count > 0)
        {
            throw new ParkNotFoundException($"There is no park named \"{parkName}\". Parks: {string.Join(", ", parks.Select(p => "\"" + p.name + "\""))}.");
        }
        if (ParkFolders.NameProblem(parkName) is { } problem)
        {
            throw new ParkNotFoundException(problem);
        }
        return Create(folders, parkName, log);
    }

    private static ParkInfo Create(ParkFolders folders, string name, Log log)
    {
        ParkInfo park = folders.Create(name);
        log.Info($"Made the new park \"{park.name}\" in '{park.path}'.");
        return park;
    }

    /// <summary>Puts the shelf in the world and has each city save ask for the park's picture.</summary>
    public void Attach(World into)
    {
        world = into;
        ParkShelf.Put(into, this);
        CityRegistry.Of(into).saves.Add(new PictureAtSave(this));
        Screenshots.Of(into).parkPicture = null;
    }

    public IReadOnlyList<ParkInfo> List() => folders.List();

    public ParkSummary Summary(ParkInfo park)
    {
        ArgumentNullException.ThrowIfNull(park);
        IReadOnlyDictionary<string, object> values = park.folder == current.folder
            ? settings.park.SortedEntries().ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal)
            : FileSettingsStore.Peek(park.settingsPath);
        return Summarise(values, park);
    }

    /// <summary>A park's figures from its stored values: the level its experience gives, its coins, the records of its cities, the islands it bought.</summary>
    public static ParkSummary Summarise(IReadOnlyDictionary<string, object> values, ParkInfo park)
    {
        int Int(string key, int fallback) => values.TryGetValue(key, out object? v) && v is int i ? i : fallback;
        string Text(string key) => values.TryGetValue(key, out object? v) && v is string s ? s : "";

        var wallet = new Wallet { exp = Math.Max(0, Int(Wallet.ExpKey, 0)) };
        int buildings = 0, islands = 0;
        var records = new List<SaveInfoType>();
        foreach (CityScene.Setup city in CityScene.All)
        {
            records.Clear();
            string saved = Text(city.prefName);
            if (saved.Length > 0)
            {
                SaveRecordReader.TryRead(saved, records, out _);
                buildings += records.Count;
            }
            if (Text(city.sceneName + "lock") == "Y")
            {
                islands++;
            }
        }
        string? picture = File.Exists(park.picturePath) ? park.picturePath : null;
        return new ParkSummary(wallet.GetLevel(), Math.Max(0, Int(Wallet.CoinsKey, Wallet.StartCoins)), buildings, islands, park.lastPlayedUtc, picture);
    }

    public bool Open(ParkInfo park, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(park);
        refusal = null;
        if (park.folder == current.folder)
        {
            return true;
        }
        if (world != null && world.activeSceneName != StartScene.Name)
        {
            // A city or the map still writes its park's values as it closes, which must not land in the other park.
            refusal = "Parks can be switched only from the title screen.";
            return false;
        }
        ParkInfo? target = folders.List().FirstOrDefault(p => p.folder == park.folder);
        if (target == null)
        {
            refusal = $"The park \"{park.name}\" is no longer there.";
            return false;
        }
        // The other park's lock first: a refusal leaves this park open and untouched.
        DataFolderLock next;
        try
        {
            next = DataFolderLock.Acquire(target.path, ParkFolders.LockFile);
        }
        catch (DataFolderInUseException)
        {
            refusal = $"The park \"{target.name}\" is open in another copy of the game.";
            return false;
        }
        catch (DataFolderUnusableException ex)
        {
            refusal = ex.Message;
            return false;
        }
        FileSettingsStore opened;
        try
        {
            opened = new FileSettingsStore(target.path, _log, _clock, readsWhole: _readsWhole);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            next.Dispose();
            refusal = $"The park \"{target.name}\" could not be opened: {ex.Message}";
            return false;
        }

        // Everything of the park being left goes to its files before its lock is let go.
        settings.Save();
        FileSettingsStore left = _park;
        settings.SwapPark(opened);
        _park = opened;
        left.Dispose();
        _lock?.Dispose();
        _lock = next;
        ParkInfo was = current;
        current = folders.Touch(target);
        _log.Info($"Left the park \"{was.name}\" for \"{current.name}\".");
        if (world != null)
        {
            // The wallet outlives scenes; the next city reads it again, the map shows it before that.
            Wallet wallet = Wallet.Of(world);
            wallet.coins = settings.GetInt(Wallet.CoinsKey, Wallet.StartCoins);
            wallet.exp = settings.GetInt(Wallet.ExpKey, 0);
            foreach (string notice in _park.TakeNotices())
            {
                settings.AddNotice(notice);
            }
            world.LoadScene(StartScene.Name);
        }
        return true;
    }

    public ParkInfo Create(string name)
    {
        using DataFolderLock hold = HoldFolder(folders.dataFolder);
        return Create(folders, name, _log);
    }

    public ParkInfo Rename(ParkInfo park, string newName)
    {
        ArgumentNullException.ThrowIfNull(park);
        ParkInfo renamed = folders.Rename(park.name, newName);
        if (renamed.folder == current.folder)
        {
            current = renamed;
        }
        return renamed;
    }

    public void Delete(ParkInfo park)
    {
        ArgumentNullException.ThrowIfNull(park);
        if (park.folder == current.folder)
        {
            throw new InvalidOperationException("The park being played cannot be deleted; open another one first.");
        }
        // A park open in another game is not taken from under it.
        using (DataFolderLock held = DataFolderLock.Acquire(park.path, ParkFolders.LockFile))
        {
        }
        string to = folders.Delete(park.name);
        _log.Info($"Moved the park \"{park.name}\" to '{to}'; it is purged after {ParkFolders.TrashKeeps.TotalDays:F0} days.");
    }

    private DateTime _lastPicture = DateTime.MinValue;

    /// <summary>Asks the drawer for the park's picture, at most once per <see cref="PictureEvery"/> unless forced (at quit).</summary>
    private void RequestPicture(bool force)
    {
        if (world == null)
        {
            return;
        }
        DateTime now = _clock.UtcNow;
        if (!force && now - _lastPicture < PictureEvery)
        {
            return;
        }
        _lastPicture = now;
        Screenshots.Of(world).parkPicture = current.picturePath;
    }

    /// <summary>Waits for the stores' writes and lets go of the open park.</summary>
    public void Dispose()
    {
        _park.Dispose();
        _player.Dispose();
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>Last of a city's saved things: a save (the autosave, leaving, the quit) is when the park's picture is due.</summary>
    private sealed class PictureAtSave(ParkHost parks) : ISaved
    {
        public int saveOrder => int.MaxValue;

        public void Save() => parks.RequestPicture(force: parks.world?.quitRequested == true);
    }
}

/// <summary>No park has the name asked for (or no park could have it); the message is one line for the player.</summary>
public sealed class ParkNotFoundException(string message) : ArgumentException(message);
