using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Scenes;

/// <summary>Registers the game's scenes and resources with a world.</summary>
public static class GameSetup
{
    /// <summary>The scene the executable opens when none is named.</summary>
    public const string FirstScene = StartScene.Name;

    public static void Register(World world)
    {
        // The catalogue and every other XML text travel inside this assembly.
        GameLayers.Define();
        Ui.Skin(world.ui.gui.skin);
        world.resources.AddEmbeddedTexts(typeof(GameSetup).Assembly);
        Templates.Register(world.resources, SoundBoard.Of(world));
        world.scenes.Register(DemoScene.Name, DemoScene.Build);
        world.scenes.Register(MenuScene.Name, MenuScene.Build);
        world.scenes.Register(SceneChange.LoadingScene, LoadingScene.Build);
        world.scenes.Register(StartScene.Name, StartScene.Build);
        world.scenes.Register(ParkListDemo.Name, ParkListDemo.Build);
        foreach (CityScene.Setup city in CityScene.All)
        {
            world.scenes.Register(city.sceneName, CityScene.Builder(city));
        }
        GalleryScene.Register(world);
        ViewsDemo.Register(world);
        world.scenes.Register(BuildPanels.PreviewScene, CityScene.BuildCataloguePreview);
    }
}
