using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Rides;

/// <summary>
/// A turntable with four turning crosses of four gondolas each; every gondola tumbles on its own
/// three random sines. <see cref="RideBreakdancer"/> is the same ride with gondolas that spin flat.
/// </summary>
public class RideBooster : RideAnimator
{
    /// <summary>Names of the pieces under the ride's root; the breakdancer has its own.</summary>
    protected virtual string tablePath => "plattform_typ_01b/teller_null/teller";

    protected virtual string CrossName(int i) => CrossNames[i];

    protected virtual string GondolaPath(int arm) => GondolaPaths[arm];

    private static readonly string[] CrossNames = ["kreuz1", "kreuz2", "kreuz3", "kreuz4"];
    private static readonly string[] GondolaPaths = ["arm1/gondel_achse/gondel", "arm2/gondel_achse/gondel", "arm3/gondel_achse/gondel", "arm4/gondel_achse/gondel"];

    private Transform? _table;
    private readonly Transform[] _crosses = new Transform[4];
    private readonly Transform[] _gondolas = new Transform[16];
    private readonly float[] _startAngle = new float[16];
    private readonly float[] _s1 = new float[16], _s2 = new float[16], _s3 = new float[16];
    private readonly float[] _a1 = new float[16], _a2 = new float[16], _a3 = new float[16];
    private float _tableAngle;
    private float _crossAngle;

    internal float tableAngle => _tableAngle;
    internal float crossAngle => _crossAngle;
    internal IReadOnlyList<Transform> gondolas => _gondolas;

    protected override bool stepsBeforeFirstFrame => true;

    /// <summary>The axis the gondola angle is written on: z (tumbling) here, y (spinning) on the breakdancer.</summary>
    protected virtual bool spinsFlat => false;

    protected internal override void FindParts()
    {
        _table = Part(tablePath);
        for (int c = 0; c < 4; c++)
        {
            _crosses[c] = Part(_table, CrossName(c));
            for (int a = 0; a < 4; a++)
            {
                Transform g = Part(_crosses[c], GondolaPath(a));
                _gondolas[c * 4 + a] = g;
                _startAngle[c * 4 + a] = LocalAngle(g, 1);
            }
        }
    }

    protected override void Draw(RandomSource random)
    {
        for (int i = 0; i < _gondolas.Length; i++)
        {
            _s1[i] = random.Range(0f, 360f);
            _s2[i] = random.Range(0f, 360f);
            _s3[i] = random.Range(0f, 360f);
            _a1[i] = random.Range(0.2f, 3f);
            _a2[i] = random.Range(0.2f, 3f);
            _a3[i] = random.Range(0.2f, 3f);
        }
    }

    /// <summary>The gondola's angle from its phases, before they move on.</summary>
    internal static float GondolaAngle(float s1, float s2, float s3, float start) =>
        (MathF.Sin(s1) * 360f + MathF.Sin(s2) * 210f + MathF.Sin(s3) * 450f) / 3.5f + start;

    internal void SetPhases(int gondola, float s1, float s2, float s3, float a1, float a2, float a3)
    {
        (_s1[gondola], _s2[gondola], _s3[gondola]) = (s1, s2, s3);
        (_a1[gondola], _a2[gondola], _a3[gondola]) = (a1, a2, a3);
    }

    protected internal override void Step(float dt)
    {
        _tableAngle = Turn(_tableAngle, 60f, dt);
        SetEuler(_table!, 0f, _tableAngle, 0f);
        _crossAngle = Turn(_crossAngle, -210f, dt);
        foreach (Transform cross in _crosses)
        {
            SetEuler(cross, 0f, _crossAngle, 0f);
        }
        bool flat = spinsFlat;
        for (int i = 0; i < _gondolas.Length; i++)
        {
            float value = GondolaAngle(_s1[i], _s2[i], _s3[i], _startAngle[i]);
            if (flat)
            {
                SetEuler(_gondolas[i], 0f, value, 0f);
            }
            else
            {
                SetEuler(_gondolas[i], 0f, 0f, value);
            }
            _s1[i] = Grow(_s1[i], _a1[i], dt);
            _s2[i] = Grow(_s2[i], -_a2[i], dt);
            _s3[i] = Grow(_s3[i], _a3[i], dt);
        }
    }
}

