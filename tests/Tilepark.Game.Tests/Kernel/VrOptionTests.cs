/*
 * Checks that Store and Choose each write the settings text, Config.isVr and the stored flag
 * together, but that only Choose raises changed.
 */
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Kernel;

public class VrOptionServiceTests
{
    [Fact]
    public void Choose_stores_the_text_and_tells_the_listeners_but_Store_tells_nobody()
    {
        var world = new World(new WorldOptions { seed = 1 });
        VrOption option = VrOption.Of(world);
        Assert.Same(option, VrOption.Of(world));
        Assert.False(option.stored);
        int heard = 0;
        option.changed += () => heard++;

        option.Store(true);
        Assert.Equal((0, "True", true, true), (heard, world.settings.GetString(VrOption.Key, ""), Config.isVr, option.stored));

        // The handler count goes from 0 to 1 here, so the earlier Store raised nothing.
        option.Choose(false);
        Assert.Equal((1, "False", false, false), (heard, world.settings.GetString(VrOption.Key, ""), Config.isVr, option.stored));
    }
}
