namespace Tilepark.Game.Kernel;

/// <summary>The build's switches and the scene the loading screen opens next.</summary>
public static class Config
{
    /// <summary>The scene the loading scene is to load.</summary>
    [ThreadStatic] public static string? nextScene;

    /// <summary>Ads are shown.</summary>
    [ThreadStatic] public static bool isAd;

    /// <summary>Test build: coins forced high, building buttons unlocked.</summary>
    [ThreadStatic] public static bool isTest;

    /// <summary>The split-screen view is chosen (stored under "IsVr").</summary>
    [ThreadStatic] public static bool isVr;

    /// <summary>Leaderboard test mode.</summary>
    [ThreadStatic] public static bool isServerTest;

    internal static void Reset()
    {
        nextScene = null;
        isAd = true;
        isTest = false;
        isVr = false;
        isServerTest = false;
    }
}
