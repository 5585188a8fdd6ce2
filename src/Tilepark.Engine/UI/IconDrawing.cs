using System.Numerics;

namespace Tilepark.Engine;

/// <summary>The primitive marks an icon is drawn from.</summary>
public enum IconShape
{
    FilledCircle,
    CircleOutline,
    Rectangle,
    RoundedRectangle,
    RoundedRectangleOutline,
    Triangle,
    ThickLine,
    Star,
}

/// <summary>A mark's colour: a fixed one, or the tint of the sprite that shows the icon.</summary>
public readonly record struct IconPaint(Color color, bool useTint)
{
    /// <summary>The colour of the sprite showing the icon, so one picture serves several tints.</summary>
    public static readonly IconPaint Tint = new(Color.white, true);

    public static implicit operator IconPaint(Color color) => new(color, false);

    /// <summary>The colour to draw with for a sprite of this tint.</summary>
    public Color For(Color tint) => useTint ? tint : color;
}

/// <summary>
/// One mark of an icon, in a unit square with (0, 0) at the bottom-left and (1, 1) at the
/// top-right, as screen positions count in the engine. Build marks with the factory methods;
/// what <see cref="a"/>, <see cref="b"/>, <see cref="c"/> and the two sizes mean depends on the shape.
/// </summary>
public readonly record struct IconMark(IconShape shape, Vector2 a, Vector2 b, Vector2 c, float size, float size2, IconPaint paint)
{
    /// <summary>A disc: a = centre, size = radius.</summary>
    public static IconMark Circle(Vector2 centre, float radius, IconPaint paint) =>
        new(IconShape.FilledCircle, centre, default, default, radius, 0f, paint);

    /// <summary>A ring: a = centre, size = radius to the middle of the line, size2 = thickness.</summary>
    public static IconMark CircleOutline(Vector2 centre, float radius, float thickness, IconPaint paint) =>
        new(IconShape.CircleOutline, centre, default, default, radius, thickness, paint);

    /// <summary>a = bottom-left corner, b = width and height.</summary>
    public static IconMark Rect(Vector2 min, Vector2 size, IconPaint paint) =>
        new(IconShape.Rectangle, min, size, default, 0f, 0f, paint);

    /// <summary>a = bottom-left corner, b = width and height, size = roundness (0 square to 1 fully round ends).</summary>
    public static IconMark RoundedRect(Vector2 min, Vector2 size, float roundness, IconPaint paint) =>
        new(IconShape.RoundedRectangle, min, size, default, roundness, 0f, paint);

    /// <summary>As <see cref="RoundedRect"/>, outlined with a line of size2 thickness.</summary>
    public static IconMark RoundedRectOutline(Vector2 min, Vector2 size, float roundness, float thickness, IconPaint paint) =>
        new(IconShape.RoundedRectangleOutline, min, size, default, roundness, thickness, paint);

    /// <summary>A filled triangle through three points, in either winding.</summary>
    public static IconMark Triangle(Vector2 p0, Vector2 p1, Vector2 p2, IconPaint paint) =>
        new(IconShape.Triangle, p0, p1, p2, 0f, 0f, paint);

    /// <summary>A line from a to b, size thick.</summary>
    public static IconMark Line(Vector2 from, Vector2 to, float thickness, IconPaint paint) =>
        new(IconShape.ThickLine, from, to, default, thickness, 0f, paint);

    /// <summary>A five-pointed star, point up: a = centre, size = outer radius, size2 = inner radius.</summary>
    public static IconMark Star(Vector2 centre, float outerRadius, float innerRadius, IconPaint paint) =>
        new(IconShape.Star, centre, default, default, outerRadius, innerRadius, paint);
}

/// <summary>
/// A picture for a sprite name, as data: marks drawn in order into the largest square that fits
/// the sprite's rectangle, centred. The game declares its pictures this way so a host draws any
/// of them, also ones that arrive with downloaded content, without knowing their names.
/// </summary>
public sealed class IconDrawing
{
    private readonly IconMark[] _marks;

    /// <param name="overPanel">Draw the sprite's own panel first and the marks over it (a card's picture), rather than the marks alone.</param>
    /// <param name="marks">Drawn in this order, later ones over earlier ones.</param>
    public IconDrawing(bool overPanel, params IconMark[] marks)
    {
        ArgumentNullException.ThrowIfNull(marks);
        this.overPanel = overPanel;
        _marks = (IconMark[])marks.Clone();
    }

    public IconDrawing(params IconMark[] marks)
        : this(false, marks)
    {
    }

    public bool overPanel { get; }

    public ReadOnlySpan<IconMark> marks => _marks;
}
