using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Rides;

/// <summary>A ride that can be ridden: its seats, where the ride-along camera goes.</summary>
public sealed class Facility : Component, IRideable, IRideSeats
{
    public int seatCount => points.Count;

    public Transform Seat(int i) => points[i].transform;

    /// <summary>A ride moves as long as it is there and switched on.</summary>
    public bool running => isActiveAndEnabled;

    /// <summary>The seats, objects inside the ride that move with its parts; never empty in a template.</summary>
    public List<GameObject> points = new();

    /// <summary>
    /// Puts the camera on one seat, each as likely as the others: shown, a child of the seat at its
    /// middle, looking the way the seat looks, so it rides along. False (and nothing moves) for a
    /// ride without seats.
    /// </summary>
    public bool SetPlay(GameObject cameraObj)
    {
        ArgumentNullException.ThrowIfNull(cameraObj);
        World.log.Debug("aaa");
        if (points.Count == 0)
        {
            World.log.Warning($"The ride '{gameObject.name}' has no seat to ride on.");
            return false;
        }
        GameObject seat = points[World.random.Range(0, points.Count)];
        cameraObj.SetActive(true);
        cameraObj.transform.SetParent(seat.transform, false);
        cameraObj.transform.localPosition = Vector3.Zero;
        // The seat's own rotation, in the world: as its child that is no further turn at all.
        cameraObj.transform.localRotation = Quaternion.Identity;
        return true;
    }
}

/// <summary>The information panel's play button: rides along on the selected ride.</summary>
public sealed class BtnPlayFacility : Component, IClickable
{
    public GameObject[] activeObjs = Array.Empty<GameObject>();
    public GameObject[] unActiveObjs = Array.Empty<GameObject>();
    public GameObject? cameraObj;

    /// <summary>The ride view that takes the view back to the city; set with the scene.</summary>
    public RideView? view;

    public void OnClick()
    {
        BuildController? city = BuildController.instant;
        Building? b = city?.currentBuilding;
        if (city == null || b == null || !b.IsAlive())
        {
            return;
        }
        switch (b.stat)
        {
            case BuildingState.OLD:
            case BuildingState.UPGRADING:
                Facility? facility = b.GetComponent<Facility>();
                if (facility == null || cameraObj == null || !b.IsEnoughMesh())
                {
                    return;
                }
                b.SetConstantOff();
                b.SetOnY();
                b.SetConstantOff();
                if (!facility.SetPlay(cameraObj))
                {
                    return;
                }
                if (view == null)
                {
                    // A scene without the ride view: the ride still holds the city's touches.
                    ModeStack.Of(World).Enter(new GameMode(DragState.VR));
                }
                break;
            case BuildingState.NEW:
                return;
            default:
                // Still being built: there is no ride to ride. The edit ends as a cancel would end
                // it, and the city view stays; the ride view's objects are not switched.
                b.ResetObj();
                city.EndEdit();
                return;
        }
        BuildingState state = b.stat;
        city.currentBuilding = null;
        view?.Enter(cameraObj!);
        foreach (GameObject o in activeObjs)
        {
            o.SetActive(true);
        }
        foreach (GameObject o in unActiveObjs)
        {
            o.SetActive(false);
        }
        if (state == BuildingState.OLD)
        {
            city.HidUiOld();
        }
        MycityController.instant?.CloseMesh();
    }
}

/// <summary>
/// The ride-along view while it runs: its mode (<c>VR</c>) holds the input route's mode slot, so
/// the city takes no drag, tap or zoom, and Escape or Home (or its back button) returns to the
/// city view as it was.
/// </summary>
public sealed class RideView : Component, IGestureHandler, IClickable
{
    /// <summary>Shown while riding (the back button and its hint).</summary>
    public GameObject[] rideObjs = Array.Empty<GameObject>();

    /// <summary>The city interface, shown again on the way back.</summary>
    public GameObject[] cityObjs = Array.Empty<GameObject>();

    private GameObject? _camera;
    private Camera? _cityCamera;
    private RideMode? _mode;

    public bool riding => _camera != null;

    /// <summary>The view has started: the city camera stops drawing and the view's mode runs.</summary>
    public void Enter(GameObject rideCamera)
    {
        ArgumentNullException.ThrowIfNull(rideCamera);
        if (riding)
        {
            return;
        }
        _camera = rideCamera;
        _cityCamera = World.mainCamera;
        if (_cityCamera != null && _cityCamera.gameObject != rideCamera)
        {
            _cityCamera.enabled = false;
        }
        if (BuildController.instant != null)
        {
            ModeStack.Of(World).Enter(_mode = new RideMode(this));
        }
    }

    /// <summary>Back to the city view: the ride camera leaves its seat and hides, the city camera and interface return.</summary>
    public void Leave()
    {
        if (_camera == null)
        {
            return;
        }
        if (_camera.IsAlive())
        {
            _camera.transform.SetParent(null, false);
            _camera.SetActive(false);
        }
        _camera = null;
        if (_cityCamera.IsAlive())
        {
            _cityCamera!.enabled = true;
        }
        _cityCamera = null;
        foreach (GameObject o in rideObjs)
        {
            o.SetActive(false);
        }
        foreach (GameObject o in cityObjs)
        {
            o.SetActive(true);
        }
        if (_mode != null && world != null)
        {
            ModeStack.Of(world).Exit(_mode);
        }
        _mode = null;
    }

    public void OnClick() => Leave();

    protected override void Update()
    {
        if (!riding)
        {
            return;
        }
        // A ride demolished under the camera takes the camera with it: the view ends.
        if (!_camera.IsAlive())
        {
            Leave();
            return;
        }
        ModeStack.Of(World).TakeViewKeys(World.input);
    }

    protected override void OnDisable() => Leave();

    public bool OnDragStart(in Gesture g) => true;

    public bool OnTap(in Gesture g) => true;

    public bool OnPinch(in Gesture g) => true;

    public bool OnTwoFinger(in Gesture g, bool start) => true;

    private sealed class RideMode : GameMode
    {
        private readonly RideView _view;

        public RideMode(RideView view) : base(DragState.VR, view, showsHud: false) => _view = view;

        public override bool Back()
        {
            _view.Leave();
            return true;
        }

        public override bool Home() => Back();
    }
}
