namespace Tilepark.Engine;

/// <summary>
/// The one table of named layers (0-31). Layer numbers are what colliders carry and what
/// ray masks select; names are what content and game code use. The engine names only its
/// own few layers; a game names the rest with <see cref="Define"/>.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    /// <summary>A mask that selects every layer.</summary>
    public const int All = ~0;

    private static readonly string?[] Names = CreateNames();
    private static readonly object Gate = new();

    private static string?[] CreateNames()
    {
        var names = new string?[32];
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[UI] = "UI";
        return names;
    }

    /// <summary>
    /// Names a layer. Naming a layer again with the same name is harmless; giving a layer a second
    /// name, or one name to two layers, is a mistake in the game's table and throws.
    /// </summary>
    public static void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            string? old = Names[layer];
            if (old == name)
            {
                return;
            }
            if (old != null)
            {
                throw new InvalidOperationException($"Layer {layer} is already named '{old}'.");
            }
            int other = NameToLayer(name);
            if (other >= 0)
            {
                throw new InvalidOperationException($"The name '{name}' already belongs to layer {other}.");
            }
            Names[layer] = name;
        }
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
