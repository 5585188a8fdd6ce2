using System.Globalization;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Comforts;

/// <summary>
/// The settings screen, drawn in the immediate-mode GUI over any scene: the window (full screen,
/// size, UI scale, multisampling), the volumes, the VR view, the clouds, and the key bindings on a
/// page of their own. Every change is stored at once; the UI scale applies to the widgets at once,
/// the window's settings as the desktop next polls them (multisampling from the next start, since
/// a window's pixel format is fixed when it opens).
/// </summary>
public sealed class SettingsScreen : OverlayPanel
{
    public const string Title = "Settings";
    public const float Width = 600f, RowHeight = 26f, RowGap = 4f;

    private float _rowStep = RowHeight + RowGap, _rowHeight = RowHeight;

    /// <summary>The title bar and the gap under it, and the margin round the buttons at the bottom.</summary>
    private const float Top = 36f, Margin = 8f;

    /// <summary>On scenes without a back key of their own (title, map) Escape with nothing open shows the screen.</summary>
    public bool handlesEscape;


    /// <summary>The keys page rather than the general one.</summary>
    public bool keysPage;

    /// <summary>The action waiting for its new key, or null.</summary>
    public ShortcutAction? capturing { get; private set; }

    private const float Step = 0.05f;
    private readonly Dictionary<(int row, int value), string> _texts = new();

    protected override void Update()
    {
        bool insideView = BuildController.instant?.dragState == DragState.VR;
        if (!shown && handlesEscape && !insideView && !Overlays.Of(World).anyOpen && World.input.GetKeyDown(KeyCode.Escape) && !QuestionOpen()
            && World.input.UseKeyDown(KeyCode.Escape))
        {
            Open();
        }
        else if (!shown && !Overlays.Of(World).anyOpen && KeyBindings.Of(World).Pressed(World.input, ShortcutAction.Settings))
        {
            Open();
        }
    }

    /// <summary>A question box waiting for its answer takes Escape itself.</summary>
    private bool QuestionOpen()
    {
        foreach (Tankuang box in World.FindObjectsOfType<Tankuang>())
        {
            if (box.gameObject.activeInHierarchy)
            {
                return true;
            }
        }
        return false;
    }

    protected override void Opening()
    {
        keysPage = false;
        capturing = null;
    }

    protected override void Closing() => capturing = null;

    /// <summary>Starts waiting for the key to bind to an action (the next key pressed; Escape gives up).</summary>
    public void StartCapture(ShortcutAction a) => capturing = a;

    public override void OnGUI(ImmediateGui gui)
    {
        if (!shown)
        {
            return;
        }
        Engine.Input input = World.input;
        if (capturing is ShortcutAction a)
        {
            KeyCode k = input.FirstKeyDown();
            if (k == KeyCode.Escape)
            {
                input.UseKeyDown(k);
                capturing = null;
            }
            else if (k != KeyCode.None && KeyBindings.CanBind(k))
            {
                input.UseKeyDown(k);
                KeyBindings.Of(World).Bind(a, k);
                capturing = null;
            }
        }
        else if (input.UseKeyDown(KeyCode.Escape))
        {
            Close();
            return;
        }

        float sw = World.screen.width, sh = World.screen.height;
        gui.Shade(new Rect(0f, 0f, sw, sh));
        // Rows close up in a short window, so the whole page stays on the screen.
        float rows = keysPage ? 8f : 12f;
        const float Frame = Top + Margin + 34f + Margin;
        _rowStep = MathF.Max(18f, MathF.Min(RowHeight + RowGap, MathF.Floor((sh - 8f - Frame) / rows)));
        _rowHeight = _rowStep >= RowHeight + RowGap ? RowHeight : _rowStep - 2f;
        float height = Frame + rows * _rowStep;
        float left = MathF.Round((sw - Width) / 2f), bottom = MathF.Round(MathF.Max(0f, (sh - height) / 2f));
        float top = bottom + height;
        gui.Box(new Rect(left, bottom, Width, height), keysPage ? Title + ": keys" : Title);
        if (keysPage)
        {
            KeysPage(gui, left, top);
        }
        else
        {
            GeneralPage(gui, left, top);
        }
        float by = bottom + Margin;
        if (gui.Button(new Rect(left + 12f, by, 180f, 34f), keysPage ? "General settings" : "Key bindings"))
        {
            keysPage = !keysPage;
            capturing = null;
        }
        if (keysPage && gui.Button(new Rect(left + 204f, by, 180f, 34f), "Restore default keys"))
        {
            KeyBindings.Of(World).RestoreDefaults();
            capturing = null;
        }
        if (gui.Button(new Rect(left + Width - 132f, by, 120f, 34f), "Close"))
        {
            Close();
        }
    }

