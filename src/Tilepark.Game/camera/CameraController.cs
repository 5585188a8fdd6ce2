/*
 * Turns gestures into movement of the main camera. While the component is enabled, its handlers
 * sit on the world's gesture events: a drag start decides whether the drag may pan and collects a
 * coin or tax, further drag steps slide the camera along X or Z, and pinches move it along its
 * forward direction. Drags act only when there is no build controller or its state is CAMERA;
 * pinches make no such check. Start restores the position stored under the city's key, and Save
 * writes it there.
 */
using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game;

/// <summary>
/// The city camera: pans with one-finger drags, moves along its view with pinches, picks up
/// coins and taxes where a drag starts, and keeps its position per city.
/// </summary>
public sealed class CameraController : Component
{
    public static CameraController? instant;

    public bool isScaling;
    public float delta = 5f;
    public bool canDrag;

    /// <summary>
    /// Kept in fields because unsubscribing needs a delegate equal to the one subscribed; a new
    /// lambda in OnDisable would remove nothing.
    /// </summary>
    private Action<Gesture>? _dragStart, _drag, _pinchIn, _pinchOut, _start2, _end2;

    /// <summary>
    /// Worked out on each use, so it follows the current build controller: prefName "scene1" gives
    /// "scene1camera".
    /// </summary>
    private string key => (BuildController.instant?.prefName ?? BuildController.DefaultPrefName) + "camera";

    protected override void OnEnable()
    {
        _dragStart ??= g => DragStart(g.pickedObject);
        _drag ??= g => DragMove(g.deltaPosition);
        _pinchIn ??= _ => OnPinchIn();
        _pinchOut ??= _ => OnPinchOut();
        _start2 ??= _ => OnStart2Fingers();
        _end2 ??= _ => OnEnd2Fingers();
        GestureSystem g = World.gestures;
        g.onDragStart += _dragStart;
        g.onDrag += _drag;
        g.onPinchIn += _pinchIn;
        g.onPinchOut += _pinchOut;
        g.onTwoFingerStart += _start2;
        g.onTwoFingerEnd += _end2;
    }

    protected override void OnDisable()
    {
        GestureSystem g = World.gestures;
        g.onDragStart -= _dragStart;
        g.onDrag -= _drag;
        g.onPinchIn -= _pinchIn;
        g.onPinchOut -= _pinchOut;
        g.onTwoFingerStart -= _start2;
        g.onTwoFingerEnd -= _end2;
    }

    protected override void Start()
    {
        instant = this;
        Load();
    }

    protected override void OnDestroy()
    {
        // Clears the static only if it still points here, so a controller that has since taken
        // over stays registered.
        if (instant == this)
        {
            instant = null;
        }
    }

    private static bool InCameraState => BuildController.instant == null || BuildController.instant.dragState == BuildController.DragState.CAMERA;

    public void DragStart(GameObject? obj)
    {
        if (!InCameraState)
        {
            return;
        }
        // DragMove looks at this only while a building is being edited: a drag begun on a building
        // then leaves the camera still.
        canDrag = obj == null || obj.tag != "Building";
        if (obj == null)
        {
            return;
        }
        if (obj.tag == "gold")
        {
            obj.SetActive(false);
            CoinController.AddCoins(1);
            LabelShortMessage.AddShortMessage("Get a Coin!");
        }
        else if (obj.tag == "businessgold")
        {
            obj.GetComponentInParent<BusinessBuilding>()?.GetTax();
        }
    }

    public void DragMove(Vector2 deltaV)
    {
        if (!InCameraState || isScaling)
        {
            return;
        }
        if (BuildController.instant?.currentBuilding != null && !canDrag)
        {
            return;
        }
        Camera? cam = World.mainCamera;
        if (cam == null)
        {
            return;
        }
        Vector3 p = cam.transform.position;
        // Units per second, growing with height: at Y 12 it is 12 * 0.3 + 5 = 8.6. The length of
        // the drag does not enter into it.
        delta = p.Y * 0.3f + 5f;
        float step = delta * World.time.deltaTime;
        float ax = MathF.Abs(deltaV.X), ay = MathF.Abs(deltaV.Y);
        // One axis must lead by more than 10: (15, -3) leads by 12 and pans along X, while (15, 8)
        // leads by 7 and moves nothing. The camera goes against the finger.
        if (ax - ay > 10f)
        {
            cam.transform.position = new Vector3(deltaV.X < 0 ? p.X + step : p.X - step, p.Y, p.Z);
        }
        else if (ay - ax > 10f)
        {
            cam.transform.position = new Vector3(p.X, p.Y, deltaV.Y < 0 ? p.Z + step : p.Z - step);
        }
    }

    public void OnPinchIn() => Zoom(-1f);

    public void OnPinchOut() => Zoom(1f);

    private void Zoom(float direction)
    {
        Camera? cam = World.mainCamera;
        if (cam == null)
        {
            return;
        }
        float y = cam.transform.position.Y;
        // Each limit blocks one direction, so the camera can still come back from beyond it. The
        // test precedes the move, so one step may overshoot.
        if (direction < 0 ? y > 26.56f : y < 1.56f)
        {
            return;
        }
        // Speed rises with height: 1 unit per second at Y 1.56, about 10.9 at Y 12.
        float amount = (0.9505f * y - 0.48278f) * World.time.deltaTime;
        cam.transform.position += cam.transform.forward * (amount * direction);
    }

    public void OnStart2Fingers() => isScaling = true;

    public void OnEnd2Fingers() => isScaling = false;

    public void Save()
    {
        Camera? cam = World.mainCamera;
        if (cam == null)
        {
            return;
        }
        World.settings.SetString(key, Json.ToJson(new SVector3(cam.transform.position)));
    }

    public void Load()
    {
        string text = World.settings.GetString(key, "");
        Camera? cam = World.mainCamera;
        if (text == "" || cam == null)
        {
            return;
        }
        // Text that cannot be read leaves the camera where the scene put it, as missing text does.
        if (Json.TryFromJson(text, out SVector3? sv) && sv != null)
        {
            cam.transform.position = SVector3.ToVector3(sv);
        }
    }
}
