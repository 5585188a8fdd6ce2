using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Balloons;
using Tilepark.Game.Economy;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;

namespace Tilepark.Game.Scenes;

/// <summary>
/// "views-demo": a grass city seeded with a road ring, a few dozen buildings (a hot-air balloon
/// among the decorations) and cars on the ring, to look at the inside views and the balloon games
/// without building a park first. It keeps its own save key, so no player's city is touched.
/// </summary>
public static class ViewsDemo
{
    public const string Name = "views-demo";

    public static void Register(World world)
    {
        string[] rows = ["GGG", "GGG", "GGG"];
        var setup = new CityScene.Setup(Name, "viewsdemo", rows, [], Palette.Sky);
        world.scenes.Register(Name, w =>
        {
            CityScene.Build(w, setup);
            w.CreateObject("ViewsDemoSeeder").AddComponent<ViewsDemoSeeder>();
        });
    }
}

/// <summary>Fills the demo city once, when it opens empty, and starts a few cars on its ring.</summary>
public sealed class ViewsDemoSeeder : Component
{
    public int buildings = 40;
    public int cars = 4;
    public int ringHalf = 6;

    private void Place(int index, Vector3 at)
    {
        GameObject?[] catalogue = BuildController.instant?.buildings ?? Array.Empty<GameObject?>();
        GameObject? template = index < catalogue.Length ? catalogue[index] : null;
        if (template == null)
        {
            return;
        }
        GameObject obj = World.Instantiate(template, new Vector3(at.X, BuildController.onY, at.Z), template.transform.rotation);
        Building b = obj.GetComponent<Building>()!;
        b.index = index;
        b.isOpera = false;
        b.stat = BuildingState.OLD;
        b.SetBookTime();
    }

    protected override void Start()
    {
        CityRegistry city = CityRegistry.Of(World);
        if (city.buildings.Count == 0)
        {
            var ring = new List<(int, int)>();
            for (int i = -ringHalf; i <= ringHalf; i++)
            {
                ring.Add((i, -ringHalf));
                ring.Add((i, ringHalf));
                ring.Add((-ringHalf, i));
                ring.Add((ringHalf, i));
            }
            RoadSeeder.Lay(World, ring, new Vector3(0.5f, 0f, 0.5f));
            CitySeeder.Fill(World, buildings);
            // Inside the ring: the balloon in the middle, trees and a few houses round it.
            Place(DecorationTemplates.BalloonIndex, new Vector3(0f, 0f, 0f));
            (int index, float x, float z)[] inner =
            [
                (35, -3.5f, -3.5f), (36, 3.5f, -3.5f), (37, -3.5f, 3.5f), (44, 3.5f, 3.5f), (35, 0.5f, -4.5f),
                (36, -4.5f, 0.5f), (37, 4.5f, 0.5f), (44, 0.5f, 4.5f), (21, -3f, 0f), (22, 3f, 0f), (23, 0f, 3f),
            ];
            foreach ((int index, float x, float z) in inner)
            {
                Place(index, new Vector3(x, 0f, z));
            }
        }
        // Targets come more often here than the city's defaults, so there is something to shoot at once.
        if (World.FindObjectOfType<QiqiuGenerator>() is { } targets)
        {
            targets.minInterval = 0.3f;
            targets.maxInterval = 1.5f;
        }
        if (World.FindObjectOfType<CarController>() is { } traffic)
        {
            for (int i = 0; i < cars; i++)
            {
                traffic.CreateCar();
            }
        }
    }
}
