namespace Tilepark.Engine.Tests;

/// <summary>Layer numbers the engine tests give their colliders; the engine itself names none of them.</summary>
internal static class TestLayers
{
    public const int Floor = 8;
    public const int Road = 9;
    public const int Decoration = 10;
    public const int Building = 11;
}
