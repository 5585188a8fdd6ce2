using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Desktop.Tests;

/// <summary>Framing a template into its picture: everything in, centred, filling the tight axis to the margin.</summary>
public class PictureViewTests
{
    private static Vector3[] Box(Vector3 min, Vector3 max) =>
        Enumerable.Range(0, 8).Select(c => new Vector3(
            (c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z)).ToArray();

    /// <summary>Where the points land on the picture: the smallest and largest across and up.</summary>
    private static (Vector2 min, Vector2 max) Landing(PictureView view, IEnumerable<Vector3> points)
    {
        Vector2[] at = points.Select(view.Project).ToArray();
        return (new Vector2(at.Min(p => p.X), at.Min(p => p.Y)), new Vector2(at.Max(p => p.X), at.Max(p => p.Y)));
    }

    private static void AssertFramed(PictureView view, IReadOnlyList<Vector3> points)
    {
        (Vector2 min, Vector2 max) = Landing(view, points);
        float edge = 1f - PictureView.Margin;
        const float slack = 1e-3f;
        Assert.True(min.X >= -edge - slack && min.Y >= -edge - slack && max.X <= edge + slack && max.Y <= edge + slack, $"{min}..{max}");
        // Centred both ways, and as big as the margin lets it be on one axis.
        Assert.Equal(0f, (min.X + max.X) / 2f, 3);
        Assert.Equal(0f, (min.Y + max.Y) / 2f, 3);
        Assert.Equal(edge, MathF.Max(max.X, max.Y), 3);
        // Nothing is clipped by the near or far plane.
        foreach (Vector3 p in points)
        {
            float depth = Vector3.Dot(p - view.eye, view.forward);
            Assert.InRange(depth, view.near, view.far);
        }
    }

    [Theory]
    [InlineData(-0.5f, 0f, -0.5f, 0.5f, 1f, 0.5f, 2f)] // a one-cell house in a card's picture
    [InlineData(-1.5f, 0f, -1.5f, 1.5f, 0.3f, 1.5f, 2f)] // a flat three-cell ride: width decides
    [InlineData(-0.2f, 0f, -0.2f, 0.2f, 3f, 0.2f, 2f)] // a thin tower: height decides
    [InlineData(4f, 1f, -7f, 6f, 2f, -5f, 1f)] // away from the origin, in a square picture
    [InlineData(-0.5f, 0f, -0.5f, 0.5f, 1f, 0.5f, 0.5f)] // in a tall picture
    [InlineData(0f, 0f, 0f, 0.001f, 0.001f, 0.001f, 2f)] // next to nothing
    public void A_box_fills_the_picture_centred(float x0, float y0, float z0, float x1, float y1, float z1, float aspect)
    {
        Vector3[] box = Box(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));
        PictureView view = PictureView.Frame(box, aspect);
        AssertFramed(view, box);
        // The picture keeps the aspect it is made for.
        Assert.Equal(aspect, (view.rightEdge - view.left) / (view.top - view.bottom), 3);
    }

    [Fact]
    public void The_camera_looks_down_at_the_front_from_the_right()
    {
        PictureView view = PictureView.Frame(Box(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, 0.5f)), 2f);
        // Fronts face -z, the camera's side of the park; +x is the sunlit side.
        Assert.True(view.eye.Z < 0f && view.eye.X > 0f && view.eye.Y > 1f, $"{view.eye}");
        Assert.Equal(0f, view.right.Y, 4); // the horizon stays level
        Assert.True(view.up.Y > 0f);
    }

    [Theory]
    [InlineData("flower_bed")]
    [InlineData("ferris_wheel")]
    [InlineData("apartment_tower")]
    [InlineData("hot_air_balloon")]
    public void A_catalogue_template_fits_whole_and_centred(string name)
    {
        var resources = new ResourceStore();
        Templates.Register(resources);
        GameObject template = resources.LoadTemplate(TemplatePaths.PathOf(name))!;
        var shapes = new TreeDrawList();
        shapes.Build(template);
        Assert.True(shapes.instanceCount > 5);

        PictureView view = PictureView.Frame(shapes.points, 116f / 58f);
        AssertFramed(view, shapes.points);
        // Every shape's centre is well inside, not just its outline points.
        foreach (DrawBatch b in shapes.batches)
        {
            for (int i = 0; i < b.count; i++)
            {
                Vector2 at = view.Project(b.matrices[i].Translation);
                Assert.InRange(at.X, -1f, 1f);
                Assert.InRange(at.Y, -1f, 1f);
            }
        }
    }

    [Fact]
    public void Nothing_to_frame_or_a_picture_without_width_is_refused()
    {
        Assert.Throws<ArgumentException>(() => PictureView.Frame(Array.Empty<Vector3>(), 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => PictureView.Frame(Box(Vector3.Zero, Vector3.One), 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => PictureView.Frame(Box(Vector3.Zero, Vector3.One), float.NaN));
    }

    [Theory]
    [InlineData(10f, 64)]
    [InlineData(29f, 64)] // a card's picture in a 640x360 window
    [InlineData(32f, 64)]
    [InlineData(58f, 128)] // in 1280x720
    [InlineData(87f, 256)] // in 1920x1080
    [InlineData(400f, 256)]
    public void Pictures_are_made_at_about_twice_the_height_they_show(float shown, int made) =>
        Assert.Equal(made, TemplatePictures.HeightFor(shown));
}
