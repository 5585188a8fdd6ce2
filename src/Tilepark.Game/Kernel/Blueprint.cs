using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// Builds one catalogue template: the footprint root the placement rules rely on, and a body
/// measured in world units under it.
/// </summary>
/// <remarks>
/// The root is the 10x10 plane scaled to the footprint, so it is scaled unevenly for anything but
/// square footprints. Every direct child the builder makes ("Body", "Pick", "LabelHolder", "Gold")
/// therefore carries the inverse of the root's scale: below those nodes one unit is one world unit
/// and one cell again, and rotated parts keep their shape instead of being sheared by the root.
/// </remarks>
internal sealed class Blueprint
{
    /// <summary>Flat colliders cover the footprint at the root's base.</summary>
    public static readonly Vector3 FlatColliderSize = new(10f, 0f, 10f);

    /// <summary>The pick volume starts this far above the root, so it never hides the flat collider.</summary>
    public const float PickBottom = 0.05f;

    private const float LabelGap = 0.35f;
    private const float GoldGap = 0.8f;

    public Blueprint(string name, int width, int length, int layer, bool meshCollider)
    {
        if (width < 1 || length < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"'{name}' needs a footprint of at least one cell, not {width}x{length}.");
        }
        this.width = width;
        this.length = length;
        root = new GameObject(name) { tag = "Building", layer = layer };
        root.transform.localScale = new Vector3(0.1f * width, 1f, 0.1f * length);

        var overlay = root.AddComponent<MeshRenderer>();
        overlay.shape = PrimitiveShape.Plane;
        overlay.lit = false;
        overlay.color = Palette.Footprint;

