using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Scenes;

/// <summary>
/// The scenery that makes each island's shore its own: palms and parasols on the summer sand,
/// snowy pines on the winter rim. Props are shapes only, with no colliders, and stand on the
/// rim outside the buildable ground, so placing, picking and the cell rays never meet them.
/// </summary>
internal static class ShoreProps
{
    /// <summary>Props keep at least this far from the buildable ground's edge.</summary>
    public const float Clearance = 0.9f;

    private const float Spacing = 4.5f;

    public static void Place(World world, float halfX, float halfZ, CityScene.Shoreline shore)
    {
        if (shore.props == CityScene.Props.None || shore.width <= Clearance * 2f)
        {
            return;
        }
        GameObject holder = world.CreateObject("ShoreProps");
        // A fixed seed: the island looks the same every visit, and the game's own random source stays untouched.
        var rnd = new RandomSource(shore.props == CityScene.Props.PalmsAndParasols ? 11 : 23);
        float outX = halfX + shore.width * 0.5f, outZ = halfZ + shore.width * 0.5f;
        float jitter = shore.width * 0.5f - Clearance;
        int n = 0;
        // Walk the middle line of the rim, one prop every few units, each pushed in or out a little.
        foreach ((Vector3 from, Vector3 to, Vector3 outward) in new[]
        {
            (new Vector3(-outX, 0f, outZ), new Vector3(outX, 0f, outZ), Vector3.UnitZ),
            (new Vector3(outX, 0f, outZ), new Vector3(outX, 0f, -outZ), Vector3.UnitX),
            (new Vector3(outX, 0f, -outZ), new Vector3(-outX, 0f, -outZ), -Vector3.UnitZ),
            (new Vector3(-outX, 0f, -outZ), new Vector3(-outX, 0f, outZ), -Vector3.UnitX),
        })
        {
            int steps = Math.Max(1, (int)((to - from).Length() / Spacing));
            for (int i = 0; i < steps; i++)
            {
                Vector3 at = Vector3.Lerp(from, to, (i + rnd.Range(0.2f, 0.8f)) / steps) + outward * rnd.Range(-jitter, jitter);
                at.Y = -0.05f;
                Transform prop = world.CreateObject("Prop", holder.transform).transform;
                prop.localPosition = at;
                prop.localRotation = MathUtil.Euler(0f, rnd.Range(0f, 360f), 0f);
                float size = rnd.Range(0.85f, 1.2f);
                prop.localScale = new Vector3(size, size, size);
                if (shore.props == CityScene.Props.SnowyPines)
                {
                    Pine(world, prop);
                }
                else if (n % 3 == 2)
                {
                    Parasol(world, prop, n % 2 == 0 ? Palette.Parasol : Palette.Yellow);
                }
                else
                {
                    Palm(world, prop);
                }
                n++;
            }
        }
    }

    private static void Palm(World world, Transform at)
    {
        // The trunk leans a little, in three pieces, so it reads as a palm and not a post.
        Vector3 top = Vector3.Zero;
        for (int k = 0; k < 3; k++)
        {
            Vector3 next = top + new Vector3(0.12f, 0.75f, 0f);
            Shape(world, at, PrimitiveShape.Cylinder, (top + next) * 0.5f, new Vector3(0.22f - k * 0.03f, 0.8f, 0.22f - k * 0.03f), Palette.Trunk, new Vector3(0f, 0f, -9f));
            top = next;
        }
        for (int k = 0; k < 5; k++)
        {
            float turn = k * 72f;
            Vector3 dir = Vector3.Transform(Vector3.UnitX, MathUtil.Euler(0f, turn, 0f));
            Shape(world, at, PrimitiveShape.Cube, top + dir * 0.55f + new Vector3(0f, -0.1f, 0f), new Vector3(1.2f, 0.06f, 0.32f), k % 2 == 0 ? Palette.Palm : Palette.Leaf, new Vector3(0f, turn, -18f));
        }
        Shape(world, at, PrimitiveShape.Sphere, top + new Vector3(0f, -0.12f, 0f), new Vector3(0.22f, 0.22f, 0.22f), Palette.DarkWood);
    }

    private static void Parasol(World world, Transform at, Color canopy)
    {
        Shape(world, at, PrimitiveShape.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.06f, 1.4f, 0.06f), Palette.White);
        Shape(world, at, PrimitiveShape.Cone, new Vector3(0f, 1.5f, 0f), new Vector3(1.6f, 0.35f, 1.6f), canopy);
        Shape(world, at, PrimitiveShape.Cube, new Vector3(0.45f, 0.03f, 0.5f), new Vector3(0.6f, 0.02f, 1.1f), Palette.Towel);
    }

    private static void Pine(World world, Transform at)
    {
        Shape(world, at, PrimitiveShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.2f, 0.6f, 0.2f), Palette.Trunk);
        // Tall and narrow: seen from the city camera's height a squat cone reads as a bush.
        Shape(world, at, PrimitiveShape.Cone, new Vector3(0f, 1.2f, 0f), new Vector3(1.1f, 1.5f, 1.1f), Palette.Pine);
        Shape(world, at, PrimitiveShape.Cone, new Vector3(0f, 2.0f, 0f), new Vector3(0.8f, 1.2f, 0.8f), Palette.Pine);
        Shape(world, at, PrimitiveShape.Cone, new Vector3(0f, 2.55f, 0f), new Vector3(0.42f, 0.5f, 0.42f), Palette.Snow);
        Shape(world, at, PrimitiveShape.Sphere, new Vector3(0.3f, 0.08f, 0.2f), new Vector3(0.55f, 0.18f, 0.45f), Palette.Snow);
    }

    private static void Shape(World world, Transform parent, PrimitiveShape shape, Vector3 at, Vector3 size, Color color, Vector3 euler = default)
    {
        GameObject part = Ui.Shape(world, parent, shape, at, size, color);
        if (euler != Vector3.Zero)
        {
            part.transform.localRotation = MathUtil.Euler(euler);
        }
    }
}
