/*
 * Checks where widgets land on screen for given anchors, pivots, sizes and window shapes. A case
 * goes through MakeCanvas, then Build, which picks a named arrangement and creates its sprites
 * with Place, and then the widget's screenRect is compared. Offsets and sizes are given in
 * reference pixels and scaled by the smaller of height / 720 and width / 1280, with y running up
 * from the bottom edge. The tests run no frame themselves, so the rectangle has to be right
 * whenever it is read.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests;

public class LayoutTests
{
    private static (World world, GameObject canvas) MakeCanvas(int width, int height)
    {
        var world = new World(new WorldOptions { screenWidth = width, screenHeight = height });
        GameObject canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return (world, canvas);
    }

    private static Sprite Place(GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        GameObject obj = parent.world!.CreateObject("Widget", parent.transform);
        Sprite s = obj.AddComponent<Sprite>();
        // The size is added to the span between the anchors: with equal anchors it is the whole
        // size, with anchors apart it is a difference and may be zero or negative.
        s.SetRect(anchorMin, anchorMax, pivot, position, size);
        return s;
    }

    /// <summary>Builds one placement case under a canvas and returns the widget to measure.</summary>
    private static Widget Build(string layout, GameObject canvas)
    {
        var half = new Vector2(0.5f, 0.5f);
        switch (layout)
        {
            case "centre":
                // At 1920x1080 the scale is 1.5, so the size is 150 by 75 and x = (1920 - 150) / 2
                // = 885.
                return Place(canvas, half, half, half, Vector2.Zero, new Vector2(100, 50));
            case "bottom-left":
                return Place(canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 20), new Vector2(200, 40));
            case "top-right":
                // Negative offsets move inwards from the top-right corner. At 2560x720 the scale
                // stays 1, so x = 2560 - 10 - 100 = 2450.
                return Place(canvas, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
            case "top-bar":
                // A width of 0 between anchors 0 and 1 means the full width of the window.
                return Place(canvas, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 60));
            case "inset-child":
                Sprite panel = Place(canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 200));
                // Stretches over the 400 by 200 panel less 20 each way, which gives 380 by 180,
                // centred, starting at 100 + 10 = 110.
                return Place(panel.gameObject, Vector2.Zero, Vector2.One, half, Vector2.Zero, new Vector2(-20, -20));
            case "child-of-plain-object":
                // An object without a widget between two widgets passes its parent's rectangle through.
                Sprite outer = Place(canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 200));
                GameObject group = canvas.world!.CreateObject("Group", outer.transform);
                // The outer sprite's top-right corner is at (500, 300), so the 50 by 50 widget
                // hung from it starts at (450, 250).
                return Place(group, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(50, 50));
            default:
                throw new ArgumentException(layout);
        }
    }

    [Theory]
    [InlineData("centre", 1280, 720, 590, 335, 100, 50)]
    [InlineData("centre", 1920, 1080, 885, 502.5f, 150, 75)]
    [InlineData("bottom-left", 1280, 720, 10, 20, 200, 40)]
    [InlineData("bottom-left", 1920, 1080, 15, 30, 300, 60)]
    [InlineData("top-right", 1280, 720, 1170, 660, 100, 50)]
    [InlineData("top-right", 2560, 720, 2450, 660, 100, 50)]
    [InlineData("top-bar", 1280, 720, 0, 660, 1280, 60)]
    [InlineData("top-bar", 1920, 1080, 0, 990, 1920, 90)]
    [InlineData("top-bar", 2560, 720, 0, 660, 2560, 60)]
    [InlineData("inset-child", 1280, 720, 110, 110, 380, 180)]
    [InlineData("inset-child", 1920, 1080, 165, 165, 570, 270)]
    [InlineData("child-of-plain-object", 1280, 720, 450, 250, 50, 50)]
    [InlineData("child-of-plain-object", 1920, 1080, 675, 375, 75, 75)]
    // Narrower than 16:9: the width decides the scale, so a full-width layout still fits across.
    [InlineData("bottom-left", 1000, 800, 7.8125f, 15.625f, 156.25f, 31.25f)]
    [InlineData("top-right", 640, 960, 585, 930, 50, 25)]
    public void Widgets_are_placed_by_anchors_pivot_and_size_in_reference_pixels(
        string layout, int screenW, int screenH, float x, float y, float w, float h)
    {
        (World _, GameObject canvas) = MakeCanvas(screenW, screenH);
        Widget widget = Build(layout, canvas);

        Rect r = widget.screenRect;

        Assert.Equal(x, r.x, 3);
        Assert.Equal(y, r.y, 3);
        Assert.Equal(w, r.width, 3);
        Assert.Equal(h, r.height, 3);
        // At 1000x800 the ratios are 1.111 for the height and 0.78125 for the width; the smaller
        // wins, and an offset of 10 becomes 7.8125.
        Assert.Equal(MathF.Min(screenH / 720f, screenW / 1280f), widget.scale, 5);
    }

    [Fact]
    public void The_rectangle_follows_a_window_resize_and_field_changes_without_a_frame()
    {
        (World world, GameObject canvas) = MakeCanvas(1280, 720);
        Widget w = Build("top-right", canvas);
        Assert.Equal(1170f, w.screenRect.x, 3);

        // The scale goes from 1 to 1.5, so the offset of 10 and width of 100 become 15 and 150.
        // The same widget is read again, so a rectangle kept from before the resize would fail
        // here.
        world.screen.Resize(1920, 1080);
        Assert.Equal(1920f - 15f - 150f, w.screenRect.x, 3);

        w.anchoredPosition = new Vector2(-100, -10);
        Assert.Equal(1920f - 150f - 150f, w.screenRect.x, 3);
        Assert.Equal((1920f / 1.5f, 720f), canvas.GetComponent<Canvas>()!.referenceSize);
    }
}
