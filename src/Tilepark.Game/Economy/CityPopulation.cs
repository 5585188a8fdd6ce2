using Tilepark.Game.City;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Economy;

public static class CityPopulation
{
    /// <summary>
    /// What a building leaving the city gives back: a house's residents leave the pool, a
    /// business's staff are free for other jobs again.
    /// </summary>
    public static void Release(PopulationPool pool, Building b)
    {
        switch (b)
        {
            case HouseBuilding house:
                pool.RemoveTotal(house.inPopuTotal);
                break;
            case BusinessBuilding business:
                pool.AddRemain(business.currentPopulation);
                break;
        }
    }
}
