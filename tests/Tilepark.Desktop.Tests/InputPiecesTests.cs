/*
 * Tests the small steps between raw input and the game's input, one frame at a time and without a
 * window. PinchNotches spreads a notch over several frames of pinching, KeyMerger joins queued
 * presses with the keys found down, and LeftButton turns button and tap reports into one change
 * per frame. A KeyMerger frame has a fixed order: BeginFrame, the presses and downs, Apply, then a
 * world step that ends it.
 */
using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Desktop.Tests;

public sealed class PinchNotchesTests
{
    /// <summary>
    /// Takes the pinch by ref, so that the frames are used up in the caller's own value.
    /// </summary>
    private static float[] Frames(ref PinchNotches pinch, int n)
    {
        var frames = new float[n];
        for (int i = 0; i < n; i++)
        {
            frames[i] = pinch.NextFrame();
        }
        return frames;
    }

    [Fact]
    public void ANotchPinchesForItsFramesThenStops()
    {
        var pinch = new PinchNotches();
        pinch.AddNotches(1f);
        // Two frames more than one notch lasts, to show that the pinch falls to zero afterwards.
        float[] frames = Frames(ref pinch, InputBridge.FramesPerNotch + 2);

        Assert.All(frames[..InputBridge.FramesPerNotch], f => Assert.Equal(InputBridge.PinchPixelsPerFrame, f));
        Assert.Equal(new[] { 0f, 0f }, frames[InputBridge.FramesPerNotch..]);
    }

    [Fact]
    public void TurningBackCancelsWhatWasPendingAndSpinsAreCapped()
    {
        var pinch = new PinchNotches();
        pinch.AddNotches(3f);
        pinch.AddNotches(-1f);
        // Turning back drops what was pending instead of subtracting from it: 3 and then -1 leave
        // one notch the other way, not two.
        Assert.Equal(-InputBridge.FramesPerNotch, pinch.pendingFrames);

        pinch.AddNotches(-50f);
        Assert.Equal(-PinchNotches.MaxPendingNotches * InputBridge.FramesPerNotch, pinch.pendingFrames);
    }

    [Fact]
    public void AHeldKeyKeepsPinchingAfterItsNotchAndStopsWhenLetGo()
    {
        var pinch = new PinchNotches();
        pinch.AddNotches(-1f);
        for (int i = 0; i < InputBridge.FramesPerNotch * 3; i++)
        {
            // The first frame runs on the notch alone; Hold then comes before each NextFrame, as
            // for a key still down. Three notches' worth of frames show that holding outlasts the
            // notch, and the zero after the loop shows that it leaves nothing pending.
            if (i > 0)
            {
                pinch.Hold(-1);
            }
            Assert.Equal(-InputBridge.PinchPixelsPerFrame, pinch.NextFrame());
        }
        Assert.Equal(0f, pinch.NextFrame());
    }
}

public sealed class KeyMergerTests
{
    private readonly World _world = new(new WorldOptions { seed = 1 });
    private readonly KeyMerger _keys = new();

    private Engine.Input input => _world.input;

    /// <summary>
    /// One frame's poll: queued holds the presses reported since the last poll, and down the keys
    /// found down at this one. EndFrame must come before the next Poll.
    /// </summary>
    private void Poll(KeyCode[] queued, params KeyCode[] down)
    {
        _keys.BeginFrame();
        foreach (KeyCode k in queued)
        {
            _keys.Pressed(k);
        }
        foreach (KeyCode k in down)
        {
            _keys.Down(k);
        }
        _keys.Apply(input);
    }

    private void EndFrame() => _world.Step(1f / 60f);

    [Fact]
    public void ATapBetweenPollsIsPressedThisFrameAndReleasedTheNext()
    {
        // R is queued but no longer down, so it was pressed and let go between polls. Its release
        // waits for the next frame, which gives the game one frame with the key down.
        Poll([KeyCode.R]);
        Assert.True(input.GetKeyDown(KeyCode.R));
        Assert.True(input.GetKey(KeyCode.R));
        EndFrame();

        Poll([]);
        Assert.True(input.GetKeyUp(KeyCode.R));
        Assert.False(input.GetKey(KeyCode.R));
    }

