using Tilepark.Engine;
using Tilepark.Game.Content;

namespace Tilepark.Game;

/// <summary>Registers the game's scenes and resources with a world.</summary>
public static class GameSetup
{
    /// <summary>The scene the executable opens when none is named.</summary>
    public const string FirstScene = DemoScene.Name;

    public static void Register(World world)
    {
        world.scenes.Register(DemoScene.Name, DemoScene.Build);
    }
}
