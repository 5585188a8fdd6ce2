using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Balloons;

/// <summary>The ride camera of the balloon: mounted in a basket for a flight; the back key or Home returns to the city.</summary>
public sealed class BalloonCamera : Component
{
    public static BalloonCamera? instant { get => GameWorld.Instant<BalloonCamera>(); private set => GameWorld.Instant<BalloonCamera>() = value; }

    public GameObject[] vrObjs = Array.Empty<GameObject>();
    public GameObject[] notVrObjs = Array.Empty<GameObject>();
    public float distanceAway = 1.7f;
    public float distanceUp = 1.3f;
    public float smooth = 2f;
    public Transform? follow;
    public GameObject? vrCamera;
    public GameObject? gCamera;

    /// <summary>The turning head of the ride's rig, turned to look out over the park as a ride starts.</summary>
    public HeadTracking? head;

    /// <summary>
    /// How far above the horizon the rider looks as a ride starts. The flight climbs for most of
    /// its first minute while targets float 3 to 13 units up, so they are level with the rider or
    /// above: a view a little over the horizon holds them and the park's near ground together.
    /// </summary>
    public const float BoardingPitch = 5f;

    /// <summary>The middle of the basket at eye height, from the mount point.</summary>
    public Vector3 basketMiddle;

    /// <summary>How far round the balloon the decorations counted for the side to look over lie.</summary>
    public float lookReach = 16f;

    /// <summary>How far from the basket's middle toward the side looked over the rider leans.</summary>
    public float leanOut;

    /// <summary>How far the rider leans at most, looking down over the rim: the eye stays inside the basket's rim.</summary>
    public float mostLean = 0.15f;

    /// <summary>How much the rider rises leaning all the way out, to keep the eye clear over the rim.</summary>
    public float leanRise = 0.03f;

    /// <summary>The downward look, in degrees, over which the lean goes from <see cref="leanOut"/> to <see cref="mostLean"/>.</summary>
    public const float LeanOverDegrees = 30f;

    /// <summary>
    /// How far under the horizon the rider looks at the top of the climb, until the player turns
    /// the head: the park lies below then, and targets float at the rider's height or under it.
    /// </summary>
    public const float CruisePitch = -20f;

    /// <summary>The climb over which the look goes down from the boarding pitch to the cruise pitch.</summary>
    public const float CruiseClimb = 12f;

    /// <summary>Degrees a second the look follows the climb: slow enough to read as the rider's own.</summary>
    public const float PitchFollow = 6f;

    // The look follows the climb until the player turns the head (the head's angles are no longer the ones set here).
    private bool _followsClimb;
    private float _boardedAt, _setYaw, _setPitch;

    protected override void Awake() => instant = this;

    // At every ride, so a change of the VR option shows on the next ride, as in the other views.
    protected override void OnEnable() => InsideView.ChooseCamera(vrCamera, gCamera);

    protected override void OnDestroy()
    {
        if (instant == this)
        {
            instant = null;
        }
    }

    protected override void Update() => InsideView.Keys(World);

    /// <summary>Ends the ride: off the balloon, the ride's objects hide and the city's come back.</summary>
    public void Leave()
    {
        ExitBalloon();
        InsideView.SetActive(vrObjs, false);
        InsideView.SetActive(notVrObjs, true);
        InsideView.Leave(World);
    }

    protected override void LateUpdate()
    {
        LeanToTheLook();
        if (follow == null || follow.gameObject.isDestroyed)
        {
            return;
        }
        Vector3 goal = InsideView.ChasePoint(follow, distanceUp, distanceAway);
        transform.position = Vector3.Lerp(transform.position, goal, MathUtil.Clamp01(World.time.deltaTime * smooth));
        transform.LookAt(follow.position);
    }

    /// <summary>
    /// Turns the rider to the side of the basket that looks over the most decorations near the
    /// balloon (targets rise over them; with none near, the side toward where the flight goes),
    /// looking a little over the horizon, and leans the rider out toward that side. Looking
    /// straight over a side keeps the corner ropes at the edges of the view and the rim along its
    /// bottom, and the first thing seen is the park and the targets over it rather than whatever
    /// the basket faced, often the open sea.
    /// </summary>
    public void FaceThePark(HotBalloon balloon)
    {
        if (head == null || !head.enabled)
        {
            return;
        }
        Vector3 at = transform.position;
        Span<int> bySide = stackalloc int[4];
        float most = lookReach * lookReach;
        foreach (Building d in CityRegistry.Of(World).OfKind(BuildingKind.Decoration))
        {
            Vector3 off = d.transform.position - at;
            off.Y = 0f;
            if (off.LengthSquared() <= most && off.LengthSquared() > 0.25f)
            {
                bySide[SideIndex(SideToward(off))]++;
            }
        }
        Vector3 way = balloon.path.Count > 1 ? balloon.path[1] - at : Vector3.Zero;
        way.Y = 0f;
        Vector3 side = SideToward(way);
        for (int i = 0; i < 4; i++)
        {
            if (bySide[i] > bySide[SideIndex(side)])
            {
                side = Sides[i];
            }
        }
        head.transform.localPosition = basketMiddle + side * leanOut;
        Vector3 look = transform.TransformDirection(side) with { Y = 0f };
        if (look.LengthSquared() < 1e-8f)
        {
            look = Vector3.UnitZ;
        }
        look = Vector3.Normalize(look);
        head.Face(look with { Y = MathF.Tan(BoardingPitch * MathUtil.Deg2Rad) });
        _followsClimb = true;
        _boardedAt = transform.position.Y;
        _setYaw = head.yaw;
        _setPitch = head.pitch;
    }

