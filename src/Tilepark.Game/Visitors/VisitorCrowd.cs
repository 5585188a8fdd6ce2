using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Visitors;

/// <summary>What a visitor is doing.</summary>
public enum VisitorState : byte
{
    /// <summary>Inside their house, out of sight.</summary>
    AtHome,

    /// <summary>On the way to a shop or a ride.</summary>
    Going,

    /// <summary>Inside a shop, out of sight.</summary>
    Inside,

    /// <summary>In line at a ride's entrance.</summary>
    Queuing,

    /// <summary>In a seat of a running ride.</summary>
    Riding,

    /// <summary>On the way back to their house.</summary>
    GoingHome,
}

/// <summary>A house, shop or ride people walk between: its building and the open cell at its door.</summary>
public struct VisitorPlace
{
    public Building building;
    public int entrance;

    /// <summary>The cell the line at a ride grows toward, one step out from the door.</summary>
    public Vector3 lineDirection;
    public IRideSeats? seats;
    public int seatBase;
    public int queueBase;
    public int queued;

    /// <summary>For a house: where in the crowd's shops sorted by patch those it can walk to start, and how many.</summary>
    public int shopsFrom, shopsCount;
}

/// <summary>
/// The park's people on foot: who lives where, where each is going, and the way there, stepped
/// every frame into the engine's <see cref="Crowd"/> for the renderer to draw.
/// </summary>
/// <remarks>
/// Everything lives in arrays made once (the members, their ways, the seats and lines of the
/// rides), so a frame allocates nothing; a way is searched once a round trip and walked back
/// reversed. The random source is the crowd's own, seeded from the world's seed, so the
/// economy's draws from the world's source are untouched.
/// </remarks>
public sealed class VisitorCrowd
{
    /// <summary>The most people out at once: enough to fill a big park, few enough to draw.</summary>
    public const int Cap = 2000;

    /// <summary>The share of residents out, from glum businesses (joy 0.5) to glad ones (joy 1).</summary>
    public const float LeastShare = 0.2f;
    public const float MostShare = 0.6f;

    /// <summary>Longest way in cells; a shop further off is not chosen.</summary>
    public const int MaxPath = 120;
    public const int MaxLine = 8;
    private const int RoutesPerFrame = 8;
    private const float PavementSide = 0.36f;
    private const float LineSpacing = 0.35f;

    public readonly Crowd crowd;
    public readonly WalkMap map = new();
    public readonly List<VisitorPlace> places = new();
    private readonly List<int> _houses = new();
    private readonly List<int> _shops = new();
    private int[] _residentsUpTo = new int[64];
    private int _residents;
    private float _joy = 0.75f;

    private readonly Visitor[] _v = new Visitor[Cap];
    private readonly int[] _paths = new int[Cap * MaxPath];
    private int[] _seatOwner = Array.Empty<int>();
    private int[] _line = Array.Empty<int>();
    private readonly RandomSource _random;
    private readonly Dictionary<Building, int> _remap = new();
    private readonly List<VisitorPlace> _oldPlaces = new();
    private int _count;
    private int _target;
    private float _recount;

    private struct Visitor
    {
        public VisitorState state;
        public int home, target;
        public bool worker;
        public float timer;
        public int pathLength;
        public float along;
        public float speed;
        public float side;
        public int seat;
    }

    public VisitorCrowd(Crowd crowd, int seed)
    {
        this.crowd = crowd;
        _random = new RandomSource(seed ^ 0x51A7E);
        crowd.members = new CrowdMember[Cap];
        crowd.looks = VisitorLooks.Make(Cap, seed);
        crowd.count = 0;
    }

    /// <summary>Members simulated now (at home or out).</summary>
    public int count => _count;

    /// <summary>How many the park's population and joy call for.</summary>
    public int target => _target;

    /// <summary>Holds the crowd at this size whatever the population says (for measuring a crowd of a given size); null to follow the park.</summary>
    public int? fixedCount;

    /// <summary>Members out of doors: walking, queuing or riding.</summary>
    public int walking { get; private set; }

    public float joy => _joy;

    public int residents => _residents;

