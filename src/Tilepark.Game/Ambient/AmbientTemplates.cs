using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Ambient;

/// <summary>The life over a city: its cloud layers, the small aircraft, and the island's sound.</summary>
public static class AmbientTemplates
{
    public const string AircraftPath = "ambient/aircraft";

    /// <summary>Degrees a second of the aircraft's propeller: a blur, but one the eye can follow.</summary>
    public const float PropellerSpeed = 720f;

    public static void Register(ResourceStore resources) => resources.AddTemplate(AircraftPath, Aircraft);

    /// <summary>
    /// One of the alternative cloud layers (the city switches one on at random): clouds of a few
    /// puffs strewn over the island and the sea round it, between <paramref name="low"/> and
    /// <paramref name="high"/> over the ground.
    /// </summary>
    public static GameObject CloudLayer(World world, string name, int count, int seed, float shade, float halfX, float halfZ, float low = 7f, float high = 12f)
    {
        GameObject layer = world.CreateObject(name);
        var field = new CloudField { shade = shade, halfSpanX = halfX + 30f };
        layer.AddComponent(field);
        var rnd = new RandomSource(seed);
        for (int i = 0; i < count; i++)
        {
            GameObject cloud = world.CreateObject("Cloud", layer.transform);
            cloud.transform.localPosition = new Vector3(rnd.Range(-field.halfSpanX, field.halfSpanX), rnd.Range(low, high), rnd.Range(-halfZ - 20f, halfZ + 25f));
            int puffs = rnd.Range(3, 6);
            for (int k = 0; k < puffs; k++)
            {
                float size = rnd.Range(1.4f, 2.8f);
                var at = new Vector3((k - (puffs - 1) * 0.5f) * 1.3f, rnd.Range(-0.25f, 0.35f), rnd.Range(-0.6f, 0.6f));
                GameObject puff = Ui.Shape(world, cloud.transform, PrimitiveShape.Sphere, at, new Vector3(size * 1.25f, size * 0.62f, size), Palette.CloudWhite);
                puff.GetComponent<MeshRenderer>()!.lit = false;
            }
        }
        layer.SetActive(false);
        return layer;
    }

    /// <summary>The aircraft over a city, flying within the island and a margin of sea.</summary>
    public static void AddAircraft(World world, float halfX, float halfZ)
    {
        GameObject plane = world.Instantiate(world.resources.LoadTemplate(AircraftPath)!);
        var flight = plane.GetComponent<Aircraft>()!;
        flight.halfX = halfX + 6f;
        flight.halfZ = halfZ + 6f;
        plane.transform.position = new Vector3(-halfX, flight.altitude, -halfZ);
    }

    /// <summary>A high-wing monoplane about 1.6 units across, nose along +z.</summary>
    private static GameObject Aircraft()
    {
        var root = new GameObject("Aircraft");
        root.AddComponent<Aircraft>();
        Part(root.transform, PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0f), new Vector3(0.22f, 1.1f, 0.22f), Palette.PlaneBody, new Vector3(90f, 0f, 0f));
        Part(root.transform, PrimitiveShape.Sphere, new Vector3(0f, 0f, 0.55f), new Vector3(0.22f, 0.22f, 0.2f), Palette.PlaneTrim, default);
        Part(root.transform, PrimitiveShape.Cone, new Vector3(0f, 0f, -0.72f), new Vector3(0.2f, 0.4f, 0.2f), Palette.PlaneBody, new Vector3(-90f, 0f, 0f));
        Part(root.transform, PrimitiveShape.Cube, new Vector3(0f, 0.14f, 0.12f), new Vector3(1.6f, 0.04f, 0.3f), Palette.PlaneWing, default);
        Part(root.transform, PrimitiveShape.Cube, new Vector3(0f, 0.08f, 0.3f), new Vector3(0.16f, 0.1f, 0.2f), Palette.Window, default);
        Part(root.transform, PrimitiveShape.Cube, new Vector3(0f, 0.03f, -0.85f), new Vector3(0.6f, 0.03f, 0.16f), Palette.PlaneWing, default);
        Part(root.transform, PrimitiveShape.Cube, new Vector3(0f, 0.14f, -0.86f), new Vector3(0.03f, 0.24f, 0.16f), Palette.PlaneTrim, default);
        Part(root.transform, PrimitiveShape.Cube, new Vector3(0f, 0f, 0.02f), new Vector3(0.23f, 0.04f, 0.7f), Palette.PlaneTrim, default);

        var hub = new GameObject("Propeller");
        hub.transform.SetParent(root.transform, false);
        hub.transform.localPosition = new Vector3(0f, 0f, 0.67f);
        hub.AddComponent(new ConstantTurn { axis = Vector3.UnitZ, degreesPerSecond = PropellerSpeed });
        Part(hub.transform, PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.62f, 0.06f, 0.02f), Palette.Propeller, default);
        Part(hub.transform, PrimitiveShape.Sphere, new Vector3(0f, 0f, 0.02f), new Vector3(0.07f, 0.07f, 0.07f), Palette.PlaneWing, default);
        return MeshMerger.MergeLeaves(root);
    }

    private static void Part(Transform parent, PrimitiveShape shape, Vector3 at, Vector3 size, Color color, Vector3 euler) =>
        Blueprint.Shape(parent, shape, at, size, color, euler);
}
