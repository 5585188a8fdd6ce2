using System.Numerics;

namespace Tilepark.Engine;

/// <summary>Something that lays out immediate-mode controls each time the GUI pass runs.</summary>
public interface IGuiClient
{
    /// <summary>Called once per pass; the controls it asks for are drawn this frame and answer this frame's clicks.</summary>
    void OnGUI(ImmediateGui gui);
}

/// <summary>What one immediate-mode control asked to be drawn.</summary>
public enum GuiItemKind
{
    /// <summary>A plain panel with an optional title along its top.</summary>
    Box,
    /// <summary>A text in a rectangle, left-aligned and centred vertically.</summary>
    Label,
    /// <summary>A push button with its text centred.</summary>
    Button,
    /// <summary>A plain rectangle in the item's colour (bars and marks of plots, swatches).</summary>
    Fill,
    /// <summary>A see-through cover in the skin's shade that keeps presses from what lies behind.</summary>
    Shade,
}

/// <summary>One control of the last pass, in screen pixels with the origin at the bottom-left.</summary>
public readonly record struct GuiItem(GuiItemKind kind, Rect rect, string text, bool hovered, bool pressed, Color color = default);

/// <summary>
/// An immediate-mode GUI over the scene and its widgets: each frame, while the world takes its
/// input, every registered client is called in registration order and asks for its controls by
/// rectangle (<see cref="Button"/> answers whether it was clicked). The pass leaves a list of what
/// it drew (<see cref="items"/>) for the host to paint after the widgets.
/// </summary>
/// <remarks>
/// A press that goes down over a control of the last pass belongs to the GUI: neither the widgets
/// nor the gestures see it. A button clicks when a press that went down on it comes up on it, also
/// when both happen within one frame. Controls are told apart by their rectangle and text.
/// </remarks>
public sealed class ImmediateGui
{
    private readonly World _world;
    private readonly List<IGuiClient> _clients = new();
    private readonly List<GuiItem> _items = new();
    private readonly List<IGuiClient> _calling = new();

    // The press held by a button: its pointer and the control it went down on.
    private int _activePointer = -1;
    private Rect _activeRect;
    private string? _activeText;
    private bool _inPass;

    internal ImmediateGui(World world) => _world = world;

    /// <summary>How every control is drawn; change its fields, not each client's.</summary>
    public GuiSkin skin { get; } = new();

    /// <summary>The controls of the last pass, in the order they were asked for (later ones on top).</summary>
    public IReadOnlyList<GuiItem> items => _items;

    /// <summary>Adds a client; adding one twice keeps one entry.</summary>
    public void Add(IGuiClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (!_clients.Contains(client))
        {
            _clients.Add(client);
        }
    }

    public void Remove(IGuiClient client) => _clients.Remove(client);

    /// <summary>Whether a screen point lies on a control of the last pass.</summary>
    public bool Covers(Vector2 screenPoint)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].rect.Contains(screenPoint))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A panel behind other controls, with a title when the text is not empty.</summary>
    public void Box(Rect rect, string text) => Emit(GuiItemKind.Box, rect, text, false, false);

    /// <summary>Dims what lies behind a dialog and keeps the presses from it.</summary>
    public void Shade(Rect rect) => Emit(GuiItemKind.Shade, rect, "", false, false);

    public void Label(Rect rect, string text) => Emit(GuiItemKind.Label, rect, text, false, false);

    /// <summary>A rectangle filled with a colour; it takes no presses of its own.</summary>
    public void Fill(Rect rect, Color color) => Emit(GuiItemKind.Fill, rect, "", false, false, color);

    /// <summary>A push button: true in the pass in which a press that went down on it is released on it.</summary>
    public bool Button(Rect rect, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        RequirePass();
        IReadOnlyList<Pointer> pointers = _world.input.pointers;
        bool mine = IsActive(rect, text);
        if (!mine && _activePointer < 0)
        {
            for (int i = 0; i < pointers.Count; i++)
            {
                if (pointers[i].wentDown && rect.Contains(pointers[i].position))
                {
                    _activePointer = pointers[i].id;
                    _activeRect = rect;
                    _activeText = text;
                    mine = true;
                    break;
                }
            }
        }
        bool clicked = false;
        bool held = false;
        if (mine)
        {
            int at = IndexOf(pointers, _activePointer);
            if (at < 0 || !pointers[at].pressed)
            {
                clicked = at >= 0 && rect.Contains(pointers[at].position);
                Release();
            }
            else
            {
                held = rect.Contains(pointers[at].position);
            }
        }
        Emit(GuiItemKind.Button, rect, text, rect.Contains(_world.input.mousePosition), held);
        return clicked;
    }

    /// <summary>Runs every client once; the world calls it while it takes the frame's input.</summary>
    internal void Pass()
    {
        _items.Clear();
        if (_activePointer >= 0 && IndexOf(_world.input.pointers, _activePointer) < 0)
        {
            // The press ended while no button asked for it (its client went away).
            Release();
        }
        if (_clients.Count == 0)
        {
            return;
        }
        // A client may add or remove clients while it draws: the pass calls those of its start.
        _calling.Clear();
        _calling.AddRange(_clients);
        _inPass = true;
        try
        {
            for (int i = 0; i < _calling.Count; i++)
            {
                try
                {
                    _calling[i].OnGUI(this);
                }
                catch (Exception ex) when (!_world.rethrowComponentErrors)
                {
                    _world.log.Error($"OnGUI of {_calling[i]} failed: {ex}");
                }
            }
        }
        finally
        {
            _inPass = false;
            _calling.Clear();
        }
        if (_activePointer >= 0 && !HasItem(_activeRect, _activeText))
        {
            // The button that held the press was not asked for again: the press is over for the GUI.
            Release();
        }
    }

    private void Emit(GuiItemKind kind, Rect rect, string text, bool hovered, bool pressed, Color color = default)
    {
        ArgumentNullException.ThrowIfNull(text);
        RequirePass();
        _items.Add(new GuiItem(kind, rect, text, hovered, pressed, color));
    }

    private void RequirePass()
    {
        if (!_inPass)
        {
            throw new InvalidOperationException("Immediate-mode controls are asked for only from OnGUI.");
        }
    }

    private bool IsActive(Rect rect, string text) => _activePointer >= 0 && _activeRect == rect && _activeText == text;

    private bool HasItem(Rect rect, string? text)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].kind == GuiItemKind.Button && _items[i].rect == rect && _items[i].text == text)
            {
                return true;
            }
        }
        return false;
    }

    private void Release()
    {
        _activePointer = -1;
        _activeText = null;
    }

    private static int IndexOf(IReadOnlyList<Pointer> pointers, int id)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].id == id)
            {
                return i;
            }
        }
        return -1;
    }
}
