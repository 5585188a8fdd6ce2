using Tilepark.Game.Kernel;

namespace Tilepark.Game.Economy;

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

    public override BuildingKind kind => BuildingKind.House;

    public override PeopleKind peopleKind => PeopleKind.Residents;

    public override int peopleCapacity => GetTotal();

    public override int peopleNow { get => current; set => current = value; }

    public override int peopleCounted { get => inPopuTotal; set => inPopuTotal = value; }

    public int GetTotalNextLevel() => IsMaxGrade() ? GetTotal() : LevelEntry(houseLevelInfos, lv + 1)?.totalPopulation ?? GetTotal();

    /// <summary>Moves residents in, up to the level's capacity; only the newcomers join the pool.</summary>
    public override void PopulationHandle(PopulationPool populationManager)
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

