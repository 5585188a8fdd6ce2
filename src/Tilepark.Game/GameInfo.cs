namespace Tilepark.Game;

/// <summary>Facts about the game the executable shows.</summary>
public static class GameInfo
{
    public const string Title = "Tilepark";
}
