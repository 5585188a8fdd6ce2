using Tilepark.Engine;

namespace Tilepark.Game.Rides;

/// <summary>
/// What every ride animator shares: its parts are found by fixed child paths under the ride's
/// root (the object the animator sits on) once, when the ride is created, and then driven every
/// frame from the frame time. A ride moves as long as it exists; nothing starts or stops it.
/// </summary>
/// <remarks>
/// Angles are degrees written into a part's local Euler angles. Phases are radians; they are
/// kept within one full turn (2 pi), which leaves every sine as it was and keeps the phase
/// precise however long the park runs.
/// </remarks>
public abstract class RideAnimator : Component
{
    public const float FullTurn = 360f;
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>Paths of numbered arms, "prefix01suffix" to the count, as the templates name them.</summary>
    protected static string[] NumberedPaths(string prefix, string suffix, int count)
    {
        var paths = new string[count];
        for (int i = 0; i < count; i++)
        {
            paths[i] = prefix + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + suffix;
        }
        return paths;
    }

    /// <summary>Looks the parts up under <see cref="Component.transform"/>; throws when a path is missing.</summary>
    protected internal abstract void FindParts();

    /// <summary>Draws the random phases and rates, when the member has any.</summary>
    protected virtual void Draw(RandomSource random)
    {
    }

    /// <summary>Members that run one frame step at once before their first frame.</summary>
    protected virtual bool stepsBeforeFirstFrame => false;

    /// <summary>One frame of motion.</summary>
    protected internal abstract void Step(float dt);

    protected override void Awake()
    {
        FindParts();
        Draw(World.random);
    }

    protected override void Start()
    {
        if (stepsBeforeFirstFrame)
        {
            Step(World.time.deltaTime);
        }
    }

    protected override void Update() => Step(World.time.deltaTime);

    /// <summary>The part at a path under the ride's root.</summary>
    protected Transform Part(string path) => Part(transform, path);

    /// <summary>The part at a path under another part; a missing one is a broken template and says so.</summary>
    protected Transform Part(Transform under, string path) =>
        under.Find(path) ?? throw new InvalidOperationException(
            $"The ride '{RootName()}' ({GetType().Name}) has no part '{path}' under '{under.gameObject.name}'.");

    private string RootName()
    {
        Transform t = transform;
        while (t.parent != null)
        {
            t = t.parent;
        }
        return t.gameObject.name;
    }

    /// <summary>Turning at a speed: the remainder by a full turn keeps the sign, so a negative speed runs 0 toward -360.</summary>
    public static float Turn(float angle, float speed, float dt) => (angle + speed * dt) % FullTurn;

    /// <summary>A phase moved on by rate x dt, kept within one full turn of radians.</summary>
    public static float Advance(float phase, float rate, float dt) => (phase + rate * dt) % TwoPi;

    /// <summary>
    /// A phase that grows by the change's remainder by 360 (the booster's and the flip arm's own
    /// rule, which differs from <see cref="Advance"/> once a single frame's change passes 360).
    /// The phase itself is kept within 2 pi only so it stays precise: its sine is the same.
    /// </summary>
    public static float Grow(float phase, float rate, float dt) => (phase + rate * dt % FullTurn) % TwoPi;

    protected static void SetEuler(Transform t, float x, float y, float z) => t.localRotation = MathUtil.Euler(x, y, z);

    /// <summary>The local angle about one axis (0 x, 1 y, 2 z) a part stands at now.</summary>
    protected static float LocalAngle(Transform t, int axis)
    {
        System.Numerics.Vector3 e = t.localEulerAngles;
        return axis == 0 ? e.X : axis == 1 ? e.Y : e.Z;
    }

    /// <summary>
    /// Finds the parts of every animator in a template while it is built, so a missing path fails
    /// then and not when a player places the ride; the found parts also stay their own objects
    /// when the template's plain shapes are merged.
    /// </summary>
    public static void CheckParts(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        foreach (RideAnimator a in template.GetComponentsInChildren<RideAnimator>(includeInactive: true))
        {
            a.FindParts();
        }
    }
}

/// <summary>
/// A wait-move-wait-return cycle: resting at the start for the wait, moving out at a speed until
/// the end value, waiting there, and moving back until the start value. The value keeps the
/// overshoot of the frame that ends a move.
/// </summary>
[Serializable]
public struct RideCycle
{
    public float start;
    public float end;
    /// <summary>Where the way back ends; at or a little above <see cref="start"/>.</summary>
    public float back;
    public float wait;
    public float speed;

    public float value;
    public int mode;
    public float timer;

    public RideCycle(float start, float end, float back, float wait, float speed)
    {
        this.start = start;
        this.end = end;
        this.back = back;
        this.wait = wait;
        this.speed = speed;
        value = start;
        mode = 0;
        timer = 0f;
    }

    public void Step(float dt)
    {
        switch (mode)
        {
            case 0:
                timer += dt;
                if (timer >= wait)
                {
                    mode = 1;
                }
                break;
            case 1:
                value += speed * dt;
                if (value >= end)
                {
                    mode = 2;
                    timer = 0f;
                }
                break;
            case 2:
                timer += dt;
                if (timer >= wait)
                {
                    mode = 3;
                }
                break;
            default:
                value -= speed * dt;
                if (value <= back)
                {
                    mode = 0;
                    timer = 0f;
                }
                break;
        }
    }
}
