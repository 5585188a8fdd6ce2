/*
 * Walks the GUI's item list once per call and paints each item straight to the screen through
 * Raylib, in list order, so a later item covers an earlier one. Draw first stores the language and
 * the text size, which the text helper reads, then turns each rectangle over and picks the
 * painting by the item's kind. Boxes and buttons lay down their shapes before their text, and
 * labels, titles and captions share one path that translates, measures and places the string with
 * the shared fonts. Colours, radii and offsets come from the skin.
 */
using System.Numerics;
using Raylib_cs;
using Tilepark.Engine;

namespace Tilepark.Desktop;

/// <summary>
/// Paints the controls of the immediate-mode GUI's last pass over everything else, in the look
/// its skin describes: rounded panels with a title bar, rounded buttons with a drop shadow.
/// Rectangles count from the bottom-left; Raylib's from the top-left.
/// </summary>
internal sealed class GuiRenderer
{
    private readonly Fonts _fonts;

    private Tilepark.Game.Kernel.Languages? _language;

    public GuiRenderer(Fonts fonts) => _fonts = fonts;

    private float _textSize;

    public void Draw(ImmediateGui gui, int screenHeight, Tilepark.Game.Kernel.Languages language)
    {
        _language = language;
        GuiSkin skin = gui.skin;
        _textSize = skin.TextSizeFor(screenHeight);
        IReadOnlyList<GuiItem> items = gui.items;
        for (int i = 0; i < items.Count; i++)
        {
            GuiItem item = items[i];
            Engine.Rect e = item.rect;
            // The item's bottom edge becomes a top edge: on a screen 720 high, an item at y 20
            // with height 40 starts at 720 - 20 - 40 = 660.
            var r = new Rectangle(e.x, screenHeight - e.y - e.height, e.width, e.height);
            switch (item.kind)
            {
                case GuiItemKind.Box:
                    DrawBox(skin, item.text, r);
                    break;
                case GuiItemKind.Label:
                    Text(skin, item.text, r, centred: false, skin.text, bold: false);
                    break;
                case GuiItemKind.Button:
                    DrawButton(skin, item, r);
                    break;
                case GuiItemKind.Fill:
                    Raylib.DrawRectangleRec(r, SceneRenderer.ToRaylib(item.color));
                    break;
                case GuiItemKind.Shade:
                    Raylib.DrawRectangleRec(r, SceneRenderer.ToRaylib(skin.shade));
                    break;
            }
        }
    }

    /// <summary>A panel; with a title, a bar along its top holds it, as the game's cards have.</summary>
    private void DrawBox(GuiSkin skin, string title, Rectangle r)
    {
        float roundness = Roundness(r, skin.panelRadius);
        Raylib.DrawRectangleRounded(r, roundness, 8, SceneRenderer.ToRaylib(skin.panel));
        if (title.Length > 0)
        {
            // A box hardly taller than its bar is all bar (a one-line notice).
            float barHeight = r.Height <= skin.headerHeight + 8f ? r.Height : skin.headerHeight;
            var bar = new Rectangle(r.X, r.Y, r.Width, barHeight);
            // Roundness is a share of the shorter side, so the bar needs its own: radius 10 is 0.1
            // on a 300 by 200 panel but 0.67 on its 30 high bar.
            Raylib.DrawRectangleRounded(bar, Roundness(bar, skin.panelRadius), 8, SceneRenderer.ToRaylib(skin.header));
            if (barHeight < r.Height)
            {
                // Square off the bar's lower corners where it meets the body.
                float corner = MathF.Min(skin.panelRadius, barHeight / 2f);
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + barHeight - corner, r.Width, corner), SceneRenderer.ToRaylib(skin.header));
            }
            Text(skin, title, new Rectangle(r.X + 12f, r.Y, r.Width - 24f, barHeight), centred: false, skin.headerText, skin.boldTitles);
        }
        if (skin.panelEdge.a > 0f)
        {
            Raylib.DrawRectangleRoundedLinesEx(r, roundness, 8, 1.5f, SceneRenderer.ToRaylib(skin.panelEdge));
        }
    }

    private void DrawButton(GuiSkin skin, GuiItem item, Rectangle r)
    {
        // Pressed wins over hovered, and the skin's alpha is put back after the blend so only the
        // tint changes.
        Engine.Color c = item.pressed ? Engine.Color.Lerp(skin.button, Engine.Color.black, skin.pressDarken).WithAlpha(skin.button.a)
            : item.hovered ? Engine.Color.Lerp(skin.button, Engine.Color.white, skin.hoverLighten).WithAlpha(skin.button.a)
            : skin.button;
        float roundness = Roundness(r, skin.buttonRadius);
        // Painted before the face, which then covers all but the offset strip. A pressed button
        // has no shadow and its face moves down by half the offset.
        if (!item.pressed && skin.shadow.a > 0f)
        {
            var shadow = new Rectangle(r.X, r.Y + skin.shadowOffset, r.Width, r.Height);
            Raylib.DrawRectangleRounded(shadow, roundness, 8, SceneRenderer.ToRaylib(skin.shadow));
        }
        // Held down, the button sits where its shadow was.
        Rectangle face = item.pressed ? new Rectangle(r.X, r.Y + skin.shadowOffset * 0.5f, r.Width, r.Height) : r;
        Raylib.DrawRectangleRounded(face, roundness, 8, SceneRenderer.ToRaylib(c));
        if (skin.buttonEdge.a > 0f)
        {
            Raylib.DrawRectangleRoundedLinesEx(face, roundness, 8, 1.5f, SceneRenderer.ToRaylib(skin.buttonEdge));
        }
        Text(skin, item.text, face, centred: true, skin.buttonText, skin.boldButtons);
    }

    /// <summary>
    /// Turns a radius in pixels into Raylib's 0 to 1 share of half the shorter side: radius 8 on a
    /// 200 by 40 button gives 16 / 40 = 0.4. Larger radii stop at 1, and an empty rectangle gives 0
    /// instead of a division by zero.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : MathF.Min(1f, 2f * radius / shorter);
    }

    /// <summary>
    /// Centres vertically in every case, horizontally only on request. Nothing wraps or clips, so
    /// long text runs past the rectangle.
    /// </summary>
    private void Text(GuiSkin skin, string text, Rectangle r, bool centred, Engine.Color colour, bool bold)
    {
        if (text.Length == 0)
        {
            return;
        }
        // Must come before measuring, since the shown text can differ in width from the key passed
        // in.
        text = _language?.Show(text) ?? text;
        const float spacing = 1f;
        float size = _textSize;
        Vector2 measured = _fonts.Measure(text, bold, size, spacing);
        float x = centred ? r.X + (r.Width - measured.X) / 2f : r.X;
        float y = MathF.Round(r.Y + (r.Height - measured.Y) / 2f);
        _fonts.Draw(text, bold, new Vector2(MathF.Round(x), y), size, spacing, SceneRenderer.ToRaylib(colour));
    }
}
