using System.Collections.Frozen;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The stored keys that belong to the player rather than to a park: the window, the sound, the
/// language, the key bindings and the look of the game. They are kept once in the data folder and
/// every park shares them; every other key is the open park's.
/// </summary>
public static class PlayerKeys
{
    /// <summary>Every key binding is stored under this prefix and the action's name (<see cref="KeyBindings"/>).</summary>
    public const string BindingPrefix = "key_";

    /// <summary>The player's keys besides the key bindings.</summary>
    public static readonly FrozenSet<string> Names = new[]
    {
        "fullscreen", "window_width", "window_height", "ui_scale", "msaa",
        SoundBoard.MasterVolumeKey, SoundBoard.EffectsVolumeKey,
        Languages.Key,
        VrOption.Key,
        CloudSettings.DensityKey, CloudSettings.DarknessKey,
        MarkPalette.Key,
        DayClock.AlwaysDayKey,
    }.ToFrozenSet(StringComparer.Ordinal);

    public static bool Is(string key) => Names.Contains(key) || key.StartsWith(BindingPrefix, StringComparison.Ordinal);
}