    /// <summary>
    /// The rider leans toward where the head looks, further out and a little up the more it looks
    /// down, so the rim stays along the bottom of the view and the park below is seen over it
    /// instead of the basket. As the flight climbs the look goes down with it, until the player
    /// turns the head.
    /// </summary>
    private void LeanToTheLook()
    {
        if (head == null || !head.enabled || transform.parent == null)
        {
            return;
        }
        if (_followsClimb)
        {
            if (MathF.Abs(head.yaw - _setYaw) > 1e-3f || MathF.Abs(head.pitch - _setPitch) > 1e-3f)
            {
                _followsClimb = false;
            }
            else
            {
                float climbed = MathUtil.Clamp01((transform.position.Y - _boardedAt) / CruiseClimb);
                float want = BoardingPitch + (CruisePitch - BoardingPitch) * climbed;
                float most = PitchFollow * World.time.deltaTime;
                head.TurnBy(0f, Math.Clamp(want - head.pitch, -most, most));
                _setYaw = head.yaw;
                _setPitch = head.pitch;
            }
        }
        Vector3 look = transform.InverseTransformDirection(head.transform.forward);
        float down = MathF.Asin(Math.Clamp(-look.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        float t = MathUtil.Clamp01((down + BoardingPitch) / LeanOverDegrees);
        look.Y = 0f;
        Vector3 lean = look.LengthSquared() > 1e-8f ? Vector3.Normalize(look) * (leanOut + (mostLean - leanOut) * t) : Vector3.Zero;
        // Kept square inside the rim: toward a corner the lean stops short of the ropes.
        lean.X = Math.Clamp(lean.X, -mostLean, mostLean);
        lean.Z = Math.Clamp(lean.Z, -mostLean, mostLean);
        head.transform.localPosition = basketMiddle + lean + Vector3.UnitY * (leanRise * t);
    }

    private static readonly Vector3[] Sides = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];

    private static int SideIndex(Vector3 side) => side.Z > 0.5f ? 0 : side.X > 0.5f ? 1 : side.Z < -0.5f ? 2 : 3;

    /// <summary>Of the basket's four sides (in the mount's own axes), the one whose outward direction is nearest the world direction.</summary>
    public Vector3 SideToward(Vector3 worldWay)
    {
        Vector3 local = worldWay.LengthSquared() > 1e-8f ? transform.InverseTransformDirection(worldWay) : Vector3.UnitZ;
        return MathF.Abs(local.X) > MathF.Abs(local.Z)
            ? new Vector3(MathF.Sign(local.X), 0f, 0f)
            : new Vector3(0f, 0f, local.Z < 0f ? -1f : 1f);
    }

    /// <summary>Gets off the balloon: the camera stays where it is in the world.</summary>
    public void ExitBalloon() => transform.SetParent(null, worldPositionStays: true);
}

/// <summary>The balloon button: boards one of the park's balloons, chosen at random, for a flight.</summary>
public sealed class BtnBalloon : Component, IClickable
{
    public BalloonCamera? bc;
    public GameObject[] hiddenObjs = Array.Empty<GameObject>();
    /// <summary>The ride view's own interface (crosshair, hints), shown as the ride starts.</summary>
    public GameObject[] shownObjs = Array.Empty<GameObject>();
    /// <summary>The turning rigs a drag turns during the ride.</summary>
    public GameObject[] rigs = Array.Empty<GameObject>();

    private readonly List<HotBalloon> _balloons = new();

    public void OnClick()
    {
        LiveBalloons(World, _balloons);
        if (_balloons.Count == 0)
        {
            LabelShortMessage.AddShortMessage("You have no balloon!");
            return;
        }
        HotBalloon chosen = _balloons[World.random.Range(0, _balloons.Count)];
        _balloons.Clear();
        if (bc == null || chosen.target == null)
        {
            return;
        }
        bc.gameObject.SetActive(true);
        bc.transform.SetParent(chosen.target.transform, worldPositionStays: false);
        bc.transform.localPosition = Vector3.Zero;
        bc.transform.localRotation = Quaternion.Identity;
        if (!chosen.Move())
        {
            // No flight could be planned: nothing of the ride stays.
            bc.ExitBalloon();
            bc.gameObject.SetActive(false);
            LabelShortMessage.AddShortMessage("The sky is too crowded for a flight now!");
            return;
        }
        InsideView.SetActive(hiddenObjs, false);
        InsideView.SetActive(shownObjs, true);
        InsideView.Enter(World, rigs, bc.Leave);
        bc.FaceThePark(chosen);
    }

    /// <summary>The placed balloons: confirmed ones, under construction or finished, not a preview still being placed.</summary>
    public static void LiveBalloons(World world, List<HotBalloon> into)
    {
        into.Clear();
        foreach (Building d in CityRegistry.Of(world).OfKind(BuildingKind.Decoration))
        {
            if (d.stat != BuildingState.NEW && d.GetComponent<HotBalloon>() is { } b && d.gameObject.activeInHierarchy)
            {
                into.Add(b);
            }
        }
    }
}

/// <summary>Shows the balloon button only while the park holds a balloon.</summary>
public sealed class BalloonButtonShow : Component
{
    public GameObject? button;
    private readonly List<HotBalloon> _balloons = new();
    private float _time = 1f;

    protected override void Update()
    {
        // Looked at twice a second: balloons come and go only with building and demolishing.
        _time += World.time.deltaTime;
        if (_time < 0.5f || button == null)
        {
            return;
        }
        _time = 0f;
        BtnBalloon.LiveBalloons(World, _balloons);
        bool any = _balloons.Count > 0;
        _balloons.Clear();
        if (button.activeSelf != any)
        {
            button.SetActive(any);
        }
    }
}
