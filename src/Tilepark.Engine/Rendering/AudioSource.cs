namespace Tilepark.Engine;

/// <summary>
/// A sound an object can play, kept as data: the desktop may turn plays into real sounds.
/// Playing lasts <see cref="clipLength"/> seconds of game time, or until stopped when looping.
/// </summary>
public sealed class AudioSource : Component
{
    private bool _started;
    private double _startedAt;

    public string clipName = "";
    public float volume = 1f;
    public bool loop;

    /// <summary>Seconds one play lasts.</summary>
    public float clipLength = 1f;

    /// <summary>Plays since the object was made; a host compares it with its own count to hear new plays.</summary>
    public int playCount { get; private set; }

    public bool isPlaying
    {
        get
        {
            if (!_started || !isActiveAndEnabled)
            {
                return false;
            }
            return loop || now - _startedAt < clipLength;
        }
    }

    /// <summary>Starts the clip from its beginning, even when it is already playing.</summary>
    public void Play()
    {
        _started = true;
        _startedAt = now;
        playCount++;
    }

    public void Stop() => _started = false;

    private double now => world?.time.time ?? 0.0;

    protected internal override void OnDisable() => _started = false;
}
