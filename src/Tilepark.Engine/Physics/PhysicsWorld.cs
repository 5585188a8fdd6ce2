/*
 * Keeps a proxy for each collider that takes part in the scene and answers ray casts, sphere
 * overlaps and body steps from a grid of those proxies. Changes only mark an object; Flush later
 * runs Refresh on it, which adds, updates or drops its proxies, so queries and steps flush before
 * they read the grid. Casts meet in Cast and RayQuery, sphere queries in Overlap. Step runs
 * StepBody per body, gathers touching pairs in _nextPairs, compares them with _pairs from the step
 * before and then delivers the differences. Queries and steps write to the same stamps and
 * buffers, so two of them must not run at once on one world.
 */
using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// Physics of one world: the collider index, ray and sphere queries, bodies and contacts.
/// </summary>
/// <remarks>
/// Colliders are filed in a uniform x/z grid (<see cref="ColliderGrid"/>). The world reports
/// every change of an object's pose, layer, activity or colliders; the object is only marked,
/// and the next query or step files it anew, so moving many objects costs one update each.
/// Queries include triggers. <see cref="Step"/> moves awake bodies and reports contacts; a
/// sleeping body keeps being checked for contacts but is not moved.
/// </remarks>
public sealed class PhysicsWorld
{
    /// <summary>Below this speed (units per second) a body counts as at rest.</summary>
    public const float SleepSpeed = 0.01f;

    /// <summary>How long a body must stay at rest before it sleeps, in seconds.</summary>
    public const float SleepDelay = 1f;

    // How far short of a swept hit a body stops, so the next sweep does not start inside.
    private const float SweepSkin = 1e-3f;

    private readonly World _world;
    private readonly ColliderGrid _grid = new();
    /// <summary>
    /// Holds the head of a chain linked through nextOnObject, with one proxy per indexed collider
    /// of the object. An object with no indexed collider has no entry.
    /// </summary>
    private readonly Dictionary<GameObject, ColliderProxy> _byObject = new();
    private readonly HashSet<GameObject> _dirty = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<ColliderProxy> _bodyProxies = new();
    /// <summary>
    /// Reused by each collecting cast, so its contents last only until the next one; callers copy
    /// out of it.
    /// </summary>
    private readonly List<RaycastHit> _hitBuffer = new();
    private readonly List<Collider> _overlapBuffer = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<Component> _targets = new();
    /// <summary>
    /// Pairs found by the last finished step. Step swaps this with _nextPairs, so both dictionaries
    /// keep their storage from one step to the next.
    /// </summary>
    private Dictionary<PairKey, ContactPair> _pairs = new();
    private Dictionary<PairKey, ContactPair> _nextPairs = new();
    /// <summary>
    /// Raised before each use. A collider that leaves the index and comes back gets a new id, so
    /// its old pairs no longer match and a contact that still exists is reported as new.
    /// </summary>
    private int _nextProxyId;
    /// <summary>
    /// Number of the current query. A proxy carrying the same number has already been looked at,
    /// which spares a set of visited colliders.
    /// </summary>
    private int _stamp;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    // ---------------------------------------------------------------- ray casts

