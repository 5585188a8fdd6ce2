using System.Numerics;
using System.Runtime.InteropServices;
using Tilepark.Engine;

namespace Tilepark.Desktop;

/// <summary>
/// One figure or shadow as the GPU reads it: three texels of a float texture. Colours go in as
/// 24-bit whole numbers, which a float holds exactly.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct CrowdInstance
{
    public const int Texels = 3;

    /// <summary>x, y, z of the feet (or the seat), and the facing in radians.</summary>
    public Vector4 placement;

    /// <summary>A figure: its height, its hat's kind (0 for none), skin, shirt. A shadow: its length and width.</summary>
    public Vector4 sizeSkinShirt;

    /// <summary>Trousers and hat colours, then the cosine and sine of the facing (worked out once, not for every corner).</summary>
    public Vector4 trousersHat;

    public static float Pack(Color c) => Byte(c.r) | Byte(c.g) << 8 | Byte(c.b) << 16;

    public static Color Unpack(float packed)
    {
        int v = (int)packed;
        return new Color((v & 255) / 255f, (v >> 8 & 255) / 255f, (v >> 16 & 255) / 255f);
    }

    private static int Byte(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>A growing array of instances reused from frame to frame.</summary>
internal sealed class CrowdBatch
{
    public CrowdInstance[] items = new CrowdInstance[64];
    public int count;

    public void Add(in CrowdInstance instance)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[count++] = instance;
    }
}

/// <summary>
/// Sorts a frame's crowd members into the batches the renderer draws with one call each: one per
/// body shape and pose for members near enough to show their limbs, one for far members drawn as
/// three boxes, one for the shadows. Members outside the view, or too small to see, are left out.
/// No GPU calls, so it can be tested without a window; allocates nothing once its arrays have grown.
/// </summary>
internal sealed class CrowdBatcher
{
    /// <summary>A member whose look gives no height stands this tall, in world units.</summary>
    public const float DefaultHeight = 0.32f;

    // Shadows stretch with a low sun, but never beyond this many heights.
    private const float LongestShadow = 2.5f;

    /// <summary>Members at least this many pixels tall are drawn with limbs, a pose and a hat.</summary>
    public float fullPixels = 30f;

    /// <summary>Members under this many pixels tall are not drawn at all.</summary>
    public float smallestPixels = 2.5f;

    /// <summary>Members under this many pixels tall cast no shadow: it would be a speck.</summary>
    public float shadowPixels = 8f;

    private static readonly CrowdLook Plain = new()
    {
        skin = Color.FromHex("#E0B48F"), shirt = Color.FromHex("#6F8FAF"), trousers = Color.FromHex("#3E4A5C"), height = DefaultHeight,
    };

    public readonly CrowdBatch[] figures = new CrowdBatch[Crowd.BodyShapes * CrowdFigures.Poses];
    public readonly CrowdBatch coarse = new();
    public readonly CrowdBatch shadows = new();

    /// <summary>In the last build: members drawn in full, drawn coarse, outside the view, too small to draw.</summary>
    public int fullCount, coarseCount, culledCount, tooSmallCount;

    public CrowdBatcher()
    {
        for (int i = 0; i < figures.Length; i++)
        {
            figures[i] = new CrowdBatch();
        }
    }

    public static int BatchOf(int body, int pose) => body * CrowdFigures.Poses + pose;

    /// <summary>
    /// Gathers every visible member of the crowds. <paramref name="pixelsPerUnit"/> is how many
    /// pixels tall a thing one unit tall is, one unit in front of the camera.
    /// </summary>
    public void Build(IReadOnlyList<Crowd> crowds, in ViewVolume view, float pixelsPerUnit, Vector3 sunDirection)
    {
        foreach (CrowdBatch b in figures)
        {
            b.count = 0;
        }
        coarse.count = 0;
        shadows.count = 0;
        fullCount = coarseCount = culledCount = tooSmallCount = 0;

        // Where the top of a figure one unit tall falls on the ground, from its feet.
        float down = MathF.Max(-sunDirection.Y, 1e-3f);
        var reach = new Vector2(sunDirection.X, sunDirection.Z) / down;
        float reachLength = reach.Length();
        if (reachLength > LongestShadow)
        {
            reach *= LongestShadow / reachLength;
            reachLength = LongestShadow;
        }
        float shadowYaw = reachLength > 1e-4f ? MathF.Atan2(reach.X, reach.Y) : 0f;

        for (int c = 0; c < crowds.Count; c++)
        {
            Crowd crowd = crowds[c];
            if (!crowd.isActiveAndEnabled)
            {
                continue;
            }
            CrowdMember[] members = crowd.members;
            CrowdLook[] looks = crowd.looks;
            int count = Math.Min(crowd.count, members.Length);
            for (int i = 0; i < count; i++)
            {
                ref readonly CrowdMember m = ref members[i];
                if (!m.visible)
                {
                    continue;
                }
                ref readonly CrowdLook look = ref m.look < looks.Length ? ref looks[m.look] : ref Plain;
                float height = look.height > 0f ? look.height : DefaultHeight;
                Vector3 centre = m.position + new Vector3(0f, height * 0.45f, 0f);
                if (!view.Touches(centre, height * 0.75f))
                {
                    culledCount++;
                    continue;
                }
                float pixels = height * pixelsPerUnit / MathF.Max(view.Depth(centre), 1e-3f);
                if (pixels < smallestPixels)
                {
                    tooSmallCount++;
                    continue;
                }
                int hat = look.hat <= Crowd.Hats ? look.hat : 0;
                float yaw = m.yaw * MathUtil.Deg2Rad;
                var instance = new CrowdInstance
                {
                    placement = new Vector4(m.position, yaw),
                    sizeSkinShirt = new Vector4(height, hat, CrowdInstance.Pack(look.skin), CrowdInstance.Pack(look.shirt)),
                    trousersHat = new Vector4(CrowdInstance.Pack(look.trousers), CrowdInstance.Pack(look.hatColor), MathF.Cos(yaw), MathF.Sin(yaw)),
                };
                int pose = CrowdFigures.PoseOf(m.pose, m.stride);
                if (pixels >= fullPixels)
                {
                    figures[BatchOf(look.body % Crowd.BodyShapes, pose)].Add(instance);
                    fullCount++;
                }
                else
                {
                    coarse.Add(instance);
                    coarseCount++;
                }
                if (crowd.castShadows && pose != CrowdFigures.SitPose && pixels >= shadowPixels)
                {
                    AddShadow(m.position, height, reach, reachLength, shadowYaw);
                }
            }
        }
    }

    /// <summary>A flat ellipse from the feet towards where the head's shadow falls, a little over the ground.</summary>
    private void AddShadow(Vector3 feet, float height, Vector2 reach, float reachLength, float yaw)
    {
        Vector2 middle = reach * (height * 0.5f);
        shadows.Add(new CrowdInstance
        {
            placement = new Vector4(feet.X + middle.X, feet.Y + height * 0.02f, feet.Z + middle.Y, yaw),
            sizeSkinShirt = new Vector4(height * (reachLength * 0.5f + 0.13f), height * 0.15f, 0f, 0f),
            trousersHat = new Vector4(0f, 0f, MathF.Cos(yaw), MathF.Sin(yaw)),
        });
    }
}
