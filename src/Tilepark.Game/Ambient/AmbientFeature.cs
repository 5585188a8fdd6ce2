using Tilepark.Engine;

namespace Tilepark.Game.Ambient;

/// <summary>What makes a city feel alive without touching its rules: clouds, the aircraft, sound.</summary>
public static class AmbientFeature
{
    /// <summary>Registers what this folder brings: its templates and, given a sound board, its sounds.</summary>
    public static void Register(ResourceStore resources, SoundBoard? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        AmbientTemplates.Register(resources);
        if (sounds != null)
        {
            GameSounds.Define(sounds);
        }
    }
}
