using System.Numerics;

namespace Tilepark.Engine;

/// <summary>One key of a transform curve: any of the local pose parts at a time; absent parts are not keyed here.</summary>
public readonly record struct TransformKey(float time, Vector3? localPosition = null, Quaternion? localRotation = null, Vector3? localScale = null);

/// <summary>Keys for one object of the animated tree, found by its path of names below the animated object.</summary>
public sealed class TransformCurve
{
    private readonly List<TransformKey> _keys = new();

    public TransformCurve(string path) => this.path = path ?? "";

    /// <summary>Slash-separated names below the animated object ("Arm/Seat"); empty for the object itself.</summary>
    public string path { get; }

    /// <summary>Keys in time order.</summary>
    public IReadOnlyList<TransformKey> keys => _keys;

    /// <summary>Adds a key, keeping time order; a key at the same time as an earlier one goes after it.</summary>
    public TransformCurve AddKey(TransformKey key)
    {
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].time > key.time)
        {
            i--;
        }
        _keys.Insert(i, key);
        return this;
    }

    /// <summary>
    /// Writes the keyed parts of the pose at a time into the transform: positions and scales
    /// interpolated linearly, rotations spherically, each between the nearest keys that hold that
    /// part, and held at the first or last such key outside them.
    /// </summary>
    internal void Apply(Transform target, float time)
    {
        if (TrySample(time, static k => k.localPosition, out Vector3 position))
        {
            target.localPosition = position;
        }
        if (TrySampleRotation(time, out Quaternion rotation))
        {
            target.localRotation = rotation;
        }
        if (TrySample(time, static k => k.localScale, out Vector3 scale))
        {
            target.localScale = scale;
        }
    }

    private bool TrySample(float time, Func<TransformKey, Vector3?> part, out Vector3 value)
    {
        FindAround(time, part, out int before, out int after);
        if (before < 0 && after < 0)
        {
            value = default;
            return false;
        }
        if (before < 0 || after < 0 || before == after)
        {
            value = part(_keys[before >= 0 ? before : after])!.Value;
            return true;
        }
        float t = Fraction(_keys[before].time, _keys[after].time, time);
        value = Vector3.Lerp(part(_keys[before])!.Value, part(_keys[after])!.Value, t);
        return true;
    }

    private bool TrySampleRotation(float time, out Quaternion value)
    {
        FindAround(time, static k => k.localRotation, out int before, out int after);
        if (before < 0 && after < 0)
        {
            value = Quaternion.Identity;
            return false;
        }
        if (before < 0 || after < 0 || before == after)
        {
            value = _keys[before >= 0 ? before : after].localRotation!.Value;
            return true;
        }
        float t = Fraction(_keys[before].time, _keys[after].time, time);
        value = Quaternion.Slerp(_keys[before].localRotation!.Value, _keys[after].localRotation!.Value, t);
        return true;
    }

    /// <summary>The last key holding the part at or before the time, and the first one after it.</summary>
    private void FindAround<T>(float time, Func<TransformKey, T?> part, out int before, out int after) where T : struct
    {
        before = -1;
        after = -1;
        for (int i = 0; i < _keys.Count; i++)
        {
            if (part(_keys[i]) == null)
            {
                continue;
            }
            if (_keys[i].time <= time)
            {
                before = i;
            }
            else
            {
                after = i;
                return;
            }
        }
    }

    private static float Fraction(float from, float to, float time) =>
        to > from ? MathUtil.Clamp01((time - from) / (to - from)) : 1f;
}

/// <summary>A named, timed set of transform curves for an object and the objects below it.</summary>
public sealed class AnimationClip
{
    private readonly List<TransformCurve> _curves = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        if (!(length >= 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip length is a finite number of seconds, zero or more.");
        }
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }

    /// <summary>Seconds from the start to the end of the clip.</summary>
    public float length { get; }

    /// <summary>A looping clip starts over at its end; any other stops there, holding its last pose.</summary>
    public bool loop { get; set; }

    public IReadOnlyList<TransformCurve> curves => _curves;

    /// <summary>The curve for a path, made on first use.</summary>
    public TransformCurve Curve(string path)
    {
        path ??= "";
        foreach (TransformCurve c in _curves)
        {
            if (c.path == path)
            {
                return c;
            }
        }
        var curve = new TransformCurve(path);
        _curves.Add(curve);
        return curve;
    }

    /// <summary>Adds a key to the curve of a path.</summary>
    public AnimationClip AddKey(string path, float time, Vector3? localPosition = null, Quaternion? localRotation = null, Vector3? localScale = null)
    {
        Curve(path).AddKey(new TransformKey(time, localPosition, localRotation, localScale));
        return this;
    }
}

/// <summary>
/// Plays one clip at a time on its object's tree, advancing with the world's frame time in Update.
/// Curves whose path names no object are skipped.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationClip> _clips = new();
    private readonly List<Transform?> _targets = new();
    private AnimationClip? _current;
    private float _time;
    private bool _playing;

    /// <summary>The clip playing, or the one that played last.</summary>
    public AnimationClip? clip => _current;

    /// <summary>Seconds into the current clip.</summary>
    public float time => _time;

    public bool isPlaying => _playing;

    public IReadOnlyList<AnimationClip> clips => _clips;

    /// <summary>Adds a clip; one with the same name is replaced.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (int i = 0; i < _clips.Count; i++)
        {
            if (_clips[i].name == clip.name)
            {
                if (_current == _clips[i])
                {
                    _current = null;
                    _playing = false;
                }
                _clips[i] = clip;
                return;
            }
        }
        _clips.Add(clip);
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (AnimationClip c in _clips)
        {
            if (c.name == name)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Starts the named clip from its beginning and shows its first pose; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        AnimationClip? c = GetClip(name);
        if (c == null)
        {
            return false;
        }
        _current = c;
        _time = 0f;
        _playing = true;
        _targets.Clear();
        // By index: a foreach over the read-only view would box its enumerator on every start,
        // and clips that restart each lap (ride vehicles) would make garbage every lap.
        IReadOnlyList<TransformCurve> curves = c.curves;
        for (int i = 0; i < curves.Count; i++)
        {
            TransformCurve curve = curves[i];
            _targets.Add(curve.path.Length == 0 ? transform : transform.Find(curve.path));
        }
        ApplyPose();
        if (c.length <= 0f && !c.loop)
        {
            _playing = false;
        }
        return true;
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => _playing = false;

    public bool IsPlaying(string name) => _playing && _current != null && _current.name == name;

    protected internal override void Update()
    {
        if (!_playing || _current == null)
        {
            return;
        }
        _time += World.time.deltaTime;
        float length = _current.length;
        if (_current.loop && length > 0f)
        {
            _time %= length;
        }
        else if (_time >= length)
        {
            _time = length;
            _playing = false;
        }
        ApplyPose();
    }

    private void ApplyPose()
    {
        IReadOnlyList<TransformCurve> curves = _current!.curves;
        for (int i = 0; i < curves.Count && i < _targets.Count; i++)
        {
            Transform? target = _targets[i];
            if (target != null && !target.gameObject.isDestroyed)
            {
                curves[i].Apply(target, _time);
            }
        }
    }
}
