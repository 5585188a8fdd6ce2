using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>What a shortcut key does.</summary>
public enum ShortcutAction
{
    Build,
    Decorate,
    Road,
    Tasks,
    Save,
    Rotate,
    Ok,
    Cancel,
    Help,
    Screenshot,
    Pause,
    Speed1,
    Speed2,
    Speed3,
    Statistics,
    Settings,
}

/// <summary>
/// The keys bound to the shortcuts, one key per action and one action per key, stored as
/// "key_&lt;Action&gt;" with the key's name. Read once per world; a change is stored at once.
/// Undo (Ctrl+Z), redo (Ctrl+Y, Ctrl+Shift+Z) and the view's keys (arrows, W A S D, + -, Home) are fixed.
/// </summary>
public sealed class KeyBindings
{
    public static readonly ShortcutAction[] Actions = Enum.GetValues<ShortcutAction>();

    private static readonly KeyCode[] Defaults =
    {
        KeyCode.B, KeyCode.E, KeyCode.N, KeyCode.T, KeyCode.F5, KeyCode.R, KeyCode.Return, KeyCode.Escape,
        KeyCode.F1, KeyCode.F12, KeyCode.P, KeyCode.Digit1, KeyCode.Digit2, KeyCode.Digit3, KeyCode.F2, KeyCode.F10,
    };

    /// <summary>Keys no shortcut may take: modifiers and the view's own keys.</summary>
    private static readonly KeyCode[] Reserved =
    {
        KeyCode.None, KeyCode.Control, KeyCode.Shift, KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down,
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Plus, KeyCode.Minus, KeyCode.Home, KeyCode.Z, KeyCode.Y, KeyCode.F3,
    };

    private static readonly string[] KeyNames = BuildKeyNames();

    private readonly KeyCode[] _keys = new KeyCode[Actions.Length];
    private ISettingsStore? _store;

    public static KeyBindings Of(World world)
    {
        KeyBindings b = world.Service<KeyBindings>();
        if (b._store != world.settings)
        {
            b.Load(world.settings);
        }
        return b;
    }

    public static string StoreKey(ShortcutAction a) => "key_" + a;

    public static KeyCode DefaultFor(ShortcutAction a) => Defaults[(int)a];

    public static bool CanBind(KeyCode key) => Array.IndexOf(Reserved, key) < 0;

    /// <summary>The key bound to an action.</summary>
    public KeyCode this[ShortcutAction a] => _keys[(int)a];

    /// <summary>Whether the action's key went down this frame (taken, so nothing else acts on it too).</summary>
    public bool Pressed(Engine.Input input, ShortcutAction a) => input.textFocus == null && input.UseKeyDown(_keys[(int)a]);

    /// <summary>Reads the stored keys; a name that is no key, a reserved key or one already taken falls back to the default.</summary>
    public void Load(ISettingsStore store)
    {
        _store = store;
        for (int i = 0; i < _keys.Length; i++)
        {
            _keys[i] = Defaults[i];
        }
        for (int i = 0; i < _keys.Length; i++)
        {
            string name = store.GetString(StoreKey(Actions[i]), "");
            if (name.Length > 0 && Enum.TryParse(name, out KeyCode k) && Enum.IsDefined(k) && CanBind(k))
            {
                int other = Array.IndexOf(_keys, k);
                if (other >= 0 && other != i)
                {
                    _keys[other] = _keys[i];
                }
                _keys[i] = k;
            }
        }
    }

    /// <summary>Binds a key to an action and stores it; the action that had the key gets this action's old key.</summary>
    public bool Bind(ShortcutAction a, KeyCode key)
    {
        if (!CanBind(key) || _store == null)
        {
            return false;
        }
        int i = (int)a;
        int other = Array.IndexOf(_keys, key);
        if (other >= 0 && other != i)
        {
            _keys[other] = _keys[i];
            Store(Actions[other]);
        }
        _keys[i] = key;
        Store(a);
        return true;
    }

    /// <summary>Every action back on its default key; the stored choices are removed.</summary>
    public void RestoreDefaults()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            _keys[i] = Defaults[i];
            _store?.DeleteKey(StoreKey(Actions[i]));
        }
    }

    private void Store(ShortcutAction a)
    {
        KeyCode k = _keys[(int)a];
        if (k == DefaultFor(a))
        {
            _store!.DeleteKey(StoreKey(a));
        }
        else
        {
            _store!.SetString(StoreKey(a), k.ToString());
        }
    }

    /// <summary>What a key is called on screen ("Enter", "F12", "3").</summary>
    public static string KeyName(KeyCode k) => (int)k >= 0 && (int)k < KeyNames.Length ? KeyNames[(int)k] : "?";

    private static string[] BuildKeyNames()
    {
        KeyCode[] all = Enum.GetValues<KeyCode>();
        var names = new string[(int)all.Max() + 1];
        foreach (KeyCode k in all)
        {
            string n = k.ToString();
            names[(int)k] = k switch
            {
                KeyCode.Return => "Enter",
                KeyCode.None => "-",
                _ when n.StartsWith("Digit", StringComparison.Ordinal) => n[5..],
                _ => n,
            };
        }
        return names;
    }

    /// <summary>What an action is called on screen.</summary>
    public static string ActionName(ShortcutAction a) => a switch
    {
        ShortcutAction.Build => "Build menu",
        ShortcutAction.Decorate => "Decorations menu",
        ShortcutAction.Road => "Road mode",
        ShortcutAction.Tasks => "Tasks",
        ShortcutAction.Save => "Save",
        ShortcutAction.Rotate => "Rotate",
        ShortcutAction.Ok => "OK / confirm",
        ShortcutAction.Cancel => "Cancel / back",
        ShortcutAction.Help => "This help",
        ShortcutAction.Screenshot => "Screenshot",
        ShortcutAction.Pause => "Pause",
        ShortcutAction.Speed1 => "Speed 1x",
        ShortcutAction.Speed2 => "Speed 2x",
        ShortcutAction.Speed3 => "Speed 3x",
        ShortcutAction.Statistics => "Statistics",
        ShortcutAction.Settings => "Settings",
        _ => a.ToString(),
    };
}
