using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The names of the game's sounds, which any feature may play; Ambient makes the clips behind
/// them, so a feature that plays one needs nothing of how it sounds.
/// </summary>
public static class Sounds
{
    public const string Click = "click";
    public const string Coin = "coin";
    public const string Build = "build";
    public const string Demolish = "demolish";
    public const string TaskDone = "task_done";
    public const string BalloonBurst = "balloon_burst";
    public const string MeadowLoop = "ambient_meadow";
    public const string BeachLoop = "ambient_beach";
    public const string WinterLoop = "ambient_winter";

    /// <summary>Asks for a sound this frame; without a world (a template being built) nothing plays.</summary>
    public static void Play(World? world, string name)
    {
        if (world != null)
        {
            SoundBoard.Of(world).Play(name);
        }
    }
}