    public VisitorState StateOf(int i) => _v[i].state;

    public Building? HomeOf(int i) => Place(_v[i].home)?.building;

    public Building? TargetOf(int i) => Place(_v[i].target)?.building;

    public bool IsWorker(int i) => _v[i].worker;

    private VisitorPlace? Place(int k) => k >= 0 && k < places.Count ? places[k] : null;

    /// <summary>The number out for a population and a mean joy rate (0.5 to 1).</summary>
    public static int TargetFor(int residents, float joyRate)
    {
        float t = Math.Clamp((joyRate - 0.5f) * 2f, 0f, 1f);
        return Math.Clamp((int)(residents * (LeastShare + (MostShare - LeastShare) * t)), 0, Cap);
    }

    // ------------------------------------------------------------------ the park

    /// <summary>
    /// Reads the park again: the walking map, the houses, shops and rides and their doors. People
    /// whose house or goal has gone go home or leave; the others keep their places.
    /// </summary>
    public void Rebuild(CityGrid grid, CityRegistry registry)
    {
        map.Fill(grid);
        map.FindRegions();
        _oldPlaces.Clear();
        _oldPlaces.AddRange(places);
        places.Clear();
        _houses.Clear();
        _shops.Clear();
        int seats = 0;
        AddPlaces(registry.OfKind(BuildingKind.House), grid.cellSize, true, ref seats);
        AddPlaces(registry.OfKind(BuildingKind.Business), grid.cellSize, false, ref seats);
        if (_seatOwner.Length < seats)
        {
            _seatOwner = new int[seats * 2];
        }
        Array.Fill(_seatOwner, -1);
        LinkShops();
        int lines = places.Count * MaxLine;
        if (_line.Length < lines)
        {
            _line = new int[lines * 2];
        }
        _remap.Clear();
        for (int k = 0; k < places.Count; k++)
        {
            _remap[places[k].building] = k;
        }
        for (int i = 0; i < _count; i++)
        {
            ref Visitor v = ref _v[i];
            int home = Remap(v.home), goal = Remap(v.target);
            v.home = home;
            v.target = goal;
            if (home < 0)
            {
                // The house is gone: they leave the park, and someone else takes the slot.
                Restart(ref v);
                continue;
            }
            if (v.state is VisitorState.Riding or VisitorState.Queuing && !KeepsPlace(i, ref v, goal))
            {
                v.state = VisitorState.Inside;
                v.timer = 0f;
            }
            if (v.state != VisitorState.AtHome && (goal < 0 || !PathOpen(i, v.pathLength)))
            {
                // The way crosses what was just built: they start again from home.
                v.state = VisitorState.AtHome;
                v.timer = _random.Range(0.2f, 2f);
            }
        }
        _oldPlaces.Clear();
        Recount(registry);
    }

    /// <summary>Sorts the shops by the patch of ground their doors open on, and tells each house which of them it can walk to.</summary>
    private readonly Dictionary<int, (int from, int count)> _shopRuns = new();

    private void LinkShops()
    {
        _shops.Sort((a, b) => map.RegionOf(places[a].entrance).CompareTo(map.RegionOf(places[b].entrance)));
        // Each region's run of shops is found once: in a park that is all one region, a walk over
        // the run per house would cost houses times shops.
        _shopRuns.Clear();
        for (int from = 0; from < _shops.Count;)
        {
            int region = map.RegionOf(places[_shops[from]].entrance);
            int end = from + 1;
            while (end < _shops.Count && map.RegionOf(places[_shops[end]].entrance) == region)
            {
                end++;
            }
            _shopRuns[region] = (from, end - from);
            from = end;
        }
        for (int k = 0; k < _houses.Count; k++)
        {
            VisitorPlace house = places[_houses[k]];
            (int from, int count) run = _shopRuns.TryGetValue(map.RegionOf(house.entrance), out (int, int) r) ? r : (0, 0);
            house.shopsFrom = run.from;
            house.shopsCount = run.count;
            places[_houses[k]] = house;
        }
        // Only houses with somewhere to go send anybody out.
        _houses.RemoveAll(h => places[h].shopsCount == 0);
    }

