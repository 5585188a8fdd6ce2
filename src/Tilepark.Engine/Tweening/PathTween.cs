using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// Moves its object along a polyline of world points at a constant speed, without easing.
/// The line begins where the object stands when the move starts and runs through every
/// point in order, so a path that begins elsewhere first travels to its first point.
/// </summary>
/// <remarks>
/// Advances in Update with the world's frame time, so a disabled tween or an inactive object
/// waits. Destroying the object, <see cref="Stop"/> and <see cref="Kill"/> end the move without
/// the completion callback; reaching the end calls it once. One object has one tween: starting
/// a new move replaces the running one, which then never completes.
/// </remarks>
public sealed class PathTween : Component
{
    private readonly List<Vector3> _points = new();
    private readonly List<float> _distances = new();
    private float _travelled;
    private int _segment;
    private bool _running;
    private bool _killed;
    private Action? _onComplete;

    /// <summary>World units a second.</summary>
    public float speed = 1f;

    /// <summary>Turn the object's +z toward a point a little further along the path.</summary>
    public bool orientToPath;

    /// <summary>How far ahead the object looks, as a fraction of the whole path length.</summary>
    public float lookAhead = 0.05f;

    /// <summary>The move is under way.</summary>
    public bool isRunning => _running;

    /// <summary>Length of the whole line, from the starting position to the last point.</summary>
    public float totalLength => _distances.Count > 0 ? _distances[^1] : 0f;

    /// <summary>Fraction of the line covered, 0 to 1.</summary>
    public float progress => totalLength > 0f ? MathUtil.Clamp01(_travelled / totalLength) : _running ? 0f : 1f;

    /// <summary>
    /// Starts moving the object from where it is through the path's points. A path of no length
    /// (empty, or every point where the object already is) completes before this returns.
    /// </summary>
    public static PathTween MoveAlongPath(
        GameObject obj,
        IReadOnlyList<Vector3> path,
        float speed,
        bool orientToPath = false,
        float lookAhead = 0.05f,
        Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(path);
        if (obj.isTemplate || obj.isDestroyed)
        {
            throw new ArgumentException($"'{obj.name}' is not a live object.", nameof(obj));
        }
        if (!(speed > 0f) || float.IsInfinity(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "A path speed is a positive number of units a second.");
        }
        PathTween? tween = null;
        IReadOnlyList<Component> components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is PathTween t && !t.isDestroyed && !t._killed)
            {
                tween = t;
                break;
            }
        }
        tween ??= obj.AddComponent<PathTween>();
        tween.Begin(path, speed, orientToPath, lookAhead, onComplete);
        return tween;
    }

    /// <summary>Ends the move where the object is; the completion callback is not called.</summary>
    public void Stop()
    {
        _running = false;
        _onComplete = null;
    }

    /// <summary>Stops and removes the tween from its object.</summary>
    public void Kill()
    {
        Stop();
        _killed = true;
        world?.Destroy(this);
    }

    private void Begin(IReadOnlyList<Vector3> path, float newSpeed, bool orient, float ahead, Action? onComplete)
    {
        speed = newSpeed;
        orientToPath = orient;
        lookAhead = MathF.Max(0f, ahead);
        _points.Clear();
        _distances.Clear();
        _points.Add(transform.position);
        _distances.Add(0f);
        for (int i = 0; i < path.Count; i++)
        {
            _distances.Add(_distances[^1] + Vector3.Distance(_points[^1], path[i]));
            _points.Add(path[i]);
        }
        _travelled = 0f;
        _segment = 0;
        _onComplete = onComplete;
        _running = true;
        if (totalLength <= 1e-6f)
        {
            Finish();
            return;
        }
        Place(0f);
    }

    protected internal override void Update()
    {
        if (!_running)
        {
            return;
        }
        _travelled += speed * World.time.deltaTime;
        if (_travelled >= totalLength)
        {
            _travelled = totalLength;
            Place(totalLength);
            Finish();
            return;
        }
        Place(_travelled);
    }

    protected internal override void OnDestroy() => Stop();

    private void Finish()
    {
        _running = false;
        transform.position = _points[^1];
        Action? done = _onComplete;
        _onComplete = null;
        // The callback may start the next move on this same tween.
        done?.Invoke();
    }

    private void Place(float distance)
    {
        while (_segment < _points.Count - 2 && _distances[_segment + 1] < distance)
        {
            _segment++;
        }
        Vector3 position = PointOnSegment(_segment, distance);
        transform.position = position;
        if (!orientToPath)
        {
            return;
        }
        float aheadDistance = MathF.Min(totalLength, distance + lookAhead * totalLength);
        int s = _segment;
        while (s < _points.Count - 2 && _distances[s + 1] < aheadDistance)
        {
            s++;
        }
        Vector3 facing = PointOnSegment(s, aheadDistance) - position;
        if (facing.LengthSquared() < 1e-10f)
        {
            facing = SegmentDirection(s);
        }
        if (facing.LengthSquared() >= 1e-10f)
        {
            transform.rotation = MathUtil.LookRotation(facing, Vector3.UnitY);
        }
    }

    private Vector3 PointOnSegment(int segment, float distance)
    {
        float from = _distances[segment];
        float length = _distances[segment + 1] - from;
        float t = length > 0f ? MathUtil.Clamp01((distance - from) / length) : 1f;
        return Vector3.Lerp(_points[segment], _points[segment + 1], t);
    }

    /// <summary>The direction of the segment, or of the nearest earlier one with a length (repeated points have none).</summary>
    private Vector3 SegmentDirection(int segment)
    {
        for (int s = segment; s >= 0; s--)
        {
            Vector3 d = _points[s + 1] - _points[s];
            if (d.LengthSquared() >= 1e-10f)
            {
                return d;
            }
        }
        return Vector3.Zero;
    }
}
