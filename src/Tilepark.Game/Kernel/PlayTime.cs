namespace Tilepark.Game.Kernel;

/// <summary>Total play time in seconds over all runs, which the play-time clock counts and the statistics sample.</summary>
public sealed class PlayTime
{
    public float seconds;

    public static PlayTime current => GameWorld.Service<PlayTime>();
}
