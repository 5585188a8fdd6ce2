using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Comforts;

/// <summary>
/// What every scene gets for the desktop player: the settings screen with its button, the help
/// overlay, the shortcut keys and the tooltips; in a city also the statistics, the joy reach, undo
/// and the HUD's tooltips.
/// </summary>
public static class ComfortsUi
{
    /// <summary>The HUD's tooltips by widget name: plain words for every icon, counter and button.</summary>
    public static readonly (string name, string text)[] CityTips =
    {
        ("starIcon", "Your level: it grows with experience"),
        ("Level", "Your level: it grows with experience"),
        ("coinIcon", "Coins to spend on buildings"),
        ("Coins", "Coins to spend on buildings"),
        ("peopleIcon", "Residents living in this city"),
        ("Population", "Residents living in this city"),
        ("workIcon", "Residents with a job / jobs in finished shops and rides"),
        ("Employment", "Residents with a job / jobs in finished shops and rides"),
        ("clockIcon", "Time played, over all your visits"),
        ("PlayTime", "Time played, over all your visits"),
        ("houseIcon", "Buildings in this city (not roads or decorations)"),
        ("Buildings", "Buildings in this city (not roads or decorations)"),
        ("roadIcon", "Road tiles in this city"),
        ("Roads", "Road tiles in this city"),
        ("treeIcon", "Trees and decorations in this city"),
        ("Decorations", "Trees and decorations in this city"),
        ("MenuButton", "Back to the island map (the city is saved)"),
        ("SaveButton", "Save the city now"),
        ("LevelsButton", "Show or hide every building's level"),
        ("CollectButton", "Collect the coins of every full business"),
        ("BuildButton", "Shops, rides and houses to build"),
        ("DecorateButton", "Trees and decorations: they make nearby businesses earn more"),
        ("RoadButton", "Lay roads: click or drag over the ground"),
        ("TasksButton", "Your main task and today's tasks"),
        ("SettingsButton", "Window, sound, clouds and keys"),
        ("StatsButton", "Coins, residents, jobs and experience over time"),
        ("ViewButton", "Ride along behind a car (Escape or Home to come back)"),
        ("BalloonButton", "Fly a hot-air balloon and shoot the target balloons"),
        ("VrToggle", "Split-screen stereo view for the inside views"),
        ("Confirm", "Build it here"),
        ("Cancel", "Put it back (a new building is refunded)"),
        ("Rotate", "Turn it a quarter"),
        ("Upgrade", "Raise it a level"),
        ("Demolish", "Take it down (no coins come back; Ctrl+Z rebuilds it)"),
        ("ConfirmRoads", "Keep the new road tiles"),
        ("CancelRoads", "Remove the new road tiles"),
    };

    /// <summary>The title's and the map's: settings, help, the screenshot key and tooltips.</summary>
    public static SettingsScreen AddToMenu(World world, Transform canvas, Vector2 anchor, Vector2 pivot, Vector2 offset)
    {
        GameObject holder = world.CreateObject("Comforts");
        SettingsScreen settings = AddCommon(holder, city: false);
        SettingsButton(canvas, settings, anchor, pivot, offset);
        return settings;
    }

    /// <summary>
    /// The city's: the common parts, the statistics, the shortcuts to the HUD's buttons and the
    /// tooltips. Returns the object holding them, where the scene puts the parts of other features
    /// that belong with them (the joy reach).
    /// </summary>
    public static GameObject AddToCity(World world, Hud hud)
    {
        GameObject holder = world.CreateObject("Comforts");
        SettingsScreen settings = AddCommon(holder, city: true);
        var stats = holder.AddComponent<CityStats>();
        var panel = new StatsPanel { stats = stats };
        holder.AddComponent(panel);
        Transform main = hud.main.transform;
        Button s = SettingsButton(main, settings, Ui.BottomRight, new Vector2(1f, 0f), new Vector2(-12f, 76f));
        s.sizeDelta = new Vector2(120f, 52f);
        Button statsButton = Ui.Button(main, "StatsButton", "Stats", Palette.ButtonViolet, panel.Toggle, 22f)
            .At(Ui.BottomRight, new Vector2(1f, 0f), new Vector2(-12f, 16f), new Vector2(120f, 52f));
        hud.layout.AddToCorner(statsButton);
        hud.layout.AddToCorner(s);

        Shortcuts keys = holder.GetComponent<Shortcuts>()!;
        keys.stats = panel;
        Button[] buttons = hud.canvas.gameObject.GetComponentsInChildren<Button>(includeInactive: true);
        keys.build = Named(buttons, "BuildButton");
        keys.decorate = Named(buttons, "DecorateButton");
        keys.road = Named(buttons, "RoadButton");
        keys.tasks = Named(buttons, "TasksButton");
        keys.save = Named(buttons, "SaveButton");
        AddTips(hud.canvas.gameObject, CityTips);
        return holder;
    }

    private static SettingsScreen AddCommon(GameObject holder, bool city)
    {
        var settings = new SettingsScreen { handlesEscape = !city };
        holder.AddComponent(settings);
        holder.AddComponent<HelpOverlay>();
        holder.AddComponent(new Shortcuts { city = city });
        holder.AddComponent<TooltipShower>();
        return settings;
    }

    private static Button SettingsButton(Transform parent, SettingsScreen settings, Vector2 anchor, Vector2 pivot, Vector2 offset)
    {
        Button b = Ui.Button(parent, "SettingsButton", "Settings", Palette.ButtonBlue, settings.Open, 22f).At(anchor, pivot, offset, new Vector2(140f, 52f));
        b.gameObject.AddComponent(new Tooltip { text = "Window, sound, clouds and keys (Escape)" });
        return b;
    }

    private static Button? Named(Button[] buttons, string name)
    {
        foreach (Button b in buttons)
        {
            if (b.name == name)
            {
                return b;
            }
        }
        return null;
    }

    /// <summary>
    /// Puts a tooltip on every button under root with one of the names, and on the counters' icons
    /// and figures of the HUD's two top panels (one that has none yet). Other widgets that share a
    /// name (a card's level plate) are left alone.
    /// </summary>
    public static void AddTips(GameObject root, (string name, string text)[] tips)
    {
        foreach (Widget w in root.GetComponentsInChildren<Widget>(includeInactive: true))
        {
            bool counter = w.transform.parent?.gameObject.name is "Stats" or "Counters";
            if (w is not Button && !counter)
            {
                continue;
            }
            foreach ((string name, string text) in tips)
            {
                if (w.name == name && w.GetComponent<Tooltip>() == null)
                {
                    w.gameObject.AddComponent(new Tooltip { text = text });
                }
            }
        }
    }
}
