using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// One merged mesh of a block of the scene: the shapes of every object in the block that stood
/// still, already placed in world space (positions, unit normals, a colour per vertex, 16-bit
/// indices). The renderer uploads it once; a frame draws a few ranges of its indices.
/// </summary>
/// <remarks>
/// A software rasteriser shades every vertex between the lowest and the highest index a draw
/// names, and sets up every triangle it is given, so the mesh is laid out for ranges that name
/// little they do not need. Faces are kept in runs by the way they face (<see cref="StaticFacing"/>):
/// a camera above the block never sees a downward face, and one clear of it on a side sees no
/// face turned away on that axis, so those runs are skipped instead of culled after their
/// vertices cost it. A full mesh (drawn near) keeps each object's triangles together, with the
/// object's bounds, so a block at the edge of the view draws only the objects the view may show.
/// A coarse mesh (drawn far) goes largest shape first within each run, so a prefix draws it
/// without its small details. Unlit shapes carry
/// a zero normal; the renderer's shader reads that as "unlit".
/// </remarks>
public sealed class StaticMesh
{
    internal const int Facings = 6;

    /// <summary>The alpha byte of a solid shape's vertices that is a light of its own (windows, lamps); solid shapes otherwise carry 255.</summary>
    public const byte GlowAlpha = 254;

    private readonly MeshRun[] _runs;

    internal StaticMesh(float[] positions, float[] normals, byte[] colors, ushort[] indices, MeshRun[] runs, int partCount, bool seeThrough, bool coarse, long order)
    {
        this.order = order;
        this.positions = positions;
        this.normals = normals;
        this.colors = colors;
        this.indices = indices;
        vertexCount = positions.Length / 3;
        indexCount = indices.Length;
        _runs = runs;
        this.partCount = partCount;
        this.seeThrough = seeThrough;
        this.coarse = coarse;
    }

    /// <summary>x, y, z a vertex, world space. Empty once <see cref="ReleaseData"/> ran.</summary>
    public float[] positions { get; private set; }

    /// <summary>x, y, z a vertex: a unit normal, or zero for an unlit shape.</summary>
    public float[] normals { get; private set; }

    /// <summary>r, g, b, a bytes a vertex.</summary>
    public byte[] colors { get; private set; }

    /// <summary>Three a triangle, counter-clockwise seen from outside; the runs of each facing one after the other.</summary>
    public ushort[] indices { get; private set; }

    public int vertexCount { get; }
    public int indexCount { get; }

    /// <summary>Its shapes are see-through: drawn after the solid ones, without writing depth.</summary>
    public bool seeThrough { get; }

    /// <summary>Made of the coarse shapes, for far views.</summary>
    public bool coarse { get; }

    /// <summary>Shapes merged into it.</summary>
    public int partCount { get; }

    /// <summary>
    /// When the first of the objects merged into it was first drawn. See-through meshes and
    /// batches are drawn in this order, as the shapes were when each drew on its own: the placing
    /// grid laid with the ground under a footprint overlay shown later.
    /// </summary>
    public long order { get; }

    /// <summary>Whatever the renderer keeps for its copy on the GPU; the engine never reads it.</summary>
    public object? upload { get; set; }

    /// <summary>
    /// The indices of one facing's run that draw every shape whose bounding radius is at least
    /// the given one: a start in <see cref="indices"/> and a count (0 when none is that big).
    /// Only for a coarse mesh, whose runs go largest shape first.
    /// </summary>
    public (int start, int count) Range(StaticFacing facing, float smallestRadius)
    {
        MeshRun run = _runs[(int)facing];
        int[] ends = run.ends;
        if (ends.Length == 0)
        {
            return (run.start, 0);
        }
        if (smallestRadius <= 0f)
        {
            return (run.start, ends[^1]);
        }
        // Radii descend: find the first shape below the size kept.
        float[] radii = run.radii;
        int lo = 0, hi = radii.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (radii[mid] >= smallestRadius)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return (run.start, lo == 0 ? 0 : ends[lo - 1]);
    }

    /// <summary>One facing's run: of a full mesh, its entries are the objects merged, each with its bounds.</summary>
    internal MeshRun Run(StaticFacing facing) => _runs[(int)facing];

    /// <summary>Drops the vertex data once the renderer has its own copy; the counts stay.</summary>
    public void ReleaseData()
    {
        positions = [];
        normals = [];
        colors = [];
        indices = [];
    }
}

