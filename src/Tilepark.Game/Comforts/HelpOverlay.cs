/*
 * Shows a two-column panel that pairs keys with what they do, and opens or closes it on the Help
 * shortcut. Update only switches the shown state through the base class's Open and Close; OnGUI
 * draws while that state is set and handles Escape and the Close button. OnGUI takes its text from
 * Lines, which rebuilds its cached array when a binding has changed, so a rebound key appears on
 * the next pass.
 */
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Comforts;

/// <summary>The list of every shortcut (F1 by default), with the keys as they are bound now.</summary>
public sealed class HelpOverlay : OverlayPanel
{
    public const string Title = "Keys and shortcuts";
    public const float Width = 780f, LineHeight = 22f;


    /// <summary>The fixed keys, always listed after the bindable ones.</summary>
    public static readonly (string keys, string what)[] FixedKeys =
    {
        ("Ctrl+Z", "Undo the last build action"),
        ("Ctrl+Y / Ctrl+Shift+Z", "Redo"),
        ("Arrows / W A S D", "Move the view"),
        ("+ / - / wheel", "Zoom"),
        ("Home", "Centre the view on the park"),
        ("Right drag", "Move the view, in road mode too"),
        ("F3", "Debug panel"),
        ("F11 / Alt+Enter", "Full screen on or off"),
    };

    private string[] _lines = Array.Empty<string>();
    /// <summary>
    /// Hash of the bindings that _lines was built from; compared and replaced in Lines.
    /// </summary>
    private int _linesVersion = -1;

    protected override void Update()
    {
        Overlays overlays = Overlays.Of(World);
        // Another open overlay blocks the shortcut, but this panel being open does not, so the
        // same key also closes it.
        if ((!overlays.anyOpen || shown) && KeyBindings.Of(World).Pressed(World.input, ShortcutAction.Help))
        {
            if (shown)
            {
                Close();
            }
            else
            {
                Open();
            }
        }
    }

    /// <summary>Every line the overlay lists: each action with its bound key, then the fixed keys.</summary>
    public string[] Lines()
    {
        KeyBindings keys = KeyBindings.Of(World);
        int version = 0;
        foreach (ShortcutAction a in KeyBindings.Actions)
        {
            // Multiplying by 31 makes order count, so two actions swapping keys changes the
            // result: 5 then 6 gives 161, 6 then 5 gives 191.
            version = version * 31 + (int)keys[a];
        }
        // The empty check forces the first build whatever the hash comes to.
        if (version != _linesVersion || _lines.Length == 0)
        {
            _linesVersion = version;
            var lines = new List<string>();
            foreach (ShortcutAction a in KeyBindings.Actions)
            {
                lines.Add(KeyBindings.KeyName(keys[a]) + "   " + KeyBindings.ActionName(a));
            }
            foreach ((string k, string what) in FixedKeys)
            {
                lines.Add(k + "   " + what);
            }
            _lines = lines.ToArray();
        }
        return _lines;
    }

    public override void OnGUI(ImmediateGui gui)
    {
        if (!shown)
        {
            return;
        }
        if (World.input.UseKeyDown(KeyCode.Escape))
        {
            Close();
            return;
        }
        string[] lines = Lines();
        // Rounds up so an odd count still fits two columns: 17 lines give 9 per column, and index
        // 9 starts the second.
        int perColumn = (lines.Length + 1) / 2;
        float height = 40f + perColumn * LineHeight + 56f;
        float sw = World.screen.width, sh = World.screen.height;
        // A small window narrows the panel; its text is drawn smaller there, so the lines still fit.
        float width = MathF.Min(Width, sw - 16f);
        // Holding bottom at zero or above keeps the Close button on a screen shorter than the
        // panel.
        float left = MathF.Round((sw - width) / 2f), bottom = MathF.Round(MathF.Max(0f, (sh - height) / 2f));
        gui.Box(new Rect(left, bottom, width, height), Title + " (keys can be changed in Settings)");
        float colWidth = (width - 36f) / 2f;
        for (int i = 0; i < lines.Length; i++)
        {
            int col = i / perColumn, row = i % perColumn;
            // Y grows upward here, so rows are placed by subtracting from the panel's top edge.
            gui.Label(new Rect(left + 12f + col * (colWidth + 12f), bottom + height - 40f - (row + 1) * LineHeight, colWidth, LineHeight), lines[i]);
        }
        if (gui.Button(new Rect(left + width - 132f, bottom + 12f, 120f, 34f), "Close"))
        {
            Close();
        }
    }
}
