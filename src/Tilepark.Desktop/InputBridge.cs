using System.Numerics;
using Raylib_cs;
using Tilepark.Engine;
using WindowGesture = Raylib_cs.Gesture;

namespace Tilepark.Desktop;

/// <summary>
/// Turns the mouse and keyboard into the engine's input: the left button is the mouse pointer,
/// the right button the secondary drag that moves the view, the wheel and the +/- keys are a
/// pinch spread over several frames the way fingers move, and
/// the keys the game listens to are fed from the window's press queue so no tap is lost.
/// </summary>
internal sealed class InputBridge : IDisposable
{
    /// <summary>Frames one wheel notch keeps pinching, so a notch zooms like a short finger pinch.</summary>
    public const int FramesPerNotch = 8;

    /// <summary>Mouse movement gathered into one drag event, so slow drags still pan the city.</summary>
    public const float DragStepPixels = 12f;

    /// <summary>Finger spread change per pinch frame, in pixels.</summary>
    public const float PinchPixelsPerFrame = 6f;

    private const int MousePointer = 0;

    /// <summary>Every window key the game hears, with the engine key it stands for.</summary>
    private static readonly (KeyboardKey key, KeyCode code)[] KeyMap =
    {
        (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.Home, KeyCode.Home),
        (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.KpEnter, KeyCode.Return),
        (KeyboardKey.Left, KeyCode.Left),
        (KeyboardKey.Right, KeyCode.Right),
        (KeyboardKey.Up, KeyCode.Up),
        (KeyboardKey.Down, KeyCode.Down),
        (KeyboardKey.W, KeyCode.W),
        (KeyboardKey.A, KeyCode.A),
        (KeyboardKey.S, KeyCode.S),
        (KeyboardKey.D, KeyCode.D),
        (KeyboardKey.R, KeyCode.R),
        (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.F3, KeyCode.F3),
        (KeyboardKey.Equal, KeyCode.Plus),
        (KeyboardKey.KpAdd, KeyCode.Plus),
        (KeyboardKey.Minus, KeyCode.Minus),
        (KeyboardKey.KpSubtract, KeyCode.Minus),
        (KeyboardKey.LeftControl, KeyCode.Control),
        (KeyboardKey.RightControl, KeyCode.Control),
        (KeyboardKey.LeftShift, KeyCode.Shift),
        (KeyboardKey.RightShift, KeyCode.Shift),
        (KeyboardKey.LeftAlt, KeyCode.Alt),
        (KeyboardKey.RightAlt, KeyCode.Alt),
        (KeyboardKey.B, KeyCode.B), (KeyboardKey.C, KeyCode.C), (KeyboardKey.E, KeyCode.E), (KeyboardKey.F, KeyCode.F),
        (KeyboardKey.G, KeyCode.G), (KeyboardKey.H, KeyCode.H), (KeyboardKey.I, KeyCode.I), (KeyboardKey.J, KeyCode.J),
        (KeyboardKey.K, KeyCode.K), (KeyboardKey.L, KeyCode.L), (KeyboardKey.M, KeyCode.M), (KeyboardKey.N, KeyCode.N),
        (KeyboardKey.O, KeyCode.O), (KeyboardKey.P, KeyCode.P), (KeyboardKey.Q, KeyCode.Q), (KeyboardKey.T, KeyCode.T),
        (KeyboardKey.U, KeyCode.U), (KeyboardKey.V, KeyCode.V), (KeyboardKey.X, KeyCode.X), (KeyboardKey.Y, KeyCode.Y),
        (KeyboardKey.Z, KeyCode.Z),
        (KeyboardKey.Zero, KeyCode.Digit0), (KeyboardKey.One, KeyCode.Digit1), (KeyboardKey.Two, KeyCode.Digit2),
        (KeyboardKey.Three, KeyCode.Digit3), (KeyboardKey.Four, KeyCode.Digit4), (KeyboardKey.Five, KeyCode.Digit5),
        (KeyboardKey.Six, KeyCode.Digit6), (KeyboardKey.Seven, KeyCode.Digit7), (KeyboardKey.Eight, KeyCode.Digit8),
        (KeyboardKey.Nine, KeyCode.Digit9),
        (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F4, KeyCode.F4), (KeyboardKey.F5, KeyCode.F5),
        (KeyboardKey.F6, KeyCode.F6), (KeyboardKey.F7, KeyCode.F7), (KeyboardKey.F8, KeyCode.F8), (KeyboardKey.F9, KeyCode.F9),
        (KeyboardKey.F10, KeyCode.F10), (KeyboardKey.F11, KeyCode.F11), (KeyboardKey.F12, KeyCode.F12),
        (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Backspace, KeyCode.Backspace),
        (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown), (KeyboardKey.End, KeyCode.End),
    };

    private readonly KeyMerger _keys = new();
    private PinchNotches _pinch;
    private LeftButton _left;
    private bool _zoomByKeys;
    private readonly RawClicks? _raw = RawClicks.TryOpen();