    /// <summary>A rider keeps their seat and one in line their place when the ride is still there.</summary>
    private bool KeepsPlace(int i, ref Visitor v, int goal)
    {
        if (goal < 0 || places[goal].seats is not { } seats)
        {
            return false;
        }
        VisitorPlace place = places[goal];
        if (v.state == VisitorState.Riding)
        {
            if (v.seat < 0 || v.seat >= seats.seatCount || _seatOwner[place.seatBase + v.seat] >= 0)
            {
                return false;
            }
            _seatOwner[place.seatBase + v.seat] = i;
            return true;
        }
        if (place.queued >= MaxLine)
        {
            return false;
        }
        _line[place.queueBase + place.queued] = i;
        place.queued++;
        places[goal] = place;
        return true;
    }

    private bool PathOpen(int i, int length)
    {
        for (int k = 0; k < length; k++)
        {
            if (!map.Walkable(_paths[i * MaxPath + k]))
            {
                return false;
            }
        }
        return length > 0;
    }

    private int Remap(int old)
    {
        if (old < 0 || old >= _oldPlaces.Count)
        {
            return -1;
        }
        return _remap.TryGetValue(_oldPlaces[old].building, out int k) ? k : -1;
    }

    private void AddPlaces(List<Building> buildings, float m, bool houses, ref int seats)
    {
        foreach (Building b in buildings)
        {
            if (b.stat is BuildingState.NEW || !b.IsAlive() || !b.gameObject.activeInHierarchy)
            {
                continue;
            }
            int door = Entrance(b, m, out Vector3 outward);
            if (door < 0)
            {
                continue;
            }
            var place = new VisitorPlace { building = b, entrance = door, lineDirection = outward, queueBase = places.Count * MaxLine };
            if (!houses && b.GetComponent<IRideSeats>() is { seatCount: > 0 } ride)
            {
                place.seats = ride;
                place.seatBase = seats;
                seats += ride.seatCount;
            }
            (houses ? _houses : _shops).Add(places.Count);
            places.Add(place);
        }
    }

    /// <summary>
    /// The door: an open cell beside the footprint, looked for on the side the building faces
    /// first, then the others; -1 when it is walled in.
    /// </summary>
    private int Entrance(Building b, float m, out Vector3 outward)
    {
        (int sx, int sz) = CityGrid.Span(b.transform, m);
        Vector3 p = b.transform.position;
        int ci = map.CellAt(new Vector3(p.X - (sx - 1) * m / 2f, 0f, p.Z - (sz - 1) * m / 2f));
        outward = Vector3.Zero;
        if (ci < 0)
        {
            return -1;
        }
        int i0 = ci % map.cols, j0 = ci / map.cols;
        Vector3 f = b.transform.forward;
        // Sides in order of how much the building faces them: +z, -z, +x, -x.
        Span<(float score, int side)> sides = stackalloc (float, int)[4] { (f.Z, 0), (-f.Z, 1), (f.X, 2), (-f.X, 3) };
        for (int a = 0; a < 4; a++)
        {
            for (int b2 = a + 1; b2 < 4; b2++)
            {
                if (sides[b2].score > sides[a].score)
                {
                    (sides[a], sides[b2]) = (sides[b2], sides[a]);
                }
            }
        }
        foreach ((float _, int side) in sides)
        {
            int len = side < 2 ? sx : sz;
            // From the middle of the side outward, so the door is near the middle.
            for (int k = 0; k < len; k++)
            {
                int o = len / 2 + ((k & 1) == 0 ? k / 2 : -(k / 2 + 1));
                int i, j;
                switch (side)
                {
                    case 0: i = i0 + o; j = j0 + sz; outward = Vector3.UnitZ; break;
                    case 1: i = i0 + o; j = j0 - 1; outward = -Vector3.UnitZ; break;
                    case 2: i = i0 + sx; j = j0 + o; outward = Vector3.UnitX; break;
                    default: i = i0 - 1; j = j0 + o; outward = -Vector3.UnitX; break;
                }
                int c = map.Index(i, j);
                if (map.Walkable(c))
                {
                    return c;
                }
            }
        }
        return -1;
    }

