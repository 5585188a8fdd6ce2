namespace Tilepark.Game.Kernel;

/// <summary>Facts about the game the executable shows.</summary>
public static class GameInfo
{
    public const string Title = "Tilepark";

    /// <summary>The folder under the user's data folder the game keeps its files in.</summary>
    public const string DataFolderName = "Tilepark";

    /// <summary>The log file in the data folder.</summary>
    public const string LogFileName = "tilepark.log";
}
