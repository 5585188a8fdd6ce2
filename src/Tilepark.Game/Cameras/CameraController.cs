using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Cameras;

/// <summary>
/// The city camera. Touch: pans with one-finger drags, moves along its view with pinches, and
/// picks up coins and taxes where a drag starts. Mouse and keys, the desktop way: a left drag
/// grabs the ground, the wheel zooms toward the cursor, arrows and WASD pan, +/- zoom, Home
/// brings the park back to the middle. Whatever moves it, the view stays over the city's ground
/// and the position is kept per city.
/// </summary>
public sealed class CameraController : Component, ISaved, ICityCamera
{
    /// <summary>The live city camera, in the kernel's slot where the city's input and placing find it.</summary>
    public static CameraController? instant { get => CityCamera.current as CameraController; private set => CityCamera.current = value; }

    /// <summary>The height band of the zoom: pinching in stops above the top, out below the bottom.</summary>
    public const float TopHeight = 26.56f;
    public const float BottomHeight = 1.56f;

    /// <summary>Where a camera ends when zoomed out all the way along its view: backed up to the top of the band.</summary>
    public static Vector3 FullyZoomedOut(Vector3 position, Vector3 forward) =>
        forward.Y < -1e-4f ? position + forward * ((TopHeight - position.Y) / forward.Y) : position;

    /// <summary>How far beyond the ground's edge the middle of the view may go, in world units.</summary>
    public const float BoundsMargin = 2f;

    public bool isScaling;
    public float delta = 5f;
    public bool canDrag;

    private Vector3 _home;
    private bool _homeKnown;
    private Vector3 _grab;
    private bool _grabbing;

    private string key => (BuildController.instant?.prefName ?? BuildController.DefaultPrefName) + "camera";

    public int saveOrder => SaveRegistry.CameraOrder;

    protected override void OnEnable() => CityRegistry.Of(World).saves.Add(this);

    protected override void OnDisable() => CityRegistry.Of(World).saves.Remove(this);

    protected override void Start()
    {
        instant = this;
        if (World.mainCamera is { } cam)
        {
            _home = cam.transform.position;
            _homeKnown = true;
        }
        Load();
    }

    protected override void OnDestroy()
    {
        if (instant == this)
        {
            instant = null;
        }
    }

    private static bool InCameraState => BuildController.instant == null || BuildController.instant.dragState == DragState.CAMERA;

    /// <summary>
    /// The desktop's own ways of moving the view (keys, the secondary mouse button's drag) also
    /// work in road mode, where the left button and the finger lay roads.
    /// </summary>
    private static bool MayMoveByDesktop => InCameraState || BuildController.instant!.dragState == DragState.ROAD;

    // ------------------------------------------------------------------ touch, as the rules give it

    public void DragStart(GameObject? obj)
    {
        if (!InCameraState)
        {
            return;
        }
        canDrag = obj == null || obj.tag != "Building";
        Pickups.PickUp(obj);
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
        delta = p.Y * 0.3f + 5f;
        float step = delta * World.time.unscaledDeltaTime;
        float ax = MathF.Abs(deltaV.X), ay = MathF.Abs(deltaV.Y);
        if (ax - ay > 10f)
        {
            cam.transform.position = new Vector3(deltaV.X < 0 ? p.X + step : p.X - step, p.Y, p.Z);
        }
        else if (ay - ax > 10f)
        {
            cam.transform.position = new Vector3(p.X, p.Y, deltaV.Y < 0 ? p.Z + step : p.Z - step);
        }
        KeepInBounds(cam);
    }

    public void OnPinchIn() => Zoom(-1f, null);

    public void OnPinchOut() => Zoom(1f, null);

    /// <summary>
    /// One zoom step of the rules' size, along the camera's view, or along the ray through a screen
    /// point (the mouse) so the ground under it stays under it. Touch steps test the band before
    /// moving, as a pinch always did; pointed steps also stop at its edges.
    /// </summary>
    private void Zoom(float direction, Vector2? toward)
    {
        Camera? cam = World.mainCamera;
        if (cam == null)
        {
            return;
        }
        float y = cam.transform.position.Y;
        if (direction < 0 ? y > TopHeight : y < BottomHeight)
        {
            return;
        }
        float amount = (0.9505f * y - 0.48278f) * World.time.unscaledDeltaTime;
        if (toward is not Vector2 screen)
        {
            cam.transform.position += cam.transform.forward * (amount * direction);
            KeepInBounds(cam);
            return;
        }
        Vector3 along = cam.ScreenPointToRay(screen).direction;
        if (along.Y >= -1e-4f)
        {
            along = cam.transform.forward;
        }
        Vector3 move = along * (amount * direction);
        float newY = y + move.Y;
        float limit = direction > 0 ? BottomHeight : TopHeight;
        if (direction > 0 ? newY < limit : newY > limit)
        {
            move *= (limit - y) / move.Y;
        }
        cam.transform.position += move;
        KeepInBounds(cam);
    }

