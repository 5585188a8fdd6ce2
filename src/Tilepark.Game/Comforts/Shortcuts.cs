using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Comforts;

/// <summary>
/// The shortcut keys of a scene. Everywhere: the screenshot key. In a city: the HUD's buttons
/// (Build, Decorate, Road, Tasks, Save), Rotate and OK while a building is placed or edited, the
/// statistics, pause and the game speeds, undo (Ctrl+Z) and redo (Ctrl+Y, Ctrl+Shift+Z). A button's key acts only while the
/// button can be seen, as a click would; nothing acts while an overlay is open.
/// </summary>
public sealed class Shortcuts : Component
{
    /// <summary>The HUD's buttons by action, found by name when the city starts.</summary>
    public Button? build, decorate, road, tasks, save;

    /// <summary>The city's panel of statistics, if this scene has one.</summary>
    public StatsPanel? stats;

    public bool city;

    protected override void Update()
    {
        Engine.Input input = World.input;
        KeyBindings keys = KeyBindings.Of(World);
        if (keys.Pressed(input, ShortcutAction.Screenshot))
        {
            Screenshots.Of(World).Request();
        }
        if (!city || Overlays.Of(World).anyOpen)
        {
            return;
        }
        // A modifier counts also when it came up in this frame: a quick chord can let go of it in
        // the same frame the letter goes down.
        if (Held(input, KeyCode.Control))
        {
            if (input.UseKeyDown(KeyCode.Y) || (Held(input, KeyCode.Shift) && input.UseKeyDown(KeyCode.Z)))
            {
                UndoHistory.Of(World).Redo(World);
                return;
            }
            if (input.UseKeyDown(KeyCode.Z))
            {
                UndoHistory.Of(World).Undo(World);
                return;
            }
        }
        Press(keys, input, ShortcutAction.Build, build);
        Press(keys, input, ShortcutAction.Decorate, decorate);
        Press(keys, input, ShortcutAction.Road, road);
        Press(keys, input, ShortcutAction.Tasks, tasks);
        if (keys.Pressed(input, ShortcutAction.Save) && save != null)
        {
            save.onClick?.Invoke();
        }
        BuildController? bc = BuildController.instant;
        if (bc?.currentBuilding != null)
        {
            if (keys.Pressed(input, ShortcutAction.Rotate))
            {
                Click(bc.uiRotateBtn);
            }
            // The running mode answers OK first (road laying confirms its tiles).
            if (keys.Pressed(input, ShortcutAction.Ok) && !ModeStack.Of(World).Ok())
            {
                Click(bc.uiConfirmBtn);
            }
        }
        if (keys.Pressed(input, ShortcutAction.Statistics))
        {
            stats?.Toggle();
        }
        if (keys.Pressed(input, ShortcutAction.Pause))
        {
            GameSpeed.TogglePause(World);
        }
        else if (keys.Pressed(input, ShortcutAction.Speed1))
        {
            GameSpeed.Set(World, 1);
        }
        else if (keys.Pressed(input, ShortcutAction.Speed2))
        {
            GameSpeed.Set(World, 2);
        }
        else if (keys.Pressed(input, ShortcutAction.Speed3))
        {
            GameSpeed.Set(World, 3);
        }
    }

    private static bool Held(Engine.Input input, KeyCode key) => input.GetKey(key) || input.GetKeyUp(key);

    private static void Press(KeyBindings keys, Engine.Input input, ShortcutAction a, Button? b)
    {
        if (b != null && b.isVisible && b.interactable && keys.Pressed(input, a))
        {
            b.onClick?.Invoke();
        }
    }

    /// <summary>Clicks a button of the edit panel as the mouse would: only while it shows.</summary>
    private static void Click(GameObject? button)
    {
        if (button != null && button.GetComponent<Button>() is { isVisible: true } && button.GetComponent<IClickable>() is { } handler)
        {
            handler.OnClick();
        }
    }

    protected override void OnDestroy()
    {
        if (city && world != null)
        {
            // Speeds and pause belong to the city being played: the next scene starts at normal speed.
            world.timeScale = 1f;
            UndoHistory.Of(world).Forget();
        }
    }
}

/// <summary>
/// Pause and the game speeds. Game time (building counts, residents moving in, the play-time clock,
/// traffic, tasks' polls) runs 0, 1, 2 or 3 times as fast; rules written against the wall clock
/// (taxes filling since their booking, upgrades, the daily tasks' date, the stored build times)
/// keep to it, so a saved time is never ahead of the real one.
/// </summary>
public static class GameSpeed
{
    public static readonly int[] Speeds = { 1, 2, 3 };

    public static void Set(World world, int speed)
    {
        world.timeScale = Math.Clamp(speed, 1, 3);
        LabelShortMessage.AddShortMessage("Game speed " + speed + "x");
    }

    public static void TogglePause(World world)
    {
        if (world.timeScale == 0f)
        {
            world.timeScale = Math.Max(1f, world.Service<PausedSpeed>().speed);
            LabelShortMessage.AddShortMessage("Resumed");
        }
        else
        {
            world.Service<PausedSpeed>().speed = world.timeScale;
            world.timeScale = 0f;
            LabelShortMessage.AddShortMessage("Paused");
        }
    }

    public static bool IsPaused(World world) => world.timeScale == 0f;

    /// <summary>The speed to come back to after a pause.</summary>
    public sealed class PausedSpeed
    {
        public float speed = 1f;
    }
}
