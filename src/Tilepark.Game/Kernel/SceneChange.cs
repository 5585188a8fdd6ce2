namespace Tilepark.Game.Kernel;

/// <summary>
/// Every change of scene goes through the loading scene, which opens the scene asked for here
/// (<see cref="Config.nextScene"/>), so any screen can leave for any other without naming it.
/// </summary>
public static class SceneChange
{
    public const string LoadingScene = "loading3";

    /// <summary>Opens a scene through the loading screen.</summary>
    public static void LoadLevel(string nextScene)
    {
        Config.nextScene = nextScene;
        GameWorld.current.LoadScene(LoadingScene);
    }
}
