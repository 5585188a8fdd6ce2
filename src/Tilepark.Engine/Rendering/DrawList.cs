using System.Numerics;

namespace Tilepark.Engine;

/// <summary>One batch of identical shapes in one colour: drawn with a single instanced call.</summary>
public sealed class DrawBatch
{
    internal Matrix4x4[] buffer = new Matrix4x4[16];

    public PrimitiveShape shape { get; internal set; }
    public Color color { get; internal set; }
    public bool lit { get; internal set; }

    /// <summary>Its shapes are lights of their own (<see cref="MeshRenderer.emissive"/>): they glow at night.</summary>
    public bool emissive { get; internal set; }

    /// <summary>World matrices (row-vector convention) of the batch's instances; the first <see cref="count"/> are valid.</summary>
    public Matrix4x4[] matrices => buffer;
    public int count { get; internal set; }

    /// <summary>Whether its colour is see-through: such batches are drawn after every solid shape, without writing depth.</summary>
    public bool seeThrough => color.a < 0.999f;

    /// <summary>
    /// When the first of the shapes in the batch this frame was first drawn. See-through batches
    /// and see-through static meshes are drawn together in this order, oldest first, so overlays
    /// laid over one another blend the same way whichever way each is drawn.
    /// </summary>
    public long order { get; internal set; } = long.MaxValue;

    internal void Add(in Matrix4x4 m)
    {
        if (count == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }
        buffer[count++] = m;
    }
}

/// <summary>A 3D text to draw this frame.</summary>
public readonly record struct TextItem(Vector3 position, string text, Color color, float characterSize);

/// <summary>
/// What the renderer draws this frame, gathered from the world without any GPU calls:
/// the static blocks' merged meshes, the mesh renderers and groups that are not merged grouped
/// into batches by shape, colour and lighting, outline hulls, and 3D texts. Reused from frame to
/// frame, so building it allocates nothing once its buffers have grown.
/// </summary>
/// <remarks>
/// A renderer or group that has not moved, turned or changed look for <see cref="StaticBatches.StableFrames"/>
/// frames joins the static mesh of its block of the ground; it leaves again, and the block is
/// remade before anything is drawn, as soon as its transform's version, its parts array or its
/// shape and colour change, or it is switched off or destroyed. Whatever is not merged keeps
/// the world matrices of its shapes and its batches from frame to frame while it stands still.
/// </remarks>
public sealed class DrawList
{
    private readonly List<DrawBatch> _batches = new();
    private readonly Dictionary<(PrimitiveShape, Color, bool), DrawBatch> _batchByKey = new();
    private readonly List<DrawBatch> _outlineBatches = new();
    private readonly Dictionary<(PrimitiveShape, Color, bool), DrawBatch> _outlineByKey = new();
    private readonly Dictionary<(PrimitiveShape, Color, bool), DrawBatch> _glowByKey = new();
    private readonly List<TextItem> _texts = new();
    private readonly List<Outline> _outlines = new();
    private readonly List<MeshRenderer> _scratch = new();
    private readonly List<MeshGroup> _groups = new();
    // What is drawn on its own this frame: shapes not merged, texts, outlines.
    private readonly List<Component> _loose = new();
    private readonly List<StaticDraw> _staticOpaque = new();
    private readonly List<StaticDraw> _staticSeeThrough = new();
    private readonly List<StaticDraw> _staticShadows = new();
    private StaticBatches? _statics;

    /// <summary>A part this large (a building's body) is what the coarse shapes are judged by; larger ones stay round in the coarse meshes.</summary>
    private const float CoarseJudgeRadius = MeshBuilder.CoarseUpTo;

    /// <summary>Frames a shape must stand still before it is merged into its block (longer for one that moved again after it was).</summary>
    public const int FramesToMerge = StaticBatches.StableFrames;

    /// <summary>How much bigger an outline hull is than its shape, per unit of outline width.</summary>
    public float outlineGrowthPerWidth { get; set; } = 0.03f;

    public IReadOnlyList<DrawBatch> batches => _batches;
    public IReadOnlyList<DrawBatch> outlineBatches => _outlineBatches;

