using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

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

    /// <summary>The split-screen rig with the VR option on, the single camera otherwise.</summary>
    public static void ChooseCamera(GameObject? vrCamera, GameObject? gCamera)
    {
        vrCamera?.SetActive(Config.isVr);
        gCamera?.SetActive(!Config.isVr);
    }

    /// <summary>Above and behind the followed object.</summary>
    public static Vector3 ChasePoint(Transform follow, float up, float away) =>
        follow.position + Vector3.UnitY * up - follow.forward * away;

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
