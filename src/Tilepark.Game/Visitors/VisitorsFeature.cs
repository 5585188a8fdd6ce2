using Tilepark.Engine;

namespace Tilepark.Game.Visitors;

/// <summary>What the city scene gets back from adding its visitors.</summary>
public sealed record VisitorParts(VisitorSystem system, Crowd crowd, VisitorCard card, VisitorPicking picking);

/// <summary>The park's people on foot, added to a city: the crowd the renderer draws, its step, the card and the click that opens it.</summary>
public static class VisitorsFeature
{
    /// <summary>Adds the visitors to a city; the picking link goes into the city's input route before the buildings' picking.</summary>
    public static VisitorParts AddToCity(World world, Transform canvas)
    {
        GameObject obj = world.CreateObject("Visitors");
        Crowd crowd = obj.AddComponent<Crowd>();
        VisitorSystem system = obj.AddComponent<VisitorSystem>();
        VisitorCard card = VisitorCard.Build(world, canvas, system);
        return new VisitorParts(system, crowd, card, new VisitorPicking { system = system, card = card });
    }
}
