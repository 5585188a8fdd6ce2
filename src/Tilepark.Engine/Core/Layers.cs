namespace Tilepark.Engine;

/// <summary>
/// The one table of named layers (0-31). Layer numbers are what colliders carry and what
/// ray masks select; names are what content and game code use.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Floor = 8;
    public const int Road = 9;
    public const int Decoration = 10;
    public const int Building = 11;
    public const int Car = 12;
    public const int Balloon = 13;

    /// <summary>A mask that selects every layer.</summary>
    public const int All = ~0;

    private static readonly string?[] Names = CreateNames();

    private static string?[] CreateNames()
    {
        var names = new string?[32];
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[UI] = "UI";
        names[Floor] = "Floor";
        names[Road] = "Road";
        names[Decoration] = "Decoration";
        names[Building] = "Building";
        names[Car] = "Car";
        names[Balloon] = "Balloon";
        return names;
    }

    /// <summary>The layer number of a name, or -1 when the table has no such layer.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of a layer number, or an empty text for an unnamed layer.</summary>
    public static string LayerToName(int layer) =>
        layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A bit mask of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }
}
