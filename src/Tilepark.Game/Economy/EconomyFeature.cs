using Tilepark.Engine;

namespace Tilepark.Game.Economy;

/// <summary>Shops, houses and decorations: the buildings that make the park's people, jobs, joy and taxes.</summary>
public static class EconomyFeature
{
    /// <summary>Registers what this folder brings: its templates.</summary>
    public static void Register(ResourceStore resources, SoundBoard? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ShopTemplates.Register(resources);
        HouseTemplates.Register(resources);
        DecorationTemplates.Register(resources);
    }
}
