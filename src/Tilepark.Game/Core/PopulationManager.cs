using System.Collections;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Core;

/// <summary>The city's count of people, and the routine that hands them homes and jobs.</summary>
[Serializable]
public sealed class PopulationManager : PopulationPool
{
    /// <summary>What a building leaving the city gives back (see <see cref="Building.ReleasePeople"/>).</summary>
    public void Release(Building b) => b.ReleasePeople(this);

    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds FiveSeconds = new(5f);

    /// <summary>
    /// The distribution routine: after five seconds, one house and then one business building
    /// per second, in turn, each from a snapshot renewed when its cursor runs off the end.
    /// Buildings demolished since the snapshot are skipped.
    /// </summary>
    public IEnumerator Travel()
    {
        yield return FiveSeconds;
        World world = GameWorld.current;
        var houses = new List<Building>();
        var businesses = new List<Building>();
        CityRegistry city = CityRegistry.Of(world);
        houses.AddRange(city.OfKind(BuildingKind.House));
        businesses.AddRange(city.OfKind(BuildingKind.Business));
        int i = 0, j = 0;
        yield return OneSecond;
        while (true)
        {
            if (houses.Count > 0 && i < houses.Count)
            {
                Building house = houses[i++];
                if (house.IsAlive())
                {
                    house.PopulationHandle(this);
                }
            }
            else
            {
                houses.Clear();
                houses.AddRange(city.OfKind(BuildingKind.House));
                i = 0;
            }
            yield return OneSecond;

            if (businesses.Count > 0 && j < businesses.Count)
            {
                Building business = businesses[j++];
                if (business.IsAlive())
                {
                    business.PopulationHandle(this);
                }
            }
            else
            {
                businesses.Clear();
                businesses.AddRange(city.OfKind(BuildingKind.Business));
                j = 0;
            }
            yield return OneSecond;
        }
    }
}
