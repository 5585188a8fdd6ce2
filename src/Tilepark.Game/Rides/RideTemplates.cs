using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Rides;

/// <summary>
/// The rides' models. Each hangs its moving parts under the body by the child paths its ride
/// animator looks up, so the animator sits on the body (the ride's root, one world unit to a
/// unit and never scaled unevenly, so turning parts keep their shape) and the fixed rest of the
/// ride folds into the body's own shapes. A seat is an empty object where a rider's eyes are,
/// looking the way the rider looks.
/// </summary>
internal static class RideTemplates
{
    /// <summary>
    /// The rides as the catalogue sells them: their figures as businesses, each with the model
    /// built below. A new ride is one row here, its model, and its line in the catalogue.
    /// </summary>
    private static readonly ShopRow[] Rows =
    [
        //  idx  name               display             w  l  build exp floors
        //  levels: (fill seconds, most coins, jobs, joy needed, joy reach); upgrades: (cost, seconds)
        new(9, "carousel", "Carousel", 2, 2, 45f, 5, "Floor",
            [new(120, 160, 6, 10, 4), new(120, 200, 8, 12, 4), new(120, 250, 10, 14, 5)],
            [new(1800, 900), new(4000, 2400)], Carousel),
        new(10, "teacup_ride", "Teacup Ride", 2, 2, 50f, 5, "Floor",
            [new(120, 170, 6, 11, 4), new(120, 220, 8, 13, 4), new(120, 270, 10, 15, 5)],
            [new(2000, 1200), new(4500, 2700)], TeacupRide),
        new(11, "swing_ride", "Swing Ride", 2, 2, 60f, 6, "Floor",
            [new(150, 230, 8, 12, 4), new(150, 290, 10, 14, 5), new(150, 360, 12, 16, 5)],
            [new(2600, 1500), new(5500, 3600)], SwingRide),
        new(12, "bumper_cars", "Bumper Cars", 3, 2, 60f, 6, "Floor",
            [new(150, 260, 8, 14, 5), new(150, 320, 10, 16, 5), new(150, 400, 12, 18, 5), new(150, 480, 14, 20, 5)],
            [new(3000, 1800), new(6000, 3600), new(10000, 7200)], BumperCars),
        new(14, "pirate_ship", "Pirate Ship", 3, 2, 80f, 7, "Floor",
            [new(180, 350, 10, 16, 5), new(180, 440, 13, 18, 5), new(180, 540, 16, 20, 5)],
            [new(4500, 3000), new(9000, 6000)], PirateShip),
        new(16, "boat_ride", "Boat Ride", 3, 3, 90f, 8, "Floor_Water",
            [new(240, 500, 12, 18, 5), new(240, 610, 15, 20, 5), new(240, 720, 18, 22, 6)],
            [new(6500, 3600), new(13000, 7200)], BoatRide),
        new(17, "ferris_wheel", "Ferris Wheel", 3, 2, 100f, 9, "Floor",
            [new(240, 510, 16, 20, 5), new(240, 630, 19, 22, 6), new(240, 760, 22, 25, 6)],
            [new(8000, 5400), new(15000, 10800)], FerrisWheel),
        new(18, "drop_tower", "Drop Tower", 2, 2, 100f, 9, "Floor",
            [new(270, 580, 14, 22, 5), new(270, 690, 17, 24, 6), new(270, 800, 20, 26, 6)],
            [new(9000, 5400), new(16000, 10800)], DropTower),
        new(20, "roller_coaster", "Roller Coaster", 3, 3, 120f, 10, "Floor",
            [new(300, 680, 20, 24, 6), new(300, 740, 23, 26, 6), new(300, 780, 26, 28, 6), new(300, 800, 30, 30, 6)],
            [new(12000, 7200), new(20000, 14400), new(32000, 28800)], RollerCoaster),
        // Rides added later, appended so that no earlier index moves.
        new(46, "tumbler", "Tumbler", 2, 2, 120f, 10, "Floor",
            [new(300, 690, 20, 24, 6), new(300, 760, 23, 26, 6), new(300, 820, 26, 28, 6)],
            [new(13000, 7200), new(21000, 14400)], Tumbler),
        new(47, "loop_flyer", "Loop Flyer", 3, 3, 130f, 11, "Floor",
            [new(300, 720, 21, 25, 6), new(300, 790, 24, 27, 6), new(300, 850, 27, 29, 6)],
            [new(14000, 7200), new(22000, 14400)], LoopFlyer),
        new(48, "pendulum", "Pendulum", 3, 2, 130f, 11, "Floor",
            [new(300, 740, 22, 25, 6), new(300, 810, 25, 27, 6), new(300, 880, 28, 29, 6)],
            [new(15000, 7200), new(23000, 14400)], Pendulum),
        new(49, "octopus", "Octopus", 3, 3, 140f, 12, "Floor",
            [new(330, 800, 22, 26, 6), new(330, 870, 25, 28, 6), new(330, 940, 28, 30, 6)],
            [new(16000, 10800), new(25000, 18000)], Octopus),
        new(50, "sky_scanner", "Sky Scanner", 3, 3, 140f, 12, "Floor",
            [new(330, 830, 24, 26, 6), new(330, 900, 27, 28, 6), new(330, 970, 30, 30, 6)],
            [new(17000, 10800), new(26000, 18000)], SkyScanner),
        new(51, "flip_arm", "Flip Arm", 3, 2, 150f, 13, "Floor",
            [new(360, 880, 24, 27, 6), new(360, 960, 27, 29, 6), new(360, 1040, 30, 31, 6)],
            [new(18000, 10800), new(28000, 21600)], FlipArm),
        new(52, "sky_lift", "Sky Lift", 3, 3, 160f, 14, "Floor",
            [new(360, 920, 26, 28, 6), new(360, 1000, 29, 30, 6), new(360, 1080, 32, 32, 6)],
            [new(19000, 14400), new(30000, 21600)], SkyLift),
        new(53, "tilt_wheel", "Tilt Wheel", 3, 3, 170f, 15, "Floor",
            [new(390, 980, 26, 28, 6), new(390, 1060, 29, 30, 6), new(390, 1140, 32, 32, 6)],
            [new(20000, 14400), new(32000, 28800)], TiltWheel),
        new(54, "tilt_table", "Tilt Table", 3, 3, 180f, 16, "Floor",
            [new(390, 1020, 28, 29, 6), new(390, 1100, 31, 31, 6), new(390, 1180, 34, 33, 6)],
            [new(21000, 14400), new(34000, 28800)], TiltTable),
    ];

    public static void Register(ResourceStore resources, ShopMaker makeShops) => makeShops(resources, Rows);

    // ---- shared pieces ----------------------------------------------------------------------

    private static Vector3 Around(float degrees, float r, float y)
    {
        float a = degrees * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
    }

    private static Transform Node(Blueprint b, string name, Transform parent, Vector3 at, Vector3 euler = default, float scale = 1f) =>
        b.Group(name, at, euler, parent, new Vector3(scale));

    /// <summary>An empty seat object: the ride-along camera's place.</summary>
    private static GameObject Seat(Transform under, Vector3 at, Vector3 euler = default)
    {
        var seat = new GameObject("seat");
        seat.transform.SetParent(under, false);
        seat.transform.localPosition = at;
        if (euler != Vector3.Zero)
        {
            seat.transform.localRotation = MathUtil.Euler(euler);
        }
        return seat;
    }

    /// <summary>Puts the animator on the ride's root and the seats on the building, and finds the parts now.</summary>
    private static T Ride<T>(Blueprint b, params GameObject[] seats) where T : RideAnimator, new()
    {
        T animator = b.body.gameObject.AddComponent<T>();
        b.root.AddComponent<Facility>().points = [.. seats];
        RideAnimator.CheckParts(b.root);
        return animator;
    }

    /// <summary>A small gondola: a tub, a bench and a back, in its own colour.</summary>
    private static void Tub(Blueprint b, Transform parent, Vector3 at, float width, Color color, Vector3 euler = default)
    {
        Transform g = b.Group("Tub", at, euler, parent);
        b.Cube(new Vector3(0f, 0.04f, 0f), new Vector3(width, 0.08f, width * 0.8f), color, g);
        b.Cube(new Vector3(0f, 0.1f, -width * 0.35f), new Vector3(width, 0.14f, width * 0.1f), Blueprint.Shade(color, 0.8f), g);
        b.Cube(new Vector3(0f, 0.1f, width * 0.36f), new Vector3(width, 0.06f, width * 0.08f), Palette.DarkMetal, g);
    }

    /// <summary>A round base of a ride: a stone ring and a coloured deck.</summary>
    private static void Deck(Blueprint b, Transform parent, float radius, Color deck)
    {
        b.Cylinder(new Vector3(0f, 0.04f, 0f), new Vector3(radius * 2f, 0.08f, radius * 2f), Palette.Stone, parent);
        b.Cylinder(new Vector3(0f, 0.1f, 0f), new Vector3(radius * 1.84f, 0.05f, radius * 1.84f), deck, parent);
    }