    /// <summary>The outlines shown in the last build, whose hulls are in <see cref="outlineBatches"/>.</summary>
    public IReadOnlyList<Outline> outlines => _outlines;
    public IReadOnlyList<TextItem> texts => _texts;

    /// <summary>Merged static meshes of solid shapes to draw, before the batches.</summary>
    public IReadOnlyList<StaticDraw> staticOpaque => _staticOpaque;

    /// <summary>Merged static meshes of see-through shapes, drawn after the batches without writing depth.</summary>
    public IReadOnlyList<StaticDraw> staticSeeThrough => _staticSeeThrough;

    /// <summary>
    /// The shadow casters of the static blocks whose shadows may fall in view: coarse shapes,
    /// without their downward faces, for the renderer to flatten onto the ground along the sun.
    /// </summary>
    public IReadOnlyList<StaticDraw> staticShadows => _staticShadows;

    /// <summary>
    /// Static meshes the world no longer draws, for the renderer to free its copies of. The
    /// renderer clears the list; it is the world's, shared by its draw lists. Empty before the first build.
    /// </summary>
    public List<StaticMesh> retiredStatics => _statics?.retired ?? _noRetired;

    private readonly List<StaticMesh> _noRetired = new();

    /// <summary>Instances over all batches.</summary>
    public int instanceCount { get; private set; }

    /// <summary>Shapes drawn from the static meshes in the last build.</summary>
    public int staticPartCount { get; private set; }

    /// <summary>Triangles drawn from the static meshes in the last build.</summary>
    public int staticTriangleCount { get; private set; }

    /// <summary>Triangles of the static shadow casters drawn in the last build (not in <see cref="staticTriangleCount"/>).</summary>
    public int shadowTriangleCount { get; private set; }

    /// <summary>Static blocks remade in the last build, because something in them changed or joined.</summary>
    public int staticBlocksRemade { get; private set; }

    /// <summary>Shapes, outlines and texts culled before they reached the batches, in the last build.</summary>
    public int culledCount { get; private set; }

    /// <summary>Whether still objects are merged into static meshes; off, everything draws instanced as it moves.</summary>
    public bool staticBatching { get; set; } = true;

    private ViewVolume _view;
    private Vector3 _eye;
    private bool _culling;
    private float _pixelsPerUnit;

    /// <summary>
    /// With a camera, shapes whose bounding sphere would be less than this many pixels across are
    /// dropped too: far away, a building's bolts and window frames cost the rasteriser their
    /// triangles and show as nothing. 0 keeps everything in view. A static block drops its shapes
    /// by the depth of its nearest point.
    /// </summary>
    public float smallestPixels { get; set; }

    /// <summary>
    /// With a camera, a static block whose nearest point is so far that a building's body (half a
    /// unit across its bounding sphere) would be under this many pixels draws its coarse meshes:
    /// rounds with fewer sides. 0 never does.
    /// </summary>
    public float coarsePixels { get; set; }

    /// <summary>
    /// The smallest size kept, in pixels, in a block drawn coarse; 0 keeps <see cref="smallestPixels"/>.
    /// Far shapes a few pixels across show as specks of colour that the eye reads as texture, and
    /// each costs its triangles.
    /// </summary>
    public float coarseSmallestPixels { get; set; }

