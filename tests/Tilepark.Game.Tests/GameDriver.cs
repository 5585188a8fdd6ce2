using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Cameras;
using Tilepark.Game.Headless;

namespace Tilepark.Game.Tests;

/// <summary>
/// Plays the game through the headless host the way a player does: buttons by name, taps and
/// drags on the screen or on points of the scene, keys, and frames at the host's frame time.
/// </summary>
internal sealed class GameDriver : IDisposable
{
    public const float DefaultFrameTime = 1f / 30f;

    public GameDriver(GameHostOptions options)
    {
        host = new GameHost(options);
        world.rethrowComponentErrors = true;
    }

    /// <summary>A game on in-memory settings with a manual clock, seed 5, at 30 frames a second.</summary>
    public GameDriver(string? dataDir = null, ManualClock? clock = null)
        : this(new GameHostOptions
        {
            dataDir = dataDir,
            clock = clock ?? new ManualClock(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc)),
            seed = 5,
            frameTime = DefaultFrameTime,
        })
    {
    }

    public GameHost host { get; }
    public World world => host.world;

    /// <summary>Opens a scene and lets its first frames run, so its controllers have started.</summary>
    public GameDriver Open(string scene)
    {
        host.LoadScene(scene);
        Frames(2);
        return this;
    }

    public void Frames(int n) => host.Step(n);

    /// <summary>The one live instance of a component type (derived types included); fails when there is none or several.</summary>
    public T Get<T>() where T : class => Assert.Single(world.FindObjectsOfType<T>());

    public Button Button(string name)
    {
        Button[] named = world.FindObjectsOfType<Button>().Where(b => b.name == name).ToArray();
        Assert.True(named.Length > 0, $"There is no button named '{name}'.");
        return named.FirstOrDefault(b => b.isVisible) ?? named[0];
    }

    /// <summary>Presses a visible button at its centre.</summary>
    public void Click(string buttonName) => Click(Button(buttonName));

    public void Click(Button b)
    {
        Assert.True(b.isVisible, $"The button '{b.name}' is not visible.");
        Tap(b.screenRect.center);
    }

    public void Click(Component onButton) => Click(onButton.GetComponent<Button>() ?? throw new ArgumentException($"{onButton} has no button.", nameof(onButton)));

    /// <summary>Pixels from the bottom-left where the main camera shows a point of the scene.</summary>
    public Vector2 OnScreen(Vector3 point)
    {
        Camera cam = world.mainCamera ?? throw new InvalidOperationException("The scene has no main camera.");
        Vector3 s = cam.WorldToScreenPoint(point);
        return new Vector2(s.X, s.Y);
    }

    public void Tap(Vector2 screen, bool mouse = false)
    {
        world.input.PointerDown(0, screen, mouse);
        Frames(1);
        world.input.PointerUp(0, screen);
        Frames(1);
    }

    public void Tap(Vector3 point, bool mouse = false) => Tap(OnScreen(point), mouse);

    /// <summary>A mouse click as fast as a touchpad tap: press and release arrive between the same two frames.</summary>
    public void QuickClick(Vector2 screen)
    {
        world.input.PointerDown(0, screen, mouse: true);
        world.input.PointerUp(0, screen);
        Frames(1);
    }

    public void QuickClick(Vector3 point) => QuickClick(OnScreen(point));

    /// <summary>The ground point under a screen point, on the plane of the city's ground.</summary>
    public Vector3 GroundUnder(Vector2 screen)
    {
        Assert.True(CameraController.instant!.TryGroundPoint(screen, out Vector3 p), $"No ground under {screen}.");
        return p;
    }

    /// <summary>Presses at from, moves to to in even steps (a frame each), and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool mouse = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        world.input.PointerDown(0, from, mouse);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            world.input.PointerMove(0, Vector2.Lerp(from, to, i / (float)steps));
            Frames(1);
        }
        world.input.PointerUp(0, to);
        Frames(1);
    }

    public void Drag(Vector3 from, Vector3 to, int steps = 10, bool mouse = false) => Drag(OnScreen(from), OnScreen(to), steps, mouse);

    /// <summary>A drag with the mouse's secondary (right) button: held at from, moved to to in even steps, let go there.</summary>
    public void RightDrag(Vector2 from, Vector2 to, int steps = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        world.input.mousePosition = from;
        world.input.secondaryHeld = true;
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            world.input.mousePosition = Vector2.Lerp(from, to, i / (float)steps);
            Frames(1);
        }
        world.input.secondaryHeld = false;
        Frames(1);
    }

    public void Press(KeyCode key)
    {
        world.input.PressKey(key);
        Frames(1);
        world.input.ReleaseKey(key);
        Frames(1);
    }

    /// <summary>Ends the game as a player's quit does, which saves.</summary>
    public void Quit() => host.Quit();

    public void Dispose() => host.Dispose();
}
