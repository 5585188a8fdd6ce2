/*
 * Draws a small set of named icons straight onto the screen with Raylib shapes, scaled to whatever
 * rectangle the caller passes. TryDraw picks the picture by name and places each shape as a
 * fraction of the rectangle's shorter side, measured from its centre, so a picture stays
 * undistorted and centred in an oblong sprite. Shapes paint over one another in call order, so
 * reordering calls changes the picture. The result tells the caller whether anything was drawn; on
 * false the rectangle is untouched and the fallback is the caller's job.
 */
using System.Numerics;
using Raylib_cs;
using EColor = Tilepark.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tilepark.Desktop;

/// <summary>
/// Pictures for the sprite names the game uses, drawn from shapes so the game ships no image
/// files. Unknown names fall back to a plain panel in the sprite's colour.
/// </summary>
internal static class Icons
{
    private static readonly RColor Gold = new(246, 196, 48, 255);
    private static readonly RColor GoldDark = new(196, 140, 20, 255);
    private static readonly RColor Ink = new(40, 48, 60, 255);

    /// <summary>
    /// Names match exactly, case included. The tint colours only people, work, clock and the walls
    /// of the house; the other pictures ignore it.
    /// </summary>
    public static bool TryDraw(string name, Rectangle r, EColor tint)
    {
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        switch (name)
        {
            case "coin":
                // Larger disc first: with s = 100 the radii are 48 and 40, which leaves an 8 pixel
                // dark rim.
                Raylib.DrawCircleV(c, s * 0.48f, GoldDark);
                Raylib.DrawCircleV(c, s * 0.40f, Gold);
                Raylib.DrawCircleLinesV(c, s * 0.28f, GoldDark);
                return true;
            case "star":
                DrawStar(c, s * 0.5f, s * 0.22f, Gold);
                return true;
            case "people":
                Raylib.DrawCircleV(c + new Vector2(0, -s * 0.2f), s * 0.18f, SceneRenderer.ToRaylib(tint));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.3f, c.Y + s * 0.02f, s * 0.6f, s * 0.38f), 0.8f, 6, SceneRenderer.ToRaylib(tint));
                return true;
            case "work":
                Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.38f, c.Y - s * 0.2f, s * 0.76f, s * 0.52f), 0.25f, 6, SceneRenderer.ToRaylib(tint));
                // The handle's lower edge lies at -0.16 s, below the body's top at -0.2 s, so the
                // two join without a gap.
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(c.X - s * 0.15f, c.Y - s * 0.36f, s * 0.3f, s * 0.2f), 0.4f, 6, MathF.Max(1.5f, s * 0.07f), SceneRenderer.ToRaylib(tint));
                return true;
            case "clock":
                Raylib.DrawCircleV(c, s * 0.45f, SceneRenderer.ToRaylib(tint));
                Raylib.DrawCircleV(c, s * 0.36f, RColor.White);
                // The 1.5 pixel floor keeps the hands visible when s * 0.08 falls below it, under
                // about 19 pixels.
                Raylib.DrawLineEx(c, c + new Vector2(0, -s * 0.28f), MathF.Max(1.5f, s * 0.08f), Ink);
                Raylib.DrawLineEx(c, c + new Vector2(s * 0.2f, 0), MathF.Max(1.5f, s * 0.08f), Ink);
                return true;
            case "house":
                Raylib.DrawTriangle(c + new Vector2(0, -s * 0.45f), c + new Vector2(-s * 0.45f, -s * 0.05f), c + new Vector2(s * 0.45f, -s * 0.05f), new RColor(222, 92, 74, 255));
                Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.32f, c.Y - s * 0.05f, s * 0.64f, s * 0.45f), SceneRenderer.ToRaylib(tint));
                return true;
            case "road":
                Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.3f, c.Y - s * 0.45f, s * 0.6f, s * 0.9f), new RColor(90, 96, 104, 255));
                for (int i = 0; i < 3; i++)
                {
                    // With s = 100 the dashes start at -40, -10 and 20 from the centre, each 18
                    // tall with gaps of 12.
                    Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.04f, c.Y - s * 0.4f + i * s * 0.3f, s * 0.08f, s * 0.18f), RColor.White);
                }
                return true;
            case "tree":
                Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.07f, c.Y + s * 0.1f, s * 0.14f, s * 0.35f), new RColor(130, 86, 52, 255));
                Raylib.DrawCircleV(c + new Vector2(0, -s * 0.08f), s * 0.34f, new RColor(82, 170, 80, 255));
                return true;
            case "lock":
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(c.X - s * 0.22f, c.Y - s * 0.42f, s * 0.44f, s * 0.45f), 0.9f, 8, MathF.Max(2f, s * 0.09f), Ink);
                // Drawn after the shackle to hide its lower end: the body starts at -0.1 s, the
                // shackle reaches +0.03 s.
                Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.34f, c.Y - s * 0.1f, s * 0.68f, s * 0.52f), 0.25f, 6, Gold);
                return true;
            default:
                return false;
        }
    }

    private static void DrawStar(Vector2 c, float outer, float inner, RColor color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top, as screen y grows downward, and steps 36 degrees clockwise; even
            // points are tips, odd ones notches.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rad = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a) * rad, MathF.Sin(a) * rad);
        }
        for (int i = 0; i < 10; i++)
        {
            // Fan from the centre; Raylib wants counter-clockwise triangles on screen.
            Raylib.DrawTriangle(c, pts[(i + 1) % 10], pts[i], color);
        }
    }
}
