using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Roads;

/// <summary>
/// Starts the city's cars: every <see cref="maxTime"/> seconds it may send one more car on a short
/// random walk over the road tiles, up to a number that grows with the size of the network. The
/// walk becomes a run of lane points (the tiles' own operations keep it in the right-hand lane),
/// and the car follows it at <see cref="speed"/> until the path move removes it at the end.
/// </summary>
/// <remarks>
/// The walk, the points and the neighbour query reuse lists of their own, so a spawn attempt costs
/// the car and its path and nothing else; the lists handed out by <see cref="GetRoads"/> and
/// <see cref="ComputePath"/> are valid until the next call.
/// </remarks>
public sealed class CarController : Component
{
    /// <summary>Radius of the neighbour query past half a cell: the near edges of the four edge-adjacent tiles, not the diagonal ones.</summary>
    public const float NeighbourSlack = 0.05f;

    /// <summary>The share of the route's length the car looks ahead to face its way.</summary>
    public const float LookAhead = 0.001f;

    /// <summary>The car templates; each car is drawn from them at random.</summary>
    public GameObject?[] carPrefabs = Array.Empty<GameObject?>();

    /// <summary>Fewest road tiles in a route.</summary>
    public int minLength = 3;

    /// <summary>Most road tiles in a route, included.</summary>
    public int maxLength = 7;

    /// <summary>Driving speed in world units a second.</summary>
    public float speed = 0.3f;

    /// <summary>Seconds since the last spawn attempt.</summary>
    public float time;

    /// <summary>Seconds between spawn attempts.</summary>
    public float maxTime = 10f;

    private const int RoadMask = 1 << GameLayers.Road;

    private readonly List<Road?> _walk = new();
    private readonly List<Vector3> _points = new();
    // A tile meets itself and at most four neighbours; the rest is room for odd content.
    private readonly Collider[] _near = new Collider[16];

    protected override void Update()
    {
        time += World.time.deltaTime;
        if (time > maxTime)
        {
            if (IsCreateCar())
            {
                CreateCar();
            }
            time = 0f;
        }
    }

    /// <summary>
    /// Whether a car may start now: t is drawn from q - 3 to q + 2, q being a fifth of the road
    /// tiles, and a car starts while fewer than t cars drive.
    /// </summary>
    public bool IsCreateCar()
    {
        CityRegistry city = CityRegistry.Of(World);
        int q = city.roads.Count / 5;
        int t = World.random.Range(q - 3, q + 3);
        return city.CountCarsTagged() < t;
    }

    /// <summary>Starts one car on a new route, or none when there is no usable route or template.</summary>
    public void CreateCar()
    {
        if (!FillPath(_points))
        {
            return;
        }
        int index = World.random.Range(0, carPrefabs.Length);
        GameObject? template = index < carPrefabs.Length ? carPrefabs[index] : null;
        if (_points.Count < 2 || template == null)
        {
            return;
        }
        GameObject car;
        try
        {
            car = World.Instantiate(template, _points[0], transform.rotation);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            World.log.Error($"A car could not be made from '{template.name}': {ex.Message}");
            return;
        }
        car.transform.LookAt(_points[1]);
        Car? driver = car.GetComponent<Car>();
        Action done = driver != null ? () => driver.EndPath(null) : () => Destroy(car);
        PathTween.MoveAlongPath(car, _points, speed, orientToPath: true, lookAhead: LookAhead, onComplete: done);
    }

    /// <summary>The lane points of a new random route, or nothing when the city has fewer than five road tiles.</summary>
    public Vector3[]? CreatePath() => FillPath(_points) ? _points.ToArray() : null;

    /// <summary>The route of <see cref="CreatePath"/> into a list of the caller's; false when there is none.</summary>
    public bool FillPath(List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        List<Road> roads = CityRegistry.Of(World).roads;
        if (roads.Count < 5)
        {
            into.Clear();
            return false;
        }
        Road first = roads[World.random.Range(0, roads.Count)];
        List<Road?> walk = GetRoads(first);
        into.Clear();
        for (int i = 0; i < walk.Count; i++)
        {
            GetPoints(i, walk, into);
        }
        return true;
    }

    /// <summary>
    /// A random walk of minLength to maxLength tiles from first. A tile with no neighbour ends the
    /// walk with an empty entry after it.
    /// </summary>
    public List<Road?> GetRoads(Road first)
    {
        ArgumentNullException.ThrowIfNull(first);
        int count = World.random.Range(minLength, maxLength + 1);
        _walk.Clear();
        _walk.Add(first);
        Road? previous = null;
        Road? current = first;
        while (_walk.Count < count && current != null)
        {
            Road? next = GetNextRoad(current, previous);
            _walk.Add(next);
            previous = current;
            current = next;
        }
        return _walk;
    }

