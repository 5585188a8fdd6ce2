using System.Numerics;
using Raylib_cs;
using Tilepark.Engine;
using RColor = Raylib_cs.Color;

namespace Tilepark.Desktop;

/// <summary>
/// Paints the controls of the immediate-mode GUI's last pass over everything else: panels,
/// labels and buttons in a plain debug look. Rectangles count from the bottom-left; Raylib's
/// from the top-left.
/// </summary>
internal sealed class GuiRenderer
{
    private const float TextSize = 17f;
    // Solid, as every dialog is: text over a see-through panel fights the park behind it.
    private static readonly RColor PanelColor = new(24, 30, 42, 255);
    private static readonly RColor PanelEdge = new(255, 255, 255, 60);
    private static readonly RColor ButtonColor = new(59, 130, 214, 255);
    private static readonly RColor ButtonHover = new(88, 152, 226, 255);
    private static readonly RColor ButtonDown = new(38, 96, 170, 255);
    private static readonly RColor TextColor = new(245, 248, 252, 255);

    private readonly Fonts _fonts;

    private Tilepark.Game.Kernel.Languages? _language;

    public GuiRenderer(Fonts fonts) => _fonts = fonts;

    public void Draw(ImmediateGui gui, int screenHeight, Tilepark.Game.Kernel.Languages language)
    {
        _language = language;
        IReadOnlyList<GuiItem> items = gui.items;
        for (int i = 0; i < items.Count; i++)
        {
            GuiItem item = items[i];
            Engine.Rect e = item.rect;
            var r = new Rectangle(e.x, screenHeight - e.y - e.height, e.width, e.height);
            switch (item.kind)
            {
                case GuiItemKind.Box:
                    Raylib.DrawRectangleRounded(r, Roundness(r, 8f), 6, PanelColor);
                    Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, 8f), 6, 1f, PanelEdge);
                    if (item.text.Length > 0)
                    {
                        Text(item.text, new Rectangle(r.X + 12f, r.Y + 6f, r.Width - 24f, 22f), centred: false);
                    }
                    break;
                case GuiItemKind.Label:
                    Text(item.text, r, centred: false);
                    break;
                case GuiItemKind.Button:
                    RColor c = item.pressed ? ButtonDown : item.hovered ? ButtonHover : ButtonColor;
                    Raylib.DrawRectangleRounded(r, Roundness(r, 6f), 6, c);
                    Text(item.text, r, centred: true);
                    break;
                case GuiItemKind.Fill:
                    Raylib.DrawRectangleRec(r, SceneRenderer.ToRaylib(item.color));
                    break;
            }
        }
    }

    private static float Roundness(Rectangle r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : MathF.Min(1f, 2f * radius / shorter);
    }

    private void Text(string text, Rectangle r, bool centred)
    {
        if (text.Length == 0)
        {
            return;
        }
        text = _language?.Show(text) ?? text;
        const float spacing = 1f;
        Vector2 size = _fonts.Measure(text, false, TextSize, spacing);
        float x = centred ? r.X + (r.Width - size.X) / 2f : r.X;
        float y = MathF.Round(r.Y + (r.Height - size.Y) / 2f);
        _fonts.Draw(text, false, new Vector2(x, y), TextSize, spacing, TextColor);
    }
}
