using System.Numerics;

namespace Tilepark.Engine;

/// <summary>One batch of identical shapes in one colour: drawn with a single instanced call.</summary>
public sealed class DrawBatch
{
    internal Matrix4x4[] buffer = new Matrix4x4[16];

    public PrimitiveShape shape { get; internal set; }
    public Color color { get; internal set; }
    public bool lit { get; internal set; }

    /// <summary>World matrices (row-vector convention) of the batch's instances; the first <see cref="count"/> are valid.</summary>
    public Matrix4x4[] matrices => buffer;
    public int count { get; internal set; }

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
/// mesh renderers grouped into batches by shape, colour and lighting, outline hulls, and 3D texts.
/// Reused from frame to frame, so building it allocates nothing once its buffers have grown.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawBatch> _batches = new();
    private readonly Dictionary<(PrimitiveShape, Color, bool), DrawBatch> _batchByKey = new();
    private readonly List<DrawBatch> _outlineBatches = new();
    private readonly Dictionary<(PrimitiveShape, Color, bool), DrawBatch> _outlineByKey = new();
    private readonly List<TextItem> _texts = new();
    private readonly List<Outline> _outlines = new();
    private readonly List<MeshRenderer> _scratch = new();
    private readonly List<MeshGroup> _groups = new();

    /// <summary>How much bigger an outline hull is than its shape, per unit of outline width.</summary>
    public float outlineGrowthPerWidth { get; set; } = 0.03f;

    public IReadOnlyList<DrawBatch> batches => _batches;
    public IReadOnlyList<DrawBatch> outlineBatches => _outlineBatches;

    /// <summary>The outlines shown in the last build, whose hulls are in <see cref="outlineBatches"/>.</summary>
    public IReadOnlyList<Outline> outlines => _outlines;
    public IReadOnlyList<TextItem> texts => _texts;

    /// <summary>Instances over all batches.</summary>
    public int instanceCount { get; private set; }

    /// <summary>Shapes, outlines and texts culled before they reached the batches, in the last build.</summary>
    public int culledCount { get; private set; }

    private ViewVolume _view;
    private bool _culling;
    private float _pixelsPerUnit;

    /// <summary>
    /// With a camera, shapes whose bounding sphere would be less than this many pixels across are
    /// dropped too: far away, a building's bolts and window frames cost the rasteriser their
    /// triangles and show as nothing. 0 keeps everything in view.
    /// </summary>
    public float smallestPixels { get; set; }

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
            // Pixels across, for one unit of diameter one unit in front of the camera.
            _pixelsPerUnit = cullFor.pixelRect.height / (2f * MathF.Tan(cullFor.fieldOfView * 0.5f * MathUtil.Deg2Rad));
        }
        culledCount = 0;
        Reset(_batches);
        Reset(_outlineBatches);
        _texts.Clear();
        _outlines.Clear();
        instanceCount = 0;

        IReadOnlyList<Component> all = world.drawables;
        for (int i = 0; i < all.Count; i++)
        {
            Component c = all[i];
            if (!c.enableDelivered || c.destroyed)
            {
                continue;
            }
            switch (c)
            {
                case MeshRenderer r:
                {
                    Matrix4x4 m = r.transform.localToWorldMatrix;
                    if (Visible(m, r.shape))
                    {
                        Batch(_batches, _batchByKey, r.shape, r.color, r.lit).Add(m);
                        instanceCount++;
                    }
                    break;
                }
                case MeshGroup g:
                    AddGroup(_batches, _batchByKey, g, 1f, null);
                    break;
                case TextMesh t when t.text.Length > 0:
                {
                    // A line is about as wide as its characters are tall, times how many there are.
                    Vector3 at = t.transform.position;
                    if (!_culling || _view.Touches(at, t.characterSize * t.text.Length))
                    {
                        _texts.Add(new TextItem(at, t.text, t.color, t.characterSize));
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
                    AddGroup(_outlineBatches, _outlineByKey, g, grow, o.color);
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

    /// <summary>A group's shapes, as its children would draw; for an outline, grown and in the outline's colour.</summary>
    private void AddGroup(List<DrawBatch> list, Dictionary<(PrimitiveShape, Color, bool), DrawBatch> byKey, MeshGroup g, float grow, Color? outline)
    {
        Matrix4x4 world = g.transform.localToWorldMatrix;
        MeshPart[] parts = g.parts;
        // One test for the whole group first: most groups are wholly in or wholly out.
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
            if (outline is Color hull)
            {
                if (p.color.a < 0.99f)
                {
                    continue;
                }
                Matrix4x4 m = Matrix4x4.CreateScale(grow) * p.local * world;
                if (!testParts || Visible(m, p.shape))
                {
                    Batch(list, byKey, p.shape, hull, false).Add(m);
                }
            }
            else
            {
                Matrix4x4 m = p.local * world;
                if (!testParts || Visible(m, p.shape))
                {
                    Batch(list, byKey, p.shape, p.color, p.lit).Add(m);
                    instanceCount++;
                }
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
        }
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
