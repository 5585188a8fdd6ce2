namespace Tilepark.Engine;

/// <summary>
/// Marks a collider that stands in for another object when the player points at it: a pick
/// volume over a building's visible body reports the building's root, not itself.
/// </summary>
public sealed class PickProxy : Component
{
    public GameObject? target;
}
