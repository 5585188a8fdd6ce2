using Raylib_cs;
using Tilepark.Engine;
using Tilepark.Game.Comforts;

namespace Tilepark.Desktop;

/// <summary>
/// Applies the settings screen's window choices as they change: full screen on and off, and the
/// window size (in a window). What the window started with counts as applied, so a command-line
/// choice stays until the player changes the setting.
/// </summary>
internal sealed class WindowSettings(ISettingsStore store, bool fullscreen, int width, int height)
{
    /// <summary>A size held to a screen's; a screen of no size (not known) holds nothing.</summary>
    public static (int width, int height) Fit((int width, int height) size, (int width, int height) screen) =>
        (screen.width > 0 ? Math.Min(size.width, screen.width) : size.width, screen.height > 0 ? Math.Min(size.height, screen.height) : size.height);

    /// <summary>
    /// The stored window size held to the screen: a larger one is a window the player cannot see
    /// whole and that costs a frame's drawing many times over. The fitted size is stored in its
    /// place, with one line in the log, so the next start opens it directly.
    /// </summary>
    public static (int width, int height) FitStored(ISettingsStore store, Log log, (int width, int height) size, (int width, int height) screen)
    {
        (int width, int height) fitted = Fit(size, screen);
        if (fitted != size)
        {
            log.Warning($"The stored window size {size.width}x{size.height} ({GameSettings.WindowWidth}, {GameSettings.WindowHeight}) is larger than the screen's {screen.width}x{screen.height}; set to {fitted.width}x{fitted.height}.");
            GameSettings.SetWindowSize(store, fitted.width, fitted.height);
        }
        return fitted;
    }

    private bool _fullscreen = fullscreen;
    private (int, int) _size = (width, height);

    /// <summary>
    /// Whether this frame's keys ask to go in or out of full screen: F11, or Enter while Alt is
    /// held. The keys are taken, so Enter does not also confirm a building or a question.
    /// </summary>
    public static bool TakeToggleKeys(Engine.Input input)
    {
        if (input.UseKeyDown(KeyCode.F11))
        {
            return true;
        }
        // Alt counts also when it came up this frame, as a quick chord can let go of it.
        return (input.GetKey(KeyCode.Alt) || input.GetKeyUp(KeyCode.Alt)) && input.UseKeyDown(KeyCode.Return);
    }

    /// <summary>
    /// Flips the stored full-screen choice, the one the settings screen shows; the next
    /// <see cref="Apply"/> puts the window in step with it.
    /// </summary>
    public void RequestToggle() =>
        GameSettings.SetFlag(store, GameSettings.Fullscreen, !GameSettings.Flag(store, GameSettings.Fullscreen, _fullscreen));

    public void Apply()
    {
        bool wantFull = GameSettings.Flag(store, GameSettings.Fullscreen, _fullscreen);
        if (wantFull != _fullscreen)
        {
            _fullscreen = wantFull;
            if (Raylib.IsWindowFullscreen() != wantFull)
            {
                Raylib.ToggleFullscreen();
            }
        }
        if (GameSettings.GetWindowSize(store) is (int w, int h) && (w, h) != _size)
        {
            _size = (w, h);
            if (!Raylib.IsWindowFullscreen())
            {
                int monitor = Raylib.GetCurrentMonitor();
                (int fw, int fh) = Fit((w, h), (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)));
                Raylib.SetWindowSize(fw, fh);
            }
        }
    }
}