/// <summary>The booster's motion with gondolas that spin flat about their own y.</summary>
public sealed class RideBreakdancer : RideBooster
{
    private static readonly string[] CrossNames = ["kreuz_01", "kreuz_02", "kreuz_03", "kreuz_04"];
    private static readonly string[] GondolaNames = ["gondel1", "gondel2", "gondel3", "gondel4"];

    protected override string tablePath => "plattform_typ_01a/teller_null/teller";

    protected override string CrossName(int i) => CrossNames[i];

    protected override string GondolaPath(int arm) => GondolaNames[arm];

    protected override bool spinsFlat => true;
}

/// <summary>One part turning at a constant speed about y: the base of the two plain turners.</summary>
public abstract class RideTurner : RideAnimator
{
    private Transform? _part;
    private float _angle;

    internal float angle => _angle;

    protected abstract string path { get; }

    protected abstract float speed { get; }

    protected internal override void FindParts() => _part = Part(path);

    protected internal override void Step(float dt)
    {
        _angle = Turn(_angle, speed, dt);
        SetEuler(_part!, 0f, _angle, 0f);
    }
}

/// <summary>The bumper cars' floor of cars turning about the arena's middle.</summary>
public sealed class RideAutoscooter : RideTurner
{
    protected override string path => "wagen_center";

    protected override float speed => 25f;
}

/// <summary>The steam carousel's turntable.</summary>
public sealed class RideDampfkarussell : RideTurner
{
    protected override string path => "drehteller";

    protected override float speed => 30f;
}

/// <summary>Two arms turning opposite ways in the upright plane, a gondola spinning at the end.</summary>
public sealed class RideFlyingCircus : RideAnimator
{
    private Transform? _arm1, _arm2, _gondola;
    private float _a1, _a2, _g;

    internal (float arm1, float arm2, float gondel) angles => (_a1, _a2, _g);

    protected internal override void FindParts()
    {
        _arm1 = Part("plattform/staender/arm1");
        _arm2 = Part(_arm1, "arm2");
        _gondola = Part(_arm2, "gondel");
    }

    protected internal override void Step(float dt)
    {
        _a1 = Turn(_a1, 40f, dt);
        SetEuler(_arm1!, 0f, 0f, _a1);
        _a2 = Turn(_a2, -80f, dt);
        SetEuler(_arm2!, 0f, 0f, _a2);
        _g = Turn(_g, 110f, dt);
        SetEuler(_gondola!, 0f, _g, 0f);
    }
}

/// <summary>The wheel turns; each gondola turns back by the wheel's angle, so it hangs level.</summary>
public sealed class RideRiesenrad : RideAnimator
{
    public const int Gondolas = 24;
    private static readonly string[] Paths = NumberedPaths("rad_arm_", "/gondel_color1", Gondolas);

    private Transform? _wheel;
    private readonly Transform[] _gondolas = new Transform[Gondolas];
    private readonly float[] _startZ = new float[Gondolas];
    private float _angle;

    internal float wheelAngle => _angle;
    internal IReadOnlyList<Transform> gondolas => _gondolas;

    protected internal override void FindParts()
    {
        _wheel = Part("plattform/staender/rad_main");
        for (int i = 0; i < Gondolas; i++)
        {
            _gondolas[i] = Part(_wheel, Paths[i]);
            _startZ[i] = LocalAngle(_gondolas[i], 2);
        }
    }

    protected internal override void Step(float dt)
    {
        _angle = Turn(_angle, 25f, dt);
        SetEuler(_wheel!, 0f, 0f, _angle);
        for (int i = 0; i < Gondolas; i++)
        {
            SetEuler(_gondolas[i], 0f, 0f, _startZ[i] - _angle);
        }
    }
}

/// <summary>The swinging ship: its arm swings about z.</summary>
public sealed class RideSchiffschaukel : RideAnimator
{
    private Transform? _arm;
    private float _p;

    internal float phase => _p;

    protected internal override void FindParts() => _arm = Part("plattform/staender/gondel_arm");

    protected internal override void Step(float dt)
    {
        SetEuler(_arm!, 0f, 0f, MathF.Sin(_p) * 80f);
        _p = Advance(_p, 1f, dt);
    }
}

/// <summary>The drop tower: the gondola rides up and down its mast on a sine.</summary>
public sealed class RideFreefall : RideAnimator
{
    private Transform? _gondola;
    private float _p;

    protected override bool stepsBeforeFirstFrame => true;

    protected internal override void FindParts() => _gondola = Part("plattform/mast/gondel");

