using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>What the title screen shows of a park besides its name: read from its stored values without opening it.</summary>
public sealed record ParkSummary(int level, int coins, int buildings, int islandsBought, DateTime lastPlayedUtc, string? picturePath);

/// <summary>
/// The parks of the data folder as the game's screens see them: which is open, the others, and the
/// player's actions on them. The host puts one in the world when it runs over a data folder; a game
/// without one (in memory, in tests) has a single park and shows no list.
/// </summary>
public interface IParkShelf
{
    /// <summary>The park being played.</summary>
    ParkInfo current { get; }

    /// <summary>Every park, the one played last first.</summary>
    IReadOnlyList<ParkInfo> List();

    ParkSummary Summary(ParkInfo park);

    /// <summary>Leaves the current park (saved) and makes this one current; false with a reason when it cannot (another game has it open).</summary>
    bool Open(ParkInfo park, out string? refusal);

    /// <summary>A new empty park; throws an <see cref="ArgumentException"/> with a message for the player for a bad or taken name.</summary>
    ParkInfo Create(string name);

    ParkInfo Rename(ParkInfo park, string newName);

    /// <summary>Moves the park to the trash (kept for a while, then purged); the current park cannot be deleted.</summary>
    void Delete(ParkInfo park);
}

/// <summary>The running world's parks, where the host has put them.</summary>
public static class ParkShelf
{
    public static IParkShelf? Of(World world) => world.Service<Slot>().shelf;

    public static void Put(World world, IParkShelf? shelf) => world.Service<Slot>().shelf = shelf;

    private sealed class Slot
    {
        public IParkShelf? shelf;
    }
}
