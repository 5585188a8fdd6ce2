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

    /// <summary>Workers employed over all live business buildings; re-synchronises <see cref="PopulationPool.remain"/>.</summary>
    public int GetInBusiness()
    {
        int sum = 0;
        foreach (Building b in CityRegistry.Of(GameWorld.current).OfKind(BuildingKind.Business))
        {
            sum += b.peopleNow;
        }
        remain = total - sum;
        return sum;
    }

    /// <summary>Jobs of working business buildings (finished or upgrading).</summary>
    public int GetNeed()
    {
        int sum = 0;
        foreach (Building b in CityRegistry.Of(GameWorld.current).OfKind(BuildingKind.Business))
        {
            if (b.stat is BuildingState.OLD or BuildingState.UPGRADING)
            {
                sum += b.peopleCapacity;
            }
        }
        return sum;
    }
}
