namespace Tilepark.Game.Kernel;

/// <summary>Where the catalogue's templates are registered, and the checks their tables share.</summary>
public static class TemplatePaths
{
    /// <summary>The resource folder of every catalogue template.</summary>
    public const string Folder = "buildings";

    /// <summary>The catalogue text resource.</summary>
    public const string Catalogue = "buildings";

    public static string PathOf(string name) => Folder + "/" + name;

    /// <summary>A level table must have one entry per level: the first, and one after each upgrade.</summary>
    internal static void CheckLevels(string name, int upgrades, int levels)
    {
        if (levels != upgrades + 1)
        {
            throw new InvalidOperationException($"The table row of '{name}' has {upgrades} upgrades but {levels} levels; it needs {upgrades + 1}.");
        }
    }
}

/// <summary>One upgrade step of a table: its price and how many seconds it takes.</summary>
internal readonly record struct Step(int cost, int seconds);
