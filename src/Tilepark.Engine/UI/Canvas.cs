namespace Tilepark.Engine;

/// <summary>
/// The root of a group of widgets: the widget components on its object and below it. Widgets
/// are laid out in reference pixels; the canvas maps its reference height onto the window's
/// height and stretches its width with the window, so anchors follow the window's sides.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The width the layout was designed for; the real width follows the window's aspect.</summary>
    public float referenceWidth = 1280f;

    /// <summary>The height the layout was designed for; it always fills the window's height.</summary>
    public float referenceHeight = 720f;

    /// <summary>Canvases draw in ascending order; higher ones lie on top and take presses first.</summary>
    public int sortOrder;

    /// <summary>
    /// Reference pixels to screen pixels: the window's height over the reference height, unless
    /// the window is narrower than the reference shape, then its width over the reference width,
    /// so a layout made for 1280x720 always fits across.
    /// </summary>
    public float scale
    {
        get
        {
            (float w, float h) = ScreenSize(world, this);
            float fit = ScaleFor(w, h, referenceWidth, referenceHeight);
            return world == null ? fit : UISystem.Scaled(fit, world.ui.userScale, w, h, referenceWidth, referenceHeight);
        }
    }

    internal static float ScaleFor(float width, float height, float referenceWidth, float referenceHeight) =>
        referenceHeight <= 0f || referenceWidth <= 0f ? 1f : MathF.Min(height / referenceHeight, width / referenceWidth);

    /// <summary>The whole window, in screen pixels with the origin at the bottom-left.</summary>
    public Rect screenRect
    {
        get
        {
            (float w, float h) = ScreenSize(world, this);
            return new Rect(0f, 0f, w, h);
        }
    }

    /// <summary>The canvas size in reference pixels: the reference height and the window's width in those units.</summary>
    public (float width, float height) referenceSize
    {
        get
        {
            float s = scale;
            Rect r = screenRect;
            return s > 0f ? (r.width / s, r.height / s) : (referenceWidth, referenceHeight);
        }
    }

    /// <summary>The window size; a template outside any world is laid out at the reference size.</summary>
    internal static (float width, float height) ScreenSize(World? world, Canvas? canvas)
    {
        if (world != null)
        {
            return (world.screen.width, world.screen.height);
        }
        return (canvas?.referenceWidth ?? 1280f, canvas?.referenceHeight ?? 720f);
    }

    protected internal override void OnEnable() => World.ui.AddCanvas(this);

    protected internal override void OnDisable() => world?.ui.RemoveCanvas(this);
}