    private static void Booth(Blueprint b, float x, float z, Color roof)
    {
        b.Cube(new Vector3(x, 0.2f, z), new Vector3(0.26f, 0.4f, 0.26f), Palette.Cream);
        Blueprint.Glow(b.Cube(new Vector3(x, 0.26f, z - 0.135f), new Vector3(0.16f, 0.1f, 0.01f), Palette.Window));
        b.Cone(new Vector3(x, 0.52f, z), new Vector3(0.38f, 0.24f, 0.38f), roof);
    }

    /// <summary>
    /// Chasing lamps: two materials, each cycling the same colours out of step with the other,
    /// worn by every other lamp.
    /// </summary>
    private static void Lamps(Blueprint b, Transform parent, Vector3[] at, Color[] colours, float speed)
    {
        Transform holder = b.Group("lichter", Vector3.Zero, default, parent);
        var materials = new Material[2];
        for (int m = 0; m < 2; m++)
        {
            Transform half = b.Group(m == 0 ? "lichter_a" : "lichter_b", Vector3.Zero, default, holder);
            materials[m] = half.gameObject.AddComponent<Material>();
            var cycle = half.gameObject.AddComponent<LightAnimator>();
            cycle.speed = speed;
            cycle.material = materials[m];
            for (int i = 0; i < colours.Length; i++)
            {
                cycle.textures.Add(Material.Swatch(colours[(i + m) % colours.Length]));
            }
        }
        for (int i = 0; i < at.Length; i++)
        {
            Material mat = materials[i % 2];
            GameObject lamp = Blueprint.Glow(b.Part(PrimitiveShape.Sphere, at[i], new Vector3(0.07f), colours[i % 2], mat.transform, lit: false, name: "lampe"));
            mat.renderers.Add(lamp.GetComponent<MeshRenderer>()!);
        }
    }