    /// <summary>Counts the residents and the businesses' mean joy, and how many should be out.</summary>
    public void Recount(CityRegistry registry)
    {
        if (_residentsUpTo.Length < _houses.Count + 1)
        {
            _residentsUpTo = new int[(_houses.Count + 1) * 2];
        }
        int total = 0;
        for (int k = 0; k < _houses.Count; k++)
        {
            total += Math.Max(0, places[_houses[k]].building.peopleNow);
            _residentsUpTo[k] = total;
        }
        _residents = total;
        float sum = 0f;
        int businesses = 0;
        foreach (Building b in registry.OfKind(BuildingKind.Business))
        {
            float j = b.joyLevel;
            if (j >= 0f && b.stat != BuildingState.NEW)
            {
                sum += j;
                businesses++;
            }
        }
        _joy = businesses > 0 ? sum / businesses : 0.5f;
        _target = _shops.Count == 0 || _houses.Count == 0 ? 0 : fixedCount is int n ? Math.Clamp(n, 0, Cap) : TargetFor(total, _joy);
    }

    // ------------------------------------------------------------------ the frame

    /// <summary>One frame of game time: nothing moves while the game is paused (dt 0).</summary>
    public void Step(float dt, CityRegistry? registry = null)
    {
        if (dt <= 0f)
        {
            return;
        }
        _recount -= dt;
        if (_recount <= 0f && registry != null)
        {
            _recount = 1f;
            Recount(registry);
        }
        Grow();
        int routes = RoutesPerFrame;
        int outside = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Visitor v = ref _v[i];
            ref CrowdMember m = ref crowd.members[i];
            switch (v.state)
            {
                case VisitorState.AtHome:
                    v.timer -= dt;
                    if (v.timer <= 0f && routes > 0 && !Shrinks(i))
                    {
                        routes--;
                        SetOff(i, ref v);
                    }
                    m.visible = false;
                    break;
                case VisitorState.Inside:
                    v.timer -= dt;
                    m.visible = false;
                    if (v.timer <= 0f || Shrinks(i))
                    {
                        v.state = VisitorState.GoingHome;
                        v.along = 0f;
                    }
                    break;
                case VisitorState.Going:
                case VisitorState.GoingHome:
                    Walk(i, ref v, ref m, dt);
                    break;
                case VisitorState.Queuing:
                    Queue(ref v, ref m, i);
                    if (Shrinks(i) && v.state == VisitorState.Queuing)
                    {
                        // One too many for the park now: gives up the line and goes home.
                        LeaveLine(v.target, i);
                        v.state = VisitorState.GoingHome;
                        v.along = 0f;
                    }
                    break;
                case VisitorState.Riding:
                    Ride(i, ref v, ref m, dt);
                    break;
            }
            if (m.visible)
            {
                outside++;
            }
        }
        // Too many for the park: those at home stay there.
        for (int i = _count - 1; i >= 0 && _count > _target; i--)
        {
            if (_v[i].state == VisitorState.AtHome)
            {
                RemoveAt(i);
            }
        }
        crowd.count = _count;
        walking = outside;
    }

    private bool Shrinks(int i) => i >= _target;

    /// <summary>Drops a member: the last takes its place, with its way, its seat or its place in a line.</summary>
    private void RemoveAt(int i)
    {
        int last = _count - 1;
        if (i != last)
        {
            ref Visitor moved = ref _v[last];
            _v[i] = moved;
            crowd.members[i] = crowd.members[last];
            Array.Copy(_paths, last * MaxPath, _paths, i * MaxPath, moved.pathLength);
            if (moved.target >= 0 && moved.target < places.Count)
            {
                VisitorPlace place = places[moved.target];
                if (moved.state == VisitorState.Riding && moved.seat >= 0)
                {
                    _seatOwner[place.seatBase + moved.seat] = i;
                }
                else if (moved.state == VisitorState.Queuing)
                {
                    for (int q = 0; q < place.queued; q++)
                    {
                        if (_line[place.queueBase + q] == last)
                        {
                            _line[place.queueBase + q] = i;
                        }
                    }
                }
            }
        }
        _count--;
    }

    private void Grow()
    {
        // A few a frame, so a park that fills does not empty its houses at once.
        for (int k = 0; k < 20 && _count < _target && _houses.Count > 0; k++)
        {
            ref Visitor v = ref _v[_count];
            v = default;
            v.worker = _random.Value < 0.25f;
            v.speed = _random.Range(0.45f, 0.7f);
            v.side = _random.Range(-0.15f, 0.15f);
            Restart(ref v);
            crowd.members[_count] = new CrowdMember { look = (ushort)_count, position = map.Centre(places[v.home].entrance) };
            _count++;
        }
    }

    private void Restart(ref Visitor v)
    {
        v.home = PickHouse();
        v.target = -1;
        v.state = VisitorState.AtHome;
        v.timer = _random.Range(0f, 4f);
        v.pathLength = 0;
        v.seat = -1;
    }

    private int PickHouse()
    {
        if (_houses.Count == 0)
        {
            return -1;
        }
        if (_residents <= 0)
        {
            return _houses[_random.Range(0, _houses.Count)];
        }
        int r = _random.Range(0, _residents);
        int lo = 0, hi = _houses.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_residentsUpTo[mid] > r)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }
        return _houses[lo];
    }

    /// <summary>Chooses a shop or ride within reach and finds the way; on no way, another try later.</summary>
    private void SetOff(int i, ref Visitor v)
    {
        if (v.home < 0 || _shops.Count == 0)
        {
            v.timer = 3f;
            return;
        }
        int from = places[v.home].entrance;
        // A worker keeps a workplace; a guest picks anew each time.
        int goal = v.worker && v.target >= 0 ? v.target : -1;
        VisitorPlace home = places[v.home];
        if (goal < 0)
        {
            // The nearer of two picked at random: people go to the shops near them more often than to far ones.
            int best = MaxPath * 2 / 3;
            for (int tries = 0; tries < 2 && home.shopsCount > 0; tries++)
            {
                int k = _shops[home.shopsFrom + _random.Range(0, home.shopsCount)];
                int to = places[k].entrance;
                int d = Math.Abs(to % map.cols - from % map.cols) + Math.Abs(to / map.cols - from / map.cols);
                if (d < best)
                {
                    best = d;
                    goal = k;
                }
            }
        }
        if (goal < 0)
        {
            v.timer = _random.Range(2f, 5f);
            return;
        }
        int n = map.FindPath(from, places[goal].entrance, _paths, i * MaxPath, MaxPath);
        if (n < 0)
        {
            v.target = v.worker ? -1 : v.target;
            v.timer = _random.Range(2f, 5f);
            return;
        }
        v.target = goal;
        v.pathLength = n;
        v.along = 0f;
        v.state = VisitorState.Going;
    }

    private void Walk(int i, ref Visitor v, ref CrowdMember m, float dt)
    {
        float last = v.pathLength - 1;
        v.along = MathF.Min(v.along + v.speed * dt / map.cell, last);
        float at = v.state == VisitorState.Going ? v.along : last - v.along;
        int k = Math.Min((int)at, Math.Max(0, v.pathLength - 2));
        int offset = i * MaxPath;
        int c0 = _paths[offset + k], c1 = _paths[offset + Math.Min(k + 1, v.pathLength - 1)];
        Vector3 a = map.Centre(c0), b = map.Centre(c1);
        Vector3 d = b - a;
        if (v.state == VisitorState.GoingHome)
        {
            d = -d;
        }
        float t = at - k;
        Vector3 p = Vector3.Lerp(a, b, t);
        float len = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (len > 1e-5f)
        {
            // Keep right: on a road that is its pavement, on open ground a little to one side.
            bool pavement = map.FootingAt(t < 0.5f ? c0 : c1) == Footing.Pavement;
            float side = (pavement ? PavementSide : v.side) * map.cell;
            p += new Vector3(d.Z / len, 0f, -d.X / len) * side;
            m.yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        }
        float stepLength = crowd.looks[m.look].height * 1.3f;
        m.stride = (m.stride + v.speed * dt / MathF.Max(stepLength, 0.05f)) % 1f;
        m.position = p;
        m.pose = CrowdPose.Walk;
        m.visible = true;
        if (v.along < last)
        {
            return;
        }
        if (v.state == VisitorState.GoingHome)
        {
            v.state = VisitorState.AtHome;
            v.timer = _random.Range(1.5f, 4f);
            m.visible = false;
            return;
        }
        Arrive(i, ref v, ref m);
    }

    private void Arrive(int i, ref Visitor v, ref CrowdMember m)
    {
        VisitorPlace place = places[v.target];
        if (!v.worker && place.seats is { running: true } && TrySeat(i, ref v, place))
        {
            return;
        }
        if (!v.worker && place.seats is { running: true } && place.queued < MaxLine)
        {
            _line[place.queueBase + place.queued] = i;
            place.queued++;
            places[v.target] = place;
            v.state = VisitorState.Queuing;
            Queue(ref v, ref m, i);
            return;
        }
        v.state = VisitorState.Inside;
        v.timer = v.worker ? _random.Range(8f, 16f) : _random.Range(2f, 5f);
        m.visible = false;
    }

    private bool TrySeat(int i, ref Visitor v, VisitorPlace place)
    {
        int n = place.seats!.seatCount;
        int first = _random.Range(0, n);
        for (int k = 0; k < n; k++)
        {
            int s = (first + k) % n;
            if (_seatOwner[place.seatBase + s] < 0)
            {
                _seatOwner[place.seatBase + s] = i;
                v.seat = s;
                v.state = VisitorState.Riding;
                v.timer = _random.Range(10f, 16f);
                return true;
            }
        }
        return false;
    }

    private void Queue(ref Visitor v, ref CrowdMember m, int i)
    {
        VisitorPlace place = places[v.target];
        int slot = 0;
        for (int k = 0; k < place.queued; k++)
        {
            if (_line[place.queueBase + k] == i)
            {
                slot = k;
                break;
            }
        }
        m.position = map.Centre(place.entrance) + place.lineDirection * (slot * LineSpacing * map.cell);
        m.yaw = MathF.Atan2(-place.lineDirection.X, -place.lineDirection.Z) * MathUtil.Rad2Deg;
        m.pose = CrowdPose.Stand;
        m.visible = true;
        if (place.seats is not { running: true })
        {
            LeaveLine(v.target, i);
            v.state = VisitorState.GoingHome;
            v.along = 0f;
        }
    }

    private void LeaveLine(int k, int i)
    {
        VisitorPlace place = places[k];
        int at = -1;
        for (int q = 0; q < place.queued; q++)
        {
            if (_line[place.queueBase + q] == i)
            {
                at = q;
                break;
            }
        }
        if (at < 0)
        {
            return;
        }
        Array.Copy(_line, place.queueBase + at + 1, _line, place.queueBase + at, place.queued - at - 1);
        place.queued--;
        places[k] = place;
    }

    private void Ride(int i, ref Visitor v, ref CrowdMember m, float dt)
    {
        VisitorPlace place = places[v.target];
        IRideSeats? seats = place.seats;
        if (seats == null || v.seat < 0 || v.seat >= seats.seatCount)
        {
            v.state = VisitorState.GoingHome;
            v.along = 0f;
            return;
        }
        Transform seat = seats.Seat(v.seat);
        m.position = seat.position;
        Vector3 f = seat.forward;
        m.yaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        m.pose = CrowdPose.Sit;
        m.visible = true;
        v.timer -= dt;
        if (v.timer > 0f && seats.running)
        {
            return;
        }
        _seatOwner[place.seatBase + v.seat] = -1;
        int s = v.seat;
        v.seat = -1;
        v.state = VisitorState.GoingHome;
        v.along = 0f;
        // The head of the line takes the seat.
        if (place.queued > 0 && seats.running)
        {
            int next = _line[place.queueBase];
            LeaveLine(v.target, next);
            ref Visitor w = ref _v[next];
            _seatOwner[place.seatBase + s] = next;
            w.seat = s;
            w.state = VisitorState.Riding;
            w.timer = _random.Range(10f, 16f);
        }
    }
}
