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
}

/// <summary>
/// Raw input for one frame, filled by the host (desktop or test) before the world steps:
/// pointers in screen pixels with the origin at the bottom-left, keys, synthetic pinch steps,
/// the gyroscope attitude.
/// </summary>
public sealed class Input
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly HashSet<string> _buttonsDown = new();
    private readonly List<Pointer> _pointers = new();

    /// <summary>Pointers currently pressed or released this frame.</summary>
    public IReadOnlyList<Pointer> pointers => _pointers;

    /// <summary>Where the mouse is (or the last finger was), in screen pixels from the bottom-left.</summary>
    public Vector2 mousePosition { get; set; }

    /// <summary>Pinch movement this frame in pixels of finger spread: positive opens, negative closes.</summary>
    public float pinchDelta { get; set; }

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

    /// <summary>A pointer goes down at a screen position.</summary>
    public void PointerDown(int id, Vector2 position)
    {
        int i = IndexOf(id);
        var p = new Pointer { id = id, position = position, startPosition = position, pressed = true, wentDown = true };
        if (i >= 0)
        {
            _pointers[i] = p;
        }
        else
        {
            _pointers.Add(p);
        }
        mousePosition = position;
    }

    public void PointerMove(int id, Vector2 position)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            Pointer p = _pointers[i];
            p.position = position;
            _pointers[i] = p;
        }
        mousePosition = position;
    }

    public void PointerUp(int id, Vector2 position)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            Pointer p = _pointers[i];
            p.position = position;
            p.pressed = false;
            p.wentUp = true;
            _pointers[i] = p;
        }
        mousePosition = position;
    }

    /// <summary>Clears what only lasts a frame; called by the world at the end of each frame.</summary>
    internal void EndFrame()
    {
        _down.Clear();
        _up.Clear();
        _buttonsDown.Clear();
        pinchDelta = 0f;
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
