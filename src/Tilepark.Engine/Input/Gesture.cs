using System.Numerics;

namespace Tilepark.Engine;

/// <summary>What a gesture handler is told. Positions are screen pixels with the origin at the bottom-left.</summary>
public struct Gesture
{
    /// <summary>Where the gesture is now: the finger, the midpoint of two fingers, or the mouse for a wheel pinch.</summary>
    public Vector2 position;

    /// <summary>Where the gesture began.</summary>
    public Vector2 startPosition;

    /// <summary>Movement of <see cref="position"/> since the gesture's previous event.</summary>
    public Vector2 deltaPosition;

    /// <summary>For drag starts and taps: the object whose collider lies under the press, or null.</summary>
    public GameObject? pickedObject;

    /// <summary>Change of the finger spread in pixels: positive when opening, negative when closing.</summary>
    public float deltaPinch;

    /// <summary>Fingers taking part; a wheel pinch counts as two.</summary>
    public int fingerCount;

    /// <summary>Made by a mouse button (one-finger gestures) or the wheel, not by fingers.</summary>
    public bool isMouse;

    /// <summary>A pinch step, or its start or end, made by the mouse wheel (or keys standing in for it).</summary>
    public bool isWheel;

    /// <summary>A drag made with the mouse's other (right) button: on the desktop it moves the view whatever the mode.</summary>
    public bool isSecondary;
}
