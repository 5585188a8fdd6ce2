/*
 * Subscribes to the gesture system's events on construction and appends each one, under a short
 * name, to a single list. Tests then compare the whole order as one string or pull out gestures by
 * name, and clear the list between phases.
 */
namespace Tilepark.Engine.Tests;

/// <summary>Records every gesture event in the order the handlers heard them.</summary>
internal sealed class GestureLog
{
    public GestureLog(GestureSystem gestures)
    {
        gestures.onDragStart += g => Add("DragStart", g);
        gestures.onDrag += g => Add("Drag", g);
        gestures.onDragEnd += g => Add("DragEnd", g);
        gestures.onSimpleTap += g => Add("Tap", g);
        gestures.onPinchIn += g => Add("PinchIn", g);
        gestures.onPinchOut += g => Add("PinchOut", g);
        gestures.onTwoFingerStart += g => Add("TwoStart", g);
        gestures.onTwoFingerEnd += g => Add("TwoEnd", g);
    }

    public List<(string name, Gesture gesture)> events { get; } = new();

    /// <summary>Event names separated by spaces, for comparing whole sequences.</summary>
    public string names => string.Join(" ", events.Select(e => e.name));

    /// <summary>
    /// Throws unless exactly one event has this name, so it also checks the count.
    /// </summary>
    public Gesture Single(string name) => events.Single(e => e.name == name).gesture;

    /// <summary>
    /// Evaluated lazily: enumerating it after a Clear sees the list as it is then.
    /// </summary>
    public IEnumerable<Gesture> All(string name) => events.Where(e => e.name == name).Select(e => e.gesture);

    public void Clear() => events.Clear();

    private void Add(string name, Gesture g) => events.Add((name, g));
}
