/*
 * Loads a store holding an unknown key name, a reserved key and a key that is another action's
 * default, and checks which bindings KeyBindings settles on.
 */
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Kernel;

public class KeyBindingsTests
{
    [Fact]
    public void Stored_bindings_that_are_no_key_or_a_reserved_one_fall_back_to_the_defaults()
    {
        var store = new MemorySettingsStore();
        store.SetString(KeyBindings.StoreKey(ShortcutAction.Build), "NoSuchKey");
        store.SetString(KeyBindings.StoreKey(ShortcutAction.Road), "W");
        store.SetString(KeyBindings.StoreKey(ShortcutAction.Tasks), "N");
        var keys = new KeyBindings();
        keys.Load(store);
        Assert.Equal(KeyCode.B, keys[ShortcutAction.Build]);
        // Tasks took Road's key, so Road has Tasks' default: still one key per action.
        Assert.Equal((KeyCode.T, KeyCode.N), (keys[ShortcutAction.Road], keys[ShortcutAction.Tasks]));
        // Comparing all actions catches a clash anywhere, not only among the three stored above.
        Assert.Equal(KeyBindings.Actions.Length, KeyBindings.Actions.Select(a => keys[a]).Distinct().Count());
    }
}
