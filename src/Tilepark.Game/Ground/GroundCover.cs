using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Ground;

/// <summary>One ground tile as the ground's look needs it: its centre, its kind letter (G grass, W water, S snow) and its colour.</summary>
public readonly record struct GroundTile(Vector3 centre, char kind, Color colour);

/// <summary>
/// The grass between the buildings: soft patches of lighter and darker grass, tufts and flowers
/// scattered by cell, a worn rim where grass meets a road, and sand then shallow water where a
/// grass tile meets a water tile. All of it is shapes without colliders, so what a ray meets (placing,
/// picking, the cell checks) is the ground tile as before; and none of it moves, so it folds into the
/// static batches and costs a frame nothing.
/// </summary>
/// <remarks>
/// Tufts and rims follow the city's map of covered cells: the map's change count is looked at each
/// frame (one number) and the cells are walked again only when it moved, so a new road gets its rim
/// and a new building hides the tufts under it on the frame the map learns of them.
/// </remarks>
public sealed class GroundCover : Component
{
    /// <summary>Heights over the tile: patches, then rims over them; the placing grid lies above both.</summary>
    public const float PatchHeight = 0.003f;
    public const float RimHeight = 0.006f;

    /// <summary>How far into a grass cell the worn rim beside a road reaches.</summary>
    public const float RimWidth = 0.22f;

    /// <summary>Where sand meets water: how far the sand reaches into the grass tile, and the shallows into the water tile.</summary>
    public const float SandWidth = 0.55f;
    public const float ShallowWidth = 0.9f;

    /// <summary>Share of grass cells with a tuft, and (of the rest) with a flower.</summary>
    public const float TuftShare = 0.16f;
    public const float FlowerShare = 0.06f;