/// <summary>One run of a static mesh: where its indices start, and per entry (a shape or an object) where its triangles end.</summary>
internal sealed record MeshRun(int start, float[] radii, Vector3[] centres, int[] ends);

/// <summary>
/// Which way a run of a static mesh faces. A flat face goes to the side it faces square on
/// (x or z, within a hair) or down; everything else, upward faces and rounds, is
/// <see cref="Open"/>: seen from anywhere above.
/// </summary>
public enum StaticFacing
{
    // The order is the runs' order in a mesh. A camera looking along +z over a block, the city's
    // view, sees the open run, the -z faces and one of the x sides: next to each other, so the
    // runs it needs make one range.
    PlusX,
    Open,
    MinusZ,
    MinusX,
    PlusZ,
    Down,
}

/// <summary>
/// A static mesh to draw this frame: which of its indices (one view's list, its small shapes
/// dropped at a distance), and how far its block's centre lies in front of the camera (the list
/// is sorted nearest first, so the GPU's depth test spares it the hidden pixels).
/// </summary>
public readonly record struct StaticDraw(StaticMesh mesh, int indexStart, int indexCount, float depth)
{
    internal static readonly Comparison<StaticDraw> NearestFirst = static (a, b) => a.depth.CompareTo(b.depth);

    internal static readonly Comparison<StaticDraw> OldestFirst = static (a, b) =>
        a.mesh.order != b.mesh.order ? a.mesh.order.CompareTo(b.mesh.order) : a.indexStart.CompareTo(b.indexStart);
}

/// <summary>
/// What the static batches know of one mesh renderer or mesh group: the pose and look it had when
/// last seen, since when it has not changed, the block it joined, and the world matrices and draw
/// batches of its shapes for the frames it is drawn on its own.
/// </summary>
internal sealed class StaticMember
{
    public readonly Component owner;
    public readonly Transform transform;
    public readonly MeshGroup? group;
    public readonly MeshRenderer? renderer;

    /// <summary>When it was first drawn, counted over the world's shapes: see-through shapes blend in this order.</summary>
    public readonly long order;

    public int version;
    public MeshPart[] parts;
    public Matrix4x4[] partWorld = [];
    public Vector3 boundsCentre;
    public float boundsRadius;

    public long stableSince;
    public int stableNeeded = StaticBatches.StableFrames;

    public StaticBlock? block;
    public int slot;
    /// <summary>Its shapes are in its block's meshes: it is not drawn on its own.</summary>
    public bool merged;

    public DrawList? batchesOf;
    public DrawBatch[] partBatch = [];

    private readonly MeshPart[] _single = new MeshPart[1];

    public StaticMember(MeshRenderer r, long frame, long order)
    {
        this.order = order;
        owner = r;
        renderer = r;
        transform = r.transform;
        parts = _single;
        Snapshot(frame);
        Watch(r.gameObject);
    }

    public StaticMember(MeshGroup g, long frame, long order)
    {
        this.order = order;
        owner = g;
        group = g;
        transform = g.transform;
        parts = g.parts;
        Snapshot(frame);
        Watch(g.gameObject);
    }

    /// <summary>The next record of the same object's renderers and groups.</summary>
    public StaticMember? nextOnObject;

    private void Watch(GameObject obj)
    {
        nextOnObject = obj.staticMembers;
        obj.staticMembers = this;
    }

    /// <summary>Its object's pose changed: the next build looks at it again instead of taking it as merged.</summary>
    public void OnPoseChanged() => SetQuiet(false);

    /// <summary>Marks the component as merged and unchanged, or not.</summary>
    public void SetQuiet(bool quiet)
    {
        if (renderer != null)
        {
            if (quiet)
            {
                renderer.MarkQuiet();
            }
            else
            {
                renderer.staticQuiet = false;
            }
        }
        else if (quiet)
        {
            group!.MarkQuiet();
        }
        else
        {
            group!.staticQuiet = false;
        }
    }

    /// <summary>Whether its pose or look changed since last seen; if so the cached matrices are remade.</summary>
    public bool Changed(long frame)
    {
        if (transform.version == version)
        {
            if (group != null ? ReferenceEquals(group.parts, parts) : SameLook(renderer!))
            {
                return false;
            }
        }
        Snapshot(frame);
        return true;
    }

    private bool SameLook(MeshRenderer r)
    {
        ref readonly MeshPart p = ref _single[0];
        return p.shape == r.shape && p.color == r.color && p.lit == r.lit && p.emissive == r.emissive;
    }

