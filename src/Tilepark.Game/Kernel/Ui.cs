using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>Small builders for the scenes' UI, in the 1280x720 reference layout.</summary>
public static class Ui
{
    // Short names the UI builders use; the colours themselves are the palette's.
    public static readonly Color Ink = Palette.Ink;
    public static readonly Color PanelDark = Palette.PanelDark;
    public static readonly Color PanelLight = Palette.PanelLight;
    public static readonly Color Blue = Palette.ButtonBlue;
    public static readonly Color Green = Palette.ButtonGreen;
    public static readonly Color Red = Palette.ButtonRed;
    public static readonly Color Orange = Palette.ButtonOrange;

    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A primitive shape in a colour, for scenery that is not a building.</summary>
    public static GameObject Shape(World world, Transform? parent, PrimitiveShape shape, Vector3 at, Vector3 scale, Color color)
    {
        GameObject obj = world.CreateObject(shape.ToString(), parent);
        obj.transform.localPosition = at;
        obj.transform.localScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        return obj;
    }

    /// <summary>Half the width of the sea: as far as the cameras' far clip, so its edge is never seen.</summary>
    public const float SeaReach = 1000f;

    /// <summary>
    /// The open sea under a scene, reaching the far clip every way, so from any of the scenes'
    /// cameras it meets the sky at the horizon instead of ending in a visible edge.
    /// </summary>
    public static GameObject Sea(World world, float y, Color sky)
    {
        GameObject sea = Shape(world, null, PrimitiveShape.Plane, new Vector3(0f, y, 0f), new Vector3(SeaReach / 5f, 1f, SeaReach / 5f), Palette.Sea);
        sea.name = "Sea";
        // Two see-through frames of the sky's colour over the far water fade the sea into the sky
        // toward the horizon, as air does. They lie well above the water: that far out the depth
        // buffer cannot tell a small gap, and nothing is seen from that close.
        Color haze = sky.WithAlpha(0.35f);
        HazeFrame(world, sea.transform, 250f, haze);
        HazeFrame(world, sea.transform, 500f, haze);
        return sea;
    }

    /// <summary>Four flat planes covering the sea from <paramref name="inner"/> out to its edge.</summary>
    private static void HazeFrame(World world, Transform sea, float inner, Color haze)
    {
        float band = SeaReach - inner, mid = (SeaReach + inner) * 0.5f;
        var alongX = new Vector3(SeaReach * 2f / 10f, 1f, band / 10f);
        var alongZ = new Vector3(band / 10f, 1f, inner * 2f / 10f);
        foreach ((Vector3 at, Vector3 size) in new[]
        {
            (new Vector3(0f, 0f, mid), alongX), (new Vector3(0f, 0f, -mid), alongX),
            (new Vector3(mid, 0f, 0f), alongZ), (new Vector3(-mid, 0f, 0f), alongZ),
        })
        {
            GameObject part = Shape(world, null, PrimitiveShape.Plane, sea.position + at + new Vector3(0f, 0.5f, 0f), size, haze);
            part.name = "Haze";
            part.GetComponent<MeshRenderer>()!.lit = false;
        }
    }

    /// <summary>
    /// Gives the immediate-mode GUI (settings, help, statistics, debug) the look of the game's own
    /// cards: a cream body with a blue title bar, ink text, and rounded buttons with a shadow.
    /// </summary>
    public static void Skin(GuiSkin skin)
    {
        skin.panel = Palette.CardCream;
        skin.panelEdge = Palette.CardRowShade;
        skin.header = Palette.ButtonBlue;
        skin.headerText = Palette.White;
        skin.text = Palette.Ink;
        skin.button = Palette.ButtonBlue;
        skin.buttonText = Palette.White;
        skin.buttonEdge = Palette.PanelLight;
        skin.shade = Palette.Shade;
        skin.shadow = new Color(0f, 0f, 0f, 0.22f);
        skin.panelRadius = 14f;
        skin.buttonRadius = 10f;
        skin.headerHeight = 32f;
    }

    public static GameObject Canvas(World world, string name, int sortOrder = 0)
    {
        GameObject obj = world.CreateObject(name);
        obj.AddComponent<Canvas>().sortOrder = sortOrder;
        return obj;
    }

    /// <summary>Places a widget at a point anchor of its parent: the pivot sits at anchor + offset.</summary>
    public static T At<T>(this T w, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size) where T : Widget
    {
        w.SetRect(anchor, anchor, pivot, offset, size);
        return w;
    }

    /// <summary>Stretches a widget over its parent, inset by a margin.</summary>
    public static T Fill<T>(this T w, float margin = 0f) where T : Widget
    {
        w.SetRect(Vector2.Zero, Vector2.One, Center, Vector2.Zero, new Vector2(-2f * margin, -2f * margin));
        return w;
    }

    public static Sprite Panel(Transform parent, string name, Color color, float cornerRadius = 12f)
    {
        GameObject obj = parent.gameObject.world!.CreateObject(name, parent);
        var s = obj.AddComponent<Sprite>();
        s.color = color;
        s.cornerRadius = cornerRadius;
        return s;
    }

    public static Sprite Icon(Transform parent, string spriteName, Color tint)
    {
        Sprite s = Panel(parent, spriteName + "Icon", tint);
        s.spriteName = spriteName;
        s.raycastTarget = false;
        return s;
    }

    public static Label Text(Transform parent, string name, string text, float fontSize, Color color, TextAlign align = TextAlign.Center, bool bold = false)
    {
        GameObject obj = parent.gameObject.world!.CreateObject(name, parent);
        var l = obj.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.color = color;
        l.alignment = align;
        l.bold = bold;
        return l;
    }

    public static Button Button(Transform parent, string name, string text, Color color, Action? onClick, float fontSize = 24f)
    {
        GameObject obj = parent.gameObject.world!.CreateObject(name, parent);
        var b = obj.AddComponent<Button>();
        b.color = color;
        b.pressedColor = Color.Lerp(color, Color.black, 0.25f);
        b.onClick = onClick;
        if (text.Length > 0)
        {
            Text(obj.transform, "Text", text, fontSize, Palette.White, TextAlign.Center, bold: true).Fill();
        }
        return b;
    }

    /// <summary>Puts the handler component on the button's object and makes its click call OnClick.</summary>
    public static T Bind<T>(Button b, T handler) where T : Component, IClickable
    {
        b.gameObject.AddComponent(handler);
        b.onClick = handler.OnClick;
        return handler;
    }

    /// <summary>A button of the HUD's bottom row: an icon on a light badge, then its name.</summary>
    public static Button HudButton(Transform main, string name, string text, string icon, Color color, float x)
    {
        Button b = Button(main, name, "", color, null).At(BottomLeft, Vector2.Zero, new Vector2(x, 16f), new Vector2(184f, 60f));
        // A light badge behind the icon keeps a green tree readable on any button colour.
        Sprite badge = Panel(b.transform, "Badge", Palette.PanelLight, 22f);
        badge.raycastTarget = false;
        badge.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(44f, 44f));
        Icon(badge.transform, icon, Palette.BadgeIcon).At(Center, Center, Vector2.Zero, new Vector2(34f, 34f));
        Text(b.transform, "Text", text, 22f, Palette.White, TextAlign.Left, bold: true)
            .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(116f, 40f));
        return b;
    }
}

/// <summary>A component whose OnClick a UI button calls.</summary>
public interface IClickable
{
    void OnClick();
}
