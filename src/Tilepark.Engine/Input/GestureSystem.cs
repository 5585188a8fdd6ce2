namespace Tilepark.Engine;

/// <summary>Turns pointer input into drags, taps and pinches.</summary>
public sealed class GestureSystem
{
    private readonly World _world;

    internal GestureSystem(World world) => _world = world;

    internal void Process() { }
}