    protected internal override void Step(float dt)
    {
        _gondola!.localPosition = new Vector3(0f, MathF.Sin(_p) * 14.1f + 14f, 0f);
        _p = Advance(_p, 1f, dt);
    }
}

/// <summary>The pendulum: a long arm swings through a half circle while the disc at its end spins.</summary>
public sealed class RideFrisbee : RideAnimator
{
    private Transform? _arm, _gondola;
    private float _p, _g;

    internal float gondelAngle => _g;

    protected override bool stepsBeforeFirstFrame => true;

    protected internal override void FindParts()
    {
        _arm = Part("unterbau/plattform/staender/arm");
        _gondola = Part(_arm, "gondel");
    }

    protected internal override void Step(float dt)
    {
        SetEuler(_arm!, 0f, 0f, MathF.Sin(_p) * 90f);
        _p = Advance(_p, 1f, dt);
        _g = Turn(_g, 80f, dt);
        SetEuler(_gondola!, 0f, _g, 0f);
    }
}

/// <summary>Four arms on a turning hub rise and fall in pairs, each carrying a turning cross.</summary>
public sealed class RideOctopus : RideAnimator
{
    private static readonly string[] ArmNames = ["arm1", "arm2", "arm3", "arm4"];

    private Transform? _hub;
    private readonly Transform[] _arms = new Transform[4];
    private readonly Transform[] _crosses = new Transform[4];
    private float _hubAngle, _p, _crossAngle;

    internal float hubAngle => _hubAngle;
    internal float crossAngle => _crossAngle;

    protected override bool stepsBeforeFirstFrame => true;

    protected internal override void FindParts()
    {
        _hub = Part("dreharm");
        for (int i = 0; i < 4; i++)
        {
            _arms[i] = Part(_hub, ArmNames[i]);
            _crosses[i] = Part(_arms[i], "kreuzcenter");
        }
    }

    /// <summary>The tilt of arms 1 and 3 (arms 2 and 4 take 22 minus it).</summary>
    internal static float Tilt(float p) => MathF.Sin(p) * 11f + 11f;

    protected internal override void Step(float dt)
    {
        _hubAngle = Turn(_hubAngle, 65f, dt);
        SetEuler(_hub!, 0f, _hubAngle, 0f);
        float t = Tilt(_p);
        _p = Advance(_p, 2f, dt);
        SetEuler(_arms[0], 0f, 0f, t);
        SetEuler(_arms[1], 0f, 90f, 22f - t);
        SetEuler(_arms[2], 0f, 180f, t);
        SetEuler(_arms[3], 0f, 270f, 22f - t);
        _crossAngle = Turn(_crossAngle, -180f, dt);
        foreach (Transform c in _crosses)
        {
            SetEuler(c, 0f, _crossAngle, 0f);
        }
    }
}

/// <summary>A turning arm carries a turning cross whose six gondolas swing up and down out of step.</summary>
public sealed class RideTopscan : RideAnimator
{
    private static readonly string[] GondolaNames = ["gondel1", "gondel2", "gondel3", "gondel4", "gondel5", "gondel6"];

    private Transform? _arm, _cross;
    private readonly Transform[] _gondolas = new Transform[6];
    private float _armAngle, _crossAngle, _p;

    internal (float arm, float cross, float phase) state => (_armAngle, _crossAngle, _p);

    protected override bool stepsBeforeFirstFrame => true;

    protected internal override void FindParts()
    {
        _arm = Part("arm1/arm2_null/arm2");
        _cross = Part(_arm, "drehkreuz_null/drehkreuz");
        for (int k = 0; k < 6; k++)
        {
            _gondolas[k] = Part(_cross, GondolaNames[k]);
        }
    }

    protected internal override void Step(float dt)
    {
        _armAngle = Turn(_armAngle, 50f, dt);
        SetEuler(_arm!, 0f, _armAngle, 0f);
        _crossAngle = Turn(_crossAngle, 90f, dt);
        SetEuler(_cross!, 0f, _crossAngle, 0f);
        for (int k = 0; k < 6; k++)
        {
            SetEuler(_gondolas[k], 0f, 60f * k, MathF.Sin(_p + 60f * k) * 60f);
        }
        _p = Advance(_p, 2f, dt);
    }
}

/// <summary>
/// The arm turns over for a random run, pauses, and turns back the other way; the gondola at its
/// end swings on a sine against the arm, so the riders rock rather than spin with it.
/// </summary>
public sealed class RideTopspin : RideAnimator
{
    private Transform? _arm, _gondola;
    private float _armAngle, _p, _timer;
    private int _mode;
    private bool _direction = true;

