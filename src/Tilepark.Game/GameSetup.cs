using Tilepark.Engine;
using Tilepark.Game.Content;

namespace Tilepark.Game;

/// <summary>Registers the game's scenes and resources with a world.</summary>
public static class GameSetup
{
    /// <summary>The scene the executable opens when none is named.</summary>
    public const string FirstScene = MenuScene.Name;

    public static void Register(World world)
    {
        world.resources.AddEmbeddedTexts(typeof(GameSetup).Assembly);
        world.scenes.Register(DemoScene.Name, DemoScene.Build);
        world.scenes.Register(MenuScene.Name, MenuScene.Build);
        world.scenes.Register(Loading2.LoadingScene, LoadingScene.Build);
        world.scenes.Register(CityScene.Scene1.sceneName, CityScene.Builder(CityScene.Scene1));
        world.scenes.Register(BuildPanels.PreviewScene, BuildPanels.BuildPreview);
    }
}
