using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Ambient;

/// <summary>
/// The game's sounds, all made here from sine waves and filtered noise: short effects for the
/// things a player does and one quiet loop per island. Each is made the first time a host with an
/// audio device asks for it; without one nothing is ever made.
/// </summary>
public static class GameSounds
{
    public const string Click = Sounds.Click;
    public const string Coin = Sounds.Coin;
    public const string Build = Sounds.Build;
    public const string Demolish = Sounds.Demolish;
    public const string TaskDone = Sounds.TaskDone;
    public const string BalloonBurst = Sounds.BalloonBurst;
    public const string MeadowLoop = Sounds.MeadowLoop;
    public const string BeachLoop = Sounds.BeachLoop;
    public const string WinterLoop = Sounds.WinterLoop;

    public const int SampleRate = 22050;

    /// <summary>Seconds of each island loop; its slow swells divide it, so the loop has no seam.</summary>
    public const float LoopSeconds = 6f;

    public static readonly string[] Effects = [Click, Coin, Build, Demolish, TaskDone, BalloonBurst];
    public static readonly string[] Loops = [MeadowLoop, BeachLoop, WinterLoop];

    public static void Define(SoundBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        board.Define(Click, () => Make(0.03f, ClickAt));
        board.Define(Coin, () => Make(0.32f, CoinAt));
        board.Define(Build, () => Make(0.42f, BuildAt, seed: 3));
        board.Define(Demolish, () => Make(0.6f, DemolishAt, seed: 4));
        board.Define(TaskDone, () => Make(0.62f, TaskDoneAt));
        board.Define(BalloonBurst, () => Make(0.12f, BurstAt, seed: 5));
        board.Define(MeadowLoop, () => Loop(MeadowAt, 11));
        board.Define(BeachLoop, () => Loop(BeachAt, 12));
        board.Define(WinterLoop, () => Loop(WinterAt, 13));
        board.clickSound = Click;
    }

    // ---- the recipes: each maps time t (seconds) and a noise sample to a sample ----

    private delegate float Voice(float t, float noise, ref Filter f);

    /// <summary>A one-pole low-pass filter's state, carried from sample to sample.</summary>
    private struct Filter
    {
        public float a, b;

        public float Low(float x, float k)
        {
            a += (x - a) * k;
            return a;
        }

        public float Low2(float x, float k)
        {
            b += (x - b) * k;
            return b;
        }
    }

    private static float Sine(float hz, float t) => MathF.Sin(2f * MathF.PI * hz * t);

    private static float Decay(float t, float rate) => MathF.Exp(-t * rate);

    /// <summary>A soft start over a few milliseconds, so no effect begins with a click of its own.</summary>
    private static float Attack(float t) => Math.Clamp(t / 0.004f, 0f, 1f);

    private static float ClickAt(float t, float n, ref Filter f) => 0.5f * Sine(1700f, t) * Decay(t, 160f) * Attack(t);

    private static float CoinAt(float t, float n, ref Filter f)
    {
        float first = Sine(988f, t) * Decay(t, 18f);
        float second = t < 0.08f ? 0f : Sine(1319f, t) * Decay(t - 0.08f, 9f);
        return 0.35f * (first + second) * Attack(t);
    }

    private static float BuildAt(float t, float n, ref Filter f)
    {
        // Three knocks of a mallet: a low thump and a little wood noise.
        float s = 0f;
        for (int k = 0; k < 3; k++)
        {
            float at = t - k * 0.13f;
            if (at >= 0f)
            {
                s += (Sine(170f - 40f * at, at) * 0.8f + f.Low(n, 0.3f) * 0.9f) * Decay(at, 40f);
            }
        }
        return 0.5f * s * Attack(t);
    }

    private static float DemolishAt(float t, float n, ref Filter f)
    {
        float rumble = f.Low(n, 0.08f) * 2.2f * Decay(t, 5f);
        float fall = Sine(200f * Decay(t, 2.5f) + 50f, t) * 0.5f * Decay(t, 6f);
        return 0.55f * (rumble + fall) * Attack(t);
    }

