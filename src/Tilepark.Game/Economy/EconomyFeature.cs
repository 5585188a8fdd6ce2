using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Economy;

/// <summary>
/// Puts the flight on the hot-air balloon decoration's template: its root, the body that moves and
/// the seat a rider's camera mounts.
/// </summary>
public delegate void BalloonFitter(GameObject root, GameObject? body, GameObject? seat);

/// <summary>Shops, houses and decorations: the buildings that make the park's people, jobs, joy and taxes.</summary>
public static class EconomyFeature
{
    /// <summary>
    /// Registers what this folder brings: its templates. The balloon decoration's flight belongs to
    /// another feature, which the caller hands in as <paramref name="fitBalloon"/>.
    /// </summary>
    public static void Register(ResourceStore resources, BalloonFitter fitBalloon, SoundBoard? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(fitBalloon);
        ShopTemplates.Register(resources);
        HouseTemplates.Register(resources);
        DecorationTemplates.Register(resources, fitBalloon);
    }

    /// <summary>Registers business templates from another feature's table (the rides').</summary>
    internal static void RegisterShops(ResourceStore resources, IEnumerable<ShopRow> rows) => ShopTemplates.Register(resources, rows);
}
