using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Tests.Comforts;

/// <summary>Reaching the immediate-mode screens (settings, help, statistics) the way the mouse does.</summary>
internal static class GuiClicks
{
    public static GuiItem Item(World world, GuiItemKind kind, string text) =>
        world.ui.gui.items.First(i => i.kind == kind && i.text == text);

    /// <summary>The button with this text on the row whose label has labelText (the nearest to the label's right).</summary>
    public static GuiItem RowButton(World world, string labelText, string buttonText)
    {
        GuiItem label = Item(world, GuiItemKind.Label, labelText);
        return world.ui.gui.items
            .Where(i => i.kind == GuiItemKind.Button && i.text == buttonText && MathF.Abs(i.rect.y - label.rect.y) < 0.5f && i.rect.x > label.rect.x)
            .OrderBy(i => i.rect.x - label.rect.x)
            .First();
    }

    public static Vector2 Centre(GuiItem item) => new(item.rect.x + item.rect.width / 2f, item.rect.y + item.rect.height / 2f);

    /// <summary>Clicks a control and lets one more pass run, so the items show what the click changed.</summary>
    public static void Click(GameDriver game, GuiItem item)
    {
        game.Tap(Centre(item), mouse: true);
        game.Frames(1);
    }

    public static void ClickRow(GameDriver game, string label, string button) => Click(game, RowButton(game.world, label, button));

    public static void ClickButton(GameDriver game, string text) => Click(game, Item(game.world, GuiItemKind.Button, text));

    public static bool Shows(World world, string text) => world.ui.gui.items.Any(i => i.text == text);

    /// <summary>A key pressed for one frame, with Ctrl held when asked.</summary>
    public static void Press(GameDriver game, KeyCode key, bool control = false)
    {
        if (control)
        {
            game.world.input.PressKey(KeyCode.Control);
        }
        game.Press(key);
        if (control)
        {
            game.world.input.ReleaseKey(KeyCode.Control);
            game.Frames(1);
        }
    }
}
