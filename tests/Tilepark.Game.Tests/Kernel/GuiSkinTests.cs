/*
 * Opens the main scene and compares the immediate-mode skin with the sprites of the buildings
 * catalogue, then opens the settings and looks for the shade behind them.
 */
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Kernel;

/// <summary>The immediate-mode dialogs take the look of the game's own cards.</summary>
public class GuiSkinTests
{
    [Fact]
    public void The_dialogs_share_the_catalogue_cards_body_and_title_bar_and_the_settings_dim_the_park_behind()
    {
        using GameDriver game = new GameDriver().Open("scene1");
        GuiSkin skin = game.world.ui.gui.skin;
        GameObject catalogue = game.world.objects.Single(o => o.name == "BuildingsPanel");
        Assert.Equal(catalogue.GetComponent<Sprite>()!.color, skin.panel);
        // Inactive children are searched too, so the header is found even while the catalogue is
        // closed.
        Sprite header = catalogue.GetComponentsInChildren<Sprite>(includeInactive: true).First(s => s.name == "Header");
        Assert.Equal(header.color, skin.header);
        Assert.Equal(Palette.Ink, skin.text);

        game.Click("SettingsButton");
        // The click alone is not enough: a frame has to run before the dialog's items are read.
        game.Frames(1);
        IReadOnlyList<GuiItem> items = game.world.ui.gui.items;
        GuiItem cover = Assert.Single(items, i => i.kind == GuiItemKind.Shade);
        Assert.Equal(new Rect(0f, 0f, game.world.screen.width, game.world.screen.height), cover.rect);
        Assert.Contains(items, i => i.kind == GuiItemKind.Box && i.text == "Settings");
    }
}
