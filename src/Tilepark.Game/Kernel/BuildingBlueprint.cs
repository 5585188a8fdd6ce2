using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>The step of a catalogue template that makes it a building of the city.</summary>
internal static class BuildingBlueprint
{
    /// <summary>Puts the building component on the root with the values every kind of template carries.</summary>
    public static T Attach<T>(this Blueprint bp, string displayName, int index, TextMesh? label, float buildSeconds, int exp, string floors, UpgradeInfo[] upgrades)
        where T : Building, new()
    {
        var b = bp.root.AddComponent<T>();
        b.buildingName = displayName;
        b.index = index;
        b.width = bp.width;
        b.length = bp.length;
        b.textTime = label;
        b.buildingSecond = buildSeconds;
        b.exp = exp;
        b.floorNamelst = floors;
        b.upgradeInfos = upgrades;
        // Shops, rides and houses stand tall enough to hide an outline behind them; a tree, a lamp
        // or a flower bed lets it show through.
        if (b.occludesOutlines)
        {
            bp.root.AddComponent<OutlineOccluder>();
        }
        return b;
    }

    /// <summary>Turns a table's upgrade steps into the building's upgrade list.</summary>
    internal static UpgradeInfo[] Upgrades(Step[] steps)
    {
        var infos = new UpgradeInfo[steps.Length];
        for (int i = 0; i < steps.Length; i++)
        {
            infos[i] = new UpgradeInfo(steps[i].cost, steps[i].seconds);
        }
        return infos;
    }
}
