using System.Numerics;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The city view's camera as the city meets it: the last step of the input route, and the ground
/// point under a place on the screen where a new building goes when the view looks past the park.
/// </summary>
public interface ICityCamera : IGestureHandler
{
    /// <summary>The point on the city's ground plane seen at a screen point; false when the ray misses it.</summary>
    bool TryGroundPoint(Vector2 screen, out Vector3 point);
}

/// <summary>The running world's city camera slot, filled by the camera while it lives.</summary>
public static class CityCamera
{
    public static ICityCamera? current { get => GameWorld.Instant<ICityCamera>(); set => GameWorld.Instant<ICityCamera>() = value; }
}
