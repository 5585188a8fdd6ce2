/*
 * Builds the decoration templates from one table whose rows pair figures with a method that draws
 * the shape. Register gives the resource store a factory per row, which runs Build and then merges
 * the leaves. Build checks the level counts, lets the row's method add primitives to a new
 * Blueprint, and attaches a Decoration filled from the row. The balloon also has its body and seat
 * found by name and passed to the fitter. In the drawing methods y is height above ground at 0,
 * positions are part centres and sizes are full extents, so a part reaches half its size each way.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Economy;

/// <summary>
/// Trees (catalogue 35-37, 44, 45) and other decorations (38-43, the hot-air balloon at 43): they
/// bring joy to the businesses around them.
/// </summary>
internal static class DecorationTemplates
{
    /// <summary>The balloon's catalogue index; the rest of the game finds it there.</summary>
    public const int BalloonIndex = 43;

    /// <summary><c>joy</c> holds the joy of each level; one more entry than upgrade steps.</summary>
    private sealed record Deco(
        int index, string name, string displayName, int w, int l, float buildSeconds, int exp, string floors,
        int[] joy, Step[] upgrades, Action<Blueprint> body);

    /// <summary>
    /// A row is found by its own index, not its position here. The first joy value belongs to the
    /// unupgraded building and each upgrade adds one: the fountain's two upgrades lead from 4
    /// through 6 to 8.
    /// </summary>
    private static readonly Deco[] Table =
    [
        //  idx  name               display            w  l  build exp floors
        //  joy per level; upgrades: (cost, seconds)
        new(35, "round_tree", "Round Tree", 1, 1, 5f, 1, "Floor",
            [2, 3], [new(100, 60)], RoundTree),
        new(36, "pine_tree", "Pine Tree", 1, 1, 5f, 1, "Floor",
            [2, 3], [new(100, 60)], PineTree),
        new(37, "palm_tree", "Palm Tree", 1, 1, 6f, 1, "Floor",
            [3, 4], [new(150, 120)], PalmTree),
        new(38, "flower_bed", "Flower Bed", 1, 1, 5f, 1, "Floor",
            [1, 2, 3], [new(80, 60), new(200, 300)], FlowerBed),
        new(39, "park_bench", "Park Bench", 1, 1, 5f, 1, "Floor",
            [1], [], ParkBench),
        new(40, "lamp_post", "Lamp Post", 1, 1, 5f, 1, "Floor",
            [1, 2], [new(100, 120)], LampPost),
        new(41, "fountain", "Fountain", 2, 2, 15f, 3, "Floor",
            [4, 6, 8], [new(400, 600), new(900, 1800)], Fountain),
        new(42, "statue", "Statue", 1, 1, 12f, 2, "Floor",
            [3, 5], [new(300, 600)], Statue),
        new(BalloonIndex, "hot_air_balloon", "Hot-Air Balloon", 2, 2, 15f, 3, "Floor",
            [5, 7, 8], [new(800, 1200), new(1600, 3600)], HotAirBalloon),
        new(44, "birch_tree", "Birch Tree", 1, 1, 5f, 1, "Floor",
            [2, 3], [new(120, 60)], BirchTree),
        new(45, "snowy_pine", "Snowy Pine", 1, 1, 6f, 1, "Floor,Floor_Snow",
            [2, 3], [new(120, 60)], SnowyPine),
    ];

    /// <summary>
    /// HotAirBalloon names its groups with these two constants and Build searches for the same
    /// names, so both sides must keep using them.
    /// </summary>
    private const string BalloonBody = "Balloon";
    private const string BalloonSeat = "Seat";

    /// <summary>
    /// Searches depth first, testing the given transform before its children, and returns the first
    /// match; null means the name occurs nowhere in the tree.
    /// </summary>
    private static GameObject? Named(Transform t, string name)
    {
        if (t.gameObject.name == name)
        {
            return t.gameObject;
        }
        foreach (Transform child in t.children)
        {
            if (Named(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public static void Register(ResourceStore resources, BalloonFitter fitBalloon)
    {
        foreach (Deco deco in Table)
        {
            // The foreach variable is new for each row, so every lambda keeps its own deco.
            // Fitting the balloon happens inside Build, before MergeLeaves receives the tree, so
            // the named groups are looked up in the unmerged hierarchy.
            resources.AddTemplate(TemplatePaths.PathOf(deco.name), () => MeshMerger.MergeLeaves(Build(deco, fitBalloon)));
        }
    }

    private static GameObject Build(Deco deco, BalloonFitter fitBalloon)
    {
        TemplatePaths.CheckLevels(deco.name, deco.upgrades.Length, deco.joy.Length);
        // BusinessBuilding searches the decoration layer and counts a hit only if it is a
        // MeshCollider whose object carries a Decoration. Without this layer and collider the
        // decoration would give no joy to businesses.
        var b = new Blueprint(deco.name, deco.w, deco.l, GameLayers.Decoration, meshCollider: true);
        deco.body(b);
        b.AddPick();
        TextMesh label = b.AddLabel();

        Decoration d = b.Attach<Decoration>(deco.displayName, deco.index, label, deco.buildSeconds, deco.exp, deco.floors, BuildingBlueprint.Upgrades(deco.upgrades));
        // GetCurrentJoy falls back to this value only when joyInfos is empty; here it equals the
        // first level's entry, so the table needs at least one joy value per row.
        d.joy = deco.joy[0];
        d.joyInfos = new JoyInfo[deco.joy.Length];
        for (int i = 0; i < deco.joy.Length; i++)
        {
            d.joyInfos[i] = new JoyInfo(deco.joy[i]);
        }
        // Named returns null for a missing group and that null would go straight to the fitter, so
        // renaming a group affects this step.
        if (deco.index == BalloonIndex)
        {
            // The buy task and the balloon flights find the balloon by the part fitted here.
            fitBalloon(b.root, Named(b.root.transform, BalloonBody), Named(b.root.transform, BalloonSeat));
        }
        return b.root;
    }

    // ---- trees ------------------------------------------------------------------------------

    private static void Trunk(Blueprint b, float height, float width, Color color) =>
        b.Cylinder(new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, width), color);

    /// <summary>
    /// The trunk ends at 0.6 while the main crown sphere, 0.66 high around 0.85, begins at 0.52, so
    /// the join is hidden inside the leaves.
    /// </summary>
    private static void RoundTree(Blueprint b)
    {
        Trunk(b, 0.6f, 0.13f, Palette.Trunk);
        b.Sphere(new Vector3(0f, 0.85f, 0f), new Vector3(0.72f, 0.66f, 0.72f), Palette.Leaf);
        b.Sphere(new Vector3(-0.14f, 1.0f, -0.1f), new Vector3(0.42f, 0.4f, 0.42f), Palette.LeafLight);
        b.Sphere(new Vector3(0.18f, 0.78f, -0.16f), new Vector3(0.36f, 0.32f, 0.36f), Palette.LeafLight);
        b.Sphere(new Vector3(0.12f, 0.62f, -0.3f), new Vector3(0.07f, 0.07f, 0.07f), Palette.Red);
        b.Sphere(new Vector3(-0.28f, 0.8f, -0.22f), new Vector3(0.07f, 0.07f, 0.07f), Palette.Red);
    }

    /// <summary>
    /// The cones overlap so that no trunk shows between them: they span about 0.28 to 0.83, 0.63 to
    /// 1.13 and 0.95 to 1.41. The trunk ends at 0.4, inside the lowest.
    /// </summary>
    private static void PineTree(Blueprint b)
    {
        Trunk(b, 0.4f, 0.12f, Palette.Trunk);
        b.Cone(new Vector3(0f, 0.55f, 0f), new Vector3(0.8f, 0.55f, 0.8f), Palette.Pine);
        b.Cone(new Vector3(0f, 0.88f, 0f), new Vector3(0.62f, 0.5f, 0.62f), Palette.Pine);
        b.Cone(new Vector3(0f, 1.18f, 0f), new Vector3(0.42f, 0.46f, 0.42f), Palette.Pine);
    }

    private static void SnowyPine(Blueprint b)
    {
        b.Cylinder(new Vector3(0f, 0.01f, 0f), new Vector3(0.7f, 0.02f, 0.7f), Palette.Snow);
        Trunk(b, 0.4f, 0.12f, Palette.DarkWood);
        (float y, float size)[] tiers = [(0.55f, 0.8f), (0.88f, 0.62f), (1.18f, 0.42f)];
        foreach ((float y, float size) in tiers)
        {
            b.Cone(new Vector3(0f, y, 0f), new Vector3(size, 0.5f, size), Palette.LeafDark);
            // Snow lies over each tier: the same slope with its tip a little higher, so it stays
            // outside the green everywhere and leaves only the branch tips showing below.
            const float cover = 0.7f;
            // The green tip is at y + 0.25. The snow cone is 0.35 high, so its centre at y + 0.095
            // puts its tip at y + 0.27, 0.02 above the green. Scaling width and height by the same
            // cover keeps the slopes equal; changing just one would let green break through or
            // lift the snow away.
            b.Cone(new Vector3(0f, y + 0.27f - 0.25f * cover, 0f), new Vector3(size * cover, 0.5f * cover, size * cover), Palette.Snow);
        }
    }

    private static void PalmTree(Blueprint b)
    {
        b.Cylinder(new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.04f, 0.5f), Palette.Sand);
        // A curved trunk of stacked rings, leaning a little further out each ring.
        // It starts off-centre so the leaning crown ends up over the middle of its cell.
        var p = new Vector3(-0.12f, 0.04f, 0f);
        // The six sideways steps grow from 0.02 to 0.06 and add up to 0.24, so the trunk runs from
        // x -0.12 to 0.12, and its top is at height 1.36. Each ring starts where the last one
        // ended, and the thickness falls from 0.1 to 0.07.
        for (int i = 0; i < 6; i++)
        {
            var next = p + new Vector3(0.02f + i * 0.008f, 0.22f, 0f);
            b.Beam(p, next, 0.1f - i * 0.006f, i % 2 == 0 ? Palette.Trunk : Palette.Wood, shape: PrimitiveShape.Cylinder);
            p = next;
        }
        Vector3 crown = p;
        // Seven fronds stand about 51.4 degrees apart, sharing the trunk's end point as their
        // origin.
        for (int i = 0; i < 7; i++)
        {
            float deg = i * 360f / 7f;
            // Fronds reach out and droop at their tips.
            Transform frond = b.Group("Frond", crown, new Vector3(0f, deg, 0f));
            // Both pieces are placed in the frond group's own space, along its z axis, so the
            // group's turn aims them together. Before tilting, the inner piece ends at 0.3 and the
            // outer begins at 0.265; the overlap and the opposite tilts make a bend without a gap.
            b.Cube(new Vector3(0f, 0.02f, 0.15f), new Vector3(0.14f, 0.025f, 0.3f), Palette.Palm, frond, new Vector3(-12f, 0f, 0f));
            b.Cube(new Vector3(0f, -0.04f, 0.33f), new Vector3(0.1f, 0.025f, 0.13f), Palette.LeafDark, frond, new Vector3(30f, 0f, 0f));
        }
        b.Sphere(crown + new Vector3(0.05f, -0.05f, -0.04f), new Vector3(0.08f, 0.08f, 0.08f), Palette.DarkWood);
        b.Sphere(crown + new Vector3(-0.05f, -0.06f, -0.03f), new Vector3(0.08f, 0.08f, 0.08f), Palette.DarkWood);
    }

    private static void BirchTree(Blueprint b)
    {
        Trunk(b, 0.8f, 0.09f, Palette.Birch);
        // The bark marks sit on the negative z side. The trunk's radius is 0.045 and the marks
        // reach z -0.05, so they stand slightly proud of the bark instead of vanishing inside it.
        foreach ((float y, float x) in (ReadOnlySpan<(float, float)>)[(0.18f, 0.03f), (0.34f, -0.03f), (0.5f, 0.035f), (0.66f, -0.02f)])
        {
            b.Cube(new Vector3(x, y, -0.04f), new Vector3(0.05f, 0.025f, 0.02f), Palette.Black);
        }
        Color leaves = Palette.Lime;
        // This crown starts at 0.7, below the trunk's top at 0.8, which hides the trunk's end.
        b.Sphere(new Vector3(0f, 1.05f, 0f), new Vector3(0.46f, 0.7f, 0.46f), leaves);
        b.Sphere(new Vector3(0.1f, 0.86f, -0.1f), new Vector3(0.3f, 0.36f, 0.3f), Palette.LeafLight);
        b.Sphere(new Vector3(-0.12f, 0.9f, 0.06f), new Vector3(0.28f, 0.34f, 0.28f), Palette.Leaf);
    }

    // ---- decorations ------------------------------------------------------------------------

    private static void FlowerBed(Blueprint b)
    {
        b.Cube(new Vector3(0f, 0.06f, 0f), new Vector3(0.84f, 0.12f, 0.84f), Palette.Wood);
        // The soil is raised 0.01, so its top at 0.13 clears the wooden box's top at 0.12 and the
        // two faces do not flicker. Being 0.1 narrower, it leaves a 0.05 wooden rim on each side.
        b.Cube(new Vector3(0f, 0.07f, 0f), new Vector3(0.74f, 0.12f, 0.74f), Palette.Soil);
        Color[] flowers = [Palette.Red, Palette.Yellow, Palette.Pink, Palette.Purple, Palette.White, Palette.Orange];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                // Every second plant in j is shifted 0.04 to break up the grid. Centres reach x
                // 0.31 at most, so leaves of radius 0.08 stay within the box's half width of 0.42.
                float x = -0.27f + i * 0.18f + (j % 2) * 0.04f;
                float z = -0.27f + j * 0.18f;
                b.Sphere(new Vector3(x, 0.16f, z), new Vector3(0.16f, 0.08f, 0.16f), Palette.Leaf);
                // The running count n picks both height and colour. For n = 7 the flower sits at
                // 0.24 and takes colour 1, yellow. Six colours against four plants per row make
                // neighbouring rows start on different colours.
                b.Sphere(new Vector3(x, 0.22f + (n % 3) * 0.02f, z), new Vector3(0.1f, 0.08f, 0.1f), flowers[n % flowers.Length]);
                n++;
            }
        }
    }

    private static void ParkBench(Blueprint b)
    {
        b.Cube(new Vector3(0f, 0.01f, 0f), new Vector3(0.9f, 0.02f, 0.5f), Palette.Stone);
        foreach (float x in (float[])[-0.3f, 0.3f])
        {
            b.Cube(new Vector3(x, 0.1f, 0.02f), new Vector3(0.04f, 0.2f, 0.26f), Palette.Black);
            b.Cube(new Vector3(x, 0.3f, 0.14f), new Vector3(0.04f, 0.24f, 0.04f), Palette.Black, euler: new Vector3(-10f, 0f, 0f));
        }
        // The seat slats are centred at z -0.06, 0.02 and 0.1; with a depth of 0.06 that leaves
        // gaps of 0.02. Their undersides at 0.195 sink just into the legs, which end at 0.2.
        for (int i = 0; i < 3; i++)
        {
            b.Cube(new Vector3(0f, 0.21f, -0.06f + i * 0.08f), new Vector3(0.76f, 0.03f, 0.06f), Palette.Wood);
        }
        // The back boards share the posts' tilt of -10 degrees. The upper one is 0.1 higher and
        // 0.02 further back, which follows that lean; change tilt and offsets together.
        b.Cube(new Vector3(0f, 0.32f, 0.16f), new Vector3(0.76f, 0.06f, 0.03f), Palette.Wood, euler: new Vector3(-10f, 0f, 0f));
        b.Cube(new Vector3(0f, 0.42f, 0.18f), new Vector3(0.76f, 0.06f, 0.03f), Palette.Wood, euler: new Vector3(-10f, 0f, 0f));
        // A litter bin at the end of the bench.
        b.Cylinder(new Vector3(0.38f, 0.12f, -0.16f), new Vector3(0.14f, 0.24f, 0.14f), Palette.Green);
        // The lid starts at 0.24, exactly where the bin ends, and is slightly wider.
        b.Cylinder(new Vector3(0.38f, 0.25f, -0.16f), new Vector3(0.16f, 0.02f, 0.16f), Palette.DarkMetal);
    }

    private static void LampPost(Blueprint b)
    {
        // A round planter at the foot, a tall dark green post and two lanterns.
        Color post = Palette.LampGreen;
        b.Cylinder(new Vector3(0f, 0.08f, 0f), new Vector3(0.5f, 0.16f, 0.5f), Palette.Stone);
        b.Sphere(new Vector3(0f, 0.17f, 0f), new Vector3(0.44f, 0.12f, 0.44f), Palette.Leaf);
        foreach ((float x, float z, Color c) in (ReadOnlySpan<(float, float, Color)>)[(-0.12f, -0.14f, Palette.Red), (0.14f, -0.1f, Palette.Yellow), (0.05f, 0.16f, Palette.Pink)])
        {
            b.Sphere(new Vector3(x, 0.22f, z), new Vector3(0.08f, 0.07f, 0.08f), c);
        }
        // The post runs from 0.15 to 1.55, so its foot is sunk in the planter and its top ends
        // inside the ball added last.
        b.Cylinder(new Vector3(0f, 0.85f, 0f), new Vector3(0.08f, 1.4f, 0.08f), post);
        b.Beam(new Vector3(-0.3f, 1.4f, 0f), new Vector3(0.3f, 1.4f, 0f), 0.05f, post);
        foreach (float x in (float[])[-0.28f, 0.28f])
        {
            // The lamps glow: drawn unlit so they stay bright on the shaded side.
            Blueprint.Glow(b.Part(PrimitiveShape.Sphere, new Vector3(x, 1.3f, 0f), new Vector3(0.2f, 0.24f, 0.2f), Palette.WindowLit, lit: false, name: "Lamp"));
            // The cap starts at 1.4 and the lamp ends at 1.42, so the cap covers the lamp's top
            // without a gap.
            b.Cone(new Vector3(x, 1.46f, 0f), new Vector3(0.26f, 0.12f, 0.26f), post);
        }
        b.Sphere(new Vector3(0f, 1.58f, 0f), new Vector3(0.1f, 0.1f, 0.1f), post);
    }

    private static void Fountain(Blueprint b)
    {
        // The slab is 1.96 wide on a footprint of 2 by 2 cells, which leaves 0.02 free at each
        // edge.
        b.Cylinder(new Vector3(0f, 0.01f, 0f), new Vector3(1.96f, 0.02f, 1.96f), Palette.Stone);
        b.Cylinder(new Vector3(0f, 0.12f, 0f), new Vector3(1.7f, 0.24f, 1.7f), Palette.WhiteWall);
        b.Part(PrimitiveShape.Cylinder, new Vector3(0f, 0.23f, 0f), new Vector3(1.54f, 0.02f, 1.54f), Palette.Water, name: "Water");
        b.Cylinder(new Vector3(0f, 0.5f, 0f), new Vector3(0.2f, 0.6f, 0.2f), Palette.WhiteWall);
        b.Cylinder(new Vector3(0f, 0.78f, 0f), new Vector3(0.76f, 0.1f, 0.76f), Palette.WhiteWall);
        // The upper water reaches 0.84, just above the bowl's rim at 0.83, so it is visible; its
        // smaller width leaves a ring of the bowl showing.
        b.Part(PrimitiveShape.Cylinder, new Vector3(0f, 0.83f, 0f), new Vector3(0.64f, 0.02f, 0.64f), Palette.Water);
        b.Cylinder(new Vector3(0f, 0.95f, 0f), new Vector3(0.1f, 0.3f, 0.1f), Palette.WhiteWall);
        b.Sphere(new Vector3(0f, 1.12f, 0f), new Vector3(0.14f, 0.14f, 0.14f), Palette.WhiteWall);
        // The spray: a plume from the top and arcs falling into the lower basin.
        b.Part(PrimitiveShape.Cone, new Vector3(0f, 1.38f, 0f), new Vector3(0.12f, 0.4f, 0.12f), Palette.WaterLight, name: "Spray");
        b.Part(PrimitiveShape.Sphere, new Vector3(0f, 1.58f, 0f), new Vector3(0.22f, 0.14f, 0.22f), Palette.WaterLight, name: "Spray");
        for (int i = 0; i < 8; i++)
        {
            // MathF works in radians, hence the conversion. For i = 2 the direction is +x, and the
            // jet falls from radius 0.36 at height 0.8, just inside the bowl's edge, to radius
            // 0.56 at height 0.3, above the lower basin's water.
            float a = i * 45f * MathUtil.Deg2Rad;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            b.Beam(dir * 0.36f + new Vector3(0f, 0.8f, 0f), dir * 0.56f + new Vector3(0f, 0.3f, 0f), 0.04f, Palette.WaterLight);
        }
    }

    private static void Statue(Blueprint b)
    {
        // The base, block and cap overlap by 0.01 at each join, ending at 0.48, where the figure's
        // lowest cylinder begins.
        b.Cube(new Vector3(0f, 0.04f, 0f), new Vector3(0.7f, 0.08f, 0.7f), Palette.Stone);
        b.Cube(new Vector3(0f, 0.26f, 0f), new Vector3(0.42f, 0.38f, 0.42f), Palette.WhiteWall);
        b.Cube(new Vector3(0f, 0.46f, 0f), new Vector3(0.48f, 0.04f, 0.48f), Palette.Stone);
        // The block's front face is at z -0.21, so this plate's back touches it and the plate
        // stands out by 0.01.
        b.Cube(new Vector3(0f, 0.28f, -0.215f), new Vector3(0.26f, 0.08f, 0.01f), Palette.Gold);
        // A bronze hero holding a torch high.
        Color bronze = Palette.Patina;
        b.Cylinder(new Vector3(0f, 0.62f, 0f), new Vector3(0.18f, 0.28f, 0.16f), bronze);
        b.Cylinder(new Vector3(0f, 0.84f, 0f), new Vector3(0.2f, 0.2f, 0.16f), bronze);
        b.Sphere(new Vector3(0f, 1.02f, 0f), new Vector3(0.13f, 0.14f, 0.13f), bronze);
        // This arm ends at height 1.18, just inside the torch that starts at 1.17, and the flame
        // starts at 1.26, inside the torch's top. Move the three together.
        b.Beam(new Vector3(0.09f, 0.9f, 0f), new Vector3(0.16f, 1.18f, -0.02f), 0.05f, bronze);
        b.Beam(new Vector3(-0.09f, 0.9f, 0f), new Vector3(-0.13f, 0.7f, -0.05f), 0.05f, bronze);
        b.Cylinder(new Vector3(0.17f, 1.22f, -0.02f), new Vector3(0.05f, 0.1f, 0.05f), bronze);
        b.Part(PrimitiveShape.Cone, new Vector3(0.17f, 1.32f, -0.02f), new Vector3(0.08f, 0.12f, 0.08f), Palette.Orange, lit: false, name: "Flame");
        foreach ((float x, float z) in (ReadOnlySpan<(float, float)>)[(-0.32f, -0.32f), (0.32f, -0.32f), (0.32f, 0.32f), (-0.32f, 0.32f)])
        {
            b.Sphere(new Vector3(x, 0.12f, z), new Vector3(0.16f, 0.14f, 0.16f), Palette.LeafDark);
        }
    }

    private static void HotAirBalloon(Blueprint b)
    {
        // Tethered just off the ground: basket, burner, ropes and a striped envelope. The basket
        // and envelope hang from one group, the body that flies; the pad and tethers stay.
        b.Cylinder(new Vector3(0f, 0.01f, 0f), new Vector3(0.9f, 0.02f, 0.9f), Palette.Stone);
        // The group sits at the origin, so parts inside and outside it use the same coordinates.
        // Passing body as the parent makes a part fly; leaving it out keeps the part on the
        // ground.
        Transform body = b.Group(BalloonBody, Vector3.Zero);
        // An open basket: a floor, four walls and a rim round the top, so a rider leaning over the
        // rim looks down past it at the park.
        b.Cube(new Vector3(0f, 0.05f, 0f), new Vector3(0.36f, 0.04f, 0.36f), Palette.Wood, body);
        // Two walls are 0.36 long and the other two 0.3, so the shorter pair fits exactly between
        // the longer ones, each 0.03 thick, without overlapping at the corners.
        foreach ((float x, float z, float w, float d) in (ReadOnlySpan<(float, float, float, float)>)[
            (0f, -0.165f, 0.36f, 0.03f), (0f, 0.165f, 0.36f, 0.03f), (-0.165f, 0f, 0.03f, 0.3f), (0.165f, 0f, 0.03f, 0.3f)])
        {
            b.Cube(new Vector3(x, 0.18f, z), new Vector3(w, 0.3f, d), Palette.Wood, body);
            // The rim tells a wall's long side by comparing with the exact sizes 0.36 and 0.3 from
            // the list above, so changing a length there means changing it here too; otherwise
            // that rim piece shrinks to a 0.04 stub.
            b.Cube(new Vector3(x * 1.1f, 0.34f, z * 1.1f), new Vector3(w == 0.36f ? 0.4f : 0.04f, 0.04f, d == 0.3f ? 0.4f : 0.04f), Palette.DarkWood, body);
        }
        b.Part(PrimitiveShape.Sphere, new Vector3(0f, 0.62f, 0f), new Vector3(0.12f, 0.16f, 0.12f), Palette.Orange, body, lit: false, name: "Flame");
        foreach ((float x, float z) in (ReadOnlySpan<(float, float)>)[(-0.18f, -0.18f), (0.18f, -0.18f), (0.18f, 0.18f), (-0.18f, 0.18f)])
        {
            b.Beam(new Vector3(x, 0.34f, z), new Vector3(x * 1.6f, 1.08f, z * 1.6f), 0.015f, Palette.DarkWood, body);
            // The tether and its peg have no parent given, so they stay behind when the body
            // rises. The factor 4.4 puts the pegs at 0.792 from the centre on both axes, inside
            // the footprint's half width of 1.
            b.Beam(new Vector3(x, 0.2f, z), new Vector3(x * 4.4f, 0.02f, z * 4.4f), 0.012f, Palette.Sand);
            b.Cube(new Vector3(x * 4.4f, 0.04f, z * 4.4f), new Vector3(0.08f, 0.08f, 0.08f), Palette.Sand);
        }
        // The rider's eye, over the basket's front rim with the burner behind, looking out.
        b.Group(BalloonSeat, new Vector3(0f, 0.52f, 0.14f), parent: body);
        Transform envelope = b.Group("Envelope", new Vector3(0f, 1.86f, 0f), parent: body);
        // Turned over by 180 degrees, the cone points down and forms the envelope's narrow neck;
        // its wide end at local height -0.44 lies inside the sphere.
        b.Cone(new Vector3(0f, -0.66f, 0f), new Vector3(0.64f, 0.44f, 0.64f), Palette.Red, envelope, new Vector3(180f, 0f, 0f));
        b.Sphere(Vector3.Zero, new Vector3(1.4f, 1.5f, 1.4f), Palette.Red, envelope);
        // Flattened copies slightly bigger than the envelope show as coloured gores.
        foreach (float deg in (float[])[0f, 60f, 120f])
        {
            // Each flattened sphere passes through the centre and shows on two opposite sides, so
            // three of them 60 degrees apart give six stripes. They exceed the red sphere by 0.01
            // in radius, enough to be seen.
            b.Sphere(Vector3.Zero, new Vector3(1.42f, 1.52f, 0.3f), Palette.Yellow, envelope, new Vector3(0f, deg, 0f));
        }
        // The band is 1.43 wide against 1.42 for the stripes, so it covers them too.
        b.Cylinder(new Vector3(0f, 0.06f, 0f), new Vector3(1.43f, 0.14f, 1.43f), Palette.Blue, envelope);
        b.Cylinder(new Vector3(0f, 0.74f, 0f), new Vector3(0.3f, 0.04f, 0.3f), Palette.Blue, envelope);
    }
}
