using System.Numerics;

namespace Tilepark.Engine;

/// <summary>How a label places its text across its rectangle; text is always centred vertically.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A rectangle of the interface, placed inside its parent rectangle (the nearest widget on a
/// parent object, else the canvas) by anchors, a pivot, an offset and a size in reference pixels.
/// </summary>
/// <remarks>
/// The anchors pick a box inside the parent as fractions of its size (equal anchors pick a
/// point). The widget's size is that box plus <see cref="sizeDelta"/>, and its pivot sits at the
/// box's pivot point moved by <see cref="anchoredPosition"/>. The object's transform plays no part.
/// </remarks>
public abstract class Widget : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the widget, as a fraction of its own size, that the anchored position places.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' pivot point, in reference pixels.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size in reference pixels added to the box between the anchors (the whole size when they meet).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Whether presses stop at this widget. A target blocks the presses even when it does nothing with them.</summary>
    public bool raycastTarget = true;

    /// <summary>
    /// Lays this widget and everything under it out at no more than the scale that fits the window:
    /// a large panel drawn for the reference size keeps its shape as the UI scale grows, while the
    /// smaller widgets around it grow. A smaller UI scale still shrinks it.
    /// </summary>
    public bool holdsToFit;

    /// <summary>The canvas the widget belongs to: the nearest one on its object or a parent.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Reference pixels to screen pixels.</summary>
    public float scale
    {
        get
        {
            Layout(out float s);
            return s;
        }
    }

    /// <summary>
    /// Where the widget lies on screen, in pixels with the origin at the bottom-left. It is worked out
    /// from the current fields and window size on every read, so it is never out of date.
    /// </summary>
    public Rect screenRect => Layout(out _);

    /// <summary>Shown and able to take input: active, enabled and under an active, enabled canvas.</summary>
    public bool isVisible => isActiveAndEnabled && canvas is { isActiveAndEnabled: true };

    /// <summary>Sets the whole placement at once; size goes to <see cref="sizeDelta"/>.</summary>
    public void SetRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        sizeDelta = size;
    }

    internal Rect Layout(out float scale)
    {
        Canvas? c = canvas;
        (float width, float height) = Canvas.ScreenSize(world, c);
        float rw = c?.referenceWidth ?? 1280f, rh = c?.referenceHeight ?? 720f;
        scale = Canvas.ScaleFor(width, height, rw, rh);
        if (world != null)
        {
            float fit = scale;
            scale = UISystem.Scaled(scale, world.ui.userScale, width, height, rw, rh);
            if (scale > fit && HeldToFit())
            {
                scale = fit;
            }
        }
        return LayoutIn(width, height, scale);
    }

    private bool HeldToFit()
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Widget>() is { holdsToFit: true })
            {
                return true;
            }
            if (t.gameObject.GetComponent<Canvas>() != null)
            {
                break;
            }
        }
        return false;
    }

    private Rect LayoutIn(float screenWidth, float screenHeight, float s)
    {
        Rect parent = new(0f, 0f, screenWidth, screenHeight);
        if (gameObject.GetComponent<Canvas>() == null)
        {
            for (Transform? t = transform.parent; t != null; t = t.parent)
            {
                Widget? w = t.gameObject.GetComponent<Widget>();
                if (w != null)
                {
                    parent = w.LayoutIn(screenWidth, screenHeight, s);
                    break;
                }
                if (t.gameObject.GetComponent<Canvas>() != null)
                {
                    break;
                }
            }
        }
        return Place(parent, s);
    }

    private Rect Place(Rect parent, float s)
    {
        float ax0 = parent.x + anchorMin.X * parent.width;
        float ax1 = parent.x + anchorMax.X * parent.width;
        float ay0 = parent.y + anchorMin.Y * parent.height;
        float ay1 = parent.y + anchorMax.Y * parent.height;
        float w = ax1 - ax0 + sizeDelta.X * s;
        float h = ay1 - ay0 + sizeDelta.Y * s;
        float pivotX = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * s;
        float pivotY = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y * s;
        return new Rect(pivotX - w * pivot.X, pivotY - h * pivot.Y, w, h);
    }

    // Pointer hooks called by the UI system for the pointer a widget caught on its press.

    /// <summary>Whether a press that lands here is handled (rather than merely blocked).</summary>
    internal virtual bool acceptsPress => false;

    internal virtual void OnPress(Vector2 position) { }

    /// <summary>Every frame the caught pointer stays down; over says whether it is inside the widget.</summary>
    internal virtual void OnHold(Vector2 position, bool over) { }

    internal virtual void OnRelease(Vector2 position, bool over) { }

    /// <summary>The pointer vanished without a release; forget the press.</summary>
    internal virtual void OnCancel() { }
}

/// <summary>A widget that reacts to presses: shared pressed, hovered and interactable state.</summary>
public abstract class Selectable : Widget
{
    private bool _held;
    private bool _over;

    /// <summary>When false the widget still blocks presses but ignores them.</summary>
    public bool interactable = true;

    /// <summary>A press that began here is held and the pointer is over the widget.</summary>
    public bool isPressed => _held && _over && isVisible;

    /// <summary>The mouse is over the widget and nothing above it.</summary>
    public bool isHovered => world?.ui.hoveredWidget == this && isVisible;

    internal override bool acceptsPress => interactable;

    internal override void OnPress(Vector2 position)
    {
        _held = true;
        _over = true;
        Pressed(position);
    }

    internal override void OnHold(Vector2 position, bool over)
    {
        _over = over;
        if (interactable)
        {
            Held(position);
        }
    }

    internal override void OnRelease(Vector2 position, bool over)
    {
        _held = false;
        _over = false;
        if (interactable && isVisible)
        {
            Released(position, over);
        }
    }

    internal override void OnCancel()
    {
        _held = false;
        _over = false;
    }

    private protected virtual void Pressed(Vector2 position) { }

    private protected virtual void Held(Vector2 position) { }

    /// <summary>The press ended; over says whether it ended on the widget.</summary>
    private protected virtual void Released(Vector2 position, bool over) { }

    protected internal override void OnDisable()
    {
        _held = false;
        _over = false;
    }
}
