using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>The park's layers: numbers the templates carry and the names content and rules use.</summary>
public static class GameLayers
{
    public const int Floor = 8;
    public const int Road = 9;
    public const int Decoration = 10;
    public const int Building = 11;
    public const int Car = 12;
    public const int Balloon = 13;

    public const int FloorMask = 1 << Floor;
    public const int DecorationMask = 1 << Decoration;

    static GameLayers()
    {
        Layers.Define(Floor, "Floor");
        Layers.Define(Road, "Road");
        Layers.Define(Decoration, "Decoration");
        Layers.Define(Building, "Building");
        Layers.Define(Car, "Car");
        Layers.Define(Balloon, "Balloon");
    }

    /// <summary>Makes sure the names are in the engine's table (the first use of this class does it).</summary>
    public static void Define()
    {
    }
}
