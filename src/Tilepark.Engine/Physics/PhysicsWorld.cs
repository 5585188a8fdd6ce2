namespace Tilepark.Engine;

/// <summary>Physics of one world: collider registry, queries, bodies and contacts.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Something about the object changed (pose, layer, activity, colliders).</summary>
    internal void OnObjectChanged(GameObject obj) { }

    internal void OnObjectDestroyed(GameObject obj) { }

    internal void Step(float dt) { }
}
