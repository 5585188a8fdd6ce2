/*
 * Drives a world's pointer input frame by frame and checks which gestures come out, in what order
 * and with what positions and deltas. Each test makes a fresh world with a log attached, feeds it
 * presses, moves, wheel amounts or button states, steps the world, and compares the logged names
 * and payloads. The tests cover taps and drags, object picking, two-finger pinches, the wheel
 * standing in for a pinch, and drags by the secondary button. Input counts only once the world is
 * stepped, so what is set between two steps belongs to one frame.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests;

public class GestureTests
{
    /// <summary>
    /// Lies left of x = 640 and well away from the window's middle, which the picking and widget
    /// tests depend on.
    /// </summary>
    private static readonly Vector2 Start = new(400, 300);

    /// <summary>
    /// The log subscribes before any input is fed, so it hears the first event too.
    /// </summary>
    private static (World world, GestureLog log) Make()
    {
        var world = new World();
        return (world, new GestureLog(world.gestures));
    }

    [Theory]
    [InlineData(0f, "Tap")]
    [InlineData(5f, "Tap")]
    [InlineData(8f, "Tap")]
    [InlineData(8.5f, "DragStart Drag DragEnd")]
    [InlineData(40f, "DragStart Drag DragEnd")]
    public void A_press_within_the_threshold_is_a_tap_and_further_is_a_drag(float distance, string expected)
    {
        (World world, GestureLog log) = Make();
        world.Down(Start);
        world.Move(Start + new Vector2(0, distance));
        // A drag shows as soon as the pointer strays, but a tap cannot be known before the
        // release, so the log is still empty for the short distances.
        Assert.Equal(distance > 8f ? "DragStart Drag" : "", log.names);
        // Released where the last move ended, so the release adds no further Drag.
        world.Up(Start + new Vector2(0, distance));

        Assert.Equal(expected, log.names);
        Gesture last = log.events[^1].gesture;
        // A tap keeps both places: with a distance of 5 it starts at the press and ends 5 px
        // lower.
        Assert.Equal(Start, last.startPosition);
        Assert.Equal(Start + new Vector2(0, distance), last.position);
    }

    [Fact]
    public void A_tap_may_go_down_and_up_within_one_frame()
    {
        (World world, GestureLog log) = Make();
        // Both changes are queued before the single step, so the frame begins and ends with no
        // finger down and must still report the press.
        world.input.PointerDown(3, Start);
        world.input.PointerUp(3, Start);
        world.Step(InputSteps.Dt);
        Assert.Equal("Tap", log.names);
    }

    [Fact]
    public void A_drag_starts_where_the_press_was_and_reports_each_frames_movement()
    {
        (World world, GestureLog log) = Make();
        // Raised from the default so that 6 px is clearly inside and 20 px clearly past it.
        world.gestures.dragThreshold = 10f;

        world.Down(Start);
        world.Move(Start + new Vector2(6, 0));   // still within the threshold: nothing yet
        Assert.Empty(log.events);
        world.Move(Start + new Vector2(20, 0));  // past it: the start, and the move from the press
        Assert.True(world.gestures.isDragging);
        world.Frames(1);                          // held still: no event
        world.Move(Start + new Vector2(20, -15));
        world.Up(Start + new Vector2(25, -15));   // the release carries its own last move

        Assert.Equal("DragStart Drag Drag Drag DragEnd", log.names);
        Gesture start = log.Single("DragStart");
        // The start reports the press, not the place where the threshold was crossed; the first
        // Drag then makes up the whole 20 px.
        Assert.Equal(Start, start.position);
        Assert.Equal(Start, start.startPosition);
        // The deltas add up to (25, -15), the full way from press to release, so a handler that
        // sums them loses nothing.
        Assert.Equal(
            new[] { new Vector2(20, 0), new Vector2(0, -15), new Vector2(5, 0) },
            log.All("Drag").Select(g => g.deltaPosition));
        Assert.Equal(Start + new Vector2(25, -15), log.Single("DragEnd").position);
        Assert.False(world.gestures.isDragging);
    }

    [Fact]
    public void A_drag_step_gathers_small_movements_into_one_event_and_the_release_reports_the_rest()
    {
        (World world, GestureLog log) = Make();
        world.gestures.dragStepPixels = 12f;
        world.Down(Start);
        world.Move(Start + new Vector2(10, 0));  // past the threshold: the start, but not yet a step
        for (int x = 14; x <= 30; x += 4)
        {
            world.Move(Start + new Vector2(x, 0)); // 4 px a frame
        }
        world.Up(Start + new Vector2(32, 0));

        // Movement is counted from the last event: 14 is the first offset of at least 12, then 18
        // and 22 are held back until 26 gives another 12, and the release at 32 hands over the
        // remaining 6.
        Assert.Equal(
            new[] { new Vector2(14, 0), new Vector2(12, 0), new Vector2(6, 0) },
            log.All("Drag").Select(g => g.deltaPosition));
        Assert.Equal(Start + new Vector2(32, 0), log.All("Drag").Last().position);
    }

    [Fact]
    public void Taps_and_drag_starts_carry_the_object_under_the_press()
    {
        (World world, GestureLog log) = Make();
        GameObject house = world.CreateObject("House");
        var asked = new List<Vector2>();
        // Stands in for a scene lookup: the house fills everything left of x = 640, and each query
        // is recorded.
        world.gestures.picker = p =>
        {
            asked.Add(p);
            return p.X < 640 ? house : null;
        };

        world.Click(Start);
        world.Click(new Vector2(900, 300));
        world.Down(Start);
        world.Move(new Vector2(1000, 300));      // dragged off the house: the press position counts
        world.Up(new Vector2(1000, 300));

        Assert.Equal("Tap Tap DragStart Drag DragEnd", log.names);
        Assert.Same(house, log.events[0].gesture.pickedObject);
        Assert.Null(log.events[1].gesture.pickedObject);
        Assert.Same(house, log.Single("DragStart").pickedObject);
        // One query per gesture, at its press position; asking at the drag's end, x = 1000, would
        // have found nothing.
        Assert.Equal(new[] { Start, new Vector2(900, 300), Start }, asked);
    }

    [Fact]
    public void Two_fingers_end_a_drag_and_pinch_by_the_change_of_their_spread()
    {
        (World world, GestureLog log) = Make();
        world.Down(new Vector2(500, 300), id: 0);
        // 20 px is past the threshold, so the first finger is already dragging when the second
        // lands.
        world.Move(new Vector2(480, 300), id: 0);
        Assert.Equal("DragStart Drag", log.names);
        log.Clear();

        world.Down(new Vector2(700, 300), id: 1);
        // The drag is closed before the two-finger gesture opens, so the two never overlap for a
        // handler.
        Assert.Equal("DragEnd TwoStart", log.names);
        Assert.Equal(2, log.Single("TwoStart").fingerCount);
        // The position is the midpoint of the fingers: (480 + 700) / 2 = 590.
        Assert.Equal(new Vector2(590, 300), log.Single("TwoStart").position);
        log.Clear();

        world.Move(new Vector2(800, 300), id: 1);  // spread 220 -> 320
        world.Frames(1);                           // unchanged: no event
        world.Move(new Vector2(650, 300), id: 1);  // 320 -> 170
        Assert.Equal("PinchOut PinchIn", log.names);
        // deltaPinch is the change in finger distance since the last frame: 320 - 220 = 100, then
        // 170 - 320 = -150.
        Assert.Equal(100f, log.Single("PinchOut").deltaPinch, 3);
        Assert.Equal(-150f, log.Single("PinchIn").deltaPinch, 3);
        // The midpoint moves as well, from (480 + 800) / 2 = 640 to (480 + 650) / 2 = 565.
        Assert.Equal(new Vector2(-75, 0), log.Single("PinchIn").deltaPosition);

        // Lifting one finger ends it; the one left over neither drags nor taps.
        world.Up(new Vector2(650, 300), id: 1);
        world.Move(new Vector2(300, 100), id: 0);
        world.Up(new Vector2(300, 100), id: 0);
        Assert.Equal("PinchOut PinchIn TwoEnd", log.names);

        // With every finger up, gestures start afresh.
        world.Click(Start);
        Assert.Equal("PinchOut PinchIn TwoEnd Tap", log.names);
    }

    [Fact]
    public void A_second_finger_before_the_threshold_cancels_the_tap()
    {
        (World world, GestureLog log) = Make();
        world.Down(Start, id: 0);
        // The first finger has not moved, so it could still have become a tap; the second one
        // rules that out for good.
        world.Down(Start + new Vector2(100, 0), id: 1);
        // Both fingers lift within one frame, which must give a single end and no tap from either.
        world.input.PointerUp(0, Start);
        world.input.PointerUp(1, Start + new Vector2(100, 0));
        world.Step(InputSteps.Dt);
        Assert.Equal("TwoStart TwoEnd", log.names);
    }

    [Fact]
    public void The_wheel_pinches_in_runs_bracketed_by_two_finger_start_and_end()
    {
        (World world, GestureLog log) = Make();
        world.input.mousePosition = Start;

        // A nonzero amount opens a bracket if none is open, and the first zero frame closes it;
        // the second zero adds nothing, and -10 opens a new one.
        foreach (float wheel in new[] { 30f, 20f, 0f, 0f, -10f, 0f })
        {
            world.input.pinchDelta = wheel;
            world.Step(InputSteps.Dt);
        }

        Assert.Equal("TwoStart PinchOut PinchOut TwoEnd TwoStart PinchIn TwoEnd", log.names);
        Assert.Equal(new[] { 30f, 20f }, log.All("PinchOut").Select(g => g.deltaPinch));
        Assert.Equal(-10f, log.Single("PinchIn").deltaPinch);
        // With no finger down, the wheel's gestures take the mouse position.
        Assert.All(log.events, e => Assert.Equal(Start, e.gesture.position));
    }

    [Fact]
    public void The_wheel_during_a_finger_pinch_adds_pinches_without_a_second_bracket()
    {
        (World world, GestureLog log) = Make();
        world.Down(new Vector2(100, 100), id: 0);
        world.Down(new Vector2(200, 100), id: 1);
        world.input.pinchDelta = 15f;
        // The amount is set once and two frames run, yet one PinchOut is expected, so a wheel
        // amount counts for one frame. The second frame sends no end, as the fingers still hold
        // the gesture open.
        world.Frames(2);
        world.Up(new Vector2(200, 100), id: 1);
        Assert.Equal("TwoStart PinchOut TwoEnd", log.names);
    }

    [Fact]
    public void The_wheel_over_a_widget_is_left_to_the_ui()
    {
        (World world, GestureLog log) = Make();
        GameObject canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<Sprite>(); // 100x100 in the middle of the window
        world.input.mousePosition = new Vector2(640, 360);
        world.input.pinchDelta = 10f;
        world.Step(InputSteps.Dt);
        // Not even the start and end bracket may be sent.
        Assert.Empty(log.events);
    }

    /// <summary>The secondary button only drags, beside a pointer's own drag, and never from a widget.</summary>
    [Fact]
    public void The_secondary_button_makes_drags_of_its_own_and_no_taps()
    {
        (World world, GestureLog log) = Make();
        // Sets the button state and the mouse position together, then runs one frame. Pointer
        // changes queued before the call fall into that same frame.
        void Secondary(bool held, Vector2 at)
        {
            world.input.secondaryHeld = held;
            world.input.mousePosition = at;
            world.Step(InputSteps.Dt);
        }

        // A press that never strays is nothing.
        Secondary(true, Start);
        Secondary(true, Start + new Vector2(5, 0));
        Secondary(false, Start + new Vector2(5, 0));
        // 5 px stays within the threshold; the left button would have made a tap of this.
        Assert.Empty(log.events);

        // A drag, while the left button drags too (one mouse, one position): both run, each
        // marked for what made it.
        world.input.PointerDown(0, Start, mouse: true);
        Secondary(true, Start);
        world.input.PointerMove(0, Start + new Vector2(20, 0));
        Secondary(true, Start + new Vector2(20, 0));
        world.input.PointerMove(0, Start + new Vector2(30, 10));
        Secondary(true, Start + new Vector2(30, 10));
        world.input.PointerUp(0, Start + new Vector2(30, 10));
        Secondary(false, Start + new Vector2(30, 10));
        var secondary = log.events.Where(e => e.gesture.isSecondary).ToList();
        Assert.Equal("DragStart Drag Drag DragEnd", string.Join(" ", secondary.Select(e => e.name)));
        Assert.Equal(Start, secondary[0].gesture.position);
        // The secondary deltas, (20, 0) and (10, 10), cover the whole way from the press.
        Assert.Equal(new Vector2(30, 10), secondary.Where(e => e.name == "Drag").Aggregate(Vector2.Zero, (sum, e) => sum + e.gesture.deltaPosition));
        Assert.All(secondary, e => Assert.True(e.gesture.isMouse && e.gesture.pickedObject == null));
        // The left button's drag has the same full sequence, so neither drag ends or swallows the
        // other.
        Assert.Equal("DragStart Drag Drag DragEnd", string.Join(" ", log.events.Where(e => !e.gesture.isSecondary).Select(e => e.name)));

        // Pressed over a widget: the UI's, however far it goes.
        log.Clear();
        GameObject canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<Sprite>(); // 100x100 in the middle of the window
        Secondary(true, new Vector2(640, 360));
        // Far outside the sprite and well past the threshold: where the press began decides, not
        // where the pointer goes.
        Secondary(true, new Vector2(400, 200));
        Secondary(false, new Vector2(400, 200));
        Assert.Empty(log.events);
    }
}
