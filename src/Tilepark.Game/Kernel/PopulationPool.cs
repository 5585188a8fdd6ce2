namespace Tilepark.Game.Kernel;

/// <summary>
/// The city's count of people: everyone living here, and those without a job. Houses and shops
/// move people in and out through these counters without knowing who keeps them.
/// </summary>
[Serializable]
public class PopulationPool
{
    public int total;
    public int remain;

    public int GetTotal() => total;
    public int GetRemain() => remain;

    public void AddTotal(int count)
    {
        total += count;
        remain += count;
    }

    public void RemoveTotal(int count)
    {
        total -= count;
        remain -= count;
    }

    public void AddRemain(int count) => remain += count;

    public void RemoveRemain(int count) => remain -= count;
}
