/*
 * Builds a still scene with a camera, a ground with grid lines and four coloured primitives. Build
 * is the entry point and uses Line and Shape as helpers. It adds no game controllers, so nothing
 * here pans the camera or reads stored settings.
 */
using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Content;

/// <summary>A small scene that shows the engine at work until the park's own scenes exist.</summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static readonly Color Grass = Color.FromHex("#6DBE45");
    public static readonly Color GridLine = Color.FromHex("#4E9A33");
    public static readonly Color Sky = Color.FromHex("#8FD3FF");

    public static void Build(World world)
    {
        GameObject camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Sky;
        camObj.transform.position = new Vector3(0f, 9f, -11f);
        camObj.transform.rotation = MathUtil.Euler(40f, 0f, 0f);

        // Drives the ground's scale and both the number and length of the lines. An even number
        // keeps the lines on whole units: 12 gives 13 lines each way, from -6 to 6.
        const int size = 12;
        GameObject ground = world.CreateObject("Ground");
        ground.tag = "Floor";
        ground.layer = Layers.Floor;
        ground.transform.localScale = new Vector3(size, 1f, size);
        ground.AddComponent<MeshRenderer>().shape = PrimitiveShape.Plane;
        // The renderer was added on the line before, so the lookup cannot come back null.
        ground.GetComponent<MeshRenderer>()!.color = Grass;

        for (int i = 0; i <= size; i++)
        {
            float at = -size / 2f + i;
            // The 0.01 lifts the lines off the ground plane, which would otherwise flicker through
            // them.
            Line(world, new Vector3(at, 0.01f, 0f), new Vector3(0.04f, 0.002f, size));
            Line(world, new Vector3(0f, 0.01f, at), new Vector3(size, 0.002f, 0.04f));
        }

        // In each of these four calls Y is half the height, so the shape rests on the ground: 0.75
        // for a height of 1.5. Change the two together.
        Shape(world, PrimitiveShape.Cube, new Vector3(-3.5f, 0.5f, 1.5f), Vector3.One, Color.FromHex("#E76F51"));
        Shape(world, PrimitiveShape.Cylinder, new Vector3(-0.5f, 0.75f, 2.5f), new Vector3(1f, 1.5f, 1f), Color.FromHex("#2A9D8F"));
        Shape(world, PrimitiveShape.Cone, new Vector3(2.5f, 0.75f, 0.5f), new Vector3(1.2f, 1.5f, 1.2f), Color.FromHex("#E9C46A"));
        Shape(world, PrimitiveShape.Sphere, new Vector3(0.5f, 0.6f, -1.5f), new Vector3(1.2f, 1.2f, 1.2f), Color.FromHex("#F4A261"));
    }

    private static void Line(World world, Vector3 at, Vector3 scale)
    {
        GameObject line = world.CreateObject("GridLine");
        line.transform.position = at;
        line.transform.localScale = scale;
        var r = line.AddComponent<MeshRenderer>();
        r.color = GridLine;
        r.lit = false;
    }

    private static GameObject Shape(World world, PrimitiveShape shape, Vector3 at, Vector3 scale, Color color)
    {
        GameObject obj = world.CreateObject(shape.ToString());
        obj.transform.position = at;
        obj.transform.localScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        return obj;
    }
}
