using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// One link of the input route. Each answers whether it handled the gesture; an unhandled one
/// goes on to the next link. A link that takes a drag's start owns that drag until it ends.
/// </summary>
public interface IGestureHandler
{
    bool OnDragStart(in Gesture g) => false;
    void OnDrag(in Gesture g)
    {
    }

    void OnDragEnd(in Gesture g)
    {
    }

    bool OnTap(in Gesture g) => false;

    /// <summary>A pinch step: fingers closing (deltaPinch below 0) or opening, or a wheel step.</summary>
    bool OnPinch(in Gesture g) => false;

    /// <summary>Two fingers (or a wheel run) start or end.</summary>
    bool OnTwoFinger(in Gesture g, bool start) => false;
}

/// <summary>Something in the scene that answers a tap on its own object.</summary>
public interface ITappable
{
    /// <summary>True when the tap was taken.</summary>
    bool OnTap(in Gesture g);
}

/// <summary>
/// The scene's one listener to the gestures: hands each to its links in order until one takes it.
/// The UI has had its share before any gesture is made.
/// </summary>
public sealed class InputRoute : Component
{
    private readonly List<IGestureHandler> _links = new();
    private IGestureHandler? _dragOwner;
    // The secondary mouse button drags beside the pointer's drag, so it has its own owner.
    private IGestureHandler? _secondaryOwner;
    private Action<Gesture>? _dragStart, _drag, _dragEnd, _tap, _pinchIn, _pinchOut, _two0, _two1;

    public InputRoute Then(IGestureHandler link)
    {
        _links.Add(link);
        return this;
    }

    protected override void OnEnable()
    {
        _dragStart ??= g =>
        {
            IGestureHandler? owner = null;
            foreach (IGestureHandler h in _links)
            {
                if (h.OnDragStart(g))
                {
                    owner = h;
                    break;
                }
            }
            if (g.isSecondary)
            {
                _secondaryOwner = owner;
            }
            else
            {
                _dragOwner = owner;
            }
        };
        _drag ??= g => (g.isSecondary ? _secondaryOwner : _dragOwner)?.OnDrag(g);
        _dragEnd ??= g =>
        {
            IGestureHandler? owner;
            if (g.isSecondary)
            {
                owner = _secondaryOwner;
                _secondaryOwner = null;
            }
            else
            {
                owner = _dragOwner;
                _dragOwner = null;
            }
            owner?.OnDragEnd(g);
        };
        _tap ??= g => Deliver(g, static (h, g) => h.OnTap(g));
        _pinchIn ??= g => Deliver(g, static (h, g) => h.OnPinch(g));
        _pinchOut ??= _pinchIn;
        _two0 ??= g => Deliver(g, static (h, g) => h.OnTwoFinger(g, true));
        _two1 ??= g => Deliver(g, static (h, g) => h.OnTwoFinger(g, false));
        GestureSystem gs = World.gestures;
        gs.onDragStart += _dragStart;
        gs.onDrag += _drag;
        gs.onDragEnd += _dragEnd;
        gs.onSimpleTap += _tap;
        gs.onPinchIn += _pinchIn;
        gs.onPinchOut += _pinchOut;
        gs.onTwoFingerStart += _two0;
        gs.onTwoFingerEnd += _two1;
    }

    protected override void OnDisable()
    {
        GestureSystem gs = World.gestures;
        gs.onDragStart -= _dragStart;
        gs.onDrag -= _drag;
        gs.onDragEnd -= _dragEnd;
        gs.onSimpleTap -= _tap;
        gs.onPinchIn -= _pinchIn;
        gs.onPinchOut -= _pinchOut;
        gs.onTwoFingerStart -= _two0;
        gs.onTwoFingerEnd -= _two1;
        _dragOwner = null;
        _secondaryOwner = null;
    }

    private void Deliver(Gesture g, Func<IGestureHandler, Gesture, bool> call)
    {
        foreach (IGestureHandler h in _links)
        {
            if (call(h, g))
            {
                return;
            }
        }
    }
}

/// <summary>A tap goes to the tapped object's own component (a building, a plot, an island).</summary>
public sealed class TapPicking : IGestureHandler
{
    public bool OnTap(in Gesture g)
    {
        GameObject? obj = g.pickedObject;
        if (obj == null || obj.isDestroyed)
        {
            return false;
        }
        IReadOnlyList<Component> components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ITappable t && components[i].isActiveAndEnabled && t.OnTap(g))
            {
                return true;
            }
        }
        return false;
    }
}
