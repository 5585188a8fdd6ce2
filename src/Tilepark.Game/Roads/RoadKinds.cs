using Tilepark.Game.Kernel;

namespace Tilepark.Game.Roads;

/// <summary>The city's road tiles and driving cars, by the names this folder reads them.</summary>
public static class RoadKinds
{
    extension(CityRegistry city)
    {
        public List<Road> roads => city.Kind<Road>();

        /// <summary>The cars driving, joined while active; the spawn rule counts those tagged "Car".</summary>
        public List<Car> cars => city.Kind<Car>();

        /// <summary>Live, active cars whose object carries the tag "Car", as the spawn rule counts them.</summary>
        public int CountCarsTagged()
        {
            List<Car> cars = city.Kind<Car>();
            int n = 0;
            for (int i = 0; i < cars.Count; i++)
            {
                if (cars[i].gameObject.tag == "Car")
                {
                    n++;
                }
            }
            return n;
        }
    }
}
