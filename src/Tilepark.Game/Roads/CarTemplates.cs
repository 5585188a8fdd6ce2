using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Roads;

/// <summary>
/// The cars the city sends over its roads, registered under "cars/&lt;name&gt;". Each is small
/// enough for one lane: the lane runs a quarter cell out from the road's centre line, so a car is
/// at most a quarter cell wide and keeps clear of both the centre line and the kerb. The root
/// stands where the wheels touch the tile (a lane point) and the nose points along +z, the way the
/// path move turns it.
/// </summary>
internal static class CarTemplates
{
    public const string Folder = "cars";

    /// <summary>Height of the road surface over a tile's base, where the tyres touch.</summary>
    private const float Road = 0.02f;

    /// <summary>Where the coin marker floats over a car's roof.</summary>
    private const float CoinGap = 0.16f;

    private sealed record Model(string name, float length, float width, float height, Action<Parts, Model> body);

    // Sizes in world units (a cell is one): length along the lane, width across it, roof height.
    private static readonly Model[] Table =
    [
        new("hatchback", 0.34f, 0.19f, 0.17f, Hatchback),
        new("van", 0.42f, 0.21f, 0.24f, Van),
        new("taxi", 0.38f, 0.2f, 0.18f, Taxi),
        new("bus", 0.6f, 0.23f, 0.27f, Bus),
        new("pickup", 0.4f, 0.2f, 0.18f, Pickup),
    ];

    /// <summary>Every car's resource path, in table order.</summary>
    public static IEnumerable<string> Paths => Table.Select(m => PathOf(m.name));

    public static string PathOf(string name) => Folder + "/" + name;

    public static void Register(ResourceStore resources)
    {
        foreach (Model m in Table)
        {
            resources.AddTemplate(PathOf(m.name), () => MeshMerger.MergeLeaves(Build(m)));
        }
    }

    /// <summary>The car templates of the store, for a controller's list.</summary>
    public static GameObject?[] Load(ResourceStore resources) => Paths.Select(resources.LoadTemplate).ToArray();

    private static GameObject Build(Model m)
    {
        var root = new GameObject("car_" + m.name) { tag = "Car", layer = GameLayers.Car };
        var parts = new Parts(root.transform);
        m.body(parts, m);
        Car car = root.AddComponent<Car>();
        car.coinObj = Coin(root.transform, Road + m.height + CoinGap);
        return root;
    }

