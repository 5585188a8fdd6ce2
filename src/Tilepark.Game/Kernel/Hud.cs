using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>The city's head-up display: level, coins, people, the clock and counters, messages and the yes/no box.</summary>
public sealed class Hud
{
    public Transform canvas = null!;
    public GameObject main = null!;
    public Label level = null!;
    public Label coins = null!;
    public Label population = null!;
    public Label employment = null!;
    public Label clock = null!;
    public Label clockCaption = null!;
    public Label buildings = null!;
    public Label roads = null!;
    public Label decorations = null!;
    public Label message = null!;
    public Tankuang box = null!;
    public Button menuButton = null!;

    /// <summary>Places the bottom buttons for the window and the UI scale; features add theirs to it.</summary>
    public HudLayout layout = null!;

    /// <summary>The bottom row's groups: the city's own buttons, then those that build.</summary>
    public const int CityGroup = 0, BuildGroup = 1;

    /// <summary>The balance panel (level, coins, people), beside the main HUD.</summary>
    public GameObject stats = null!;

    public static Hud Build(World world)
    {
        var hud = new Hud();
        GameObject canvas = Ui.Canvas(world, "HUD");
        hud.canvas = canvas.transform;
        hud.layout = canvas.AddComponent<HudLayout>();
        hud.main = world.CreateObject("MainUI", canvas.transform);
        Transform main = hud.main.transform;

        // The balance stays in sight while a building is placed or a question is asked: it lives beside
        // the main HUD, not in it.
        Sprite left = Ui.Panel(canvas.transform, "Stats", Ui.PanelDark, 14f).At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(560f, 56f));
        hud.stats = left.gameObject;
        hud.level = Stat(left.transform, "star", Color.white, 0, "Level", 92f);
        hud.coins = Stat(left.transform, "coin", Color.white, 100, "Coins", 150f);
        hud.population = Stat(left.transform, "people", Palette.PeopleTint, 258, "Population", 110f);
        hud.employment = Stat(left.transform, "work", Palette.WorkTint, 376, "Employment", 170f);

        Sprite right = Ui.Panel(main, "Counters", Ui.PanelDark, 14f).At(Ui.TopRight, new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(420f, 56f));
        hud.clock = Stat(right.transform, "clock", Palette.ClockTint, 0, "PlayTime", 130f);
        // What the clock counts sits over the reading, which is drawn with its unit.
        hud.clock.fontSize = 21f;
        hud.clock.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(52f, -10f), new Vector2(96f, 24f));
        CountdownText.Attach(hud.clock);
        hud.clockCaption = Ui.Text(right.transform, "PlayTimeCaption", "Play time", 18f, Palette.ClockTint, TextAlign.Left, bold: true)
            .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(52f, 12f), new Vector2(96f, 20f));
        hud.buildings = Stat(right.transform, "house", Palette.BuildingsTint, 140, "Buildings", 80f);
        hud.roads = Stat(right.transform, "road", Color.white, 230, "Roads", 80f);
        hud.decorations = Stat(right.transform, "tree", Color.white, 320, "Decorations", 90f);

        hud.menuButton = Ui.Button(main, "MenuButton", "Menu", Ui.Blue, null, 22f).At(Ui.BottomLeft, Vector2.Zero, new Vector2(16f, 16f), new Vector2(120f, 52f));
        hud.layout.AddToRow(hud.menuButton, CityGroup);

        // Messages and the question box stay visible while the main HUD hides for editing.
        hud.message = Ui.Text(canvas.transform, "ShortMessage", "", 26f, Color.white, TextAlign.Center, bold: true)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(700f, 44f));
        hud.message.backgroundColor = Palette.MessageBack;
        hud.message.gameObject.AddComponent(new LabelShortMessage { uiLabel = hud.message });

        hud.box = BuildBox(world, canvas.transform, hud.main);
        BuildNotices(world, canvas.transform);
        return hud;
    }

    private static Label Stat(Transform panel, string icon, Color tint, float x, string name, float width)
    {
        Ui.Icon(panel, icon, tint).At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(x + 12f, 0f), new Vector2(34f, 34f));
        return Ui.Text(panel, name, "", 24f, Color.white, TextAlign.Left, bold: true)
            .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(x + 52f, 0f), new Vector2(width - 40f, 40f));
    }

    /// <summary>The banner for notes about the saves; a click moves on to the next one.</summary>
    internal static NoticeBanner BuildNotices(World world, Transform canvas)
    {
        GameObject holder = world.CreateObject("Notices", canvas);
        var banner = new NoticeBanner();
        Button panel = Ui.Button(holder.transform, "Notice", "", Palette.Backdrop, banner.Next, 22f)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(900f, 76f));
        banner.label = Ui.Text(panel.transform, "Text", "", 22f, Palette.White, TextAlign.Center, bold: true).Fill(12f);
        banner.panel = panel.gameObject;
        holder.AddComponent(banner);
        return banner;
    }

    internal static Tankuang BuildBox(World world, Transform canvas, GameObject? mainUi)
    {
        GameObject boxObj = world.CreateObject("MessageBox", canvas);
        Sprite shade = boxObj.AddComponent<Sprite>();
        shade.color = Palette.Shade;
        shade.cornerRadius = 0f;
        shade.Fill();
        Sprite panel = Ui.Panel(boxObj.transform, "Panel", Palette.DialogPanel, 18f).At(Ui.Center, Ui.Center, Vector2.Zero, new Vector2(560f, 260f));
        Label question = Ui.Text(panel.transform, "Question", "", 28f, Ui.Ink, TextAlign.Center, bold: true)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(500f, 110f));
        var box = new Tankuang { label = question, mainUiObj = mainUi };
        boxObj.AddComponent(box);
        Ui.Button(panel.transform, "Yes", "Yes", Ui.Green, box.SetYes, 26f).At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(-110f, 28f), new Vector2(180f, 64f));
        Ui.Button(panel.transform, "No", "No", Ui.Red, box.SetNo, 26f).At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(110f, 28f), new Vector2(180f, 64f));
        boxObj.SetActive(false);
        return box;
    }
}