    /// <summary>
    /// Gathers what the world draws. With a camera, only what its view volume may show is kept:
    /// build once per camera for split screen, each viewport culling for itself.
    /// </summary>
    public void Build(World world, Camera? cullFor = null)
    {
        _culling = cullFor != null;
        if (cullFor != null)
        {
            _view = ViewVolume.Of(cullFor);
            _eye = cullFor.transform.position;
            // Pixels across, for one unit of diameter one unit in front of the camera.
            _pixelsPerUnit = cullFor.pixelRect.height / (2f * MathF.Tan(cullFor.fieldOfView * 0.5f * MathUtil.Deg2Rad));
        }
        culledCount = 0;
        Reset(_batches);
        Reset(_outlineBatches);
        _texts.Clear();
        _outlines.Clear();
        _loose.Clear();
        _staticOpaque.Clear();
        _staticShadows.Clear();
        _staticSeeThrough.Clear();
        instanceCount = 0;
        staticPartCount = 0;
        staticTriangleCount = 0;
        shadowTriangleCount = 0;

        StaticBatches statics = _statics = world.staticBatches;
        long frame = world.time.frameCount;
        bool batching = staticBatching;

        // First what changed and what stood still long enough; nothing is drawn yet, so a block
        // remade below never shows a shape that is also drawn on its own.
        IReadOnlyList<Component> all = world.drawables;
        for (int i = 0; i < all.Count; i++)
        {
            Component c = all[i];
            if (!c.enableDelivered || c.destroyed)
            {
                continue;
            }
            StaticMember? m;
            switch (c)
            {
                // Merged and unchanged: nothing to do, without reaching its record or its transform.
                case MeshRenderer { QuietAsMerged: true } when batching:
                case MeshGroup { QuietAsMerged: true } when batching:
                    continue;
                case MeshRenderer r:
                    m = r.staticMember ??= new StaticMember(r, frame, statics.NextOrder());
                    break;
                case MeshGroup g:
                    m = g.staticMember ??= new StaticMember(g, frame, statics.NextOrder());
                    break;
                case TextMesh:
                case Outline:
                    _loose.Add(c);
                    continue;
                default:
                    continue;
            }
            if (m.Changed(frame))
            {
                m.Leave();
            }
            else if (batching && m.block == null && m.parts.Length > 0 && frame - m.stableSince >= m.stableNeeded)
            {
                statics.Join(m);
            }
            if (m.merged && batching)
            {
                m.SetQuiet(true);
            }
            else
            {
                _loose.Add(c);
            }
        }
        staticBlocksRemade = statics.RebuildQueued();

        for (int i = 0; i < _loose.Count; i++)
        {
            Component c = _loose[i];
            switch (c)
            {
                case MeshRenderer r:
                    AddLoose(r.staticMember!, batching);
                    break;
                case MeshGroup g:
                    AddLoose(g.staticMember!, batching);
                    break;
                case TextMesh t when t.text.Length > 0:
                {
                    // A line is about as wide as its characters are tall, times how many there are.
                    Vector3 at = t.transform.position;
                    if (!_culling || _view.Touches(at, t.characterSize * t.text.Length))
                    {
                        _texts.Add(new TextItem(at, t.shownText, t.color, t.characterSize));
                    }
                    else
                    {
                        culledCount++;
                    }
                    break;
                }
                case Outline o:
                    _outlines.Add(o);
                    break;
            }
        }

        if (batching)
        {
            _shadowSides = ShadowSides(SceneLight.Of(world));
            AddStatics(statics);
        }

        foreach (Outline o in _outlines)
        {
            _scratch.Clear();
            o.gameObject.CollectInChildren(_scratch, false);
            float grow = 1f + o.width * outlineGrowthPerWidth;
            _groups.Clear();
            o.gameObject.CollectInChildren(_groups, false);
            foreach (MeshGroup g in _groups)
            {
                if (g.enableDelivered)
                {
                    AddHull(g, grow, o.color);
                }
            }
            foreach (MeshRenderer r in _scratch)
            {
                // See-through overlays (footprints, grids) get no hull: only solid shapes have a rim.
                if (!r.enableDelivered || r.color.a < 0.99f)
                {
                    continue;
                }
                Matrix4x4 m = Matrix4x4.CreateScale(grow) * r.transform.localToWorldMatrix;
                if (Visible(m, r.shape))
                {
                    Batch(_outlineBatches, _outlineByKey, r.shape, o.color, false).Add(m);
                }
            }
        }
    }

