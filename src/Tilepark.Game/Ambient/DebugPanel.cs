using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Ambient;

/// <summary>
/// The debug test panel: F3 shows and hides it. It is drawn in the immediate-mode GUI and holds
/// the test tools as children that are active only while it shows (today the route search).
/// </summary>
public sealed class DebugPanel : Component, IGuiClient
{
    public const string Title = "Debug (F3)";

    /// <summary>The tools shown with the panel; switched on and off with it.</summary>
    public GameObject? tools;

    /// <summary>The search among the tools, whose sets the panel reports.</summary>
    public IDebugSearch? search;

    public bool shown;

    /// <summary>Distance of the panel from the screen's left and top edges, in pixels.</summary>
    public float left = 12f, top = 84f;

    public const float Width = 420f;
    public const float ButtonHeight = 36f;

    /// <summary>The frame figures' two lines (times, then the object count), over the button.</summary>
    private const float FramesLine = 48f;

    /// <summary>Width of a character of the panel's text, a little over the average, to fit lines by.</summary>
    public const float CharWidth = 8.6f;

    private string _status = "";
    private int _statusOpen = -1, _statusClosed = -1;

    protected override void OnEnable() => World.ui.gui.Add(this);

    protected override void OnDisable() => World.ui.gui.Remove(this);

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (World.input.GetKeyDown(KeyCode.F3))
        {
            shown = !shown;
            Apply();
        }
        if (shown)
        {
            Layout();
            CountFrame(World.time.deltaTime);
        }
    }

    private void Apply()
    {
        tools?.SetActive(shown);
        if (shown)
        {
            Layout();
        }
    }

    /// <summary>Places the tools' controls on the panel, which hangs from the top-left corner.</summary>
    private void Layout()
    {
        if (search != null)
        {
            search.buttonRect = new Rect(left + 12f, PanelBottom + 12f + FramesLine, Width - 24f, ButtonHeight);
        }
    }

    private float PanelHeight => 32f + ButtonHeight + 12f + 22f + FramesLine + 10f;

    private float PanelBottom => World.screen.height - top - PanelHeight;

    public void OnGUI(ImmediateGui gui)
    {
        if (!shown)
        {
            return;
        }
        float bottom = PanelBottom;
        gui.Box(new Rect(left, bottom, Width, PanelHeight), Title);
        gui.Label(new Rect(left + 12f, bottom + 12f + FramesLine + ButtonHeight + 6f, Width - 24f, 22f), Status());
        gui.Label(new Rect(left + 12f, bottom + 12f + 22f, Width - 24f, 22f), _frames);
        gui.Label(new Rect(left + 12f, bottom + 12f, Width - 24f, 22f), _objects);
    }

    /// <summary>Seconds over which the frame figures are averaged before they are shown again.</summary>
    public const float FigureSeconds = 0.5f;

    private string _frames = "measuring frames...";
    private string _objects = "";
    private float _sum, _worst;
    private int _count;

    /// <summary>The frame figures last shown: frames a second, the mean and the slowest frame in milliseconds.</summary>
    public string frameFigures => _frames;

    /// <summary>The count of objects in the world last shown, on the line under the frame figures.</summary>
    public string objectFigure => _objects;

    /// <summary>
    /// Sums the frame times while the panel shows and remakes its line twice a second (the one
    /// text it makes, and only while shown).
    /// </summary>
    private void CountFrame(float dt)
    {
        _sum += dt;
        _count++;
        _worst = MathF.Max(_worst, dt);
        if (_sum < FigureSeconds)
        {
            return;
        }
        float mean = _sum / _count;
        _frames = Labels.Num((int)MathF.Round(1f / MathF.Max(mean, 1e-6f))) + " fps, "
            + (mean * 1000f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms mean, "
            + (_worst * 1000f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms worst";
        _objects = Labels.Num(World.objects.Count) + " objects";
        _sum = 0f;
        _worst = 0f;
        _count = 0;
    }

    /// <summary>The sizes of the search's sets; remade only when they change, so the pass allocates nothing.</summary>
    private string Status()
    {
        int open = search?.openCount ?? 0, closed = search?.closedCount ?? 0;
        if (open != _statusOpen || closed != _statusClosed)
        {
            _statusOpen = open;
            _statusClosed = closed;
            _status = Labels.Num(open) + " open (blue), " + Labels.Num(closed) + " closed (yellow)";
        }
        return _status;
    }
}