    private static Vector3[] Ring(int count, float r, float y)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            points[i] = Around(i * 360f / count, r, y);
        }
        return points;
    }

    private static readonly Color[] Bright = [Palette.Red, Palette.Yellow, Palette.Blue, Palette.Green, Palette.Purple, Palette.Orange, Palette.Cyan, Palette.Pink];

    // ---- the rides --------------------------------------------------------------------------

    /// <summary>Carousel: the whole top with its horses turns on the turntable.</summary>
    public static void Carousel(Blueprint b)
    {
        b.Cylinder(new Vector3(0f, 0.04f, 0f), new Vector3(1.92f, 0.08f, 1.92f), Palette.RoofPink);
        Transform rotor = Node(b, "drehteller", b.body, Vector3.Zero);
        b.Cylinder(new Vector3(0f, 0.11f, 0f), new Vector3(1.8f, 0.08f, 1.8f), Palette.Cream, rotor);
        b.Cylinder(new Vector3(0f, 0.6f, 0f), new Vector3(0.34f, 1f, 0.34f), Palette.Butter, rotor);
        Color[] horses = [Palette.White, Palette.RoofPink, Palette.SkyWall, Palette.Butter];
        GameObject? seat = null;
        for (int i = 0; i < 8; i++)
        {
            float deg = i * 45f;
            Vector3 at = Around(deg, 0.66f, 0f);
            b.Cylinder(at + new Vector3(0f, 0.62f, 0f), new Vector3(0.035f, 1f, 0.035f), Palette.Gold, rotor);
            Transform horse = b.Group("Horse", at + new Vector3(0f, 0.42f + 0.08f * (i % 2), 0f), new Vector3(0f, deg + 90f, 0f), rotor);
            Color c = horses[i % horses.Length];
            b.Cube(Vector3.Zero, new Vector3(0.12f, 0.13f, 0.3f), c, horse);
            b.Cube(new Vector3(0f, 0.12f, 0.15f), new Vector3(0.08f, 0.16f, 0.1f), c, horse, new Vector3(-20f, 0f, 0f));
            b.Cube(new Vector3(0f, 0.02f, 0f), new Vector3(0.13f, 0.06f, 0.1f), Palette.Red, horse);
            b.Cube(new Vector3(0f, -0.12f, 0.09f), new Vector3(0.1f, 0.14f, 0.03f), c, horse);
            b.Cube(new Vector3(0f, -0.12f, -0.09f), new Vector3(0.1f, 0.14f, 0.03f), c, horse);
            if (i == 0)
            {
                // The rider's eyes sit in front of the horse's own pole and high over its head,
                // turned a little out of the ring: the head is only the lower edge of the view, the
                // canopy its upper edge and the horses ahead on the inside its right side.
                seat = Seat(horse, new Vector3(0f, 0.34f, 0.04f), new Vector3(2f, -8f, 0f));
            }
        }
        b.Cylinder(new Vector3(0f, 1.15f, 0f), new Vector3(1.94f, 0.14f, 1.94f), Palette.Gold, rotor);
        b.Cone(new Vector3(0f, 1.47f, 0f), new Vector3(2f, 0.5f, 2f), Palette.RoofRed, rotor);
        b.Cone(new Vector3(0f, 1.6f, 0f), new Vector3(1.1f, 0.3f, 1.1f), Palette.White, rotor);
        b.Cylinder(new Vector3(0f, 1.82f, 0f), new Vector3(0.03f, 0.3f, 0.03f), Palette.DarkMetal, rotor);
        b.Cube(new Vector3(0.08f, 1.92f, 0f), new Vector3(0.16f, 0.1f, 0.01f), Palette.Yellow, rotor);
        Ride<RideDampfkarussell>(b, seat!);
    }

    /// <summary>Teacups: four plates of four cups turn on a turning floor, and every cup spins on its own.</summary>
    public static void TeacupRide(Blueprint b)
    {
        Transform platform = Node(b, "plattform_typ_01a", b.body, Vector3.Zero);
        b.Cylinder(new Vector3(0f, 0.05f, 0f), new Vector3(1.94f, 0.1f, 1.94f), Palette.MintWall, platform);
        Transform table = Node(b, "teller", Node(b, "teller_null", platform, new Vector3(0f, 0.1f, 0f)), Vector3.Zero);
        b.Cylinder(new Vector3(0f, 0.02f, 0f), new Vector3(1.7f, 0.04f, 1.7f), Palette.White, table);
        // The teapot in the middle.
        b.Sphere(new Vector3(0f, 0.2f, 0f), new Vector3(0.34f, 0.3f, 0.34f), Palette.Pink, table);
        b.Cylinder(new Vector3(0f, 0.36f, 0f), new Vector3(0.16f, 0.04f, 0.16f), Palette.White, table);
        b.Sphere(new Vector3(0f, 0.41f, 0f), new Vector3(0.07f, 0.07f, 0.07f), Palette.Gold, table);
        b.Beam(new Vector3(0.12f, 0.16f, 0f), new Vector3(0.26f, 0.32f, 0f), 0.05f, Palette.Pink, table, PrimitiveShape.Cylinder);
        Color[] cups = [Palette.Cyan, Palette.Yellow, Palette.Purple, Palette.Orange];
        var seats = new List<GameObject>();
        for (int c = 0; c < 4; c++)
        {
            Transform cross = Node(b, "kreuz_0" + (c + 1), table, Around(45f + 90f * c, 0.55f, 0.04f));
            b.Cylinder(new Vector3(0f, 0.01f, 0f), new Vector3(0.52f, 0.03f, 0.52f), Blueprint.Shade(cups[c], 1.25f), cross);
            for (int k = 0; k < 4; k++)
            {
                Transform cup = Node(b, "gondel" + (k + 1), cross, Around(90f * k, 0.16f, 0.03f));
                b.Cylinder(new Vector3(0f, 0.07f, 0f), new Vector3(0.17f, 0.12f, 0.17f), cups[(c + k) % cups.Length], cup);
                b.Cylinder(new Vector3(0f, 0.13f, 0f), new Vector3(0.19f, 0.015f, 0.19f), Palette.White, cup);
                b.Cube(new Vector3(0.1f, 0.08f, 0f), new Vector3(0.04f, 0.07f, 0.03f), cups[(c + k) % cups.Length], cup);
                if (k == 0)
                {
                    // High over the rim and looking only a little down: the cups spinning close by pass under
                    // the middle of the view, and the cup's own rim is its lower edge.
                    seats.Add(Seat(cup, new Vector3(0f, 0.28f, -0.03f), new Vector3(5f, 0f, 0f)));
                }
            }
        }
        Ride<RideBreakdancer>(b, [.. seats]);
    }

    /// <summary>The chair swing: its top with the chains and seats turns round the pole.</summary>
    public static void SwingRide(Blueprint b)
    {
        b.Cylinder(new Vector3(0f, 0.06f, 0f), new Vector3(1.3f, 0.12f, 1.3f), Palette.Stone);
        b.Cylinder(new Vector3(0f, 1.25f, 0f), new Vector3(0.22f, 2.3f, 0.22f), Palette.Metal);
        b.Cylinder(new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.16f, 0.4f), Palette.RoofTeal);
        Transform rotor = Node(b, "drehteller", b.body, Vector3.Zero);
        b.Cylinder(new Vector3(0f, 2.38f, 0f), new Vector3(1.2f, 0.1f, 1.2f), Palette.Butter, rotor);
        b.Cone(new Vector3(0f, 2.62f, 0f), new Vector3(1.26f, 0.4f, 1.26f), Palette.RoofTeal, rotor);
        b.Sphere(new Vector3(0f, 2.86f, 0f), new Vector3(0.14f, 0.14f, 0.14f), Palette.Gold, rotor);
        Color[] seats = [Palette.Red, Palette.Yellow, Palette.Blue, Palette.Pink];
        GameObject? rider = null;
        for (int i = 0; i < 8; i++)
        {
            float deg = i * 45f + 22.5f;
            Vector3 hang = Around(deg, 0.46f, 2.33f);
            Vector3 seat = Around(deg, 0.8f, 1.45f);
            b.Beam(hang, seat, 0.015f, Palette.DarkMetal, rotor);
            // Seats face along the way they fly round.
            Transform s = b.Group("Seat", seat, new Vector3(0f, deg - 90f, 0f), rotor);
            b.Cube(Vector3.Zero, new Vector3(0.12f, 0.04f, 0.14f), seats[i % seats.Length], s);
            b.Cube(new Vector3(0f, 0.06f, -0.06f), new Vector3(0.12f, 0.12f, 0.02f), seats[i % seats.Length], s);
            if (i == 0)
            {
                rider = Seat(s, new Vector3(0f, 0.2f, 0f), new Vector3(12f, 0f, 0f));
            }
        }
        Ride<RideDampfkarussell>(b, rider!);
    }

    /// <summary>Bumper cars: the cars go round the arena's middle under the ceiling grid.</summary>
    public static void BumperCars(Blueprint b)
    {
        b.Cube(new Vector3(0f, 0.04f, 0f), new Vector3(2.9f, 0.08f, 1.9f), Palette.DarkMetal);
        b.Cube(new Vector3(0f, 0.085f, 0f), new Vector3(2.7f, 0.01f, 1.7f), Palette.Metal);
        b.Cube(new Vector3(0f, 0.16f, -0.9f), new Vector3(2.8f, 0.14f, 0.08f), Palette.Yellow);
        b.Cube(new Vector3(0f, 0.16f, 0.9f), new Vector3(2.8f, 0.14f, 0.08f), Palette.Yellow);
        b.Cube(new Vector3(-1.4f, 0.16f, 0f), new Vector3(0.08f, 0.14f, 1.88f), Palette.Red);
        b.Cube(new Vector3(1.4f, 0.16f, 0f), new Vector3(0.08f, 0.14f, 1.88f), Palette.Red);
        const float roofY = 1.3f;
        foreach (float x in (float[])[-1.38f, 1.38f])
        {
            foreach (float z in (float[])[-0.88f, 0.88f])
            {
                b.Cylinder(new Vector3(x, roofY * 0.5f, z), new Vector3(0.07f, roofY, 0.07f), Palette.Metal);
            }
        }
        b.Cube(new Vector3(0f, roofY, -0.88f), new Vector3(2.84f, 0.08f, 0.08f), Palette.RoofBlue);
        b.Cube(new Vector3(0f, roofY, 0.88f), new Vector3(2.84f, 0.08f, 0.08f), Palette.RoofBlue);
        b.Cube(new Vector3(-1.38f, roofY, 0f), new Vector3(0.08f, 0.08f, 1.84f), Palette.RoofBlue);
        b.Cube(new Vector3(1.38f, roofY, 0f), new Vector3(0.08f, 0.08f, 1.84f), Palette.RoofBlue);
        for (int i = -2; i <= 2; i++)
        {
            b.Cube(new Vector3(i * 0.46f, roofY + 0.02f, 0f), new Vector3(0.03f, 0.03f, 1.76f), Palette.DarkMetal);
        }
        b.Cube(new Vector3(0f, roofY + 0.2f, -0.9f), new Vector3(1.2f, 0.32f, 0.05f), Palette.RoofBlue);
        b.Cube(new Vector3(0f, roofY + 0.2f, -0.93f), new Vector3(1.0f, 0.2f, 0.01f), Palette.Yellow);
        Transform centre = Node(b, "wagen_center", b.body, new Vector3(0f, 0.09f, 0f));
        // Round the middle, each car headed its own way, as in the scrum of a real floor.
        (float deg, float r, float yaw, Color color)[] cars =
        [
            (0f, 0.6f, 80f, Palette.Red), (72f, 0.35f, 170f, Palette.Blue), (144f, 0.62f, 60f, Palette.Green),
            (216f, 0.4f, 120f, Palette.Pink), (288f, 0.6f, 100f, Palette.Orange),
        ];
        GameObject? seat = null;
        foreach ((float deg, float r, float yaw, Color color) in cars)
        {
            Transform car = b.Group("Car", Around(deg, r, 0f), new Vector3(0f, deg + yaw, 0f), centre);
            b.Cube(new Vector3(0f, 0.04f, 0f), new Vector3(0.3f, 0.08f, 0.4f), Palette.Black, car);
            b.Cube(new Vector3(0f, 0.12f, 0f), new Vector3(0.26f, 0.1f, 0.34f), color, car);
            b.Cube(new Vector3(0f, 0.2f, -0.1f), new Vector3(0.22f, 0.12f, 0.06f), color, car);
            b.Sphere(new Vector3(0f, 0.24f, 0.02f), new Vector3(0.1f, 0.1f, 0.1f), Palette.Peach, car);
            b.Cylinder(new Vector3(0f, (roofY - 0.09f + 0.2f) * 0.5f, -0.15f), new Vector3(0.015f, roofY - 0.09f - 0.2f, 0.015f), Palette.DarkMetal, car);
            seat ??= Seat(car, new Vector3(0f, 0.32f, 0f), new Vector3(10f, 0f, 0f));
        }
        Ride<RideAutoscooter>(b, seat!);
    }

    /// <summary>The swinging pirate ship.</summary>
    public static void PirateShip(Blueprint b)
    {
        Transform platform = Node(b, "plattform", b.body, Vector3.Zero);
        b.Cube(new Vector3(0f, 0.04f, 0f), new Vector3(2.9f, 0.08f, 1.7f), Palette.Sand, platform);
        var pivot = new Vector3(0f, 1.7f, 0f);
        Transform stand = Node(b, "staender", platform, Vector3.Zero);
        foreach (float z in (float[])[-0.62f, 0.62f])
        {
            b.Beam(new Vector3(-1.05f, 0.05f, z), pivot with { Z = z }, 0.09f, Palette.RoofBrown, stand);
            b.Beam(new Vector3(1.05f, 0.05f, z), pivot with { Z = z }, 0.09f, Palette.RoofBrown, stand);
        }
        b.Cylinder(pivot, new Vector3(0.12f, 1.36f, 0.12f), Palette.DarkMetal, stand, new Vector3(90f, 0f, 0f));
        Transform ship = Node(b, "gondel_arm", stand, pivot);
        foreach (float z in (float[])[-0.3f, 0.3f])
        {
            b.Cube(new Vector3(0f, -0.5f, z), new Vector3(0.07f, 1f, 0.05f), Palette.DarkMetal, ship);
        }
        b.Cube(new Vector3(0f, -1.12f, 0f), new Vector3(1.7f, 0.28f, 0.56f), Palette.DarkWood, ship);
        b.Cube(new Vector3(0f, -1.3f, 0f), new Vector3(1.3f, 0.14f, 0.4f), Palette.DarkWood, ship);
        b.Cube(new Vector3(0f, -0.99f, 0f), new Vector3(1.6f, 0.02f, 0.5f), Palette.Wood, ship);
        b.Cube(new Vector3(0f, -1.06f, -0.285f), new Vector3(1.72f, 0.05f, 0.02f), Palette.Gold, ship);
        b.Cube(new Vector3(0f, -1.18f, -0.285f), new Vector3(1.5f, 0.03f, 0.02f), Palette.Red, ship);
        b.Cube(new Vector3(-0.82f, -0.94f, 0f), new Vector3(0.26f, 0.5f, 0.56f), Palette.DarkWood, ship, new Vector3(0f, 0f, -14f));
        b.Cube(new Vector3(0.82f, -0.94f, 0f), new Vector3(0.26f, 0.5f, 0.56f), Palette.DarkWood, ship, new Vector3(0f, 0f, 14f));
        b.Cube(new Vector3(-0.84f, -0.68f, -0.285f), new Vector3(0.3f, 0.04f, 0.02f), Palette.Gold, ship, new Vector3(0f, 0f, -14f));
        b.Cube(new Vector3(0.84f, -0.68f, -0.285f), new Vector3(0.3f, 0.04f, 0.02f), Palette.Gold, ship, new Vector3(0f, 0f, 14f));
        b.Cylinder(new Vector3(-0.3f, -0.45f, 0.1f), new Vector3(0.05f, 1.1f, 0.05f), Palette.DarkWood, ship);
        b.Cube(new Vector3(-0.3f, -0.5f, 0.06f), new Vector3(0.56f, 0.5f, 0.02f), Palette.Black, ship);
        b.Sphere(new Vector3(-0.3f, -0.46f, 0.045f), new Vector3(0.16f, 0.16f, 0.02f), Palette.White, ship);
        b.Cube(new Vector3(-0.3f, -0.57f, 0.045f), new Vector3(0.08f, 0.06f, 0.02f), Palette.White, ship);
        b.Cube(new Vector3(-0.18f, 0.04f, 0.1f), new Vector3(0.2f, 0.12f, 0.01f), Palette.Red, ship);
        for (int i = 0; i < 7; i++)
        {
            b.Cube(new Vector3(-1.2f + i * 0.4f, 0.12f, -0.78f), new Vector3(0.03f, 0.2f, 0.03f), Palette.White);
        }
        b.Cube(new Vector3(0f, 0.2f, -0.78f), new Vector3(2.44f, 0.03f, 0.02f), Palette.Red);
        // A rider on the bench at the stern, looking along the ship.
        Ride<RideSchiffschaukel>(b, Seat(ship, new Vector3(0.62f, -0.78f, 0f), new Vector3(10f, -90f, 0f)));
    }

    /// <summary>Log flume: six boats run the channel round the island, up the lift and down the chute.</summary>
    public static void BoatRide(Blueprint b)
    {
        b.Cube(new Vector3(0f, 0.02f, 0f), new Vector3(2.92f, 0.04f, 2.92f), Palette.Water);
        b.Cylinder(new Vector3(0.15f, 0.08f, 0.2f), new Vector3(0.9f, 0.16f, 0.9f), Palette.Sand);
        b.Cylinder(new Vector3(0.15f, 0.12f, 0.2f), new Vector3(0.74f, 0.16f, 0.74f), Palette.Lawn);
        var lh = new Vector3(0.15f, 0f, 0.2f);
        for (int i = 0; i < 4; i++)
        {
            float w = 0.26f - i * 0.03f;
            b.Cylinder(lh + new Vector3(0f, 0.3f + i * 0.22f, 0f), new Vector3(w, 0.22f, w), i % 2 == 0 ? Palette.Red : Palette.White);
        }
        Blueprint.Glow(b.Part(PrimitiveShape.Cylinder, lh + new Vector3(0f, 1.25f, 0f), new Vector3(0.18f, 0.16f, 0.18f), Palette.WindowLit, lit: false));
        b.Cone(lh + new Vector3(0f, 1.43f, 0f), new Vector3(0.26f, 0.2f, 0.26f), Palette.Red);
        // The channel: a trough under the boats' way, raised on legs where the way climbs.
        Vector3[] course = Flume.Course;
        for (int i = 0; i < course.Length; i++)
        {
            Vector3 p = course[i] + new Vector3(0f, -0.03f, 0f), q = course[(i + 1) % course.Length] + new Vector3(0f, -0.03f, 0f);
            // A wide, flat trough: the bar's square section flattened.
            GameObject trough = b.Beam(p, q, 0.3f, Palette.WaterLight);
            trough.transform.localScale = new Vector3(0.3f, 0.05f, Vector3.Distance(p, q) + 0.12f);
            if (p.Y > 0.16f)
            {
                b.Cylinder(new Vector3(p.X, p.Y * 0.5f, p.Z), new Vector3(0.05f, p.Y, 0.05f), Palette.DarkWood);
            }
        }
        // The station's jetty and booth at the front.
        b.Cube(new Vector3(-0.6f, 0.1f, -1.38f), new Vector3(0.9f, 0.06f, 0.2f), Palette.Wood);
        Booth(b, -1.25f, -1.25f, Palette.RoofTeal);
        GameObject? seat = null;
        for (int i = 0; i < RideWasserbahn.Boats.Length; i++)
        {
            Transform boat = Node(b, RideWasserbahn.Boats[i], b.body, course[0]);
            Color color = Bright[i % Bright.Length];
            b.Cube(new Vector3(0f, 0.06f, 0f), new Vector3(0.2f, 0.12f, 0.4f), Palette.Wood, boat);
            b.Cube(new Vector3(0f, 0.1f, 0f), new Vector3(0.16f, 0.06f, 0.3f), Palette.DarkWood, boat);
            b.Cube(new Vector3(0f, 0.13f, 0.17f), new Vector3(0.2f, 0.04f, 0.08f), color, boat);
            b.Sphere(new Vector3(0f, 0.17f, 0.04f), new Vector3(0.07f, 0.07f, 0.07f), Palette.Peach, boat);
            var player = boat.gameObject.AddComponent<Animation>();
            Flume.AddClips(player, i);
            // The eye is the rider's own head, just over it, so the figure is not in the way and the
            // bow is the lower edge of the view.
            seat ??= Seat(boat, new Vector3(0f, 0.245f, 0.04f), new Vector3(5f, 0f, 0f));
        }
        Ride<RideWasserbahn>(b, seat!);
    }

    /// <summary>The ferris wheel: 24 gondolas that keep level while the wheel turns.</summary>
    public static void FerrisWheel(Blueprint b)
    {
        Transform platform = Node(b, "plattform", b.body, Vector3.Zero);
        b.Cube(new Vector3(0f, 0.04f, 0f), new Vector3(2.9f, 0.08f, 1.6f), Palette.Stone, platform);
        var hub = new Vector3(0f, 1.55f, 0.1f);
        const float radius = 1.25f;
        Transform stand = Node(b, "staender", platform, Vector3.Zero);
        // The legs stand well clear of the wheel's front, where the gondolas hang.
        foreach (float z in (float[])[-0.52f, 0.52f])
        {
            b.Beam(new Vector3(-0.75f, 0.05f, z), hub with { Z = z }, 0.08f, Palette.White, stand);
            b.Beam(new Vector3(0.75f, 0.05f, z), hub with { Z = z }, 0.08f, Palette.White, stand);
        }
        b.Cylinder(hub with { Z = 0f }, new Vector3(0.16f, 1.1f, 0.16f), Palette.DarkMetal, stand, new Vector3(90f, 0f, 0f));
        Transform wheel = Node(b, "rad_main", stand, hub);
        b.Cylinder(Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), Palette.RoofPink, wheel, new Vector3(90f, 0f, 0f));
        const int segments = 24;
        float chord = 2f * MathF.PI * radius / segments * 1.08f;
        foreach (float z in (float[])[-0.12f, 0.12f])
        {
            for (int i = 0; i < segments; i++)
            {
                float a = i * 360f / segments;
                float r = a * MathUtil.Deg2Rad;
                b.Cube(new Vector3(MathF.Cos(r) * radius, MathF.Sin(r) * radius, z), new Vector3(chord, 0.06f, 0.05f),
                    i % 2 == 0 ? Palette.RoofPink : Palette.White, wheel, new Vector3(0f, 0f, a + 90f));
            }
        }
        for (int i = 0; i < 12; i++)
        {
            float r = i * 30f * MathUtil.Deg2Rad;
            var rim = new Vector3(MathF.Cos(r) * radius, MathF.Sin(r) * radius, 0f);
            b.Beam(new Vector3(0f, 0f, -0.12f), rim with { Z = -0.12f }, 0.025f, Palette.White, wheel);
            b.Beam(new Vector3(0f, 0f, 0.12f), rim with { Z = 0.12f }, 0.025f, Palette.White, wheel);
        }
        GameObject? seat = null;
        for (int i = 0; i < RideRiesenrad.Gondolas; i++)
        {
            float r = (i * 15f + 7.5f) * MathUtil.Deg2Rad;
            Transform arm = Node(b, "rad_arm_" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), wheel,
                new Vector3(MathF.Cos(r) * radius, MathF.Sin(r) * radius, 0f));
            b.Cube(new Vector3(0f, 0f, -0.06f), new Vector3(0.03f, 0.03f, 0.42f), Palette.DarkMetal, arm);
            // The gondola hangs below its pin, out in front of the wheel's front ring, so the rider
            // looks out past the ring instead of at it; the animator keeps its pin level.
            Transform cabin = Node(b, "gondel_color1", arm, new Vector3(0f, 0f, -0.25f));
            Color c = Bright[i % Bright.Length];
            // An open gondola: a tub with a low rim, a roof on four corner posts, the sides open.
            b.Cube(new Vector3(0f, -0.175f, 0f), new Vector3(0.16f, 0.05f, 0.2f), c, cabin);
            b.Cube(new Vector3(0f, -0.145f, -0.095f), new Vector3(0.16f, 0.02f, 0.01f), c, cabin);
            b.Cube(new Vector3(0f, -0.145f, 0.095f), new Vector3(0.16f, 0.02f, 0.01f), c, cabin);
            foreach (float px in (float[])[-0.075f, 0.075f])
            {
                foreach (float pz in (float[])[-0.095f, 0.095f])
                {
                    b.Cube(new Vector3(px, -0.1f, pz), new Vector3(0.01f, 0.11f, 0.01f), c, cabin);
                }
            }
            b.Cube(new Vector3(0f, -0.04f, 0f), new Vector3(0.19f, 0.03f, 0.23f), Palette.White, cabin);
            b.Cube(new Vector3(0f, -0.02f, 0f), new Vector3(0.02f, 0.05f, 0.02f), Palette.DarkMetal, cabin);
            // Between rim and roof near the front rim, looking out of the wheel's front over the park:
            // the rim is the view's lower edge and the floor stays out of it.
            seat ??= Seat(cabin, new Vector3(0f, -0.1f, -0.05f), new Vector3(4f, 180f, 0f));
        }
        Booth(b, 1.1f, -0.55f, Palette.RoofPink);
        Lamps(b, platform, [new(-1.3f, 0.1f, -0.7f), new(-0.9f, 0.1f, -0.7f), new(-0.5f, 0.1f, -0.7f), new(0.5f, 0.1f, -0.7f), new(0.9f, 0.1f, -0.7f), new(1.3f, 0.1f, -0.7f)],
            [Palette.Yellow, Palette.RoofPink, Palette.White], 3f);
        Ride<RideRiesenrad>(b, seat!);
    }

    /// <summary>The drop tower: the ring of seats rides up the mast and falls.</summary>
    public static void DropTower(Blueprint b)
    {
        Transform platform = Node(b, "plattform", b.body, Vector3.Zero);
        b.Cylinder(new Vector3(0f, 0.07f, 0f), new Vector3(1.6f, 0.14f, 1.6f), Palette.Stone, platform);
        b.Cylinder(new Vector3(0f, 0.16f, 0f), new Vector3(1.2f, 0.06f, 1.2f), Palette.RoofLilac, platform);
        const float height = 3.6f;
        b.Cube(new Vector3(0f, height * 0.5f, 0f), new Vector3(0.3f, height, 0.3f), Palette.Metal, platform);
        for (float y = 0.6f; y < height; y += 0.6f)
        {
            b.Cube(new Vector3(0f, y, 0f), new Vector3(0.33f, 0.06f, 0.33f), Palette.Red, platform);
        }
        b.Cylinder(new Vector3(0f, height + 0.1f, 0f), new Vector3(0.62f, 0.24f, 0.62f), Palette.Red, platform);
        b.Cone(new Vector3(0f, height + 0.42f, 0f), new Vector3(0.62f, 0.4f, 0.62f), Palette.Yellow, platform);
        b.Part(PrimitiveShape.Sphere, new Vector3(0f, height + 0.68f, 0f), new Vector3(0.12f, 0.12f, 0.12f), Palette.Red, platform, lit: false);
        // The mast's units are the ride's own: its 28 units of travel span the tower's height.
        const float unit = 0.11f;
        Transform mast = Node(b, "mast", platform, new Vector3(0f, 0.42f, 0f), scale: unit);
        Transform car = Node(b, "gondel", mast, Vector3.Zero, scale: 1f / unit);
        b.Cylinder(Vector3.Zero, new Vector3(1.0f, 0.14f, 1.0f), Palette.Yellow, car);
        Color[] seats = [Palette.Blue, Palette.Pink, Palette.Green, Palette.Orange];
        GameObject? rider = null;
        for (int i = 0; i < 8; i++)
        {
            float deg = i * 45f;
            Transform s = b.Group("Seat", Around(deg, 0.45f, -0.15f), new Vector3(0f, deg, 0f), car);
            b.Cube(Vector3.Zero, new Vector3(0.16f, 0.18f, 0.1f), seats[i % seats.Length], s);
            b.Cube(new Vector3(0f, -0.12f, 0.05f), new Vector3(0.12f, 0.12f, 0.06f), Palette.Peach, s);
            if (i == 0)
            {
                rider = Seat(s, new Vector3(0f, 0.12f, 0.1f), new Vector3(20f, 0f, 0f));
            }
        }
        Ride<RideFreefall>(b, rider!);
    }

    /// <summary>Wild-mouse coaster: seven cars chase round the track, slowly up the lift and fast down.</summary>
    public static void RollerCoaster(Blueprint b)
    {
        b.Cube(new Vector3(0f, 0.02f, 0f), new Vector3(2.94f, 0.04f, 2.94f), Palette.Sand);
        Vector3[] points = Coaster.Track;
        for (int i = 0; i < points.Length; i++)
        {
            Vector3 p = points[i], q = points[(i + 1) % points.Length];
            b.Beam(p, q, 0.1f, Palette.Red);
            b.Beam(p + new Vector3(0f, -0.05f, 0f), q + new Vector3(0f, -0.05f, 0f), 0.05f, Palette.Yellow);
            b.Cylinder(new Vector3(p.X, p.Y * 0.5f, p.Z), new Vector3(0.05f, p.Y, 0.05f), Palette.White);
        }
        b.Cube(new Vector3(-0.75f, 0.22f, -1.2f), new Vector3(0.8f, 0.06f, 0.26f), Palette.Stone);
        foreach (float x in (float[])[-1.12f, -0.38f])
        {
            b.Cylinder(new Vector3(x, 0.4f, -1.36f), new Vector3(0.05f, 0.8f, 0.05f), Palette.Metal);
            b.Cylinder(new Vector3(x, 0.4f, -1.04f), new Vector3(0.05f, 0.8f, 0.05f), Palette.Metal);
        }
        b.Cube(new Vector3(-0.75f, 0.82f, -1.2f), new Vector3(0.9f, 0.06f, 0.46f), Palette.RoofBlue);
        GameObject? seat = null;
        for (int i = 0; i < RideWildeMaus.Cars.Length; i++)
        {
            Transform car = Node(b, RideWildeMaus.Cars[i], b.body, points[0]);
            Color c = i % 2 == 0 ? Palette.Blue : Palette.Yellow;
            b.Cube(new Vector3(0f, 0.1f, 0f), new Vector3(0.16f, 0.1f, 0.22f), c, car);
            b.Cube(new Vector3(0f, 0.16f, 0.09f), new Vector3(0.16f, 0.06f, 0.04f), Palette.White, car);
            b.Sphere(new Vector3(0f, 0.19f, -0.02f), new Vector3(0.07f, 0.07f, 0.07f), Palette.Peach, car);
            var player = car.gameObject.AddComponent<Animation>();
            Coaster.AddClips(player, i);
            seat ??= Seat(car, new Vector3(0f, 0.32f, -0.02f), new Vector3(4f, 0f, 0f));
        }
        Ride<RideWildeMaus>(b, seat!);
    }

    /// <summary>Tumbler: the booster's turntable, crosses and tumbling seats, with chasing lamps round the deck.</summary>
    public static void Tumbler(Blueprint b)
    {
        Transform platform = Node(b, "plattform_typ_01b", b.body, Vector3.Zero);
        Deck(b, platform, 0.97f, Palette.RoofBlue);
        Transform table = Node(b, "teller", Node(b, "teller_null", platform, new Vector3(0f, 0.13f, 0f)), Vector3.Zero);
        b.Cylinder(new Vector3(0f, 0.02f, 0f), new Vector3(1.6f, 0.04f, 1.6f), Palette.Yellow, table);
        b.Cylinder(new Vector3(0f, 0.25f, 0f), new Vector3(0.2f, 0.46f, 0.2f), Palette.Red, table);
        b.Cone(new Vector3(0f, 0.58f, 0f), new Vector3(0.34f, 0.2f, 0.34f), Palette.Yellow, table);
        var seats = new List<GameObject>();
        for (int c = 0; c < 4; c++)
        {
            Transform cross = Node(b, "kreuz" + (c + 1), table, Around(45f + 90f * c, 0.5f, 0.04f));
            b.Cylinder(new Vector3(0f, 0.06f, 0f), new Vector3(0.08f, 0.12f, 0.08f), Palette.DarkMetal, cross);
            for (int a = 0; a < 4; a++)
            {
                Transform arm = Node(b, "arm" + (a + 1), cross, new Vector3(0f, 0.12f, 0f), new Vector3(0f, 90f * a, 0f));
                b.Cube(new Vector3(0f, 0f, 0.1f), new Vector3(0.03f, 0.03f, 0.2f), Palette.Metal, arm);
                Transform axle = Node(b, "gondel_achse", arm, new Vector3(0f, 0f, 0.22f));
                Transform seat = Node(b, "gondel", axle, Vector3.Zero);
                Color color = Bright[(c * 4 + a) % Bright.Length];
                // Sideways on its arm, so the tumble about the arm reads as a roll.
                b.Cube(new Vector3(0f, 0f, 0f), new Vector3(0.14f, 0.06f, 0.1f), color, seat);
                b.Cube(new Vector3(0f, 0.06f, -0.05f), new Vector3(0.14f, 0.12f, 0.02f), color, seat);
                // The arm that starts out of the ride, half a right angle off the outward way.
                if (a == c)
                {
                    // Close over the axle: the tumble turns the view about the eye instead of swinging it
                    // down into the turntable.
                    seats.Add(Seat(seat, new Vector3(0f, 0.06f, 0f)));
                }
            }
        }
        Lamps(b, platform, Ring(16, 0.93f, 0.14f), [Palette.Yellow, Palette.Red, Palette.White], 5f);
        Ride<RideBooster>(b, [.. seats]);
    }

    /// <summary>Loop flyer: a long arm turns in the upright plane, a short arm turns the other way at its end, the cabin spins.</summary>
    public static void LoopFlyer(Blueprint b)
    {
        Transform platform = Node(b, "plattform", b.body, Vector3.Zero);
        Deck(b, platform, 1.2f, Palette.RoofLilac);
        Transform stand = Node(b, "staender", platform, Vector3.Zero);
        const float hubY = 1.75f;
        b.Beam(new Vector3(-0.55f, 0.1f, 0.35f), new Vector3(0f, hubY, 0.35f), 0.12f, Palette.Purple, stand);
        b.Beam(new Vector3(0.55f, 0.1f, 0.35f), new Vector3(0f, hubY, 0.35f), 0.12f, Palette.Purple, stand);
        b.Cylinder(new Vector3(0f, hubY, 0.3f), new Vector3(0.2f, 0.2f, 0.2f), Palette.DarkMetal, stand, new Vector3(90f, 0f, 0f));
        Transform arm1 = Node(b, "arm1", stand, new Vector3(0f, hubY, 0.18f));
        b.Cube(new Vector3(0.3f, 0f, 0f), new Vector3(1.3f, 0.1f, 0.08f), Palette.Yellow, arm1);
        b.Cube(new Vector3(-0.42f, 0f, 0f), new Vector3(0.2f, 0.24f, 0.12f), Palette.DarkMetal, arm1);
        Transform arm2 = Node(b, "arm2", arm1, new Vector3(0.9f, 0f, -0.08f));
        b.Cylinder(Vector3.Zero, new Vector3(0.12f, 0.08f, 0.12f), Palette.DarkMetal, arm2, new Vector3(90f, 0f, 0f));
        b.Cube(new Vector3(0.2f, 0f, 0f), new Vector3(0.5f, 0.07f, 0.06f), Palette.Red, arm2);
        Transform cabin = Node(b, "gondel", arm2, new Vector3(0.42f, 0f, -0.1f));
        b.Cylinder(Vector3.Zero, new Vector3(0.34f, 0.06f, 0.34f), Palette.Cyan, cabin);
        for (int i = 0; i < 4; i++)
        {
            Tub(b, cabin, Around(90f * i, 0.1f, 0.03f), 0.12f, Bright[i], new Vector3(0f, 90f * i, 0f));
        }
        Booth(b, 1.2f, -1.2f, Palette.RoofLilac);
        // In the front tub, before its back and over its front bar, looking out of the cabin.
        Ride<RideFlyingCircus>(b, Seat(cabin, new Vector3(0f, 0.19f, 0.09f)));
    }

    /// <summary>Pendulum: a long arm swings through a half circle while the ring of seats at its foot spins.</summary>
    public static void Pendulum(Blueprint b)
    {
        Transform under = Node(b, "unterbau", b.body, Vector3.Zero);
        b.Cube(new Vector3(0f, 0.04f, 0f), new Vector3(2.9f, 0.08f, 1.8f), Palette.Stone, under);
        Transform platform = Node(b, "plattform", under, new Vector3(0f, 0.08f, 0f));
        b.Cylinder(new Vector3(0f, 0.03f, 0f), new Vector3(1.2f, 0.06f, 1.2f), Palette.RoofOrange, platform);
        Transform stand = Node(b, "staender", platform, Vector3.Zero);
        const float pivotY = 2.1f;
        foreach (float z in (float[])[-0.55f, 0.55f])
        {
            b.Beam(new Vector3(-1.1f, 0f, z), new Vector3(0f, pivotY, z * 0.8f), 0.1f, Palette.Orange, stand);
            b.Beam(new Vector3(1.1f, 0f, z), new Vector3(0f, pivotY, z * 0.8f), 0.1f, Palette.Orange, stand);
        }
        b.Cylinder(new Vector3(0f, pivotY, 0f), new Vector3(0.14f, 0.9f, 0.14f), Palette.DarkMetal, stand, new Vector3(90f, 0f, 0f));
        Transform arm = Node(b, "arm", stand, new Vector3(0f, pivotY, 0f));
        b.Cube(new Vector3(0f, -0.75f, 0f), new Vector3(0.1f, 1.5f, 0.1f), Palette.Yellow, arm);
        b.Cube(new Vector3(0f, 0.25f, 0f), new Vector3(0.22f, 0.4f, 0.16f), Palette.DarkMetal, arm);
        Transform disc = Node(b, "gondel", arm, new Vector3(0f, -1.62f, 0f));
        b.Cylinder(Vector3.Zero, new Vector3(0.9f, 0.08f, 0.9f), Palette.Red, disc);
        b.Cylinder(new Vector3(0f, 0.08f, 0f), new Vector3(0.3f, 0.1f, 0.3f), Palette.Yellow, disc);
        GameObject? seat = null;
        for (int i = 0; i < 10; i++)
        {
            float deg = i * 36f;
            // Riders sit on the rim facing out.
            Transform s = b.Group("Seat", Around(deg, 0.36f, 0.05f), new Vector3(0f, deg, 0f), disc);
            b.Cube(Vector3.Zero, new Vector3(0.1f, 0.05f, 0.1f), Bright[i % Bright.Length], s);
            b.Cube(new Vector3(0f, 0.06f, -0.05f), new Vector3(0.1f, 0.12f, 0.02f), Bright[i % Bright.Length], s);
            if (i == 0)
            {
                seat = Seat(s, new Vector3(0f, 0.14f, 0f));
            }
        }
        Ride<RideFrisbee>(b, seat!);
    }

    /// <summary>Octopus: four arms on a turning hub rise and fall in pairs, a turning cross of cars at each tip.</summary>
    public static void Octopus(Blueprint b)
    {
        Deck(b, b.body, 1.42f, Palette.RoofTeal);
        b.Cylinder(new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 0.9f, 0.3f), Palette.DarkMetal);
        Transform hub = Node(b, "dreharm", b.body, new Vector3(0f, 0.95f, 0f));
        b.Sphere(Vector3.Zero, new Vector3(0.42f, 0.36f, 0.42f), Palette.Purple, hub);
        b.Sphere(new Vector3(0.08f, 0.08f, -0.17f), new Vector3(0.08f, 0.08f, 0.04f), Palette.White, hub);
        b.Sphere(new Vector3(-0.08f, 0.08f, -0.17f), new Vector3(0.08f, 0.08f, 0.04f), Palette.White, hub);
        var seats = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            // The animator sets each arm's turn about the hub; the arm reaches out along its own x.
            Transform arm = Node(b, "arm" + (i + 1), hub, Vector3.Zero, new Vector3(0f, 90f * i, 0f));
            b.Beam(Vector3.Zero, new Vector3(0.95f, -0.35f, 0f), 0.08f, Palette.Purple, arm);
            Transform cross = Node(b, "kreuzcenter", arm, new Vector3(0.98f, -0.42f, 0f));
            b.Cylinder(Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f), Palette.DarkMetal, cross);
            for (int k = 0; k < 3; k++)
            {
                Vector3 at = Around(120f * k, 0.2f, -0.12f);
                b.Beam(Vector3.Zero, at, 0.03f, Palette.Metal, cross);
                // The riders face out of the cross, over the park.
                Tub(b, cross, at + new Vector3(0f, -0.04f, 0f), 0.16f, Bright[(i * 3 + k) % Bright.Length], new Vector3(0f, 120f * k, 0f));
            }
            // High enough over the tub's front bar that it is only the lower edge of the view.
            seats.Add(Seat(cross, Around(0f, 0.2f, 0.01f), new Vector3(5f, 0f, 0f)));
        }
        Ride<RideOctopus>(b, [.. seats]);
    }

    /// <summary>Sky scanner: a turning boom carries a turning cross whose six seats swing up and down.</summary>
    public static void SkyScanner(Blueprint b)
    {
        Deck(b, b.body, 1.42f, Palette.RoofSlate);
        Transform column = Node(b, "arm1", b.body, Vector3.Zero);
        b.Cylinder(new Vector3(0f, 0.95f, 0f), new Vector3(0.28f, 1.7f, 0.28f), Palette.Blue, column);
        b.Cylinder(new Vector3(0f, 0.2f, 0f), new Vector3(0.5f, 0.2f, 0.5f), Palette.DarkMetal, column);
        Transform boom = Node(b, "arm2", Node(b, "arm2_null", column, new Vector3(0f, 1.85f, 0f)), Vector3.Zero);
        b.Cube(new Vector3(0.2f, 0f, 0f), new Vector3(1.5f, 0.12f, 0.12f), Palette.Yellow, boom);
        b.Cube(new Vector3(-0.5f, 0f, 0f), new Vector3(0.24f, 0.26f, 0.26f), Palette.DarkMetal, boom);
        // The cross hangs well under the boom on a stem: the seats swing up to 60 degrees, and at the
        // top of a swing the rider passes under the boom instead of into it.
        b.Cylinder(new Vector3(0.9f, -0.26f, 0f), new Vector3(0.06f, 0.46f, 0.06f), Palette.DarkMetal, boom);
        Transform cross = Node(b, "drehkreuz", Node(b, "drehkreuz_null", boom, new Vector3(0.9f, -0.5f, 0f)), Vector3.Zero);
        b.Cylinder(Vector3.Zero, new Vector3(0.14f, 0.16f, 0.14f), Palette.DarkMetal, cross);
        GameObject? seat = null;
        for (int k = 0; k < 6; k++)
        {
            Transform g = Node(b, "gondel" + (k + 1), cross, Vector3.Zero);
            b.Cube(new Vector3(0.16f, 0f, 0f), new Vector3(0.32f, 0.04f, 0.04f), Palette.Metal, g);
            // Its back to the cross, so the rider looks out from the end of the arm.
            Tub(b, g, new Vector3(0.36f, -0.06f, 0f), 0.14f, Bright[k], new Vector3(0f, 90f, 0f));
            seat ??= Seat(g, new Vector3(0.37f, 0.1f, 0f), new Vector3(5f, 90f, 0f));
        }
        Booth(b, -1.2f, -1.2f, Palette.RoofBlue);
        Ride<RideTopscan>(b, seat!);
    }

    /// <summary>Flip arm: a bench of seats between two towers, turned over and back by its arms.</summary>
    public static void FlipArm(Blueprint b)
    {
        b.Cube(new Vector3(0f, 0.04f, 0f), new Vector3(2.9f, 0.08f, 1.8f), Palette.Stone);
        const float axleY = 1.45f;
        foreach (float x in (float[])[-1.25f, 1.25f])
        {
            b.Cube(new Vector3(x, (axleY + 0.1f) * 0.5f, 0f), new Vector3(0.22f, axleY + 0.1f, 0.5f), Palette.RoofRed);
            b.Cube(new Vector3(x, 0.12f, 0f), new Vector3(0.4f, 0.16f, 0.8f), Palette.DarkMetal);
        }
        Transform arm = Node(b, "rotationsarm_achse", b.body, new Vector3(0f, axleY, 0f));
        b.Cylinder(Vector3.Zero, new Vector3(0.1f, 2.3f, 0.1f), Palette.DarkMetal, arm, new Vector3(0f, 0f, 90f));
        foreach (float x in (float[])[-1.05f, 1.05f])
        {
            b.Cube(new Vector3(x, -0.42f, 0f), new Vector3(0.1f, 0.95f, 0.14f), Palette.Yellow, arm);
            b.Cube(new Vector3(x, 0.3f, 0f), new Vector3(0.14f, 0.3f, 0.2f), Palette.DarkMetal, arm);
        }
        Transform bench = Node(b, "gondel", arm, new Vector3(0f, -0.9f, 0f));
        b.Cube(Vector3.Zero, new Vector3(2.1f, 0.06f, 0.3f), Palette.Yellow, bench);
        GameObject? seat = null;
        for (int i = 0; i < 8; i++)
        {
            float x = -0.84f + i * 0.24f;
            b.Cube(new Vector3(x, 0.08f, 0.05f), new Vector3(0.18f, 0.1f, 0.16f), Bright[i % Bright.Length], bench);
            b.Cube(new Vector3(x, 0.18f, 0.13f), new Vector3(0.18f, 0.24f, 0.03f), Bright[i % Bright.Length], bench);
            if (i == 3)
            {
                // Facing the front of the ride, toward the crowd.
                seat = Seat(bench, new Vector3(x, 0.26f, 0.04f), new Vector3(0f, 180f, 0f));
            }
        }
        Ride<RideTopspin>(b, seat!);
    }

    /// <summary>Sky lift: a collar climbs the mast, carrying a turning head of four turning rings of hanging seats.</summary>
    public static void SkyLift(Blueprint b)
    {
        Transform platform = Node(b, "plattform_typ_02a", b.body, Vector3.Zero);
        Deck(b, platform, 1.42f, Palette.RoofCoral);
        b.Cylinder(new Vector3(0f, 1.45f, 0f), new Vector3(0.22f, 2.8f, 0.22f), Palette.Metal, platform);
        b.Cone(new Vector3(0f, 3.0f, 0f), new Vector3(0.3f, 0.3f, 0.3f), Palette.Red, platform);
        // The mast's units are the ride's own: the lift's 34 units of climb span the mast.
        const float unit = 0.065f;
        Transform mast = Node(b, "mast", platform, new Vector3(0f, 0.1f, -RideCondor.LiftZ * unit), scale: unit);
        Transform lift = Node(b, "hubwerk", mast, new Vector3(0f, 3.45f, RideCondor.LiftZ), scale: 1f / unit);
        b.Cylinder(Vector3.Zero, new Vector3(0.36f, 0.24f, 0.36f), Palette.RoofCoral, lift);
        Transform holder = Node(b, "arm_halter", lift, new Vector3(0f, 0.1f, 0f));
        GameObject? seat = null;
        for (int i = 0; i < 4; i++)
        {
            Transform arm = Node(b, "arm" + (i + 1), holder, Vector3.Zero, new Vector3(0f, 90f * i + 45f, 0f));
            b.Beam(Vector3.Zero, new Vector3(0f, 0.2f, 0.85f), 0.06f, Palette.Yellow, arm);
            Transform ring = Node(b, "ring", arm, new Vector3(0f, 0.15f, 0.9f));
            b.Cylinder(Vector3.Zero, new Vector3(0.44f, 0.04f, 0.44f), Palette.RoofCoral, ring);
            for (int k = 0; k < 4; k++)
            {
                Vector3 at = Around(90f * k, 0.18f, -0.22f);
                b.Beam(at with { Y = 0f }, at, 0.012f, Palette.DarkMetal, ring);
                b.Cube(at, new Vector3(0.08f, 0.05f, 0.08f), Bright[(i + k) % Bright.Length], ring, new Vector3(0f, 90f * k, 0f));
            }
            // Just outside the seat's hanger, which stays behind the eye.
            seat ??= Seat(ring, Around(0f, 0.2f, -0.13f));
        }
        Ride<RideCondor>(b, seat!);
    }

    /// <summary>Tilt wheel: a wheel of 18 cabins spins flat, then its arm lifts it up toward the crowd.</summary>
    public static void TiltWheel(Blueprint b)
    {
        Transform platform = Node(b, "plattform", b.body, Vector3.Zero);
        b.Cube(new Vector3(0f, 0.04f, 0f), new Vector3(2.9f, 0.08f, 2.9f), Palette.Stone, platform);
        b.Cube(new Vector3(0f, 0.25f, 0.7f), new Vector3(0.5f, 0.4f, 0.4f), Palette.DarkMetal, platform);
        // The arm's hinge is at the back; tilting it lifts the wheel in front of it up and over.
        Transform arm = Node(b, "arm", platform, new Vector3(0f, 0.42f, 0.7f));
        b.Cube(new Vector3(0f, 0.02f, -0.42f), new Vector3(0.16f, 0.1f, 0.9f), Palette.Yellow, arm);
        Transform wheel = Node(b, "teller", arm, new Vector3(0f, 0.16f, -0.85f));
        b.Cylinder(Vector3.Zero, new Vector3(0.24f, 0.14f, 0.24f), Palette.DarkMetal, wheel);
        const float radius = 0.62f;
        for (int i = 0; i < 18; i++)
        {
            b.Cube(Around(i * 20f + 10f, radius, 0.06f), new Vector3(0.23f, 0.04f, 0.04f), i % 2 == 0 ? Palette.Red : Palette.White, wheel, new Vector3(0f, i * 20f + 100f, 0f));
        }
        GameObject? seat = null;
        for (int i = 0; i < RideFlyaway.Gondolas; i++)
        {
            float deg = i * 20f;
            Transform pin = Node(b, "teller_arm_" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), wheel, Around(deg, radius, 0.06f), new Vector3(0f, deg, 0f));
            b.Cube(new Vector3(0f, 0f, -radius * 0.5f), new Vector3(0.02f, 0.02f, radius), Palette.Metal, pin);
            Transform cabin = Node(b, "gondel", pin, new Vector3(0f, 0.04f, 0.04f));
            // An open seat with its back to the hub: the rider looks out over the bar, not at a box's inside.
            b.Cube(new Vector3(0f, 0.03f, 0f), new Vector3(0.14f, 0.06f, 0.12f), Bright[i % Bright.Length], cabin);
            b.Cube(new Vector3(0f, 0.1f, -0.05f), new Vector3(0.14f, 0.14f, 0.02f), Bright[i % Bright.Length], cabin);
            b.Cube(new Vector3(0f, 0.08f, 0.055f), new Vector3(0.14f, 0.025f, 0.015f), Palette.White, cabin);
            seat ??= Seat(cabin, new Vector3(0f, 0.14f, 0f), new Vector3(5f, 0f, 0f));
        }
        Booth(b, 1.2f, -1.2f, Palette.RoofRed);
        Ride<RideFlyaway>(b, seat!);
    }

    /// <summary>Tilt table: a turning table tilts up on its arm while four twin seats turn against each other.</summary>
    public static void TiltTable(Blueprint b)
    {
        Transform platform = Node(b, "plattform", b.body, Vector3.Zero);
        Deck(b, platform, 1.42f, Palette.RoofMint);
        b.Cylinder(new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.4f, 0.4f), Palette.DarkMetal, platform);
        Transform arm = Node(b, "arm", platform, new Vector3(0f, 0.5f, 0f));
        b.Cylinder(new Vector3(0f, 0.3f, 0f), new Vector3(0.16f, 0.6f, 0.16f), Palette.Green, arm);
        Transform table = Node(b, "teller", arm, new Vector3(0f, 0.66f, 0f));
        b.Cylinder(Vector3.Zero, new Vector3(1.7f, 0.06f, 1.7f), Palette.Green, table);
        b.Cylinder(new Vector3(0f, 0.04f, 0f), new Vector3(1.4f, 0.04f, 1.4f), Palette.White, table);
        var seats = new List<GameObject>();
        for (int k = 0; k < 4; k++)
        {
            Transform g = Node(b, "gondel" + (k + 1), table, Around(90f * k + 45f, 0.5f, 0.05f));
            b.Cylinder(Vector3.Zero, new Vector3(0.4f, 0.04f, 0.4f), Palette.DarkMetal, g);
            Tub(b, g, new Vector3(0.1f, 0.02f, 0f), 0.16f, Bright[k * 2], new Vector3(0f, 90f, 0f));
            Tub(b, g, new Vector3(-0.1f, 0.02f, 0f), 0.16f, Bright[k * 2 + 1], new Vector3(0f, -90f, 0f));
            seats.Add(Seat(g, new Vector3(0.08f, 0.22f, 0f), new Vector3(5f, 90f, 0f)));
        }
        Ride<RideTakeoff>(b, [.. seats]);
    }
}