    [Fact]
    public void TapsInSuccessiveFramesEachGoDown()
    {
        Poll([KeyCode.Space]);
        EndFrame();
        // The second tap arrives in the frame where the first one's release is due, so Space goes
        // up and down in the same frame and neither tap is lost.
        Poll([KeyCode.Space]);
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKeyUp(KeyCode.Space));
        EndFrame();
        Poll([]);
        Assert.False(input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void AHeldKeyGoesDownOnceAndUpWhenLetGo()
    {
        Poll([KeyCode.Left], KeyCode.Left);
        // HeldOn is false in the frame of the press and true from the next one on, which tells a
        // new press from a key that is still held.
        Assert.False(_keys.HeldOn(KeyCode.Left));
        EndFrame();
        for (int i = 0; i < 3; i++)
        {
            Poll([], KeyCode.Left);
            Assert.False(input.GetKeyDown(KeyCode.Left));
            Assert.True(input.GetKey(KeyCode.Left));
            Assert.True(_keys.HeldOn(KeyCode.Left));
            EndFrame();
        }
        Poll([]);
        Assert.True(input.GetKeyUp(KeyCode.Left));
    }

    [Fact]
    public void AKeyFoundDownWithoutAQueuedPressStillGoesDown()
    {
        Poll([], KeyCode.Tab);
        Assert.True(input.GetKeyDown(KeyCode.Tab));
    }

    [Fact]
    public void TwoPressesInOneFrameAreCountedForZooming()
    {
        // GetKeyDown can only say yes or no, so the count is what tells two quick presses from
        // one. The None in the queue must do no harm.
        Poll([KeyCode.Plus, KeyCode.Plus, KeyCode.None]);
        Assert.Equal(2, _keys.PressesThisFrame(KeyCode.Plus));
        Assert.True(input.GetKeyDown(KeyCode.Plus));
    }
}

public sealed class LeftButtonTests
{
    // One letter group per frame: p = went down at the poll, d = down at the poll, t = a tap
    // reported by the gesture detector; "-" is a frame with none of them.
    [Theory]
    [InlineData("pdt dt dt - -", "Down Move Move Up None")]
    [InlineData("- t - ", "None Tap None")]
    [InlineData("- t t t - t", "None Tap None None None Tap")]
    [InlineData("pdt dt t t", "Down Move Up None")]
    [InlineData("pdt - t", "Down Up Tap")]
    [InlineData("- d d -", "None Down Move Up")]
    [InlineData("t - t", "None None Tap")]
    public void ButtonAndTapReportsBecomeOnePointer(string frames, string expected)
    {
        // A tap counts in the frame where its report begins and not while the report lasts, so "-
        // t t t - t" gives two taps. One reported in the very first frame is ignored, and one that
        // goes on after a button press is part of that press: "pdt dt t t" ends in Up and None.
        var button = new LeftButton();
        var changes = new List<string>();
        foreach (string f in frames.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            changes.Add(button.Update(f.Contains('p'), f.Contains('d'), f.Contains('t')).ToString());
        }
        Assert.Equal(expected, string.Join(' ', changes));
    }

    /// <summary>
    /// The last pixel of a 1280 by 720 window is (1279, 719), and each axis is clamped on its own:
    /// (500, 900) becomes (500, 719).
    /// </summary>
    [Theory]
    [InlineData(-40f, 300f, 0f, 300f)]
    [InlineData(500f, 900f, 500f, 719f)]
    [InlineData(1400f, -3f, 1279f, 0f)]
    [InlineData(640f, 360f, 640f, 360f)]
    public void ADragOutsideTheWindowStaysOnItsEdge(float x, float y, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), InputBridge.ClampToWindow(new Vector2(x, y), 1280, 720));
    }
}