    /// <summary>A shape or group drawn on its own, from the matrices and batches it keeps while it stands still.</summary>
    private void AddLoose(StaticMember m, bool batching)
    {
        if (batching && m.merged)
        {
            return;
        }
        MeshPart[] parts = m.parts;
        if (!ReferenceEquals(m.batchesOf, this) || m.partBatch.Length != parts.Length)
        {
            if (m.partBatch.Length != parts.Length)
            {
                m.partBatch = new DrawBatch[parts.Length];
            }
            for (int k = 0; k < parts.Length; k++)
            {
                m.partBatch[k] = parts[k].emissive ? Glow(parts[k]) : Batch(_batches, _batchByKey, parts[k].shape, parts[k].color, parts[k].lit);
            }
            m.batchesOf = this;
        }
        // One test for a whole group first: most groups are wholly in or wholly out.
        bool testParts = _culling;
        if (_culling && m.group != null)
        {
            if (!_view.Touches(m.boundsCentre, m.boundsRadius) || TooSmall(m.boundsCentre, m.boundsRadius))
            {
                culledCount += parts.Length;
                return;
            }
            testParts = smallestPixels > 0f || !_view.Holds(m.boundsCentre, m.boundsRadius);
        }
        Matrix4x4[] world = m.partWorld;
        DrawBatch[] batch = m.partBatch;
        long order = m.order;
        for (int k = 0; k < parts.Length; k++)
        {
            if (!testParts || Visible(world[k], parts[k].shape))
            {
                DrawBatch b = batch[k];
                b.Add(world[k]);
                if (order < b.order)
                {
                    b.order = order;
                }
                instanceCount++;
            }
        }
    }

    /// <summary>The static blocks the view may show, each with the shapes large enough at its nearest point.</summary>
    private void AddStatics(StaticBatches statics)
    {
        IReadOnlyList<StaticBlock> blocks = statics.blocks;
        for (int i = 0; i < blocks.Count; i++)
        {
            StaticBlock b = blocks[i];
            if (b.partCount == 0)
            {
                continue;
            }
            if (b.shadows.Length > 0 && _shadowSides != 0)
            {
                AddShadows(b);
            }
            bool coarse = false;
            float smallest = 0f;
            float depth = 0f;
            Sides sides = Sides.All;
            if (_culling)
            {
                if (!_view.Touches(b.centre, b.radius))
                {
                    culledCount += b.partCount;
                    continue;
                }
                depth = _view.Depth(b.centre);
                float near = depth - b.radius;
                if (near > 0f)
                {
                    coarse = coarsePixels > 0f && 2f * CoarseJudgeRadius * _pixelsPerUnit < coarsePixels * near;
                    // The radius under which a shape at that depth is less than the smallest size across.
                    float pixels = coarse && coarseSmallestPixels > 0f ? coarseSmallestPixels : smallestPixels;
                    smallest = pixels * near / (2f * _pixelsPerUnit);
                }
                sides = SidesSeen(b);
            }
            if (coarse)
            {
                AddCoarse(_staticOpaque, b.coarseOpaque, sides, smallest, depth);
                AddCoarse(_staticSeeThrough, b.coarseSeeThrough, sides, smallest, depth);
            }
            else
            {
                // Wholly in view and nothing too small to test for: every object of the block.
                bool whole = !_culling || (smallestPixels <= 0f && _view.Holds(b.centre, b.radius));
                AddFull(_staticOpaque, b.opaque, sides, whole, depth);
                AddFull(_staticSeeThrough, b.seeThrough, sides, whole, depth);
            }
        }
        if (_culling)
        {
            _staticOpaque.Sort(StaticDraw.NearestFirst);
        }
        _staticSeeThrough.Sort(StaticDraw.OldestFirst);
    }

    /// <summary>
    /// A block's shadow casters if their shadows may fall in view (the block's bounds grown by the
    /// longest shadow its height casts): every side but the downward ones, which flattened fall
    /// inside the others' outline, without the casters whose shadow would be too small to see.
    /// </summary>
    private void AddShadows(StaticBlock b)
    {
        float reach = b.radius + StaticShadows.ReachPerHeight * MathF.Max(b.max.Y, 0f);
        float smallest = 0f;
        if (_culling)
        {
            if (!_view.Touches(b.centre, reach))
            {
                return;
            }
            // Judged at the casters' nearest point, not their shadows': a far block's details make specks of shadow.
            float near = _view.Depth(b.centre) - b.radius;
            if (near > 0f)
            {
                smallest = shadowSmallestPixels * near / (2f * _pixelsPerUnit);
            }
        }
        foreach (StaticMesh mesh in b.shadows)
        {
            for (int f = 0; f < StaticMesh.Facings; f++)
            {
                if ((_shadowSides & (Sides)(1 << f)) == 0)
                {
                    continue;
                }
                (int start, int count) = mesh.Range((StaticFacing)f, smallest);
                if (count <= 0)
                {
                    continue;
                }
                shadowTriangleCount += count / 3;
                if (_staticShadows.Count > 0 && _staticShadows[^1] is var last && ReferenceEquals(last.mesh, mesh) && last.indexStart + last.indexCount == start)
                {
                    _staticShadows[^1] = last with { indexCount = last.indexCount + count };
                }
                else
                {
                    _staticShadows.Add(new StaticDraw(mesh, start, count, 0f));
                }
            }
        }
    }

