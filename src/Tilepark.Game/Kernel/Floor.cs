using Tilepark.Engine;
using Tilepark.Game.City;

namespace Tilepark.Game.Kernel;

/// <summary>A ground tile: a 10x10 square at scale 1, divided into cells of <see cref="meshLength"/>.</summary>
public sealed class Floor : Component
{
    public float meshLength = 1f;
    public float width = 10f;
    public float length = 10f;

    protected override void Awake() => BuildController.meshLength = meshLength;

    // The city's own grid takes its cell size from its tiles, so another city's ground never changes it.
    protected override void OnEnable() => CityRegistry.Of(World).grid.AddTile(this);

    protected override void OnDisable() => CityRegistry.Of(World).grid.RemoveTile(this);
}
