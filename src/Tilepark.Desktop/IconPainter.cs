using System.Numerics;
using Raylib_cs;
using Tilepark.Engine;
using EColor = Tilepark.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tilepark.Desktop;

/// <summary>
/// Draws any <see cref="IconDrawing"/> into a sprite's rectangle: its unit square (y up) is
/// fitted to the largest centred square, and each mark maps onto one Raylib call.
/// </summary>
internal static class IconPainter
{
    /// <summary>Lines and rings never get thinner than this, so small icons keep their strokes.</summary>
    private const float MinStrokePixels = 1.5f;

    private const int RoundSegments = 8;
    private const int StarPoints = 5;

    public static void Draw(IconDrawing drawing, Rectangle rect, EColor tint)
    {
        float side = MathF.Min(rect.Width, rect.Height);
        if (side <= 0f)
        {
            return;
        }
        var square = new Square(new Vector2(rect.X + (rect.Width - side) / 2f, rect.Y + (rect.Height + side) / 2f), side);
        foreach (ref readonly IconMark mark in drawing.marks)
        {
            DrawMark(in mark, square, SceneRenderer.ToRaylib(mark.paint.For(tint)));
        }
    }

    /// <summary>The screen square a unit square maps to: its bottom-left corner on screen and its side.</summary>
    private readonly record struct Square(Vector2 bottomLeft, float side)
    {
        public Vector2 Point(Vector2 unit) => new(bottomLeft.X + unit.X * side, bottomLeft.Y - unit.Y * side);

        public Rectangle Rect(Vector2 min, Vector2 size) =>
            new(bottomLeft.X + min.X * side, bottomLeft.Y - (min.Y + size.Y) * side, size.X * side, size.Y * side);

        public float Stroke(float unit) => MathF.Max(MinStrokePixels, unit * side);
    }

    private static void DrawMark(in IconMark m, Square sq, RColor color)
    {
        switch (m.shape)
        {
            case IconShape.FilledCircle:
                Raylib.DrawCircleV(sq.Point(m.a), m.size * sq.side, color);
                break;
            case IconShape.CircleOutline:
            {
                float half = sq.Stroke(m.size2) / 2f;
                float r = m.size * sq.side;
                Raylib.DrawRing(sq.Point(m.a), MathF.Max(0f, r - half), r + half, 0f, 360f, 36, color);
                break;
            }
            case IconShape.Rectangle:
                Raylib.DrawRectangleRec(sq.Rect(m.a, m.b), color);
                break;
            case IconShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(sq.Rect(m.a, m.b), m.size, RoundSegments, color);
                break;
            case IconShape.RoundedRectangleOutline:
                Raylib.DrawRectangleRoundedLinesEx(sq.Rect(m.a, m.b), m.size, RoundSegments, sq.Stroke(m.size2), color);
                break;
            case IconShape.Triangle:
                Triangle(sq.Point(m.a), sq.Point(m.b), sq.Point(m.c), color);
                break;
            case IconShape.ThickLine:
                Raylib.DrawLineEx(sq.Point(m.a), sq.Point(m.b), sq.Stroke(m.size), color);
                break;
            case IconShape.Star:
                Star(sq.Point(m.a), m.size * sq.side, m.size2 * sq.side, color);
                break;
        }
    }

    /// <summary>Raylib fills only triangles wound one way on screen; marks may come in either.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }
        Raylib.DrawTriangle(a, b, c, color);
    }

    private static void Star(Vector2 centre, float outer, float inner, RColor color)
    {
        Span<Vector2> rim = stackalloc Vector2[StarPoints * 2];
        for (int i = 0; i < rim.Length; i++)
        {
            // Point up: screen y grows downward.
            float angle = -MathF.PI / 2f + i * MathF.PI / StarPoints;
            float radius = i % 2 == 0 ? outer : inner;
            rim[i] = centre + new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
        for (int i = 0; i < rim.Length; i++)
        {
            Triangle(centre, rim[i], rim[(i + 1) % rim.Length], color);
        }
    }
}
