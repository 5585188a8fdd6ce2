using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// Marks an object tree (a building) as one that hides outlines behind it. Outlines are drawn over
/// the scene so that a highlighted object still shows through trees, lamps, cars and clouds in
/// front of it; only the shapes under an occluder (and the outlined object's own) stop them.
/// </summary>
public sealed class OutlineOccluder : Component
{
    protected internal override void OnEnable() => world?.Service<OutlineOccluders>().Add(this);

    protected internal override void OnDisable() => world?.Service<OutlineOccluders>().Remove(this);
}

/// <summary>The world's enabled occluders, kept as they come and go, so nothing walks the scene to find them.</summary>
public sealed class OutlineOccluders
{
    private readonly List<OutlineOccluder> _all = new();

    public IReadOnlyList<OutlineOccluder> all => _all;

    internal void Add(OutlineOccluder o)
    {
        if (!_all.Contains(o))
        {
            _all.Add(o);
        }
    }

    internal void Remove(OutlineOccluder o) => _all.Remove(o);
}

/// <summary>
/// The depth-only shapes an outline pass is tested against: every shape under an enabled
/// <see cref="OutlineOccluder"/> that the camera may see, and every shape of the outlined objects
/// themselves (their hull's inner faces must stay behind them). Built only when outlines are shown;
/// reused, so building it allocates nothing once its buffers have grown.
/// </summary>
public sealed class OccluderList
{
    private readonly DrawBatch[] _byShape;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshGroup> _groups = new();
    private ViewVolume _view;
    private bool _culling;

    public OccluderList()
    {
        PrimitiveShape[] shapes = Enum.GetValues<PrimitiveShape>();
        _byShape = new DrawBatch[shapes.Length];
        for (int i = 0; i < shapes.Length; i++)
        {
            _byShape[i] = new DrawBatch { shape = shapes[i], color = Color.black };
        }
    }

    /// <summary>One batch per shape, colourless: they only write depth.</summary>
    public IReadOnlyList<DrawBatch> batches => _byShape;

    public int instanceCount { get; private set; }

    public void Build(World world, IReadOnlyList<Outline> outlined, Camera? cullFor = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(outlined);
        foreach (DrawBatch b in _byShape)
        {
            b.count = 0;
        }
        instanceCount = 0;
        if (outlined.Count == 0)
        {
            return;
        }
        _culling = cullFor != null;
        if (cullFor != null)
        {
            _view = ViewVolume.Of(cullFor);
        }
        IReadOnlyList<OutlineOccluder> occluders = world.Service<OutlineOccluders>().all;
        for (int i = 0; i < occluders.Count; i++)
        {
            if (occluders[i].isActiveAndEnabled)
            {
                AddTree(occluders[i].gameObject);
            }
        }
        for (int i = 0; i < outlined.Count; i++)
        {
            AddTree(outlined[i].gameObject);
        }
    }

    private void AddTree(GameObject root)
    {
        _renderers.Clear();
        root.CollectInChildren(_renderers, false);
        foreach (MeshRenderer r in _renderers)
        {
            // See-through overlays hide nothing.
            if (r.enableDelivered && r.color.a >= 0.99f)
            {
                Add(r.shape, r.transform.localToWorldMatrix);
            }
        }
        _groups.Clear();
        root.CollectInChildren(_groups, false);
        foreach (MeshGroup g in _groups)
        {
            if (!g.enableDelivered)
            {
                continue;
            }
            Matrix4x4 world = g.transform.localToWorldMatrix;
            MeshPart[] parts = g.parts;
            for (int k = 0; k < parts.Length; k++)
            {
                if (parts[k].color.a >= 0.99f)
                {
                    Add(parts[k].shape, parts[k].local * world);
                }
            }
        }
    }

    private void Add(PrimitiveShape shape, in Matrix4x4 m)
    {
        if (_culling && !_view.Touches(m.Translation, ViewVolume.Radius(m, PrimitiveShapes.BoundingRadius(shape))))
        {
            return;
        }
        _byShape[(int)shape].Add(m);
        instanceCount++;
    }
}
