using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Comforts;

/// <summary>
/// The statistics panel: one plot each of coins, population, employment and experience over the
/// kept samples, as bars in the immediate-mode GUI (the newest on the right). The mouse over a
/// plot shows the value and the minute of play of the bar under it.
/// </summary>
public sealed class StatsPanel : OverlayPanel
{
    public const string Title = "Statistics";
    public const float BarPixels = 3f;
    public const float MaxBarPixels = 14f;

    public CityStats? stats;


    private static readonly string[] Names = { "Coins", "Population", "Employed", "Experience" };
    private static readonly Color[] Colours = { Palette.StatCoins, Palette.StatPopulation, Palette.StatEmployment, Palette.StatExperience };

    // Texts kept until what they show changes, so the open panel makes no garbage each frame.
    private readonly string[] _titles = new string[4];
    private readonly int[] _titleValues = { int.MinValue, int.MinValue, int.MinValue, int.MinValue };
    private string _hover = "";
    private (int figure, int sample) _hoverKey = (-1, -1);

    /// <summary>The hover text of the last pass, empty when the mouse is over no bar.</summary>
    public string hoverText { get; private set; } = "";

    public override void OnGUI(ImmediateGui gui)
    {
        hoverText = "";
        if (!shown)
        {
            return;
        }
        if (World.input.UseKeyDown(KeyCode.Escape) || KeyBindings.Of(World).Pressed(World.input, ShortcutAction.Statistics))
        {
            Close();
            return;
        }
        float sw = World.screen.width, sh = World.screen.height;
        float width = MathF.Min(920f, sw - 24f), height = MathF.Min(540f, sh - 24f);
        float left = MathF.Round((sw - width) / 2f), bottom = MathF.Round((sh - height) / 2f);
        gui.Box(new Rect(left, bottom, width, height), Title + " (one sample a minute of play)");
        if (gui.Button(new Rect(left + width - 112f, bottom + height - 34f, 100f, 28f), "Close"))
        {
            Close();
            return;
        }
        int n = stats?.count ?? 0;
        if (n == 0)
        {
            gui.Label(new Rect(left + 16f, bottom + height / 2f - 12f, width - 32f, 24f), "No samples yet: the first is taken after a minute of play.");
            return;
        }
        float plotW = (width - 36f) / 2f, plotH = (height - 40f - 12f - 12f) / 2f;
        Vector2 mouse = World.input.mousePosition;
        for (int f = 0; f < 4; f++)
        {
            int col = f % 2, row = f / 2;
            var r = new Rect(left + 12f + col * (plotW + 12f), bottom + 12f + (1 - row) * (plotH + 12f), plotW, plotH);
            Plot(gui, r, f, mouse);
        }
        if (hoverText.Length > 0)
        {
            float w = hoverText.Length * TooltipShower.CharWidth + 20f;
            float x = MathF.Min(mouse.X + 16f, sw - w);
            var tip = new Rect(x, mouse.Y + 16f, w, 28f);
            gui.Box(tip, "");
            gui.Label(new Rect(tip.x + 10f, tip.y + 2f, tip.width - 12f, 24f), hoverText);
        }
    }

    private void Plot(ImmediateGui gui, Rect r, int figure, Vector2 mouse)
    {
        List<int> values = stats!.values[figure];
        int n = values.Count;
        // The header is the figure now, as the HUD shows it; the bars are the minutes' samples.
        int now = CityStats.Now(figure);
        if (_titleValues[figure] != now || _titles[figure] == null)
        {
            _titleValues[figure] = now;
            _titles[figure] = Names[figure] + ": " + Labels.Num(now);
        }
        gui.Box(r, _titles[figure]);
        var area = new Rect(r.x + 10f, r.y + 8f, r.width - 20f, r.height - 8f - 34f);
        int bars = Math.Max(1, Math.Min(n, (int)(area.width / BarPixels)));
        int per = (n + bars - 1) / bars;
        bars = (n + per - 1) / per;
        int max = 1, min = 0;
        for (int i = 0; i < n; i++)
        {
            max = Math.Max(max, values[i]);
            min = Math.Min(min, values[i]);
        }
        float span = max - min;
        // Few samples make narrow bars from the right, so the plot reads as a start, not as a block.
        float barW = MathF.Min(MaxBarPixels, area.width / bars);
        float x0 = area.x + area.width - bars * barW;
        int hovered = -1;
        if (area.Contains(mouse) && mouse.X >= x0)
        {
            hovered = Math.Clamp((int)((mouse.X - x0) / barW), 0, bars - 1);
        }
        for (int b = 0; b < bars; b++)
        {
            // A bar stands for the newest sample of its group.
            int sample = Math.Min(n - 1, (b + 1) * per - 1);
            float h = MathF.Max(1f, (values[sample] - min) / span * area.height);
            Color c = b == hovered ? Palette.StatHover : Colours[figure];
            gui.Fill(new Rect(x0 + b * barW, area.y, MathF.Max(1f, barW - 1f), h), c);
            if (b == hovered)
            {
                if (_hoverKey != (figure, sample))
                {
                    _hoverKey = (figure, sample);
                    _hover = Names[figure] + " " + Labels.Num(values[sample]) + " at minute " + Labels.Num(stats.minutes[sample]) + " of play";
                }
                hoverText = _hover;
            }
        }
    }
}
