using Tilepark.Engine;

namespace Tilepark.Game.Balloons;

/// <summary>The balloon ride's shooting game: the targets, the bullet and its burst.</summary>
public static class BalloonsFeature
{
    /// <summary>Registers what this folder brings: its templates.</summary>
    public static void Register(ResourceStore resources, SoundBoard? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        BalloonRide.Register(resources);
    }
}
