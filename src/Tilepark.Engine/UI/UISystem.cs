using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// The widgets' share of input and their drawing order. A pointer that goes down on a visible
/// widget that is a ray-cast target belongs to the UI until it goes up, and the gestures never
/// see it; a button clicks when such a press ends on it.
/// </summary>
/// <remarks>
/// Draw order: canvases by ascending sort order (equal ones in creation order), and within a
/// canvas depth first through its objects, each object's widgets in the order they were added.
/// Later widgets lie on top, so presses test the order backwards. A canvas below another
/// canvas's object draws with its own sort order, not its parent's.
/// </remarks>
public sealed class UISystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Widget> _frameWidgets = new();
    private readonly List<Rect> _frameRects = new();
    private readonly List<Widget> _query = new();
    private readonly List<Capture> _captures = new();

    // The last press the UI took and released: a second press of a double click belongs to it too.
    private Widget? _lastClicked;
    private double _lastClickTime = double.NegativeInfinity;
    private Vector2 _lastClickAt;

    /// <summary>
    /// A press this soon after a click on a widget, this close to it, is the second half of a
    /// double click: the UI keeps it even when the widget has gone (a card that closed its panel),
    /// so it never falls through to the world behind.
    /// </summary>
    public float doubleClickSeconds { get; set; } = 0.4f;

    public float doubleClickPixels { get; set; } = 12f;

    private struct Capture
    {
        public int pointerId;
        /// <summary>Null for a press the immediate-mode GUI holds: it only keeps the gestures off it.</summary>
        public Widget? widget;
        public bool handled;
        public bool released;
    }

    internal UISystem(World world)
    {
        _world = world;
        gui = new ImmediateGui(world);
    }

    /// <summary>The smallest and largest UI scale a player may choose.</summary>
    public const float MinUserScale = 0.75f, MaxUserScale = 2f;

    /// <summary>
    /// The smallest share of the reference layout a window must still show at a larger UI scale:
    /// the scale stops growing where the layout would need more room than that, so the corners'
    /// panels never run into each other.
    /// </summary>
    public const float MinLayoutShare = 0.8f;

    /// <summary>The smallest reference-to-screen scale a smaller UI scale goes down to, so text stays readable.</summary>
    public const float MinEffectiveScale = 0.5f;

    private float _userScale = 1f;

    /// <summary>The player's UI scale (0.75 to 2, fractions allowed): the widgets' size over the size that fits the window.</summary>
    public float userScale
    {
        get => _userScale;
        set => _userScale = float.IsFinite(value) ? Math.Clamp(value, MinUserScale, MaxUserScale) : 1f;
    }

    /// <summary>
    /// The fitting scale times the player's UI scale, held where the layout still fits (at least
    /// <see cref="MinLayoutShare"/> of the reference size) and where text stays readable.
    /// </summary>
    public static float Scaled(float fit, float userScale, float width, float height, float referenceWidth, float referenceHeight)
    {
        if (userScale == 1f || referenceWidth <= 0f || referenceHeight <= 0f)
        {
            return fit;
        }
        float wanted = fit * userScale;
        float roomiest = MathF.Min(width / (referenceWidth * MinLayoutShare), height / (referenceHeight * MinLayoutShare));
        if (userScale > 1f)
        {
            return MathF.Max(fit, MathF.Min(wanted, roomiest));
        }
        return MathF.Min(fit, MathF.Max(wanted, MathF.Min(fit, MinEffectiveScale)));
    }

    /// <summary>The immediate-mode controls drawn over the widgets; its pass runs after the widgets take their presses.</summary>
    public ImmediateGui gui { get; }

    /// <summary>Enabled canvases on active objects, in draw order.</summary>
    public IReadOnlyList<Canvas> canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The topmost ray-cast target under the mouse at the last input pass, or null.</summary>
    public Widget? hoveredWidget { get; private set; }

    /// <summary>Whether the pointer went down on the UI; true until the frame after it goes up.</summary>
    public bool OwnsPointer(int pointerId)
    {
        for (int i = 0; i < _captures.Count; i++)
        {
            if (_captures[i].pointerId == pointerId)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The pointer belongs to the UI or is over a visible ray-cast target now.</summary>
    public bool IsPointerOverUI(int pointerId)
    {
        if (OwnsPointer(pointerId))
        {
            return true;
        }
        IReadOnlyList<Pointer> pointers = _world.input.pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].id == pointerId)
            {
                return IsOverUI(pointers[i].position);
            }
        }
        return false;
    }

    /// <summary>Whether a screen point (pixels, origin bottom-left) is over a visible ray-cast target.</summary>
    public bool IsOverUI(Vector2 screenPoint)
    {
        GetDrawList(_query);
        for (int i = _query.Count - 1; i >= 0; i--)
        {
            Widget w = _query[i];
            if (w.raycastTarget && w.screenRect.Contains(screenPoint))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether a screen rectangle (pixels, origin bottom-left) meets a visible ray-cast target or
    /// an immediate-mode control: what a text anchored in the scene would be drawn under.
    /// </summary>
    public bool Covers(Rect screenRect)
    {
        GetDrawList(_query);
        for (int i = 0; i < _query.Count; i++)
        {
            Widget w = _query[i];
            if (w.raycastTarget && Meet(w.screenRect, screenRect))
            {
                return true;
            }
        }
        IReadOnlyList<GuiItem> items = gui.items;
        for (int i = 0; i < items.Count; i++)
        {
            if (Meet(items[i].rect, screenRect))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Meet(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>Fills the list with every visible widget in draw order; reuse one list to draw without allocating.</summary>
    public void GetDrawList(List<Widget> into)
    {
        into.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Collect(_canvases[i].gameObject, into, true);
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Lays the widgets out, hands this frame's presses, holds and releases to them, then runs the immediate-mode pass.</summary>
    internal void ProcessInput()
    {
        // A pointer released last frame was kept so the gestures skipped its release; now it is free.
        for (int i = _captures.Count - 1; i >= 0; i--)
        {
            if (_captures[i].released)
            {
                _captures.RemoveAt(i);
            }
        }

        GetDrawList(_frameWidgets);
        _frameRects.Clear();
        for (int i = 0; i < _frameWidgets.Count; i++)
        {
            _frameRects.Add(_frameWidgets[i].screenRect);
        }

        Input input = _world.input;
        int hovered = TopmostAt(input.mousePosition);
        hoveredWidget = hovered >= 0 ? _frameWidgets[hovered] : null;

        IReadOnlyList<Pointer> pointers = input.pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            Pointer p = pointers[i];
            if (!p.wentDown)
            {
                continue;
            }
            // The host lost a release between frames: drop the old press before taking the new one.
            int old = CaptureIndex(p.id);
            if (old >= 0)
            {
                if (_captures[old].handled)
                {
                    _captures[old].widget!.OnCancel();
                }
                _captures.RemoveAt(old);
            }
            // The immediate-mode controls lie over every widget.
            if (gui.Covers(p.position))
            {
                _captures.Add(new Capture { pointerId = p.id, widget = null, handled = false });
                continue;
            }
            int hit = TopmostAt(p.position);
            if (hit < 0)
            {
                if (_lastClicked != null && _world.time.time - _lastClickTime <= doubleClickSeconds
                    && Vector2.Distance(p.position, _lastClickAt) <= doubleClickPixels)
                {
                    _captures.Add(new Capture { pointerId = p.id, widget = _lastClicked, handled = false });
                }
                continue;
            }
            Widget w = _frameWidgets[hit];
            bool handled = w.acceptsPress;
            _captures.Add(new Capture { pointerId = p.id, widget = w, handled = handled });
            if (handled)
            {
                w.OnPress(p.position);
            }
        }

        for (int i = 0; i < _captures.Count; i++)
        {
            Capture c = _captures[i];
            if (c.released)
            {
                continue;
            }
            int pi = PointerIndex(pointers, c.pointerId);
            if (pi < 0)
            {
                if (c.handled)
                {
                    c.widget!.OnCancel();
                }
                c.released = true;
                _captures[i] = c;
                continue;
            }
            Pointer p = pointers[pi];
            if (c.handled && c.widget is Widget w)
            {
                bool over = w.isVisible && w.screenRect.Contains(p.position);
                if (p.pressed)
                {
                    w.OnHold(p.position, over);
                }
                else
                {
                    if (over)
                    {
                        _lastClicked = w;
                        _lastClickTime = _world.time.time;
                        _lastClickAt = p.position;
                    }
                    w.OnRelease(p.position, over);
                }
            }
            if (!p.pressed)
            {
                c.released = true;
                _captures[i] = c;
            }
        }

        gui.Pass();
    }

    private int TopmostAt(Vector2 point)
    {
        for (int i = _frameWidgets.Count - 1; i >= 0; i--)
        {
            if (_frameWidgets[i].raycastTarget && _frameRects[i].Contains(point))
            {
                return i;
            }
        }
        return -1;
    }

    private int CaptureIndex(int pointerId)
    {
        for (int i = 0; i < _captures.Count; i++)
        {
            if (_captures[i].pointerId == pointerId)
            {
                return i;
            }
        }
        return -1;
    }

    private static int PointerIndex(IReadOnlyList<Pointer> pointers, int id)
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

    private static void Collect(GameObject obj, List<Widget> into, bool isCanvasRoot)
    {
        if (!obj.activeInHierarchy || obj.isDestroyed)
        {
            return;
        }
        if (!isCanvasRoot && obj.GetComponent<Canvas>() != null)
        {
            return;
        }
        IReadOnlyList<Component> components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w && w.isActiveAndEnabled)
            {
                into.Add(w);
            }
        }
        Transform t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            Collect(t.GetChild(i).gameObject, into, false);
        }
    }

    /// <summary>Insertion sort: stable, and nearly free on the usual already-sorted list.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortOrder != b.sortOrder
            ? a.sortOrder < b.sortOrder
            : a.gameObject.creationIndex < b.gameObject.creationIndex;
}
