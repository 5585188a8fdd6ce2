using Tilepark.Game.Kernel;

namespace Tilepark.Game.Economy;

/// <summary>The city's houses, shops and decorations, by the names this folder reads them.</summary>
public static class EconomyKinds
{
    extension(CityRegistry city)
    {
        public List<HouseBuilding> houses => city.Kind<HouseBuilding>();

        public List<BusinessBuilding> businesses => city.Kind<BusinessBuilding>();

        public List<Decoration> decorations => city.Kind<Decoration>();

        /// <summary>How many business buildings of one catalogue index stand in the city.</summary>
        public int CountBusinesses(int index) => city.CountOfIndex(BuildingKind.Business, index);
    }
}
