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

    public int GetTotal() => houseLevelInfos.Length == 0 ? 0 : houseLevelInfos[Math.Clamp(lv, 0, houseLevelInfos.Length - 1)].totalPopulation;

    public int GetTotalNextLevel() =>
        IsMaxGrade() || lv + 1 >= houseLevelInfos.Length ? GetTotal() : houseLevelInfos[lv + 1].totalPopulation;

    protected override void Update() => UpdateUpgrade();
}
