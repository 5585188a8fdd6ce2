using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Desktop;

/// <summary>One figure mesh: corner positions for a standing height of one, which colour each corner takes, and triangles.</summary>
internal sealed class FigureMesh
{
    public readonly List<Vector3> positions = new();

    /// <summary>Per corner: <see cref="CrowdFigures.Skin"/>, shirt, trousers, or a hat's kind plus <see cref="CrowdFigures.HatBase"/> - 1.</summary>
    public readonly List<float> parts = new();

    public readonly List<ushort> indices = new();

    public int triangleCount => indices.Count / 3;

    /// <summary>
    /// A box given by its centre, half sizes and a turn about x through a pivot. Eight shared
    /// corners: the shader takes the faces' normals from the screen-space slope of the surface, so
    /// a flat-shaded box needs no corner of its own per face.
    /// </summary>
    public void Box(Vector3 centre, Vector3 half, float part, Vector3 pivot = default, float pitch = 0f,
        Vector3 knee = default, float kneePitch = 0f)
    {
        int first = positions.Count;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            // Bent at the knee first, then swung from the hip with everything below it.
            positions.Add(Pitch(Pitch(centre + corner, knee, kneePitch), pivot, pitch));
            parts.Add(part);
        }
        Vector3 middle = Pitch(Pitch(centre, knee, kneePitch), pivot, pitch);
        // Each face as two triangles wound as the engine's shapes are (counter-clockwise seen from outside).
        ReadOnlySpan<int> faces = [0, 2, 3, 1, 4, 5, 7, 6, 0, 1, 5, 4, 2, 6, 7, 3, 0, 4, 6, 2, 1, 3, 7, 5];
        for (int f = 0; f < 24; f += 4)
        {
            Triangle(first, faces[f], faces[f + 1], faces[f + 2], middle);
            Triangle(first, faces[f], faces[f + 2], faces[f + 3], middle);
        }
    }

    /// <summary>A turn about x through a pivot; a positive pitch swings what hangs below the pivot forwards (+z).</summary>
    private static Vector3 Pitch(Vector3 p, Vector3 pivot, float pitch)
    {
        if (pitch == 0f)
        {
            return p;
        }
        float c = MathF.Cos(pitch), s = MathF.Sin(pitch);
        Vector3 r = p - pivot;
        return pivot + new Vector3(r.X, r.Y * c + r.Z * s, -r.Y * s + r.Z * c);
    }

    private void Triangle(int first, int a, int b, int c, Vector3 middle)
    {
        ushort ia = (ushort)(first + a), ib = (ushort)(first + b), ic = (ushort)(first + c);
        Vector3 pa = positions[ia];
        Vector3 face = Vector3.Cross(positions[ib] - pa, positions[ic] - pa);
        if (Vector3.Dot(face, pa - middle) < 0f)
        {
            (ib, ic) = (ic, ib);
        }
        indices.Add(ia);
        indices.Add(ib);
        indices.Add(ic);
    }
}

/// <summary>
/// The crowd's low-poly figures: a few body shapes, each in a few fixed poses (four steps of a
/// walk, standing, sitting), all three hats built into each so the shader keeps only the one a
/// member wears; a flat quad for far members; and a flat quad for a shadow.
/// </summary>
internal static class CrowdFigures
{
    public const float Skin = 0f, Shirt = 1f, Trousers = 2f;

    /// <summary>A hat's corners carry its kind (1 to <see cref="Crowd.Hats"/>) plus this minus one.</summary>
    public const float HatBase = 3f;

    public const int WalkPoses = 4;
    public const int StandPose = WalkPoses;
    public const int SitPose = WalkPoses + 1;
    public const int Poses = WalkPoses + 2;

    /// <summary>The mesh for a pose index: the four walk steps, standing, sitting.</summary>
    public static int PoseOf(CrowdPose pose, float stride) => pose switch
    {
        CrowdPose.Stand => StandPose,
        CrowdPose.Sit => SitPose,
        // Any stride wraps into the cycle, so a simulation may count it up without bound.
        _ => Math.Clamp((int)((stride - MathF.Floor(stride)) * WalkPoses), 0, WalkPoses - 1),
    };

    /// <summary>Proportions of a standing height of one.</summary>
    private readonly record struct Body(float leg, float torso, float head, float width, float depth, float limb);

    private static readonly Body[] Bodies =
    [
        new(0.47f, 0.31f, 0.15f, 0.24f, 0.14f, 0.085f), // slim
        new(0.44f, 0.33f, 0.15f, 0.34f, 0.21f, 0.11f),  // broad
        new(0.38f, 0.36f, 0.16f, 0.30f, 0.18f, 0.10f),  // short-legged, stocky
        new(0.40f, 0.30f, 0.22f, 0.27f, 0.17f, 0.09f),  // child: the head large for the body
    ];

    // How far legs and arms swing at the widest step, in radians.
    private const float Swing = 0.4f;

