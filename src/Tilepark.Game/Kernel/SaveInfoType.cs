using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>One saved building of the city save.</summary>
[Serializable]
public sealed class SaveInfoType
{
    public int index;
    public SVector3 sPosition = new();
    public string? bookTime;
    public int lv;
    public string stat = "";
    public string? upgradeStartTime;
    public string buildingSecond = "0";
    public string saveTime;
    public int totalPopulation;
    public int currentPopulation;
    public int inPopuTotal;
    public SQuaternion sRot = new();

    /// <summary>An empty record stamped with the moment it was made; the JSON reader starts from this.</summary>
    public SaveInfoType() => saveTime = Texts.GetTimeStamp();

    /// <summary>An empty record with the given save time, for a reader that stamps many records at one moment.</summary>
    internal SaveInfoType(string saveTime) => this.saveTime = saveTime;

    /// <summary>A record describing a live building.</summary>
    public SaveInfoType(Building building)
    {
        Transform t = building.transform;
        index = building.index;
        sPosition = new SVector3(t.position);
        sRot = new SQuaternion(t.rotation);
        bookTime = building.bookTime;
        lv = building.lv;
        upgradeStartTime = building.upgradeStartTime;
        stat = building.stat.ToString();
        buildingSecond = Texts.FloatText(building.buildingSecond);
        saveTime = Texts.GetTimeStamp();
        totalPopulation = building.peopleCapacity;
        currentPopulation = building.peopleNow;
        inPopuTotal = building.peopleCounted;
    }
}
