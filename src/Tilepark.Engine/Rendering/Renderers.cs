using System.Numerics;

namespace Tilepark.Engine;

/// <summary>The built-in shapes a mesh renderer can draw.</summary>
public enum PrimitiveShape
{
    /// <summary>A unit cube centred on the origin.</summary>
    Cube,
    /// <summary>A 10x10 square in the x/z plane at y = 0, facing +y (ground tiles and footprints are sized in tens).</summary>
    Plane,
    /// <summary>Radius 0.5, height 1, centred on the origin, axis along y.</summary>
    Cylinder,
    /// <summary>Base radius 0.5 at y = -0.5, tip at y = +0.5.</summary>
    Cone,
    /// <summary>Diameter 1, centred on the origin.</summary>
    Sphere,
}

public static class PrimitiveShapes
{
    private static readonly float CubeCorner = MathF.Sqrt(0.75f);
    private static readonly float RimCorner = MathF.Sqrt(0.5f);
    private static readonly float PlaneCorner = 5f * MathF.Sqrt(2f);

    /// <summary>The radius of the smallest sphere about the origin that holds the unit shape (what culling tests).</summary>
    public static float BoundingRadius(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => CubeCorner,
        PrimitiveShape.Plane => PlaneCorner,
        PrimitiveShape.Sphere => 0.5f,
        // The cylinder's and the cone's base rims, half a unit out and half a unit down.
        _ => RimCorner,
    };
}

/// <summary>Draws a primitive shape in a colour with its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape shape = PrimitiveShape.Cube;
    public Color color = Color.white;

    /// <summary>Lit shapes are shaded by the sun; unlit ones show their colour flat (grid lines, overlays).</summary>
    public bool lit = true;

    /// <summary>A light of its own (a window, a lamp): drawn unlit and bright as the night falls (<see cref="SceneLight.night"/>).</summary>
    public bool emissive;

    /// <summary>Casts no shadow however tall it is (as <see cref="MeshPart.noShadow"/>).</summary>
    public bool noShadow;

    // The static batches' record of it: whether it stands still and in which block it is merged.
    [NonSerialized] internal StaticMember? staticMember;

    // Merged and its pose unchanged since (a transform change clears it): the draw list then only
    // compares its look with the one merged, here on the component, without reaching its record.
    [NonSerialized] internal bool staticQuiet;
    [NonSerialized] internal PrimitiveShape quietShape;
    [NonSerialized] internal Color quietColor;
    [NonSerialized] internal bool quietLit;

    internal bool QuietAsMerged => staticQuiet && shape == quietShape && color == quietColor && lit == quietLit;

    internal void MarkQuiet()
    {
        staticQuiet = true;
        quietShape = shape;
        quietColor = color;
        quietLit = lit;
    }

    protected internal override void OnDisable() => staticMember?.Leave();
}

/// <summary>Text drawn at a point of the scene, facing the viewer.</summary>
public sealed class TextMesh : Component
{
    public string text = "";
    public Color color = Color.white;

    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;

    /// <summary>What the screen shows for the text when it differs from the text kept; null draws the text as it is.</summary>
    public Func<string, string>? shownAs;

    /// <summary>The text as drawn.</summary>
    public string shownText => shownAs?.Invoke(text) ?? text;
}

/// <summary>A constant outline around the object's shapes (and its children's), drawn while the component is enabled.</summary>
public sealed class Outline : Component
{
    public Color color = Color.green;
    public float width = 2f;

    /// <summary>Shows the outline in a colour.</summary>
    public void SetConstant(Color c)
    {
        color = c;
        enabled = true;
    }

    /// <summary>Hides the outline; its colour is kept.</summary>
    public void SetConstantOff() => enabled = false;

    /// <summary>The object's outline, added (hidden) when it has none.</summary>
    public static Outline Of(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<Outline>() is { } o)
        {
            return o;
        }
        o = obj.AddComponent<Outline>();
        o.enabled = false;
        return o;
    }
}

/// <summary>One shape of a <see cref="MeshGroup"/>, at its own pose in the group object's space.</summary>
[Serializable]
public readonly record struct MeshPart(PrimitiveShape shape, Color color, bool lit, Matrix4x4 local)
{
    /// <summary>A light of its own, as <see cref="MeshRenderer.emissive"/>.</summary>
    public bool emissive { get; init; }

    /// <summary>Casts no shadow however tall it is (grass and flowers: thousands of thin shapes whose long evening shadows would streak the lawn).</summary>
    public bool noShadow { get; init; }
}

/// <summary>
/// Several shapes drawn at their own poses relative to one object, as if each were a child with a
/// mesh renderer: a building's fixed details cost one object instead of dozens to copy, to keep and
/// to walk. They move with the object, so a turning part keeps its group on the part that turns.
/// </summary>
public sealed class MeshGroup : Component
{
    /// <summary>
    /// The shapes. Replace the array to change them (an upgrade, a new colour): a group that
    /// stands still is merged into its block's static meshes, and a new array is what tells it to
    /// leave; writing into the array's items is not seen.
    /// </summary>
    public MeshPart[] parts = Array.Empty<MeshPart>();

    [NonSerialized] internal StaticMember? staticMember;

    // Merged and its pose unchanged since (see MeshRenderer.staticQuiet), with the parts merged.
    [NonSerialized] internal bool staticQuiet;
    [NonSerialized] internal MeshPart[]? quietParts;

    internal bool QuietAsMerged => staticQuiet && ReferenceEquals(parts, quietParts);

    internal void MarkQuiet()
    {
        staticQuiet = true;
        quietParts = parts;
    }

    private MeshPart[]? _boundsOf;
    private Vector3 _boundsCentre;
    private float _boundsRadius;

    /// <summary>A sphere in the group object's space that holds every part; remade when the parts are replaced.</summary>
    internal void LocalBounds(out Vector3 centre, out float radius)
    {
        if (!ReferenceEquals(_boundsOf, parts))
        {
            _boundsOf = parts;
            Vector3 sum = Vector3.Zero;
            foreach (MeshPart p in parts)
            {
                sum += p.local.Translation;
            }
            _boundsCentre = parts.Length > 0 ? sum / parts.Length : Vector3.Zero;
            _boundsRadius = 0f;
            foreach (MeshPart p in parts)
            {
                float r = Vector3.Distance(p.local.Translation, _boundsCentre) + ViewVolume.Radius(p.local, PrimitiveShapes.BoundingRadius(p.shape));
                _boundsRadius = MathF.Max(_boundsRadius, r);
            }
        }
        centre = _boundsCentre;
        radius = _boundsRadius;
    }

    protected internal override void OnDisable() => staticMember?.Leave();
}
