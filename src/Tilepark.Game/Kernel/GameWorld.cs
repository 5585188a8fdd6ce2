using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The running world, for the game's class-wide operations (the time stamp, short messages,
/// coin spending) that are called without a component at hand.
/// </summary>
internal static class GameWorld
{
    public static World current =>
        World.current ?? throw new InvalidOperationException("No world is running on this thread.");
}