/// <summary>
/// A closed way for a clip-driven vehicle: points, the seconds each leg takes, and the clips that
/// run it whole or from a vehicle's starting place to the end of the lap.
/// </summary>
internal sealed class Circuit
{
    private readonly Vector3[] _points;
    private readonly float[] _start;

    public Circuit(Vector3[] points, float[] seconds)
    {
        if (points.Length < 3 || seconds.Length != points.Length)
        {
            throw new ArgumentException("A circuit needs three points or more and one duration per leg.");
        }
        _points = points;
        _start = new float[points.Length + 1];
        for (int i = 0; i < points.Length; i++)
        {
            _start[i + 1] = _start[i] + seconds[i];
        }
    }

    /// <summary>Seconds of one lap.</summary>
    public float lap => _start[^1];

    private Vector3 Point(int i) => _points[((i % _points.Length) + _points.Length) % _points.Length];

    /// <summary>Facing along the way at a corner: halfway between the legs either side.</summary>
    private Quaternion Facing(int i)
    {
        Vector3 d = Vector3.Normalize(Point(i + 1) - Point(i)) + Vector3.Normalize(Point(i) - Point(i - 1));
        return MathUtil.LookRotation(d.LengthSquared() > 1e-6f ? d : Point(i + 1) - Point(i), Vector3.UnitY);
    }

