using Tilepark.Engine;

namespace Tilepark.Game;

/// <summary>The city's count of people: everyone living here, and those without a job.</summary>
[Serializable]
public sealed class PopulationManager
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

    private static readonly List<BusinessBuilding> Scratch = new();

    /// <summary>The distribution routine: one house, then one business building, per second.</summary>
    public System.Collections.IEnumerator Travel()
    {
        // Houses moving in and businesses hiring arrive with the economy; until then the pool only waits.
        while (true)
        {
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Workers employed over all live business buildings; re-synchronises <see cref="remain"/>.</summary>
    public int GetInBusiness()
    {
        GameWorld.current.FindObjectsOfType(Scratch);
        int sum = 0;
        foreach (BusinessBuilding b in Scratch)
        {
            sum += b.currentPopulation;
        }
        remain = total - sum;
        return sum;
    }

    /// <summary>Jobs of working business buildings (finished or upgrading).</summary>
    public int GetNeed()
    {
        GameWorld.current.FindObjectsOfType(Scratch);
        int sum = 0;
        foreach (BusinessBuilding b in Scratch)
        {
            if (b.stat is BuildingState.OLD or BuildingState.UPGRADING)
            {
                sum += b.GetTotalPopulation();
            }
        }
        return sum;
    }
}
