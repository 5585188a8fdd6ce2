using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The running world, for the game's class-wide operations (the time stamp, short messages,
/// coin spending) that are called without a component at hand.
/// </summary>
/// <remarks>
/// Nothing the game changes is kept in a static field: what reads as class-wide (the coins, the
/// catalogue, a controller's <c>instant</c>) is a static property over a service of the running
/// world. A world's services live as long as the world, across its scene changes, and a new world
/// starts with fresh ones, so one game can never see another's state and nothing needs a reset.
/// </remarks>
internal static class GameWorld
{
    public static World current =>
        World.current ?? throw new InvalidOperationException("No world is running on this thread.");

    /// <summary>The running world's one instance of a game service.</summary>
    public static T Service<T>() where T : class, new() => current.Service<T>();

    /// <summary>The running world's slot for the live controller of a kind (its <c>instant</c>).</summary>
    public static ref T? Instant<T>() where T : class => ref current.Service<InstantSlot<T>>().value;

    private sealed class InstantSlot<T> where T : class
    {
        public T? value;
    }
}
