using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

/// <summary>
/// The city's input route, in order: an open message box, the building being edited, the
/// current mode (road laying, balloon aiming, an inside view), city picking (coins, tax signs,
/// buildings, plots), the camera. The UI has taken its presses before any gesture is made.
/// </summary>
public static class CityInput
{
    /// <summary>Builds the route on an object of the city scene; beforePicking (the visitors' picking) goes just before the city's picking.</summary>
    public static InputRoute Add(GameObject on, Tankuang? box, IGestureHandler? beforePicking = null)
    {
        var route = new InputRoute();
        on.AddComponent(route);
        route.Then(new MessageBoxGate { box = box })
            .Then(new EditedBuilding())
            .Then(new ModeSlot());
        if (beforePicking != null)
        {
            route.Then(beforePicking);
        }
        route.Then(new CityPicking())
            .Then(new CameraLink());
        return route;
    }
}

/// <summary>While the question box is up, the world behind it takes no drags or taps (zoom still works).</summary>
public sealed class MessageBoxGate : IGestureHandler
{
    public Tankuang? box;

    private bool open => box != null && box.gameObject.activeInHierarchy;

    public bool OnDragStart(in Gesture g) => open;

    public bool OnTap(in Gesture g) => open;
}

/// <summary>
/// The building being placed or edited: it follows drags that start on it, whatever the drag
/// state. While one is edited a tap never reaches the city behind: a mouse click on the ground
/// moves the building there, as a drag to that spot would.
/// </summary>
public sealed class EditedBuilding : IGestureHandler
{
    private Building? _dragged;

    public bool OnDragStart(in Gesture g)
    {
        _dragged = null;
        if (g.isSecondary)
        {
            return false;
        }
        Building? picked = g.pickedObject?.GetComponent<Building>();
        // A pending road tile is in edit mode too, but road mode draws over it: it never follows a drag.
        if (picked != null && picked.isOpera && !(picked.kind == BuildingKind.Road && picked.stat == BuildingState.NEW))
        {
            _dragged = picked;
            return true;
        }
        // On glass, a drag that starts on another building while one is edited does not pan.
        return !g.isMouse && picked != null && BuildController.instant?.currentBuilding != null;
    }

    public void OnDrag(in Gesture g)
    {
        if (_dragged.IsAlive())
        {
            _dragged!.OnDrag(g.position);
        }
    }

    public void OnDragEnd(in Gesture g) => _dragged = null;

    public bool OnTap(in Gesture g)
    {
        Building? current = BuildController.instant?.currentBuilding;
        if (current == null || !current.IsAlive())
        {
            return false;
        }
        if (g.isMouse && g.pickedObject != current.gameObject && current.isOpera)
        {
            current.OnDrag(g.position);
        }
        return true;
    }
}

/// <summary>
/// The slot of the current mode. Outside the camera state nothing behind this link acts: a
/// mode that is running gets the gestures; with a panel open they are dropped.
/// </summary>
public sealed class ModeSlot : IGestureHandler
{
    /// <summary>The running mode's own handler (road laying, balloon aiming, an inside view), if any.</summary>
    public static IGestureHandler? mode => BuildController.instant?.mode;

    private static bool NotCamera => BuildController.instant is { } c && c.dragState != DragState.CAMERA;

    public bool OnDragStart(in Gesture g) => NotCamera && (mode?.OnDragStart(g) ?? true);

    public void OnDrag(in Gesture g) => mode?.OnDrag(g);

    public void OnDragEnd(in Gesture g) => mode?.OnDragEnd(g);

    public bool OnTap(in Gesture g) => NotCamera && (mode?.OnTap(g) ?? true);

    public bool OnPinch(in Gesture g) => NotCamera && (mode?.OnPinch(g) ?? false);
}

/// <summary>A tap on a coin or a tax sign collects it; a tap on a building or a plot goes to that object.</summary>
public sealed class CityPicking : IGestureHandler
{
    private readonly TapPicking _objects = new();

    public bool OnTap(in Gesture g) => PickUp(g.pickedObject) || _objects.OnTap(g);

    /// <summary>Collects a coin or a business's tax sign; true when the object was one.</summary>
    public static bool PickUp(GameObject? obj) => Pickups.PickUp(obj);
}

/// <summary>The camera takes whatever is left: pans, zooms, and the pick-up where a drag starts.</summary>
public sealed class CameraLink : IGestureHandler
{
    private static IGestureHandler? camera => CityCamera.current;

    public bool OnDragStart(in Gesture g) => camera?.OnDragStart(g) ?? false;

    public void OnDrag(in Gesture g) => camera?.OnDrag(g);

    public void OnDragEnd(in Gesture g) => camera?.OnDragEnd(g);

    public bool OnPinch(in Gesture g) => camera?.OnPinch(g) ?? false;

    public bool OnTwoFinger(in Gesture g, bool start) => camera?.OnTwoFinger(g, start) ?? false;
}