    private Rect RowRect(float left, float top, int row) =>
        new(left + 12f, top - Top - (row + 1) * _rowStep, Width - 24f, _rowHeight);

    private void GeneralPage(ImmediateGui gui, float left, float top)
    {
        ISettingsStore s = World.settings;
        bool full = GameSettings.Flag(s, GameSettings.Fullscreen);
        if (ToggleRow(gui, left, top, 0, "Full screen", full))
        {
            GameSettings.SetFlag(s, GameSettings.Fullscreen, !full);
        }
        (int w, int h) size = GameSettings.GetWindowSize(s) ?? (World.screen.width, World.screen.height);
        int step = StepRow(gui, left, top, 1, "Window size", Text(1, size.w * 100000 + size.h, static v => (v / 100000).ToString(CultureInfo.InvariantCulture) + " x " + (v % 100000).ToString(CultureInfo.InvariantCulture)));
        if (step != 0)
        {
            (int, int) next = NextSize(size, step);
            GameSettings.SetWindowSize(s, next.Item1, next.Item2);
        }
        float scale = GameSettings.GetUiScale(s);
        step = StepRow(gui, left, top, 2, "UI scale", Text(2, (int)MathF.Round(scale * 100f), static v => (v / 100f).ToString("0.00", CultureInfo.InvariantCulture) + "x"));
        if (step != 0)
        {
            GameSettings.SetUiScale(World, scale + step * Step);
        }
        bool? msaa = GameSettings.GetMultisampling(s);
        string msaaText = msaa == null ? "Auto" : msaa.Value ? "On" : "Off";
        if (gui.Button(ValueButton(left, top, 3), msaaText))
        {
            s.SetInt(GameSettings.Multisampling, msaa == true ? 0 : 1);
        }
        gui.Label(LabelRect(left, top, 3), "Multisampling (from next start)");
        UnitRow(gui, left, top, 4, "Master volume", GameSettings.VolumeMaster, GameSettings.DefaultVolume);
        UnitRow(gui, left, top, 5, "Effects volume", GameSettings.VolumeEffects, GameSettings.DefaultEffectsVolume);
        VrOption vrOption = VrOption.Of(World);
        bool vr = vrOption.stored;
        if (ToggleRow(gui, left, top, 6, "VR view", vr))
        {
            // Every VR switch on screen hears the choice and shows it at once.
            vrOption.Choose(!vr);
        }
        UnitRow(gui, left, top, 7, "Cloud density", GameSettings.CloudDensity, GameSettings.DefaultCloudDensity);
        UnitRow(gui, left, top, 8, "Cloud darkness", GameSettings.CloudDarkness, GameSettings.DefaultCloudDarkness);
        // Each language is offered by its own name, so a player lost in the other one finds it.
        LanguageTable language = Languages.Of(World).current;
        gui.Label(LabelRect(left, top, 9), "Language");
        if (gui.Button(ValueButton(left, top, 9), language.name))
        {
            int at = Array.IndexOf(LanguageTable.Codes, language.code);
            GameSettings.SetLanguage(World, LanguageTable.Codes[(at + 1) % LanguageTable.Codes.Length]);
        }
        bool safe = GameSettings.Flag(s, GameSettings.ColourBlindMarks);
        if (ToggleRow(gui, left, top, 10, "Colour-blind safe marks", safe))
        {
            GameSettings.SetFlag(s, GameSettings.ColourBlindMarks, !safe);
        }
        bool alwaysDay = GameSettings.Flag(s, GameSettings.AlwaysDay);
        if (ToggleRow(gui, left, top, 11, "Always day", alwaysDay))
        {
            GameSettings.SetFlag(s, GameSettings.AlwaysDay, !alwaysDay);
        }
    }