    private void Snapshot(long frame)
    {
        stableSince = frame;
        version = transform.version;
        Matrix4x4 world = transform.localToWorldMatrix;
        if (group != null)
        {
            if (!ReferenceEquals(parts, group.parts))
            {
                batchesOf = null;
            }
            parts = group.parts;
            group.LocalBounds(out Vector3 centre, out float radius);
            boundsCentre = Vector3.Transform(centre, world);
            boundsRadius = ViewVolume.Radius(world, radius);
        }
        else
        {
            MeshRenderer r = renderer!;
            if (!SameLook(r))
            {
                batchesOf = null;
            }
            _single[0] = new MeshPart(r.shape, r.color, r.lit, Matrix4x4.Identity) { emissive = r.emissive, noShadow = r.noShadow };
            boundsCentre = world.Translation;
            boundsRadius = ViewVolume.Radius(world, PrimitiveShapes.BoundingRadius(r.shape));
        }
        if (partWorld.Length != parts.Length)
        {
            partWorld = new Matrix4x4[parts.Length];
        }
        if (renderer != null)
        {
            partWorld[0] = world;
        }
        else
        {
            for (int k = 0; k < parts.Length; k++)
            {
                partWorld[k] = parts[k].local * world;
            }
        }
    }

    /// <summary>Takes it out of its block (which is then remade): it draws on its own again.</summary>
    public void Leave()
    {
        SetQuiet(false);
        if (block == null)
        {
            return;
        }
        if (merged)
        {
            // Something that keeps stopping and starting waits longer each time before it joins again.
            stableNeeded = Math.Min(stableNeeded * 2, StaticBatches.LongestWait);
        }
        block.Remove(this);
        merged = false;
        stableSince = owner.world?.time.frameCount ?? stableSince;
    }
}

/// <summary>A square of the ground and the merged meshes of the still objects whose centres lie in it.</summary>
internal sealed class StaticBlock
{
    public readonly StaticBatches owner;
    public readonly List<StaticMember> members = new();
    public StaticMesh[] opaque = [];
    public StaticMesh[] seeThrough = [];
    public StaticMesh[] coarseOpaque = [];
    public StaticMesh[] coarseSeeThrough = [];
    /// <summary>The coarse shapes of the block's shadow casters, which the renderer flattens onto the ground along the sun.</summary>
    public StaticMesh[] shadows = [];
    public Vector3 centre;
    public float radius;
    public Vector3 min, max;
    public int partCount;
    /// <summary>Waiting in the queue of blocks to remake.</summary>
    public bool queued;
    /// <summary>A member left: its meshes show something that is no longer there, so it is remade before the next draw.</summary>
    public bool mustRebuild;

    public StaticBlock(StaticBatches owner) => this.owner = owner;

    public void Add(StaticMember m)
    {
        m.block = this;
        m.slot = members.Count;
        m.merged = false;
        members.Add(m);
        owner.Queue(this);
    }

    public void Remove(StaticMember m)
    {
        int last = members.Count - 1;
        StaticMember moved = members[last];
        members[m.slot] = moved;
        moved.slot = m.slot;
        members.RemoveAt(last);
        m.block = null;
        if (m.merged)
        {
            mustRebuild = true;
        }
        owner.Queue(this);
    }
}

