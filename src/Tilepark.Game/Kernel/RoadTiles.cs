using System.Numerics;

namespace Tilepark.Game.Kernel;

/// <summary>The city's road network as others change it: tiles beside a cell that changed take their shape again.</summary>
public interface IRoadTiles
{
    /// <summary>The tiles beside each of these cells take their shape from what stands there now.</summary>
    void RetileAround(List<Vector3> changedAt);
}

/// <summary>The running city's road network, where there is one.</summary>
public static class RoadTiles
{
    public static IRoadTiles? current { get => GameWorld.Instant<IRoadTiles>(); set => GameWorld.Instant<IRoadTiles>() = value; }

    /// <summary>The tiles beside one cell take their shape again.</summary>
    public static void RetileAround(Vector3 changedAt) => current?.RetileAround(new List<Vector3> { changedAt });

    public static void RetileAround(List<Vector3> changedAt) => current?.RetileAround(changedAt);
}
