/*
 * Places colliders in a fresh world and records the contact messages an object receives. The box,
 * cell and sphere builders go through one placing method that creates and poses the object, then
 * add the collider and set its dimensions. The log component is added by a test to an object whose
 * messages it wants to check after stepping the world.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests;

/// <summary>Builds small worlds of colliders for the physics tests.</summary>
internal static class PhysicsScene
{
    public static World NewWorld() => new(new WorldOptions { seed = 1 });

    public static BoxCollider Box(World world, Vector3 position, Vector3 size, int layer = Layers.Default,
        Quaternion? rotation = null, Vector3? scale = null, string name = "box")
    {
        GameObject obj = Place(world, name, position, layer, rotation, scale);
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A flat 1x1 footprint on the cell whose corner is (x, z).</summary>
    public static BoxCollider Cell(World world, int x, int z, int layer = TestLayers.Floor) =>
        Box(world, new Vector3(x + 0.5f, 0f, z + 0.5f), new Vector3(1f, 0f, 1f), layer, name: $"cell {x},{z}");

    public static SphereCollider Sphere(World world, Vector3 position, float radius, int layer = Layers.Default,
        Vector3? scale = null, string name = "sphere")
    {
        GameObject obj = Place(world, name, position, layer, null, scale);
        SphereCollider sphere = obj.AddComponent<SphereCollider>();
        sphere.radius = radius;
        return sphere;
    }

    private static GameObject Place(World world, string name, Vector3 position, int layer, Quaternion? rotation, Vector3? scale)
    {
        GameObject obj = world.CreateObject(name);
        obj.layer = layer;
        obj.transform.position = position;
        // Null stands for "not given", because an optional struct parameter can only default to
        // all zeros, which is neither a rotation nor a usable scale.
        obj.transform.rotation = rotation ?? Quaternion.Identity;
        obj.transform.localScale = scale ?? Vector3.One;
        return obj;
    }

    /// <summary>
    /// The tolerance bounds the straight-line distance, not each component. A NaN component fails
    /// the check, since the comparison is then false.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>Writes down every contact message its object hears.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Kept in order of arrival, so comparing the whole list also catches repeated or unexpected
    /// messages.
    /// </summary>
    public readonly List<string> lines = new();
    public readonly List<Collision> collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => lines.Add("enter " + other.name);

    protected internal override void OnTriggerExit(Collider other) => lines.Add("exit " + other.name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // Names the object that holds the other collider, which may be a child of the object with
        // the body.
        lines.Add("hit " + collision.collider.name);
        collisions.Add(collision);
    }
}
