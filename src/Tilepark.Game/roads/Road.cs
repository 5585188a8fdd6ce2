using Tilepark.Engine;

namespace Tilepark.Game;

/// <summary>A road tile; its shape and lanes come with road building.</summary>
public class Road : Building
{
    /// <summary>
    /// Four markers at the quarters of the cell, a quarter cell out from the centre along both
    /// axes; cars steer between them, so they must be the tile's own children.
    /// </summary>
    public Transform[] points = Array.Empty<Transform>();
}