/// <summary>
/// The static batches of one world: objects whose mesh renderers and mesh groups have not moved,
/// turned or changed look for a while are merged, per square block of the ground, into
/// pre-transformed meshes the renderer draws with one call each. Anything that changes leaves its
/// block at once (the block is remade before the next draw) and draws on its own, and joins again
/// once it has stood still. Shared by every draw list that draws the world.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Frames an object must stand still before it joins its block.</summary>
    public const int StableFrames = 30;
    /// <summary>The longest an object that keeps moving now and then waits before it joins again.</summary>
    public const int LongestWait = 1200;
    /// <summary>Side of a block in world units.</summary>
    public const float BlockSize = 4f;
    /// <summary>Blocks remade only because objects joined them, at most, per draw-list build; joiners draw on their own meanwhile.</summary>
    public const int JoinRebuildsPerBuild = 8;

    private readonly Dictionary<(int, int, int), StaticBlock> _byCell = new();
    private readonly List<StaticBlock> _blocks = new();
    private readonly List<StaticBlock> _queue = new();
    private readonly List<StaticMesh> _retired = new();
    private readonly MeshBuilder _opaque = new(false, false);
    private readonly MeshBuilder _seeThrough = new(true, false);
    private readonly MeshBuilder _coarseOpaque = new(false, true);
    private readonly MeshBuilder _coarseSeeThrough = new(true, true);
    private readonly MeshBuilder _shadows = new(false, true);
    private readonly List<Piece> _pieces = new();

    public IReadOnlyList<StaticBlock> blocks => _blocks;


    /// <summary>Meshes no longer drawn, for the renderer to free its copies of; it clears the list.</summary>
    public List<StaticMesh> retired => _retired;

    /// <summary>Blocks waiting to be remade.</summary>
    public int queuedCount => _queue.Count;

    private long _nextOrder;

    /// <summary>A number for a shape seen for the first time, larger than any before.</summary>
    public long NextOrder() => _nextOrder++;

    /// <summary>Blocks remade so far, for tests and benchmarks.</summary>
    public int rebuildCount { get; private set; }

    internal void Queue(StaticBlock b)
    {
        if (!b.queued)
        {
            b.queued = true;
            _queue.Add(b);
        }
    }

    /// <summary>
    /// Puts a member that has stood still long enough into the block under its centre; it merges
    /// when the block is next remade. Blocks come in sizes, each twice the one below, and a member
    /// goes to the smallest that is at least as wide as it is, so one ground tile or long fence
    /// does not make a block of small houses as wide as itself (a block is culled by its bounds).
    /// </summary>
    public void Join(StaticMember m)
    {
        int level = 0;
        float size = BlockSize;
        while (2f * m.boundsRadius > size && level < 12)
        {
            level++;
            size *= 2f;
        }
        var cell = ((int)MathF.Floor(m.boundsCentre.X / size), (int)MathF.Floor(m.boundsCentre.Z / size), level);
        if (!_byCell.TryGetValue(cell, out StaticBlock? b))
        {
            b = new StaticBlock(this);
            _byCell.Add(cell, b);
            _blocks.Add(b);
        }
        b.Add(m);
    }

    /// <summary>Remakes every block a member left, and up to a few that only gained members; returns how many it remade.</summary>
    public int RebuildQueued(int joinBudget = JoinRebuildsPerBuild)
    {
        int before = rebuildCount;
        int keep = 0;
        for (int i = 0; i < _queue.Count; i++)
        {
            StaticBlock b = _queue[i];
            if (b.mustRebuild || joinBudget > 0)
            {
                if (!b.mustRebuild)
                {
                    joinBudget--;
                }
                Rebuild(b);
            }
            else
            {
                _queue[keep++] = b;
            }
        }
        _queue.RemoveRange(keep, _queue.Count - keep);
        return rebuildCount - before;
    }

    /// <summary>Remakes a block at once, whatever it waits for (for benchmarks).</summary>
    internal void RebuildNow(StaticBlock b) => Rebuild(b);

    private void Rebuild(StaticBlock b)
    {
        rebuildCount++;
        b.queued = false;
        b.mustRebuild = false;
        Retire(b.opaque);
        Retire(b.seeThrough);
        Retire(b.coarseOpaque);
        Retire(b.coarseSeeThrough);
        Retire(b.shadows);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        _pieces.Clear();
        // The full meshes object by object, the coarse ones largest shape first.
        for (int i = 0; i < b.members.Count; i++)
        {
            StaticMember m = b.members[i];
            m.merged = true;
            for (int k = 0; k < m.parts.Length; k++)
            {
                ref readonly MeshPart part = ref m.parts[k];
                float r = ViewVolume.Radius(m.partWorld[k], PrimitiveShapes.BoundingRadius(part.shape));
                _pieces.Add(new Piece(m, k, r));
                (part.color.a < 0.999f ? _seeThrough : _opaque).Add(part, m.partWorld[k], i + 1, m.boundsRadius, m.boundsCentre, m.order, ref min, ref max);
            }
        }
        _pieces.Sort(Piece.LargestFirst);
        b.partCount = _pieces.Count;
        for (int i = 0; i < _pieces.Count; i++)
        {
            Piece p = _pieces[i];
            ref readonly MeshPart part = ref p.member.parts[p.index];
            ref readonly Matrix4x4 world = ref p.member.partWorld[p.index];
            (part.color.a < 0.999f ? _coarseSeeThrough : _coarseOpaque).Add(part, world, i + 1, p.radius, world.Translation, p.member.order, ref min, ref max);
            if (StaticShadows.Casts(part, world))
            {
                Vector3 smin = min, smax = max;
                _shadows.Add(part, world, i + 1, p.radius, world.Translation, p.member.order, ref smin, ref smax);
            }
        }
        b.opaque = _opaque.Finish();
        b.seeThrough = _seeThrough.Finish();
        b.coarseOpaque = _coarseOpaque.Finish();
        b.coarseSeeThrough = _coarseSeeThrough.Finish();
        b.shadows = _shadows.Finish();
        b.min = min;
        b.max = max;
        b.centre = b.partCount > 0 ? (min + max) * 0.5f : Vector3.Zero;
        b.radius = b.partCount > 0 ? Vector3.Distance(min, max) * 0.5f : 0f;
    }

    private void Retire(StaticMesh[] meshes)
    {
        // Only what a renderer uploaded needs handing back; without one (a headless run) nothing piles up.
        foreach (StaticMesh m in meshes)
        {
            if (m.upload != null)
            {
                _retired.Add(m);
            }
        }
    }

    /// <summary>One shape of a member, with its size in the world, for sorting a block's shapes largest first.</summary>
    private readonly record struct Piece(StaticMember member, int index, float radius)
    {
        public static readonly Comparison<Piece> LargestFirst = static (a, b) => b.radius.CompareTo(a.radius);
    }
}

