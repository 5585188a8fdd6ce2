using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Cameras;

/// <summary>
/// Entering and leaving an inside view (the chase camera, the balloon ride): the view's mode goes
/// on the city's mode stack (the drag state is <c>VR</c>, the mode slot takes every gesture and a
/// drag turns the view's rig), and the host is asked to capture the pointer for looking around;
/// leaving undoes both.
/// </summary>
public static class InsideView
{
    /// <summary>Starts a view; <paramref name="leave"/> is how the view ends itself on Escape or Home.</summary>
    public static void Enter(World world, GameObject[] rigs, Action? leave = null)
    {
        if (BuildController.instant != null)
        {
            InsideViewMode mode = world.Service<InsideViewMode>();
            mode.input.rigs = rigs;
            mode.leave = leave;
            mode.world = world;
            ModeStack.Of(world).Enter(mode);
        }
        world.input.wantsPointerCapture = true;
    }

    public static void Leave(World world)
    {
        ModeStack.Of(world).Exit(world.Service<InsideViewMode>());
        world.input.wantsPointerCapture = false;
    }

    /// <summary>
    /// Called by a running view each frame: Escape or Home goes to the running mode, and a press
    /// it takes is used up, so leaving the view does not also open what Escape opens on the city
    /// screen. A view answers before any overlay: it has the whole screen.
    /// </summary>
    public static void Keys(World world) => ModeStack.Of(world).TakeViewKeys(world.input);

    public static void SetActive(GameObject[] objs, bool on)
    {
        foreach (GameObject o in objs)
        {
            if (o.IsAlive())
            {
                o.SetActive(on);
            }
        }
    }

    /// <summary>Turns a rig by a drag through whichever of its turning parts is switched on.</summary>
    public static void Turn(GameObject rig, Vector2 d)
    {
        if (rig.GetComponent<GyroController>() is { enabled: true } gyro)
        {
            gyro.CameraRot(d);
        }
        else if (rig.GetComponent<HeadTracking>() is { enabled: true } head)
        {
            head.CameraRot(d);
        }
    }
}

/// <summary>The mode of an inside view, one per world: <c>VR</c>, the view's turning, Escape and Home end it.</summary>
public sealed class InsideViewMode : GameMode
{
    public readonly InsideViewInput input = new();
    internal Action? leave;
    internal World? world;

    public InsideViewMode() : base(DragState.VR, showsHud: false)
    {
    }

    public override IGestureHandler? gestures => input;

    public override bool Back()
    {
        if (leave != null)
        {
            leave();
        }
        else if (world != null)
        {
            InsideView.Leave(world);
        }
        return true;
    }

    public override bool Home() => Back();
}

/// <summary>The mode slot's handler while an inside view runs: drags turn the view, nothing reaches the city.</summary>
public sealed class InsideViewInput : IGestureHandler
{
    public GameObject[] rigs = Array.Empty<GameObject>();

    public bool OnDragStart(in Gesture g) => true;

    public void OnDrag(in Gesture g)
    {
        foreach (GameObject rig in rigs)
        {
            if (rig.IsAlive() && rig.activeInHierarchy)
            {
                InsideView.Turn(rig, g.deltaPosition);
            }
        }
    }

    public bool OnTap(in Gesture g) => true;

    public bool OnPinch(in Gesture g) => true;
}

/// <summary>The view button: shows the inside view's objects, hides the city's, and hands touches to the view.</summary>
public sealed class BtnVr : Component, IClickable
{
    public GameObject[] activeObjs = Array.Empty<GameObject>();
    public GameObject[] hiddenObjs = Array.Empty<GameObject>();
    /// <summary>The turning rigs a drag turns while the view runs.</summary>
    public GameObject[] rigs = Array.Empty<GameObject>();

    /// <summary>The chase view this button starts, which ends itself on Escape or Home.</summary>
    public TheThirdPersonCamera? view;

    public void OnClick()
    {
        InsideView.SetActive(activeObjs, true);
        InsideView.SetActive(hiddenObjs, false);
        InsideView.Enter(World, rigs, view != null ? view.Leave : null);
    }
}

/// <summary>Puts the main camera back on a fixed spot.</summary>
public sealed class BtnResetPosition : Component, IClickable
{
    public Vector3 position;

    public void OnClick()
    {
        if (World.mainCamera is { } cam)
        {
            cam.transform.position = position;
        }
    }
}

/// <summary>
/// The VR option's toggle: shows the stored choice and stores every change at once; a choice made
/// elsewhere (the settings screen) reaches it through <see cref="VrOption.changed"/>.
/// </summary>
public sealed class IsVrCheckBox : Component
{
    public const string Key = VrOption.Key;

    protected override void Awake() => VrOption.Of(World).changed += Reload;

    protected override void Start()
    {
        Load();
        if (GetComponent<Toggle>() is { } toggle)
        {
            toggle.onValueChanged += ChangeValue;
        }
    }

    protected override void OnDestroy()
    {
        if (world is { } w)
        {
            VrOption.Of(w).changed -= Reload;
        }
    }

    // Only a switch on screen follows at once; a hidden one reads the choice when it next starts.
    private void Reload()
    {
        if (gameObject.activeInHierarchy && !isDestroyed)
        {
            Load();
        }
    }

    public void Load()
    {
        Config.isVr = VrOption.Of(World).stored;
        GetComponent<Toggle>()?.SetIsOnWithoutNotify(Config.isVr);
    }

    public void ChangeValue(bool value) => VrOption.Of(World).Store(value);
}
