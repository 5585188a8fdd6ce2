using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// Marks an object tree (a building) as one that hides outlines behind it. Outlines are drawn over
/// the scene so that a highlighted object still shows through trees, lamps, cars and clouds in
/// front of it; only the shapes under an occluder (and the outlined object's own) stop them.
/// </summary>
public sealed class OutlineOccluder : Component
{
    private bool _boundsKnown;
    private Vector3 _centre;

    // Kept by OutlineOccluders: in its list, and marked to leave it at the end of a scene change.
    internal bool listed;
    internal bool leaving;
    private float _radius;

    protected internal override void OnEnable() => world?.Service<OutlineOccluders>().Add(this);

    protected internal override void OnDisable() => world?.Service<OutlineOccluders>().Remove(this);

    /// <summary>A sphere in the object's own space round every shape under it, measured once.</summary>
    internal void LocalBounds(List<MeshRenderer> renderers, List<MeshGroup> groups, out Vector3 centre, out float radius)
    {
        if (!_boundsKnown)
        {
            Measure(renderers, groups);
            _boundsKnown = true;
        }
        centre = _centre;
        radius = _radius;
    }

    private void Measure(List<MeshRenderer> renderers, List<MeshGroup> groups)
    {
        Matrix4x4.Invert(transform.localToWorldMatrix, out Matrix4x4 toLocal);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        void Grow(in Matrix4x4 shapeToWorld, PrimitiveShape shape)
        {
            Matrix4x4 m = shapeToWorld * toLocal;
            float r = ViewVolume.Radius(m, PrimitiveShapes.BoundingRadius(shape));
            min = Vector3.Min(min, m.Translation - new Vector3(r));
            max = Vector3.Max(max, m.Translation + new Vector3(r));
        }
        renderers.Clear();
        gameObject.CollectInChildren(renderers, true);
        foreach (MeshRenderer r in renderers)
        {
            Grow(r.transform.localToWorldMatrix, r.shape);
        }
        groups.Clear();
        gameObject.CollectInChildren(groups, true);
        foreach (MeshGroup g in groups)
        {
            Matrix4x4 w = g.transform.localToWorldMatrix;
            foreach (MeshPart p in g.parts)
            {
                Grow(p.local * w, p.shape);
            }
        }
        if (min.X > max.X)
        {
            (_centre, _radius) = (Vector3.Zero, 0f);
            return;
        }
        _centre = (min + max) * 0.5f;
        // Moving parts (a turning sail) stay within the box's sphere, however they turn about its middle.
        _radius = Vector3.Distance(min, max) * 0.5f;
    }
}

/// <summary>The world's enabled occluders, kept as they come and go, so nothing walks the scene to find them.</summary>
/// <remarks>
/// Each occluder carries whether it is listed, so joining asks no search of the list; during a
/// scene change those leaving are only marked, then taken out in one pass, keeping the others' order.
/// </remarks>
public sealed class OutlineOccluders
{
    private readonly List<OutlineOccluder> _all = new();
    private int _leaving;
    private World? _world;

    public IReadOnlyList<OutlineOccluder> all => _all;

    internal void Add(OutlineOccluder o)
    {
        Bind(o.world);
        if (o.leaving)
        {
            o.leaving = false;
            _leaving--;
            return;
        }
        if (o.listed)
        {
            return;
        }
        o.listed = true;
        _all.Add(o);
    }

    internal void Remove(OutlineOccluder o)
    {
        if (!o.listed || o.leaving)
        {
            return;
        }
        if (_world is { unloadingScene: true })
        {
            o.leaving = true;
            _leaving++;
            return;
        }
        o.listed = false;
        _all.Remove(o);
    }

    private void Bind(World? world)
    {
        if (_world == null && world != null)
        {
            _world = world;
            world.sceneUnloaded += SweepLeavers;
        }
    }

    private void SweepLeavers()
    {
        if (_leaving == 0)
        {
            return;
        }
        _all.RemoveAll(static o =>
        {
            if (!o.leaving)
            {
                return false;
            }
            o.leaving = o.listed = false;
            return true;
        });
        _leaving = 0;
    }
}

/// <summary>
/// The depth-only shapes an outline pass is tested against: every shape of the outlined objects
/// themselves (their hull's inner faces must stay behind them), and the shapes of each enabled
/// <see cref="OutlineOccluder"/> that stands between the camera and them: only those can hide a
/// hull, so a city of a thousand buildings gives the pass a handful. Built only when outlines are
/// shown; reused, so building it allocates nothing once its buffers have grown.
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
        // The outlined objects first, measuring the sphere their shapes fill.
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        for (int i = 0; i < outlined.Count; i++)
        {
            AddTree(outlined[i].gameObject);
        }
        if (_min.X > _max.X)
        {
            return;
        }
        Vector3 targetCentre = (_min + _max) * 0.5f;
        float targetRadius = Vector3.Distance(_min, _max) * 0.5f;
        Vector3 eye = cullFor?.transform.position ?? targetCentre;
        IReadOnlyList<OutlineOccluder> occluders = world.Service<OutlineOccluders>().all;
        for (int i = 0; i < occluders.Count; i++)
        {
            OutlineOccluder o = occluders[i];
            if (!o.isActiveAndEnabled || IsOutlined(o.gameObject, outlined))
            {
                continue;
            }
            o.LocalBounds(_renderers, _groups, out Vector3 c, out float r);
            Matrix4x4 m = o.transform.localToWorldMatrix;
            if (cullFor == null || Between(eye, Vector3.Transform(c, m), ViewVolume.Radius(m, r), targetCentre, targetRadius))
            {
                AddTree(o.gameObject);
            }
        }
    }

    private Vector3 _min, _max;

    private static bool IsOutlined(GameObject obj, IReadOnlyList<Outline> outlined)
    {
        for (int i = 0; i < outlined.Count; i++)
        {
            if (outlined[i].gameObject == obj)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether a sphere can cover any part of the target sphere as seen from the eye: it must lie in
    /// the cone from the eye round the target (widened by its own size) and not wholly beyond it.
    /// </summary>
    internal static bool Between(Vector3 eye, Vector3 centre, float radius, Vector3 target, float targetRadius)
    {
        Vector3 toTarget = target - eye, toSphere = centre - eye;
        float dt = toTarget.Length(), ds = toSphere.Length();
        if (dt <= targetRadius || ds <= radius)
        {
            return true;
        }
        if (ds - radius > dt + targetRadius)
        {
            return false;
        }
        float apart = MathF.Acos(Math.Clamp(Vector3.Dot(toTarget, toSphere) / (dt * ds), -1f, 1f));
        return apart <= MathF.Asin(targetRadius / dt) + MathF.Asin(radius / ds);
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
        float reach = ViewVolume.Radius(m, PrimitiveShapes.BoundingRadius(shape));
        _min = Vector3.Min(_min, m.Translation - new Vector3(reach));
        _max = Vector3.Max(_max, m.Translation + new Vector3(reach));
        if (_culling && !_view.Touches(m.Translation, ViewVolume.Radius(m, PrimitiveShapes.BoundingRadius(shape))))
        {
            return;
        }
        _byShape[(int)shape].Add(m);
        instanceCount++;
    }
}
