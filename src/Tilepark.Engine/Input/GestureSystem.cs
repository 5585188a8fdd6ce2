using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// Turns pointer input into taps, drags and pinches, once a frame after the UI took its share.
/// </summary>
/// <remarks>
/// One finger: a press that stays within <see cref="dragThreshold"/> of where it began is a
/// tap on release; once it strays further it becomes a drag: a start at the press position,
/// one drag event for every frame it moved (the first one covering the move past the
/// threshold, so the deltas add up to the whole way from the press), and an end on release.
/// Two fingers: a start when the second one comes down (ending a one-finger drag, cancelling a
/// pending tap), a pinch event for every frame the spread changes, and an end when either
/// lifts; a finger left over after that does nothing until every finger is up.
/// The mouse wheel's <see cref="Input.pinchDelta"/> pinches without fingers: a run of wheel
/// frames is bracketed by two-finger start and end, the end coming on the first frame without
/// wheel movement. A wheel turned over a widget is left to the UI. The mouse's secondary button
/// makes drags of its own (<see cref="Gesture.isSecondary"/>), beside whatever the pointers do.
/// Pointers the UI owns are invisible here.
/// </remarks>
public sealed class GestureSystem
{
    private readonly World _world;

    private bool _tracking;
    private int _trackId;
    private bool _dragging;
    private Vector2 _start;
    private Vector2 _last;
    private GameObject? _picked;
    private bool _trackMouse;
    private bool _raisingWheel;

    private bool _twoFinger;
    private int _idA;
    private int _idB;
    private float _lastSpread;
    private Vector2 _twoStart;
    private Vector2 _lastMid;
    private bool _waitAllUp;

    private bool _wheelPinch;
    private Vector2 _wheelStart;

    private bool _secondaryWasHeld;
    private bool _secondaryTracking;
    private bool _secondaryDragging;
    private Vector2 _secondaryStart;
    private Vector2 _secondaryLast;

    internal GestureSystem(World world) => _world = world;

    public event Action<Gesture>? onDragStart;
    public event Action<Gesture>? onDrag;
    public event Action<Gesture>? onDragEnd;
    public event Action<Gesture>? onSimpleTap;

    /// <summary>Fingers closing (or the wheel pulled back); <see cref="Gesture.deltaPinch"/> is negative.</summary>
    public event Action<Gesture>? onPinchIn;

    /// <summary>Fingers opening (or the wheel pushed forward); <see cref="Gesture.deltaPinch"/> is positive.</summary>
    public event Action<Gesture>? onPinchOut;

    public event Action<Gesture>? onTwoFingerStart;
    public event Action<Gesture>? onTwoFingerEnd;

    /// <summary>How far in pixels a press may wander and still count as a tap.</summary>
    public float dragThreshold { get; set; } = 8f;

    /// <summary>
    /// A drag event waits until the pointer has moved this far since the last one (0: every
    /// frame it moved). A mouse moves a few pixels a frame where a finger on glass jumps further;
    /// gathering the movement gives handlers that look at a single event's delta the same feel.
    /// </summary>
    public float dragStepPixels { get; set; }

    /// <summary>
    /// Finds the object under a screen point for drag starts and taps. Null means the main
    /// camera's ray against the colliders; tests and special views put their own here.
    /// </summary>
    public Func<Vector2, GameObject?>? picker { get; set; }

    /// <summary>A one-finger drag is running.</summary>
    public bool isDragging => _dragging;

    /// <summary>A two-finger gesture (or a wheel pinch) is running.</summary>
    public bool isTwoFinger => _twoFinger || _wheelPinch;

