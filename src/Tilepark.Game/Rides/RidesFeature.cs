using Tilepark.Engine;

namespace Tilepark.Game.Rides;

/// <summary>The rides: their catalogue rows, their models and the animators that move them.</summary>
public static class RidesFeature
{
    /// <summary>Registers what this folder brings: its templates.</summary>
    public static void Register(ResourceStore resources, SoundBoard? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        RideTemplates.Register(resources);
    }
}
