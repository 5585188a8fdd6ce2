using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Comforts;

/// <summary>A short explanation shown beside a widget while the mouse rests on it.</summary>
public sealed class Tooltip : Component
{
    public string text = "";

    internal Widget? widget;

    protected override void OnEnable()
    {
        widget ??= GetComponent<Widget>();
        World.Service<TooltipList>().items.Add(this);
    }

    protected override void OnDisable() => world?.Service<TooltipList>().items.Remove(this);
}

/// <summary>The tooltips of the widgets alive in a world.</summary>
public sealed class TooltipList
{
    public readonly List<Tooltip> items = new();
}

/// <summary>
/// Shows the tooltip of the widget under the mouse after a short rest, beside the pointer so it
/// never covers what it explains; also the "Paused" note while the game is paused.
/// </summary>
public sealed class TooltipShower : Component, IGuiClient
{
    public const float Delay = 0.45f;
    public const float TextHeight = 24f, CharWidth = 8.6f;

    private Tooltip? _under;
    private float _rest;
    private Vector2 _lastMouse;

    /// <summary>The tooltip showing now, or null.</summary>
    public Tooltip? showing => _rest >= Delay ? _under : null;

    protected override void OnEnable() => World.ui.gui.Add(this);

    protected override void OnDisable() => World.ui.gui.Remove(this);

    protected override void Update()
    {
        Vector2 mouse = World.input.mousePosition;
        Tooltip? under = Overlays.Of(World).anyOpen ? null : Find(mouse);
        if (under != _under || Vector2.DistanceSquared(mouse, _lastMouse) > 16f)
        {
            _rest = under == _under && _rest >= Delay ? _rest : 0f;
        }
        _under = under;
        _lastMouse = mouse;
        _rest += World.time.unscaledDeltaTime;
    }

    /// <summary>The topmost visible widget with a tooltip under a point (the last drawn wins).</summary>
    public Tooltip? Find(Vector2 screenPoint)
    {
        List<Tooltip> items = World.Service<TooltipList>().items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            Tooltip t = items[i];
            if (t.widget is { isVisible: true } w && w.screenRect.Contains(screenPoint))
            {
                return t;
            }
        }
        return null;
    }

    public void OnGUI(ImmediateGui gui)
    {
        if (GameSpeed.IsPaused(World))
        {
            gui.Box(new Rect(World.screen.width / 2f - 90f, World.screen.height - 40f - 36f, 180f, 36f), "Paused (P)");
        }
        if (showing is not { } t || t.text.Length == 0)
        {
            return;
        }
        float width = t.text.Length * CharWidth + 20f;
        Vector2 m = World.input.mousePosition;
        float x = m.X + 18f, y = m.Y - 30f - TextHeight;
        if (x + width > World.screen.width)
        {
            x = m.X - 18f - width;
        }
        if (y < 0f)
        {
            y = m.Y + 24f;
        }
        var r = new Rect(MathF.Max(0f, x), y, width, TextHeight + 6f);
        gui.Box(r, "");
        gui.Label(new Rect(r.x + 10f, r.y + 3f, r.width - 12f, TextHeight), t.text);
    }
}
