using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Comforts;

/// <summary>
/// The player's settings and their stored keys, read with their limits: whatever the file holds,
/// a value comes back inside its range.
/// </summary>
public static class GameSettings
{
    public const string Fullscreen = "fullscreen";
    public const string WindowWidth = "window_width";
    public const string WindowHeight = "window_height";
    public const string UiScale = "ui_scale";
    /// <summary>1 on, 0 off; absent lets the desktop choose by the graphics driver.</summary>
    public const string Multisampling = "msaa";
    public const string VolumeMaster = SoundBoard.MasterVolumeKey;
    public const string VolumeEffects = SoundBoard.EffectsVolumeKey;
    /// <summary>The VR view's option, the text "True" or "False" (<see cref="VrOption"/>).</summary>
    public const string Vr = VrOption.Key;
    public const string CloudDensity = CloudSettings.DensityKey;
    public const string CloudDarkness = CloudSettings.DarknessKey;
    /// <summary>The code of the language the player chose ("en", "zh-Hans"); absent follows the system's.</summary>
    public const string Language = Languages.Key;

    /// <summary>1 for the colour-blind safe palette of the placing marks and the joy reach (<see cref="MarkPalette"/>).</summary>
    public const string ColourBlindMarks = MarkPalette.Key;

    /// <summary>1 keeps the park in the light of noon; absent or 0 follows the local time (<see cref="DayClock"/>).</summary>
    public const string AlwaysDay = DayClock.AlwaysDayKey;

    /// <summary>The smallest window the layout is made for: below it the HUD's text would fall under ten pixels.</summary>
    public const int MinWindowWidth = 640, MinWindowHeight = 360;

    /// <summary>The window sizes the settings screen offers, in turn.</summary>
    public static readonly (int width, int height)[] WindowSizes =
    {
        (960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440),
    };

    public const float DefaultVolume = SoundBoard.DefaultMasterVolume;
    public const float DefaultEffectsVolume = SoundBoard.DefaultEffectsVolume;
    public const float DefaultCloudDensity = CloudSettings.DefaultDensity;
    public const float DefaultCloudDarkness = CloudSettings.DefaultDarkness;

