/*
 * Drives the settings screen, key bindings, help, screenshots and game speeds through clicks and
 * key presses, then checks the stored value, the live effect or both. Start opens a scene on a
 * folder and clock shared by all games of one test, so calling it again after Quit acts as a
 * restart. Each start replaces the game, so objects fetched from the earlier world must be fetched
 * again. Rows are clicked by their label and the text now on the button, which makes the old state
 * part of each check.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Comforts;
using Tilepark.Game.Core;
using Tilepark.Game.Kernel;
using static Tilepark.Game.Tests.Comforts.GuiClicks;

namespace Tilepark.Game.Tests.Comforts;

/// <summary>The settings screen, the key bindings, the help overlay, the screenshot key and the game speeds.</summary>
public class SettingsAndKeysTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tilepark-comforts").FullName;
    private readonly ManualClock _clock = new(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc));
    /// <summary>
    /// Set by Start and not by the constructor, so it is still null in a test that builds its own
    /// game. That is why Dispose and Start use a null check.
    /// </summary>
    private GameDriver _game = null!;

    /// <summary>
    /// The game goes first, so that it no longer uses the folder when that is deleted.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Disposes the earlier game before opening the same folder again. Tests that expect values to
    /// survive call Quit first.
    /// </summary>
    private GameDriver Start(string scene)
    {
        _game?.Dispose();
        _game = new GameDriver(_folder, _clock).Open(scene);
        return _game;
    }

    /// <summary>
    /// Searched for on each use, so it belongs to the current game even after a restart. Single
    /// fails if a scene has no settings screen or more than one.
    /// </summary>
    private SettingsScreen Settings => _game.world.FindObjectsOfType<SettingsScreen>().Single();

    [Theory]
    [InlineData("start")]
    [InlineData("main")]
    [InlineData("scene1")]
    public void The_settings_button_of_the_title_the_map_and_the_city_opens_the_screen_and_escape_closes_it(string scene)
    {
        Start(scene);
        _game.Click("SettingsButton");
        Assert.True(Settings.shown);
        Assert.True(Shows(_game.world, SettingsScreen.Title));
        _game.Press(KeyCode.Escape);
        Assert.False(Settings.shown);
        // With nothing else open, Escape itself opens it.
        _game.Press(KeyCode.Escape);
        Assert.True(Settings.shown);
    }

    /// <summary>
    /// The first Escape is spent on the build panel, and the screen must stay hidden then; only the
    /// second one, with nothing left to close, opens it.
    /// </summary>
    [Fact]
    public void In_the_city_escape_first_closes_what_is_open_and_only_then_opens_the_settings()
    {
        Start("scene1");
        BuildController city = _game.Get<BuildController>();
        _game.Click("BuildButton");
        Assert.Equal(DragState.PANEL, city.dragState);
        _game.Press(KeyCode.Escape);
        Assert.Equal(DragState.CAMERA, city.dragState);
        Assert.False(Settings.shown);
        _game.Press(KeyCode.Escape);
        Assert.True(Settings.shown);
    }

    /// <summary>
    /// Expected values are one click away from those of a fresh folder. Cloud density gives 0.65,
    /// which is 0.05 above its default, the same step the cloud test below relies on.
    /// </summary>
    [Theory]
    [InlineData("UI scale", "+", GameSettings.UiScale, 1.05f)]
    [InlineData("Master volume", "-", GameSettings.VolumeMaster, 0.75f)]
    [InlineData("Effects volume", "-", GameSettings.VolumeEffects, 0.95f)]
    [InlineData("Cloud density", "+", GameSettings.CloudDensity, 0.65f)]
    [InlineData("Cloud darkness", "-", GameSettings.CloudDarkness, 0.1f)]
    public void Each_slider_stores_its_value_at_once_and_it_is_there_after_a_restart(string row, string button, string key, float expected)
    {
        Start("scene1");
        _game.Click("SettingsButton");
        ClickRow(_game, row, button);
        Assert.Equal(expected, _game.world.settings.GetFloat(key), 3);
        // Quit writes the store before the restart. The second start uses another scene, which
        // shows that the value belongs to the game and not to one city.
        _game.Quit();
        Start("main");
        Assert.Equal(expected, _game.world.settings.GetFloat(key), 3);
    }

    /// <summary>
    /// The version is a counter that goes up when the cloud values change, so it is read before the
    /// click and compared afterwards. The new density alone would not show that the layers were
    /// told.
    /// </summary>
    [Fact]
    public void A_cloud_slider_tells_the_cloud_layers_to_reread_at_once()
    {
        Start("scene1");
        int before = CloudSettings.Of(_game.world).version;
        _game.Click("SettingsButton");
        ClickRow(_game, "Cloud density", "+");
        Assert.True(CloudSettings.Of(_game.world).version > before);
        Assert.Equal(CloudSettings.DefaultDensity + 0.05f, CloudSettings.Of(_game.world).density, 3);
    }

    /// <summary>
    /// This option is stored as the words "True" and "False", not as 1 and 0. Config.isVr is static
    /// and so outlives the game; the second click also leaves it off for the tests that follow.
    /// </summary>
    [Fact]
    public void The_vr_switch_stores_the_options_text_and_sets_the_option()
    {
        Start("start");
        _game.Click("SettingsButton");
        ClickRow(_game, "VR view", "Off");
        Assert.Equal("True", _game.world.settings.GetString(GameSettings.Vr, ""));
        Assert.True(Config.isVr);
        _game.Frames(1);
        ClickRow(_game, "VR view", "On");
        Assert.Equal("False", _game.world.settings.GetString(GameSettings.Vr, ""));
        Assert.False(Config.isVr);
    }

    [Theory]
    [InlineData("Full screen", "Off", GameSettings.Fullscreen, 1)]
    [InlineData("Multisampling (from next start)", "Auto", GameSettings.Multisampling, 1)]
    public void Each_switch_stores_its_value_and_shows_it(string row, string before, string key, int expected)
    {
        Start("start");
        _game.Click("SettingsButton");
        ClickRow(_game, row, before);
        // The fallback of -1 keeps a value that was never stored apart from a real 0 or 1.
        Assert.Equal(expected, _game.world.settings.GetInt(key, -1));
        _game.Frames(1);
        Assert.Equal("On", RowButton(_game.world, row, "On").text);
    }

    /// <summary>
    /// One step up must give 1600 by 900. Eight steps down must reach the first size in the list
    /// and stay there, however many of them are left over.
    /// </summary>
    [Fact]
    public void The_window_size_steps_through_the_offered_sizes_and_never_below_the_smallest()
    {
        Start("start");
        _game.Click("SettingsButton");
        ClickRow(_game, "Window size", "+");
        Assert.Equal((1600, 900), GameSettings.GetWindowSize(_game.world.settings));
        for (int i = 0; i < 8; i++)
        {
            ClickRow(_game, "Window size", "-");
        }
        Assert.Equal(GameSettings.WindowSizes[0], GameSettings.GetWindowSize(_game.world.settings));
        // Written straight into the store, past the screen's own steps, to show that the limit
        // also holds when the size is read.
        _game.world.settings.SetInt(GameSettings.WindowWidth, 10);
        Assert.Equal(GameSettings.MinWindowWidth, GameSettings.GetWindowSize(_game.world.settings)!.Value.width);
    }

    /// <summary>
    /// Each scale is measured from the starting size, so 0.8 after 1.1 gives 0.8 times the original
    /// and not 0.88. The request of 7 meets two limits: the stored value stops at the largest user
    /// scale, while the widget stops at what the window can hold.
    /// </summary>
    [Fact]
    public void The_ui_scale_applies_to_the_widgets_at_once_stays_in_its_range_and_is_applied_at_the_next_start()
    {
        Start("scene1");
        Button save = _game.Button("SaveButton");
        float before = save.scale;
        GameSettings.SetUiScale(_game.world, 1.1f);
        Assert.Equal(before * 1.1f, save.scale, 3);
        GameSettings.SetUiScale(_game.world, 0.8f);
        Assert.Equal(before * 0.8f, save.scale, 3);
        GameSettings.SetUiScale(_game.world, 7f);
        Assert.Equal(UISystem.MaxUserScale, _game.world.settings.GetFloat(GameSettings.UiScale));
        // At 2x a 1280x720 window holds the layout at the largest scale it still fits.
        Assert.Equal(before / UISystem.MinLayoutShare, save.scale, 3);
        // NaN is put in the store directly and must be read as 1. The 1.25 set next replaces it
        // before the game saves.
        _game.world.settings.SetFloat(GameSettings.UiScale, float.NaN);
        Assert.Equal(1f, GameSettings.GetUiScale(_game.world.settings));
        GameSettings.SetUiScale(_game.world, 1.25f);
        _game.Quit();
        Start("main");
        Assert.Equal(1.25f, _game.world.ui.userScale, 3);
    }

    /// <summary>
    /// Goes from the screen to the bindings object and back: a key is captured by pressing it, then
    /// bound in code, then read after a restart, then reset. At each stage both the active key and
    /// the stored one matter.
    /// </summary>
    [Fact]
    public void A_binding_changed_on_the_keys_page_works_is_stored_swaps_a_taken_key_and_the_defaults_come_back()
    {
        Start("scene1");
        BuildController city = _game.Get<BuildController>();
        _game.Click("SettingsButton");
        ClickButton(_game, "Key bindings");
        ClickRow(_game, KeyBindings.ActionName(ShortcutAction.Build), "B");
        // The row now waits for a key, so the K pressed next is taken as the binding and does not
        // act as a shortcut.
        Assert.Equal(ShortcutAction.Build, Settings.capturing);
        _game.Press(KeyCode.K);
        Assert.Null(Settings.capturing);
        Assert.Equal("K", _game.world.settings.GetString(KeyBindings.StoreKey(ShortcutAction.Build)));
        _game.Press(KeyCode.Escape);
        Assert.False(Settings.shown);

        // The old key must do nothing before the new one is tried, otherwise both could be bound
        // and the test would not notice.
        _game.Press(KeyCode.B);
        Assert.Equal(DragState.CAMERA, city.dragState);
        _game.Press(KeyCode.K);
        Assert.Equal(DragState.PANEL, city.dragState);
        _game.Press(KeyCode.Escape);

        // Taking Decorate's key gives Decorate the key Build had.
        KeyBindings keys = KeyBindings.Of(_game.world);
        keys.Bind(ShortcutAction.Build, KeyCode.E);
        Assert.Equal((KeyCode.E, KeyCode.K), (keys[ShortcutAction.Build], keys[ShortcutAction.Decorate]));
        // Bind reports a refusal with false, and the restart below shows that Build still has E.
        Assert.False(keys.Bind(ShortcutAction.Build, KeyCode.W));

        _game.Quit();
        Start("scene1");
        // The restart built a new world, so the earlier bindings object would show the old game's
        // state.
        keys = KeyBindings.Of(_game.world);
        Assert.Equal((KeyCode.E, KeyCode.K), (keys[ShortcutAction.Build], keys[ShortcutAction.Decorate]));
        _game.Click("SettingsButton");
        ClickButton(_game, "Key bindings");
        ClickButton(_game, "Restore default keys");
        Assert.Equal((KeyCode.B, KeyCode.E), (keys[ShortcutAction.Build], keys[ShortcutAction.Decorate]));
        // Restoring the defaults removes the stored entry and does not write B into it.
        Assert.False(_game.world.settings.HasKey(KeyBindings.StoreKey(ShortcutAction.Build)));
    }

    /// <summary>
    /// Escape between the keys returns the city to its resting state, so each shortcut is tried
    /// from the same start. The later part needs a house in hand, as R and Return act on the one
    /// being placed.
    /// </summary>
    [Fact]
    public void The_shortcut_keys_press_the_huds_buttons_and_rotate_and_ok_act_on_the_building_being_placed()
    {
        Start("scene1");
        BuildController city = _game.Get<BuildController>();
        _game.Press(KeyCode.N);
        Assert.Equal(DragState.ROAD, city.dragState);
        _game.Press(KeyCode.Escape);
        _game.Press(KeyCode.T);
        // The task list covers the HUD, its button among it.
        Assert.DoesNotContain(_game.world.FindObjectsOfType<Button>(), b => b.name == "TasksButton" && b.isVisible);
        _game.Press(KeyCode.Escape);
        _game.Press(KeyCode.E);
        Assert.Equal(DragState.PANEL, city.dragState);
        _game.Press(KeyCode.Escape);

        _game.Press(KeyCode.B);
        BtnBuild card = _game.world.FindObjectsOfType<BtnBuild>().First(b => b.index == 21 && !b.isLock);
        _game.Click(card);
        Building house = city.currentBuilding!;
        // Moves the preview to free ground, since Return can only confirm a house that fits.
        _game.Drag(house.transform.position + new Vector3(0f, 0.3f, 0f), new Vector3(1.5f, 0f, -2.5f));
        Quaternion before = house.transform.rotation;
        _game.Press(KeyCode.R);
        Assert.NotEqual(before, house.transform.rotation);
        _game.Press(KeyCode.Return);
        // No current building means the placing is over, and the BUILDING state shows that the
        // house was confirmed and not thrown away.
        Assert.Null(city.currentBuilding);
        Assert.Equal(BuildingState.BUILDING, house.stat);

        // The list is static and may hold earlier messages, so it is emptied for the save to be
        // the one that adds the text.
        LabelShortMessage.messages.Clear();
        _game.Press(KeyCode.F5);
        Assert.Contains("Saved.", LabelShortMessage.messages);
    }

    /// <summary>
    /// Each line is the key's name, three spaces and the action's name. It is looked for both in
    /// the overlay's list and among the items on screen, so a line that is listed but not drawn
    /// fails.
    /// </summary>
    [Fact]
    public void F1_lists_every_shortcut_with_its_key_and_escape_closes_it()
    {
        Start("scene1");
        _game.Press(KeyCode.F1);
        var help = _game.world.FindObjectsOfType<HelpOverlay>().Single();
        Assert.True(help.shown);
        string[] lines = help.Lines();
        foreach (ShortcutAction a in KeyBindings.Actions)
        {
            string expected = KeyBindings.KeyName(KeyBindings.Of(_game.world)[a]) + "   " + KeyBindings.ActionName(a);
            Assert.Contains(expected, lines);
            Assert.True(Shows(_game.world, expected), expected);
        }
        Assert.Contains(lines, l => l.StartsWith("Ctrl+Z", StringComparison.Ordinal));
        _game.Press(KeyCode.Escape);
        Assert.False(help.shown);
        Assert.Equal(DragState.CAMERA, _game.Get<BuildController>().dragState);
    }

    /// <summary>
    /// The steps are separate: F12 only marks a screenshot as pending, Take clears the mark and
    /// returns the path, and Save calls the given writer and reports the result. The writer here
    /// puts down four bytes, as the image itself is not checked.
    /// </summary>
    [Fact]
    public void F12_asks_for_a_screenshot_in_the_data_folder_and_saving_it_writes_the_file_and_says_where()
    {
        Start("scene1");
        _game.Press(KeyCode.F12);
        Screenshots shots = Screenshots.Of(_game.world);
        Assert.True(shots.pending);
        string path = shots.Take(_clock.LocalNow)!;
        Assert.False(shots.pending);
        Assert.Equal(Path.Combine(Path.GetFullPath(_folder), Screenshots.FolderName), Path.GetDirectoryName(path));
        LabelShortMessage.messages.Clear();
        Assert.True(Screenshots.Save(path, p => { File.WriteAllBytes(p, new byte[] { 0x89, 0x50, 0x4E, 0x47 }); return true; }, _game.world.log));
        Assert.True(File.Exists(path));
        Assert.Equal("Screenshot saved to " + path, Assert.Single(LabelShortMessage.messages));
        // A second one in the same second gets a name of its own.
        Assert.NotEqual(path, Screenshots.PathFor(Path.GetDirectoryName(path)!, _clock.LocalNow));

        LabelShortMessage.messages.Clear();
        // A writer that returns false stands for a failed write, which must give the failure
        // message and no word of success.
        Assert.False(Screenshots.Save(path, _ => false, _game.world.log));
        Assert.Equal("The screenshot could not be saved.", Assert.Single(LabelShortMessage.messages));
    }

    /// <summary>
    /// This game is built without a folder, so Take has nowhere to point to. It returns null and
    /// adds one message.
    /// </summary>
    [Fact]
    public void Without_a_data_folder_a_screenshot_is_refused_with_a_message()
    {
        using var game = new GameDriver().Open("start");
        game.Press(KeyCode.F12);
        LabelShortMessage.messages.Clear();
        Assert.Null(Screenshots.Of(game.world).Take(DateTime.Now));
        Assert.Single(LabelShortMessage.messages);
    }

    /// <summary>
    /// Time scale and play time are checked together, so a speed that is set but not applied would
    /// show. The order matters, as the speed chosen in the middle is the one that pausing and
    /// leaving are tested against.
    /// </summary>
    [Fact]
    public void Pause_stops_game_time_the_speeds_run_it_faster_and_leaving_the_city_goes_back_to_normal()
    {
        Start("scene1");
        _game.Press(KeyCode.P);
        Assert.Equal(0f, _game.world.timeScale);
        float t0 = TimeController.currentTime;
        _game.Frames(30);
        Assert.Equal(t0, TimeController.currentTime, 4);
        // The view still moves while paused.
        Vector3 cam = _game.world.mainCamera!.transform.position;
        // The key is held down over ten frames and then released, so that it does not go on moving
        // the view in the steps below.
        _game.world.input.PressKey(KeyCode.Left);
        _game.Frames(10);
        _game.world.input.ReleaseKey(KeyCode.Left);
        Assert.NotEqual(cam, _game.world.mainCamera!.transform.position);

        _game.Press(KeyCode.Digit3);
        Assert.Equal(3f, _game.world.timeScale);
        float t1 = TimeController.currentTime;
        _game.Frames(30);
        // Thirty frames at triple speed add 3 seconds, so one frame is a thirtieth of a second: 30
        // / 30 * 3 = 3.
        Assert.Equal(t1 + 3f, TimeController.currentTime, 2);
        // The first press pauses and the second resumes at 3, so the pause has to remember the
        // speed it interrupted.
        _game.Press(KeyCode.P);
        _game.Press(KeyCode.P);
        Assert.Equal(3f, _game.world.timeScale);

        // The few frames after the click give the change of scene time to finish before the scale
        // is read.
        _game.Click("MenuButton");
        _game.Frames(5);
        Assert.Equal(1f, _game.world.timeScale);
        Assert.Throws<ArgumentOutOfRangeException>(() => _game.world.timeScale = float.NaN);
    }
}
