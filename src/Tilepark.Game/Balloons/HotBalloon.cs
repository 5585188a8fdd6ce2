using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Balloons;

/// <summary>
/// The hot-air balloon decoration's flight: straight up, across to a point high above a building
/// chosen at random, back over its own place and down again.
/// </summary>
public sealed class HotBalloon : Component, IPlacedEvent
{
    /// <summary>How many times a flight is drawn again when its leg to the target is blocked.</summary>
    public const int MaxDraws = 10;

    public const float Speed = 0.3f;

    /// <summary>The mount point in the basket for the ride camera.</summary>
    public GameObject? target;

    /// <summary>The moving body (envelope and basket), a child of the decoration.</summary>
    public GameObject? balloonObj;

    private Vector3 _yuansi;
    private readonly List<Vector3> _path = new(4);

    /// <summary>Where the current flight ends.</summary>
    public Vector3 yuansi => _yuansi;

    /// <summary>Placing a balloon counts for the buy task.</summary>
    public string placedEvent => GameEvents.BuyHotBalloon;

    /// <summary>The points of the current (or last) flight, in order.</summary>
    public IReadOnlyList<Vector3> path => _path;

    /// <summary>Gives the balloon decoration's template its flight (what the economy's templates are handed).</summary>
    public static void Fit(GameObject root, GameObject? body, GameObject? seat)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.AddComponent(new HotBalloon { balloonObj = body, target = seat });
    }

    /// <summary>
    /// Plans and starts one flight; false when none was started (no building, or every draw
    /// blocked). A flight always ends on the body's own place in the decoration, even when it is
    /// planned while an earlier one is still in the air.
    /// </summary>
    public bool Move()
    {
        if (balloonObj == null)
        {
            return false;
        }
        Transform body = balloonObj.transform;
        _yuansi = body.parent != null ? body.parent.TransformPoint(Vector3.Zero) : body.position;
        List<Building> buildings = CityRegistry.Of(World).buildings;
        if (buildings.Count == 0)
        {
            return false;
        }
        RandomSource random = World.random;
        for (int draw = 0; draw < MaxDraws; draw++)
        {
            Vector3 b = buildings[random.Range(0, buildings.Count)].transform.position;
            float height = random.Range(10f, 18f);
            float dx = random.Range(-5f, 5f);
            float dz = random.Range(-5f, 5f);
            var goal = new Vector3(b.X + dx, b.Y + height, b.Z + dz);
            Vector3 now = body.position;
            var up = new Vector3(now.X, goal.Y, now.Z);
            if (IsObstacle(up, goal))
            {
                continue;
            }
            _path.Clear();
            _path.Add(up);
            _path.Add(goal);
            _path.Add(up);
            _path.Add(_yuansi);
            PathTween.MoveAlongPath(balloonObj, _path, Speed, onComplete: () => EndPath(null));
            return true;
        }
        World.log.Info("Every flight drawn for the balloon was blocked.");
        return false;
    }

    /// <summary>A collider between the two points.</summary>
    public bool IsObstacle(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        float length = d.Length();
        return length > 1e-6f && World.Physics.Raycast(from, d / length, out _, length);
    }

    /// <summary>The flight is over: the rider gets off, the body is back in its place.</summary>
    public void EndPath(object? arg)
    {
        // Only the balloon the camera rides lets it off; an earlier flight landing elsewhere does not.
        if (BalloonCamera.instant is { } cam && target != null && cam.transform.parent == target.transform)
        {
            cam.ExitBalloon();
        }
        if (balloonObj != null)
        {
            balloonObj.transform.localPosition = Vector3.Zero;
        }
        World.log.Info("over!!!");
    }
}
