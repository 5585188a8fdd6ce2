using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Rides;

/// <summary>The rides: their catalogue rows, their models and the animators that move them.</summary>
public static class RidesFeature
{
    /// <summary>
    /// Registers what this folder brings: its templates. A ride is sold as a business, whose
    /// template the caller's <paramref name="makeShops"/> builds from the rides' table.
    /// </summary>
    internal static void Register(ResourceStore resources, ShopMaker makeShops, SoundBoard? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(makeShops);
        RideTemplates.Register(resources, makeShops);
    }
}
