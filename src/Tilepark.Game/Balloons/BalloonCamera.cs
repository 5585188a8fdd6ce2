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
