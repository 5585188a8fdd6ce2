using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// A ride's seats as people on foot use them: the objects that move with the ride, and whether it
/// runs now. The visitors sit in them without knowing the rides.
/// </summary>
public interface IRideSeats
{
    int seatCount { get; }

    /// <summary>The seat's object, which its ride moves and turns.</summary>
    Transform Seat(int i);

    /// <summary>True while the ride turns and takes riders.</summary>
    bool running { get; }
}
