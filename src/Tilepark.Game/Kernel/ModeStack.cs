using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>Who may act on the city's drags and taps: the plain view, road laying, a panel, an inside view.</summary>
public enum DragState
{
    CAMERA = 0,
    ROAD = 1,
    PANEL = 2,
    VR = 3,
}

/// <summary>
/// One thing the city screen can be doing: the plain city view, a panel or the question box,
/// road laying, an inside view. While it is the top of the <see cref="ModeStack"/> it decides
/// the drag state, what the input route's mode slot runs, and what the back key, OK and Home do.
/// </summary>
public class GameMode
{
    public GameMode(DragState dragState, IGestureHandler? gestures = null, bool showsHud = true)
    {
        this.dragState = dragState;
        this.gestures = gestures;
        this.showsHud = showsHud;
    }

    /// <summary>The drag state the city reports while this mode runs, so every rule reading it holds.</summary>
    public DragState dragState { get; }

    /// <summary>
    /// What the mode slot hands gestures to; without one, a mode other than the city view drops
    /// drags and taps, so nothing behind the slot (picking, the camera) acts.
    /// </summary>
    public virtual IGestureHandler? gestures { get; }

    /// <summary>Whether the city's HUD belongs on screen while this mode runs.</summary>
    public bool showsHud { get; }

    /// <summary>The back key (Escape): true when the mode took it.</summary>
    public virtual bool Back() => false;

    /// <summary>OK (Enter): true when the mode took it.</summary>
    public virtual bool Ok() => false;

    /// <summary>Home: true when the mode took it.</summary>
    public virtual bool Home() => false;
}

/// <summary>
/// The city's modes, the running one on top; the plain city view (<c>CAMERA</c>) is always at the
/// bottom. Leaving a mode gives the screen back to the one beneath, so nobody keeps a "previous"
/// state of their own. One per world; a new city starts with the city view alone.
/// </summary>
public sealed class ModeStack
{
    private readonly List<GameMode> _modes = new();

    public ModeStack() => _modes.Add(cityView);

    public static ModeStack Of(World world) => world.Service<ModeStack>();

    /// <summary>The plain city view: camera, picking and buying; the keys fall through to the city's own handling.</summary>
    public GameMode cityView { get; } = new(DragState.CAMERA);

    /// <summary>A catalogue or task panel: shared by every panel, as one close gives the city back.</summary>
    public GameMode panel { get; } = new(DragState.PANEL, showsHud: false);

    public GameMode top => _modes[^1];

    /// <summary>How many modes run, the city view included.</summary>
    public int count => _modes.Count;

    public bool IsRunning(GameMode mode) => _modes.Contains(mode);

    /// <summary>Puts a mode on top. One already running moves up there rather than running twice.</summary>
    public void Enter(GameMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        if (mode == cityView || top == mode)
        {
            return;
        }
        _modes.Remove(mode);
        _modes.Add(mode);
    }

    /// <summary>
    /// Ends a mode wherever it is. Only that mode goes: what was entered over it (a question
    /// asked meanwhile) is still on screen and ends on its own. A mode not running is ignored.
    /// </summary>
    public void Exit(GameMode mode)
    {
        if (mode != cityView)
        {
            _modes.Remove(mode);
        }
    }

    /// <summary>Back to the city view alone, as a new city starts.</summary>
    public void Clear()
    {
        _modes.Clear();
        _modes.Add(cityView);
    }

    /// <summary>A panel opens (true) or the view it covered comes back (false).</summary>
    public void SetPanel(bool open)
    {
        if (open)
        {
            Enter(panel);
        }
        else
        {
            Exit(panel);
        }
    }

    public bool Back() => top.Back();

    public bool Ok() => top.Ok();

    public bool Home() => top.Home();

    /// <summary>
    /// For a running view each frame: Escape or Home goes to the top mode, and a press it takes is
    /// used up, so leaving the view does not also open what Escape opens on the city screen.
    /// </summary>
    public void TakeViewKeys(Input input)
    {
        ArgumentNullException.ThrowIfNull(input);
        bool taken = input.GetKeyDown(KeyCode.Escape) ? Back() : input.GetKeyDown(KeyCode.Home) && Home();
        if (taken)
        {
            input.UseKeyDown(KeyCode.Escape);
            input.UseKeyDown(KeyCode.Home);
        }
    }
}