        if (meshCollider)
        {
            var flat = root.AddComponent<MeshCollider>();
            flat.center = Vector3.Zero;
            flat.size = FlatColliderSize;
        }
        else
        {
            var flat = root.AddComponent<BoxCollider>();
            flat.center = Vector3.Zero;
            flat.size = FlatColliderSize;
        }
        body = Unscaled("Body", Vector3.Zero).transform;
    }

    public GameObject root { get; }

    /// <summary>The node the visible parts hang from; its world scale is one.</summary>
    public Transform body { get; }

    public int width { get; }
    public int length { get; }

    /// <summary>Half the footprint along x and z, in world units.</summary>
    public float halfWidth => width * 0.5f;
    public float halfLength => length * 0.5f;

    /// <summary>A direct child of the root that cancels the root's scale; <paramref name="at"/> is in world units.</summary>
    public GameObject Unscaled(string name, Vector3 at)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(root.transform, false);
        Vector3 s = root.transform.localScale;
        obj.transform.localScale = new Vector3(1f / s.X, 1f / s.Y, 1f / s.Z);
        obj.transform.localPosition = new Vector3(at.X / s.X, at.Y / s.Y, at.Z / s.Z);
        return obj;
    }

    /// <summary>
    /// One visible shape. <paramref name="at"/> is the shape's centre and <paramref name="size"/> its
    /// scale, both in world units relative to <paramref name="parent"/> (the body by default); a
    /// plane is ten units across at scale one.
    /// </summary>
    public GameObject Part(PrimitiveShape shape, Vector3 at, Vector3 size, Color color, Transform? parent = null, Vector3 euler = default, bool lit = true, string? name = null) =>
        Shape(parent ?? body, shape, at, size, color, euler, lit, name);

    /// <summary>One plain shape under any node, outside a blueprint (car bodies, bundle content, scenery).</summary>
    public static GameObject Shape(Transform parent, PrimitiveShape shape, Vector3 at, Vector3 size, Color color, Vector3 euler = default, bool lit = true, string? name = null)
    {
        var obj = new GameObject(name ?? shape.ToString());
        obj.transform.SetParent(parent, false);
        obj.transform.localPosition = at;
        obj.transform.localScale = size;
        if (euler != Vector3.Zero)
        {
            obj.transform.localRotation = MathUtil.Euler(euler);
        }
        var r = obj.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        r.lit = lit;
        return obj;
    }

    /// <summary>Makes a part a light of its own (a window, a lamp), which glows at night; returns it.</summary>
    public static GameObject Glow(GameObject part)
    {
        part.GetComponent<MeshRenderer>()!.emissive = true;
        return part;
    }

    public GameObject Cube(Vector3 at, Vector3 size, Color color, Transform? parent = null, Vector3 euler = default) =>
        Part(PrimitiveShape.Cube, at, size, color, parent, euler);

    public GameObject Cylinder(Vector3 at, Vector3 size, Color color, Transform? parent = null, Vector3 euler = default) =>
        Part(PrimitiveShape.Cylinder, at, size, color, parent, euler);

    public GameObject Cone(Vector3 at, Vector3 size, Color color, Transform? parent = null, Vector3 euler = default) =>
        Part(PrimitiveShape.Cone, at, size, color, parent, euler);

    public GameObject Sphere(Vector3 at, Vector3 size, Color color, Transform? parent = null, Vector3 euler = default) =>
        Part(PrimitiveShape.Sphere, at, size, color, parent, euler);

    /// <summary>A bar from one point to another (legs, chains, spokes, track); a cylinder runs along its own y.</summary>
    public GameObject Beam(Vector3 from, Vector3 to, float thickness, Color color, Transform? parent = null, PrimitiveShape shape = PrimitiveShape.Cube)
    {
        Vector3 d = to - from;
        float len = d.Length();
        Quaternion q = MathUtil.LookRotation(d, Vector3.UnitY);
        Vector3 size = new(thickness, thickness, len);
        if (shape != PrimitiveShape.Cube)
        {
            // Round shapes stand along y: tip them onto z first, then along the bar.
            q *= MathUtil.Euler(90f, 0f, 0f);
            size = new Vector3(thickness, len, thickness);
        }
        GameObject obj = Part(shape, (from + to) * 0.5f, size, color, parent);
        obj.transform.localRotation = q;
        return obj;
    }

    /// <summary>An empty node to build a sub-assembly in (a wheel, a rotor); moving parts will turn these later.</summary>
    public Transform Group(string name, Vector3 at, Vector3 euler = default, Transform? parent = null, Vector3? scale = null)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent ?? body, false);
        obj.transform.localPosition = at;
        obj.transform.localScale = scale ?? Vector3.One;
        if (euler != Vector3.Zero)
        {
            obj.transform.localRotation = MathUtil.Euler(euler);
        }
        return obj.transform;
    }

    /// <summary>
    /// A pitched roof whose eaves sit at <paramref name="eave"/> (the centre of the wall top) over
    /// walls <paramref name="alongRidge"/> long under the ridge; <paramref name="across"/> includes
    /// the eaves' overhang. Two slabs make the slopes; the gable ends are filled in
    /// <paramref name="gable"/>, the wall colour, by a cube turned into a diamond and squashed to
    /// the roof's height, its lower half hidden in the walls.
    /// </summary>
    /// <remarks>
    /// The slopes are separate slabs because a squashed shape's slanted faces are shaded as if
    /// they were not squashed; the filler only shows its upright ends, which shade correctly.
    /// </remarks>
    public void GableRoof(Vector3 eave, float alongRidge, float across, float height, Color color, Color gable, bool ridgeAlongX = true, Transform? parent = null)
    {
        const float thickness = 0.04f;
        Transform g = Group("Roof", eave, ridgeAlongX ? default : new Vector3(0f, 90f, 0f), parent);
        float half = across * 0.5f;
        float slope = MathF.Sqrt(height * height + half * half);
        float pitch = MathF.Atan2(height, half) * MathUtil.Rad2Deg;

        // Short of the walls by a hair, so the filler's hidden half never shares a face with them.
        float side = across / MathF.Sqrt(2f);
        Transform squash = Group("Gables", Vector3.Zero, default, g, new Vector3(1f, 2f * height / across, 1f));
        Cube(Vector3.Zero, new Vector3(alongRidge - 0.01f, side, side), gable, squash, new Vector3(45f, 0f, 0f));

        var slab = new Vector3(alongRidge + 0.06f, thickness, slope + thickness);
        var frontNormal = new Vector3(0f, half, -height) / slope;
        var backNormal = new Vector3(0f, half, height) / slope;
        Cube(new Vector3(0f, height * 0.5f, -half * 0.5f) + frontNormal * (thickness * 0.5f), slab, color, g, new Vector3(-pitch, 0f, 0f));
        Cube(new Vector3(0f, height * 0.5f, half * 0.5f) + backNormal * (thickness * 0.5f), slab, color, g, new Vector3(pitch, 0f, 0f));

        // Seen from the usual high angle a slope is one flat patch of colour; courses of tiles and a
        // ridge cap in a darker shade make it read as a roof.
        Color dark = Shade(color, 0.8f);
        foreach (float t in (float[])[0.3f, 0.62f])
        {
            var course = new Vector3(alongRidge + 0.06f, 0.012f, 0.03f);
            Cube(new Vector3(0f, height * t, -half * (1f - t)) + frontNormal * thickness, course, dark, g, new Vector3(-pitch, 0f, 0f));
            Cube(new Vector3(0f, height * t, half * (1f - t)) + backNormal * thickness, course, dark, g, new Vector3(pitch, 0f, 0f));
        }
        Cube(new Vector3(0f, height + thickness * 0.6f, 0f), new Vector3(alongRidge + 0.08f, thickness * 1.2f, thickness * 1.6f), dark, g);
    }

    /// <summary>The colour darkened (k below one) or lightened, keeping its alpha.</summary>
    public static Color Shade(Color c, float k) =>
        new(MathUtil.Clamp01(c.r * k), MathUtil.Clamp01(c.g * k), MathUtil.Clamp01(c.b * k), c.a);

    /// <summary>The box around every shape of the body, in world units relative to the root.</summary>
    public (Vector3 min, Vector3 max) BodyBounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Matrix4x4.Invert(body.localToWorldMatrix, out Matrix4x4 toBody);
        foreach (MeshRenderer r in body.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Matrix4x4 m = r.transform.localToWorldMatrix * toBody;
            float half = r.shape == PrimitiveShape.Plane ? 5f : 0.5f;
            float halfY = r.shape == PrimitiveShape.Plane ? 0f : 0.5f;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? -half : half,
                    (corner & 2) == 0 ? -halfY : halfY,
                    (corner & 4) == 0 ? -half : half);
                Vector3 p = Vector3.Transform(local, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X)
        {
            return (Vector3.Zero, Vector3.Zero);
        }
        return (min, max);
    }

    /// <summary>Height of the body's highest point.</summary>
    public float top => MathF.Max(BodyBounds().max.Y, PickBottom + 0.1f);

    /// <summary>
    /// The click volume over the body, so a tap on a roof or a tree top selects the building and
    /// not whatever lies behind it. It stays inside the footprint even where parts overhang.
    /// </summary>
    public void AddPick()
    {
        (Vector3 min, Vector3 max) = BodyBounds();
        float x0 = MathF.Max(min.X, -halfWidth), x1 = MathF.Min(max.X, halfWidth);
        float z0 = MathF.Max(min.Z, -halfLength), z1 = MathF.Min(max.Z, halfLength);
        float y1 = MathF.Max(max.Y, PickBottom + 0.1f);
        GameObject pick = Unscaled("Pick", Vector3.Zero);
        pick.layer = root.layer;
        var box = pick.AddComponent<BoxCollider>();
        box.center = new Vector3((x0 + x1) * 0.5f, (PickBottom + y1) * 0.5f, (z0 + z1) * 0.5f);
        box.size = new Vector3(x1 - x0, y1 - PickBottom, z1 - z0);
        pick.AddComponent<PickProxy>().target = root;
    }

    /// <summary>The hidden count-down and level label a little above the body.</summary>
    public TextMesh AddLabel()
    {
        GameObject holder = Unscaled("LabelHolder", new Vector3(0f, top + LabelGap, 0f));
        var textObj = new GameObject("Text");
        textObj.transform.SetParent(holder.transform, false);
        var text = textObj.AddComponent<TextMesh>();
        text.color = Palette.White;
        text.characterSize = 0.35f;
        textObj.SetActive(false);
        return text;
    }

    /// <summary>The coin that pops up over a full business; hidden until then, and clickable.</summary>
    public GameObject AddGold()
    {
        GameObject gold = Unscaled("Gold", new Vector3(0f, top + GoldGap, 0f));
        gold.tag = "businessgold";
        gold.layer = root.layer;
        gold.AddComponent<SphereCollider>().radius = 0.32f;
        // The coin stands up facing the camera side of the park (-z).
        Cylinder(Vector3.Zero, new Vector3(0.56f, 0.07f, 0.56f), Palette.GoldRim, gold.transform, new Vector3(90f, 0f, 0f));
        Cylinder(new Vector3(0f, 0f, -0.02f), new Vector3(0.44f, 0.07f, 0.44f), Palette.Gold, gold.transform, new Vector3(90f, 0f, 0f));
        Cube(new Vector3(0f, 0f, -0.06f), new Vector3(0.08f, 0.24f, 0.02f), Palette.GoldRim, gold.transform);
        gold.SetActive(false);
        return gold;
    }
}