    internal (int mode, float timer, bool direction, float armAngle) state => (_mode, _timer, _direction, _armAngle);

    protected override bool stepsBeforeFirstFrame => true;

    protected internal override void FindParts()
    {
        _arm = Part("rotationsarm_achse");
        _gondola = Part(_arm, "gondel");
    }

    protected internal override void Step(float dt)
    {
        _timer -= dt;
        if (_mode == 0)
        {
            if (_timer < 0f)
            {
                _timer = World.random.Range(16f, 32f);
                _mode = 1;
                _direction = !_direction;
            }
        }
        else if (_timer < 0f)
        {
            _timer = World.random.Range(2f, 5f);
            _mode = 0;
        }
        else
        {
            _armAngle += (_direction ? 60f : -60f) * dt;
        }
        SetEuler(_arm!, _armAngle, 0f, 0f);
        SetEuler(_gondola!, MathF.Sin(_p) * 45f - _armAngle, 0f, 0f);
        _p = Grow(_p, 5f, dt);
    }
}

/// <summary>The lift climbs the mast and comes down again while the arm holder and its rings turn.</summary>
public sealed class RideCondor : RideAnimator
{
    public const float LiftZ = -1.758529f;
    private static readonly string[] RingPaths = ["arm1/ring", "arm2/ring", "arm3/ring", "arm4/ring"];

    private Transform? _lift, _holder;
    private readonly Transform[] _rings = new Transform[4];
    private RideCycle _cycle = new(3.45f, 37.6f, 3.45f, 5f, 2f);
    private float _holderAngle, _ringAngle;

    internal RideCycle cycle => _cycle;
    internal (float holder, float ring) angles => (_holderAngle, _ringAngle);

    protected internal override void FindParts()
    {
        _lift = Part("plattform_typ_02a/mast/hubwerk");
        _holder = Part(_lift, "arm_halter");
        for (int i = 0; i < 4; i++)
        {
            _rings[i] = Part(_holder, RingPaths[i]);
        }
    }

    protected internal override void Step(float dt)
    {
        _cycle.Step(dt);
        _lift!.localPosition = new Vector3(0f, _cycle.value, LiftZ);
        _holderAngle = Turn(_holderAngle, 50f, dt);
        SetEuler(_holder!, 0f, _holderAngle, 0f);
        _ringAngle = Turn(_ringAngle, -120f, dt);
        foreach (Transform r in _rings)
        {
            SetEuler(r, 0f, _ringAngle, 0f);
        }
    }
}

/// <summary>The chair swing whose turning top tilts up and back down on a cycle.</summary>
public sealed class RideFlyaway : RideAnimator
{
    public const int Gondolas = 18;
    private static readonly string[] Paths = NumberedPaths("teller_arm_", "/gondel", Gondolas);

    private Transform? _arm, _table;
    private readonly Transform[] _gondolas = new Transform[Gondolas];
    private RideCycle _cycle = new(0f, 75f, 0.01f, 5f, 6f);
    private float _tableAngle;

    internal RideCycle cycle => _cycle;
    internal float tableAngle => _tableAngle;
    internal IReadOnlyList<Transform> gondolas => _gondolas;

    protected internal override void FindParts()
    {
        _arm = Part("plattform/arm");
        _table = Part(_arm, "teller");
        for (int i = 0; i < Gondolas; i++)
        {
            _gondolas[i] = Part(_table, Paths[i]);
        }
    }

    protected internal override void Step(float dt)
    {
        _cycle.Step(dt);
        float tilt = _cycle.value;
        SetEuler(_arm!, tilt, 0f, 0f);
        _tableAngle = Turn(_tableAngle, 100f, dt);
        SetEuler(_table!, 0f, _tableAngle, 0f);
        foreach (Transform g in _gondolas)
        {
            SetEuler(g, -tilt, 10f, 0f);
        }
    }
}

/// <summary>A tilting, turning table with four gondolas turning in pairs against each other.</summary>
public sealed class RideTakeoff : RideAnimator
{
    private static readonly string[] GondolaNames = ["gondel1", "gondel2", "gondel3", "gondel4"];

    private Transform? _arm, _table;
    private readonly Transform[] _gondolas = new Transform[4];
    private RideCycle _cycle = new(6.59f, 55f, 6.59f, 4f, 4f);
    private float _tableAngle, _g;

