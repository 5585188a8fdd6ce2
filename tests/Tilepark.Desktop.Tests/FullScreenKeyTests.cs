/*
 * Sends key presses through a KeyMerger into a world's input and checks which chords
 * WindowSettings.TakeToggleKeys takes as a request for full screen, and that RequestToggle writes
 * the flipped choice to the settings store. xUnit makes a new instance for each test case, so no
 * key state carries over between them.
 */
using Tilepark.Engine;
using Tilepark.Game.Comforts;

namespace Tilepark.Desktop.Tests;

/// <summary>F11 and Alt+Enter flip full screen through the stored choice the settings screen shows.</summary>
public sealed class FullScreenKeyTests
{
    private readonly World _world = new(new WorldOptions { seed = 1 });
    private readonly KeyMerger _keys = new();

    private bool Chord(params KeyCode[] down)
    {
        _keys.BeginFrame();
        foreach (KeyCode k in down)
        {
            _keys.Pressed(k);
            _keys.Down(k);
        }
        _keys.Apply(_world.input);
        // Read between Apply and Step, because a key-down edge lasts one frame and Step ends that
        // frame.
        bool asked = WindowSettings.TakeToggleKeys(_world.input);
        _world.Step(1f / 60f);
        return asked;
    }

    [Theory]
    [InlineData(true, KeyCode.F11)]
    [InlineData(true, KeyCode.Alt, KeyCode.Return)]
    [InlineData(false, KeyCode.Return)]
    [InlineData(false, KeyCode.Alt)]
    [InlineData(false, KeyCode.F10)]
    public void Only_F11_and_Enter_with_Alt_ask_for_it(bool asks, params KeyCode[] keys)
    {
        Assert.Equal(asks, Chord(keys));
    }

    [Fact]
    public void The_Enter_of_the_chord_is_taken_so_nothing_else_confirms_with_it()
    {
        // Spelled out instead of calling Chord, whose Step would clear the key-down edge that the
        // last assertion reads.
        _keys.BeginFrame();
        _keys.Pressed(KeyCode.Alt);
        _keys.Down(KeyCode.Alt);
        _keys.Pressed(KeyCode.Return);
        _keys.Down(KeyCode.Return);
        _keys.Apply(_world.input);
        Assert.True(WindowSettings.TakeToggleKeys(_world.input));
        Assert.False(_world.input.GetKeyDown(KeyCode.Return));
    }

    [Fact]
    public void Each_request_flips_the_stored_choice_from_what_the_window_started_with()
    {
        var store = new MemorySettingsStore();
        var window = new WindowSettings(store, fullscreen: true, 1280, 720);
        window.RequestToggle();
        // The fallback is the opposite of the expected value, so this passes only if false was
        // really stored.
        Assert.False(GameSettings.Flag(store, GameSettings.Fullscreen, true));
        window.RequestToggle();
        Assert.True(GameSettings.Flag(store, GameSettings.Fullscreen));
    }
}