    public void OnStart2Fingers() => isScaling = true;

    public void OnEnd2Fingers() => isScaling = false;

    // ------------------------------------------------------------------ mouse and keys

    /// <summary>The ground point under a screen point, on the plane of the city's ground.</summary>
    public bool TryGroundPoint(Vector2 screen, out Vector3 point)
    {
        point = default;
        Camera? cam = World.mainCamera;
        if (cam == null)
        {
            return false;
        }
        Ray ray = cam.ScreenPointToRay(screen);
        return TryOnGround(ray, GroundY(), out point);
    }

    private static bool TryOnGround(Ray ray, float groundY, out Vector3 point)
    {
        point = default;
        if (ray.direction.Y > -1e-4f)
        {
            return false;
        }
        float t = (groundY - ray.origin.Y) / ray.direction.Y;
        point = ray.origin + ray.direction * t;
        return t >= 0f && float.IsFinite(point.X) && float.IsFinite(point.Z);
    }

    private float GroundY()
    {
        IReadOnlyList<Floor> tiles = CityRegistry.Of(World).grid.tiles;
        return tiles.Count > 0 ? tiles[0].transform.position.Y : 0f;
    }

    /// <summary>A mouse drag begins: the ground under the cursor is held.</summary>
    public void GrabStart(Vector2 screen) => GrabStart(screen, InCameraState);

    private void GrabStart(Vector2 screen, bool allowed)
    {
        _grabbing = allowed && TryGroundPoint(screen, out _grab);
        _grabAnyMode = false;
    }

    // A grab made with the secondary button, which keeps working in road mode.
    private bool _grabAnyMode;

    /// <summary>
    /// The cursor moved: the camera slides so the held ground point is under the cursor again.
    /// The ray through a screen point keeps its direction while the camera only slides, so one
    /// step puts the point exactly back.
    /// </summary>
    public void GrabMove(Vector2 screen)
    {
        Camera? cam = World.mainCamera;
        if (!_grabbing || !(_grabAnyMode ? MayMoveByDesktop : InCameraState) || cam == null || !TryGroundPoint(screen, out Vector3 now))
        {
            return;
        }
        Vector3 shift = _grab - now;
        cam.transform.position += new Vector3(shift.X, 0f, shift.Z);
        KeepInBounds(cam);
    }

    public void GrabEnd() => _grabbing = false;

    /// <summary>A wheel (or +/- key) step: in (positive) or out, toward the point under the cursor.</summary>
    public void WheelZoom(float sign, Vector2 screen) => Zoom(sign > 0f ? 1f : -1f, screen);

    protected override void Update()
    {
        Input input = World.input;
        Camera? cam = World.mainCamera;
        if (cam == null)
        {
            return;
        }
        if (input.GetKeyDown(KeyCode.Home) && MayMoveByDesktop)
        {
            Recentre();
        }
        float x = 0f, z = 0f;
        if (input.GetKey(KeyCode.Left) || input.GetKey(KeyCode.A))
        {
            x -= 1f;
        }
        if (input.GetKey(KeyCode.Right) || input.GetKey(KeyCode.D))
        {
            x += 1f;
        }
        if (input.GetKey(KeyCode.Up) || input.GetKey(KeyCode.W))
        {
            z += 1f;
        }
        if (input.GetKey(KeyCode.Down) || input.GetKey(KeyCode.S))
        {
            z -= 1f;
        }
        if ((x != 0f || z != 0f) && MayMoveByDesktop)
        {
            Vector3 p = cam.transform.position;
            // Twice the touch pan's speed: keys have no flick to carry the view further.
            float speed = (p.Y * 0.3f + 5f) * 2f * World.time.unscaledDeltaTime;
            cam.transform.position = p + Vector3.Normalize(new Vector3(x, 0f, z)) * speed;
            KeepInBounds(cam);
        }
    }