    /// <summary>
    /// A coin floating flat over the roof, tagged "gold" so a click collects it: lying flat it
    /// reads as a coin from above whichever way the car turns. A car sets out with its coin
    /// showing; the coin's clock hides it and shows it again now and then.
    /// </summary>
    private static GameObject Coin(Transform car, float y)
    {
        var coin = new GameObject("Coin") { tag = "gold", layer = GameLayers.Car };
        coin.transform.SetParent(car, false);
        coin.transform.localPosition = new Vector3(0f, y, 0f);
        coin.AddComponent<SphereCollider>().radius = 0.15f;
        var p = new Parts(coin.transform);
        p.Shape(PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.24f, 0.03f, 0.24f), Palette.GoldRim, default);
        p.Shape(PrimitiveShape.Cylinder, new Vector3(0f, 0.008f, 0f), new Vector3(0.18f, 0.03f, 0.18f), Palette.Gold, default);
        p.Box(new Vector3(0f, 0.026f, 0f), new Vector3(0.03f, 0.008f, 0.1f), Palette.GoldRim);
        return coin;
    }

    // ------------------------------------------------------------------ the models

    private static void Hatchback(Parts p, Model m)
    {
        Color paint = Palette.RoofCoral;
        Chassis(p, m, paint, 0.08f);
        // The cabin sits toward the back, with a steep tailgate.
        Cabin(p, m, paint, zFrom: -0.16f, zTo: 0.06f, bottom: 0.1f, top: m.height, inset: 0.015f);
        Lights(p, m, 0.085f);
    }

    private static void Van(Parts p, Model m)
    {
        Color paint = Palette.WhiteWall;
        Chassis(p, m, paint, 0.08f);
        // One tall box from the windscreen back, the windscreen sloping over a short bonnet.
        float back = -m.length / 2f + 0.005f;
        p.Box(new Vector3(0f, Mid(0.1f, m.height), (back + 0.12f) / 2f), new Vector3(m.width, Span(0.1f, m.height), 0.12f - back), paint);
        p.Box(new Vector3(0f, Mid(0.15f, m.height - 0.02f), 0.13f), new Vector3(m.width - 0.01f, Span(0.15f, m.height - 0.02f), 0.025f), Palette.Window);
        // Side windows of the front seats and a stripe along the load box.
        p.Box(new Vector3(0f, Mid(0.15f, m.height - 0.03f), 0.08f), new Vector3(m.width + 0.004f, Span(0.15f, m.height - 0.03f), 0.07f), Palette.Window);
        p.Box(new Vector3(0f, 0.14f, -0.08f), new Vector3(m.width + 0.004f, 0.025f, 0.22f), Palette.RoofTeal);
        Lights(p, m, 0.1f);
    }

    private static void Taxi(Parts p, Model m)
    {
        Color paint = Palette.Yellow;
        Chassis(p, m, paint, 0.08f);
        Cabin(p, m, paint, zFrom: -0.11f, zTo: 0.08f, bottom: 0.1f, top: m.height, inset: 0.012f);
        // The roof sign and a chequered band along the doors.
        p.Box(new Vector3(0f, m.height + Road + 0.015f, -0.015f), new Vector3(0.08f, 0.03f, 0.035f), Palette.White);
        for (int i = 0; i < 6; i++)
        {
            p.Box(new Vector3(0f, 0.12f, -0.1f + i * 0.04f), new Vector3(m.width + 0.004f, 0.018f, 0.02f), Palette.Black);
        }
        Lights(p, m, 0.09f);
    }

    private static void Bus(Parts p, Model m)
    {
        Color paint = Palette.ButtonBlue;
        Chassis(p, m, paint, 0.07f, wheelsFromEnds: 0.09f);
        float half = m.length / 2f - 0.005f;
        p.Box(new Vector3(0f, Mid(0.1f, m.height), 0f), new Vector3(m.width, Span(0.1f, m.height), half * 2f), paint);
        // A band of windows along both sides, the windscreen and a white roof.
        p.Box(new Vector3(0f, Mid(0.16f, m.height - 0.025f), 0.01f), new Vector3(m.width + 0.004f, Span(0.16f, m.height - 0.025f), half * 2f - 0.08f), Palette.Window);
        p.Box(new Vector3(0f, Mid(0.13f, m.height - 0.02f), half), new Vector3(m.width - 0.02f, Span(0.13f, m.height - 0.02f), 0.008f), Palette.Window);
        p.Box(new Vector3(0f, m.height + Road + 0.006f, 0f), new Vector3(m.width - 0.03f, 0.012f, half * 2f - 0.06f), Palette.White);
        // A destination board over the windscreen.
        p.Box(new Vector3(0f, m.height + Road - 0.012f, half + 0.002f), new Vector3(m.width - 0.06f, 0.018f, 0.006f), Palette.Orange);
        Lights(p, m, 0.11f);
    }

    private static void Pickup(Parts p, Model m)
    {
        Color paint = Palette.Green;
        Chassis(p, m, paint, 0.08f);
        Cabin(p, m, paint, zFrom: -0.04f, zTo: 0.09f, bottom: 0.1f, top: m.height, inset: 0.012f);
        // The open bed: a floor and three low walls.
        float back = -m.length / 2f + 0.005f, front = -0.05f;
        float bedTop = 0.16f;
        p.Box(new Vector3(0f, 0.125f, (back + front) / 2f), new Vector3(m.width - 0.03f, 0.01f, front - back), Palette.DarkWood);
        p.Box(new Vector3(m.width / 2f - 0.008f, Mid(0.1f, bedTop), (back + front) / 2f), new Vector3(0.016f, Span(0.1f, bedTop), front - back), paint);
        p.Box(new Vector3(-m.width / 2f + 0.008f, Mid(0.1f, bedTop), (back + front) / 2f), new Vector3(0.016f, Span(0.1f, bedTop), front - back), paint);
        p.Box(new Vector3(0f, Mid(0.1f, bedTop), back + 0.008f), new Vector3(m.width, Span(0.1f, bedTop), 0.016f), paint);
        Lights(p, m, 0.1f);
    }

    // ------------------------------------------------------------------ shared parts

    /// <summary>Four wheels and the lower body from bumper to bumper, up to the waist line at 0.1 over the tyres' base.</summary>
    private static void Chassis(Parts p, Model m, Color paint, float wheelDiameter, float wheelsFromEnds = 0.075f)
    {
        float r = wheelDiameter / 2f;
        float half = m.length / 2f;
        foreach (float z in (float[])[half - wheelsFromEnds, -half + wheelsFromEnds])
        {
            foreach (float side in (float[])[-1f, 1f])
            {
                var at = new Vector3(side * (m.width / 2f - 0.012f), Road + r, z);
                p.Shape(PrimitiveShape.Cylinder, at, new Vector3(wheelDiameter, 0.03f, wheelDiameter), Palette.Black, new Vector3(0f, 0f, 90f));
                p.Shape(PrimitiveShape.Cylinder, at + new Vector3(side * 0.004f, 0f, 0f), new Vector3(wheelDiameter * 0.5f, 0.03f, wheelDiameter * 0.5f), Palette.Metal, new Vector3(0f, 0f, 90f));
            }
        }
        p.Box(new Vector3(0f, Mid(r + 0.01f, 0.1f), 0f), new Vector3(m.width - 0.006f, Span(r + 0.01f, 0.1f), m.length - 0.01f), paint);
        // Dark bumpers at both ends.
        p.Box(new Vector3(0f, Road + r + 0.005f, half - 0.01f), new Vector3(m.width, 0.025f, 0.02f), Palette.DarkMetal);
        p.Box(new Vector3(0f, Road + r + 0.005f, -half + 0.01f), new Vector3(m.width, 0.025f, 0.02f), Palette.DarkMetal);
    }

    /// <summary>A passenger cabin between two points along the car, with glass all round under a painted roof.</summary>
    private static void Cabin(Parts p, Model m, Color paint, float zFrom, float zTo, float bottom, float top, float inset)
    {
        float w = m.width - 2f * inset;
        float roof = 0.02f;
        p.Box(new Vector3(0f, Mid(bottom, top - roof), (zFrom + zTo) / 2f), new Vector3(w, Span(bottom, top - roof), zTo - zFrom), Palette.Window);
        p.Box(new Vector3(0f, Mid(top - roof, top), (zFrom + zTo) / 2f), new Vector3(w + 0.006f, roof, zTo - zFrom + 0.01f), paint);
        // Pillars between the windows, so the glass reads as windows and not as one block.
        p.Box(new Vector3(0f, Mid(bottom, top - roof), (zFrom + zTo) / 2f), new Vector3(w + 0.004f, Span(bottom, top - roof), 0.014f), paint);
    }

    /// <summary>Headlights at the nose and tail lights at the back, at the given height over the tyres' base.</summary>
    private static void Lights(Parts p, Model m, float y)
    {
        float half = m.length / 2f;
        foreach (float side in (float[])[-1f, 1f])
        {
            p.Box(new Vector3(side * (m.width / 2f - 0.03f), Road + y - 0.02f, half - 0.003f), new Vector3(0.035f, 0.02f, 0.01f), Palette.WindowLit);
            p.Box(new Vector3(side * (m.width / 2f - 0.025f), Road + y - 0.02f, -half + 0.003f), new Vector3(0.03f, 0.02f, 0.01f), Palette.Red);
        }
    }

    /// <summary>Centre and size of a span measured from the tyres' base, in the car's own units.</summary>
    private static float Mid(float from, float to) => Road + (from + to) / 2f;

    private static float Span(float from, float to) => to - from;

    /// <summary>Plain shapes hung from one node.</summary>
    private sealed class Parts(Transform parent)
    {
        public void Box(Vector3 at, Vector3 size, Color color) => Shape(PrimitiveShape.Cube, at, size, color, default);

        public void Shape(PrimitiveShape shape, Vector3 at, Vector3 size, Color color, Vector3 euler) =>
            Blueprint.Shape(parent, shape, at, size, color, euler);
    }
}
