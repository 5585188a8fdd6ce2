using System.Xml;
using System.Xml.Linq;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>The game's XML text resources (the catalogue, the button lists, the task files).</summary>
internal static class XmlResources
{
    /// <summary>
    /// The resource parsed, or null when it is missing or is not XML, either logged as an error
    /// naming it by <paramref name="what"/> ("button list", "task file", ...).
    /// </summary>
    public static XDocument? Load(World world, string resourceName, string what)
    {
        string? text = world.resources.LoadText(resourceName);
        if (text == null)
        {
            world.log.Error($"The {what} '{resourceName}' is missing.");
            return null;
        }
        try
        {
            return XDocument.Parse(text);
        }
        catch (XmlException ex)
        {
            world.log.Error($"The {what} '{resourceName}' cannot be read: {ex.Message}");
            return null;
        }
    }
}
