using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Roads;

/// <summary>One road style: for each tile kind (straight, bend, T-junction, crossing) the catalogue index of its template.</summary>
[Serializable]
public sealed class RoadType
{
    public List<int> tyepIndexs = new();
}

/// <summary>The sides of a cell seen from a tile standing on it: ahead is its own +z, right its +x.</summary>
[Flags]
public enum RoadSides
{
    None = 0,
    Ahead = 1,
    Right = 2,
    Behind = 4,
    Left = 8,
    All = Ahead | Right | Behind | Left,
}

/// <summary>
/// Road laying. In road mode each touch on the ground lays one tile on the cell under it; the
/// tile takes its kind and facing from the tiles in the four edge-adjacent cells, and each of
/// those is re-tiled at once to match. Laid tiles stay pending until they are committed (free,
/// one task event each) or cancelled (removed).
/// </summary>
public sealed class RoadController : Component, IRoadTiles
{
    public const int Straight = 0;
    public const int Bend = 1;
    public const int TJunction = 2;
    public const int Crossing = 3;

    public static RoadController? instant { get => GameWorld.Instant<RoadController>(); private set => GameWorld.Instant<RoadController>() = value; }

    /// <summary>
    /// Turns every neighbour list by this many places (and reverses it when negative) before it is
    /// used. Zero in the game; tests set it to show the shapes do not depend on the order the
    /// physics reports the neighbours in.
    /// </summary>
    internal static int neighbourOrderShift { get => GameWorld.Service<NeighbourOrder>().shift; set => GameWorld.Service<NeighbourOrder>().shift = value; }

    private sealed class NeighbourOrder
    {
        public int shift;
    }

    public RoadType[] roadTypes = Array.Empty<RoadType>();
    public int currentIndex;

    /// <summary>Pending tiles, laid and not yet committed, in order of creation. Never saved.</summary>
    public List<Road> currentRoads = new();

    /// <summary>The road panel with the commit and cancel buttons.</summary>
    public GameObject? uiOpera;

    /// <summary>The road panel's line that tells how many new tiles wait.</summary>
    public Label? labelCount;
    private int _shownCount = -1;

    private RoadLaying? _laying;

    /// <summary>The input route's handler while road mode runs.</summary>
    public RoadLaying laying => _laying ??= new RoadLaying(this);

    private RoadMode? _mode;

    /// <summary>Road mode on the city's mode stack: touches lay roads, OK commits, the back key cancels.</summary>
    public GameMode roadMode => _mode ??= new RoadMode(this);

    /// <summary>The cells each tile kind joins, in the tile's own frame; the templates are modelled to match.</summary>
    public static RoadSides Joins(int kind) => kind switch
    {
        Straight => RoadSides.Ahead | RoadSides.Behind,
        Bend => RoadSides.Ahead | RoadSides.Right,
        TJunction => RoadSides.Ahead | RoadSides.Left | RoadSides.Right,
        Crossing => RoadSides.All,
        _ => RoadSides.None,
    };

    protected override void Start()
    {
        instant = this;
        RoadTiles.current = this;
        AdoptPending();
    }

    protected override void OnDestroy()
    {
        if (instant == this)
        {
            instant = null;
        }
        if (RoadTiles.current == this)
        {
            RoadTiles.current = null;
        }
    }

    // ------------------------------------------------------------------ neighbours

    /// <summary>The tiles in the four edge-adjacent cells and on the cell itself, as the physics reports them; null when there is none.</summary>
    public static List<Road>? GetNeiborRoads(Vector3 position) => Neighbours(GameWorld.current, position);

    private static List<Road>? Neighbours(World world, Vector3 position)
    {
        Collider[] found = world.Physics.OverlapSphere(position, CityGrid.Of(world).cellSize * 0.5f + 0.05f, 1 << GameLayers.Road);
        if (found.Length == 0)
        {
            return null;
        }
        var roads = new List<Road>(found.Length);
        foreach (Collider c in found)
        {
            if (c.gameObject.GetComponent<Road>() is { } r)
            {
                roads.Add(r);
            }
        }
        if (roads.Count == 0)
        {
            return null;
        }
        Reorder(roads);
        return roads;
    }

    private static void Reorder(List<Road> roads)
    {
        int shift = neighbourOrderShift;
        if (shift == 0 || roads.Count < 2)
        {
            return;
        }
        if (shift < 0)
        {
            roads.Reverse();
            shift = -shift;
        }
        shift %= roads.Count;
        var turned = new List<Road>(roads.Count);
        for (int i = 0; i < roads.Count; i++)
        {
            turned.Add(roads[(i + shift) % roads.Count]);
        }
        roads.Clear();
        roads.AddRange(turned);
    }

