/*
 * Lays out the edit panel with its five action buttons, then puts the city buttons on the main
 * HUD. Build passes the panel and most of its buttons to the BuildController, and leaves the panel
 * hidden. The handlers hold no building of their own: each edit button looks up
 * BuildController.instant and its currentBuilding when clicked. The HUD must already have its main
 * object, menu button and layout when Build runs.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

/// <summary>The edit panel shown while a building is placed or edited, and the HUD's city buttons.</summary>
public static class EditPanel
{
    /// <summary>
    /// Builds the panel and the buttons. The information block inside the panel and the handler of
    /// "Collect all" belong to the buildings' own feature, which the caller hands in.
    /// </summary>
    public static void Build<TCollect>(World world, Transform canvas, Hud hud, BuildController build, Action<World, GameObject> infoCard, TCollect collectAll)
        where TCollect : Component, IClickable
    {
        GameObject panel = world.CreateObject("EditPanel", canvas);
        Sprite bar = Ui.Panel(panel.transform, "Bar", Ui.PanelDark, 18f).At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(720f, 92f));
        Transform row = bar.transform;

        // Buttons are 128 wide and their centres 140 apart, leaving gaps of 12; the outer edges
        // reach 344 either side of the centre, inside the bar's 360.
        var yes = Add<BtnYes>(row, "Confirm", "OK", Ui.Green, -280f);
        var cancel = Add<BtnCancel>(row, "Cancel", "Cancel", Ui.Red, -140f);
        var rotate = Add<BtnRot>(row, "Rotate", "Rotate", Ui.Blue, 0f);
        var upgrade = Add<BtnUpgrade>(row, "Upgrade", "Upgrade", Ui.Orange, 140f);
        var demolish = Add<BtnCancelOld>(row, "Demolish", "Demolish", Palette.ButtonWine, 280f);
        _ = cancel;

        // A successful confirm shows the main HUD and hides this panel through these two lists;
        // BtnCancel uses neither and ends the edit through the controller.
        yes.activeObjs = new[] { hud.main };
        yes.unActiveObjs = new[] { panel };
        build.uiOperaCurrent = panel;
        infoCard(world, panel);
        build.uiUpgradeBtn = upgrade.gameObject;
        build.uiRotateBtn = rotate.gameObject;
        build.uiConfirmBtn = yes.gameObject;
        build.uiOldBuilding = new[] { demolish.gameObject };
        demolish.gameObject.SetActive(false);
        panel.SetActive(false);

        // City buttons on the main HUD, bottom left.
        Transform main = hud.main.transform;
        GameObject back = hud.menuButton.gameObject;
        // The tag picks the branch in BtnClose.OnClick: "back" saves everything before loading the
        // menu scene, while the default "close" would quit the game.
        back.AddComponent(new BtnClose { tag = "back" });
        hud.menuButton.onClick = back.GetComponent<BtnClose>()!.OnClick;
        Button save = Ui.Button(main, "SaveButton", "Save", Ui.Green, null, 22f).At(Ui.BottomLeft, Vector2.Zero, new Vector2(148f, 16f), new Vector2(110f, 52f));
        Ui.Bind(save, new BtnSave());
        // Each x is the previous button's x plus its width plus 12: 148 + 110 + 12 = 270, then 270
        // + 110 + 12 = 392.
        Button levels = Ui.Button(main, "LevelsButton", "Levels", Palette.ButtonViolet, null, 22f).At(Ui.BottomLeft, Vector2.Zero, new Vector2(270f, 16f), new Vector2(110f, 52f));
        Ui.Bind(levels, new BtnShowLevel());
        Button collect = Ui.Button(main, "CollectButton", "Collect all", Ui.Orange, null, 22f).At(Ui.BottomLeft, Vector2.Zero, new Vector2(392f, 16f), new Vector2(150f, 52f));
        Ui.Bind(collect, collectAll);
        hud.layout.AddToRow(save, Hud.CityGroup);
        hud.layout.AddToRow(levels, Hud.CityGroup);
        hud.layout.AddToRow(collect, Hud.CityGroup);
    }

    private static T Add<T>(Transform row, string name, string text, Color color, float x) where T : Component, IClickable, new()
    {
        Button b = Ui.Button(row, name, text, color, null, 22f).At(Ui.Center, Ui.Center, new Vector2(x, 0f), new Vector2(128f, 64f));
        return Ui.Bind(b, new T());
    }
}