    internal void Process()
    {
        Input input = _world.input;
        UISystem ui = _world.ui;
        IReadOnlyList<Pointer> pointers = input.pointers;

        int pressedCount = 0;
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].pressed && !ui.OwnsPointer(pointers[i].id))
            {
                pressedCount++;
            }
        }

        if (_twoFinger)
        {
            UpdateTwoFinger(pointers);
        }
        if (!_twoFinger && pressedCount >= 2)
        {
            StartTwoFinger(pointers, ui);
        }
        if (!_twoFinger && !_waitAllUp)
        {
            if (!_tracking)
            {
                BeginTracking(pointers, ui);
            }
            if (_tracking)
            {
                UpdateTracking(pointers);
            }
        }

        ProcessWheel(input, ui);
        ProcessSecondary(input, ui);

        if (pressedCount == 0)
        {
            _waitAllUp = false;
        }
    }

    private void BeginTracking(IReadOnlyList<Pointer> pointers, UISystem ui)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            Pointer p = pointers[i];
            if (p.wentDown && !ui.OwnsPointer(p.id))
            {
                _tracking = true;
                _trackId = p.id;
                _dragging = false;
                _start = p.startPosition;
                _last = p.startPosition;
                _picked = Pick(p.startPosition);
                _trackMouse = p.isMouse;
                return;
            }
        }
    }

    private void UpdateTracking(IReadOnlyList<Pointer> pointers)
    {
        int index = IndexOf(pointers, _trackId);
        if (index < 0)
        {
            // Gone without a release (the host dropped it): finish what was running, no tap.
            if (_dragging)
            {
                Raise(onDragEnd, _last, _start, Vector2.Zero, 0f, 1);
            }
            ResetTracking();
            return;
        }
        Pointer p = pointers[index];
        Vector2 pos = p.position;
        if (!_dragging && Vector2.Distance(pos, _start) > dragThreshold)
        {
            _dragging = true;
            _last = _start;
            Raise(onDragStart, _start, _start, Vector2.Zero, 0f, 1);
        }
        // The release always reports what is left of the movement, so the end is where the pointer is.
        if (_dragging && pos != _last && (!p.pressed || Vector2.Distance(pos, _last) >= dragStepPixels))
        {
            Raise(onDrag, pos, _start, pos - _last, 0f, 1);
            _last = pos;
        }
        else if (!_dragging)
        {
            _last = pos;
        }
        if (!p.pressed)
        {
            if (_dragging)
            {
                Raise(onDragEnd, pos, _start, Vector2.Zero, 0f, 1);
            }
            else
            {
                Raise(onSimpleTap, pos, _start, Vector2.Zero, 0f, 1);
            }
            ResetTracking();
        }
    }

    private void ResetTracking()
    {
        _tracking = false;
        _dragging = false;
        _picked = null;
    }

    private void StartTwoFinger(IReadOnlyList<Pointer> pointers, UISystem ui)
    {
        int a = -1;
        int b = -1;
        if (_tracking)
        {
            int t = IndexOf(pointers, _trackId);
            if (t >= 0 && pointers[t].pressed)
            {
                a = t;
            }
        }
        for (int i = 0; i < pointers.Count && b < 0; i++)
        {
            Pointer p = pointers[i];
            if (i == a || !p.pressed || ui.OwnsPointer(p.id))
            {
                continue;
            }
            if (a < 0)
            {
                a = i;
            }
            else
            {
                b = i;
            }
        }
        if (a < 0 || b < 0)
        {
            return;
        }

        if (_dragging)
        {
            Raise(onDragEnd, _last, _start, Vector2.Zero, 0f, 1);
        }
        ResetTracking();
        if (_wheelPinch)
        {
            _wheelPinch = false;
            Raise(onTwoFingerEnd, _world.input.mousePosition, _wheelStart, Vector2.Zero, 0f, 2);
        }

        _twoFinger = true;
        _waitAllUp = true;
        _idA = pointers[a].id;
        _idB = pointers[b].id;
        Vector2 pa = pointers[a].position;
        Vector2 pb = pointers[b].position;
        _lastSpread = Vector2.Distance(pa, pb);
        _twoStart = (pa + pb) * 0.5f;
        _lastMid = _twoStart;
        Raise(onTwoFingerStart, _twoStart, _twoStart, Vector2.Zero, 0f, 2);
    }

    private void UpdateTwoFinger(IReadOnlyList<Pointer> pointers)
    {
        int a = IndexOf(pointers, _idA);
        int b = IndexOf(pointers, _idB);
        if (a < 0 || b < 0 || !pointers[a].pressed || !pointers[b].pressed)
        {
            _twoFinger = false;
            Raise(onTwoFingerEnd, _lastMid, _twoStart, Vector2.Zero, 0f, 2);
            return;
        }
        Vector2 pa = pointers[a].position;
        Vector2 pb = pointers[b].position;
        float spread = Vector2.Distance(pa, pb);
        float delta = spread - _lastSpread;
        if (delta == 0f)
        {
            return;
        }
        Vector2 mid = (pa + pb) * 0.5f;
        Raise(delta > 0f ? onPinchOut : onPinchIn, mid, _twoStart, mid - _lastMid, delta, 2);
        _lastSpread = spread;
        _lastMid = mid;
    }

    private void ProcessWheel(Input input, UISystem ui)
    {
        _raisingWheel = true;
        try
        {
            ProcessWheelSteps(input, ui);
        }
        finally
        {
            _raisingWheel = false;
        }
    }

    private void ProcessWheelSteps(Input input, UISystem ui)
    {
        float wheel = input.pinchDelta;
        // Zoom keys have no place on the screen: they pinch about its middle, wherever the mouse is.
        bool keys = input.pinchFromKeys;
        Vector2 mouse = keys ? new Vector2(_world.screen.width / 2f, _world.screen.height / 2f) : input.mousePosition;
        if (wheel != 0f && (keys || !ui.IsOverUI(mouse)))
        {
            if (!_twoFinger && !_wheelPinch)
            {
                _wheelPinch = true;
                _wheelStart = mouse;
                Raise(onTwoFingerStart, mouse, mouse, Vector2.Zero, 0f, 2);
            }
            Vector2 start = _twoFinger ? _twoStart : _wheelStart;
            Raise(wheel > 0f ? onPinchOut : onPinchIn, mouse, start, Vector2.Zero, wheel, 2);
        }
        else if (_wheelPinch)
        {
            _wheelPinch = false;
            Raise(onTwoFingerEnd, mouse, _wheelStart, Vector2.Zero, 0f, 2);
        }
    }

    /// <summary>
    /// The secondary mouse button only drags: a press off the UI that strays past the threshold
    /// starts a drag, each frame it moves is a drag event, the release ends it. Nothing is picked
    /// and a press that never strays is nothing at all.
    /// </summary>
    private void ProcessSecondary(Input input, UISystem ui)
    {
        bool held = input.secondaryHeld;
        Vector2 pos = input.mousePosition;
        if (held && !_secondaryWasHeld && !_secondaryTracking && !ui.IsOverUI(pos))
        {
            _secondaryTracking = true;
            _secondaryDragging = false;
            _secondaryStart = pos;
            _secondaryLast = pos;
        }
        _secondaryWasHeld = held;
        if (!_secondaryTracking)
        {
            return;
        }
        if (!_secondaryDragging && Vector2.Distance(pos, _secondaryStart) > dragThreshold)
        {
            _secondaryDragging = true;
            RaiseSecondary(onDragStart, _secondaryStart, Vector2.Zero);
        }
        if (_secondaryDragging && pos != _secondaryLast)
        {
            RaiseSecondary(onDrag, pos, pos - _secondaryLast);
            _secondaryLast = pos;
        }
        if (!held)
        {
            if (_secondaryDragging)
            {
                RaiseSecondary(onDragEnd, pos, Vector2.Zero);
            }
            _secondaryTracking = false;
            _secondaryDragging = false;
        }
    }

    private void RaiseSecondary(Action<Gesture>? handler, Vector2 position, Vector2 delta) =>
        handler?.Invoke(new Gesture
        {
            position = position,
            startPosition = _secondaryStart,
            deltaPosition = delta,
            fingerCount = 1,
            isMouse = true,
            isSecondary = true,
        });

    private void Raise(Action<Gesture>? handler, Vector2 position, Vector2 startPosition, Vector2 delta, float deltaPinch, int fingers)
    {
        handler?.Invoke(new Gesture
        {
            position = position,
            startPosition = startPosition,
            deltaPosition = delta,
            pickedObject = fingers == 1 ? _picked : null,
            deltaPinch = deltaPinch,
            fingerCount = fingers,
            isMouse = _raisingWheel || (fingers == 1 && _trackMouse),
            isWheel = _raisingWheel,
        });
    }

    private GameObject? Pick(Vector2 screenPoint)
    {
        if (picker != null)
        {
            return picker(screenPoint);
        }
        Camera? camera = _world.mainCamera;
        return camera == null ? null : RaycastColliders(camera.ScreenPointToRay(screenPoint));
    }

    /// <summary>
    /// The object of the first collider along the ray, on any layer; a pick volume reports the
    /// object it stands for.
    /// </summary>
    private GameObject? RaycastColliders(Ray ray)
    {
        if (!_world.Physics.Raycast(ray.origin, ray.direction, out RaycastHit hit, float.PositiveInfinity, Layers.All))
        {
            return null;
        }
        GameObject obj = hit.collider.gameObject;
        return obj.GetComponent<PickProxy>() is { target: { isDestroyed: false } target } ? target : obj;
    }

    private static int IndexOf(IReadOnlyList<Pointer> pointers, int id)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].id == id)
            {
                return i;
            }
        }
        return -1;
    }
}