    internal RideCycle cycle => _cycle;
    internal (float table, float gondel) angles => (_tableAngle, _g);

    protected override bool stepsBeforeFirstFrame => true;

    protected internal override void FindParts()
    {
        _arm = Part("plattform/arm");
        _table = Part(_arm, "teller");
        for (int i = 0; i < 4; i++)
        {
            _gondolas[i] = Part(_table, GondolaNames[i]);
        }
    }

    protected internal override void Step(float dt)
    {
        _cycle.Step(dt);
        SetEuler(_arm!, _cycle.value, 0f, 0f);
        _tableAngle = Turn(_tableAngle, 80f, dt);
        SetEuler(_table!, 0f, _tableAngle, 0f);
        _g = Turn(_g, 150f, dt);
        SetEuler(_gondolas[0], 0f, _g, 0f);
        SetEuler(_gondolas[1], 0f, -_g, 0f);
        SetEuler(_gondolas[2], 0f, _g, 0f);
        SetEuler(_gondolas[3], 0f, -_g, 0f);
    }
}

/// <summary>
/// Rides whose vehicles follow clips: each vehicle has its own clip player; a vehicle first plays
/// its own start clip, which brings it onto the circuit at its place in the line, and then the
/// circuit's clip, again and again.
/// </summary>
public abstract class RideClips : RideAnimator
{
    private Animation[] _players = Array.Empty<Animation>();

    internal IReadOnlyList<Animation> players => _players;

    /// <summary>The vehicles' names under the ride's root.</summary>
    protected abstract string[] vehicles { get; }

    /// <summary>The start clip of each vehicle, or null for one that starts on the circuit clip.</summary>
    protected abstract string?[] startClips { get; }

    /// <summary>The circuit's clip.</summary>
    protected abstract string loopClip { get; }

    protected internal override void FindParts()
    {
        string[] names = vehicles;
        _players = new Animation[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            Transform v = Part(names[i]);
            _players[i] = v.gameObject.GetComponent<Animation>()
                ?? throw new InvalidOperationException($"The ride vehicle '{names[i]}' ({GetType().Name}) has no clip player.");
        }
    }

    protected override void Start()
    {
        string?[] starts = startClips;
        for (int i = 0; i < _players.Length; i++)
        {
            string clip = starts[i] ?? loopClip;
            if (!_players[i].Play(clip))
            {
                throw new InvalidOperationException($"The ride vehicle '{_players[i].gameObject.name}' ({GetType().Name}) has no clip '{clip}'.");
            }
        }
    }

    protected internal override void Step(float dt)
    {
        string?[] starts = startClips;
        string loop = loopClip;
        for (int i = 0; i < _players.Length; i++)
        {
            Animation a = _players[i];
            string? start = starts[i];
            if ((start == null || !a.IsPlaying(start)) && !a.IsPlaying(loop))
            {
                a.Play(loop);
            }
        }
    }
}

/// <summary>The log flume: boats 1 to 5 start with their own clip, boat 6 on the circuit.</summary>
public sealed class RideWasserbahn : RideClips
{
    public const string Circuit = "fahren";
    public static readonly string[] Boats = ["wasserbahn_boot1", "wasserbahn_boot2", "wasserbahn_boot3", "wasserbahn_boot4", "wasserbahn_boot5", "wasserbahn_boot6"];
    public static readonly string?[] Starts = ["init1", "init2", "init3", "init4", "init5", null];

    protected override string[] vehicles => Boats;

    protected override string?[] startClips => Starts;

    protected override string loopClip => Circuit;
}

/// <summary>The wild mouse: seven cars, each with its own start clip, then the circuit.</summary>
public sealed class RideWildeMaus : RideClips
{
    public const string Circuit = "fahren_loop";
    public static readonly string[] Cars = ["wilde_maus_wagen1", "wilde_maus_wagen2", "wilde_maus_wagen3", "wilde_maus_wagen4", "wilde_maus_wagen5", "wilde_maus_wagen6", "wilde_maus_wagen7"];
    public static readonly string?[] Starts = ["fahren_init1", "fahren_init2", "fahren_init3", "fahren_init4", "fahren_init5", "fahren_init6", "fahren_init7"];

    protected override string[] vehicles => Cars;

    protected override string?[] startClips => Starts;

    protected override string loopClip => Circuit;
}
