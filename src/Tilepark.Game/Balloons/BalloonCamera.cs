using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Cameras;
using Tilepark.Game.City;
using Tilepark.Game.Economy;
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

    protected override void Awake() => instant = this;

    // At every ride, so a change of the VR option shows on the next ride, as in the other views.
    protected override void OnEnable() => TheThirdPersonCamera.ChooseCamera(vrCamera, gCamera);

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
        Vector3 goal = TheThirdPersonCamera.ChasePoint(follow, distanceUp, distanceAway);
        transform.position = Vector3.Lerp(transform.position, goal, MathUtil.Clamp01(World.time.deltaTime * smooth));
        transform.LookAt(follow.position);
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
    }

    /// <summary>The placed balloons: confirmed ones, under construction or finished, not a preview still being placed.</summary>
    public static void LiveBalloons(World world, List<HotBalloon> into)
    {
        into.Clear();
        foreach (Decoration d in CityRegistry.Of(world).decorations)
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
