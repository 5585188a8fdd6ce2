namespace Tilepark.Game;

/// <summary>The joy a business needs and how far it looks for decorations.</summary>
[Serializable]
public sealed class JoyNeed
{
    public int need = 10;
    public float distance = 4f;
}

/// <summary>A business building's figures at one level.</summary>
[Serializable]
public sealed class BusinessLevelINfo
{
    public float time = 10f;
    public int hCoins;
    public int maxCoins;
    public int totalPopulation = 10;
    public JoyNeed joyNeed = new();
}

/// <summary>A shop or ride: hires residents, fills with tax coins, pays when collected.</summary>
public class BusinessBuilding : Building
{
    public int[]? coins;
    public BusinessLevelINfo[] levelINfos = { new() };

    /// <summary>The gold marker shown while full.</summary>
    public Tilepark.Engine.GameObject? goldObj;

    /// <summary>Staff employed now.</summary>
    public int currentPopulation;

    public float maxTime2 = 60f;
    public float time2;
    public int myNeed = 1;
    public int joy;

    public int GetCurrentPopulation() => currentPopulation;

    public int GetTotalPopulation() => levelINfos.Length == 0 ? 0 : levelINfos[Math.Clamp(lv, 0, levelINfos.Length - 1)].totalPopulation;

    public int GetTotalPopulationNextLevel() =>
        IsMaxGrade() || lv + 1 >= levelINfos.Length ? GetTotalPopulation() : levelINfos[lv + 1].totalPopulation;

    /// <summary>Collects the tax; the fill and joy rules arrive with the economy.</summary>
    public virtual int GetTax() => 0;

    protected override void Update() => UpdateUpgrade();
}