    /// <summary>Back to the scene's own view of the park.</summary>
    public void Recentre()
    {
        if (World.mainCamera is { } cam && _homeKnown)
        {
            cam.transform.position = _home;
            KeepInBounds(cam);
        }
    }

    /// <summary>
    /// Keeps the middle of the view over the city's ground plus a margin, by sliding the camera
    /// back along the ground. Without ground (a bare test scene) the camera goes where it is told.
    /// </summary>
    public void KeepInBounds(Camera cam)
    {
        CityGrid grid = CityRegistry.Of(World).grid;
        if (!grid.TryGetBounds(out Vector2 min, out Vector2 max))
        {
            return;
        }
        Vector3 p = cam.transform.position;
        Vector3 forward = cam.transform.forward;
        var ray = new Ray(p, forward);
        if (!TryOnGround(ray, GroundY(), out Vector3 look))
        {
            look = p;
        }
        float cx = Math.Clamp(look.X, min.X - BoundsMargin, max.X + BoundsMargin);
        float cz = Math.Clamp(look.Z, min.Y - BoundsMargin, max.Y + BoundsMargin);
        if (cx != look.X || cz != look.Z)
        {
            cam.transform.position = new Vector3(p.X + cx - look.X, p.Y, p.Z + cz - look.Z);
        }
    }

    // ------------------------------------------------------------------ the input route's last link

    public bool OnDragStart(in Gesture g)
    {
        if (g.isSecondary)
        {
            GrabStart(g.position, MayMoveByDesktop);
            _grabAnyMode = _grabbing;
            return true;
        }
        DragStart(g.pickedObject);
        if (g.isMouse)
        {
            GrabStart(g.position);
        }
        return true;
    }

    public void OnDrag(in Gesture g)
    {
        if (g.isSecondary || g.isMouse)
        {
            GrabMove(g.position);
        }
        else
        {
            DragMove(g.deltaPosition);
        }
    }

    public void OnDragEnd(in Gesture g) => GrabEnd();

    public bool OnPinch(in Gesture g)
    {
        if (g.isWheel)
        {
            WheelZoom(g.deltaPinch, g.position);
        }
        else if (g.deltaPinch < 0f)
        {
            OnPinchIn();
        }
        else
        {
            OnPinchOut();
        }
        return true;
    }

    public bool OnTwoFinger(in Gesture g, bool start)
    {
        // A wheel run is no finger on the glass: it must not stop a mouse drag that is panning.
        if (!g.isWheel)
        {
            if (start)
            {
                OnStart2Fingers();
            }
            else
            {
                OnEnd2Fingers();
            }
        }
        return true;
    }

    // ------------------------------------------------------------------ stored position

    public void Save()
    {
        Camera? cam = World.mainCamera;
        Vector3 p = cam?.transform.position ?? default;
        // A place that is not a number is never written: the last good one stays stored.
        if (cam == null || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            return;
        }
        World.settings.SetString(key, Json.ToJson(new SVector3(p)));
    }

    /// <summary>Past this distance from the park's middle a stored camera is no view of it; pulling it back would only lose digits.</summary>
    private const float FarAway = 1e5f;

    /// <summary>
    /// Restores the saved position. One that is not a finite number, or lies so far off that it
    /// is no view of the park, is dropped (the scene's view stays); one off the park is pulled
    /// back over the ground. Either way one line in the log says what it became.
    /// </summary>
    public void Load()
    {
        Camera? cam = World.mainCamera;
        if (cam == null || !StoredRecord.TryLoad(World, key, "camera position", out SVector3? sv))
        {
            return;
        }
        Vector3 p = SVector3.ToVector3(sv);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || MathF.Abs(p.X) > FarAway || MathF.Abs(p.Z) > FarAway)
        {
            World.log.Warning($"The camera position under '{key}' ({sv.x}, {sv.y}, {sv.z}) is no place over the park; set to the city's own view {cam.transform.position}.");
            return;
        }
        Vector3 saved = p;
        p.Y = Math.Clamp(p.Y, BottomHeight - 1f, TopHeight + 1f);
        cam.transform.position = p;
        KeepInBounds(cam);
        if (cam.transform.position != saved)
        {
            World.log.Warning($"The camera position under '{key}' {saved} is off the park; set to {cam.transform.position}.");
        }
    }
}
