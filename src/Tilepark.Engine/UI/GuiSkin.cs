namespace Tilepark.Engine;

/// <summary>
/// How the immediate-mode GUI looks: one set for every panel that uses it, so a game gives all
/// its dialogs its own look by filling this in once. Sizes are in screen pixels.
/// </summary>
public sealed class GuiSkin
{
    /// <summary>A box's body, and its rim.</summary>
    public Color panel = new(0.09f, 0.12f, 0.16f);
    public Color panelEdge = new(1f, 1f, 1f, 0.24f);

    /// <summary>The bar along the top of a box with a title, and the title's colour on it.</summary>
    public Color header = new(0.23f, 0.51f, 0.84f);
    public Color headerText = Color.white;

    /// <summary>A label's colour on a box.</summary>
    public Color text = new(0.96f, 0.97f, 0.99f);

    public Color button = new(0.23f, 0.51f, 0.84f);
    public Color buttonText = Color.white;

    /// <summary>A thin rim round every button, so one on a title bar of its own colour still reads; clear for none.</summary>
    public Color buttonEdge = Color.clear;

    /// <summary>What a button takes on under the mouse, and held down, as a share toward white and black.</summary>
    public float hoverLighten = 0.15f, pressDarken = 0.25f;

    /// <summary>The see-through cover that dims the scene behind a dialog.</summary>
    public Color shade = new(0f, 0f, 0f, 0.45f);

    /// <summary>Behind a button, moved down by <see cref="shadowOffset"/>; clear for none.</summary>
    public Color shadow = new(0f, 0f, 0f, 0.27f);
    public float shadowOffset = 3f;

    public float panelRadius = 8f, buttonRadius = 6f;

    /// <summary>The height of a box's title bar: the controls below it start under this.</summary>
    public float headerHeight = 32f;

    /// <summary>The line height of every text in a window at least <see cref="fullTextHeight"/> tall.</summary>
    public float textSize = 17f;

    /// <summary>
    /// The line height in the smallest window (360 pixels tall); between the two heights the size
    /// goes from one to the other, so the dialogs' lines still fit their fixed rows and a small
    /// window's narrower panels.
    /// </summary>
    public float smallTextSize = 13f;

    public float fullTextHeight = 600f;

    /// <summary>The line height for a window this many pixels tall.</summary>
    public float TextSizeFor(float screenHeight)
    {
        const float smallest = 360f;
        if (screenHeight >= fullTextHeight || fullTextHeight <= smallest)
        {
            return textSize;
        }
        float t = Math.Clamp((screenHeight - smallest) / (fullTextHeight - smallest), 0f, 1f);
        return MathF.Round(smallTextSize + (textSize - smallTextSize) * t);
    }

    /// <summary>Titles and button captions in the bold face.</summary>
    public bool boldTitles = true, boldButtons = true;
}
