/*
 * Checks two rules of icon drawings: a resource store looks them up by exact name, and a drawing
 * holds its own list of marks. The first test fills a store and queries it; the second builds a
 * drawing directly and resolves its paints against a sprite tint.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests.UI;

public class IconDrawingTests
{
    private static readonly Color Gold = Color.FromHex("#FFC928");

    [Fact]
    public void TheStoreFindsIconsByExactNameAndLaterOnesReplaceEarlier()
    {
        var store = new ResourceStore();
        var first = new IconDrawing(IconMark.Circle(new Vector2(0.5f, 0.5f), 0.4f, Gold));
        var second = new IconDrawing(overPanel: true, IconMark.Star(new Vector2(0.5f, 0.5f), 0.5f, 0.2f, IconPaint.Tint));
        store.AddIcon("coin", first);
        // The same name is added twice without an error, and the lookup then gives the second
        // instance.
        store.AddIcon("coin", second);

        Assert.True(store.TryGetIcon("coin", out IconDrawing? found));
        Assert.Same(second, found);
        Assert.False(store.TryGetIcon("Coin", out _));
        Assert.False(store.TryGetIcon("", out _));
        Assert.False(store.TryGetIcon(null, out _));
        Assert.Throws<ArgumentException>(() => store.AddIcon("", first));
    }

    [Fact]
    public void ADrawingKeepsItsOwnMarksAndTintedMarksFollowTheSprite()
    {
        IconMark[] marks = [IconMark.Rect(Vector2.Zero, Vector2.One, IconPaint.Tint), IconMark.Line(Vector2.Zero, Vector2.One, 0.1f, Gold)];
        var drawing = new IconDrawing(marks);
        // Overwrites the caller's array after construction; the drawing must still show the
        // rectangle, so it can't share this array.
        marks[0] = IconMark.Circle(Vector2.Zero, 1f, Gold);

        Assert.Equal(IconShape.Rectangle, drawing.marks[0].shape);
        Assert.False(drawing.overPanel);
        Color tint = Color.FromHex("#3B82D6");
        Assert.Equal(tint, drawing.marks[0].paint.For(tint));
        Assert.Equal(Gold, drawing.marks[1].paint.For(tint));
    }
}
