using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Roads;

/// <summary>
/// Road laying in a city scene: the controller with the one road style, the "Road" button beside
/// Build and Decorate, and the road panel shown while road mode lasts (what to do, how many new
/// tiles wait, and the confirm and cancel buttons).
/// </summary>
public static class RoadPanel
{
    /// <summary>The one road style: straight, bend, T-junction and crossing, catalogue indexes 1 to 4.</summary>
    public static RoadType DefaultStyle() => new() { tyepIndexs = new List<int> { 1, 2, 3, 4 } };

    public static RoadController Build(World world, GameObject controllers, Hud hud)
    {
        GameObject panel = world.CreateObject("RoadPanel", hud.canvas);
        Sprite bar = Ui.Panel(panel.transform, "Bar", Ui.PanelDark, 18f).At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(900f, 96f));
        Transform row = bar.transform;
        Ui.Text(row, "Hint", "Click or drag on the ground to lay road", 22f, Palette.White, TextAlign.Left, bold: true)
            .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 16f), new Vector2(500f, 32f));
        Label count = Ui.Text(row, "Count", "", 20f, Palette.White, TextAlign.Left)
            .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, -18f), new Vector2(500f, 28f));

        Button confirm = Ui.Button(row, "ConfirmRoads", "Confirm roads", Ui.Green, null, 22f)
            .At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-196f, 0f), new Vector2(170f, 64f));
        Ui.Bind(confirm, new BtnCommitRoads());
        Button cancel = Ui.Button(row, "CancelRoads", "Cancel roads", Ui.Red, null, 22f)
            .At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(170f, 64f));
        Ui.Bind(cancel, new BtnCancelNewRoads());
        panel.SetActive(false);

        var roads = new RoadController
        {
            roadTypes = new[] { DefaultStyle() },
            uiOpera = panel,
            labelCount = count,
        };
        controllers.AddComponent(roads);

        Button open = Ui.HudButton(hud.main.transform, "RoadButton", "Road", "road", Palette.ButtonRoad, 958f);
        hud.layout.AddToRow(open, Hud.BuildGroup);
        Ui.Bind(open, new BtnBuildRoad());
        return roads;
    }
}
