using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// What a camera's viewport can show: six inward-facing planes in world space. Culling tests
/// bounding spheres against it, so a shape is kept as soon as any part of its sphere may be seen.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector4 _near, _far, _left, _right, _bottom, _top;
    private readonly float _nearDistance;

    private ViewVolume(float nearDistance, Vector4 near, Vector4 far, Vector4 left, Vector4 right, Vector4 bottom, Vector4 top)
    {
        _nearDistance = nearDistance;
        _near = near;
        _far = far;
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
    }

    /// <summary>The volume of a camera as it stands now, for its viewport's shape.</summary>
    public static ViewVolume Of(Camera camera) => Of(camera.transform.position, camera.transform.rotation,
        camera.fieldOfView, camera.aspect, camera.nearClipPlane, camera.farClipPlane);

    public static ViewVolume Of(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        float tanY = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * aspect;
        return new ViewVolume(near,
            Plane(forward, position + forward * near),
            Plane(-forward, position + forward * far),
            Plane(right + forward * tanX, position),
            Plane(-right + forward * tanX, position),
            Plane(up + forward * tanY, position),
            Plane(-up + forward * tanY, position));
    }

    private static Vector4 Plane(Vector3 inward, Vector3 through)
    {
        Vector3 n = Vector3.Normalize(inward);
        return new Vector4(n, -Vector3.Dot(n, through));
    }

    /// <summary>How far in front of the camera a point is, along its view.</summary>
    public float Depth(Vector3 point) => Vector4.Dot(_near, new Vector4(point, 1f)) + _nearDistance;

    /// <summary>Whether a sphere may show: it is not wholly behind any of the six planes.</summary>
    public bool Touches(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius
            && Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius;
    }

    /// <summary>Whether a sphere lies wholly inside, so nothing within it needs testing again.</summary>
    public bool Holds(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_near, p) >= radius && Vector4.Dot(_far, p) >= radius
            && Vector4.Dot(_left, p) >= radius && Vector4.Dot(_right, p) >= radius
            && Vector4.Dot(_bottom, p) >= radius && Vector4.Dot(_top, p) >= radius;
    }

    /// <summary>The bounding sphere of a unit shape drawn with a world matrix (row-vector convention).</summary>
    public static float Radius(in Matrix4x4 m, float unitRadius)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return unitRadius * MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
