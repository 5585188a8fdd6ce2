namespace Tilepark.Engine;

/// <summary>The widgets' share of input: presses on an active widget never reach the gestures.</summary>
public sealed class UISystem
{
    private readonly World _world;

    internal UISystem(World world) => _world = world;

    internal void ProcessInput() { }
}
