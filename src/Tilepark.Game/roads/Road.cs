namespace Tilepark.Game;

/// <summary>A road tile; its shape and lanes come with road building.</summary>
public class Road : Building
{
}
