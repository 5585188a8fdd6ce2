namespace Tilepark.Game.Kernel;

/// <summary>
/// The catalogue indexes that count as trees for the daily planting task, one list per world: a
/// new decoration raises the tree event exactly when its index is here, and the daily task counts
/// the same list.
/// </summary>
public sealed class TreeIndexes
{
    public readonly List<int> indexes = new() { 35, 36, 37, 44, 45 };

    /// <summary>The running world's list.</summary>
    public static List<int> daily => GameWorld.Service<TreeIndexes>().indexes;
}
