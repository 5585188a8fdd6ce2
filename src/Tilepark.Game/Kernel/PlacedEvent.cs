namespace Tilepark.Game.Kernel;

/// <summary>
/// A part of a decoration that names the game event its placing raises (the hot-air balloon's
/// buy task), so the edit buttons tell the tasks without knowing the part.
/// </summary>
public interface IPlacedEvent
{
    /// <summary>One of the <see cref="GameEvents"/> constants.</summary>
    string placedEvent { get; }
}
