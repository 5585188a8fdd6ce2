/*
 * Builds the models and figures of the park's business buildings and registers them as templates.
 * Register adds one factory per table row; when the store calls it, Build checks the row, lets the
 * row's body method place its shapes on a new Blueprint, attaches a BusinessBuilding and copies
 * the level figures into it, and MeshMerger.MergeLeaves then works on the result. Shapes are given
 * by centre and size, with the ground at y = 0 and the front toward negative z. Shapes with a
 * group as parent are placed relative to that group.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Level = Tilepark.Game.Kernel.ShopLevel;
using Shop = Tilepark.Game.Kernel.ShopRow;

namespace Tilepark.Game.Economy;

/// <summary>
/// The park's business buildings: the shops here (catalogue 0, 5-8, 13, 15 and 19), and the way
/// every business template is built, which the rides' own table uses too.
/// </summary>
internal static class ShopTemplates
{
    /// <summary>
    /// Levels and upgrades are read by the building's zero-based level, and upgrade i leads from
    /// level i to i + 1, so a row has one upgrade fewer than levels. The ice-cream stand has three
    /// levels and two upgrades: 300 coins and 60 s to reach the second level, 800 coins and 300 s
    /// to reach the third. The last entry is the method that draws the body.
    /// </summary>
    private static readonly Shop[] Table =
    [
        //  idx  name               display             w  l  build exp floors
        //  levels: (fill seconds, most coins, jobs, joy needed, joy reach); upgrades: (cost, seconds)
        new(0, "ice_cream_stand", "Ice-Cream Stand", 1, 1, 8f, 1, "Floor",
            [new(30, 20, 2, 5, 3), new(30, 30, 3, 6, 3), new(30, 40, 4, 7, 3)],
            [new(300, 60), new(800, 300)], IceCreamStand),
        new(5, "popcorn_cart", "Popcorn Cart", 1, 1, 10f, 2, "Floor",
            [new(40, 30, 2, 5, 3), new(40, 40, 3, 6, 3), new(40, 55, 4, 8, 3)],
            [new(400, 120), new(1000, 600)], PopcornCart),
        new(6, "burger_bar", "Burger Bar", 2, 2, 20f, 3, "Floor",
            [new(60, 60, 4, 8, 4), new(60, 80, 6, 10, 4), new(60, 110, 8, 12, 4), new(60, 140, 10, 14, 4)],
            [new(800, 300), new(1800, 900), new(3500, 1800)], BurgerBar),
        new(7, "gift_shop", "Gift Shop", 2, 2, 25f, 3, "Floor",
            [new(75, 80, 4, 8, 4), new(75, 110, 6, 10, 4), new(75, 140, 8, 12, 4)],
            [new(1000, 600), new(2400, 1500)], GiftShop),
        new(8, "pizza_parlour", "Pizza Parlour", 2, 2, 30f, 4, "Floor",
            [new(90, 100, 5, 10, 4), new(90, 130, 7, 12, 4), new(90, 170, 9, 14, 4), new(90, 210, 11, 16, 4)],
            [new(1200, 600), new(2600, 1500), new(5000, 2700)], PizzaParlour),
        new(13, "haunted_house", "Haunted House", 3, 2, 75f, 7, "Floor",
            [new(180, 330, 10, 15, 5), new(180, 410, 12, 17, 5), new(180, 500, 14, 19, 5)],
            [new(4000, 2400), new(8000, 5400)], HauntedHouse),
        new(15, "circus_tent", "Circus Tent", 3, 3, 90f, 8, "Floor",
            [new(210, 430, 14, 18, 5), new(210, 540, 17, 20, 5), new(210, 660, 20, 22, 6)],
            [new(6000, 3600), new(12000, 7200)], CircusTent),
        new(19, "go_kart_track", "Go-Kart Track", 3, 3, 110f, 9, "Floor",
            [new(270, 600, 18, 22, 6), new(270, 700, 22, 25, 6), new(270, 800, 25, 27, 6)],
            [new(10000, 7200), new(18000, 14400)], GoKartTrack),
    ];

    public static void Register(ResourceStore resources) => Register(resources, Table);

    /// <summary>Registers business buildings of a table, such as the rides' own.</summary>
    internal static void Register(ResourceStore resources, IEnumerable<Shop> table)
    {
        foreach (Shop shop in table)
        {
            // The lambda captures its own row, as foreach makes a new variable for each pass.
            // Build runs when the store calls the lambda, so an error in a row shows up then and
            // not in this loop.
            resources.AddTemplate(TemplatePaths.PathOf(shop.name), () => MeshMerger.MergeLeaves(Build(shop)));
        }
    }

    private static GameObject Build(Shop shop)
    {
        // The lengths are checked before anything is built, since the level arrays below and the
        // upgrade list are later indexed by the same level number.
        TemplatePaths.CheckLevels(shop.name, shop.upgrades.Length, shop.levels.Length);
        var b = new Blueprint(shop.name, shop.w, shop.l, GameLayers.Building, meshCollider: false);
        // The row's own method draws the shop; all that follows is the same for every business.
        shop.body(b);
        b.AddPick();
        TextMesh label = b.AddLabel();
        GameObject gold = b.AddGold();

        // The label has to exist by now because Attach takes it; the gold object is handed over
        // separately on the next line.
        BusinessBuilding business = b.Attach<BusinessBuilding>(shop.displayName, shop.index, label, shop.buildSeconds, shop.exp, shop.floors, BuildingBlueprint.Upgrades(shop.upgrades));
        business.goldObj = gold;
        business.myNeed = 1;
        // Both arrays get one entry per level, at the same index as in the table row.
        business.levelINfos = new BusinessLevelINfo[shop.levels.Length];
        business.coins = new int[shop.levels.Length];
        for (int i = 0; i < shop.levels.Length; i++)
        {
            Level lv = shop.levels[i];
            // Coins an hour at full staff and joy, for the info panel; the pay itself comes from the fill.
            int perHour = (int)MathF.Round(lv.max * 3600f / lv.fill);
            // perHour scales one fill up to an hour: 20 coins in 30 s give 2400, and the circus
            // tent's 430 in 210 s give 7371.4, rounded to 7371. The fill time is the divisor, so
            // it must be above zero.
            business.levelINfos[i] = new BusinessLevelINfo
            {
                time = lv.fill,
                hCoins = perHour,
                maxCoins = lv.max,
                totalPopulation = lv.jobs,
                joyNeed = new JoyNeed { need = lv.joy, distance = lv.reach },
            };
            // Holds the same figure as hCoins of this level; a change to one must reach the other.
            business.coins[i] = perHour;
        }
        return b.root;
    }

    // ---- shared pieces ----------------------------------------------------------------------

    /// <summary>A striped awning over a front at z = <paramref name="front"/>, sloping down toward the viewer.</summary>
    private static void Awning(Blueprint b, float x, float width, float y, float front, float depth, Color a, Color c, int stripes)
    {
        // The stripes share the width evenly, so more stripes make narrower ones and the awning
        // stays as wide as asked.
        float stripe = width / stripes;
        for (int i = 0; i < stripes; i++)
        {
            // The half step puts the centre of the stripe, not its edge, in place. For width 0.78
            // and 5 stripes a stripe is 0.156 wide and the centres run from -0.312 to 0.312.
            float sx = x - width * 0.5f + stripe * (i + 0.5f);
            // Before the tilt the stripe reaches from front to front + depth. It turns about its
            // own centre, so depth is measured along the slope and the awning covers a little less
            // ground. Colours alternate from a, so an odd number of stripes ends in the same
            // colour on both sides.
            b.Cube(new Vector3(sx, y, front + depth * 0.5f), new Vector3(stripe, 0.025f, depth), i % 2 == 0 ? a : c,
                euler: new Vector3(-22f, 0f, 0f));
        }
    }

    /// <summary>A door and windows on the front face at z = <paramref name="face"/>.</summary>
    private static void Front(Blueprint b, float face, float doorX, float doorWidth, float doorHeight, float[] windowXs, float windowY, Vector2 windowSize)
    {
        // The door is centred at half its height to stand on the ground. It is 0.02 thick with its
        // back on the wall, so it stands out from the wall; level faces would flicker against each
        // other.
        b.Cube(new Vector3(doorX, doorHeight * 0.5f, face - 0.01f), new Vector3(doorWidth, doorHeight, 0.02f), Palette.Door);
        // Windows share one height and size and differ just in x; an empty array gives a front
        // with a door alone.
        foreach (float wx in windowXs)
        {
            Blueprint.Glow(b.Cube(new Vector3(wx, windowY, face - 0.01f), new Vector3(windowSize.X, windowSize.Y, 0.02f), Palette.Window));
        }
    }

    /// <summary>A small round café table with a parasol.</summary>
    private static void Parasol(Blueprint b, float x, float z, Color color)
    {
        b.Cylinder(new Vector3(x, 0.16f, z), new Vector3(0.22f, 0.03f, 0.22f), Palette.White);
        // The pole runs from the ground to 0.6 and ends inside the canopy, whose lower edge is at
        // 0.58, so no gap shows.
        b.Cylinder(new Vector3(x, 0.3f, z), new Vector3(0.03f, 0.6f, 0.03f), Palette.DarkMetal);
        b.Cone(new Vector3(x, 0.66f, z), new Vector3(0.5f, 0.16f, 0.5f), color);
    }

    /// <summary>A ticket booth: the little hut every ride has at its gate.</summary>
    private static void Booth(Blueprint b, float x, float z, Color roof)
    {
        b.Cube(new Vector3(x, 0.2f, z), new Vector3(0.26f, 0.4f, 0.26f), Palette.Cream);
        Blueprint.Glow(b.Cube(new Vector3(x, 0.26f, z - 0.135f), new Vector3(0.16f, 0.1f, 0.01f), Palette.Window));
        b.Cone(new Vector3(x, 0.52f, z), new Vector3(0.38f, 0.24f, 0.38f), roof);
    }

    /// <summary>A point on a circle of radius r round (0, 0) in x/z, at an angle in degrees.</summary>
    private static Vector3 Around(float degrees, float r, float y)
    {
        // Angle 0 points to +z, the back, 90 to +x and 180 to the front. That matches a turn about
        // y by the same angle, so a part placed and turned by one value faces outward.
        float a = degrees * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
    }

    // ---- shops ------------------------------------------------------------------------------

    private static void IceCreamStand(Blueprint b)
    {
        b.Cube(new Vector3(0f, 0.3f, 0.08f), new Vector3(0.72f, 0.6f, 0.56f), Palette.SkyWall);
        // The wall's front is at z = -0.2; the pane is centred just before it and shows 0.015 in
        // front of the wall.
        Blueprint.Glow(b.Cube(new Vector3(0f, 0.46f, -0.205f), new Vector3(0.52f, 0.2f, 0.02f), Palette.Window));
        b.Cube(new Vector3(0f, 0.33f, -0.25f), new Vector3(0.74f, 0.05f, 0.12f), Palette.White);
        b.Cube(new Vector3(0f, 0.63f, 0.08f), new Vector3(0.8f, 0.06f, 0.62f), Palette.RoofPink);
        Awning(b, 0f, 0.78f, 0.6f, -0.4f, 0.22f, Palette.RoofPink, Palette.White, 5);
        // The giant cone on the roof says "ice cream" from across the park.
        // It turns slowly on its pole, as the sign of a stand that wants to be seen.
        Transform sign = b.Group("Sign", new Vector3(0f, 0.9f, 0.08f));
        // What is given the sign as parent below turns with it, and its positions count from the
        // sign's origin. At 36 degrees a second one turn takes ten seconds.
        sign.gameObject.AddComponent(new ConstantTurn { axis = Vector3.UnitY, degreesPerSecond = 36f });
        // Turned over by 180 degrees so the point is down. Half of its 0.46 height below the
        // sign's origin at 0.9 puts the tip at 0.67, just above the stand's roof at 0.66.
        b.Cone(Vector3.Zero, new Vector3(0.3f, 0.46f, 0.3f), Palette.Apricot, sign, new Vector3(180f, 0f, 0f));
        // The scoops and the cherry overlap: this one reaches up to 0.40 and the next begins at
        // 0.31, so no gaps show as the sign turns.
        b.Sphere(new Vector3(0.02f, 0.25f, 0f), new Vector3(0.34f, 0.3f, 0.34f), Palette.RoofPink, sign);
        b.Sphere(new Vector3(-0.02f, 0.43f, 0.01f), new Vector3(0.26f, 0.24f, 0.26f), Palette.RoofMint, sign);
        b.Sphere(new Vector3(0.04f, 0.58f, 0f), new Vector3(0.08f, 0.08f, 0.08f), Palette.Red, sign);
        b.Cube(new Vector3(0.11f, 0.52f, 0f), new Vector3(0.05f, 0.22f, 0.12f), Palette.Apricot, sign, new Vector3(0f, 0f, -25f));
    }

    private static void PopcornCart(Blueprint b)
    {
        b.Cube(new Vector3(0f, 0.36f, -0.05f), new Vector3(0.62f, 0.34f, 0.42f), Palette.Red);
        b.Cube(new Vector3(-0.15f, 0.36f, -0.265f), new Vector3(0.08f, 0.34f, 0.01f), Palette.White);
        b.Cube(new Vector3(0.15f, 0.36f, -0.265f), new Vector3(0.08f, 0.34f, 0.01f), Palette.White);
        foreach (float x in (float[])[-0.33f, 0.33f])
        {
            // A cylinder stands upright by default; 90 degrees about z lays its axis along x, as a
            // wheel at the cart's side needs.
            b.Cylinder(new Vector3(x, 0.16f, -0.05f), new Vector3(0.28f, 0.04f, 0.28f), Palette.Black, euler: new Vector3(0f, 0f, 90f));
            // The hub has the wheel's centre but is 0.01 thicker, so it shows on both faces.
            b.Cylinder(new Vector3(x, 0.16f, -0.05f), new Vector3(0.12f, 0.05f, 0.12f), Palette.Yellow, euler: new Vector3(0f, 0f, 90f));
        }
        // The glass case stands on the cart: both the cart's top and the case's bottom are at
        // 0.53.
        Blueprint.Glow(b.Cube(new Vector3(0f, 0.66f, -0.05f), new Vector3(0.5f, 0.26f, 0.34f), Palette.Window));
        b.Cube(new Vector3(0f, 0.8f, -0.05f), new Vector3(0.54f, 0.03f, 0.38f), Palette.Red);
        // Popcorn spilling over the top of the glass case.
        Color[] pop = [Palette.Cream, Palette.Butter, Palette.White];
        // Counts the pieces over both loops and picks height and colour. Both repeat every three
        // pieces, so cream lies lowest at 0.86, butter at 0.88 and white at 0.90.
        int n = 0;
        // The steps give x = -0.18, -0.09, 0, 0.09 and 0.18. The limit is a little past the last
        // value so that rounding in the float sums cannot drop the final column; the z loop does
        // the same for its three rows, 15 pieces in all.
        for (float x = -0.18f; x <= 0.19f; x += 0.09f)
        {
            for (float z = -0.14f; z <= 0.05f; z += 0.09f)
            {
                b.Sphere(new Vector3(x, 0.86f + (n % 3) * 0.02f, z), new Vector3(0.1f, 0.09f, 0.1f), pop[n % pop.Length]);
                n++;
            }
        }
        // The parasol's pole stands behind the cart; its canopy leans forward over the counter.
        b.Cylinder(new Vector3(0f, 0.72f, 0.22f), new Vector3(0.04f, 1.44f, 0.04f), Palette.DarkMetal);
        b.Cone(new Vector3(0f, 1.46f, 0.1f), new Vector3(0.8f, 0.22f, 0.8f), Palette.Red);
        // Slightly steeper than the red canopy and with its tip 0.02 higher, so the white cap
        // covers the red top instead of sinking into it.
        b.Cone(new Vector3(0f, 1.53f, 0.1f), new Vector3(0.4f, 0.12f, 0.4f), Palette.White);
    }

    private static void BurgerBar(Blueprint b)
    {
        b.Cube(new Vector3(0f, 0.5f, 0.2f), new Vector3(1.7f, 1f, 1.3f), Palette.Butter);
        // -0.45 is the front of the body above, which is 1.3 deep round z = 0.2. If the body moves
        // or changes depth, this value has to follow.
        Front(b, -0.45f, 0f, 0.3f, 0.6f, [-0.55f, 0.55f], 0.52f, new Vector2(0.4f, 0.3f));
        // The back edge, at about -0.42 before the tilt, lies inside the wall, so the awning joins
        // it without a gap.
        Awning(b, 0f, 1.74f, 0.82f, -0.68f, 0.26f, Palette.RoofRed, Palette.White, 9);
        b.Cube(new Vector3(0f, 1.04f, 0.2f), new Vector3(1.8f, 0.08f, 1.4f), Palette.RoofRed);
        // The burger on the roof: bun, lettuce, cheese, patty, bun with seeds.
        Color bun = Palette.Toast;
        b.Cylinder(new Vector3(0f, 1.18f, 0.25f), new Vector3(0.9f, 0.16f, 0.9f), bun);
        b.Cylinder(new Vector3(0f, 1.29f, 0.25f), new Vector3(0.98f, 0.05f, 0.98f), Palette.Green);
        // Turned by 45 degrees, the square slice reaches 0.57 from the middle at its corners, past
        // the lettuce's radius of 0.49, so the corners stick out of the burger.
        b.Cube(new Vector3(0f, 1.33f, 0.25f), new Vector3(0.8f, 0.04f, 0.8f), Palette.Yellow, euler: new Vector3(0f, 45f, 0f));
        b.Cylinder(new Vector3(0f, 1.4f, 0.25f), new Vector3(0.94f, 0.12f, 0.94f), Palette.DarkWood);
        // The lower part of the sphere is hidden in the patty and just the dome shows as the upper
        // bun.
        b.Sphere(new Vector3(0f, 1.56f, 0.25f), new Vector3(0.92f, 0.42f, 0.92f), bun);
        foreach (float deg in (float[])[0f, 70f, 140f, 210f, 280f])
        {
            // Around works about x = z = 0, so the burger's z of 0.25 is added after it. At 0.24
            // from the middle the dome is about 1.74 high, which is where the seeds' tops lie;
            // radius and height must change together.
            Vector3 seed = Around(deg, 0.24f, 1.72f) + new Vector3(0f, 0f, 0.25f);
            b.Sphere(seed, new Vector3(0.07f, 0.04f, 0.05f), Palette.Cream);
        }
        Parasol(b, -0.6f, -0.78f, Palette.RoofRed);
        Parasol(b, 0.6f, -0.78f, Palette.Yellow);
    }

    private static void GiftShop(Blueprint b)
    {
        b.Cube(new Vector3(0f, 0.45f, 0.2f), new Vector3(1.6f, 0.9f, 1.2f), Palette.LilacWall);
        Front(b, -0.4f, 0f, 0.3f, 0.55f, [-0.5f, 0.5f], 0.45f, new Vector2(0.42f, 0.34f));
        b.Cube(new Vector3(0f, 0.78f, -0.42f), new Vector3(0.8f, 0.14f, 0.03f), Palette.White);
        // The roof sits at 0.9, the top of the walls.
        b.GableRoof(new Vector3(0f, 0.9f, 0.2f), 1.6f, 1.34f, 0.55f, Palette.RoofPink, Palette.LilacWall);
        // A big wrapped present by the door, and a bunch of balloons.
        b.Cube(new Vector3(-0.6f, 0.21f, -0.7f), new Vector3(0.42f, 0.42f, 0.42f), Palette.Red);
        // The ribbon is 0.44 long round a 0.42 box and 0.01 higher, so it stands out on the sides
        // and top. The second band is the same with x and z swapped, which makes the cross.
        b.Cube(new Vector3(-0.6f, 0.215f, -0.7f), new Vector3(0.44f, 0.43f, 0.08f), Palette.Yellow);
        b.Cube(new Vector3(-0.6f, 0.215f, -0.7f), new Vector3(0.08f, 0.43f, 0.44f), Palette.Yellow);
        b.Sphere(new Vector3(-0.67f, 0.47f, -0.7f), new Vector3(0.14f, 0.1f, 0.1f), Palette.Yellow);
        b.Sphere(new Vector3(-0.53f, 0.47f, -0.7f), new Vector3(0.14f, 0.1f, 0.1f), Palette.Yellow);
        b.Cube(new Vector3(0.62f, 0.12f, -0.72f), new Vector3(0.24f, 0.24f, 0.24f), Palette.Cyan);
        b.Cube(new Vector3(0.62f, 0.125f, -0.72f), new Vector3(0.26f, 0.25f, 0.05f), Palette.White);
        Color[] balloons = [Palette.Pink, Palette.Cyan, Palette.Yellow];
        for (int i = 0; i < balloons.Length; i++)
        {
            // The balloons stand 0.15 apart and the middle one is 0.08 higher, so they do not form
            // a stiff row.
            var top = new Vector3(0.5f + 0.15f * i, 1.0f + 0.08f * (i % 2), -0.72f);
            // The strings share one start, the top of the small present at y = 0.24, and spread
            // out to the balloons.
            b.Beam(new Vector3(0.62f, 0.24f, -0.72f), top, 0.01f, Palette.White);
            // The balloon's centre is 0.1 above the string's end and its half height is 0.11, so
            // the string ends just inside it.
            b.Sphere(top + new Vector3(0f, 0.1f, 0f), new Vector3(0.18f, 0.22f, 0.18f), balloons[i]);
        }
    }

    private static void PizzaParlour(Blueprint b)
    {
        b.Cube(new Vector3(0f, 0.5f, 0.2f), new Vector3(1.7f, 1f, 1.3f), Palette.Cream);
        // A thin brick strip over the foot of the wall, slightly wider than the body and in front
        // of it, so that it hides the cream behind.
        b.Cube(new Vector3(0f, 0.12f, -0.46f), new Vector3(1.72f, 0.24f, 0.02f), Palette.Brick);
        // The door is off to the right, and both windows are moved left to make room for it.
        Front(b, -0.45f, 0.45f, 0.3f, 0.62f, [-0.5f, -0.05f], 0.55f, new Vector2(0.36f, 0.32f));
        Awning(b, 0f, 1.74f, 0.86f, -0.68f, 0.26f, Palette.Green, Palette.White, 3);
        Awning(b, 0.58f, 0.58f, 0.86f, -0.68f, 0.26f, Palette.Red, Palette.Red, 1);
        b.Cube(new Vector3(0f, 1.04f, 0.2f), new Vector3(1.8f, 0.08f, 1.4f), Palette.RoofTeal);
        // The wood-fired oven's chimney.
        b.Cube(new Vector3(0.62f, 1.3f, 0.62f), new Vector3(0.24f, 0.5f, 0.24f), Palette.Brick);
        // The cap is wider than the chimney and overlaps its top, which is at 1.55.
        b.Cube(new Vector3(0.62f, 1.56f, 0.62f), new Vector3(0.28f, 0.05f, 0.28f), Palette.DarkMetal);
        // A whole pizza propped up on the roof, tilted toward the street.
        Transform pizza = b.Group("Pizza", new Vector3(-0.15f, 1.4f, 0.15f), new Vector3(-35f, 0f, 0f));
        // The toppings too are children of the group, so they are laid out on a flat pizza and the
        // group's tilt is applied to them all at once.
        b.Cylinder(Vector3.Zero, new Vector3(1f, 0.08f, 1f), Palette.Apricot, pizza);
        // Narrower than the dough by 0.07 all round, which leaves the crust, and 0.01 higher, so
        // the cheese is seen on top.
        b.Cylinder(new Vector3(0f, 0.02f, 0f), new Vector3(0.86f, 0.06f, 0.86f), Palette.Yellow, pizza);
        foreach ((float x, float z) in (ReadOnlySpan<(float, float)>)[(0f, 0f), (0.24f, 0.12f), (-0.22f, 0.16f), (0.12f, -0.25f), (-0.18f, -0.2f), (0.05f, 0.3f)])
        {
            // These slices reach 0.07, above the cheese at 0.05, so they are not buried in it.
            b.Cylinder(new Vector3(x, 0.05f, z), new Vector3(0.14f, 0.04f, 0.14f), Palette.Red, pizza);
        }
        b.Cube(new Vector3(0.2f, 0.06f, -0.05f), new Vector3(0.06f, 0.03f, 0.1f), Palette.Green, pizza, new Vector3(0f, 30f, 0f));
        b.Cube(new Vector3(-0.1f, 0.06f, 0.2f), new Vector3(0.06f, 0.03f, 0.1f), Palette.Green, pizza, new Vector3(0f, -40f, 0f));
        // The prop has no parent, so it is in the building's own coordinates and does not follow
        // if the pizza group is moved.
        b.Beam(new Vector3(-0.15f, 1.08f, 0.45f), new Vector3(-0.15f, 1.5f, 0.32f), 0.05f, Palette.DarkMetal);
    }

    // ---- rides ------------------------------------------------------------------------------





    private static void HauntedHouse(Blueprint b)
    {
        b.Cube(new Vector3(0f, 0.72f, 0.25f), new Vector3(1.8f, 1.44f, 1.3f), Palette.Night);
        // The roof starts at 1.44, the full height of the body.
        b.GableRoof(new Vector3(0f, 1.44f, 0.25f), 1.8f, 1.4f, 0.7f, Palette.Black, Palette.Night);
        foreach (float x in (float[])[-1.12f, 1.12f])
        {
            // The tower's inner side is at 0.87 and the house wall at 0.9, so the two overlap and
            // look joined.
            b.Cylinder(new Vector3(x, 0.9f, 0.15f), new Vector3(0.5f, 1.8f, 0.5f), Palette.RoofLilac);
            // The cone is centred half its height above the tower's top at 1.8, so it rests on the
            // tower.
            b.Cone(new Vector3(x, 2.1f, 0.15f), new Vector3(0.64f, 0.6f, 0.64f), Palette.Night);
            Blueprint.Glow(b.Cube(new Vector3(x, 1.3f, -0.1f), new Vector3(0.14f, 0.2f, 0.02f), Palette.WindowLit));
        }
        b.Part(PrimitiveShape.Cube, new Vector3(0f, 0.32f, -0.41f), new Vector3(0.36f, 0.64f, 0.02f), Palette.Black, name: "Door");
        // A flattened sphere as wide as the door, centred on the door's top edge; its upper half
        // turns the square opening into an arch.
        b.Sphere(new Vector3(0f, 0.64f, -0.41f), new Vector3(0.36f, 0.3f, 0.02f), Palette.Black);
        foreach (float x in (float[])[-0.55f, 0.55f])
        {
            Blueprint.Glow(b.Part(PrimitiveShape.Cube, new Vector3(x, 0.55f, -0.41f), new Vector3(0.26f, 0.3f, 0.02f), Palette.WindowLit, lit: false));
            b.Part(PrimitiveShape.Cube, new Vector3(x, 1.1f, -0.41f), new Vector3(0.26f, 0.26f, 0.02f), Palette.Green, lit: false);
        }
        // A crooked fence of tombstones, a dead tree and a pumpkin in the front yard.
        foreach ((float x, float tilt) in (ReadOnlySpan<(float, float)>)[(-1.2f, 8f), (-0.85f, -6f), (0.7f, 5f), (1.05f, -10f)])
        {
            // The tilt about z leans the stones left or right by a different angle each, which
            // makes the row crooked.
            b.Cube(new Vector3(x, 0.17f, -0.72f), new Vector3(0.18f, 0.28f, 0.06f), Palette.Stone, euler: new Vector3(0f, 0f, tilt));
        }
        b.Beam(new Vector3(-0.45f, 0.03f, -0.75f), new Vector3(-0.4f, 0.7f, -0.75f), 0.06f, Palette.DarkWood);
        // Both branches start at x = -0.41, on the trunk, which leans from -0.45 at the foot to
        // -0.4 at the top.
        b.Beam(new Vector3(-0.41f, 0.45f, -0.75f), new Vector3(-0.6f, 0.7f, -0.75f), 0.04f, Palette.DarkWood);
        b.Beam(new Vector3(-0.41f, 0.55f, -0.75f), new Vector3(-0.22f, 0.78f, -0.75f), 0.04f, Palette.DarkWood);
        b.Sphere(new Vector3(0.35f, 0.1f, -0.72f), new Vector3(0.22f, 0.18f, 0.22f), Palette.Orange);
        b.Cube(new Vector3(0.35f, 0.21f, -0.72f), new Vector3(0.03f, 0.06f, 0.03f), Palette.Green);
    }


    private static void CircusTent(Blueprint b)
    {
        // Centre of the tent on the ground. Wall, panels, roof and pennant add it to their
        // positions; the entrance and flag poles at the end do not, so they must be moved by hand
        // if it changes.
        var c = new Vector3(0f, 0f, 0.1f);
        b.Cylinder(c + new Vector3(0f, 0.5f, 0f), new Vector3(2.5f, 1f, 2.5f), Palette.White);
        // Red panels round the wall make the stripes.
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees close the circle. Centres are about 0.65 apart along the
            // wall and a panel is 0.34 wide, so red and white come out nearly equal.
            float deg = i * 30f;
            Transform panel = b.Group("Panel", c + Around(deg, 1.245f, 0.5f), new Vector3(0f, deg, 0f));
            // Placed in its group, which is already turned to face outward. The panel's face is at
            // 1.255 and the wall at 1.25, so the red shows in front of the white.
            b.Cube(Vector3.Zero, new Vector3(0.34f, 1f, 0.02f), Palette.Red, panel);
        }
        b.Cylinder(c + new Vector3(0f, 1.04f, 0f), new Vector3(2.66f, 0.1f, 2.66f), Palette.Yellow);
        b.Cone(c + new Vector3(0f, 1.7f, 0f), new Vector3(2.8f, 1.2f, 2.8f), Palette.Red);
        // The white cone begins at 1.8 with radius 0.65, where the red one has narrowed to about
        // 0.58, so it covers it as a ring. The small red cone does the same to the white one.
        b.Cone(c + new Vector3(0f, 2.08f, 0f), new Vector3(1.3f, 0.56f, 1.3f), Palette.White);
        b.Cone(c + new Vector3(0f, 2.26f, 0f), new Vector3(0.56f, 0.24f, 0.56f), Palette.Red);
        b.Cylinder(c + new Vector3(0f, 2.5f, 0f), new Vector3(0.04f, 0.4f, 0.04f), Palette.DarkMetal);
        // The pennant on top swings round its pole like a weather vane.
        Transform vane = b.Group("Pennant", c + new Vector3(0f, 2.62f, 0f));
        // The group's origin is on the pole's axis, so the pennant swings round the pole; at 20
        // degrees a second a turn takes 18 seconds.
        vane.gameObject.AddComponent(new ConstantTurn { axis = Vector3.UnitY, degreesPerSecond = 20f });
        // The cloth is moved sideways by a little more than half its width, so its edge is at the
        // pole and not its middle.
        b.Cube(new Vector3(0.12f, 0f, 0f), new Vector3(0.22f, 0.14f, 0.01f), Palette.Yellow, vane);
        // The entrance: a dark opening under a little yellow canopy, with a flag pole either side.
        b.Cube(new Vector3(0f, 0.35f, -1.16f), new Vector3(0.5f, 0.7f, 0.12f), Palette.Night);
        b.Cube(new Vector3(0f, 0.74f, -1.3f), new Vector3(0.7f, 0.05f, 0.3f), Palette.Yellow, euler: new Vector3(-15f, 0f, 0f));
        foreach (float x in (float[])[-0.55f, 0.55f])
        {
            b.Cylinder(new Vector3(x, 0.5f, -1.35f), new Vector3(0.04f, 1f, 0.04f), Palette.Metal);
            // Both flags fly toward +x from their poles; x < 0 makes the left one blue and the
            // right one green.
            b.Cube(new Vector3(x + 0.1f, 0.92f, -1.35f), new Vector3(0.18f, 0.12f, 0.01f), x < 0 ? Palette.Blue : Palette.Green);
        }
    }




    private static void GoKartTrack(Blueprint b)
    {
        // The ground layers rise in small steps, lawn to 0.04, tarmac to 0.065 and infield to
        // 0.08, so that no two tops lie level and flicker.
        b.Cube(new Vector3(0f, 0.02f, 0f), new Vector3(2.94f, 0.04f, 2.94f), Palette.Lawn);
        // A loop of tarmac round a green infield, with red and white kerbs on the inside.
        b.Cube(new Vector3(0f, 0.05f, 0f), new Vector3(2.7f, 0.03f, 2.7f), Palette.Asphalt);
        // The infield reaches 0.81 from the middle and the tarmac 1.35, which leaves a lane 0.54
        // wide on all four sides.
        b.Cube(new Vector3(0f, 0.06f, 0f), new Vector3(1.62f, 0.04f, 1.62f), Palette.Lawn);
        for (int i = 0; i < 8; i++)
        {
            // Eight pieces have seven gaps, hence the division by 7: t runs from -0.75 to 0.75 in
            // steps of about 0.214. Each pass lays one piece on every side.
            float t = -0.75f + i * (1.5f / 7f);
            Color kerb = i % 2 == 0 ? Palette.Red : Palette.White;
            b.Cube(new Vector3(t, 0.075f, -0.83f), new Vector3(0.2f, 0.02f, 0.06f), kerb);
            b.Cube(new Vector3(t, 0.075f, 0.83f), new Vector3(0.2f, 0.02f, 0.06f), kerb);
            b.Cube(new Vector3(-0.83f, 0.075f, t), new Vector3(0.06f, 0.02f, 0.2f), kerb);
            b.Cube(new Vector3(0.83f, 0.075f, t), new Vector3(0.06f, 0.02f, 0.2f), kerb);
        }
        // Chequered start line across the front straight, under a gantry.
        for (int i = 0; i < 6; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                // i steps across the lane and j along it, and an odd or even sum gives the
                // chequers. The tiles reach 0.073, just above the tarmac at 0.065, and cover the
                // lane from about -1.35 to -0.85.
                b.Cube(new Vector3(-0.1f + j * 0.08f, 0.068f, -1.31f + i * 0.084f), new Vector3(0.08f, 0.01f, 0.084f), (i + j) % 2 == 0 ? Palette.White : Palette.Black);
            }
        }
        b.Cylinder(new Vector3(-0.06f, 0.45f, -1.38f), new Vector3(0.06f, 0.9f, 0.06f), Palette.Metal);
        b.Cylinder(new Vector3(-0.06f, 0.45f, -0.86f), new Vector3(0.06f, 0.9f, 0.06f), Palette.Metal);
        // The beam is centred between the posts at z = -1.38 and -0.86 and reaches 0.05 past each.
        // Its x of -0.06 is the middle of the start line's two columns.
        b.Cube(new Vector3(-0.06f, 0.92f, -1.12f), new Vector3(0.08f, 0.18f, 0.62f), Palette.Red);
        // Tyre stacks on the infield corners, a small pit hut in the middle.
        foreach ((float x, float z) in (ReadOnlySpan<(float, float)>)[(-0.62f, -0.62f), (0.62f, -0.62f), (0.62f, 0.62f), (-0.62f, 0.62f)])
        {
            for (int k = 0; k < 3; k++)
            {
                // Each tyre is 0.08 high, the same as the step, so the three touch; the lowest
                // rests on the infield at 0.08. The middle one is red.
                b.Cylinder(new Vector3(x, 0.12f + k * 0.08f, z), new Vector3(0.2f, 0.08f, 0.2f), k == 1 ? Palette.Red : Palette.Black);
            }
        }
        b.Cube(new Vector3(0f, 0.25f, 0.2f), new Vector3(0.7f, 0.4f, 0.4f), Palette.WhiteWall);
        // The hut's front is at z = 0, and the pane stands out of it by 0.015.
        Blueprint.Glow(b.Cube(new Vector3(0f, 0.25f, -0.005f), new Vector3(0.5f, 0.2f, 0.02f), Palette.Window));
        b.Cube(new Vector3(0f, 0.48f, 0.15f), new Vector3(0.8f, 0.06f, 0.56f), Palette.RoofOrange);
        (float x, float z, float yaw, Color color)[] karts =
        [
            (0.4f, -1.1f, 90f, Palette.Red), (1.1f, -0.2f, 0f, Palette.Blue), (-0.3f, 1.1f, -90f, Palette.Yellow),
        ];
        foreach ((float x, float z, float yaw, Color color) in karts)
        {
            // The group sits on the tarmac's top at 0.065. Yaws of 90, 0 and -90 point the kart's
            // +z end along +x, +z and -x on the front, right and back lanes, so the karts all go
            // the same way round.
            Transform kart = b.Group("Kart", new Vector3(x, 0.065f, z), new Vector3(0f, yaw, 0f));
            b.Cube(new Vector3(0f, 0.04f, 0f), new Vector3(0.18f, 0.05f, 0.3f), color, kart);
            b.Cube(new Vector3(0f, 0.06f, 0.13f), new Vector3(0.2f, 0.03f, 0.06f), color, kart);
            b.Sphere(new Vector3(0f, 0.13f, -0.03f), new Vector3(0.09f, 0.09f, 0.09f), Palette.White, kart);
            foreach ((float wx, float wz) in (ReadOnlySpan<(float, float)>)[(-0.1f, -0.1f), (0.1f, -0.1f), (-0.1f, 0.1f), (0.1f, 0.1f)])
            {
                // Laid on its side like the popcorn cart's wheels. The radius of 0.035 is a little
                // more than the centre's height of 0.03, so the wheel dips into the tarmac and
                // does not seem to float.
                b.Cylinder(new Vector3(wx, 0.03f, wz), new Vector3(0.07f, 0.04f, 0.07f), Palette.Black, kart, new Vector3(0f, 0f, 90f));
            }
        }
    }

}
