using System.Numerics;

namespace Tilepark.Engine;

/// <summary>A rectangle; for viewports in normalised screen units with the origin at the bottom-left.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public static readonly Rect unit = new(0f, 0f, 1f, 1f);
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public bool Contains(Vector2 p) => p.X >= x && p.X < xMax && p.Y >= y && p.Y < yMax;
}

/// <summary>A perspective camera looking along its object's +z.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Viewport in normalised screen units (0..1), origin bottom-left.</summary>
    public Rect rect = Rect.unit;

    /// <summary>Cameras draw in ascending depth; later ones draw over earlier ones.</summary>
    public float depth;

    /// <summary>Clears its viewport to the background colour before drawing.</summary>
    public bool clearBackground = true;
    public Color backgroundColor = new(0.53f, 0.75f, 0.93f);

    /// <summary>The main camera of the object's world.</summary>
    public static Camera? main => World.current?.mainCamera;

    /// <summary>The viewport in screen pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            Screen s = World.screen;
            return new Rect(rect.x * s.width, rect.y * s.height, rect.width * s.width, rect.height * s.height);
        }
    }

    public float aspect
    {
        get
        {
            Rect p = pixelRect;
            return p.height > 0 ? p.width / p.height : 1f;
        }
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom-left), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, pixelRect);

    /// <summary>The same, for a given viewport in pixels; usable without a world.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Rect viewportPixels)
    {
        float nx = (screenPoint.X - viewportPixels.x) / viewportPixels.width * 2f - 1f;
        float ny = (screenPoint.Y - viewportPixels.y) / viewportPixels.height * 2f - 1f;
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float aspectRatio = viewportPixels.height > 0 ? viewportPixels.width / viewportPixels.height : 1f;
        var local = new Vector3(nx * tanHalf * aspectRatio, ny * tanHalf, 1f);
        Quaternion rot = transform.rotation;
        Vector3 dir = Vector3.Normalize(Vector3.Transform(local, rot));
        Vector3 origin = transform.position + Vector3.Transform(local * nearClipPlane, rot);
        return new Ray(origin, dir);
    }

    /// <summary>Screen pixels (origin bottom-left) of a world point, z = distance along the view; z &lt; 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Rect vp = pixelRect;
        Vector3 local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float z = local.Z;
        float safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (safeZ * tanHalf * (vp.height > 0 ? vp.width / vp.height : 1f));
        float ny = local.Y / (safeZ * tanHalf);
        return new Vector3(vp.x + (nx + 1f) * 0.5f * vp.width, vp.y + (ny + 1f) * 0.5f * vp.height, z);
    }
}
