using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Guide;
using Tilepark.Game.Kernel;
using Tilepark.Game.Rides;

namespace Tilepark.Game.Headless;

/// <summary>
/// Stages the scenes the README's pictures show, in a throwaway data folder: a small laid-out park
/// (a loop of road with houses, shops, a ride and trees around it) seen from the city's opening view,
/// and from there a building being placed or a ride seen from its seat. The game makes the pictures
/// itself, so they show what the game draws today.
/// </summary>
public static class Showcase
{
    /// <summary>What can be staged.</summary>
    public static readonly string[] Kinds = ["park", "placing", "ride", "street"];

    // The layout in cells from the cell under the middle of the view; +z runs away from the camera.
    private const int LoopLeft = -6, LoopRight = 5, LoopNear = -2, LoopFar = 5;

    private const int Cottage = 21, GardenCottage = 22, BrickHouse = 23, Townhouse = 25;
    private const int IceCream = 0, Popcorn = 5, BurgerBar = 6, GiftShop = 7;
    private const int Carousel = 9, Teacups = 10;
    private const int RoundTree = 35, PineTree = 36, FlowerBed = 38, Bench = 39, LampPost = 40, Fountain = 41;
    private const int StraightRoad = 1;

    // Catalogue index and first cell (lowest x and z) of each building, inside and around the loop.
    private static readonly (int index, int x, int z)[] Layout =
    [
        (Cottage, -5, -1), (GardenCottage, -5, 1), (BrickHouse, -5, 3), (Townhouse, -3, 3),
        (BurgerBar, 0, 3), (GiftShop, 2, 3), (IceCream, -1, -1), (Popcorn, 3, -1),
        (Carousel, -3, -1), (Fountain, 1, 1), (FlowerBed, 0, -1), (FlowerBed, 2, -1), (LampPost, -1, 2), (Bench, 4, 1),
        (RoundTree, -8, 0), (PineTree, -8, 3), (RoundTree, 7, 1), (PineTree, 7, 4),
        (Teacups, -2, 7), (RoundTree, 1, 7), (PineTree, 3, 7), (FlowerBed, -4, 7),
    ];

    /// <summary>Before the city opens: the guided start is over, so its hints do not cover the picture.</summary>
    public static void Prepare(World world) => world.settings.SetInt(GuidedStart.Key, (int)GuideStep.Done);

    /// <summary>Lays out the park in the open city and, for "placing" and "ride", opens that view.</summary>
    public static void Stage(World world, string kind)
    {
        if (Array.IndexOf(Kinds, kind) < 0)
        {
            throw new ArgumentException($"No showcase named '{kind}'; there are: {string.Join(", ", Kinds)}.", nameof(kind));
        }
        BuildController city = BuildController.instant ?? throw new InvalidOperationException("No city is open.");
        Vector3 middle = GroundUnderView(world);
        float m = CityGrid.Of(world).cellSize;
        Vector3 origin = Building.GetMeshCenter(middle);
        if (origin == Vector3.Zero || origin == Vector3.One)
        {
            throw new InvalidOperationException("The middle of the view is not on the city's ground.");
        }
        var roads = new List<Vector3>();
        for (int x = LoopLeft; x <= LoopRight; x++)
        {
            for (int z = LoopNear; z <= LoopFar; z++)
            {
                if (x == LoopLeft || x == LoopRight || z == LoopNear || z == LoopFar)
                {
                    if (Place(world, city, StraightRoad, origin, x, z, m) is { } road)
                    {
                        roads.Add(road.transform.position);
                    }
                }
            }
        }
        Building? ride = null;
        foreach ((int index, int x, int z) in Layout)
        {
            Building? b = Place(world, city, index, origin, x, z, m);
            if (index == Carousel && b != null)
            {
                ride = b;
            }
        }
        RoadTiles.RetileAround(roads);
        // The residents move in at once and the shops take them on, so people walk from the first picture.
        CitySeeder.MoveIn(world);
        if (Wallet.current.keeper?.population is { } pool)
        {
            foreach (Building shop in CityRegistry.Of(world).OfKind(BuildingKind.Business).ToArray())
            {
                shop.PopulationHandle(pool);
            }
        }
        city.Save();
        switch (kind)
        {
            case "placing":
                OpenPreview(world, Cottage);
                break;
            case "ride" when ride != null:
                Ride(world, ride);
                break;
            case "street":
                CloseUp(world, origin + new Vector3(-1.5f * m, 0f, -2f * m));
                break;
        }
    }

    private static Vector3 GroundUnderView(World world)
    {
        Camera cam = world.mainCamera ?? throw new InvalidOperationException("The city has no camera.");
        Transform t = cam.transform;
        Vector3 forward = t.forward;
        float along = forward.Y < -1e-3f ? -t.position.Y / forward.Y : 10f;
        return t.position + forward * along;
    }

    /// <summary>Puts a finished building with its first cell at (x, z) cells from the origin cell; none where it does not fit.</summary>
    private static Building? Place(World world, BuildController city, int index, Vector3 origin, int x, int z, float m)
    {
        GameObject? template = index < city.buildings.Length ? city.buildings[index] : null;
        if (template == null)
        {
            return null;
        }
        Vector3 s = template.transform.localScale;
        int nx = CityGrid.Cells(10f * s.X, m), nz = CityGrid.Cells(10f * s.Z, m);
        var at = new Vector3(origin.X + m * (x + (nx - 1) / 2f), BuildController.onY, origin.Z + m * (z + (nz - 1) / 2f));
        Building? b = city.CreateBuilding(new SaveInfoType { index = index, sPosition = new SVector3(at), stat = "OLD" });
        if (b == null)
        {
            return null;
        }
        if (b.ExplainFit() != Building.FitProblem.None)
        {
            b.gameObject.SetActive(false);
            world.Destroy(b.gameObject);
            return null;
        }
        b.SetBookTime();
        return b;
    }

    /// <summary>Brings the city camera down close over a point, looking at it from the near side, as zooming in there does.</summary>
    private static void CloseUp(World world, Vector3 look)
    {
        if (world.mainCamera is not { } cam)
        {
            return;
        }
        Transform t = cam.transform;
        Vector3 back = -t.forward * 7.5f;
        t.position = look + back;
    }

    /// <summary>Opens the Build panel and clicks the card of a catalogue index, as a player picking it does.</summary>
    private static void OpenPreview(World world, int index)
    {
        foreach (Button b in world.FindObjectsOfType<Button>())
        {
            if (b.gameObject.name == "BuildButton")
            {
                b.onClick?.Invoke();
                break;
            }
        }
        foreach (BtnBuild card in world.FindObjectsOfType<BtnBuild>())
        {
            if (card.index == index)
            {
                card.OnClick();
                return;
            }
        }
    }

    /// <summary>Selects the ride and presses its play button, as a player does from its info card.</summary>
    private static void Ride(World world, Building ride)
    {
        ride.OnSimpleTap();
        foreach (BtnPlayFacility play in world.FindObjectsOfType<BtnPlayFacility>())
        {
            play.OnClick();
            return;
        }
    }
}