/// <summary>Gathers transformed shapes into meshes of at most 65,535 vertices each, a run per facing.</summary>
internal sealed class MeshBuilder
{
    private const int MaxVertices = ushort.MaxValue;
    /// <summary>The largest bounding radius a coarse mesh draws with a coarse shape.</summary>
    internal const float CoarseUpTo = 0.5f;
    // A face turned this little off an axis still counts as square on to it.
    private const float Square = 1e-3f;

    private readonly bool _seeThrough;
    private readonly bool _coarse;
    private readonly List<StaticMesh> _done = new();
    private readonly Run[] _runs = new Run[StaticMesh.Facings];
    private int _vertices;
    private int _parts;
    private long _order = long.MaxValue;

    public MeshBuilder(bool seeThrough, bool coarse)
    {
        _seeThrough = seeThrough;
        _coarse = coarse;
        for (int f = 0; f < _runs.Length; f++)
        {
            _runs[f] = new Run();
        }
    }

    /// <summary>
    /// Adds a shape, transformed; entry names what the mesh keeps its triangles under (the same
    /// number for the shapes of one object, a new one for each shape), with its radius and centre.
    /// </summary>
    public void Add(in MeshPart part, in Matrix4x4 world, int entry, float radius, Vector3 centre, long order, ref Vector3 min, ref Vector3 max)
    {
        // Shapes bigger than a building's body keep their full roundness even far away: there are few of them, and they show.
        ShapeArrays shape = ShapeArrays.Of(part.shape, _coarse && radius <= CoarseUpTo);
        if (_vertices + shape.positions.Length > MaxVertices)
        {
            Flush();
        }
        _parts++;
        _order = Math.Min(_order, order);

        // Normals as the lit shader turns them: by the matrix over each axis' squared length.
        float sx = MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13, 1e-8f);
        float sy = MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23, 1e-8f);
        float sz = MathF.Max(world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33, 1e-8f);
        var inv = new Vector3(1f / sx, 1f / sy, 1f / sz);
        // A solid light of its own keeps one step off full alpha, which the shader reads as "glows at night".
        byte alpha = part.emissive && !_seeThrough ? StaticMesh.GlowAlpha : Channel(part.color.a);
        var color = new Color32(Channel(part.color.r), Channel(part.color.g), Channel(part.color.b), alpha);
        foreach (ShapeArrays.Face face in shape.faces)
        {
            Run run = _runs[(int)FacingOf(face, world)];
            int first = run.vertexCount;
            for (int i = 0; i < face.positions.Length; i++)
            {
                Vector3 p = Vector3.Transform(face.positions[i], world);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                Vector3 n = part.lit ? Vector3.Normalize(Vector3.TransformNormal(face.normals[i] * inv, world)) : Vector3.Zero;
                run.AddVertex(p, n, color);
            }
            run.AddIndices(face.indices, first);
            run.Touch(entry, radius, centre);
        }
        _vertices += shape.positions.Length;
    }

    /// <summary>
    /// The facing of one face of a shape placed in the world, judged by its first triangle's
    /// winding as the GPU judges it: a face counts as flat only if the shape says every triangle of it lies in one plane.
    /// </summary>
    private static StaticFacing FacingOf(ShapeArrays.Face face, in Matrix4x4 world)
    {
        if (!face.flat)
        {
            return StaticFacing.Open;
        }
        Vector3 a = Vector3.Transform(face.positions[face.indices[0]], world);
        Vector3 b = Vector3.Transform(face.positions[face.indices[1]], world);
        Vector3 c = Vector3.Transform(face.positions[face.indices[2]], world);
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (!(len > 0f))
        {
            return StaticFacing.Open;
        }
        n /= len;
        if (n.Y > Square)
        {
            return StaticFacing.Open;
        }
        bool flatX = MathF.Abs(n.X) <= Square, flatZ = MathF.Abs(n.Z) <= Square;
        return (flatX, flatZ) switch
        {
            (true, true) => StaticFacing.Down,
            (false, true) => n.X > 0f ? StaticFacing.PlusX : StaticFacing.MinusX,
            (true, false) => n.Z > 0f ? StaticFacing.PlusZ : StaticFacing.MinusZ,
            _ => StaticFacing.Open,
        };
    }

    /// <summary>The meshes made since the last call; the builder starts empty again.</summary>
    public StaticMesh[] Finish()
    {
        Flush();
        StaticMesh[] meshes = _done.Count == 0 ? [] : _done.ToArray();
        _done.Clear();
        return meshes;
    }

    private void Flush()
    {
        if (_vertices == 0)
        {
            return;
        }
        int vertices = 0, indices = 0;
        foreach (Run r in _runs)
        {
            vertices += r.vertexCount;
            indices += r.indexCount;
        }
        var pos = new float[3 * vertices];
        var nrm = new float[3 * vertices];
        var col = new byte[4 * vertices];
        var idx = new ushort[indices];
        var runs = new MeshRun[_runs.Length];
        int v = 0, at = 0;
        for (int f = 0; f < _runs.Length; f++)
        {
            Run r = _runs[f];
            r.CopyTo(pos, nrm, col, idx, v, at);
            runs[f] = r.Finish(at);
            v += r.vertexCount;
            at += r.indexCount;
            r.Clear();
        }
        _done.Add(new StaticMesh(pos, nrm, col, idx, runs, _parts, _seeThrough, _coarse, _order));
        _vertices = 0;
        _parts = 0;
        _order = long.MaxValue;
    }

    private static byte Channel(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);

    private readonly record struct Color32(byte r, byte g, byte b, byte a);

    /// <summary>The vertices and triangles of one facing, and where each shape's triangles end.</summary>
    private sealed class Run
    {
        private float[] _pos = new float[3 * 256];
        private float[] _nrm = new float[3 * 256];
        private byte[] _col = new byte[4 * 256];
        private ushort[] _idx = new ushort[3 * 256];
        private readonly List<float> _radii = new();
        private readonly List<Vector3> _centres = new();
        private readonly List<int> _ends = new();
        private int _lastEntry;

        public int vertexCount { get; private set; }
        public int indexCount { get; private set; }

        public void AddVertex(Vector3 p, Vector3 n, Color32 c)
        {
            if (3 * (vertexCount + 1) > _pos.Length)
            {
                Array.Resize(ref _pos, _pos.Length * 2);
                Array.Resize(ref _nrm, _nrm.Length * 2);
                Array.Resize(ref _col, _col.Length * 2);
            }
            int v = vertexCount++;
            _pos[3 * v] = p.X;
            _pos[3 * v + 1] = p.Y;
            _pos[3 * v + 2] = p.Z;
            _nrm[3 * v] = n.X;
            _nrm[3 * v + 1] = n.Y;
            _nrm[3 * v + 2] = n.Z;
            _col[4 * v] = c.r;
            _col[4 * v + 1] = c.g;
            _col[4 * v + 2] = c.b;
            _col[4 * v + 3] = c.a;
        }

        public void AddIndices(ushort[] indices, int first)
        {
            if (indexCount + indices.Length > _idx.Length)
            {
                Array.Resize(ref _idx, Math.Max(indexCount + indices.Length, _idx.Length * 2));
            }
            foreach (ushort i in indices)
            {
                _idx[indexCount++] = (ushort)(first + i);
            }
        }

        /// <summary>Marks where an entry's triangles end in this run, so far (an entry may add several faces to it).</summary>
        public void Touch(int entry, float radius, Vector3 centre)
        {
            if (_lastEntry == entry && _ends.Count > 0)
            {
                _ends[^1] = indexCount;
                return;
            }
            _lastEntry = entry;
            _radii.Add(radius);
            _centres.Add(centre);
            _ends.Add(indexCount);
        }

        public void CopyTo(float[] pos, float[] nrm, byte[] col, ushort[] idx, int vertexBase, int indexBase)
        {
            Array.Copy(_pos, 0, pos, 3 * vertexBase, 3 * vertexCount);
            Array.Copy(_nrm, 0, nrm, 3 * vertexBase, 3 * vertexCount);
            Array.Copy(_col, 0, col, 4 * vertexBase, 4 * vertexCount);
            for (int i = 0; i < indexCount; i++)
            {
                idx[indexBase + i] = (ushort)(vertexBase + _idx[i]);
            }
        }

        public MeshRun Finish(int start) => new(start, [.. _radii], [.. _centres], [.. _ends]);

        public void Clear()
        {
            vertexCount = 0;
            indexCount = 0;
            _radii.Clear();
            _centres.Clear();
            _ends.Clear();
            _lastEntry = 0;
        }
    }
}

