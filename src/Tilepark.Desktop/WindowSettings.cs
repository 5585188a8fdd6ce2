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
    private bool _fullscreen = fullscreen;
    private (int, int) _size = (width, height);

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
                Raylib.SetWindowSize(w, h);
            }
        }
    }
}