    /// <summary>The nearest collider on a layer in the mask that the ray meets within maxDistance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        // A direction without a usable length counts as a miss, not an error. Once it is
        // normalised, maxDistance and the hit distance are in world units whatever length the
        // caller passed.
        if (!TryDirection(direction, out Vector3 dir))
        {
            hit = default;
            return false;
        }
        return Cast(origin, dir, maxDistance, layerMask, null, false, null, out hit);
    }

    /// <summary>
    /// Hands ray.direction on without going through TryDirection, so distances count in multiples
    /// of that vector's length.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        Cast(ray.origin, ray.direction, maxDistance, layerMask, null, false, null, out hit);

    /// <summary>Whether the ray meets anything, for callers that do not need the hit.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask) =>
        Cast(ray.origin, ray.direction, maxDistance, layerMask, null, false, null, out _);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every collider the ray meets within maxDistance, nearest first. Allocates the array.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        CollectAll(ray.origin, ray.direction, maxDistance, layerMask);
        return _hitBuffer.ToArray();
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        if (!TryDirection(direction, out Vector3 dir))
        {
            return [];
        }
        CollectAll(origin, dir, maxDistance, layerMask);
        return _hitBuffer.ToArray();
    }

    /// <summary>Fills results with the nearest hits, nearest first, and returns how many it stored.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectAll(ray.origin, ray.direction, maxDistance, layerMask);
        // The hits are already sorted, so a short array loses the farthest: 5 hits and room for 3
        // store the 3 nearest and return 3. Slots past the returned count keep their old contents.
        int n = Math.Min(results.Length, _hitBuffer.Count);
        _hitBuffer.CopyTo(0, results, 0, n);
        return n;
    }

    private void CollectAll(Vector3 origin, Vector3 dir, float maxDistance, int layerMask)
    {
        _hitBuffer.Clear();
        // With a list to fill, Cast never sets a nearest hit and returns false even when it found
        // some, so its result is ignored here.
        Cast(origin, dir, maxDistance, layerMask, null, false, _hitBuffer, out _);
        // Cells are visited in ray order, but overflow colliders come first and a cell's list is
        // not ordered by distance. The sort is not stable, so hits at equal distance may come in
        // either order.
        _hitBuffer.Sort(static (a, b) => a.distance.CompareTo(b.distance));
    }

    private static bool TryDirection(Vector3 direction, out Vector3 unit)
    {
        float len2 = direction.LengthSquared();
        // Written as a negated comparison so that NaN fails too; the finite test rejects lengths
        // whose square overflows. For example (3, 0, 4) has a square of 25 and becomes (0.6, 0,
        // 0.8).
        if (!(len2 > 0f) || !float.IsFinite(len2))
        {
            unit = default;
            return false;
        }
        unit = direction / MathF.Sqrt(len2);
        return true;
    }

    /// <summary>
    /// The one ray walk behind every cast: overflow colliders first, then the grid cells the
    /// ray crosses in order, stopping once the nearest hit lies before the next cell.
    /// </summary>
    private bool Cast(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, Rigidbody? ignoreBody, bool solidOnly, List<RaycastHit>? all, out RaycastHit hit)
    {
        hit = default;
        // Refuses a negative or NaN distance but lets infinity through. The sum is a short test of
        // all three coordinates, as one infinite or NaN part makes the whole sum non-finite.
        if (!(maxDistance >= 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }
        // Must come before the overflow list and the occupied bounds are read, since filing marked
        // objects can change both.
        Flush();
        var q = new RayQuery(origin, dir, maxDistance, layerMask, NextStamp(), ignoreBody, solidOnly, all);
        List<ColliderProxy> overflow = _grid.overflow;
        for (int i = 0; i < overflow.Count; i++)
        {
            q.Test(overflow[i]);
        }
        if (_grid.hasOccupied)
        {
            WalkGrid(ref q);
        }
        // Also true after a collecting cast, whose hits went to the list instead.
        if (q.hitProxy == null)
        {
            return false;
        }
        hit = new RaycastHit(q.hitProxy.collider, origin + dir * q.best, q.hitNormal, q.best);
        return true;
    }

    /// <summary>
    /// Clips the ray to the occupied box, then steps from cell to neighbouring cell, always across
    /// the border that lies nearer along the ray. The query is passed by reference because each hit
    /// shortens best, which in turn ends the walk.
    /// </summary>
    private void WalkGrid(ref RayQuery q)
    {
        Vector3 o = q.origin;
        Vector3 d = q.dir;
        // A little slack so rounding at the occupied boundary cannot cut off a hit that lies on it.
        var slack = new Vector3(1e-3f);
        float t0 = 0f;
        float t1 = q.best;
        // Starting at the entry point skips the empty space before the box, and the clipped t1
        // gives a ray of infinite length an end.
        if (!ClipToBox(o, d, _grid.occupiedMin - slack, _grid.occupiedMax + slack, ref t0, ref t1))
        {
            return;
        }
        Vector3 start = o + d * t0;
        // The slack, or rounding, can put the start just outside the occupied cells; clamping
        // brings it back to a cell inside the range.
        int cx = Math.Clamp(ColliderGrid.CellOf(start.X), _grid.occupiedX0, _grid.occupiedX1);
        int cz = Math.Clamp(ColliderGrid.CellOf(start.Z), _grid.occupiedZ0, _grid.occupiedZ1);
        int stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        int stepZ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        const float Cell = ColliderGrid.CellSize;
        // Ray distance between two borders on one axis: with d.X = 0.5 a column takes 2 * CellSize
        // to cross. An axis the ray does not move along gets infinity, so it is never chosen while
        // the other one is finite.
        float tDeltaX = stepX != 0 ? Cell / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? Cell / MathF.Abs(d.Z) : float.PositiveInfinity;
        // Ray distance from the origin to the first border ahead: the upper edge of the cell when
        // moving up the axis, the lower edge when moving down. It is measured from the origin and
        // not from the clipped start, so it compares directly with best and t1.
        float tMaxX = stepX > 0 ? ((cx + 1) * Cell - o.X) / d.X : stepX < 0 ? (cx * Cell - o.X) / d.X : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? ((cz + 1) * Cell - o.Z) / d.Z : stepZ < 0 ? (cz * Cell - o.Z) / d.Z : float.PositiveInfinity;
        while (true)
        {
            List<ColliderProxy>? cell = _grid.Cell(cx, cz);
            if (cell != null)
            {
                for (int i = 0; i < cell.Count; i++)
                {
                    q.Test(cell[i]);
                }
            }
            // A vertical ray has both distances at infinity and therefore ends after its one cell,
            // as clipping in Y left t1 finite. When collecting, best stays at maxDistance, so the
            // walk goes on to the end of the clipped ray.
            float exit = MathF.Min(tMaxX, tMaxZ);
            // Every collider a later cell could add is hit at or beyond this cell's exit.
            if (exit > MathF.Min(t1, q.best))
            {
                return;
            }
            // A tie takes the z branch. A ray exactly through a corner thus visits the z neighbour
            // first and the diagonal cell next.
            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
                if (cx < _grid.occupiedX0 || cx > _grid.occupiedX1)
                {
                    return;
                }
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
                if (cz < _grid.occupiedZ0 || cz > _grid.occupiedZ1)
                {
                    return;
                }
            }
        }
    }

    /// <summary>Narrows [t0, t1] to the part of the ray inside an axis-aligned box.</summary>
    private static bool ClipToBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, ref float t0, ref float t1) =>
        ClipAxis(o.X, d.X, min.X, max.X, ref t0, ref t1)
        && ClipAxis(o.Y, d.Y, min.Y, max.Y, ref t0, ref t1)
        && ClipAxis(o.Z, d.Z, min.Z, max.Z, ref t0, ref t1);

    private static bool ClipAxis(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        // A ray parallel to the slab is either inside for its whole length or never, and the
        // interval stays as it was. Dividing here would give infinities, and NaN for an origin on
        // the border.
        if (d == 0f)
        {
            return o >= min && o <= max;
        }
        // With o = 0, d = 0.5 and a slab from 2 to 4 the factor is 2, so the ray is inside from 4
        // to 8. A negative d yields the two in reverse order, hence the swap.
        float inv = 1f / d;
        float tNear = (min - o) * inv;
        float tFar = (max - o) * inv;
        if (tNear > tFar)
        {
            (tNear, tFar) = (tFar, tNear);
        }
        t0 = MathF.Max(t0, tNear);
        t1 = MathF.Min(t1, tFar);
        // Equality counts as inside, so a ray that only touches an edge of the box is kept.
        return t0 <= t1;
    }

    /// <summary>
    /// State of one cast. It is a mutable struct, so it has to be passed by reference; a copy would
    /// lose the nearest hit found so far.
    /// </summary>
    private struct RayQuery
    {
        public readonly Vector3 origin;
        public readonly Vector3 dir;
        private readonly int _mask;
        private readonly int _stamp;
        private readonly Rigidbody? _ignoreBody;
        private readonly bool _solidOnly;
        private readonly List<RaycastHit>? _all;
        /// <summary>
        /// Upper limit for further hits: starts at maxDistance and shrinks to the nearest hit, but
        /// stays put when all hits are collected.
        /// </summary>
        public float best;
        public ColliderProxy? hitProxy;
        public Vector3 hitNormal;

        public RayQuery(Vector3 origin, Vector3 dir, float maxDistance, int mask, int stamp, Rigidbody? ignoreBody, bool solidOnly, List<RaycastHit>? all)
        {
            this.origin = origin;
            this.dir = dir;
            _mask = mask;
            _stamp = stamp;
            _ignoreBody = ignoreBody;
            _solidOnly = solidOnly;
            _all = all;
            best = maxDistance;
            hitProxy = null;
            hitNormal = default;
        }

        public void Test(ColliderProxy p)
        {
            // A collider that spans several cells is listed in each of them; the stamp lets it be
            // tested, and collected, only once per cast.
            if (p.stamp == _stamp)
            {
                return;
            }
            // Set before the filters, so a rejected collider is not filtered again in the next
            // cell.
            p.stamp = _stamp;
            if ((p.layerBit & _mask) == 0
                || (_solidOnly && p.collider.isTrigger)
                || (_ignoreBody != null && p.body == _ignoreBody))
            {
                return;
            }
            if (!p.IntersectRay(origin, dir, best, out float t, out Vector3 n))
            {
                return;
            }
            if (_all != null)
            {
                _all.Add(new RaycastHit(p.collider, origin + dir * t, n, t));
                return;
            }
            // The first hit is taken even at exactly maxDistance, where t equals best. Later ones
            // must be strictly nearer, so of two equal hits the one tested first stays.
            if (hitProxy == null || t < best)
            {
                best = t;
                hitProxy = p;
                hitNormal = n;
            }
        }
    }

    // ---------------------------------------------------------------- sphere overlaps

    /// <summary>Colliders on layers in the mask that touch or overlap the sphere. Allocates the array.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.All)
    {
        _overlapBuffer.Clear();
        Overlap(center, radius, layerMask, null, _overlapBuffer);
        return _overlapBuffer.ToArray();
    }

    /// <summary>Fills results with colliders touching the sphere and returns how many it stored; stops when full.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.All)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Overlap(center, radius, layerMask, results, null);
    }

    /// <summary>
    /// Takes either an array or a list, and the other is null. Returns the number stored, which is
    /// also the next free index in the array.
    /// </summary>
    private int Overlap(Vector3 c, float r, int mask, Collider[]? results, List<Collider>? list)
    {
        // A radius of zero is allowed and asks what touches the point. Negative, NaN or infinite
        // input finds nothing.
        if (!(r >= 0f) || !float.IsFinite(r + c.X + c.Y + c.Z))
        {
            return 0;
        }
        Flush();
        int stamp = NextStamp();
        int count = 0;
        // A list has no limit. An empty array gives a capacity of zero, so no collider is tested
        // and the result is 0.
        int capacity = results?.Length ?? int.MaxValue;
        List<ColliderProxy> overflow = _grid.overflow;
        for (int i = 0; i < overflow.Count && count < capacity; i++)
        {
            TestSphere(overflow[i], c, r, mask, stamp, results, list, ref count);
        }
        if (!_grid.hasOccupied || count >= capacity)
        {
            return count;
        }
        // Cutting the sphere's box down to the occupied bounds keeps a huge radius from scanning
        // empty cells. If low passes high on an axis, the sphere's box misses all that is filed in
        // the cells.
        Vector3 lo = Vector3.Max(c - new Vector3(r), _grid.occupiedMin);
        Vector3 hi = Vector3.Min(c + new Vector3(r), _grid.occupiedMax);
        if (lo.X > hi.X || lo.Y > hi.Y || lo.Z > hi.Z)
        {
            return count;
        }
        int x0 = ColliderGrid.CellOf(lo.X);
        int z0 = ColliderGrid.CellOf(lo.Z);
        int x1 = ColliderGrid.CellOf(hi.X);
        int z1 = ColliderGrid.CellOf(hi.Z);
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                List<ColliderProxy>? cell = _grid.Cell(cx, cz);
                if (cell == null)
                {
                    continue;
                }
                for (int i = 0; i < cell.Count; i++)
                {
                    TestSphere(cell[i], c, r, mask, stamp, results, list, ref count);
                    if (count >= capacity)
                    {
                        return count;
                    }
                }
            }
        }
        return count;
    }

    private static void TestSphere(ColliderProxy p, Vector3 c, float r, int mask, int stamp, Collider[]? results, List<Collider>? list, ref int count)
    {
        if (p.stamp == stamp)
        {
            return;
        }
        p.stamp = stamp;
        // The box comparisons are cheap and spare most of the exact shape tests. They are strict,
        // so a box that just touches still goes on to OverlapsSphere.
        if ((p.layerBit & mask) == 0
            || p.boundsMin.X > c.X + r || p.boundsMax.X < c.X - r
            || p.boundsMin.Y > c.Y + r || p.boundsMax.Y < c.Y - r
            || p.boundsMin.Z > c.Z + r || p.boundsMax.Z < c.Z - r
            || !p.OverlapsSphere(c, r))
        {
            return;
        }
        if (results != null)
        {
            results[count] = p.collider;
        }
        else
        {
            list!.Add(p.collider);
        }
        count++;
    }

    // ---------------------------------------------------------------- the index

    /// <summary>Something about the object changed (pose, layer, activity, colliders); it is filed anew before the next query.</summary>
    internal void OnObjectChanged(GameObject obj) => _dirty.Add(obj);

    internal void OnObjectDestroyed(GameObject obj)
    {
        // Destruction is handled at once instead of on the next flush, so the mark is dropped as
        // well and Flush does not visit the object again.
        _dirty.Remove(obj);
        if (_byObject.Remove(obj, out ColliderProxy? head))
        {
            for (ColliderProxy? p = head; p != null; p = p.nextOnObject)
            {
                RemoveProxy(p);
            }
        }
    }

    /// <summary>Files every marked object anew. Queries call it first, so they always see the current scene.</summary>
    private void Flush()
    {
        if (_dirty.Count == 0)
        {
            return;
        }
        // Refresh must not cause a new object to be marked, because adding to the set while it is
        // enumerated makes the loop throw.
        foreach (GameObject obj in _dirty)
        {
            Refresh(obj);
        }
        _dirty.Clear();
    }

    /// <summary>
    /// Works in two passes: the first updates or removes the proxies the object already has, the
    /// second adds colliders that are not indexed yet. The chain is rebuilt by pushing at its head,
    /// so its order turns round each time and nothing may depend on it.
    /// </summary>
    private void Refresh(GameObject obj)
    {
        bool alive = !obj.isDestroyed && obj.world == _world && obj.activeInHierarchy;
        _byObject.TryGetValue(obj, out ColliderProxy? head);
        ColliderProxy? kept = null;
        ColliderProxy? next;
        for (ColliderProxy? p = head; p != null; p = next)
        {
            // Read ahead, because keeping the proxy overwrites its link.
            next = p.nextOnObject;
            if (alive && TakesPart(p.collider, obj))
            {
                UpdateProxy(p);
                p.nextOnObject = kept;
                kept = p;
            }
            else
            {
                RemoveProxy(p);
            }
        }
        if (alive)
        {
            IReadOnlyList<Component> components = obj.components;
            for (int i = 0; i < components.Count; i++)
            {
                // IsIndexed skips the colliders kept by the first pass, which would otherwise be
                // filed twice.
                if (components[i] is Collider col && TakesPart(col, obj) && !IsIndexed(col))
                {
                    // A copied collider carries its original's spare along: only its own is reused.
                    ColliderProxy p = col.spareProxy is { } spare && spare.collider == col ? spare : new ColliderProxy(col, 0);
                    col.spareProxy = null;
                    // A reused proxy gets a new id too, so contacts from before its removal cannot
                    // be taken for current ones.
                    p.Revive(++_nextProxyId);
                    col.proxy = p;
                    UpdateProxy(p);
                    p.nextOnObject = kept;
                    kept = p;
                }
            }
        }
        if (kept == null)
        {
            _byObject.Remove(obj);
        }
        else
        {
            _byObject[obj] = kept;
        }
    }

    private static bool TakesPart(Collider c, GameObject obj) =>
        c.gameObject == obj && c.enableDelivered && c.enabled && !c.destroyed;

    /// <summary>
    /// The last comparison rejects a proxy that belongs to another collider, such as one carried
    /// along by a copy.
    /// </summary>
    private static bool IsIndexed(Collider c) => c.proxy is { live: true } p && p.collider == c;

    /// <summary>
    /// The order matters: the shape is written first, the bounds are computed from it, and the grid
    /// is updated last so that it files the proxy by its new bounds.
    /// </summary>
    private void UpdateProxy(ColliderProxy p)
    {
        Collider c = p.collider;
        p.kind = c.shapeKind;
        c.WriteWorldShape(p);
        p.ComputeBounds();
        // One bit per layer, to be tested against masks: layer 3 gives 8.
        p.layerBit = 1 << p.owner.layer;
        // The body is stored in the proxy and not looked up per query, which is why AddBody and
        // RemoveBody must mark the whole tree below them.
        p.body = c.attachedRigidbody;
        _grid.Update(p);
    }

    private void RemoveProxy(ColliderProxy p)
    {
        _grid.Remove(p);
        p.live = false;
        // The proxy is left with its collider as a spare, so switching a collider off and on again
        // need not allocate a new one. A collider that already points to another proxy is left
        // alone.
        if (p.collider.proxy == p)
        {
            p.collider.proxy = null;
            p.collider.spareProxy = p;
        }
    }

    /// <summary>
    /// Returns a number that marks the proxies seen by one query. Before the counter can overflow,
    /// indexed proxies go back to 0 and counting restarts at 1, so an old mark cannot equal a new
    /// number.
    /// </summary>
    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            foreach (ColliderProxy head in _byObject.Values)
            {
                for (ColliderProxy? p = head; p != null; p = p.nextOnObject)
                {
                    p.stamp = 0;
                }
            }
            _stamp = 1;
        }
        return _stamp;
    }

    // ---------------------------------------------------------------- bodies

    internal void AddBody(Rigidbody body)
    {
        // Adding a body twice keeps one entry, as a second would step it twice; its sleep state is
        // reset in either case.
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
        }
        body.sleeping = false;
        body.lowSpeedTime = 0f;
        body.solidContacts = 0;
        MarkTree(body.gameObject);
    }

    internal void RemoveBody(Rigidbody body)
    {
        _bodies.Remove(body);
        MarkTree(body.gameObject);
    }

    // Colliders below a body belong to it, so adding or removing one changes what they are.
    private void MarkTree(GameObject obj)
    {
        // Objects without colliders have nothing to file, but their children are still visited
        // since they may have some.
        if (obj.hasColliders)
        {
            _dirty.Add(obj);
        }
        IReadOnlyList<Transform> children = obj.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkTree(children[i].gameObject);
        }
    }

    /// <summary>Moves awake bodies by dt, finds contacts and tells both sides of each new or ended one.</summary>
    internal void Step(float dt)
    {
        Flush();
        // After the swap this still holds the pairs of the step before last.
        _nextPairs.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            StepBody(_bodies[i], dt);
        }

        _events.Clear();
        // A pair in both dictionaries is an ongoing contact and gives no event; one found only now
        // has just begun.
        foreach (KeyValuePair<PairKey, ContactPair> kv in _nextPairs)
        {
            if (!_pairs.ContainsKey(kv.Key))
            {
                _events.Add(new ContactEvent(kv.Key.trigger ? ContactEventKind.TriggerEnter : ContactEventKind.CollisionEnter, kv.Value));
            }
        }
        // Only trigger pairs report their end. A solid pair that is gone drops out without an
        // event.
        foreach (KeyValuePair<PairKey, ContactPair> kv in _pairs)
        {
            if (kv.Key.trigger && !_nextPairs.ContainsKey(kv.Key))
            {
                _events.Add(new ContactEvent(ContactEventKind.TriggerExit, kv.Value));
            }
        }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);

        // State is settled before any handler runs; handlers may move, destroy or add anything.
        for (int i = 0; i < _events.Count; i++)
        {
            Deliver(_events[i]);
        }
        _events.Clear();
    }

    private void StepBody(Rigidbody body, float dt)
    {
        // A skipped body looks for no contacts, so its trigger pairs end with this step unless
        // another body finds them.
        if (body.destroyed || !body.enableDelivered)
        {
            return;
        }
        Transform tr = body.transform;
        bool dynamic = !body.isKinematic;
        if (body.sleeping && tr.version != body.poseVersion)
        {
            // A script moved it (or something it hangs from) while it slept.
            body.WakeUp();
        }
        // The proxies gathered here stay usable after the flush further down, because Refresh
        // updates a kept proxy in place.
        GatherProxies(body);
        ColliderProxy? firstSolid = null;
        for (int i = 0; i < _bodyProxies.Count; i++)
        {
            if (!_bodyProxies[i].collider.isTrigger)
            {
                firstSolid = _bodyProxies[i];
                break;
            }
        }

        Vector3 before = tr.position;
        Vector3 moved = Vector3.Zero;
        bool swept = false;
        RaycastHit sweepHit = default;
        if (dynamic && !body.sleeping && dt > 0f)
        {
            // Velocity changes before position, so the new speed already counts in this step. From
            // rest with dt = 0.02, default gravity and no drag, v.Y becomes -0.1962 and the body
            // moves -0.003924.
            Vector3 v = body.velocityRaw;
            if (body.useGravity)
            {
                v += gravity * dt;
            }
            if (body.drag > 0f)
            {
                // Drag 2 at dt = 0.02 leaves 0.96 of the speed. The limit at zero matters for
                // large values: drag 60 would give a factor of -0.2 and turn the body round.
                v *= MathF.Max(0f, 1f - body.drag * dt);
            }
            body.velocityRaw = v;
            moved = v * dt;
            float length = moved.Length();
            if (length > 0f && float.IsFinite(length))
            {
                // A fast small body could jump over a thin box in one step; its centre's path cannot.
                Vector3 dir = moved / length;
                // The sweep follows the object's position, not its shape, and ignores triggers and
                // the body's own colliders. A body without a solid collider is not swept and moves
                // the full distance.
                if (firstSolid != null && Cast(before, dir, length, Layers.All, body, true, null, out sweepHit))
                {
                    swept = true;
                    // A hit at 0.5 moves the body 0.499; one nearer than the skin leaves it in
                    // place instead of moving it backwards.
                    moved = dir * MathF.Max(0f, sweepHit.distance - SweepSkin);
                }
                tr.position = before + moved;
            }
            else
            {
                moved = Vector3.Zero;
            }
        }

        // Files the body at its new pose before contacts are sought. Bodies later in the list then
        // also meet it where it now is.
        Flush();
        var state = new BodyContacts(body, dynamic, moved);
        // The pair is added from the sweep itself, because the body stops short of the hit and the
        // overlap test alone might not find it. The flush may have changed the index, so the proxy
        // is read again.
        if (swept && firstSolid != null && sweepHit.collider.proxy is { } hitProxy)
        {
            state.stop = true;
            AddSolidPair(ref state, firstSolid, hitProxy, sweepHit.point, sweepHit.normal);
        }
        for (int i = 0; i < _bodyProxies.Count; i++)
        {
            FindContacts(ref state, _bodyProxies[i]);
        }

        if (dynamic)
        {
            // Blocked is checked before stop because it also takes back the move; a new contact
            // alone keeps the new position and only loses the velocity.
            if (state.blocked)
            {
                // Already touching and pushing further in: stay where the step began.
                tr.position = before;
                body.velocityRaw = Vector3.Zero;
            }
            else if (state.stop)
            {
                body.velocityRaw = Vector3.Zero;
            }
            if (!body.sleeping)
            {
                // A resting body gains speed from gravity each step but is blocked and set back to
                // zero, so it counts as slow here. At dt = 0.02 it falls asleep after about 50
                // such steps in a row; one faster step starts the count again.
                if (body.velocityRaw.Length() < SleepSpeed)
                {
                    body.lowSpeedTime += dt;
                    if (body.lowSpeedTime >= SleepDelay)
                    {
                        body.Sleep();
                    }
                }
                else
                {
                    body.lowSpeedTime = 0f;
                }
            }
            else if (state.solidCount < body.solidContacts)
            {
                // What it rested on went away.
                body.WakeUp();
            }
        }
        // Kept for the next step, where a sleeping body with fewer solid contacts than this wakes
        // up.
        body.solidContacts = state.solidCount;
        // Taken after the body's own move, so a different version at the next step means that
        // something else moved it.
        body.poseVersion = tr.version;
        _bodyProxies.Clear();
    }

    /// <summary>The indexed colliders of the body: on its object and below, unless a nearer body owns them.</summary>
    private void GatherProxies(Rigidbody body)
    {
        _bodyProxies.Clear();
        GatherProxies(body, body.gameObject);
    }

    private void GatherProxies(Rigidbody body, GameObject obj)
    {
        if (obj.hasColliders)
        {
            IReadOnlyList<Component> components = obj.components;
            for (int i = 0; i < components.Count; i++)
            {
                // The owner stored in the proxy decides, so colliders of a body further down are
                // left out although the walk passes through them.
                if (components[i] is Collider c && IsIndexed(c) && c.proxy!.body == body)
                {
                    _bodyProxies.Add(c.proxy);
                }
            }
        }
        IReadOnlyList<Transform> children = obj.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            GatherProxies(body, children[i].gameObject);
        }
    }

    private void FindContacts(ref BodyContacts state, ColliderProxy p)
    {
        // Each collider of the body gets its own stamp, so one obstacle can form a pair with
        // several of them.
        int stamp = NextStamp();
        List<ColliderProxy> overflow = _grid.overflow;
        for (int i = 0; i < overflow.Count; i++)
        {
            TestContact(ref state, p, overflow[i], stamp);
        }
        if (!p.inGrid)
        {
            if (!_grid.hasOccupied)
            {
                return;
            }
            // A large body is in the overflow list; it still has to meet what is in the cells.
            Vector3 lo = Vector3.Max(p.boundsMin, _grid.occupiedMin);
            Vector3 hi = Vector3.Min(p.boundsMax, _grid.occupiedMax);
            if (lo.X > hi.X || lo.Y > hi.Y || lo.Z > hi.Z)
            {
                return;
            }
            ScanCells(ref state, p, stamp, ColliderGrid.CellOf(lo.X), ColliderGrid.CellOf(lo.Z), ColliderGrid.CellOf(hi.X), ColliderGrid.CellOf(hi.Z));
            return;
        }
        // A collider in the grid needs only its own cells, since another one in the grid that
        // overlaps it shares at least one of them.
        ScanCells(ref state, p, stamp, p.cellX0, p.cellZ0, p.cellX1, p.cellZ1);
    }

    private void ScanCells(ref BodyContacts state, ColliderProxy p, int stamp, int x0, int z0, int x1, int z1)
    {
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                List<ColliderProxy>? cell = _grid.Cell(cx, cz);
                if (cell == null)
                {
                    continue;
                }
                for (int i = 0; i < cell.Count; i++)
                {
                    TestContact(ref state, p, cell[i], stamp);
                }
            }
        }
    }

    private void TestContact(ref BodyContacts state, ColliderProxy p, ColliderProxy q, int stamp)
    {
        if (q.stamp == stamp)
        {
            return;
        }
        q.stamp = stamp;
        // Leaves out the collider itself and others of the same body, then compares boxes before
        // the costlier shape test.
        if (q == p || q.body == state.body || !p.BoundsOverlap(q) || !p.Overlaps(q))
        {
            return;
        }
        // One trigger is enough to make the pair a trigger pair. Such a pair is reported for
        // kinematic bodies too, and neither stops nor blocks anything.
        bool trigger = p.collider.isTrigger || q.collider.isTrigger;
        if (trigger)
        {
            var key = PairKey.Of(p, q, true);
            // Two bodies that touch both find the pair in the same step; the data of the first one
            // stays.
            if (!_nextPairs.ContainsKey(key))
            {
                AddPair(key, p, q, q.ClosestPoint(p.center), q.NormalToward(p.center), OtherVelocity(state, q));
            }
            return;
        }
        Rigidbody? other = ActiveBody(q);
        if (!state.dynamic && (other == null || other.isKinematic))
        {
            // Two bodies that nothing moves but scripts, or one and the scenery: no contact to report.
            return;
        }
        AddSolidPair(ref state, p, q, q.ClosestPoint(p.center), q.NormalToward(p.center));
    }

    private void AddSolidPair(ref BodyContacts state, ColliderProxy p, ColliderProxy q, Vector3 point, Vector3 normal)
    {
        var key = PairKey.Of(p, q, false);
        if (!_nextPairs.ContainsKey(key))
        {
            AddPair(key, p, q, point, normal, OtherVelocity(state, q));
        }
        // Counted even if the other body has already stored the pair, as each body keeps its own
        // count for waking up.
        state.solidCount++;
        if (!state.dynamic)
        {
            return;
        }
        // A contact absent from the last step only stops the body. For a known one the direction
        // decides: on a floor with normal (0, 1, 0) a move of (0, -0.004, 0) gives a negative
        // product and is blocked, while a level or upward move goes through.
        if (!_pairs.ContainsKey(key))
        {
            state.stop = true;
        }
        else if (Vector3.Dot(state.moved, normal) < 0f)
        {
            state.blocked = true;
        }
    }

    /// <summary>
    /// Velocity of the stepped body relative to the other side. At (3, 0, 0) against a dynamic body
    /// at (-1, 0, 0) it is (4, 0, 0); scenery and kinematic bodies count as still.
    /// </summary>
    private static Vector3 OtherVelocity(in BodyContacts state, ColliderProxy q)
    {
        Rigidbody? other = ActiveBody(q);
        Vector3 otherVelocity = other != null && !other.isKinematic ? other.velocityRaw : Vector3.Zero;
        return state.body.velocityRaw - otherVelocity;
    }

    private static Rigidbody? ActiveBody(ColliderProxy q) =>
        q.body is { } b && b.enableDelivered && !b.destroyed ? b : null;

    /// <summary>Stores a pair with its data as seen from the side with the lower id.</summary>
    private void AddPair(PairKey key, ColliderProxy p, ColliderProxy q, Vector3 point, Vector3 normalTowardP, Vector3 velocityOfP)
    {
        // Whichever body finds the pair, side a is the one with the lower id. If that is q, the
        // normal and the relative velocity change sign, as both are seen from the other side.
        _nextPairs[key] = p.id < q.id
            ? new ContactPair(p.collider, q.collider, point, normalTowardP, velocityOfP)
            : new ContactPair(q.collider, p.collider, point, -normalTowardP, -velocityOfP);
    }

    /// <summary>
    /// Targets are gathered for one side just before its calls, so the second side already reflects
    /// what the first side's handlers did. A handler must not step this world, because that refills
    /// _targets while it is being enumerated.
    /// </summary>
    private void Deliver(in ContactEvent e)
    {
        ContactPair c = e.pair;
        switch (e.kind)
        {
            case ContactEventKind.TriggerEnter:
                CollectTargets(c.a);
                foreach (Component t in _targets)
                {
                    t.OnTriggerEnter(c.b);
                }
                CollectTargets(c.b);
                foreach (Component t in _targets)
                {
                    t.OnTriggerEnter(c.a);
                }
                break;
            case ContactEventKind.TriggerExit:
                CollectTargets(c.a);
                foreach (Component t in _targets)
                {
                    t.OnTriggerExit(c.b);
                }
                CollectTargets(c.b);
                foreach (Component t in _targets)
                {
                    t.OnTriggerExit(c.a);
                }
                break;
            default:
                CollectTargets(c.a);
                if (_targets.Count > 0)
                {
                    // Built once per side, only when there is someone to tell, and shared by that
                    // side's components.
                    var seenByA = new Collision(c.b, c.point, c.normalTowardA, c.velocityOfA);
                    foreach (Component t in _targets)
                    {
                        t.OnCollisionEnter(seenByA);
                    }
                }
                CollectTargets(c.b);
                if (_targets.Count > 0)
                {
                    // The pair is stored from side a, so the normal and the velocity are negated
                    // for b.
                    var seenByB = new Collision(c.a, c.point, -c.normalTowardA, -c.velocityOfA);
                    foreach (Component t in _targets)
                    {
                        t.OnCollisionEnter(seenByB);
                    }
                }
                break;
        }
    }

    /// <summary>
    /// The components that hear about a collider's contacts: those on its object and, when its
    /// body sits on a parent, those on the body's object. Dead or inactive objects hear nothing.
    /// </summary>
    private void CollectTargets(Collider c)
    {
        _targets.Clear();
        AddTargets(c.gameObject);
        Rigidbody? body = c.attachedRigidbody;
        if (body != null && body.gameObject != c.gameObject)
        {
            AddTargets(body.gameObject);
        }
    }

    private void AddTargets(GameObject obj)
    {
        if (obj.isDestroyed || !obj.activeInHierarchy)
        {
            return;
        }
        IReadOnlyList<Component> components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!components[i].destroyed)
            {
                _targets.Add(components[i]);
            }
        }
    }

    /// <summary>
    /// What one body's contact search has found so far. It is passed by reference so that flags and
    /// count add up over all its colliders.
    /// </summary>
    private struct BodyContacts
    {
        public readonly Rigidbody body;
        public readonly bool dynamic;
        public readonly Vector3 moved;
        public bool stop;
        public bool blocked;
        public int solidCount;

        public BodyContacts(Rigidbody body, bool dynamic, Vector3 moved)
        {
            this.body = body;
            this.dynamic = dynamic;
            this.moved = moved;
            stop = false;
            blocked = false;
            solidCount = 0;
        }
    }

    /// <summary>
    /// The ids are put in order, so 7 with 3 and 3 with 7 both give (3, 7). The trigger flag is
    /// part of the key: a collider that becomes a trigger while touching starts a new pair.
    /// </summary>
    private readonly record struct PairKey(int lowId, int highId, bool trigger)
    {
        public static PairKey Of(ColliderProxy p, ColliderProxy q, bool trigger) =>
            p.id < q.id ? new PairKey(p.id, q.id, trigger) : new PairKey(q.id, p.id, trigger);
    }

    private readonly record struct ContactPair(Collider a, Collider b, Vector3 point, Vector3 normalTowardA, Vector3 velocityOfA);

    private enum ContactEventKind : byte
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
    }

    private readonly record struct ContactEvent(ContactEventKind kind, ContactPair pair);
}
