using System.Numerics;

namespace Tilepark.Engine;

/// <summary>Keys the game listens to.</summary>
public enum KeyCode
{
    None = 0,
    Escape,
    Home,
    Space,
    Plus,
    Minus,
    Return,
    Left,
    Right,
    Up,
    Down,
    W,
    A,
    S,
    D,
    R,
    Tab,
    F3,
    // Keys added for shortcuts and bindings; the ones above keep their numbers.
    Control,
    Shift,
    B, C, E, F, G, H, I, J, K, L, M, N, O, P, Q, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Delete,
    Backspace,
    PageUp,
    PageDown,
    End,
    Alt,
}

/// <summary>One pointer (finger or mouse button) this frame.</summary>
public struct Pointer
{
    public int id;
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    public Vector2 startPosition;
    public bool pressed;
    public bool wentDown;
    public bool wentUp;
    /// <summary>A mouse button rather than a finger: the game may bind it the desktop way.</summary>
    public bool isMouse;
}

/// <summary>
/// Raw input for one frame, filled by the host (desktop or test) before the world steps:
/// pointers in screen pixels with the origin at the bottom-left, keys, synthetic pinch steps,
/// the gyroscope attitude.
/// </summary>
/// <remarks>
/// Pointer changes are queued as they arrive and applied when the frame begins, at most one
/// press and one release per pointer a frame: a press and release that came between two frames
/// make a frame that sees both, and whatever followed waits for the next frame, so no click is
/// lost however fast it was.
/// </remarks>
public sealed class Input
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly HashSet<string> _buttonsDown = new();
    private readonly List<Pointer> _pointers = new();
    private readonly Queue<PointerEvent> _queue = new();
    private readonly System.Text.StringBuilder _typed = new();
    private string? _typedText;

    private enum PointerChange
    {
        Down,
        Move,
        Up,
    }

    private readonly record struct PointerEvent(PointerChange change, int id, Vector2 position, bool mouse);

    /// <summary>Pointers currently pressed or released this frame.</summary>
    public IReadOnlyList<Pointer> pointers => _pointers;

    /// <summary>Where the mouse is (or the last finger was), in screen pixels from the bottom-left.</summary>
    public Vector2 mousePosition { get; set; }

    /// <summary>Pinch movement this frame in pixels of finger spread: positive opens, negative closes.</summary>
    public float pinchDelta { get; set; }

    /// <summary>This frame's pinch comes from zoom keys, not the wheel: it zooms about the middle of the screen.</summary>
    public bool pinchFromKeys { get; set; }

    /// <summary>
    /// The mouse's other (right) button is held, at <see cref="mousePosition"/>. It is no pointer:
    /// the UI and the finger gestures never see it, only its own drags (<see cref="Gesture.isSecondary"/>).
    /// </summary>
    public bool secondaryHeld { get; set; }

    /// <summary>
    /// The game asks for the pointer to be captured for looking around (an inside view): the host
    /// hides the cursor, reports its movement as <see cref="lookDelta"/> and keeps the pointer in
    /// the middle of the screen. Escape gives the cursor back on the host's side at once.
    /// </summary>
    public bool wantsPointerCapture { get; set; }

    /// <summary>The captured mouse's movement this frame, in pixels, y up.</summary>
    public Vector2 lookDelta { get; set; }

    /// <summary>The gyroscope attitude; identity where there is none.</summary>
    public Quaternion gyroAttitude { get; set; } = Quaternion.Identity;
    public bool gyroEnabled { get; set; }

    public bool GetKey(KeyCode key) => _held.Contains(key);
    public bool GetKeyDown(KeyCode key) => _down.Contains(key);
    public bool GetKeyUp(KeyCode key) => _up.Contains(key);

    /// <summary>A virtual button such as "Fire1" pressed this frame.</summary>
    public bool GetButtonDown(string button) => _buttonsDown.Contains(button);

    public int touchCount
    {
        get
        {
            int n = 0;
            foreach (Pointer p in _pointers)
            {
                if (p.pressed)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public void PressKey(KeyCode key)
    {
        if (_held.Add(key))
        {
            _down.Add(key);
        }
    }

    public void ReleaseKey(KeyCode key)
    {
        if (_held.Remove(key))
        {
            _up.Add(key);
        }
    }

    public void PressButton(string button) => _buttonsDown.Add(button);

    /// <summary>Takes a key press back so no later reader acts on it too; true when it was down this frame.</summary>
    public bool UseKeyDown(KeyCode key) => _down.Remove(key);

    /// <summary>The first key that went down this frame (the lowest code), or None.</summary>
    public KeyCode FirstKeyDown()
    {
        KeyCode first = KeyCode.None;
        foreach (KeyCode k in _down)
        {
            if (first == KeyCode.None || k < first)
            {
                first = k;
            }
        }
        return first;
    }

    /// <summary>
    /// Characters the player typed this frame, as the keyboard's layout made them (letters with
    /// their case, any script); Backspace, Enter and Escape come as keys, not here.
    /// </summary>
    public string typedText => _typedText ??= _typed.Length == 0 ? "" : _typed.ToString();

    /// <summary>Adds typed characters to this frame's text; the host calls it as they arrive.</summary>
    public void TypeText(string text)
    {
        if (text.Length > 0)
        {
            _typed.Append(text);
            _typedText = null;
        }
    }

    /// <summary>Takes this frame's typed text so no later reader types it too.</summary>
    public string UseTypedText()
    {
        string t = typedText;
        _typed.Clear();
        _typedText = null;
        return t;
    }

    /// <summary>
    /// The text field the keyboard types into, or null. While one has it, the keys stand for
    /// letters, not shortcuts: readers of single-key shortcuts leave them alone.
    /// </summary>
    public object? textFocus { get; set; }

    /// <summary>A pointer goes down at a screen position.</summary>
    public void PointerDown(int id, Vector2 position, bool mouse = false) => _queue.Enqueue(new PointerEvent(PointerChange.Down, id, position, mouse));

    public void PointerMove(int id, Vector2 position) => _queue.Enqueue(new PointerEvent(PointerChange.Move, id, position, false));

    public void PointerUp(int id, Vector2 position) => _queue.Enqueue(new PointerEvent(PointerChange.Up, id, position, false));

    /// <summary>Applies the queued pointer changes this frame may see; called by the world as the frame begins.</summary>
    internal void BeginFrame()
    {
        while (_queue.Count > 0)
        {
            PointerEvent e = _queue.Peek();
            int i = IndexOf(e.id);
            // Anything after a release of the same pointer belongs to the next frame.
            if (i >= 0 && _pointers[i].wentUp)
            {
                return;
            }
            _queue.Dequeue();
            Apply(e, i);
        }
    }

    private void Apply(PointerEvent e, int i)
    {
        mousePosition = e.position;
        switch (e.change)
        {
            case PointerChange.Down:
                var down = new Pointer { id = e.id, position = e.position, startPosition = e.position, pressed = true, wentDown = true, isMouse = e.mouse };
                if (i >= 0)
                {
                    _pointers[i] = down;
                }
                else
                {
                    _pointers.Add(down);
                }
                break;
            case PointerChange.Move when i >= 0:
            {
                Pointer p = _pointers[i];
                p.position = e.position;
                _pointers[i] = p;
                break;
            }
            case PointerChange.Up when i >= 0:
            {
                Pointer p = _pointers[i];
                p.position = e.position;
                p.pressed = false;
                p.wentUp = true;
                _pointers[i] = p;
                break;
            }
        }
    }

    /// <summary>Clears what only lasts a frame; called by the world at the end of each frame.</summary>
    internal void EndFrame()
    {
        _down.Clear();
        _up.Clear();
        _buttonsDown.Clear();
        if (_typed.Length > 0)
        {
            _typed.Clear();
            _typedText = null;
        }
        lookDelta = Vector2.Zero;
        pinchDelta = 0f;
        pinchFromKeys = false;
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            Pointer p = _pointers[i];
            if (!p.pressed)
            {
                _pointers.RemoveAt(i);
                continue;
            }
            p.wentDown = false;
            _pointers[i] = p;
        }
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].id == id)
            {
                return i;
            }
        }
        return -1;
    }
}