    public void Dispose() => _raw?.Dispose();

    public void Feed(Engine.Input input, int screenWidth, int screenHeight)
    {
        FeedMouse(input, screenWidth, screenHeight);
        FeedKeys(input);

        // Wheel up (away from the player) zooms in, as spreading the fingers does.
        float wheel = Raylib.GetMouseWheelMove();
        int keyNotches = _keys.PressesThisFrame(KeyCode.Plus) - _keys.PressesThisFrame(KeyCode.Minus);
        bool keyHeld = _keys.HeldOn(KeyCode.Plus) != _keys.HeldOn(KeyCode.Minus);
        _pinch.AddNotches(wheel);
        _pinch.AddNotches(keyNotches);
        if (keyHeld)
        {
            _pinch.Hold(_keys.HeldOn(KeyCode.Plus) ? 1 : -1);
        }
        // The zoom runs on over a few frames; whichever started it last says where it zooms to.
        if (wheel != 0f)
        {
            _zoomByKeys = false;
        }
        else if (keyNotches != 0 || keyHeld)
        {
            _zoomByKeys = true;
        }
        input.pinchDelta = _pinch.NextFrame();
        input.pinchFromKeys = _zoomByKeys && input.pinchDelta != 0f;
    }

    private bool _captured;
    private bool _releasedByEscape;

    /// <summary>
    /// While the game asks for it (an inside view), the cursor is hidden and held by the window:
    /// its movement turns the view and the pointer stays in the middle of the screen. Escape gives
    /// the cursor back at once; it is taken again only when the game asks anew.
    /// </summary>
    private bool FeedCapture(Engine.Input input)
    {
        if (!input.wantsPointerCapture)
        {
            _releasedByEscape = false;
        }
        else if (_captured && Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            _releasedByEscape = true;
        }
        bool want = input.wantsPointerCapture && !_releasedByEscape;
        if (want != _captured)
        {
            if (want)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
            }
            _captured = want;
            return _captured;
        }
        if (_captured)
        {
            Vector2 d = Raylib.GetMouseDelta();
            input.lookDelta = new Vector2(d.X, -d.Y);
        }
        return _captured;
    }

    private void FeedMouse(Engine.Input input, int width, int height)
    {
        bool captured = FeedCapture(input);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // The X server tells every click; elsewhere the window's gesture detector is the best witness.
        int rawClicks = _raw?.TakeClicks() ?? 0;
        bool tap = _raw != null
            ? rawClicks > 0 && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen()
            : Raylib.GetGestureDetected() is WindowGesture.Tap or WindowGesture.DoubleTap;
        ButtonChange change = _left.Update(pressed, down, tap);

        // The right button drags the view (in every mode, road laying included); it is no pointer.
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        input.secondaryHeld = right;

        Vector2 m = Raylib.GetMousePosition();
        if (_left.isOpen || change == ButtonChange.Up || right)
        {
            m = ClampToWindow(m, width, height);
        }
        var pos = captured ? new Vector2(width / 2f, height / 2f) : new Vector2(m.X, height - m.Y);
        input.mousePosition = pos;

        switch (change)
        {
            case ButtonChange.Down:
                input.PointerDown(MousePointer, pos, mouse: true);
                input.PressButton("Fire1");
                break;
            case ButtonChange.Move:
                input.PointerMove(MousePointer, pos);
                break;
            case ButtonChange.Up:
                input.PointerUp(MousePointer, pos);
                break;
            case ButtonChange.Tap:
                input.PointerDown(MousePointer, pos, mouse: true);
                input.PointerUp(MousePointer, pos);
                input.PressButton("Fire1");
                break;
        }
    }

    private void FeedKeys(Engine.Input input)
    {
        _keys.BeginFrame();
        int queued;
        while ((queued = Raylib.GetKeyPressed()) != 0)
        {
            _keys.Pressed(CodeOf((KeyboardKey)queued));
        }
        foreach ((KeyboardKey key, KeyCode code) in KeyMap)
        {
            if (Raylib.IsKeyDown(key))
            {
                _keys.Down(code);
            }
        }
        _keys.Apply(input);
        // The characters come apart from the keys: they carry the layout's letters, case and script.
        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            if (codepoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                input.TypeText(char.ConvertFromUtf32(codepoint));
            }
        }
    }

    private static KeyCode CodeOf(KeyboardKey key)
    {
        foreach ((KeyboardKey k, KeyCode code) in KeyMap)
        {
            if (k == key)
            {
                return code;
            }
        }
        return KeyCode.None;
    }

    /// <summary>
    /// Keeps a dragging pointer on the window (top-left pixel coordinates), so what it carries
    /// stays at its last sensible place while the cursor wanders outside.
    /// </summary>
    internal static Vector2 ClampToWindow(Vector2 position, int width, int height) =>
        new(Math.Clamp(position.X, 0f, MathF.Max(0f, width - 1)), Math.Clamp(position.Y, 0f, MathF.Max(0f, height - 1)));
}
