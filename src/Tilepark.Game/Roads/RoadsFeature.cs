using Tilepark.Engine;

namespace Tilepark.Game.Roads;

/// <summary>Road tiles and the cars that drive on them.</summary>
public static class RoadsFeature
{
    /// <summary>Registers what this folder brings: its templates.</summary>
    public static void Register(ResourceStore resources, SoundBoard? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        RoadTemplates.Register(resources);
        CarTemplates.Register(resources);
    }
}
