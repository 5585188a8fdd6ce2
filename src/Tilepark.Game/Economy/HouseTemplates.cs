/*
 * Turns a table of house rows into building templates. Register hands the store one factory for
 * each row, and running it calls Build, which has the row's body method shape the model on a
 * Blueprint, attaches a HouseBuilding with the row's figures, and returns the root for MeshMerger.
 * The body methods only place shapes, mostly through the shared helpers for gabled blocks, doors,
 * windows, chimneys, bushes and flats. Models stand on y = 0 with their fronts towards -z, and
 * door and window positions are worked out by hand from the wall sizes, so a changed wall needs
 * its fittings changed too.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Economy;

/// <summary>Houses (catalogue 21-34), from a one-cell cottage to a tower of flats.</summary>
internal static class HouseTemplates
{
    /// <summary><c>residents</c> holds the capacity of each level; one more entry than upgrade steps.</summary>
    private sealed record House(
        int index, string name, string displayName, int w, int l, float buildSeconds, int exp, string floors,
        int[] residents, Step[] upgrades, Action<Blueprint> body);

    /// <summary>
    /// Capacities rise along each row, and they need to: HouseBuilding only ever moves residents
    /// in, so a smaller later entry would leave the house above its capacity. The tiny cottage
    /// holds 6, then 8 after its first upgrade (200, 60) and 10 after its second.
    /// </summary>
    private static readonly House[] Table =
    [
        //  idx  name                display               w  l  build exp floors
        //  residents per level; upgrades: (cost, seconds)
        new(21, "tiny_cottage", "Tiny Cottage", 1, 1, 8f, 1, "Floor",
            [6, 8, 10], [new(200, 60), new(500, 300)], TinyCottage),
        new(22, "garden_cottage", "Garden Cottage", 1, 1, 10f, 1, "Floor",
            [8, 10, 13], [new(300, 120), new(700, 600)], GardenCottage),
        new(23, "brick_house", "Brick House", 1, 1, 12f, 2, "Floor",
            [10, 13, 16], [new(400, 300), new(900, 900)], BrickHouse),
        new(24, "snow_chalet", "Snow Chalet", 1, 1, 15f, 2, "Floor,Floor_Snow",
            [10, 13, 16, 20], [new(500, 300), new(1000, 900), new(2000, 1800)], SnowChalet),
        new(25, "townhouse", "Townhouse", 1, 1, 15f, 2, "Floor",
            [12, 15, 19, 24], [new(600, 600), new(1300, 1200), new(2500, 2400)], Townhouse),
        new(26, "bungalow", "Bungalow", 2, 1, 18f, 3, "Floor",
            [14, 18, 22], [new(800, 600), new(1600, 1800)], Bungalow),
        new(27, "farmhouse", "Farmhouse", 2, 1, 20f, 3, "Floor",
            [16, 20, 25], [new(900, 900), new(1900, 2400)], Farmhouse),
        new(28, "twin_houses", "Twin Houses", 2, 1, 22f, 3, "Floor",
            [18, 23, 28, 34], [new(1000, 900), new(2100, 1800), new(4000, 3600)], TwinHouses),
        new(29, "villa", "Villa", 2, 2, 30f, 4, "Floor",
            [20, 25, 31, 38], [new(1500, 1200), new(3000, 2400), new(5500, 4800)], Villa),
        new(30, "manor_house", "Manor House", 2, 2, 35f, 5, "Floor",
            [24, 30, 37], [new(2000, 1800), new(4500, 3600)], ManorHouse),
        new(31, "small_flats", "Small Flats", 2, 2, 40f, 5, "Floor",
            [28, 34, 41, 48], [new(2500, 2400), new(5000, 4800), new(8000, 7200)], SmallFlats),
        new(32, "apartment_block", "Apartment Block", 2, 2, 45f, 6, "Floor",
            [34, 40, 47, 54], [new(3500, 3600), new(6500, 5400), new(10000, 9000)], ApartmentBlock),
        new(33, "tall_apartments", "Tall Apartments", 2, 2, 55f, 7, "Floor",
            [40, 45, 51, 57, 60], [new(4500, 3600), new(7500, 7200), new(11000, 10800), new(15000, 14400)], TallApartments),
        new(34, "apartment_tower", "Apartment Tower", 2, 2, 60f, 8, "Floor",
            [44, 50, 55, 60], [new(6000, 5400), new(10000, 10800), new(16000, 18000)], ApartmentTower),
    ];

    /// <summary>
    /// Stores factories rather than finished models, so the body methods run when a factory is
    /// called. Merging comes after Build because it needs the finished object tree.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        // The loop variable is new in each pass, so every lambda below keeps its own row.
        foreach (House house in Table)
        {
            resources.AddTemplate(TemplatePaths.PathOf(house.name), () => MeshMerger.MergeLeaves(Build(house)));
        }
    }

    /// <summary>
    /// Builds one house from its row: the shape first, then the pick and label, then the
    /// HouseBuilding that carries the gameplay figures. Returns the blueprint's root.
    /// </summary>
    private static GameObject Build(House house)
    {
        // Both counts are handed over before any part is made. A row with 2 upgrades needs 3
        // capacities, one for the starting level and one after each step.
        TemplatePaths.CheckLevels(house.name, house.upgrades.Length, house.residents.Length);
        var b = new Blueprint(house.name, house.w, house.l, GameLayers.Building, meshCollider: false);
        house.body(b);
        b.AddPick();
        TextMesh label = b.AddLabel();

        HouseBuilding h = b.Attach<HouseBuilding>(house.displayName, house.index, label, house.buildSeconds, house.exp, house.floors, BuildingBlueprint.Upgrades(house.upgrades));
        // Replaces the component's default table, a single entry of 11. Without this every level
        // would hold 11 residents, since a level past the table keeps the last entry.
        h.houseLevelInfos = new HouseLevelInfo[house.residents.Length];
        for (int i = 0; i < house.residents.Length; i++)
        {
            // Each template build gets fresh HouseLevelInfo objects, so changing them leaves the
            // static table's numbers alone.
            h.houseLevelInfos[i] = new HouseLevelInfo(house.residents[i]);
        }
        return b.root;
    }

    // ---- shared pieces ----------------------------------------------------------------------

    /// <summary>
    /// A walled block with a pitched roof: <paramref name="at"/> is the centre of its ground
    /// floor, <paramref name="size"/> its walls. The door and windows go on the front (-z).
    /// </summary>
    private static void Gabled(Blueprint b, Vector3 at, Vector3 size, Color wall, Color roof, float roofHeight, bool ridgeAlongX = true)
    {
        // Cubes are placed by their centre, so the block is lifted by half its height to stand on
        // the ground: walls 0.42 high are centred at 0.21.
        b.Cube(at + new Vector3(0f, size.Y * 0.5f, 0f), size, wall);
        var eave = at + new Vector3(0f, size.Y, 0f);
        if (ridgeAlongX)
        {
            // The ridge length comes first, then the span across it. Only the span gets the extra
            // 0.12, an overhang of 0.06 on each eave; walls of 0.6 by 0.5 get a roof of 0.6 by
            // 0.62.
            b.GableRoof(eave, size.X, size.Z + 0.12f, roofHeight, roof, wall);
        }
        else
        {
            // With the ridge along z the two sizes trade places: the length is now the depth and
            // the widened span is the width, so the gable faces the front.
            b.GableRoof(eave, size.Z, size.X + 0.12f, roofHeight, roof, wall, ridgeAlongX: false);
        }
    }

    /// <summary>
    /// Sets a door on the ground against a front wall at z = face. The slab is 0.02 thick and
    /// centred 0.01 ahead, so its back touches the wall. Callers get face from the block's centre
    /// minus half its depth, and a null colour means Palette.Door.
    /// </summary>
    private static void Door(Blueprint b, float x, float face, float height = 0.3f, float width = 0.16f, Color? color = null) =>
        b.Cube(new Vector3(x, height * 0.5f, face - 0.01f), new Vector3(width, height, 0.02f), color ?? Palette.Door);

    /// <summary>A window with a white frame on a front face at z = <paramref name="face"/>.</summary>
    private static void Window(Blueprint b, float x, float y, float face, float w = 0.16f, float h = 0.16f)
    {
        // The frame is 0.04 larger than the pane both ways, which leaves a white border of 0.02
        // all round.
        b.Cube(new Vector3(x, y, face - 0.008f), new Vector3(w + 0.04f, h + 0.04f, 0.016f), Palette.White);
        // The pane reaches 0.026 ahead of the wall and the frame only 0.016, so the glass is not
        // hidden inside the frame and the two surfaces do not flicker. Only the pane glows.
        Blueprint.Glow(b.Cube(new Vector3(x, y, face - 0.018f), new Vector3(w, h, 0.016f), Palette.Window));
    }

    /// <summary>A window on a side face at x = <paramref name="face"/>, facing away from the centre.</summary>
    private static void SideWindow(Blueprint b, float face, float y, float z, float w = 0.16f, float h = 0.16f)
    {
        // The sign pushes frame and pane outwards on either side: -1 for a left wall, +1 for a
        // right one. A face of 0 would give no offset at all, so pass a real wall position.
        float s = MathF.Sign(face);
        b.Cube(new Vector3(face + s * 0.008f, y, z), new Vector3(0.016f, h + 0.04f, w + 0.04f), Palette.White);
        Blueprint.Glow(b.Cube(new Vector3(face + s * 0.018f, y, z), new Vector3(0.016f, h, w), Palette.Window));
    }

    /// <summary>
    /// Here y is the foot of the stack, not its centre. Callers start it below the ridge so that
    /// the roof hides the foot: the tiny cottage's runs from 0.5 to 0.72 over eaves at 0.42.
    /// </summary>
    private static void Chimney(Blueprint b, float x, float y, float z, float height, Color color)
    {
        b.Cube(new Vector3(x, y + height * 0.5f, z), new Vector3(0.12f, height, 0.12f), color);
        b.Cube(new Vector3(x, y + height, z), new Vector3(0.15f, 0.04f, 0.15f), Palette.DarkMetal);
    }

    /// <summary>
    /// The centre sits at 0.4 of the size and the height is 0.8 of it, so the bush just touches the
    /// ground at any size.
    /// </summary>
    private static void Bush(Blueprint b, float x, float z, float size = 0.18f) =>
        b.Sphere(new Vector3(x, size * 0.4f, z), new Vector3(size, size * 0.8f, size), Palette.LeafDark);

    /// <summary>
    /// A flat-roofed block of flats: <paramref name="floors"/> storeys of <paramref name="storey"/>
    /// with rows of windows on the front and both sides, a door and a parapet.
    /// </summary>
    private static float Flats(Blueprint b, Vector3 size, int floors, float storey, Color wall, Color trim, Color roof, bool balconies)
    {
        // The height comes from the storeys alone; size.Y is not read, and callers pass 0. Three
        // storeys of 0.34 give 1.02.
        float height = floors * storey;
        b.Cube(new Vector3(0f, height * 0.5f, 0f), new Vector3(size.X, height, size.Z), wall);
        float front = -size.Z * 0.5f;
        // One window column for each full 0.36 of wall, but at least two. A width of 1.6 gives 4
        // columns (4.44 cut down), and 1.4 gives 3.
        int columns = Math.Max(2, (int)(size.X / 0.36f));
        int sideColumns = Math.Max(2, (int)(size.Z / 0.36f));
        for (int f = 0; f < floors; f++)
        {
            // Window centres sit at 0.55 of the storey and windows are 0.45 of it high, so they
            // span 0.325 to 0.775 and stay clear of the bands between floors.
            float y = f * storey + storey * 0.55f;
            // A band between floors reads as storeys from far away.
            if (f > 0)
            {
                b.Cube(new Vector3(0f, f * storey, 0f), new Vector3(size.X + 0.02f, 0.04f, size.Z + 0.02f), trim);
            }
            for (int c = 0; c < columns; c++)
            {
                // Centres the windows in equal strips of the wall: width 1.6 with 4 columns gives
                // -0.6, -0.2, 0.2 and 0.6.
                float x = -size.X * 0.5f + size.X * (c + 0.5f) / columns;
                // The door takes the middle column of the ground floor. The division is whole, so
                // 3 columns put it at the centre, while 4 columns pick index 2 and put it right of
                // centre, at x = 0.2 on a 1.6 wall.
                if (f == 0 && c == columns / 2)
                {
                    Door(b, x, front, storey * 0.8f, 0.22f);
                    // Skips the window that would otherwise stand in the doorway.
                    continue;
                }
                Window(b, x, y, front, 0.18f, storey * 0.45f);
                // Balconies go under odd columns above the ground floor, so they alternate:
                // columns 1 and 3 of four, or only the middle one of three.
                if (balconies && f > 0 && c % 2 == 1)
                {
                    b.Cube(new Vector3(x, f * storey + 0.06f, front - 0.08f), new Vector3(0.3f, 0.12f, 0.14f), trim);
                }
            }
            for (int c = 0; c < sideColumns; c++)
            {
                float z = -size.Z * 0.5f + size.Z * (c + 0.5f) / sideColumns;
                // The side walls have no door, so their windows start on the ground floor and fill
                // every column.
                SideWindow(b, -size.X * 0.5f, y, z, 0.16f, storey * 0.45f);
                SideWindow(b, size.X * 0.5f, y, z, 0.16f, storey * 0.45f);
            }
        }
        b.Cube(new Vector3(0f, height + 0.03f, 0f), new Vector3(size.X + 0.06f, 0.06f, size.Z + 0.06f), trim);
        // Narrower than the walls but with its top 0.005 above the trim slab's, so the roof colour
        // shows in the middle and the trim is left as a rim round it.
        b.Cube(new Vector3(0f, height + 0.035f, 0f), new Vector3(size.X - 0.1f, 0.06f, size.Z - 0.1f), roof);
        // This is the top of the walls. Parapet and roof slab rise up to 0.065 above it, which
        // callers allow for when they place things on the roof.
        return height;
    }

    // ---- houses -----------------------------------------------------------------------------

    private static void TinyCottage(Blueprint b)
    {
        // The front wall is at 0.05 - 0.5 / 2 = -0.2, the face given to the door and window below.
        Gabled(b, new Vector3(0f, 0f, 0.05f), new Vector3(0.6f, 0.42f, 0.5f), Palette.Cream, Palette.RoofRed, 0.3f);
        Door(b, -0.12f, -0.2f);
        Window(b, 0.14f, 0.24f, -0.2f);
        b.Cube(new Vector3(0.14f, 0.14f, -0.23f), new Vector3(0.2f, 0.05f, 0.05f), Palette.RoofPink);
        Chimney(b, 0.18f, 0.5f, 0.15f, 0.22f, Palette.Brick);
        Bush(b, -0.36f, -0.3f);
    }

    private static void GardenCottage(Blueprint b)
    {
        // The block is set back so that its front is at 0.14 - 0.23 = -0.09, leaving room for the
        // garden up to the fence at -0.42.
        Gabled(b, new Vector3(0f, 0f, 0.14f), new Vector3(0.64f, 0.44f, 0.46f), Palette.Peach, Palette.RoofTeal, 0.3f);
        Door(b, 0f, -0.09f);
        Window(b, -0.2f, 0.25f, -0.09f);
        Window(b, 0.2f, 0.25f, -0.09f);
        // A white picket fence round a front garden with flowers.
        for (int i = 0; i < 9; i++)
        {
            float x = -0.4f + i * 0.1f;
            // Leaves out the middle post (i = 4) to open a gap in front of the door. The test uses
            // a margin because the float sum may not land on exactly 0; the next posts are 0.1
            // away and stay.
            if (MathF.Abs(x) < 0.06f)
            {
                continue;
            }
            b.Cube(new Vector3(x, 0.07f, -0.42f), new Vector3(0.03f, 0.14f, 0.03f), Palette.White);
        }
        b.Cube(new Vector3(-0.24f, 0.1f, -0.42f), new Vector3(0.34f, 0.025f, 0.02f), Palette.White);
        b.Cube(new Vector3(0.24f, 0.1f, -0.42f), new Vector3(0.34f, 0.025f, 0.02f), Palette.White);
        Color[] flowers = [Palette.Red, Palette.Yellow, Palette.Pink, Palette.Purple];
        for (int i = 0; i < 6; i++)
        {
            // Two beds of three on either side of the path: -0.34 to -0.14 for the first three,
            // 0.14 to 0.34 for the rest.
            float x = i < 3 ? -0.34f + i * 0.1f : 0.14f + (i - 3) * 0.1f;
            // Four colours for six flowers, so the last two start the list again with red and
            // yellow.
            b.Sphere(new Vector3(x, 0.05f, -0.27f), new Vector3(0.07f, 0.07f, 0.07f), flowers[i % flowers.Length]);
        }
    }

    private static void BrickHouse(Blueprint b)
    {
        // The front is at 0.05 - 0.3 = -0.25 and the right wall at 0.7 / 2 = 0.35; the fittings
        // below use both.
        Gabled(b, new Vector3(0f, 0f, 0.05f), new Vector3(0.7f, 0.6f, 0.6f), Palette.Brick, Palette.RoofSlate, 0.3f);
        Door(b, 0f, -0.25f, 0.3f, 0.16f, Palette.RoofBlue);
        b.Cube(new Vector3(0f, 0.32f, -0.3f), new Vector3(0.26f, 0.03f, 0.08f), Palette.White);
        Window(b, -0.22f, 0.2f, -0.25f);
        Window(b, 0.22f, 0.2f, -0.25f);
        Window(b, -0.22f, 0.46f, -0.25f);
        Window(b, 0.22f, 0.46f, -0.25f);
        Window(b, 0f, 0.46f, -0.25f, 0.12f, 0.14f);
        Chimney(b, -0.24f, 0.7f, 0.12f, 0.28f, Palette.Brick);
        SideWindow(b, 0.35f, 0.33f, 0.05f);
    }

    private static void SnowChalet(Blueprint b)
    {
        // Steep roof with its gable to the front, heavy with snow, on a stone base.
        b.Cube(new Vector3(0f, 0.06f, 0.05f), new Vector3(0.72f, 0.12f, 0.66f), Palette.Stone);
        // The walls start at 0.11, just inside the stone base that ends at 0.12, and finish at
        // 0.49, where the roof begins.
        b.Cube(new Vector3(0f, 0.3f, 0.05f), new Vector3(0.64f, 0.38f, 0.6f), Palette.Wood);
        b.GableRoof(new Vector3(0f, 0.49f, 0.05f), 0.6f, 0.8f, 0.42f, Palette.DarkWood, Palette.Wood, ridgeAlongX: false);
        // The snow is a second roof set 0.04 higher with a span of 0.74 against 0.8, so it covers
        // the slopes but leaves a strip of dark wood along the eaves.
        b.GableRoof(new Vector3(0f, 0.53f, 0.05f), 0.6f, 0.74f, 0.4f, Palette.Snow, Palette.Wood, ridgeAlongX: false);
        Blueprint.Glow(b.Cube(new Vector3(0f, 0.6f, -0.25f), new Vector3(0.18f, 0.14f, 0.02f), Palette.WindowLit));
        Door(b, -0.13f, -0.25f, 0.26f, 0.14f, Palette.DarkWood);
        Window(b, 0.15f, 0.32f, -0.25f, 0.16f, 0.14f);
        b.Cube(new Vector3(0.15f, 0.2f, -0.29f), new Vector3(0.24f, 0.04f, 0.06f), Palette.Red);
        b.Cube(new Vector3(0f, 0.44f, -0.33f), new Vector3(0.66f, 0.03f, 0.12f), Palette.DarkWood);
        Chimney(b, 0.18f, 0.66f, 0.22f, 0.24f, Palette.Stone);
        // Rests on the chimney: the stack ends at 0.9, its cap at 0.92, and the snow spans 0.91 to
        // 0.95.
        b.Cube(new Vector3(0.18f, 0.93f, 0.22f), new Vector3(0.16f, 0.04f, 0.16f), Palette.Snow);
        b.Sphere(new Vector3(-0.36f, 0.05f, -0.34f), new Vector3(0.16f, 0.1f, 0.14f), Palette.Snow);
    }

    private static void Townhouse(Blueprint b)
    {
        // Front at 0.05 - 0.33 = -0.28 and sides at plus and minus 0.29, which are the faces used
        // by the windows below.
        Gabled(b, new Vector3(0f, 0f, 0.05f), new Vector3(0.58f, 0.95f, 0.66f), Palette.SkyWall, Palette.RoofBlue, 0.28f);
        b.Cube(new Vector3(0f, 0.02f, -0.34f), new Vector3(0.3f, 0.04f, 0.16f), Palette.Stone);
        Door(b, -0.12f, -0.28f, 0.34f, 0.16f, Palette.Red);
        Window(b, 0.14f, 0.22f, -0.28f, 0.16f, 0.2f);
        Window(b, -0.14f, 0.55f, -0.28f, 0.16f, 0.2f);
        Window(b, 0.14f, 0.55f, -0.28f, 0.16f, 0.2f);
        Window(b, -0.14f, 0.82f, -0.28f, 0.16f, 0.16f);
        Window(b, 0.14f, 0.82f, -0.28f, 0.16f, 0.16f);
        b.Cube(new Vector3(0f, 0.42f, -0.33f), new Vector3(0.5f, 0.03f, 0.1f), Palette.White);
        Chimney(b, 0.2f, 1.05f, 0.2f, 0.22f, Palette.Brick);
        SideWindow(b, 0.29f, 0.55f, 0.05f);
        SideWindow(b, -0.29f, 0.55f, 0.05f);
    }

    private static void Bungalow(Blueprint b)
    {
        Gabled(b, new Vector3(0.05f, 0f, 0.08f), new Vector3(1.6f, 0.44f, 0.62f), Palette.Sand, Palette.RoofOrange, 0.26f);
        // A porch on two posts in front of the door.
        b.Cube(new Vector3(-0.35f, 0.02f, -0.34f), new Vector3(0.6f, 0.04f, 0.22f), Palette.Wood);
        // The porch is centred on the door at x = -0.35, with posts 0.27 to either side that reach
        // the height of this tilted roof's centre. Move them together.
        b.Cube(new Vector3(-0.35f, 0.44f, -0.34f), new Vector3(0.64f, 0.04f, 0.26f), Palette.RoofOrange, euler: new Vector3(-12f, 0f, 0f));
        b.Cylinder(new Vector3(-0.62f, 0.22f, -0.42f), new Vector3(0.04f, 0.44f, 0.04f), Palette.White);
        b.Cylinder(new Vector3(-0.08f, 0.22f, -0.42f), new Vector3(0.04f, 0.44f, 0.04f), Palette.White);
        Door(b, -0.35f, -0.23f);
        Window(b, 0.15f, 0.25f, -0.23f, 0.22f, 0.16f);
        Window(b, 0.55f, 0.25f, -0.23f, 0.22f, 0.16f);
        Chimney(b, 0.45f, 0.48f, 0.2f, 0.22f, Palette.Brick);
        Bush(b, 0.82f, -0.36f, 0.16f);
        Bush(b, -0.84f, -0.36f, 0.14f);
    }

    private static void Farmhouse(Blueprint b)
    {
        Gabled(b, new Vector3(-0.38f, 0f, 0.06f), new Vector3(0.9f, 0.56f, 0.62f), Palette.WhiteWall, Palette.RoofBrown, 0.32f);
        Door(b, -0.38f, -0.25f, 0.3f, 0.16f, Palette.DarkWood);
        Window(b, -0.66f, 0.26f, -0.25f);
        Window(b, -0.1f, 0.26f, -0.25f);
        Window(b, -0.38f, 0.47f, -0.25f, 0.14f, 0.12f);
        Chimney(b, -0.62f, 0.62f, 0.18f, 0.24f, Palette.Stone);
        // The red barn beside it, doors crossed in white, with a round silo behind.
        Gabled(b, new Vector3(0.5f, 0f, 0.04f), new Vector3(0.6f, 0.5f, 0.6f), Palette.RoofRed, Palette.RoofSlate, 0.3f, ridgeAlongX: false);
        // The barn's front is at 0.04 - 0.3 = -0.26. The white board, the brick door and the
        // crossed beams each stand a little further out, so each layer shows over the one behind.
        b.Cube(new Vector3(0.5f, 0.18f, -0.265f), new Vector3(0.3f, 0.36f, 0.02f), Palette.White);
        b.Cube(new Vector3(0.5f, 0.18f, -0.28f), new Vector3(0.26f, 0.32f, 0.02f), Palette.Brick);
        b.Beam(new Vector3(0.38f, 0.03f, -0.29f), new Vector3(0.62f, 0.33f, -0.29f), 0.03f, Palette.White);
        b.Beam(new Vector3(0.62f, 0.03f, -0.29f), new Vector3(0.38f, 0.33f, -0.29f), 0.03f, Palette.White);
        b.Cylinder(new Vector3(0.86f, 0.45f, 0.3f), new Vector3(0.22f, 0.9f, 0.22f), Palette.Metal);
        b.Sphere(new Vector3(0.86f, 0.9f, 0.3f), new Vector3(0.22f, 0.18f, 0.22f), Palette.RoofSlate);
        // A wind pump between house and barn, its sails always turning.
        b.Cylinder(new Vector3(0.08f, 0.62f, 0.36f), new Vector3(0.05f, 1.24f, 0.05f), Palette.Metal);
        // The hub is near the top of the pole and 0.06 in front of it, so the blades turn clear of
        // the pole.
        Transform sails = b.Group("Sails", new Vector3(0.08f, 1.22f, 0.3f));
        // The turn acts on the group, so only what is parented under it moves; a part added
        // without that parent would stand still.
        sails.gameObject.AddComponent(new ConstantTurn { axis = Vector3.UnitZ, degreesPerSecond = 60f });
        for (int i = 0; i < 4; i++)
        {
            // Each arm is turned a further 90 degrees about the hub, so the same cube, offset
            // along the arm's own x, makes all four blades.
            Transform arm = b.Group("Sail", Vector3.Zero, new Vector3(0f, 0f, i * 90f), sails);
            b.Cube(new Vector3(0.13f, 0f, 0f), new Vector3(0.24f, 0.06f, 0.01f), Palette.WhiteWall, arm);
        }
        b.Sphere(Vector3.Zero, new Vector3(0.06f, 0.06f, 0.06f), Palette.RoofRed, sails);
    }

    private static void TwinHouses(Blueprint b)
    {
        (float x, Color wall, Color roof, Color door)[] halves =
        [
            (-0.45f, Palette.MintWall, Palette.RoofPink, Palette.RoofTeal),
            (0.45f, Palette.Peach, Palette.RoofBlue, Palette.RoofCoral),
        ];
        foreach ((float x, Color wall, Color roof, Color door) in halves)
        {
            // Each half is 0.86 wide and centred 0.45 from the middle, which leaves a gap of 0.04
            // between them. The ridge runs along x, so the roof overhang falls to front and back
            // and not into the gap.
            Gabled(b, new Vector3(x, 0f, 0.06f), new Vector3(0.86f, 0.66f, 0.62f), wall, roof, 0.3f);
            // Mirrors the two halves: minus s moves towards the middle and plus s outwards. The
            // left door is at -0.45 + 0.22 = -0.23 and the right one at 0.23.
            float s = MathF.Sign(x);
            Door(b, x - s * 0.22f, -0.25f, 0.3f, 0.16f, door);
            Window(b, x + s * 0.16f, 0.22f, -0.25f, 0.2f, 0.16f);
            Window(b, x - s * 0.22f, 0.5f, -0.25f);
            Window(b, x + s * 0.16f, 0.5f, -0.25f);
            Chimney(b, x + s * 0.3f, 0.76f, 0.2f, 0.2f, Palette.Brick);
            Bush(b, x + s * 0.34f, -0.38f, 0.14f);
        }
    }

    private static void Villa(Blueprint b)
    {
        // An L of two wings with terracotta roofs, a lawn and a pool at the front.
        b.Cube(new Vector3(0f, 0.02f, 0f), new Vector3(1.92f, 0.04f, 1.92f), Palette.Lawn);
        Gabled(b, new Vector3(-0.1f, 0f, 0.5f), new Vector3(1.6f, 0.66f, 0.7f), Palette.Cream, Palette.RoofOrange, 0.32f);
        // This wing runs from z = -0.5 to 0.2 and so overlaps the rear wing, whose front is at
        // 0.15, closing the corner of the L. Fittings at 0.15 belong to the rear wing, the one at
        // -0.5 to this one.
        Gabled(b, new Vector3(0.55f, 0f, -0.15f), new Vector3(0.7f, 0.66f, 0.7f), Palette.Cream, Palette.RoofOrange, 0.32f, ridgeAlongX: false);
        Door(b, -0.35f, 0.15f, 0.34f, 0.2f, Palette.DarkWood);
        Window(b, -0.75f, 0.3f, 0.15f, 0.18f, 0.2f);
        Window(b, -0.05f, 0.3f, 0.15f, 0.18f, 0.2f);
        Window(b, 0.55f, 0.35f, -0.5f, 0.3f, 0.22f);
        SideWindow(b, 0.9f, 0.35f, -0.15f, 0.2f, 0.2f);
        SideWindow(b, -0.9f, 0.35f, 0.5f, 0.2f, 0.2f);
        b.Cube(new Vector3(-0.35f, 0.03f, -0.45f), new Vector3(0.96f, 0.06f, 0.64f), Palette.White);
        // The water is smaller than the white slab and its top is at 0.065 against 0.06, so the
        // slab shows only as a rim 0.06 wide.
        b.Cube(new Vector3(-0.35f, 0.04f, -0.45f), new Vector3(0.84f, 0.05f, 0.52f), Palette.Cyan);
        b.Cube(new Vector3(-0.35f, 0.08f, -0.06f), new Vector3(0.3f, 0.02f, 0.14f), Palette.Wood);
        b.Cone(new Vector3(-0.7f, 0.05f, -0.85f), new Vector3(0.1f, 0.1f, 0.1f), Palette.Leaf);
        Bush(b, 0.25f, -0.8f);
        Bush(b, 0.7f, -0.8f);
        b.Cylinder(new Vector3(0.85f, 0.25f, 0.85f), new Vector3(0.05f, 0.5f, 0.05f), Palette.Trunk);
        b.Sphere(new Vector3(0.85f, 0.58f, 0.85f), new Vector3(0.22f, 0.26f, 0.22f), Palette.LeafDark);
    }

    private static void ManorHouse(Blueprint b)
    {
        // The main front is at 0.28 - 0.45 = -0.17. The wings reach from -0.6 back to -0.1, so
        // they run 0.07 into this block and leave no gap.
        Gabled(b, new Vector3(0f, 0f, 0.28f), new Vector3(1.7f, 0.9f, 0.9f), Palette.Stone, Palette.RoofSlate, 0.45f);
        // Two wings forward at the sides, and a white portico over the door.
        Gabled(b, new Vector3(-0.62f, 0f, -0.35f), new Vector3(0.46f, 0.72f, 0.5f), Palette.Stone, Palette.RoofSlate, 0.3f, ridgeAlongX: false);
        Gabled(b, new Vector3(0.62f, 0f, -0.35f), new Vector3(0.46f, 0.72f, 0.5f), Palette.Stone, Palette.RoofSlate, 0.3f, ridgeAlongX: false);
        foreach (float x in (float[])[-0.62f, 0.62f])
        {
            Window(b, x, 0.25f, -0.6f, 0.18f, 0.22f);
            Window(b, x, 0.55f, -0.6f, 0.18f, 0.18f);
        }
        Door(b, 0f, -0.17f, 0.42f, 0.22f, Palette.DarkWood);
        Window(b, -0.24f, 0.62f, -0.17f, 0.14f, 0.2f);
        Window(b, 0.24f, 0.62f, -0.17f, 0.14f, 0.2f);
        Window(b, 0f, 0.7f, -0.17f, 0.14f, 0.2f);
        b.Cube(new Vector3(0f, 0.04f, -0.34f), new Vector3(0.6f, 0.08f, 0.32f), Palette.WhiteWall);
        foreach (float x in (float[])[-0.24f, -0.08f, 0.08f, 0.24f])
        {
            // The columns span 0.06 to 0.48, slightly into the floor that ends at 0.08 and the
            // roof that starts at 0.47, which hides their ends.
            b.Cylinder(new Vector3(x, 0.27f, -0.46f), new Vector3(0.05f, 0.42f, 0.05f), Palette.White);
        }
        b.Cube(new Vector3(0f, 0.5f, -0.32f), new Vector3(0.64f, 0.06f, 0.34f), Palette.White);
        Chimney(b, -0.55f, 1.0f, 0.3f, 0.35f, Palette.Brick);
        Chimney(b, 0.55f, 1.0f, 0.3f, 0.35f, Palette.Brick);
        // Box hedges along the front edge.
        b.Cube(new Vector3(-0.52f, 0.08f, -0.86f), new Vector3(0.66f, 0.16f, 0.12f), Palette.LeafDark);
        b.Cube(new Vector3(0.52f, 0.08f, -0.86f), new Vector3(0.66f, 0.16f, 0.12f), Palette.LeafDark);
    }

    private static void SmallFlats(Blueprint b)
    {
        float h = Flats(b, new Vector3(1.6f, 0f, 1.3f), 3, 0.34f, Palette.Apricot, Palette.Cream, Palette.Stone, balconies: true);
        // Stands from h + 0.04, sunk a little into the roof slab, so that no gap shows beneath it.
        b.Cube(new Vector3(0.4f, h + 0.14f, 0.3f), new Vector3(0.3f, 0.2f, 0.3f), Palette.Stone);
        Bush(b, -0.6f, -0.82f);
        Bush(b, 0.6f, -0.82f);
    }

    private static void ApartmentBlock(Blueprint b)
    {
        float h = Flats(b, new Vector3(1.6f, 0f, 1.4f), 5, 0.34f, Palette.MintWall, Palette.WhiteWall, Palette.Stone, balconies: true);
        // A canopy at 0.32, above the door, whose top is 0.8 * 0.34 = 0.272. The 0.34 repeats the
        // storey height given to Flats, so change both together.
        b.Cube(new Vector3(0f, 0.5f * 0.34f + 0.15f, -0.78f), new Vector3(0.5f, 0.04f, 0.16f), Palette.RoofTeal);
        b.Cube(new Vector3(-0.45f, h + 0.16f, 0.2f), new Vector3(0.34f, 0.26f, 0.4f), Palette.Stone);
        b.Cube(new Vector3(0.5f, h + 0.1f, 0.35f), new Vector3(0.3f, 0.1f, 0.3f), Palette.Metal);
    }

    private static void TallApartments(Blueprint b)
    {
        float h = Flats(b, new Vector3(1.5f, 0f, 1.5f), 7, 0.34f, Palette.SkyWall, Palette.WhiteWall, Palette.Stone, balconies: true);
        // The water tank on its legs, a landmark of the skyline.
        foreach ((float x, float z) in (ReadOnlySpan<(float, float)>)[(0.2f, 0.1f), (0.6f, 0.1f), (0.2f, 0.5f), (0.6f, 0.5f)])
        {
            // Legs run from h to h + 0.3 and the tank starts at h + 0.28, so they end inside it.
            // The four stand evenly round the tank's centre at (0.4, 0.3).
            b.Cylinder(new Vector3(x, h + 0.15f, z), new Vector3(0.04f, 0.3f, 0.04f), Palette.DarkWood);
        }
        b.Cylinder(new Vector3(0.4f, h + 0.45f, 0.3f), new Vector3(0.5f, 0.34f, 0.5f), Palette.Wood);
        b.Cone(new Vector3(0.4f, h + 0.7f, 0.3f), new Vector3(0.54f, 0.18f, 0.54f), Palette.RoofBrown);
        b.Cube(new Vector3(-0.4f, h + 0.14f, -0.3f), new Vector3(0.4f, 0.22f, 0.3f), Palette.Stone);
    }

    private static void ApartmentTower(Blueprint b)
    {
        // Ten storeys of 0.32 make h = 3.2. The width of 1.4 gives three columns, so the door is
        // in the middle, under the canopy placed last.
        float h = Flats(b, new Vector3(1.4f, 0f, 1.4f), 10, 0.32f, Palette.WhiteWall, Palette.RoofBlue, Palette.DarkMetal, balconies: false);
        // A glass crown and a rooftop garden make the tallest home in the park stand out.
        b.Cube(new Vector3(0f, h + 0.2f, 0f), new Vector3(1.0f, 0.34f, 1.0f), Palette.Window);
        // The crown is stacked without gaps: glass up to h + 0.37, this slab to h + 0.41 and the
        // lawn to h + 0.45, where the mast begins.
        b.Cube(new Vector3(0f, h + 0.39f, 0f), new Vector3(1.06f, 0.04f, 1.06f), Palette.RoofBlue);
        b.Cube(new Vector3(0f, h + 0.43f, 0f), new Vector3(0.86f, 0.04f, 0.86f), Palette.Lawn);
        b.Sphere(new Vector3(-0.25f, h + 0.52f, -0.25f), new Vector3(0.2f, 0.18f, 0.2f), Palette.Leaf);
        b.Sphere(new Vector3(0.25f, h + 0.52f, 0.2f), new Vector3(0.24f, 0.2f, 0.24f), Palette.LeafDark);
        b.Cylinder(new Vector3(0.3f, h + 0.8f, -0.3f), new Vector3(0.03f, 0.7f, 0.03f), Palette.Metal);
        // Sits on the tip of the mast at h + 1.15 and is asked for unlit, so scene light does not
        // shade its red.
        b.Part(PrimitiveShape.Sphere, new Vector3(0.3f, h + 1.17f, -0.3f), new Vector3(0.07f, 0.07f, 0.07f), Palette.Red, lit: false);
        b.Cube(new Vector3(0f, 0.36f, -0.76f), new Vector3(0.6f, 0.04f, 0.14f), Palette.RoofBlue);
    }
}
