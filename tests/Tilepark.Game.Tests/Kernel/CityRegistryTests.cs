/*
 * Follows the building lists of one CityRegistry through a scene change: a seeded city is saved,
 * left for an empty scene and opened again, and its lists must empty and then refill in the same
 * order. A single building is destroyed at the end to show removal without a scene change.
 */
using System.Numerics;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;

namespace Tilepark.Game.Tests.Kernel;

public class CityRegistryTests
{
    /// <summary>
    /// Compares by position, in list order, because a reopened city need not hold the same building
    /// objects. The array is also a snapshot that stays as it was when the live lists empty.
    /// </summary>
    private static Vector3[] Places(IEnumerable<Building> buildings) => buildings.Select(b => b.transform.position).ToArray();

    [Fact]
    public void Leaving_a_city_empties_every_list_and_reopening_brings_the_buildings_back_in_their_order()
    {
        using var game = new GameDriver();
        CitySeeder.RegisterGrassCity(game.world, "seeded", 4, 4);
        game.world.scenes.Register("nothing", static _ => { });
        game.Open("seeded");
        game.host.SeedCity(200);
        game.Frames(3);
        CityRegistry city = CityRegistry.Of(game.world);
        // Fetched once and read again after both scene changes, so this same list instance must be
        // emptied and refilled.
        List<Road> roads = city.Kind<Road>();
        Vector3[] all = Places(city.buildings), ofRoads = Places(roads), houses = Places(city.OfKind(BuildingKind.House));
        int facilities = city.facilityCount;
        Assert.NotEmpty(ofRoads);
        Assert.NotEmpty(houses);
        MycityController.instant!.SaveAll();

        game.world.LoadSceneNow("nothing");
        Assert.Empty(city.buildings);
        Assert.Empty(roads);
        Assert.All(Enum.GetValues<BuildingKind>(), k => Assert.Empty(city.OfKind(k)));
        Assert.Equal(0, city.facilityCount);

        game.Open("seeded");
        game.Frames(1);
        Assert.Equal(all, Places(city.buildings));
        Assert.Equal(ofRoads, Places(roads));
        Assert.Equal(houses, Places(city.OfKind(BuildingKind.House)));
        Assert.Equal(facilities, city.facilityCount);

        // Outside a scene change a building leaves its lists at once.
        Building gone = city.buildings[0];
        game.world.Destroy(gone.gameObject);
        game.Frames(1);
        Assert.DoesNotContain(gone, city.buildings);
        Assert.DoesNotContain(gone, city.OfKind(gone.kind));
        Assert.Equal(all.Length - 1, city.buildings.Count);
    }
}
