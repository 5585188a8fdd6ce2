namespace Tilepark.Desktop;

/// <summary>
/// Spreads wheel notches and zoom-key presses over frames of pinch, so one notch zooms like a
/// short finger pinch rather than a jump, and a held key zooms steadily.
/// </summary>
internal struct PinchNotches
{
    /// <summary>Notches waiting to be played out are capped, so a hard spin of the wheel stays controllable.</summary>
    public const int MaxPendingNotches = 4;

    private float _pendingFrames;

    public readonly float pendingFrames => _pendingFrames;

    /// <summary>Adds notches (positive opens, as spreading the fingers does); turning back cancels what was pending.</summary>
    public void AddNotches(float notches)
    {
        if (notches == 0f)
        {
            return;
        }
        if (MathF.Sign(notches) != MathF.Sign(_pendingFrames))
        {
            _pendingFrames = 0f;
        }
        float cap = MaxPendingNotches * InputBridge.FramesPerNotch;
        _pendingFrames = Math.Clamp(_pendingFrames + notches * InputBridge.FramesPerNotch, -cap, cap);
    }

    /// <summary>A zoom key held past its press: at least this frame pinches in its direction.</summary>
    public void Hold(int direction)
    {
        if (direction != 0 && _pendingFrames * direction < 1f)
        {
            _pendingFrames = direction;
        }
    }

    /// <summary>The pinch for this frame, in pixels of finger spread.</summary>
    public float NextFrame()
    {
        if (_pendingFrames >= 1f)
        {
            _pendingFrames -= 1f;
            return InputBridge.PinchPixelsPerFrame;
        }
        if (_pendingFrames <= -1f)
        {
            _pendingFrames += 1f;
            return -InputBridge.PinchPixelsPerFrame;
        }
        // A fraction of a frame left over from a smooth wheel would only ever pinch late.
        _pendingFrames = 0f;
        return 0f;
    }
}
