using Tilepark.Engine;

namespace Tilepark.Game.Cameras;

/// <summary>The views from inside the park: the chase camera, the seat and the basket rigs.</summary>
public static class CamerasFeature
{
    /// <summary>Registers what this folder brings: its templates.</summary>
    public static void Register(ResourceStore resources, SoundBoard? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        InsideViews.Register(resources);
    }
}
