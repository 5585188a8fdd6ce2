using Tilepark.Engine;

namespace Tilepark.Game;

/// <summary>Marks the hot-air balloon decoration; its flight arrives with the balloon games.</summary>
public sealed class HotBalloon : Component
{
}
