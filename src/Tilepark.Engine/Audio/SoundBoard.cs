namespace Tilepark.Engine;

/// <summary>A sound made in code: mono samples in -1..1 at <see cref="sampleRate"/>.</summary>
public sealed class SoundClip
{
    public SoundClip(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public float[] samples { get; }
    public int sampleRate { get; }
    public float seconds => samples.Length / (float)sampleRate;
}

/// <summary>
/// The world's sounds as data. The game names its clips (<see cref="Define"/>), asks for plays
/// (<see cref="Play"/>) and for the loop that runs under a scene (<see cref="ambientLoop"/>); a host
/// with an audio device drains the plays once a frame and makes them heard, a host without one
/// drains nothing and the game never notices. The two volumes are stored settings, so a settings
/// screen only writes them and every later play follows.
/// </summary>
public sealed class SoundBoard
{
    /// <summary>Stored setting (float 0-1): scales everything heard.</summary>
    public const string MasterVolumeKey = "MasterVolume";

    /// <summary>Stored setting (float 0-1): scales the short effects, not the ambient loop.</summary>
    public const string EffectsVolumeKey = "EffectsVolume";

    public const float DefaultMasterVolume = 0.8f;
    public const float DefaultEffectsVolume = 1f;

    /// <summary>Plays asked for within one frame beyond this are dropped: a burst of the same noise adds nothing.</summary>
    public const int MaxPendingPlays = 16;

    private readonly Dictionary<string, Func<SoundClip>> _recipes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip> _made = new(StringComparer.Ordinal);
    private readonly string[] _pending = new string[MaxPendingPlays];
    private int _pendingCount;
    private ISettingsStore? _settings;

    /// <summary>The world's board, reading its volumes from the world's stored settings.</summary>
    public static SoundBoard Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SoundBoard board = world.Service<SoundBoard>();
        board._settings = world.settings;
        return board;
    }

    /// <summary>The clip every UI button plays when clicked; null for none.</summary>
    public string? clickSound { get; set; }

    /// <summary>The looping sound under the current scene, by clip name; null for silence.</summary>
    public string? ambientLoop { get; set; }

    /// <summary>Plays asked for since the board was made, heard or not.</summary>
    public int playCount { get; private set; }

    /// <summary>The clip asked for last, heard or not; null before any.</summary>
    public string? lastPlayed { get; private set; }

    /// <summary>Names a clip; it is made from <paramref name="make"/> the first time a host wants its samples.</summary>
    public void Define(string name, Func<SoundClip> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        _recipes[name] = make;
        _made.Remove(name);
    }

    public bool IsDefined(string name) => _recipes.ContainsKey(name);

    public IEnumerable<string> names => _recipes.Keys;

    /// <summary>The clip's samples, made once; null for a name never defined.</summary>
    public SoundClip? Clip(string name)
    {
        if (_made.TryGetValue(name, out SoundClip? clip))
        {
            return clip;
        }
        if (!_recipes.TryGetValue(name, out Func<SoundClip>? make))
        {
            return null;
        }
        clip = make();
        _made[name] = clip;
        return clip;
    }

    /// <summary>Asks for one play of a clip this frame. An unknown name is counted and otherwise ignored.</summary>
    public void Play(string name)
    {
        playCount++;
        lastPlayed = name;
        if (_pendingCount < _pending.Length && _recipes.ContainsKey(name))
        {
            _pending[_pendingCount++] = name;
        }
    }

    /// <summary>Hands the plays asked for since the last call to <paramref name="play"/>, oldest first, and forgets them.</summary>
    public void Drain(Action<string> play)
    {
        ArgumentNullException.ThrowIfNull(play);
        for (int i = 0; i < _pendingCount; i++)
        {
            play(_pending[i]);
            _pending[i] = null!;
        }
        _pendingCount = 0;
    }

    /// <summary>Forgets the plays asked for, for a host that hears nothing.</summary>
    public void Clear()
    {
        Array.Clear(_pending);
        _pendingCount = 0;
    }

    public int pendingCount => _pendingCount;

    public float masterVolume
    {
        get => Read(MasterVolumeKey, DefaultMasterVolume);
        set => Write(MasterVolumeKey, value);
    }

    public float effectsVolume
    {
        get => Read(EffectsVolumeKey, DefaultEffectsVolume);
        set => Write(EffectsVolumeKey, value);
    }

    /// <summary>How loud a short effect is heard: master times effects.</summary>
    public float effectGain => masterVolume * effectsVolume;

    /// <summary>A stored volume; one that is not a number in 0-1 (hand-edited, say) is read as the nearest that is.</summary>
    private float Read(string key, float fallback)
    {
        float v = _settings?.GetFloat(key, fallback) ?? fallback;
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    private void Write(string key, float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        _settings?.SetFloat(key, v);
    }
}