    /// <summary>
    /// The next tile of a walk: on the first step any neighbour; at a dead end back to the previous
    /// tile; elsewhere any neighbour but the previous one, so a car never turns back at a junction.
    /// </summary>
    public Road? GetNextRoad(Road road, Road? preRoad)
    {
        ArgumentNullException.ThrowIfNull(road);
        float radius = CityGrid.Of(World).cellSize * 0.5f + NeighbourSlack;
        int n = World.Physics.OverlapSphereNonAlloc(road.transform.position, radius, _near, RoadMask);
        if (preRoad == null)
        {
            if (n == 0)
            {
                return null;
            }
            if (n == 1)
            {
                Road? only = RoadOf(_near[0]);
                return only == road ? null : only;
            }
            // Drawing again while the draw is the tile itself; a tile whose every collider is its
            // own (odd content) has no neighbour to draw.
            if (!AnyOther(n, road, null))
            {
                return null;
            }
            Road? pick;
            do
            {
                pick = RoadOf(_near[World.random.Range(0, n)]);
            }
            while (pick == road);
            return pick;
        }
        if (n < 3)
        {
            return preRoad;
        }
        // Three or more colliders normally leave at least one that is neither: a tile standing on
        // two colliders could leave none, and then the car turns back as at a dead end.
        if (!AnyOther(n, road, preRoad))
        {
            return preRoad;
        }
        Road? next;
        do
        {
            next = RoadOf(_near[World.random.Range(0, n)]);
        }
        while (next == road || next == preRoad);
        return next;
    }

    /// <summary>The points of the whole walk, in order; the list is reused by the next call.</summary>
    public List<Vector3> ComputePath(List<Road?> roads)
    {
        ArgumentNullException.ThrowIfNull(roads);
        _points.Clear();
        for (int i = 0; i < roads.Count; i++)
        {
            GetPoints(i, roads, _points);
        }
        return _points;
    }

    /// <summary>
    /// Appends the lane points of walk position <paramref name="index"/>: the direction passed to the
    /// tile is always the direction of travel into it (out of it, for the first tile).
    /// </summary>
    /// <remarks>
    /// A walk holds an empty entry only at its end. An empty entry adds nothing, and the tile before
    /// it is driven as the route's last tile; an empty first neighbour of a two-entry walk (an
    /// isolated tile) gives no points at all.
    /// </remarks>
    public void GetPoints(int index, List<Road?> roads, List<Vector3> lst)
    {
        ArgumentNullException.ThrowIfNull(roads);
        ArgumentNullException.ThrowIfNull(lst);
        int n = roads.Count;
        if (n == 0 || index < 0 || index >= n)
        {
            return;
        }
        Road? here = roads[index];
        if (n == 1)
        {
            here?.Add4(lst);
            return;
        }
        if (n == 2)
        {
            Road? a = roads[0], b = roads[1];
            if (a != null && a == b)
            {
                here!.Add4(lst);
            }
            else if (a != null && b != null && here != null)
            {
                here.AddRight(Pos(a), Pos(b), lst);
            }
            return;
        }
        if (here == null)
        {
            return;
        }
        Road? before = index > 0 ? roads[index - 1] : null;
        Road? after = index < n - 1 ? roads[index + 1] : null;
        if (index == 0)
        {
            if (here == after)
            {
                here.Add4(lst);
            }
            else if (after != null)
            {
                here.AddRight(Pos(here), Pos(after), lst);
            }
            return;
        }
        if (before == null)
        {
            // Only a hand-made list gets here: drive the tile as a route's first.
            if (after != null && after != here)
            {
                here.AddRight(Pos(here), Pos(after), lst);
            }
            return;
        }
        if (index == n - 1 || after == null)
        {
            if (before == here)
            {
                here.Add4(lst);
            }
            else
            {
                here.AddRight(Pos(before), Pos(here), lst);
            }
            return;
        }
        if (here == before && here == after)
        {
            here.Add4(lst);
        }
        else if (here != before && before == after)
        {
            here.AddRound(Pos(before), Pos(here), lst);
        }
        else
        {
            float r = Road.LeftOrRight(Pos(before), Pos(here), Pos(after));
            if (r == 0f)
            {
                here.AddRight(Pos(before), Pos(here), lst);
            }
            else if (r < 0f)
            {
                here.AddTurnLeft(Pos(before), Pos(here), lst);
            }
            else
            {
                here.AddTurnRight(Pos(before), Pos(here), lst);
            }
        }
    }

    private static Vector3 Pos(Road r) => r.transform.position;

    private static Road? RoadOf(Collider c) => c.gameObject.GetComponentInParent<Road>();

    private bool AnyOther(int n, Road road, Road? preRoad)
    {
        for (int i = 0; i < n; i++)
        {
            Road? r = RoadOf(_near[i]);
            if (r != road && r != preRoad)
            {
                return true;
            }
        }
        return false;
    }
}
