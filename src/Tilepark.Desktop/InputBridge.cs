using System.Numerics;
using Raylib_cs;
using Tilepark.Engine;

namespace Tilepark.Desktop;

/// <summary>
/// Turns the mouse and keyboard into the engine's input: the left button is one finger, the wheel
/// and the +/- keys are a pinch spread over several frames the way fingers move, and Escape, Home
/// and Space are the keys the game listens to.
/// </summary>
internal sealed class InputBridge
{
    /// <summary>Frames one wheel notch keeps pinching, so a notch zooms like a short finger pinch.</summary>
    public const int FramesPerNotch = 8;

    /// <summary>Mouse movement gathered into one drag event, so slow drags still pan the city.</summary>
    public const float DragStepPixels = 12f;

    /// <summary>Finger spread change per pinch frame, in pixels.</summary>
    public const float PinchPixelsPerFrame = 6f;

    private float _pendingPinchFrames;
    private bool _leftDown;

    public void Feed(Engine.Input input, int screenHeight)
    {
        Vector2 m = Raylib.GetMousePosition();
        var pos = new Vector2(m.X, screenHeight - m.Y);
        input.mousePosition = pos;

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PointerDown(0, pos, mouse: true);
            input.PressButton("Fire1");
            _leftDown = true;
        }
        else if (_leftDown && Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            input.PointerMove(0, pos);
        }
        if (_leftDown && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            input.PointerUp(0, pos);
            _leftDown = false;
        }

        // Wheel up (away from the player) zooms in, as spreading the fingers does.
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            if (MathF.Sign(wheel) != MathF.Sign(_pendingPinchFrames))
            {
                _pendingPinchFrames = 0f;
            }
            _pendingPinchFrames = Math.Clamp(_pendingPinchFrames + wheel * FramesPerNotch, -4 * FramesPerNotch, 4 * FramesPerNotch);
        }
        float pinch = 0f;
        if (_pendingPinchFrames >= 1f)
        {
            pinch = PinchPixelsPerFrame;
            _pendingPinchFrames -= 1f;
        }
        else if (_pendingPinchFrames <= -1f)
        {
            pinch = -PinchPixelsPerFrame;
            _pendingPinchFrames += 1f;
        }
        else
        {
            _pendingPinchFrames = 0f;
        }
        if (Raylib.IsKeyDown(KeyboardKey.Equal) || Raylib.IsKeyDown(KeyboardKey.KpAdd))
        {
            pinch = PinchPixelsPerFrame;
        }
        else if (Raylib.IsKeyDown(KeyboardKey.Minus) || Raylib.IsKeyDown(KeyboardKey.KpSubtract))
        {
            pinch = -PinchPixelsPerFrame;
        }
        input.pinchDelta = pinch;

        Key(input, KeyboardKey.Escape, KeyCode.Escape);
        Key(input, KeyboardKey.Home, KeyCode.Home);
        Key(input, KeyboardKey.Space, KeyCode.Space);
        Key(input, KeyboardKey.Enter, KeyCode.Return);
        Key(input, KeyboardKey.Left, KeyCode.Left);
        Key(input, KeyboardKey.Right, KeyCode.Right);
        Key(input, KeyboardKey.Up, KeyCode.Up);
        Key(input, KeyboardKey.Down, KeyCode.Down);
        Key(input, KeyboardKey.Equal, KeyCode.Plus);
        Key(input, KeyboardKey.Minus, KeyCode.Minus);
    }

    private static void Key(Engine.Input input, KeyboardKey key, KeyCode code)
    {
        if (Raylib.IsKeyPressed(key))
        {
            input.PressKey(code);
        }
        else if (Raylib.IsKeyReleased(key))
        {
            input.ReleaseKey(code);
        }
    }
}
