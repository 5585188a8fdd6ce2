using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Roads;

/// <summary>One road tile in the route search: its costs and the node it was reached from.</summary>
public sealed class RoadNode
{
    public GameObject nodeObj;

    /// <summary>g + h.</summary>
    public float f = -1f;

    /// <summary>The cost of the one step from the parent to this tile (not a running total).</summary>
    public float g = -1f;

    /// <summary>The estimate from this tile to the end tile.</summary>
    public float h = -1f;

    public RoadNode? parent;

    /// <summary>A node and its costs; the start node (no parent) costs nothing.</summary>
    public RoadNode(GameObject nodeObj, RoadNode? parent, GameObject endObj)
    {
        ArgumentNullException.ThrowIfNull(nodeObj);
        ArgumentNullException.ThrowIfNull(endObj);
        this.nodeObj = nodeObj;
        this.parent = parent;
        if (parent == null)
        {
            f = g = h = 0f;
            return;
        }
        g = Step(parent.nodeObj, nodeObj);
        h = Step(nodeObj, endObj);
        f = g + h;
    }

    public void SetParent(RoadNode newParent, float newG)
    {
        parent = newParent;
        g = newG;
        f = h + newG;
    }

    /// <summary>Ten per unit of the ground distance between two tiles, along x plus along z.</summary>
    internal static float Step(GameObject from, GameObject to)
    {
        Vector3 a = from.transform.position, b = to.transform.position;
        return 10f * (MathF.Abs(b.X - a.X) + MathF.Abs(b.Z - a.Z));
    }
}

/// <summary>
/// A test tool for the road graph: a search from one road tile to another that shows how it spread
/// by outlining the tiles it left open (blue) and the tiles it closed (yellow). Its one button sits
/// in the immediate-mode GUI of the debug panel; cars never use the route it finds.
/// </summary>
/// <remarks>
/// The two sets live as long as the component and are never emptied, so a later press goes on from
/// where the last one stopped. A press whose start tile is already in a set leaves that entry as it
/// is instead of adding it twice, so pressing again after a search ended repaints the same result.
/// Without tiles set by hand, a press takes the city's first and last road tiles (the first and the
/// last laid that still stand) and keeps them for later presses while they stand.
/// </remarks>
public sealed class AStar : Component, IGuiClient, IDebugSearch
{
    /// <summary>The button's label.</summary>
    public const string ButtonText = "AStar脚本测试A*寻路算法";

    /// <summary>Where GetMin's running smallest value starts.</summary>
    public const float NoMin = 1e9f;

    public static readonly Color OpenColor = Color.blue;
    public static readonly Color ClosedColor = Color.yellow;

    /// <summary>
    /// Outline width of the result: wide enough that each tile's colour shows as a band along its
    /// open sides (the rim between two tiles lies under their surfaces).
    /// </summary>
    public const float OutlineWidth = 6f;

    public GameObject? startObj;
    public GameObject? endObj;
    public Dictionary<GameObject, RoadNode> openlist = new();
    public Dictionary<GameObject, RoadNode> closelist = new();

    /// <summary>The button, in screen pixels from the bottom-left; the debug panel places it.</summary>
    public Rect buttonRect = new(16f, 16f, 300f, 36f);

    Rect IDebugSearch.buttonRect { get => buttonRect; set => buttonRect = value; }

    int IDebugSearch.openCount => openlist.Count;

    int IDebugSearch.closedCount => closelist.Count;

    private readonly List<GameObject> _neighbours = new();

    protected override void OnEnable() => World.ui.gui.Add(this);

    protected override void OnDisable()
    {
        World.ui.gui.Remove(this);
        // The outlines are the test's answer on screen: they go with the tool, and do not follow the
        // player into the other views.
        ClearPaint();
    }

    /// <summary>Takes the search's outlines off the tiles and forgets the sets they showed.</summary>
    public void ClearPaint()
    {
        foreach (Dictionary<GameObject, RoadNode> set in (Dictionary<GameObject, RoadNode>[])[openlist, closelist])
        {
            foreach (GameObject tile in set.Keys)
            {
                // A tile outlined since for another reason (a selection) keeps that outline.
                if (!tile.isDestroyed && tile.GetComponent<Outline>() is { enabled: true, width: OutlineWidth } o
                    && (o.color == OpenColor || o.color == ClosedColor))
                {
                    o.SetConstantOff();
                }
            }
            set.Clear();
        }
    }

