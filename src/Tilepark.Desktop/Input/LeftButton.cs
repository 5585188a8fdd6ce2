namespace Tilepark.Desktop;

/// <summary>What the left button did this frame, as the engine's one mouse pointer should see it.</summary>
internal enum ButtonChange
{
    None,
    Down,
    Move,
    Up,
    /// <summary>A press and release both between two polls: down and up in this frame.</summary>
    Tap,
}

/// <summary>
/// Follows the left button across polls. The window's button state misses a press and release
/// that both land between two polls (a touchpad tap, a scripted click); where a witness (the X
/// server's raw events, or the window's gesture detector) reports a click then, a click seen
/// while no press is open becomes a press and release in one frame.
/// </summary>
/// <remarks>
/// The gesture detector does not always keep it: under a virtual X screen a scripted click's release,
/// handled in the same poll as its press, clears the tap again, and such a click stays lost.
/// </remarks>
internal struct LeftButton
{
    private bool _open;
    // A reported tap stays reported until the next gesture; it may be taken once, and only
    // after a frame that reported something else, so the tap of a normal click is not replayed.
    private bool _tapArmed;

    public readonly bool isOpen => _open;

    /// <param name="pressed">The button went down at this poll.</param>
    /// <param name="down">The button is down at this poll.</param>
    /// <param name="tapReported">A whole click was reported this frame.</param>
    public ButtonChange Update(bool pressed, bool down, bool tapReported)
    {
        ButtonChange change;
        if (pressed || (down && !_open))
        {
            _open = true;
            change = ButtonChange.Down;
        }
        else if (_open)
        {
            change = down ? ButtonChange.Move : ButtonChange.Up;
            _open = down;
        }
        else if (tapReported && _tapArmed)
        {
            change = ButtonChange.Tap;
        }
        else
        {
            change = ButtonChange.None;
        }

        if (!tapReported)
        {
            _tapArmed = true;
        }
        else if (change != ButtonChange.None)
        {
            _tapArmed = false;
        }
        return change;
    }
}
