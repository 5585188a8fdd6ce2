using System.Globalization;

namespace Tilepark.Game;

/// <summary>A house's capacity at one level.</summary>
[Serializable]
public sealed class HouseLevelInfo
{
    public int totalPopulation = 11;

    public HouseLevelInfo()
    {
    }

    public HouseLevelInfo(int residents) => totalPopulation = residents;
}

/// <summary>A house: moves residents into the city's population pool up to its level's capacity.</summary>
public class HouseBuilding : Building
{
    /// <summary>Residents living here now.</summary>
    public int current;

    /// <summary>Residents of this house already added to the pool.</summary>
    public int inPopuTotal;

    public HouseLevelInfo[] houseLevelInfos = { new() };

    /// <summary>Capacity at the current level (a level past the table keeps the last entry).</summary>
    public int GetTotal() => LevelEntry(houseLevelInfos, lv)?.totalPopulation ?? 0;

    public int GetTotalNextLevel() => IsMaxGrade() ? GetTotal() : LevelEntry(houseLevelInfos, lv + 1)?.totalPopulation ?? GetTotal();

    /// <summary>Moves residents in, up to the level's capacity; only the newcomers join the pool.</summary>
    public void PopulationHandle(PopulationManager populationManager)
    {
        if (stat is not (BuildingState.OLD or BuildingState.UPGRADING))
        {
            return;
        }
        int capacity = GetTotal();
        if (current < capacity)
        {
            current = capacity;
        }
        if (current > inPopuTotal)
        {
            populationManager.AddTotal(current - inPopuTotal);
            inPopuTotal = current;
        }
    }

    protected override void Update()
    {
        UpdateUpgrade();
        UpdateLevelBadge();
    }
}

/// <summary>Helpers the building kinds share.</summary>
public partial class Building
{
    /// <summary>The entry of a per-level table; a table shorter than the levels keeps its last entry.</summary>
    internal static T? LevelEntry<T>(T[]? table, int level) where T : class =>
        table == null || table.Length == 0 ? null : table[Math.Clamp(level, 0, table.Length - 1)];

    private static readonly string[] LevelTexts = Enumerable.Range(1, 100).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The 1-based level as text, without building a new string every frame.</summary>
    internal static string LevelText(int level) =>
        level >= 0 && level < LevelTexts.Length ? LevelTexts[level] : (level + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The level badge of houses and decorations: shown while all levels are on, else hidden unless counting down.</summary>
    protected void UpdateLevelBadge()
    {
        if (BuildController.ShowAllLevel && textTime != null)
        {
            ShowText();
            SetText(LevelText(lv));
        }
        else if (textTime != null && textTime.gameObject.activeSelf && stat is not (BuildingState.UPGRADING or BuildingState.BUILDING))
        {
            HideText();
        }
    }
}
