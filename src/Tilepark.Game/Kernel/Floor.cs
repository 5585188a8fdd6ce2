using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>A ground tile: a 10x10 square at scale 1, divided into cells of <see cref="meshLength"/>.</summary>
public sealed class Floor : Component
{
    public float meshLength = 1f;
    public float width = 10f;
    public float length = 10f;

    // The city's own grid takes its cell size from its tiles, so another city's ground never changes it.
    protected override void OnEnable() => CityGrid.Of(World).AddTile(this);

    protected override void OnDisable() => CityGrid.Of(World).RemoveTile(this);
}