    private static readonly (int dx, int dz)[] Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];
    private static readonly (float dx, float dz)[] Corners = [(AnchorInset, AnchorInset), (-AnchorInset, AnchorInset), (AnchorInset, -AnchorInset), (-AnchorInset, -AnchorInset)];

    /// <summary>Each tuft or flower: the centre of the cell it stands in, where it stands, its shapes and the tile's group it belongs to.</summary>
    public Vector3[] tuftCells = [];
    public Vector3[] tuftPlaces = [];
    public MeshPart[][] tuftParts = [];
    public int[] tuftGroup = [];

    /// <summary>
    /// One mesh group of tufts a grass tile: as wide as the tile, so it joins the tile's own static
    /// block and adds no mesh of its own; a tile's tufts change by a new parts array.
    /// </summary>
    public MeshGroup[] tuftGroups = [];
    public Vector3[] tuftGroupCentres = [];

    /// <summary>
    /// The batches take a group's centre as the mean of its parts' places and its size from the
    /// farthest: unseen marks of no size near the tile's corners, weighted well, keep both near the
    /// tile's own whichever of its tufts show.
    /// </summary>
    private const int AnchorWeight = 4;
    private const float AnchorInset = 4.5f;

    private bool[] _tuftShown = [];

    /// <summary>The shade strips, each with the centre of its first cell and how many cells it spans along x.</summary>
    public GameObject[] patches = [];
    public Vector3[] patchCells = [];
    public int[] patchLengths = [];

    /// <summary>
    /// Longest run of one shade made one strip: short enough that strips under buildings can be
    /// switched off, and whatever the run, a strip's size to the batches stays the tiles' (see Flat).
    /// </summary>
    public const int LongestStrip = 2;

    /// <summary>
    /// The up scale of the flat pieces. A plane has no height, so this changes nothing drawn; but
    /// the static batches size a shape by its largest axis, and this one puts every strip and rim
    /// into the blocks the ground tiles already make (16 units), so the grass adds triangles to
    /// meshes that are drawn anyway and no draws of its own.
    /// </summary>
    private const float Flat = 0.8f;

    /// <summary>Every grass cell's centre and the tile colour it takes its worn rim from.</summary>
    public Vector3[] grassCells = [];
    public Color[] rimColours = [];

    private readonly Dictionary<int, GameObject> _rims = new();
    private CityGrid? _grid;
    private int _seen = -1;

    /// <summary>How many worn rims show now (for tests and the debug panel).</summary>
    public int rimsShown { get; private set; }

    /// <summary>Lays the ground's look over the given tiles; the same seed gives the same look.</summary>
    public static GroundCover Build(World world, int seed, IReadOnlyList<GroundTile> tiles, bool flowers)
    {
        GameObject root = world.CreateObject("GroundCover");
        var cover = new GroundCover();
        var tuftCells = new List<Vector3>();
        var tuftPlaces = new List<Vector3>();
        var tuftParts = new List<MeshPart[]>();
        var tuftGroup = new List<int>();
        var groups = new List<MeshGroup>();
        var groupCentres = new List<Vector3>();
        var cells = new List<Vector3>();
        var rims = new List<Color>();
        var strips = new List<(GameObject strip, Vector3 first, int length)>();
        GameObject patches = world.CreateObject("Patches", root.transform);
        GameObject edges = world.CreateObject("WaterEdges", root.transform);
        foreach (GroundTile tile in tiles)
        {
            if (tile.kind != 'G')
            {
                continue;
            }
            Patches(world, patches.transform, seed, tile, strips);
            WaterEdges(world, edges.transform, tile, tiles);
            int x0 = (int)MathF.Round(tile.centre.X - 5f), z0 = (int)MathF.Round(tile.centre.Z - 5f);
            GameObject growth = world.CreateObject("Tufts", root.transform);
            int group = groups.Count;
            groups.Add(growth.AddComponent<MeshGroup>());
            groupCentres.Add(tile.centre);
            for (int x = x0; x < x0 + 10; x++)
            {
                for (int z = z0; z < z0 + 10; z++)
                {
                    var centre = new Vector3(x + 0.5f, 0f, z + 0.5f);
                    cells.Add(centre);
                    rims.Add(Shade(tile.colour, 0.78f) with { b = tile.colour.b * 0.7f });
                    float roll = GroundNoise.Unit(seed, x, z, 1);
                    MeshPart[]? tuft = roll < TuftShare ? Tuft(seed, x, z, tile.colour)
                        : flowers && roll < TuftShare + FlowerShare ? Flower(seed, x, z, tile.colour)
                        : null;
                    if (tuft != null)
                    {
                        tuftCells.Add(centre);
                        tuftPlaces.Add(Place(seed, x, z).Translation);
                        tuftParts.Add(tuft);
                        tuftGroup.Add(group);
                    }
                }
            }
        }
        cover.patches = strips.Select(p => p.strip).ToArray();
        cover.patchCells = strips.Select(p => p.first).ToArray();
        cover.patchLengths = strips.Select(p => p.length).ToArray();
        cover.tuftCells = tuftCells.ToArray();
        cover.tuftPlaces = tuftPlaces.ToArray();
        cover.tuftParts = tuftParts.ToArray();
        cover.tuftGroup = tuftGroup.ToArray();
        cover.tuftGroups = groups.ToArray();
        cover.tuftGroupCentres = groupCentres.ToArray();
        cover._tuftShown = new bool[tuftParts.Count];
        // All show until the map is first looked at (the first frame), which hides the covered ones.
        Array.Fill(cover._tuftShown, true);
        for (int g = 0; g < groups.Count; g++)
        {
            cover.Regroup(g);
        }
        cover.grassCells = cells.ToArray();
        cover.rimColours = rims.ToArray();
        root.AddComponent(cover);
        return cover;
    }

    protected override void OnEnable() => _grid = CityGrid.Of(World);

    protected override void Update()
    {
        CityGrid grid = _grid!;
        // While something is being placed or roads are laid, the map is brought up to date here
        // too (a look at each building's version), so the ground answers at once; otherwise the
        // map changes only through calls that count it.
        if (BuildController.instant is { } city && (city.currentBuilding != null || city.dragState == DragState.ROAD))
        {
            grid.Sync();
        }
        if (grid.changes != _seen)
        {
            _seen = grid.changes;
            Follow(grid);
        }
    }

    /// <summary>
    /// Shows the tufts on open cells only and the worn rims of open cells beside a road, and hides
    /// the shade strips whose cells are all built over (in a full park most of them), so what
    /// cannot be seen is not merged and drawn.
    /// </summary>
    public void Follow(CityGrid grid)
    {
        for (int k = 0; k < patches.Length; k++)
        {
            bool show = false;
            for (int c = 0; c < patchLengths[k] && !show; c++)
            {
                show = !Covered(grid, patchCells[k] + new Vector3(c, 0f, 0f));
            }
            if (patches[k].activeSelf != show)
            {
                patches[k].SetActive(show);
            }
        }
        var changed = new bool[tuftGroups.Length];
        for (int k = 0; k < tuftParts.Length; k++)
        {
            bool show = !Covered(grid, tuftCells[k]);
            if (_tuftShown[k] != show)
            {
                _tuftShown[k] = show;
                changed[tuftGroup[k]] = true;
            }
        }
        for (int g = 0; g < changed.Length; g++)
        {
            if (changed[g])
            {
                Regroup(g);
            }
        }
        int shown = 0;
        for (int c = 0; c < grassCells.Length; c++)
        {
            Vector3 at = grassCells[c];
            bool open = !Covered(grid, at);
            for (int s = 0; s < Sides.Length; s++)
            {
                int key = c * 4 + s;
                bool want = open && IsRoad(grid, at + new Vector3(Sides[s].dx, 0f, Sides[s].dz));
                if (want)
                {
                    if (!_rims.TryGetValue(key, out GameObject? rim))
                    {
                        rim = Rim(at, s, rimColours[c]);
                        _rims.Add(key, rim);
                    }
                    else if (!rim.activeSelf)
                    {
                        rim.SetActive(true);
                    }
                    shown++;
                }
                else if (_rims.TryGetValue(key, out GameObject? rim) && rim.activeSelf)
                {
                    rim.SetActive(false);
                }
            }
        }
        rimsShown = shown;
    }

    /// <summary>Whether a tuft shows (its cell is open, as the map last told).</summary>
    public bool TuftShown(int k) => _tuftShown[k];

    /// <summary>Gives a tile's group the shapes of its tufts that show, as a new array (which is what the batches notice).</summary>
    private void Regroup(int g)
    {
        var parts = new List<MeshPart>();
        Vector3 c = tuftGroupCentres[g];
        for (int w = 0; w < AnchorWeight; w++)
        {
            foreach ((float dx, float dz) in Corners)
            {
                // Unlit: a shape of no size has no normal to turn.
                parts.Add(new MeshPart(PrimitiveShape.Plane, Palette.Grass, false, Matrix4x4.CreateScale(0f) * Matrix4x4.CreateTranslation(c.X + dx, 0f, c.Z + dz)));
            }
        }
        for (int k = 0; k < tuftParts.Length; k++)
        {
            if (tuftGroup[k] == g && _tuftShown[k])
            {
                parts.AddRange(tuftParts[k]);
            }
        }
        tuftGroups[g].parts = parts.ToArray();
    }

    private static bool Covered(CityGrid grid, Vector3 p) => grid.TryCellOf(p, out int i, out int j) && grid.IsCovered(i, j);

    private static bool IsRoad(CityGrid grid, Vector3 p) =>
        grid.TryCellOf(p, out int i, out int j) && grid.OccupantAt(i, j) is Building { kind: BuildingKind.Road };

    private GameObject Rim(Vector3 cell, int side, Color colour)
    {
        (int dx, int dz) = Sides[side];
        Vector3 at = cell + new Vector3(dx, 0f, dz) * (0.5f - RimWidth * 0.5f);
        at.Y = RimHeight;
        Vector3 size = dx != 0 ? new Vector3(RimWidth / 10f, Flat, 0.1f) : new Vector3(0.1f, Flat, RimWidth / 10f);
        GameObject rim = Ui.Shape(World, transform, PrimitiveShape.Plane, at, size, colour);
        rim.name = "Rim";
        return rim;
    }

    /// <summary>A colour made lighter or darker, its alpha kept.</summary>
    public static Color Shade(Color c, float by) => new(MathF.Min(1f, c.r * by), MathF.Min(1f, c.g * by), MathF.Min(1f, c.b * by), c.a);

    /// <summary>
    /// Soft patches over a grass tile: each cell gets one of five shades from smooth noise and a
    /// little of its own, and each row's runs of one shade become strips of up to
    /// <see cref="LongestStrip"/> cells; the middle shade is the tile's own colour and is not drawn.
    /// </summary>
    private static void Patches(World world, Transform parent, int seed, GroundTile tile, List<(GameObject, Vector3, int)> strips)
    {
        int x0 = (int)MathF.Round(tile.centre.X - 5f), z0 = (int)MathF.Round(tile.centre.Z - 5f);
        for (int z = z0; z < z0 + 10; z++)
        {
            int runStart = x0, runLevel = Level(seed, x0, z);
            for (int x = x0 + 1; x <= x0 + 10; x++)
            {
                int level = x < x0 + 10 ? Level(seed, x, z) : int.MinValue;
                if (level == runLevel && x - runStart < LongestStrip)
                {
                    continue;
                }
                if (runLevel != 0)
                {
                    int n = x - runStart;
                    var at = new Vector3(runStart + n * 0.5f, PatchHeight, z + 0.5f);
                    GameObject strip = Ui.Shape(world, parent, PrimitiveShape.Plane, at, new Vector3(n / 10f, Flat, 0.1f), PatchColour(tile.colour, runLevel));
                    strip.name = "Patch";
                    strips.Add((strip, new Vector3(runStart + 0.5f, 0f, z + 0.5f), n));
                }
                runStart = x;
                runLevel = level;
            }
        }
    }

    /// <summary>-2 to 2: how much lighter or darker a cell's grass is.</summary>
    public static int Level(int seed, int x, int z)
    {
        float v = GroundNoise.Smooth(seed, x, z, 5) * 0.8f + GroundNoise.Unit(seed, x, z, 2) * 0.2f;
        return v switch
        {
            < 0.3f => -2,
            < 0.42f => -1,
            < 0.58f => 0,
            < 0.7f => 1,
            _ => 2,
        };
    }

    private static Color PatchColour(Color grass, int level) => level switch
    {
        -2 => Shade(grass, 0.96f),
        -1 => Shade(grass, 0.98f),
        1 => Shade(grass, 1.02f) with { b = grass.b * 0.97f },
        _ => Shade(grass, 1.04f) with { b = grass.b * 0.93f },
    };

    /// <summary>A low clump of blades: two narrow cones leaning apart, a little lighter than the grass (a few triangles, as the park may hold thousands).</summary>
    private static MeshPart[] Tuft(int seed, int x, int z, Color grass)
    {
        Matrix4x4 at = Place(seed, x, z);
        float tall = 0.24f + GroundNoise.Unit(seed, x, z, 5) * 0.12f;
        return
        [
            Part(PrimitiveShape.Cone, new Vector3(0f, tall * 0.5f, 0f), new Vector3(0.13f, tall, 0.13f), Shade(grass, 1.02f), new Vector3(5f, 0f, 7f), at),
            Part(PrimitiveShape.Cone, new Vector3(0.08f, tall * 0.4f, 0.04f), new Vector3(0.11f, tall * 0.8f, 0.11f), Shade(grass, 1.18f), new Vector3(-14f, 40f, -16f), at),
        ];
    }

    private static readonly Color[] FlowerColours = [Palette.FlowerWhite, Palette.FlowerYellow, Palette.FlowerPink, Palette.FlowerLilac];

    /// <summary>A wild flower: a short green stalk with a round head in one of a few colours.</summary>
    private static MeshPart[] Flower(int seed, int x, int z, Color grass)
    {
        Matrix4x4 at = Place(seed, x, z);
        Color head = FlowerColours[(int)(GroundNoise.Unit(seed, x, z, 6) * FlowerColours.Length) % FlowerColours.Length];
        return
        [
            Part(PrimitiveShape.Cone, new Vector3(0f, 0.1f, 0f), new Vector3(0.1f, 0.2f, 0.1f), Shade(grass, 0.88f), Vector3.Zero, at),
            // A small turned box reads as a blossom from the city's height at a tenth of a sphere's triangles.
            Part(PrimitiveShape.Cube, new Vector3(0f, 0.21f, 0f), new Vector3(0.1f, 0.06f, 0.1f), head, new Vector3(0f, 45f, 0f), at),
        ];
    }

    /// <summary>Where in the cell a tuft stands (kept off its edges), turned at random: its pose in the world.</summary>
    private static Matrix4x4 Place(int seed, int x, int z)
    {
        float ox = 0.2f + GroundNoise.Unit(seed, x, z, 3) * 0.6f, oz = 0.2f + GroundNoise.Unit(seed, x, z, 4) * 0.6f;
        return Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, GroundNoise.Unit(seed, x, z, 7) * 360f, 0f))
            * Matrix4x4.CreateTranslation(x + ox, 0f, z + oz);
    }

    /// <summary>A shape at a pose under a parent pose, as a child object's transform would place it.</summary>
    private static MeshPart Part(PrimitiveShape shape, Vector3 at, Vector3 size, Color colour, Vector3 euler, Matrix4x4 parent)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(euler)) * Matrix4x4.CreateTranslation(at);
        return new MeshPart(shape, colour, true, local * parent) { noShadow = true };
    }

    /// <summary>Where a grass tile meets a water tile: a band of sand on the grass and of shallow water beyond it.</summary>
    private static void WaterEdges(World world, Transform parent, GroundTile tile, IReadOnlyList<GroundTile> tiles)
    {
        foreach ((int dx, int dz) in Sides)
        {
            Vector3 next = tile.centre + new Vector3(dx * 10f, 0f, dz * 10f);
            if (!tiles.Any(t => t.kind == 'W' && Vector3.DistanceSquared(t.centre, next) < 0.01f))
            {
                continue;
            }
            var dir = new Vector3(dx, 0f, dz);
            Vector3 edge = tile.centre + dir * 5f;
            Band(world, parent, edge - dir * (SandWidth * 0.5f), dx != 0, SandWidth, Palette.Beach);
            Band(world, parent, edge + dir * (ShallowWidth * 0.5f), dx != 0, ShallowWidth, Palette.ShallowsLight);
        }
    }

    private static void Band(World world, Transform parent, Vector3 at, bool alongZ, float width, Color colour)
    {
        at.Y = RimHeight;
        Vector3 size = alongZ ? new Vector3(width / 10f, Flat, 1f) : new Vector3(1f, Flat, width / 10f);
        Ui.Shape(world, parent, PrimitiveShape.Plane, at, size, colour).name = "Band";
    }
}
