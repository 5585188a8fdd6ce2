using Tilepark.Engine;
using Tilepark.Game.Ambient;
using Tilepark.Game.Balloons;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Rides;
using Tilepark.Game.Roads;

namespace Tilepark.Game.Scenes;

/// <summary>
/// The park's building templates, registered lazily under "buildings/&lt;name&gt;". The catalogue
/// text "buildings" lists them in the order that gives each its catalogue index.
/// </summary>
/// <remarks>
/// Index plan, which tasks and build buttons rely on: 0 and 5-20 shops and rides, 1-4 road
/// tiles, 21-34 houses, 35-37 and 44-45 trees, 38-43 other decorations (the hot-air balloon
/// is 43), 46-54 rides appended later. Each kind keeps its figures in one table at the top of its own file.
/// </remarks>
public static class Templates
{
    /// <summary>Every feature's templates (and, given a sound board, its sounds), then the card pictures.</summary>
    public static void Register(ResourceStore resources, SoundBoard? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        EconomyFeature.Register(resources, HotBalloon.Fit, sounds);
        RidesFeature.Register(resources, EconomyFeature.RegisterShops, sounds);
        RoadsFeature.Register(resources, sounds);
        AmbientFeature.Register(resources, sounds);
        BalloonsFeature.Register(resources, sounds);
        // The cards that sell these templates show the pictures drawn for them.
        IconArt.Register(resources);
    }
}