    private static float TaskDoneAt(float t, float n, ref Filter f)
    {
        // Up a major chord, each note ringing on under the next.
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        float s = 0f;
        for (int k = 0; k < notes.Length; k++)
        {
            float at = t - k * 0.09f;
            if (at >= 0f)
            {
                s += (Sine(notes[k], at) + 0.3f * Sine(notes[k] * 2f, at)) * Decay(at, 6f);
            }
        }
        return 0.22f * s * Attack(t);
    }

    private static float BurstAt(float t, float n, ref Filter f) => 0.8f * (n - f.Low(n, 0.2f)) * Decay(t, 45f) * Attack(t * 4f);

    private static float MeadowAt(float t, float n, ref Filter f)
    {
        float breeze = f.Low2(f.Low(n, 0.02f), 0.05f) * 2.5f * (0.7f + 0.3f * Sine(1f / LoopSeconds, t));
        float birds = 0f;
        // A few chirps at fixed places in the loop, each a quick upward sweep.
        ReadOnlySpan<float> at = [0.6f, 0.75f, 2.9f, 3.02f, 3.14f, 4.8f];
        foreach (float c in at)
        {
            float d = t - c;
            if (d is >= 0f and < 0.07f)
            {
                birds += Sine(3200f + 9000f * d, d) * MathF.Sin(MathF.PI * d / 0.07f);
            }
        }
        return 0.25f * breeze + 0.05f * birds;
    }

    private static float BeachAt(float t, float n, ref Filter f)
    {
        // Two waves a loop: the surf swells and falls back.
        float swell = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * 2f * t / LoopSeconds);
        return 0.3f * f.Low(n, 0.06f + 0.1f * swell) * (0.25f + swell);
    }

    private static float WinterAt(float t, float n, ref Filter f)
    {
        float gust = 0.6f + 0.4f * Sine(1f / LoopSeconds, t) * Sine(3f / LoopSeconds, t);
        float low = f.Low(n, 0.04f);
        float band = low - f.Low2(low, 0.01f);
        return 0.4f * band * gust;
    }

    private static SoundClip Make(float seconds, Voice voice, int seed = 1)
    {
        var noise = new RandomSource(seed);
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var f = default(Filter);
        for (int i = 0; i < n; i++)
        {
            samples[i] = Math.Clamp(voice(i / (float)SampleRate, noise.Range(-1f, 1f), ref f), -1f, 1f);
        }
        // A short fade at the end, so none stops with a click.
        int tail = Math.Min(n, SampleRate / 200);
        for (int i = 0; i < tail; i++)
        {
            samples[n - 1 - i] *= i / (float)tail;
        }
        return new SoundClip(samples, SampleRate);
    }

    /// <summary>A loop made a little longer than it plays, its extra tail faded into its head, so it repeats without a seam.</summary>
    private static SoundClip Loop(Voice voice, int seed)
    {
        var noise = new RandomSource(seed);
        int n = (int)(LoopSeconds * SampleRate), fade = SampleRate / 4;
        var raw = new float[n + fade];
        var f = default(Filter);
        for (int i = 0; i < raw.Length; i++)
        {
            raw[i] = voice(i / (float)SampleRate % LoopSeconds, noise.Range(-1f, 1f), ref f);
        }
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float s = raw[i];
            if (i < fade)
            {
                float k = i / (float)fade;
                s = s * k + raw[n + i] * (1f - k);
            }
            samples[i] = Math.Clamp(s, -1f, 1f);
        }
        return new SoundClip(samples, SampleRate);
    }
}

/// <summary>Runs the island's quiet loop while the city is open.</summary>
public sealed class AmbientSound : Component
{
    public string clip = GameSounds.MeadowLoop;

    protected override void OnEnable() => SoundBoard.Of(World).ambientLoop = clip;

    protected override void OnDisable()
    {
        SoundBoard board = SoundBoard.Of(World);
        if (board.ambientLoop == clip)
        {
            board.ambientLoop = null;
        }
    }
}