    public static FigureMesh Build(int body, int pose)
    {
        Body b = Bodies[body];
        var m = new FigureMesh();
        bool sit = pose == SitPose;
        // Standing, the feet are at zero; seated, the seat is, with the hips on it.
        float hip = sit ? 0.04f : b.leg;
        float legPitch = 0f, armPitch = 0f, bob = 0f;
        if (pose < WalkPoses)
        {
            // Steps 0 and 2 are the wide strides, 1 and 3 the legs passing each other, raised a little.
            legPitch = pose switch { 0 => Swing, 1 => 0.12f, 2 => -Swing, _ => -0.12f };
            armPitch = -0.7f * legPitch;
            bob = pose % 2 == 1 ? 0.015f : 0f;
            hip += bob - (pose % 2 == 0 ? b.leg * (1f - MathF.Cos(Swing)) : 0f);
        }
        float legX = b.width * 0.25f;
        float limb = b.limb * 0.5f;
        // Every figure is the same boxes in the same order (two to a leg, whatever the pose), so
        // all of them share one index list.
        float thigh = b.leg * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            if (sit)
            {
                // Thighs forward on the seat, shins hanging over its edge.
                m.Box(new Vector3(side * legX, hip + limb, thigh * 0.5f), new Vector3(limb, limb, thigh * 0.5f + limb), Trousers);
                m.Box(new Vector3(side * legX, hip + limb - thigh * 0.5f, thigh), new Vector3(limb, thigh * 0.5f, limb), Trousers);
                continue;
            }
            float swing = side * legPitch;
            // The leg behind bends at the knee, as it pushes off.
            float bend = swing < 0f ? -0.45f * MathF.Abs(swing) / Swing : 0f;
            var pivot = new Vector3(side * legX, hip, 0f);
            var knee = new Vector3(side * legX, hip - thigh, 0f);
            m.Box(new Vector3(side * legX, hip - thigh * 0.5f, 0f), new Vector3(limb, thigh * 0.5f + limb * 0.3f, limb), Trousers, pivot, swing);
            m.Box(new Vector3(side * legX, hip - thigh * 1.5f, 0f), new Vector3(limb * 0.9f, thigh * 0.5f, limb * 0.9f), Trousers, pivot, swing, knee, bend);
        }
        float waist = sit ? hip + 2f * limb : hip;
        float shoulder = waist + b.torso;
        m.Box(new Vector3(0f, waist + b.torso * 0.5f, 0f), new Vector3(b.width * 0.5f, b.torso * 0.5f, b.depth * 0.5f), Shirt);
        float armLength = b.torso * 0.95f;
        float armX = b.width * 0.5f + limb * 0.9f;
        for (int side = -1; side <= 1; side += 2)
        {
            var pivot = new Vector3(side * armX, shoulder - limb, 0f);
            // Seated, the forearms rest forwards on the lap or a bar.
            float pitch = sit ? 1.1f : side * armPitch;
            m.Box(new Vector3(side * armX, shoulder - limb - armLength * 0.5f, 0f), new Vector3(limb * 0.85f, armLength * 0.5f, limb * 0.85f), Shirt, pivot, pitch);
            // The hand, in skin, at the end of the sleeve.
            m.Box(new Vector3(side * armX, shoulder - limb - armLength - limb * 0.6f, 0f), new Vector3(limb * 0.7f, limb * 0.6f, limb * 0.7f), Skin, pivot, pitch);
        }
        float neck = shoulder + 0.015f;
        float h = b.head;
        m.Box(new Vector3(0f, neck + h * 0.5f, 0.01f), new Vector3(h * 0.42f, h * 0.5f, h * 0.45f), Skin);
        AddHats(m, neck + h, h);
        return m;
    }

    /// <summary>The three hats, sitting on a head whose top is at y: a cap with its peak forwards, a wide-brimmed sun hat, a tall knitted beanie.</summary>
    private static void AddHats(FigureMesh m, float top, float head)
    {
        float cap = HatBase, sun = HatBase + 1f, beanie = HatBase + 2f;
        m.Box(new Vector3(0f, top - head * 0.1f, 0.01f), new Vector3(head * 0.46f, head * 0.18f, head * 0.49f), cap);
        m.Box(new Vector3(0f, top - head * 0.22f, head * 0.62f), new Vector3(head * 0.4f, head * 0.04f, head * 0.22f), cap);
        m.Box(new Vector3(0f, top - head * 0.12f, 0.01f), new Vector3(head * 0.95f, head * 0.035f, head * 0.95f), sun);
        m.Box(new Vector3(0f, top + head * 0.1f, 0.01f), new Vector3(head * 0.44f, head * 0.2f, head * 0.47f), sun);
        m.Box(new Vector3(0f, top + head * 0.02f, 0.01f), new Vector3(head * 0.47f, head * 0.3f, head * 0.5f), beanie);
    }

    /// <summary>
    /// A far member: one upright quad turned to the eye, two triangles; the shader paints
    /// trousers, shirt and head on it by height and cuts the outline. A software rasteriser pays
    /// about as much for a triangle as a small figure covers pixels, so far members get two.
    /// </summary>
    public static FigureMesh Billboard() => Quad(new Vector3(-0.5f, 0f, 0f), new Vector3(0.5f, 0f, 0f), new Vector3(0.5f, 1f, 0f), new Vector3(-0.5f, 1f, 0f));

    /// <summary>A flat square from -1 to 1 in the ground's plane; the shader rounds it into a soft ellipse for a shadow.</summary>
    public static FigureMesh ShadowQuad() => Quad(new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, -1f), new Vector3(1f, 0f, 1f), new Vector3(-1f, 0f, 1f));

    private static FigureMesh Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var m = new FigureMesh();
        foreach (Vector3 p in (ReadOnlySpan<Vector3>)[a, b, c, d])
        {
            m.positions.Add(p);
            m.parts.Add(Skin);
        }
        m.indices.AddRange([0, 1, 2, 0, 2, 3]);
        return m;
    }
}