/// <summary>
/// A primitive's unit mesh as plain arrays, made once per shape and detail, cut into its faces:
/// the sets of triangles that share vertices (a box's six sides, a cylinder's round and its two
/// discs), each with vertices of its own.
/// </summary>
internal sealed class ShapeArrays
{
    private static readonly ShapeArrays[] Full = Make(false);
    private static readonly ShapeArrays[] Coarse = Make(true);

    public readonly Vector3[] positions;
    public readonly Face[] faces;

    /// <summary>One face: its own vertices and triangles; flat when all its normals are the same.</summary>
    public sealed record Face(Vector3[] positions, Vector3[] normals, ushort[] indices, bool flat);

    private ShapeArrays(MeshData m)
    {
        positions = [.. m.positions];
        // Faces are the connected sets of triangles, joined through the vertices they share.
        int[] set = new int[m.vertexCount];
        for (int i = 0; i < set.Length; i++)
        {
            set[i] = i;
        }
        int Find(int v)
        {
            while (set[v] != v)
            {
                v = set[v] = set[set[v]];
            }
            return v;
        }
        for (int t = 0; t < m.indices.Count; t += 3)
        {
            int a = Find(m.indices[t]);
            set[Find(m.indices[t + 1])] = a;
            set[Find(m.indices[t + 2])] = a;
        }
        var byRoot = new Dictionary<int, (List<int> vertices, List<ushort> indices)>();
        var order = new List<int>();
        for (int t = 0; t < m.indices.Count; t += 3)
        {
            int root = Find(m.indices[t]);
            if (!byRoot.TryGetValue(root, out var face))
            {
                face = (new List<int>(), new List<ushort>());
                byRoot.Add(root, face);
                order.Add(root);
            }
            for (int k = 0; k < 3; k++)
            {
                int v = m.indices[t + k];
                int local = face.vertices.IndexOf(v);
                if (local < 0)
                {
                    local = face.vertices.Count;
                    face.vertices.Add(v);
                }
                face.indices.Add((ushort)local);
            }
        }
        faces = new Face[order.Count];
        for (int f = 0; f < order.Count; f++)
        {
            (List<int> vertices, List<ushort> indices) = byRoot[order[f]];
            Vector3[] normals = [.. vertices.Select(v => m.normals[v])];
            bool flat = normals.All(n => Vector3.DistanceSquared(n, normals[0]) < 1e-10f);
            faces[f] = new Face([.. vertices.Select(v => m.positions[v])], normals, [.. indices], flat);
        }
    }

    public static ShapeArrays Of(PrimitiveShape shape, bool coarse) => (coarse ? Coarse : Full)[(int)shape];

    private static ShapeArrays[] Make(bool coarse)
    {
        PrimitiveShape[] shapes = Enum.GetValues<PrimitiveShape>();
        var all = new ShapeArrays[shapes.Length];
        foreach (PrimitiveShape s in shapes)
        {
            all[(int)s] = new ShapeArrays(coarse ? ShapeMeshes.BuildCoarse(s) : ShapeMeshes.Build(s));
        }
        return all;
    }
}
