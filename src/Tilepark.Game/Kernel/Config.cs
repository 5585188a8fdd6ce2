namespace Tilepark.Game.Kernel;

/// <summary>The build's switches and the scene the loading screen opens next.</summary>
public static class Config
{
    /// <summary>The scene the loading scene is to load.</summary>
    public static string? nextScene { get => values.nextScene; set => values.nextScene = value; }

    /// <summary>Ads are shown.</summary>
    public static bool isAd { get => values.isAd; set => values.isAd = value; }

    /// <summary>Test build: coins forced high, building buttons unlocked.</summary>
    public static bool isTest { get => values.isTest; set => values.isTest = value; }

    /// <summary>The split-screen view is chosen (stored under "IsVr").</summary>
    public static bool isVr { get => values.isVr; set => values.isVr = value; }

    /// <summary>Leaderboard test mode.</summary>
    public static bool isServerTest { get => values.isServerTest; set => values.isServerTest = value; }

    private static PerWorld values => GameWorld.Service<PerWorld>();

    private sealed class PerWorld
    {
        public string? nextScene;
        public bool isAd = true;
        public bool isTest;
        public bool isVr;
        public bool isServerTest;
    }
}