    /// <summary>Does one of the tiles stand on the cell centred at c.</summary>
    private static bool StandsOn(List<Road> tiles, Vector3 c, float cellSize)
    {
        float near = cellSize * 0.25f;
        foreach (Road r in tiles)
        {
            Vector3 p = r.transform.position;
            if (MathF.Abs(p.X - c.X) < near && MathF.Abs(p.Z - c.Z) < near)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The one of four tiles that is not in line with the other three; null when there is none.</summary>
    public static Road? NotLineRoad(Road r1, Road r2, Road r3, Road r4)
    {
        Vector3 p1 = r1.transform.position, p2 = r2.transform.position, p3 = r3.transform.position, p4 = r4.transform.position;
        if (Road.LeftOrRight(p2, p3, p4) == 0f)
        {
            return r1;
        }
        if (Road.LeftOrRight(p1, p3, p4) == 0f)
        {
            return r2;
        }
        if (Road.LeftOrRight(p1, p2, p4) == 0f)
        {
            return r3;
        }
        if (Road.LeftOrRight(p1, p2, p3) == 0f)
        {
            return r4;
        }
        return null;
    }

    // ------------------------------------------------------------------ laying

    /// <summary>A touch in road mode: lays a tile on the ground cell under the screen point, if the ground is what the touch meets first.</summary>
    public void CreateRoadOnHit(Vector2 position)
    {
        if (BuildController.instant is not { dragState: DragState.ROAD })
        {
            return;
        }
        Camera? cam = World.mainCamera;
        if (cam == null)
        {
            return;
        }
        Ray ray = cam.ScreenPointToRay(position);
        if (!World.Physics.Raycast(ray.origin, ray.direction, out RaycastHit hit, 1000f, Layers.All) || hit.collider.gameObject.tag != "Floor")
        {
            return;
        }
        LayAt(Building.GetMeshCenter(hit.point) + new Vector3(0f, BuildController.changedY, 0f));
    }

    /// <summary>Lays a tile at the cell centre c (already raised to the edited height) and re-tiles its neighbours.</summary>
    internal void LayAt(Vector3 c)
    {
        List<Road>? n = Neighbours(World, c);
        int count = n?.Count ?? 0;
        if (count > 4 || (n != null && StandsOn(n, c, CityGrid.Of(World).cellSize)))
        {
            // A touch on the very edge of a tile can miss it and meet the ground, which snaps
            // back into the tile's own cell: the cell is taken, so nothing is laid.
            return;
        }
        Road? added;
        switch (count)
        {
            case 0:
                CreateRoadObj(Straight, c);
                RefreshCount();
                return;
            case 1:
                added = Create(Straight, c, n![0].transform.position);
                break;
            case 2:
                // Three in a line make a straight; otherwise a bend facing the neighbour that
                // leaves the other on its right, whichever order the two came in.
                float r = Road.LeftOrRight(n![0].transform.position, n[1].transform.position, c);
                added = r == 0f ? Create(Straight, c, n[0].transform.position)
                    : Create(Bend, c, (r < 0f ? n[1] : n[0]).transform.position);
                break;
            case 3:
                added = Create(TJunction, c, null);
                if (added != null && NotLineRoad(n![0], n[1], n[2], added) is { } stem)
                {
                    Face(added, stem.transform.position);
                }
                break;
            default:
                added = Create(Crossing, c, null);
                break;
        }
        if (added != null)
        {
            foreach (Road neighbour in n!)
            {
                ResetRoad(neighbour, added);
            }
        }
        RefreshCount();
    }

    /// <summary>Re-tiles the standing tile road after addRoad was laid next to it.</summary>
    public void ResetRoad(Road road, Road addRoad)
    {
        if (!road.IsAlive())
        {
            return;
        }
        List<Road>? m = Neighbours(World, road.transform.position);
        if (m == null || m.Count < 2)
        {
            return;
        }
        switch (m.Count)
        {
            case 2:
                Face(road, addRoad.transform.position);
                break;
            case 3:
            {
                Road? a = null, b = null;
                foreach (Road e in m)
                {
                    if (e == road)
                    {
                        continue;
                    }
                    if (a == null)
                    {
                        a = e;
                    }
                    else
                    {
                        b ??= e;
                    }
                }
                if (a == null || b == null)
                {
                    return;
                }
                float r = Road.LeftOrRight(a.transform.position, b.transform.position, road.transform.position);
                if (r == 0f)
                {
                    Face(road, addRoad.transform.position);
                }
                else
                {
                    Replace(road, Bend, (r < 0f ? b : a).transform.position);
                }
                break;
            }
            case 4:
                Replace(road, TJunction, NotLineRoad(m[0], m[1], m[2], m[3]) is { } stem ? stem.transform.position : null);
                break;
            case 5:
                Replace(road, Crossing, null);
                break;
        }
    }

    /// <summary>A new tile of the kind at pos, turned to face a point when one is given.</summary>
    private Road? Create(int kind, Vector3 pos, Vector3? faces, BuildingState stat = BuildingState.NEW)
    {
        GameObject? obj = CreateRoadObj(kind, pos, stat);
        Road? road = obj?.GetComponent<Road>();
        if (road != null && faces is Vector3 p)
        {
            Face(road, p);
        }
        return road;
    }

    /// <summary>Turns the tile so its forward axis points level at the point.</summary>
    private static void Face(Road road, Vector3 point)
    {
        Transform t = road.transform;
        t.LookAt(new Vector3(point.X, t.position.Y, point.Z));
    }

    /// <summary>
    /// Puts a tile of the kind in place of road, keeping its state; a pending replacement joins the
    /// end of the pending list. A tile that is of that kind already only turns: it stays the same
    /// object, so whatever holds it (a car's route) keeps a live tile.
    /// </summary>
    private Road? Replace(Road road, int kind, Vector3? faces)
    {
        if (KindOf(road) == kind)
        {
            if (faces is Vector3 to)
            {
                Face(road, to);
            }
            return road;
        }
        Vector3 pos = road.transform.position;
        BuildingState stat = road.stat;
        if (stat == BuildingState.NEW)
        {
            currentRoads.Remove(road);
        }
        Remove(road);
        return Create(kind, pos, faces, stat);
    }

    /// <summary>Takes a tile out of the city at once (its object goes at the frame's end), so the next neighbour query no longer sees it.</summary>
    private void Remove(Road road)
    {
        road.gameObject.SetActive(false);
        World.Destroy(road.gameObject);
    }

    /// <summary>A new pending tile of the kind at pos, with the controller's rotation, marked green or red by the fit test.</summary>
    public GameObject? CreateRoadObj(int index, Vector3 pos) => CreateRoadObj(index, pos, BuildingState.NEW);

    /// <summary>
    /// A new tile of the kind at pos in the given state. A pending one is marked by the fit test
    /// and joins the pending list; any other is settled like a committed tile.
    /// </summary>
    public GameObject? CreateRoadObj(int index, Vector3 pos, BuildingState stat)
    {
        int a = CatalogueIndex(index);
        GameObject?[] buildings = BuildController.instant?.buildings ?? Array.Empty<GameObject?>();
        GameObject? template = a >= 0 && a < buildings.Length ? buildings[a] : null;
        if (template == null)
        {
            World.log.Warning($"No road template for tile kind {index} of style {currentIndex}; nothing is laid.");
            return null;
        }
        GameObject obj = World.Instantiate(template, pos, transform.rotation);
        Road? road = obj.GetComponent<Road>();
        if (road == null)
        {
            World.log.Warning($"Catalogue index {a} is not a road tile; nothing is laid.");
            obj.SetActive(false);
            World.Destroy(obj);
            return null;
        }
        road.index = a;
        road.stat = stat;
        if (stat == BuildingState.NEW)
        {
            road.SetAlphaMat();
            currentRoads.Add(road);
        }
        else
        {
            road.isOpera = false;
            road.CloseMesh();
        }
        return obj;
    }

    /// <summary>The catalogue index of a tile kind in the current style, or -1.</summary>
    private int CatalogueIndex(int kind)
    {
        if (currentIndex < 0 || currentIndex >= roadTypes.Length)
        {
            return -1;
        }
        List<int> kinds = roadTypes[currentIndex].tyepIndexs;
        return kind >= 0 && kind < kinds.Count ? kinds[kind] : -1;
    }

    /// <summary>The tile kind of a road in the current style, or -1.</summary>
    public int KindOf(Road road)
    {
        if (currentIndex < 0 || currentIndex >= roadTypes.Length)
        {
            return -1;
        }
        return roadTypes[currentIndex].tyepIndexs.IndexOf(road.index);
    }

    /// <summary>Tells on the road panel how many new tiles wait for the player's word.</summary>
    private void RefreshCount()
    {
        int n = currentRoads.Count;
        if (labelCount == null || n == _shownCount)
        {
            return;
        }
        _shownCount = n;
        labelCount.text = n == 0 ? "No new tiles yet"
            : n == 1 ? "1 new tile: confirm to build it (free)"
            : Labels.Num(n) + " new tiles: confirm to build them (free)";
    }

    // ------------------------------------------------------------------ road mode

    /// <summary>Starts road mode: touches lay roads, the grid and the road panel show, the main HUD hides.</summary>
    public void BeginRoadMode()
    {
        BuildController? city = BuildController.instant;
        if (city == null)
        {
            return;
        }
        ModeStack.Of(World).Enter(roadMode);
        currentIndex = 0;
        MycityController.instant?.OpenMesh();
        city.uiMain?.SetActive(false);
        uiOpera?.SetActive(true);
        RefreshCount();
    }

    /// <summary>Fixes every pending tile: free of charge, one road-building game event each; road mode ends.</summary>
    public void Commit()
    {
        UndoLog.Of(World).RoadsCommitted(World, currentRoads);
        foreach (Road road in currentRoads)
        {
            if (!road.IsAlive())
            {
                continue;
            }
            road.stat = BuildingState.OLD;
            road.SetConstantOff();
            road.SetOnY();
            // Settled even where no ground lies right below (a red tile over something else):
            // a committed tile must never stay in edit mode, or it would follow drags.
            road.isOpera = false;
            road.CloseMesh();
            GameEvents.Of(World).Raise(GameEvents.BuildRoad);
        }
        currentRoads.Clear();
        EndRoadMode(save: true);
    }

    /// <summary>Removes every pending tile; the committed tiles beside them take their shape from the neighbours they have left.</summary>
    public void Cancel()
    {
        var removed = new List<Vector3>(currentRoads.Count);
        foreach (Road road in currentRoads)
        {
            if (road.IsAlive())
            {
                removed.Add(road.transform.position);
                Remove(road);
            }
        }
        currentRoads.Clear();
        RetileAround(removed);
        EndRoadMode(save: false);
    }

    private void EndRoadMode(bool save)
    {
        uiOpera?.SetActive(false);
        BuildController? city = BuildController.instant;
        if (city != null)
        {
            city.uiMain?.SetActive(true);
            ModeStack.Of(World).Exit(roadMode);
            if (save)
            {
                // Stored at once, so a crash before the next autosave cannot bring the committed
                // tiles back as new ones to be committed (and counted by the tasks) again.
                city.Save();
            }
        }
        MycityController.instant?.CloseMesh();
    }

    private sealed class RoadMode : GameMode
    {
        private readonly RoadController _roads;

        public RoadMode(RoadController roads) : base(DragState.ROAD, roads.laying, showsHud: false) => _roads = roads;

        public override bool Ok()
        {
            _roads.Commit();
            return true;
        }

        public override bool Back()
        {
            _roads.Cancel();
            return true;
        }
    }

    /// <summary>
    /// Tiles saved while pending come back pending: into the list, marked, and road mode opens
    /// with its panel, so the player can commit or cancel them.
    /// </summary>
    private void AdoptPending()
    {
        foreach (Road road in CityRegistry.Of(World).roads)
        {
            if (road.stat == BuildingState.NEW && !currentRoads.Contains(road))
            {
                road.isOpera = true;
                road.OpenMesh();
                road.SetAlphaMat();
                currentRoads.Add(road);
            }
        }
        if (currentRoads.Count > 0)
        {
            BeginRoadMode();
            LabelShortMessage.AddShortMessage("New roads wait to be confirmed: confirm or cancel them.");
        }
    }

    // ------------------------------------------------------------------ removal

    /// <summary>After a tile was removed at a position (demolished), its former neighbours take their shape from the neighbours they have left.</summary>
    public void RetileAround(Vector3 removedAt) => RetileAround(new List<Vector3> { removedAt });

    public void RetileAround(List<Vector3> removedAt)
    {
        var touched = new List<Road>();
        foreach (Vector3 p in removedAt)
        {
            if (Neighbours(World, p) is { } around)
            {
                foreach (Road r in around)
                {
                    if (!touched.Contains(r))
                    {
                        touched.Add(r);
                    }
                }
            }
        }
        foreach (Road r in touched)
        {
            Reshape(r);
        }
    }

    /// <summary>Gives a standing tile the kind and facing a new tile would take from the neighbours it has now.</summary>
    private void Reshape(Road road)
    {
        if (!road.IsAlive())
        {
            return;
        }
        Vector3 c = road.transform.position;
        var n = new List<Road>(4);
        if (Neighbours(World, c) is { } found)
        {
            foreach (Road r in found)
            {
                if (r != road)
                {
                    n.Add(r);
                }
            }
        }
        int kind;
        Vector3? faces = null;
        switch (n.Count)
        {
            case 0:
                // A tile left alone keeps its line.
                kind = Straight;
                faces = c + road.transform.forward;
                break;
            case 1:
                kind = Straight;
                faces = n[0].transform.position;
                break;
            case 2:
                float r = Road.LeftOrRight(n[0].transform.position, n[1].transform.position, c);
                kind = r == 0f ? Straight : Bend;
                faces = (r < 0f ? n[1] : n[0]).transform.position;
                break;
            case 3:
                kind = TJunction;
                faces = NotLineRoad(n[0], n[1], n[2], road)?.transform.position;
                break;
            case 4:
                kind = Crossing;
                break;
            default:
                return;
        }
        Replace(road, kind, faces);
    }
}