    private Sides _shadowSides;

    /// <summary>
    /// The runs of the shadow meshes that make the shadows under this light: the upward faces and
    /// rounds, and the square sides the sun shines on (a solid's shadow is the outline of its lit
    /// faces; the ones turned away fall inside it). None when the light casts no shadows.
    /// </summary>
    private static Sides ShadowSides(SceneLight light)
    {
        if (!light.castShadows || light.night >= 0.999f || light.sunDirection.Y > -0.05f)
        {
            return 0;
        }
        Vector3 toSun = -light.sunDirection;
        Sides sides = Sides.Open;
        sides |= toSun.X >= 0f ? Sides.PlusX : Sides.MinusX;
        sides |= toSun.Z >= 0f ? Sides.PlusZ : Sides.MinusZ;
        return sides;
    }

    /// <summary>
    /// With a camera, a static shadow caster whose bounding sphere would be under this many pixels
    /// across at its block's nearest point is left out: its shadow is a speck the eye does not miss.
    /// </summary>
    public float shadowSmallestPixels { get; set; } = 20f;

    /// <summary>The facings of a block the camera may see: from above it sees no downward face, and from clear of a side none that faces away.</summary>
    [Flags]
    private enum Sides
    {
        Open = 1 << StaticFacing.Open,
        PlusX = 1 << StaticFacing.PlusX,
        MinusX = 1 << StaticFacing.MinusX,
        PlusZ = 1 << StaticFacing.PlusZ,
        MinusZ = 1 << StaticFacing.MinusZ,
        Down = 1 << StaticFacing.Down,
        All = Open | PlusX | MinusX | PlusZ | MinusZ | Down,
    }

    private Sides SidesSeen(StaticBlock b)
    {
        Vector3 eye = _eye;
        Sides seen = Sides.All;
        if (eye.Y > b.max.Y)
        {
            seen &= ~Sides.Down;
        }
        if (eye.X > b.max.X)
        {
            seen &= ~Sides.MinusX;
        }
        else if (eye.X < b.min.X)
        {
            seen &= ~Sides.PlusX;
        }
        if (eye.Z > b.max.Z)
        {
            seen &= ~Sides.MinusZ;
        }
        else if (eye.Z < b.min.Z)
        {
            seen &= ~Sides.PlusZ;
        }
        return seen;
    }

    /// <summary>A far block's coarse meshes: the facings it may show, each without the shapes too small at its nearest point.</summary>
    private void AddCoarse(List<StaticDraw> into, StaticMesh[] meshes, Sides sides, float smallest, float depth)
    {
        foreach (StaticMesh mesh in meshes)
        {
            for (int f = 0; f < StaticMesh.Facings; f++)
            {
                if ((sides & (Sides)(1 << f)) == 0)
                {
                    continue;
                }
                (int start, int count) = mesh.Range((StaticFacing)f, smallest);
                Add(into, mesh, start, count, depth);
            }
            // Every shape of the mesh counts, drawn or dropped as too small.
            staticPartCount += mesh.partCount;
        }
    }

    /// <summary>A near block's full meshes: the objects the view may show, in as few ranges as they allow.</summary>
    private void AddFull(List<StaticDraw> into, StaticMesh[] meshes, Sides sides, bool whole, float depth)
    {
        foreach (StaticMesh mesh in meshes)
        {
            staticPartCount += mesh.partCount;
            for (int f = 0; f < StaticMesh.Facings; f++)
            {
                if ((sides & (Sides)(1 << f)) != 0)
                {
                    AddRun(into, mesh, mesh.Run((StaticFacing)f), whole, depth);
                }
            }
        }
    }