    /// <summary>A stored 0..1 value; one that is not a number or out of range falls back or is held at the end.</summary>
    public static float Unit(ISettingsStore s, string key, float fallback)
    {
        float v = s.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    public static void SetUnit(ISettingsStore s, string key, float value) =>
        s.SetFloat(key, float.IsFinite(value) ? MathF.Round(Math.Clamp(value, 0f, 1f), 2) : 0f);

    public static bool Flag(ISettingsStore s, string key, bool fallback = false) => s.GetInt(key, fallback ? 1 : 0) != 0;

    public static void SetFlag(ISettingsStore s, string key, bool on) => s.SetInt(key, on ? 1 : 0);

    public static float GetUiScale(ISettingsStore s)
    {
        float v = s.GetFloat(UiScale, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, UISystem.MinUserScale, UISystem.MaxUserScale) : 1f;
    }

    /// <summary>Stores the UI scale (rounded to hundredths, held in range) and applies it to the world's widgets at once.</summary>
    public static void SetUiScale(World world, float value)
    {
        float v = float.IsFinite(value) ? MathF.Round(Math.Clamp(value, UISystem.MinUserScale, UISystem.MaxUserScale), 2) : 1f;
        world.settings.SetFloat(UiScale, v);
        world.ui.userScale = v;
    }

    /// <summary>The stored window size, never under the minimum; null when none was chosen.</summary>
    public static (int width, int height)? GetWindowSize(ISettingsStore s)
    {
        int w = s.GetInt(WindowWidth, 0), h = s.GetInt(WindowHeight, 0);
        if (w <= 0 || h <= 0)
        {
            return null;
        }
        return (Math.Clamp(w, MinWindowWidth, MaxWindowSide), Math.Clamp(h, MinWindowHeight, MaxWindowSide));
    }

    /// <summary>The longest window side taken from the store; the desktop holds the window to its screen besides.</summary>
    public const int MaxWindowSide = 16384;

    public static void SetWindowSize(ISettingsStore s, int width, int height)
    {
        s.SetInt(WindowWidth, Math.Max(MinWindowWidth, width));
        s.SetInt(WindowHeight, Math.Max(MinWindowHeight, height));
    }

    /// <summary>The stored multisampling choice: true, false, or null for the driver's default.</summary>
    public static bool? GetMultisampling(ISettingsStore s) => s.HasKey(Multisampling) ? s.GetInt(Multisampling, 0) != 0 : null;

    /// <summary>Applies what the world itself shows (the UI scale); the desktop applies the window's settings.</summary>
    public static void ApplyToWorld(World world) => world.ui.userScale = GetUiScale(world.settings);

    /// <summary>
    /// Picks the language shown: the one asked for on the command line, else the stored choice,
    /// else the one nearest the system's culture. A code the game does not ship is logged and passed over.
    /// </summary>
    public static void ApplyLanguage(World world, string? forced, string? systemCulture)
    {
        Languages languages = Languages.Of(world);
        if (forced != null && languages.Choose(forced))
        {
            return;
        }
        if (forced != null)
        {
            world.log.Warning($"There is no language '{forced}'; languages: {string.Join(", ", LanguageTable.Codes)}.");
        }
        string? stored = world.settings.HasKey(Language) ? world.settings.GetString(Language, "") : null;
        if (stored != null && languages.Choose(stored))
        {
            return;
        }
        languages.Choose(LanguageTable.ForCulture(systemCulture));
    }

    /// <summary>Stores the player's language and shows it at once.</summary>
    public static void SetLanguage(World world, string code)
    {
        if (Languages.Of(world).Choose(code))
        {
            world.settings.SetString(Language, Languages.Of(world).current.code);
        }
    }

    /// <summary>
    /// Brings every stored setting no settings screen writes (a scale or a volume that is not a
    /// number or is out of its range, a window side past its limits) to the value it is read as,
    /// once at the start, with one line in the log each. Each reader holds its value in range on
    /// its own; mending the store as well keeps the line from coming back at every start, and
    /// keeps a value that is not a number out of every later save.
    /// </summary>
    public static void MendStored(World world)
    {
        MendFloat(world, UiScale, UISystem.MinUserScale, UISystem.MaxUserScale, 1f);
        MendFloat(world, VolumeMaster, 0f, 1f, DefaultVolume);
        MendFloat(world, VolumeEffects, 0f, 1f, DefaultEffectsVolume);
        MendFloat(world, CloudDensity, 0f, 1f, DefaultCloudDensity);
        MendFloat(world, CloudDarkness, 0f, 1f, DefaultCloudDarkness);
        // Zero or less is how "no size chosen" reads; only a chosen side is held in its limits.
        MendInt(world, WindowWidth, MinWindowWidth, MaxWindowSide);
        MendInt(world, WindowHeight, MinWindowHeight, MaxWindowSide);
    }

    private static void MendFloat(World world, string key, float min, float max, float fallback)
    {
        ISettingsStore s = world.settings;
        if (!s.HasKey(key))
        {
            return;
        }
        float v = s.GetFloat(key, fallback);
        float mended = float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
        if (mended.Equals(v))
        {
            return;
        }
        world.log.Warning($"The stored {key} {Texts.FloatText(v)} is outside {Texts.FloatText(min)} to {Texts.FloatText(max)}; set to {Texts.FloatText(mended)}.");
        s.SetFloat(key, mended);
    }

    private static void MendInt(World world, string key, int min, int max)
    {
        ISettingsStore s = world.settings;
        int v = s.GetInt(key, 0);
        if (v <= 0 || v >= min && v <= max)
        {
            return;
        }
        int mended = Math.Clamp(v, min, max);
        world.log.Warning($"The stored {key} {v} is outside {min} to {max}; set to {mended}.");
        s.SetInt(key, mended);
    }
}
