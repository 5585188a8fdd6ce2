using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Desktop;

/// <summary>
/// The camera a template's picture is taken with: a fixed three-quarter view from the park's
/// camera side (-z), a little to the right and looking down, as the city shows its buildings.
/// It is framed on points of the template's outline so that everything fills the picture, centred
/// both ways, with a margin all round. Plain maths in the engine's left-handed space; the renderer mirrors it.
/// </summary>
/// <remarks>
/// The camera stands far enough back (a narrow lens) that the view is nearly flat, and the frustum
/// is cut off-centre around where the points land, so no iteration is needed to centre it.
/// Frustum edges are given at a distance of one along the view, like tangents.
/// </remarks>
internal readonly record struct PictureView(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up,
    float left, float rightEdge, float bottom, float top, float near, float far)
{
    /// <summary>Degrees the camera stands round from straight in front toward +x: the sunlit side shows.</summary>
    public const float Yaw = 35f;

    /// <summary>Degrees it looks down: a little lower than the city's camera, so fronts are not lost under roofs.</summary>
    public const float Pitch = 30f;

    /// <summary>Half the lens's angle of view, in degrees, at the distance the camera stands.</summary>
    public const float HalfAngle = 10f;

    /// <summary>Share of the picture's half-width and half-height kept clear on the tight axis.</summary>
    public const float Margin = 0.08f;

    /// <summary>The view that fits every point into a picture of width over height <paramref name="aspect"/>.</summary>
    public static PictureView Frame(IReadOnlyList<Vector3> points, float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect))
        {
            throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "A picture needs a positive width to height.");
        }
        if (points.Count == 0)
        {
            throw new ArgumentException("A picture needs something to frame.", nameof(points));
        }
        Vector3 min = points[0], max = points[0];
        for (int i = 1; i < points.Count; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        Vector3 centre = (min + max) * 0.5f;
        float radius = MathF.Max(Vector3.Distance(min, max) * 0.5f, 0.01f);

        float yaw = Yaw * MathUtil.Deg2Rad, pitch = Pitch * MathUtil.Deg2Rad;
        var back = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        Vector3 forward = -back;
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        Vector3 up = Vector3.Cross(forward, right);

        float distance = radius / MathF.Sin(HalfAngle * MathUtil.Deg2Rad);
        Vector3 eye = centre + back * distance;

        // Where the points land at a distance of one: the frustum is cut around them.
        float u0 = float.MaxValue, u1 = float.MinValue, v0 = float.MaxValue, v1 = float.MinValue;
        for (int i = 0; i < points.Count; i++)
        {
            Vector3 q = points[i] - eye;
            float depth = Vector3.Dot(q, forward);
            float u = Vector3.Dot(q, right) / depth, v = Vector3.Dot(q, up) / depth;
            u0 = MathF.Min(u0, u);
            u1 = MathF.Max(u1, u);
            v0 = MathF.Min(v0, v);
            v1 = MathF.Max(v1, v);
        }
        float midU = (u0 + u1) * 0.5f, midV = (v0 + v1) * 0.5f;
        float halfU = MathF.Max((u1 - u0) * 0.5f, 1e-4f), halfV = MathF.Max((v1 - v0) * 0.5f, 1e-4f);
        // Widen the loose axis to the picture's shape, then both by the margin.
        if (halfU / halfV > aspect)
        {
            halfV = halfU / aspect;
        }
        else
        {
            halfU = halfV * aspect;
        }
        halfU /= 1f - Margin;
        halfV /= 1f - Margin;
        // Everything lies between distance - radius and distance + radius along the view.
        float near = MathF.Max(distance - radius * 1.05f, distance * 0.01f);
        float far = distance + radius * 1.05f;
        return new PictureView(eye, forward, right, up, midU - halfU, midU + halfU, midV - halfV, midV + halfV, near, far);
    }

    /// <summary>Where a point lands on the picture: -1 to 1 from the left edge to the right and from the bottom up.</summary>
    public Vector2 Project(Vector3 point)
    {
        Vector3 q = point - eye;
        float depth = Vector3.Dot(q, forward);
        float u = Vector3.Dot(q, right) / depth, v = Vector3.Dot(q, up) / depth;
        return new Vector2(2f * (u - left) / (rightEdge - left) - 1f, 2f * (v - bottom) / (top - bottom) - 1f);
    }
}
