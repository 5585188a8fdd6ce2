/*
 * Checks which store keys PlayerKeys takes for the player's own and which for the park's, one row
 * of the table at a time.
 */
using Tilepark.Game.Comforts;
using Tilepark.Game.Core;
using Tilepark.Game.Guide;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Kernel;

public sealed class PlayerKeysTests
{
    /// <summary>
    /// Progress such as coins, experience and scene records belongs to the park. The last two rows
    /// guard against loose matching: "Fullscreen" is not the key held in GameSettings.Fullscreen,
    /// and "keys" alone is not a binding.
    /// </summary>
    public static TheoryData<string, bool> Keys => new()
    {
        { GameSettings.Fullscreen, true }, { GameSettings.WindowWidth, true }, { GameSettings.WindowHeight, true },
        { GameSettings.UiScale, true }, { GameSettings.Multisampling, true }, { GameSettings.VolumeMaster, true },
        { GameSettings.VolumeEffects, true }, { GameSettings.Vr, true }, { GameSettings.CloudDensity, true },
        { GameSettings.CloudDarkness, true }, { GameSettings.Language, true }, { GameSettings.ColourBlindMarks, true },
        { GameSettings.AlwaysDay, true }, { KeyBindings.StoreKey(ShortcutAction.Road), true },
        { Wallet.CoinsKey, false }, { Wallet.ExpKey, false }, { "scene1", false }, { "summerlock", false },
        { TimeController.Key, false }, { GuidedStart.Key, false }, { "keys", false }, { "Fullscreen", false },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_players_keys_are_the_settings_screens_and_the_bindings_and_every_other_is_the_parks(string key, bool players) =>
        Assert.Equal(players, PlayerKeys.Is(key));
}
