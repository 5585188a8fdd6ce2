/*
 * Checks that a camera turns screen pixels into world rays: where a ray starts, which way it
 * points, how a part-screen viewport shifts it, and that it undoes WorldToScreenPoint. Each test
 * builds its own world and takes a camera with a 60 degree vertical field of view from MakeCamera.
 * The expected angles are worked out from a 1280 x 720 screen.
 */
using System.Numerics;
using static Tilepark.Engine.Tests.PhysicsScene;

namespace Tilepark.Engine.Tests;

public class ScreenRayTests
{
    private static Camera MakeCamera(World world, Vector3 position, Vector3 euler, Rect? rect = null)
    {
        GameObject obj = world.CreateObject("camera");
        obj.transform.position = position;
        obj.transform.eulerAngles = euler;
        Camera cam = obj.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.rect = rect ?? Rect.unit;
        return cam;
    }

    /// <summary>
    /// The clamp matters: rounding can push the dot product of two unit vectors just past 1, where
    /// Acos gives NaN.
    /// </summary>
    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathUtil.Rad2Deg;

    [Fact]
    public void Screen_centre_looks_forward_from_the_near_plane()
    {
        World world = NewWorld(); // 1280 x 720
        Camera cam = MakeCamera(world, new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f));

        Ray ray = cam.ScreenPointToRay(new Vector2(640f, 360f));

        AssertNear(Vector3.UnitX, ray.direction); // turned a quarter: forward is +x
        AssertNear(new Vector3(1f, 2f, 3f) + Vector3.UnitX * cam.nearClipPlane, ray.origin);
    }

    [Theory]
    [InlineData(640f, 720f, 0f, 30f)] // top edge: half the vertical field of view up
    [InlineData(640f, 0f, 0f, -30f)] // bottom edge, origin bottom-left
    [InlineData(1280f, 360f, 45.746f, 0f)] // right edge: atan(tan 30 * 16/9) to the right
    [InlineData(0f, 360f, -45.746f, 0f)]
    public void Screen_edges_are_at_the_field_of_view(float px, float py, float rightDegrees, float upDegrees)
    {
        World world = NewWorld();
        Camera cam = MakeCamera(world, Vector3.Zero, Vector3.Zero);

        Vector3 d = cam.ScreenPointToRay(new Vector2(px, py)).direction;

        // Each angle is a ratio of two components, so the length of the direction drops out.
        Assert.Equal(upDegrees, MathF.Atan2(d.Y, d.Z) * MathUtil.Rad2Deg, 0.01f);
        Assert.Equal(rightDegrees, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, 0.01f);
    }

    [Fact]
    public void Split_viewport_centres_and_edges_its_own_half()
    {
        World world = NewWorld();
        // The right half of the screen: 640 x 720 pixels, aspect 8/9.
        Camera cam = MakeCamera(world, Vector3.Zero, new Vector3(10f, 0f, 0f), new Rect(0.5f, 0f, 0.5f, 1f));

        Ray centre = cam.ScreenPointToRay(new Vector2(960f, 360f));
        Ray top = cam.ScreenPointToRay(new Vector2(960f, 720f));
        Ray leftEdge = cam.ScreenPointToRay(new Vector2(640f, 360f));

        // The camera is pitched by 10 degrees, so angles are measured from the centre ray and not
        // from the world axes.
        AssertNear(cam.transform.forward, centre.direction);
        Assert.Equal(30f, Degrees(centre.direction, top.direction), 0.01f);
        // atan(0.577 * 640 / 720) is about 27.2 degrees, less than the 30 upward because this half
        // is taller than it is wide.
        float expected = MathF.Atan(MathF.Tan(30f * MathUtil.Deg2Rad) * 640f / 720f) * MathUtil.Rad2Deg;
        Assert.Equal(expected, Degrees(centre.direction, leftEdge.direction), 0.01f);
        // Degrees has no sign, so the side is checked on its own: left means against the camera's
        // right.
        Assert.True(Vector3.Dot(leftEdge.direction, cam.transform.right) < 0f);
    }

    [Fact]
    public void Ray_through_a_cell_on_screen_hits_that_cell()
    {
        World world = NewWorld();
        BoxCollider cell = Cell(world, 4, 7);
        Camera cam = MakeCamera(world, new Vector3(0f, 10f, -5f), Vector3.Zero);
        // Aimed away from the cell's centre at (4.5, 0, 7.5), so the round trip runs through a
        // pixel off the middle of the screen.
        cam.transform.LookAt(new Vector3(2f, 0f, 4f));

        Vector3 screen = cam.WorldToScreenPoint(new Vector3(4.5f, 0f, 7.5f));
        Assert.True(world.Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out RaycastHit hit));

        Assert.Same(cell, hit.collider);
        AssertNear(new Vector3(4.5f, 0f, 7.5f), hit.point, 1e-3f);
    }
}
