using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Cameras;

/// <summary>
/// Entering and leaving an inside view (the chase camera, the balloon ride): the drag state goes
/// to <c>VR</c>, the input route's mode slot takes every gesture (a drag turns the view's rig),
/// and the host is asked to capture the pointer for looking around; leaving undoes all three.
/// </summary>
public static class InsideView
{
    public static void Enter(World world, GameObject[] rigs)
    {
        BuildController? city = BuildController.instant;
        if (city != null)
        {
            city.SetDragState(BuildController.DragState.VR);
            city.mode = new InsideViewInput { rigs = rigs };
        }
        world.input.wantsPointerCapture = true;
    }

    public static void Leave(World world)
    {
        BuildController? city = BuildController.instant;
        if (city != null)
        {
            city.SetDragState(BuildController.DragState.CAMERA);
            if (city.mode is InsideViewInput)
            {
                city.mode = null;
            }
        }
        world.input.wantsPointerCapture = false;
    }

    /// <summary>
    /// The back key or Home went down this frame. While an inside view runs the press is taken,
    /// so leaving the view does not also open what Escape opens on the city screen.
    /// </summary>
    public static bool BackPressed(Input input)
    {
        bool back = input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.Home);
        if (back && BuildController.instant?.dragState == BuildController.DragState.VR)
        {
            input.UseKeyDown(KeyCode.Escape);
            input.UseKeyDown(KeyCode.Home);
        }
        return back;
    }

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

    public void OnClick()
    {
        InsideView.SetActive(activeObjs, true);
        InsideView.SetActive(hiddenObjs, false);
        InsideView.Enter(World, rigs);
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

/// <summary>The VR option's toggle: shows the stored choice and stores every change at once.</summary>
public sealed class IsVrCheckBox : Component
{
    public const string Key = "IsVr";

    protected override void Start()
    {
        Load();
        if (GetComponent<Toggle>() is { } toggle)
        {
            toggle.onValueChanged += ChangeValue;
        }
    }

    public void Load()
    {
        Config.isVr = World.settings.GetString(Key, "False") == "True";
        GetComponent<Toggle>()?.SetIsOnWithoutNotify(Config.isVr);
    }

    public void ChangeValue(bool value)
    {
        Config.isVr = value;
        Save();
    }

    public void Save() => World.settings.SetString(Key, Config.isVr ? "True" : "False");
}