    /// <summary>
    /// A clip from a point of the lap (its time from the lap's start) to the end of the lap, where
    /// the vehicle is back at the first point.
    /// </summary>
    public AnimationClip Clip(string name, float from)
    {
        var clip = new AnimationClip(name, lap - from);
        int leg = 0;
        while (leg < _points.Length - 1 && _start[leg + 1] <= from)
        {
            leg++;
        }
        float t = (from - _start[leg]) / (_start[leg + 1] - _start[leg]);
        Vector3 p = Vector3.Lerp(Point(leg), Point(leg + 1), t);
        Quaternion q = Quaternion.Slerp(Facing(leg), Facing(leg + 1), t);
        clip.AddKey("", 0f, p, q);
        for (int i = leg + 1; i <= _points.Length; i++)
        {
            clip.AddKey("", _start[i] - from, Point(i), Facing(i));
        }
        return clip;
    }
}

/// <summary>The log flume's way: round the island at the water, up the lift at the back and down the chute.</summary>
internal static class Flume
{
    public static readonly Vector3[] Course =
    [
        new(-0.6f, 0.1f, -1.2f), new(0.3f, 0.1f, -1.2f), new(1.05f, 0.1f, -1.0f), new(1.22f, 0.1f, -0.3f),
        new(1.2f, 0.3f, 0.35f), new(1.0f, 0.6f, 0.95f), new(0.4f, 0.62f, 1.2f), new(-0.3f, 0.62f, 1.2f),
        new(-0.9f, 0.25f, 1.05f), new(-1.2f, 0.1f, 0.5f), new(-1.22f, 0.1f, -0.3f), new(-1.05f, 0.1f, -1.0f),
    ];

