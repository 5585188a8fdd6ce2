using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// The queries of <see cref="PhysicsWorld"/> on the world most recently created or stepped on
/// this thread (<see cref="World.current"/>), for game code without a world reference at hand.
/// </summary>
public static class Physics
{
    private static PhysicsWorld Current =>
        World.current?.Physics ?? throw new InvalidOperationException("No world has been created or stepped on this thread.");

    /// <inheritdoc cref="PhysicsWorld.gravity"/>
    public static Vector3 gravity
    {
        get => Current.gravity;
        set => Current.gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        Current.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        Current.Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance, int layerMask) =>
        Current.Raycast(ray, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        Current.Raycast(origin, direction, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll(Ray, float, int)"/>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        Current.RaycastAll(ray, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        Current.RaycastAll(origin, direction, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.RaycastNonAlloc(Ray, RaycastHit[], float, int)"/>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        Current.RaycastNonAlloc(ray, results, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, int)"/>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.All) =>
        Current.OverlapSphere(center, radius, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphereNonAlloc(Vector3, float, Collider[], int)"/>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.All) =>
        Current.OverlapSphereNonAlloc(center, radius, results, layerMask);
}
