using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tasks;

/// <summary>
/// The city's task list: a Tasks button on the HUD (with a badge while a success is unseen) and
/// the panel it opens, one row for the main task and one for each daily task. Every text is at
/// least 20 reference pixels, ten pixels in a 640x360 window.
/// </summary>
public static class TaskPanel
{
    public const int DailyRows = 3;

    private const float Width = 820f;
    private const float HeaderHeight = 52f;
    private const float MainRowHeight = 124f;
    private const float DailyRowHeight = 112f;
    private const float Gap = 10f;
    private const float TitleWidth = 112f;
    private const float StatWidth = 128f;
    private const float SmallText = 20f;

    public static GameObject Build(World world, Transform canvas, Hud hud, TaskManager tasks)
    {
        float height = HeaderHeight + Gap + MainRowHeight + DailyRows * (DailyRowHeight + Gap) + Gap + 6f;
        GameObject panel = world.CreateObject("TasksPanel", canvas);
        Sprite body = panel.AddComponent<Sprite>();
        body.color = Palette.CardCream;
        body.cornerRadius = 18f;
        // Its four rows fill the reference height: a larger UI scale leaves it as it is.
        body.holdsToFit = true;
        body.At(Ui.Center, Ui.Center, new Vector2(0f, 10f), new Vector2(Width, height));

        Sprite header = Ui.Panel(panel.transform, "Header", Ui.Blue, 18f);
        header.SetRect(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, HeaderHeight));
        Ui.Icon(header.transform, "task", Palette.PanelLight).At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(36f, 36f));
        Ui.Text(header.transform, "Title", "Tasks", 30f, Palette.White, TextAlign.Left, bold: true)
            .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(300f, 44f));
        Button close = Ui.Button(header.transform, "Close", "X", Ui.Red, null, 24f)
            .At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(40f, 40f));
        Ui.Bind(close, new BtnActiveOrNot { activeObjs = new[] { hud.main }, hiddenObjs = new[] { panel }, isPanel = false });

        float top = HeaderHeight + Gap;
        tasks.uiMainTask = Row(panel.transform, "MainTask", top, MainRowHeight, Palette.Butter);
        top += MainRowHeight + Gap;
        tasks.uiDayTasks.Clear();
        for (int i = 0; i < DailyRows; i++)
        {
            TaskUI row = Row(panel.transform, "DailyTask" + Labels.Num(i), top, DailyRowHeight, Palette.CardRowShade);
            // Shown once it has a task: a short daily file leaves the rest away.
            row.row!.SetActive(false);
            tasks.uiDayTasks.Add(row);
            top += DailyRowHeight + Gap;
        }
        panel.SetActive(false);

        Button open = OpenButton(hud.main.transform, out GameObject badge);
        Ui.Bind(open, new BtnTask { activeObjs = new[] { panel }, hiddenObjs = new[] { hud.main }, isPanel = true });
        tasks.uiBadge = badge;
        return panel;
    }

    /// <summary>The HUD's Tasks button, under the counters on the right, with its badge.</summary>
    private static Button OpenButton(Transform main, out GameObject badge)
    {
        Button b = Ui.Button(main, "TasksButton", "", Palette.ButtonViolet, null)
            .At(Ui.TopRight, new Vector2(1f, 1f), new Vector2(-12f, -80f), new Vector2(150f, 56f));
        Sprite plate = Ui.Panel(b.transform, "IconPlate", Palette.PanelLight, 20f);
        plate.raycastTarget = false;
        plate.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(40f, 40f));
        Ui.Icon(plate.transform, "task", Palette.ButtonViolet).At(Ui.Center, Ui.Center, Vector2.Zero, new Vector2(32f, 32f));
        Ui.Text(b.transform, "Text", "Tasks", 22f, Palette.White, TextAlign.Left, bold: true)
            .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(90f, 40f));

        Sprite dot = Ui.Panel(b.transform, "Badge", Palette.Red, 15f);
        dot.raycastTarget = false;
        dot.At(Ui.TopRight, Ui.Center, new Vector2(-4f, -4f), new Vector2(30f, 30f));
        Ui.Text(dot.transform, "Mark", "!", 22f, Palette.White, TextAlign.Center, bold: true).Fill();
        badge = dot.gameObject;
        badge.SetActive(false);
        return b;
    }

    /// <summary>
    /// One task row: the title on the left, the state on the right, the task's text with its
    /// progress on top, the task file's hint under it and the reward at the bottom.
    /// </summary>
    private static TaskUI Row(Transform panel, string name, float top, float height, Color shade)
    {
        Sprite row = Ui.Panel(panel, name, shade, 14f);
        row.raycastTarget = false;
        row.SetRect(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(-28f, height));
        Transform r = row.transform;
        float textWidth = Width - 28f - TitleWidth - StatWidth - 36f;

        var ui = new TaskUI { row = row.gameObject };
        ui.taskName = Ui.Text(r, "Title", "", 24f, Palette.Ink, TextAlign.Left, bold: true)
            .At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(14f, -10f), new Vector2(TitleWidth - 14f, 34f));
        ui.stat = Ui.Text(r, "Stat", "", SmallText, Palette.White, TextAlign.Center, bold: true)
            .At(Ui.TopRight, new Vector2(1f, 1f), new Vector2(-12f, -10f), new Vector2(StatWidth, 32f));
        ui.stat.backgroundColor = Palette.ButtonAmber;
        ui.remark = Ui.Text(r, "Remark", "", 24f, Palette.Ink, TextAlign.Left, bold: true)
            .At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(TitleWidth, -10f), new Vector2(textWidth, 34f));
        ui.hint = Ui.Text(r, "Hint", "", SmallText, Palette.SoftInk, TextAlign.Left)
            .At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(TitleWidth, -46f), new Vector2(Width - 28f - TitleWidth - 20f, height - 82f));
        Ui.Icon(r, "coin", Color.white).At(Ui.BottomLeft, Vector2.Zero, new Vector2(TitleWidth, 8f), new Vector2(26f, 26f));
        ui.reward = Ui.Text(r, "Reward", "", SmallText, Palette.PriceInk, TextAlign.Left, bold: true)
            .At(Ui.BottomLeft, Vector2.Zero, new Vector2(TitleWidth + 34f, 6f), new Vector2(textWidth, 30f));
        return ui;
    }
}
