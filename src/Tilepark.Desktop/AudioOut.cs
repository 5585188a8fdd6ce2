using Raylib_cs;
using Tilepark.Engine;

namespace Tilepark.Desktop;

/// <summary>
/// Makes the world's sound board heard through Raylib's audio device: each frame it drains the
/// plays asked for and keeps the scene's ambient loop streaming. A machine with no audio device
/// (or a run told to stay quiet) gets a silent output that only forgets the plays; nothing the
/// game does depends on which.
/// </summary>
internal sealed unsafe class AudioOut : IDisposable
{
    /// <summary>Frames of each stream buffer: about a fifth of a second at the game's rate.</summary>
    private const int StreamFrames = 4096;

    /// <summary>The ambient loop plays this much quieter than an effect at the same settings.</summary>
    public const float AmbientGain = 0.35f;

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly short[] _chunk = new short[StreamFrames];
    private readonly Action<string> _play;
    private SoundBoard? _board;
    private AudioStream _stream;
    private bool _streamOpen;
    private string? _loopName;
    private SoundClip? _loop;
    private int _loopAt;

    private AudioOut(bool ready, Log? log)
    {
        this.ready = ready;
        _log = log;
        _play = PlayNow;
    }

    private readonly Log? _log;

    /// <summary>True when sounds are really heard.</summary>
    public bool ready { get; }

    /// <summary>Opens the device; when it cannot be opened, a silent output is returned and the log says so once.</summary>
    public static AudioOut Open(bool wanted, Log log)
    {
        if (!wanted)
        {
            return Silent();
        }
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                return new AudioOut(true, log);
            }
            Raylib.CloseAudioDevice();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"No sound: {ex.Message}");
            return Silent();
        }
        log.Info("No audio device: the game runs silent.");
        return Silent();
    }

    /// <summary>An output that hears nothing and touches no device.</summary>
    public static AudioOut Silent() => new(false, null);

    public void Update(World world)
    {
        SoundBoard board = SoundBoard.Of(world);
        if (!ready)
        {
            board.Clear();
            return;
        }
        _board = board;
        board.Drain(_play);
        Stream(board);
    }

    private void PlayNow(string name)
    {
        if (!_sounds.TryGetValue(name, out Sound sound))
        {
            if (_board?.Clip(name) is not { } clip)
            {
                return;
            }
            sound = Load(clip);
            _sounds[name] = sound;
        }
        Raylib.SetSoundVolume(sound, _board!.effectGain);
        Raylib.PlaySound(sound);
    }

    private static Sound Load(SoundClip clip)
    {
        short[] pcm = ToPcm(clip.samples);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound copies the samples into its own buffer.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    internal static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }
        return pcm;
    }

    /// <summary>Keeps the loop's stream fed, one buffer at a time, starting a new loop when the scene asks for one.</summary>
    private void Stream(SoundBoard board)
    {
        if (board.ambientLoop != _loopName)
        {
            _loopName = board.ambientLoop;
            _loop = _loopName != null ? board.Clip(_loopName) : null;
            _loopAt = 0;
            CloseStream();
            if (_loop != null && _loop.samples.Length > 0)
            {
                Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
                _stream = Raylib.LoadAudioStream((uint)_loop.sampleRate, 16, 1);
                _streamOpen = true;
                Fill();
                Fill();
                Raylib.PlayAudioStream(_stream);
            }
        }
        if (!_streamOpen)
        {
            return;
        }
        Raylib.SetAudioStreamVolume(_stream, board.masterVolume * AmbientGain);
        if (Raylib.IsAudioStreamProcessed(_stream))
        {
            Fill();
        }
    }

    private void Fill()
    {
        float[] src = _loop!.samples;
        for (int i = 0; i < _chunk.Length; i++)
        {
            _chunk[i] = (short)(Math.Clamp(src[_loopAt], -1f, 1f) * short.MaxValue);
            _loopAt = (_loopAt + 1) % src.Length;
        }
        fixed (short* data = _chunk)
        {
            Raylib.UpdateAudioStream(_stream, data, _chunk.Length);
        }
    }

    private void CloseStream()
    {
        if (_streamOpen)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streamOpen = false;
        }
    }

    public void Dispose()
    {
        if (!ready)
        {
            return;
        }
        CloseStream();
        foreach (Sound s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