    private void AddRun(List<StaticDraw> into, StaticMesh mesh, MeshRun run, bool whole, float depth)
    {
        int[] ends = run.ends;
        if (ends.Length == 0)
        {
            return;
        }
        if (whole)
        {
            Add(into, mesh, run.start, ends[^1], depth);
            return;
        }
        int from = -1;
        for (int i = 0; i < ends.Length; i++)
        {
            int begin = i == 0 ? 0 : ends[i - 1];
            if (_view.Touches(run.centres[i], run.radii[i]) && !TooSmall(run.centres[i], run.radii[i]))
            {
                if (from < 0)
                {
                    from = begin;
                }
            }
            else if (from >= 0)
            {
                Add(into, mesh, run.start + from, begin - from, depth);
                from = -1;
            }
        }
        if (from >= 0)
        {
            Add(into, mesh, run.start + from, ends[^1] - from, depth);
        }
    }

    private void Add(List<StaticDraw> into, StaticMesh mesh, int start, int count, float depth)
    {
        if (count <= 0)
        {
            return;
        }
        staticTriangleCount += count / 3;
        // A range that goes on where the last one of the same mesh ended is drawn with it.
        if (into.Count > 0 && into[^1] is var last && ReferenceEquals(last.mesh, mesh) && last.indexStart + last.indexCount == start)
        {
            into[^1] = last with { indexCount = last.indexCount + count };
            return;
        }
        into.Add(new StaticDraw(mesh, start, count, depth));
    }

    /// <summary>A group's outline hull: its solid shapes grown, in the outline's colour.</summary>
    private void AddHull(MeshGroup g, float grow, Color hull)
    {
        Matrix4x4 world = g.transform.localToWorldMatrix;
        MeshPart[] parts = g.parts;
        bool testParts = _culling;
        if (_culling)
        {
            g.LocalBounds(out Vector3 centre, out float radius);
            Vector3 at = Vector3.Transform(centre, world);
            float r = ViewVolume.Radius(world, radius) * grow;
            if (!_view.Touches(at, r) || TooSmall(at, r))
            {
                culledCount += parts.Length;
                return;
            }
            testParts = smallestPixels > 0f || !_view.Holds(at, r);
        }
        for (int k = 0; k < parts.Length; k++)
        {
            ref readonly MeshPart p = ref parts[k];
            if (p.color.a < 0.99f)
            {
                continue;
            }
            Matrix4x4 m = Matrix4x4.CreateScale(grow) * p.local * world;
            if (!testParts || Visible(m, p.shape))
            {
                Batch(_outlineBatches, _outlineByKey, p.shape, hull, false).Add(m);
            }
        }
    }

    private bool Visible(in Matrix4x4 m, PrimitiveShape shape)
    {
        if (!_culling)
        {
            return true;
        }
        Vector3 at = m.Translation;
        float radius = ViewVolume.Radius(m, PrimitiveShapes.BoundingRadius(shape));
        if (_view.Touches(at, radius) && !TooSmall(at, radius))
        {
            return true;
        }
        culledCount++;
        return false;
    }

    private bool TooSmall(Vector3 centre, float radius) =>
        smallestPixels > 0f && 2f * radius * _pixelsPerUnit < smallestPixels * _view.Depth(centre);

    private static void Reset(List<DrawBatch> batches)
    {
        // Batches stay registered by key; empty ones are skipped by the renderer.
        foreach (DrawBatch b in batches)
        {
            b.count = 0;
            b.order = long.MaxValue;
        }
    }

    private DrawBatch Glow(in MeshPart part)
    {
        DrawBatch b = Batch(_batches, _glowByKey, part.shape, part.color, part.lit);
        b.emissive = true;
        return b;
    }

    private static DrawBatch Batch(List<DrawBatch> list, Dictionary<(PrimitiveShape, Color, bool), DrawBatch> byKey, PrimitiveShape shape, Color color, bool lit)
    {
        var key = (shape, color, lit);
        if (!byKey.TryGetValue(key, out DrawBatch? batch))
        {
            batch = new DrawBatch { shape = shape, color = color, lit = lit };
            byKey[key] = batch;
            list.Add(batch);
        }
        return batch;
    }
}
