using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;

namespace Tilepark.Game.Kernel;

/// <summary>A position saved as float texts.</summary>
[Serializable]
public sealed class SVector3
{
    public string x = "0";
    public string y = "0";
    public string z = "0";

    public SVector3()
    {
    }

    public SVector3(Vector3 v)
    {
        x = Texts.FloatText(v.X);
        y = Texts.FloatText(v.Y);
        z = Texts.FloatText(v.Z);
    }

    public static Vector3 ToVector3(SVector3 sv) =>
        new(Texts.ParseFloat(sv.x), Texts.ParseFloat(sv.y), Texts.ParseFloat(sv.z));
}

/// <summary>A rotation saved as float texts.</summary>
[Serializable]
public sealed class SQuaternion
{
    public string x = "0";
    public string y = "0";
    public string z = "0";
    public string w = "1";

    public SQuaternion()
    {
    }

    public SQuaternion(Quaternion q)
    {
        x = Texts.FloatText(q.X);
        y = Texts.FloatText(q.Y);
        z = Texts.FloatText(q.Z);
        w = Texts.FloatText(q.W);
    }

    public static Quaternion ToQuaternion(SQuaternion sq)
    {
        var q = new Quaternion(Texts.ParseFloat(sq.x), Texts.ParseFloat(sq.y), Texts.ParseFloat(sq.z), Texts.ParseFloat(sq.w, 1f));
        // A hand-edited or damaged record must not turn the building into a degenerate shape.
        return q.LengthSquared() > 1e-8f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}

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
    public SaveInfoType() => saveTime = TimeController.GetTimeStamp();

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
        saveTime = TimeController.GetTimeStamp();
        switch (building)
        {
            case HouseBuilding house:
                totalPopulation = house.GetTotal();
                currentPopulation = house.current;
                inPopuTotal = house.inPopuTotal;
                break;
            case BusinessBuilding business:
                totalPopulation = business.GetTotalPopulation();
                currentPopulation = business.currentPopulation;
                break;
        }
    }
}
