/*
 * Plays whole games against one temporary data folder to check how parks are chosen, locked,
 * switched, summarised, renamed, trashed and migrated. The Game helper builds every driver on the
 * same folder and manual clock, and the tests then look at the result through the shelf, the
 * wallet, or the files on disk. A driver holds its park until it is disposed or switches away, so
 * the order in which drivers open and close is part of each test. Time moves only when a test
 * advances the clock, which decides which park was played last and when a picture is due.
 */
using Tilepark.Engine;
using Tilepark.Game.Comforts;
using Tilepark.Game.Core;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.Headless;

/// <summary>The parks of one data folder played by real games: apart, locked each on its own, switched while running.</summary>
public sealed class ParkHostTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tilepark-parks").FullName;
    private readonly ManualClock _clock = new(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc));

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// A null park leaves the choice to the host. The constructor already takes the park's lock and
    /// does any move of an old layout, so refusals and simulated crashes are thrown from this call,
    /// before a scene is opened.
    /// </summary>
    private GameDriver Game(string? park = null, bool mustExist = false, Action<string>? moveStep = null) => new(new GameHostOptions
    {
        dataDir = _data,
        clock = _clock,
        seed = 5,
        frameTime = GameDriver.DefaultFrameTime,
        park = park,
        parkMustExist = mustExist,
        moveStep = moveStep,
    });

    /// <summary>
    /// Built anew on each access, so a lookup late in a test does not lean on an object made before
    /// parks were added or renamed.
    /// </summary>
    private ParkFolders Folders => new(_data, _clock);

    /// <summary>
    /// The park must exist already: Find gives null for an unknown name, and the dereference would
    /// then throw.
    /// </summary>
    private string ParkFile(string name) => Folders.Find(name)!.settingsPath;

    private static IParkShelf Shelf(GameDriver game) => ParkShelf.Of(game.world) ?? throw new InvalidOperationException("no shelf");

    [Fact]
    public void Two_parks_keep_their_own_coins_and_share_the_players_settings()
    {
        using (GameDriver alpha = Game("Alpha").Open("scene1"))
        {
            CoinController.AddCoins(500);
            alpha.world.settings.SetFloat(GameSettings.UiScale, 1.25f);
            alpha.host.Quit();
        }
        // Gives Beta a later time of play than Alpha; with equal times the last part of the test
        // could not tell which park was played last.
        _clock.Advance(TimeSpan.FromMinutes(1));
        using (GameDriver beta = Game("Beta").Open("scene1"))
        {
            Assert.Equal(Wallet.StartCoins, Wallet.Of(beta.world).coins);
            Assert.Equal(1.25f, beta.world.settings.GetFloat(GameSettings.UiScale));
            CoinController.AddCoins(7);
            beta.host.Quit();
        }

        // Matches the raw text of the file, including the space after the colon, so a change in
        // how settings are written out breaks this check too.
        Assert.Contains($"\"coins\": {Wallet.StartCoins + 500}", File.ReadAllText(ParkFile("Alpha")), StringComparison.Ordinal);
        Assert.Contains($"\"coins\": {Wallet.StartCoins + 7}", File.ReadAllText(ParkFile("Beta")), StringComparison.Ordinal);
        // The player's file lies in the data folder itself, beside the parks, and the checks go
        // both ways: the scale is there and not in Alpha's file, the coins are not there.
        string player = File.ReadAllText(Path.Combine(_data, ParkMove.PlayerFile));
        Assert.Contains("ui_scale", player, StringComparison.Ordinal);
        Assert.DoesNotContain("coins", player, StringComparison.Ordinal);
        Assert.DoesNotContain("ui_scale", File.ReadAllText(ParkFile("Alpha")), StringComparison.Ordinal);

        // With no park named, the one played last opens.
        using GameDriver again = Game().Open("scene1");
        Assert.Equal("Beta", Shelf(again).current.name);
        Assert.Equal(Wallet.StartCoins + 7, Wallet.Of(again.world).coins);
    }

    [Fact]
    public void A_park_is_held_by_one_game_while_another_game_plays_another_park_of_the_folder()
    {
        using GameDriver alpha = Game("Alpha").Open(StartScene.Name);

        // The title screen is enough to hold a park; no city has to be open for the second game to
        // be refused.
        var refused = Assert.Throws<DataFolderInUseException>(() => Game("Alpha"));
        Assert.Equal($"The park \"Alpha\" ('{Folders.Find("Alpha")!.path}') is in use by another copy of the game.", refused.Message);

        using (GameDriver beta = Game("Beta"))
        {
            Assert.Equal("Beta", Shelf(beta).current.name);
            // The shelf of the first game lists the second's park, and will not open it from under it.
            ParkInfo other = Assert.Single(Shelf(alpha).List(), p => p.name == "Beta");
            Assert.False(Shelf(alpha).Open(other, out string? why));
            Assert.Equal("The park \"Beta\" is open in another copy of the game.", why);
            // The English refusal doubles as the lookup text for translation. Show has to
            // recognise the sentence with the park's name inside it, so rewording the message
            // means changing the language table as well.
            Assert.Equal("乐园“Beta”已在游戏的另一个副本中打开。", LanguageTable.Load("zh-Hans")!.Show(why!));
            Assert.Throws<DataFolderInUseException>(() => Shelf(alpha).Delete(other));
            // Neither the refused open nor the refused delete may disturb the park this game is
            // playing.
            Assert.Equal("Alpha", Shelf(alpha).current.name);
        }
        // Released early so that the next driver can take the lock. The using declaration disposes
        // alpha again at the end of the test, so Dispose has to bear a second call.
        alpha.Dispose();
        using GameDriver afterwards = Game("Alpha");
        Assert.Equal("Alpha", Shelf(afterwards).current.name);
    }

    [Fact]
    public void Open_saves_the_park_left_and_plays_the_other_in_the_same_world()
    {
        using GameDriver game = Game("Alpha").Open("scene1");
        CoinController.AddCoins(300);
        IParkShelf shelf = Shelf(game);
        ParkInfo beta = shelf.Create("Beta");
        // Names clash without regard to case: "beta" is refused because "Beta" exists.
        Assert.Throws<ArgumentException>(() => shelf.Create("beta"));
        // The city would go on writing its park's values as it closes.
        Assert.False(shelf.Open(beta, out string? inCity));
        Assert.Equal("Parks can be switched only from the title screen.", inCity);
        Assert.Equal("Alpha", shelf.current.name);

        // Out of the city as its Menu button goes: saved, then the title.
        MycityController.instant!.SaveAll();
        game.Open(StartScene.Name);
        Assert.True(shelf.Open(beta, out string? refusal), refusal);
        game.Frames(2);

        Assert.Equal("Beta", shelf.current.name);
        Assert.Equal(StartScene.Name, game.world.activeSceneName);
        // The world object is the same as before the switch, so a wallet still holding Alpha's
        // values would show 300 coins too many here.
        Assert.Equal(Wallet.StartCoins, Wallet.Of(game.world).coins);
        Assert.Contains($"\"coins\": {Wallet.StartCoins + 300}", File.ReadAllText(ParkFile("Alpha")), StringComparison.Ordinal);
        // The park left is free for another game at once.
        using (GameDriver other = Game("Alpha"))
        {
            // Building this driver is half the check, as it would throw if Alpha were still
            // locked. No scene is opened, so the coins are read straight from the stored settings.
            Assert.Equal(Wallet.StartCoins + 300, other.world.settings.GetInt(Wallet.CoinsKey));
        }

        // Earning after the switch shows where later writes go: the one coin must reach Beta's
        // file and leave Alpha's 300 untouched.
        game.Open("scene1");
        CoinController.AddCoins(1);
        game.host.Quit();
        Assert.Contains($"\"coins\": {Wallet.StartCoins + 1}", File.ReadAllText(ParkFile("Beta")), StringComparison.Ordinal);
        Assert.Contains($"\"coins\": {Wallet.StartCoins + 300}", File.ReadAllText(ParkFile("Alpha")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_summary_of_a_park_not_open_is_read_from_its_files()
    {
        using (GameDriver alpha = Game("Alpha").Open("scene1"))
        {
            alpha.host.SeedCity(6);
            // The city has to be written to the settings before the game closes, since the summary
            // counts buildings from the saved park and not from a running world.
            BuildController.instant!.Save();
            alpha.world.settings.SetString("summerlock", "Y");
            Wallet.Of(alpha.world).exp = 25;
            alpha.host.Quit();
        }
        using GameDriver beta = Game("Beta");
        IParkShelf shelf = Shelf(beta);
        ParkInfo alphaPark = Assert.Single(shelf.List(), p => p.name == "Alpha");

        ParkSummary a = shelf.Summary(alphaPark);
        // Level 3 goes with the 25 experience set above, 6 with the seeded buildings and 1 with
        // the single lock key set to "Y". The untouched Beta below gives level 1 and zeros.
        Assert.Equal((3, 6, 1), (a.level, a.buildings, a.islandsBought));
        Assert.True(a.coins > 0);
        Assert.Null(a.picturePath);
        Assert.Equal(alphaPark.lastPlayedUtc, a.lastPlayedUtc);
        ParkSummary b = shelf.Summary(shelf.current);
        Assert.Equal((1, Wallet.StartCoins, 0, 0), (b.level, b.coins, b.buildings, b.islandsBought));

        // Three bytes are no image, yet the path is now reported: Summary goes by the file being
        // there and does not decode it.
        File.WriteAllBytes(alphaPark.picturePath, [1, 2, 3]);
        Assert.Equal(alphaPark.picturePath, shelf.Summary(alphaPark).picturePath);
    }

    [Fact]
    public void Rename_and_delete_keep_to_the_rules_and_the_trash_is_purged_at_start()
    {
        using (GameDriver game = Game("Alpha"))
        {
            IParkShelf shelf = Shelf(game);
            ParkInfo beta = shelf.Create("Beta");
            // Only a park that is not being played can be deleted, which is why Beta is created
            // but never opened.
            Assert.Throws<InvalidOperationException>(() => shelf.Delete(shelf.current));
            Assert.Equal("Alpha 2", shelf.Rename(shelf.current, "Alpha 2").name);
            Assert.Equal("Alpha 2", shelf.current.name);

            shelf.Delete(beta);
            Assert.Equal(["Alpha 2"], shelf.List().Select(p => p.name));
            string trashed = Assert.Single(Directory.GetDirectories(Folders.trash));
            // Age in the trash is read from the folder's last write time. Setting it one day past
            // the limit makes it due without moving the clock.
            Directory.SetLastWriteTimeUtc(trashed, _clock.UtcNow - ParkFolders.TrashKeeps - TimeSpan.FromDays(1));
        }
        // The purge happens while the driver is being built, so the body needs no frames or scene.
        using (Game())
        {
            Assert.Empty(Directory.GetDirectories(Folders.trash));
        }
    }

    [Fact]
    public void A_park_name_no_park_has_is_made_by_the_game_and_refused_by_a_run_that_needs_it_to_exist()
    {
        // A folder without parks makes the one named, even where it must exist: there is nothing to mistype.
        using (GameDriver first = Game("Zoo", mustExist: true))
        {
            Assert.Equal("Zoo", Shelf(first).current.name);
        }
        // "Zo" is the beginning of "Zoo" and still refused, so names are matched whole.
        var refused = Assert.Throws<ParkNotFoundException>(() => Game("Zo", mustExist: true));
        Assert.Equal("There is no park named \"Zo\". Parks: \"Zoo\".", refused.Message);
        // Blanks at the ends make a name unusable, and it is refused here even though the park
        // need not exist.
        Assert.Throws<ParkNotFoundException>(() => Game(" bad "));
        using (GameDriver made = Game("Zo"))
        {
            Assert.Equal("Zo", Shelf(made).current.name);
        }
        // Counts "Zoo" and "Zo" alone, so the refused starts left no folder behind.
        Assert.Equal(2, Folders.List().Count);
    }

    [Fact]
    public void A_data_folder_without_parks_starts_my_park()
    {
        using GameDriver game = Game();
        Assert.Equal(ParkHost.DefaultName, Shelf(game).current.name);
        Assert.True(File.Exists(Path.Combine(Shelf(game).current.path, ParkFolders.LockFile)));
    }

    [Fact]
    public void A_city_save_asks_for_the_parks_picture_at_most_once_a_minute_and_at_quit()
    {
        using GameDriver game = Game("Alpha").Open("scene1");
        Screenshots shots = Screenshots.Of(game.world);
        // Taking a request also clears it. This call drops any request left from opening the city,
        // so the next one can come only from SaveAll.
        shots.TakeParkPicture();

        MycityController.instant!.SaveAll();
        Assert.Equal(Shelf(game).current.picturePath, shots.TakeParkPicture());
        _clock.Advance(TimeSpan.FromSeconds(30));
        MycityController.instant!.SaveAll();
        Assert.Null(shots.TakeParkPicture());
        // Now 61 seconds after the granted request but only 31 after the refused one, so a refused
        // save must not restart the minute.
        _clock.Advance(TimeSpan.FromSeconds(31));
        MycityController.instant!.SaveAll();
        Assert.NotNull(shots.TakeParkPicture());

        // No time has passed since the last request, so quitting has to ignore the one-minute
        // limit.
        game.host.Quit();
        Assert.Equal(Shelf(game).current.picturePath, shots.TakeParkPicture());
    }

    /// <summary>The whole game on a folder of the one-park layout: killed during the move, then started again.</summary>
    [Fact]
    public void A_game_killed_while_moving_the_old_layout_starts_next_time_with_every_value()
    {
        // Writes the old layout by hand: one settings file directly in the data folder, mixing a
        // park value, the coins, with the player's volume and key. The store is disposed before
        // the game starts on the same folder.
        using (var old = new FileSettingsStore(_data, new Log(), _clock))
        {
            old.SetInt(Wallet.CoinsKey, 2468);
            old.SetFloat(GameSettings.VolumeMaster, 0.4f);
            old.SetString(KeyBindings.StoreKey(ShortcutAction.Build), "B");
            old.Save();
        }
        // The move calls this hook with the name of each step, and throwing at "checked" stops it
        // there as a kill would. The old file must still exist at that point, or an interrupted
        // move could lose values.
        Assert.Throws<TimeoutException>(() => Game(moveStep: s => { if (s == "checked") { throw new TimeoutException("killed"); } }));
        Assert.True(File.Exists(Path.Combine(_data, FileSettingsStore.DefaultFileName)));

        using GameDriver game = Game();
        // This start has no hook, so the move can finish. Coins, volume and key binding are all
        // read through the one settings object, though the volume now lies in the player's file.
        Assert.Equal(ParkMove.FirstName, Shelf(game).current.name);
        Assert.Equal(2468, game.world.settings.GetInt(Wallet.CoinsKey));
        Assert.Equal(0.4f, game.world.settings.GetFloat(GameSettings.VolumeMaster));
        Assert.Equal("B", game.world.settings.GetString(KeyBindings.StoreKey(ShortcutAction.Build)));
        Assert.Contains("0.4", File.ReadAllText(Path.Combine(_data, ParkMove.PlayerFile)), StringComparison.Ordinal);
    }
}
