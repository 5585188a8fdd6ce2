using Tilepark.Game.Kernel;

namespace Tilepark.Game.Economy;

/// <summary>The joy a decoration gives at one level.</summary>
[Serializable]
public sealed class JoyInfo
{
    public int joy;

    public JoyInfo()
    {
    }

    public JoyInfo(int value) => joy = value;
}

/// <summary>Trees, statues, fountains and the hot-air balloon: joy for the businesses around them.</summary>
public class Decoration : Building
{
    public override BuildingKind kind => BuildingKind.Decoration;

    /// <summary>A daily-task tree raises the tree event; a decoration with a part of its own (the balloon) raises that part's.</summary>
    public override string? placedEvent =>
        TreeIndexes.daily.Contains(index) ? GameEvents.BuildTree : GetComponent<IPlacedEvent>()?.placedEvent;

    public int joy = 1;
    public JoyInfo[]? joyInfos;

    /// <summary>The joy given now: none while being placed or built.</summary>
    public int GetCurrentJoy()
    {
        if (stat is BuildingState.NEW or BuildingState.BUILDING)
        {
            return 0;
        }
        return joyInfos is { Length: > 0 } ? LevelEntry(joyInfos, lv)!.joy : joy;
    }

    public int GetTotalNextLevel()
    {
        if (joyInfos is not { Length: > 0 })
        {
            return joy;
        }
        return IsMaxGrade() ? LevelEntry(joyInfos, lv)!.joy : LevelEntry(joyInfos, lv + 1)!.joy;
    }

    protected override void Update()
    {
        UpdateUpgrade();
        UpdateLevelBadge();
    }
}
