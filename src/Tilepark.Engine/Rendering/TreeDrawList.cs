using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// What one object tree outside the world (a template) would draw, gathered into batches like the
/// world's <see cref="DrawList"/> but without touching it: for pictures of templates. The tree's
/// own poses are used as they stand, and points on the outline of every shape gathered are kept
/// for framing a picture on what it shows rather than on a box around it.
/// </summary>
/// <remarks>
/// Inactive objects (and what hangs from them) and disabled renderers are left out, as in the
/// world. So are see-through unlit shapes: those are marks on the ground (footprints, blob
/// shadows, grid lines) that belong to the spot a building stands on, not to the building. Reused
/// from picture to picture, so gathering allocates nothing once its buffers have grown.
/// </remarks>
public sealed class TreeDrawList
{
    private readonly List<DrawBatch> _batches = new();
    private readonly Dictionary<(PrimitiveShape, Color, bool), DrawBatch> _batchByKey = new();
    private readonly List<Vector3> _points = new();
    private Vector3 _min, _max;

    /// <summary>Points on each unit shape's outline: corners for the flat-sided, rings for the round ones.</summary>
    private static readonly Vector3[][] OutlineOf = BuildOutlines();

    public IReadOnlyList<DrawBatch> batches => _batches;

    /// <summary>Instances over all batches.</summary>
    public int instanceCount { get; private set; }

    /// <summary>The corners of the box around every outline point, in the tree's own space; both zero when nothing was gathered.</summary>
    public Vector3 boundsMin => instanceCount > 0 ? _min : Vector3.Zero;
    public Vector3 boundsMax => instanceCount > 0 ? _max : Vector3.Zero;

    /// <summary>
    /// Points on the outline of every gathered shape, in the tree's own space: whatever holds all of
    /// them holds the shapes (round ones to within a few percent of their radius).
    /// </summary>
    public IReadOnlyList<Vector3> points => _points;

    /// <summary>Gathers the shapes of the tree under <paramref name="root"/>, root included.</summary>
    public void Build(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (DrawBatch b in _batches)
        {
            b.count = 0;
        }
        instanceCount = 0;
        _points.Clear();
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        Gather(root);
    }

    /// <summary>Whether a shape is a mark on the ground rather than part of the thing itself.</summary>
    public static bool IsGroundMark(Color color, bool lit) => !lit && color.a < 0.99f;

    private void Gather(GameObject obj)
    {
        if (!obj.activeSelf || obj.isDestroyed)
        {
            return;
        }
        List<Component> components = obj.componentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.enabled || c.destroyed)
            {
                continue;
            }
            switch (c)
            {
                case MeshRenderer r when !IsGroundMark(r.color, r.lit):
                    Add(r.shape, r.color, r.lit, r.transform.localToWorldMatrix);
                    break;
                case MeshGroup g:
                {
                    Matrix4x4 world = g.transform.localToWorldMatrix;
                    MeshPart[] parts = g.parts;
                    for (int k = 0; k < parts.Length; k++)
                    {
                        ref readonly MeshPart p = ref parts[k];
                        if (!IsGroundMark(p.color, p.lit))
                        {
                            Add(p.shape, p.color, p.lit, p.local * world);
                        }
                    }
                    break;
                }
            }
        }
        List<Transform> children = obj.transform.childList;
        for (int i = 0; i < children.Count; i++)
        {
            Gather(children[i].gameObject);
        }
    }

    private void Add(PrimitiveShape shape, Color color, bool lit, in Matrix4x4 m)
    {
        var key = (shape, color, lit);
        if (!_batchByKey.TryGetValue(key, out DrawBatch? batch))
        {
            batch = new DrawBatch { shape = shape, color = color, lit = lit };
            _batchByKey[key] = batch;
            _batches.Add(batch);
        }
        batch.Add(m);
        instanceCount++;
        Grow(shape, m);
    }

    /// <summary>Adds the shape's outline points, placed by its matrix, and widens the box by them.</summary>
    private void Grow(PrimitiveShape shape, in Matrix4x4 m)
    {
        foreach (Vector3 local in OutlineOf[(int)shape])
        {
            Vector3 p = Vector3.Transform(local, m);
            _points.Add(p);
            _min = Vector3.Min(_min, p);
            _max = Vector3.Max(_max, p);
        }
    }

    private const int RingPoints = 8;

    private static Vector3[][] BuildOutlines()
    {
        var outlines = new Vector3[Enum.GetValues<PrimitiveShape>().Length][];
        var cube = new List<Vector3>();
        for (int corner = 0; corner < 8; corner++)
        {
            cube.Add(new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f));
        }
        outlines[(int)PrimitiveShape.Cube] = [.. cube];
        outlines[(int)PrimitiveShape.Plane] = [new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 0f, 5f), new(-5f, 0f, 5f)];
        outlines[(int)PrimitiveShape.Cylinder] = [.. Ring(0.5f, -0.5f), .. Ring(0.5f, 0.5f)];
        outlines[(int)PrimitiveShape.Cone] = [.. Ring(0.5f, -0.5f), new(0f, 0.5f, 0f)];
        // The sphere: its equator, two rings of latitude and the poles.
        float k = 0.5f * MathF.Sqrt(0.5f);
        outlines[(int)PrimitiveShape.Sphere] = [.. Ring(0.5f, 0f), .. Ring(k, k), .. Ring(k, -k), new(0f, 0.5f, 0f), new(0f, -0.5f, 0f)];
        return outlines;
    }

    private static IEnumerable<Vector3> Ring(float radius, float y)
    {
        for (int i = 0; i < RingPoints; i++)
        {
            float t = MathF.Tau * i / RingPoints;
            yield return new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius);
        }
    }
}