    public void OnGUI(ImmediateGui gui)
    {
        if (gui.Button(buttonRect, ButtonText))
        {
            Press();
        }
    }

    /// <summary>What the button does: search, then outline the open set blue and the closed set yellow.</summary>
    public void Press()
    {
        if (!IsLiveRoad(startObj) || !IsLiveRoad(endObj))
        {
            List<Road> roads = CityRegistry.Of(World).roads;
            if (roads.Count == 0)
            {
                World.log.Info("AStar: no road tiles to search");
                return;
            }
            startObj = IsLiveRoad(startObj) ? startObj : roads[0].gameObject;
            endObj = IsLiveRoad(endObj) ? endObj : roads[^1].gameObject;
        }
        GetCloseList();
        foreach (GameObject tile in openlist.Keys)
        {
            if (!tile.isDestroyed)
            {
                Paint(tile, OpenColor);
            }
        }
        foreach (GameObject tile in closelist.Keys)
        {
            if (!tile.isDestroyed)
            {
                Paint(tile, ClosedColor);
            }
        }
    }

    private static void Paint(GameObject tile, Color color)
    {
        Outline o = Outline.Of(tile);
        o.width = OutlineWidth;
        o.SetConstant(color);
    }

    /// <summary>Runs the search from startObj until endObj is open or nothing is left open.</summary>
    public void GetCloseList()
    {
        if (startObj == null || endObj == null)
        {
            return;
        }
        if (!openlist.ContainsKey(startObj) && !closelist.ContainsKey(startObj))
        {
            openlist.Add(startObj, new RoadNode(startObj, null, endObj));
        }
        while (!openlist.ContainsKey(endObj) && openlist.Count > 0)
        {
            RoadNode n = GetMin()!;
            openlist.Remove(n.nodeObj);
            closelist.Add(n.nodeObj, n);
            List<GameObject> neighbours = GetNeibors(n.nodeObj);
            for (int i = 0; i < neighbours.Count; i++)
            {
                GameObject m = neighbours[i];
                if (closelist.ContainsKey(m))
                {
                    continue;
                }
                if (openlist.TryGetValue(m, out RoadNode? open))
                {
                    float g = RoadNode.Step(n.nodeObj, m);
                    if (open.g >= g)
                    {
                        open.SetParent(n, g);
                    }
                }
                else
                {
                    openlist.Add(m, new RoadNode(m, n, endObj));
                }
            }
        }
    }

    /// <summary>The open node with the smallest f; of equal ones, the last met in the open set's order.</summary>
    public RoadNode? GetMin()
    {
        RoadNode? best = null;
        float min = NoMin;
        foreach (RoadNode node in openlist.Values)
        {
            if (node.f <= min)
            {
                min = node.f;
                best = node;
            }
        }
        return best;
    }

    /// <summary>The road tiles one tile width away along +z, -z, -x and +x, in that order. The list is reused.</summary>
    public List<GameObject> GetNeibors(GameObject roadObj)
    {
        ArgumentNullException.ThrowIfNull(roadObj);
        _neighbours.Clear();
        float s = 10f * roadObj.transform.localScale.X;
        Vector3 p = roadObj.transform.position;
        float y = p.Y + BuildController.changedY;
        Probe(new Vector3(p.X, y, p.Z + s));
        Probe(new Vector3(p.X, y, p.Z - s));
        Probe(new Vector3(p.X - s, y, p.Z));
        Probe(new Vector3(p.X + s, y, p.Z));
        return _neighbours;
    }

    private void Probe(Vector3 v)
    {
        if (GetRoadObject(v) is { } tile)
        {
            _neighbours.Add(tile);
        }
    }

    /// <summary>The road tile whose collider a short ray down from v meets first, or nothing when something else comes first.</summary>
    public GameObject? GetRoadObject(Vector3 v)
    {
        if (!World.Physics.Raycast(v, new Vector3(0f, -BuildController.shotDis, 0f), out RaycastHit hit, 1f, Layers.All))
        {
            return null;
        }
        GameObject obj = hit.collider.gameObject;
        World.log.Info("hit.collider:" + obj.name);
        return obj.layer == GameLayers.Road ? obj : null;
    }

    private static bool IsLiveRoad(GameObject? obj) => obj != null && !obj.isDestroyed && obj.GetComponent<Road>() != null;
}