    private static (int, int) NextSize((int w, int h) now, int step)
    {
        (int, int)[] sizes = GameSettings.WindowSizes;
        int at = -1;
        for (int i = 0; i < sizes.Length; i++)
        {
            if (sizes[i].Item1 * sizes[i].Item2 <= now.w * now.h)
            {
                at = i;
            }
        }
        bool exact = at >= 0 && sizes[at] == now;
        int next = step > 0 ? at + 1 : exact ? at - 1 : at;
        return sizes[Math.Clamp(next, 0, sizes.Length - 1)];
    }

    private void KeysPage(ImmediateGui gui, float left, float top)
    {
        KeyBindings keys = KeyBindings.Of(World);
        float half = (Width - 36f) / 2f;
        ShortcutAction[] actions = KeyBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            int col = i / 8, row = i % 8;
            float x = left + 12f + col * (half + 12f);
            float y = top - Top - (row + 1) * _rowStep;
            gui.Label(new Rect(x, y, half - 110f, _rowHeight), KeyBindings.ActionName(actions[i]));
            string key = capturing == actions[i] ? "press a key" : KeyBindings.KeyName(keys[actions[i]]);
            if (gui.Button(new Rect(x + half - 104f, y, 104f, _rowHeight), key))
            {
                StartCapture(actions[i]);
            }
        }
    }

    private Rect LabelRect(float left, float top, int row)
    {
        Rect r = RowRect(left, top, row);
        return new Rect(r.x, r.y, 300f, r.height);
    }

    private Rect ValueButton(float left, float top, int row)
    {
        Rect r = RowRect(left, top, row);
        return new Rect(r.x + r.width - 196f, r.y, 196f, r.height);
    }

    private bool ToggleRow(ImmediateGui gui, float left, float top, int row, string label, bool on)
    {
        gui.Label(LabelRect(left, top, row), label);
        return gui.Button(ValueButton(left, top, row), on ? "On" : "Off");
    }

    /// <summary>A row with a value between "-" and "+": -1, 0 or +1 by which was clicked.</summary>
    private int StepRow(ImmediateGui gui, float left, float top, int row, string label, string value)
    {
        gui.Label(LabelRect(left, top, row), label);
        Rect v = ValueButton(left, top, row);
        int answer = 0;
        if (gui.Button(new Rect(v.x, v.y, 40f, v.height), "-"))
        {
            answer = -1;
        }
        gui.Label(new Rect(v.x + 56f, v.y, v.width - 112f, v.height), value);
        if (gui.Button(new Rect(v.x + v.width - 40f, v.y, 40f, v.height), "+"))
        {
            answer = 1;
        }
        return answer;
    }

    private void UnitRow(ImmediateGui gui, float left, float top, int row, string label, string key, float fallback)
    {
        float v = GameSettings.Unit(World.settings, key, fallback);
        int percent = (int)MathF.Round(v * 100f);
        int step = StepRow(gui, left, top, row, label, Text(row, percent, static v => v.ToString(CultureInfo.InvariantCulture) + "%"));
        if (step == 0)
        {
            return;
        }
        // The clouds take their values through their own settings, which tell the layers to reread.
        CloudSettings clouds = CloudSettings.Of(World);
        switch (key)
        {
            case GameSettings.CloudDensity:
                clouds.density = MathF.Round(Math.Clamp(v + step * Step, 0f, 1f), 2);
                break;
            case GameSettings.CloudDarkness:
                clouds.darkness = MathF.Round(Math.Clamp(v + step * Step, 0f, 1f), 2);
                break;
            default:
                GameSettings.SetUnit(World.settings, key, v + step * Step);
                break;
        }
    }

    /// <summary>A value's text, made once per row and value so the pass does not build strings every frame.</summary>
    private string Text(int row, int value, Func<int, string> make)
    {
        if (!_texts.TryGetValue((row, value), out string? t))
        {
            t = make(value);
            _texts[(row, value)] = t;
        }
        return t;
    }
}