    // The lift climbs slowly, the chute is quick, the rest floats along.
    private static readonly float[] Legs = [2.5f, 2.2f, 2f, 2.5f, 3f, 2.5f, 2.5f, 0.8f, 1.2f, 2f, 2f, 1.8f];

    private static readonly Circuit Way = new(Course, Legs);

    /// <summary>The circuit clip, and for boats 1 to 5 the start clip from their place in the line.</summary>
    public static void AddClips(Animation player, int boat)
    {
        player.AddClip(Way.Clip(RideWasserbahn.Circuit, 0f));
        string? start = RideWasserbahn.Starts[boat];
        if (start != null)
        {
            // Boat k starts k sixths of a lap on, so the six keep their spacing when they come round.
            player.AddClip(Way.Clip(start, Way.lap * (boat + 1) / RideWasserbahn.Boats.Length));
        }
    }
}

/// <summary>The wild mouse's track: out along the front, up the lift on the right, and back down in turns.</summary>
internal static class Coaster
{
    public static readonly Vector3[] Track =
    [
        new(-0.9f, 0.35f, -1.2f), new(-0.2f, 0.25f, -1.2f), new(0.6f, 0.3f, -1.2f), new(1.05f, 0.45f, -1.05f),
        new(1.2f, 0.8f, -0.55f), new(1.2f, 1.3f, 0f), new(1.2f, 1.85f, 0.55f), new(1.05f, 2.3f, 1.05f),
        new(0.55f, 2.2f, 1.2f), new(0f, 1.3f, 1.2f), new(-0.5f, 0.5f, 1.2f), new(-1.05f, 0.9f, 1.05f),
        new(-1.2f, 1.2f, 0.5f), new(-1.2f, 0.9f, 0f), new(-1.2f, 0.55f, -0.55f), new(-1.1f, 0.4f, -1.05f),
    ];

    private static readonly float[] Legs = [0.9f, 0.9f, 0.6f, 1.2f, 1.4f, 1.4f, 1.4f, 0.6f, 0.4f, 0.4f, 0.5f, 0.4f, 0.4f, 0.4f, 0.5f, 0.5f];

    private static readonly Circuit Way = new(Track, Legs);

    /// <summary>Car k's start clip runs from k sevenths of a lap; every car then loops the circuit.</summary>
    public static void AddClips(Animation player, int car)
    {
        player.AddClip(Way.Clip(RideWildeMaus.Circuit, 0f));
        player.AddClip(Way.Clip(RideWildeMaus.Starts[car]!, Way.lap * car / RideWildeMaus.Cars.Length));
    }
}
