/*
 * Draws one frame of the interface with Raylib from the widget list the world's UI hands over.
 * PreparePictures runs first so that template pictures exist, then Draw walks the list, sends each
 * widget to the method for its type and finishes with the immediate-mode controls. Both take the
 * screen height before anything else, because ToScreen flips coordinates with it. Uploaded
 * textures and wrapped label text are cached between frames by object identity, and Dispose
 * releases the textures.
 */
using System.Numerics;
using Raylib_cs;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using EColor = Tilepark.Engine.Color;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Tilepark.Desktop;

/// <summary>
/// Draws the UI widgets over the 3D view in the UI system's draw order. Widget rectangles count
/// from the bottom-left; Raylib's from the top-left.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly Fonts _fonts;
    private readonly TemplatePictures? _pictures;
    private readonly GuiRenderer _gui;
    /// <summary>
    /// Scratch list that PreparePictures and Draw each have filled anew, so neither can count on
    /// what the other left in it.
    /// </summary>
    private readonly List<Widget> _widgets = new();
    /// <summary>
    /// Holds the GPU copy of each engine texture with the version it was uploaded at; Upload
    /// replaces the copy when the source's version differs.
    /// </summary>
    private readonly Dictionary<Engine.Texture2D, (RTexture texture, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    private int _screenHeight;
    /// <summary>
    /// Null until Draw sets it, so DrawLabel and DrawTextField work only from within Draw.
    /// </summary>
    private Languages _language = null!;

    public UiRenderer(Fonts fonts, TemplatePictures? pictures = null)
    {
        _fonts = fonts;
        _pictures = pictures;
        _gui = new GuiRenderer(fonts);
    }

    /// <summary>Makes the pictures of templates the sprites about to be drawn ask for; call first in a frame.</summary>
    public void PreparePictures(World world)
    {
        if (_pictures == null)
        {
            return;
        }
        _screenHeight = Raylib.GetScreenHeight();
        _pictures.BeginFrame();
        world.ui.GetDrawList(_widgets);
        foreach (Widget w in _widgets)
        {
            if (w is Sprite { template: { } template } sprite)
            {
                Rectangle r = ToScreen(sprite.screenRect);
                // Sprites under a pixel in either direction ask for nothing, which also keeps the
                // division below away from a zero height.
                if (r.Width >= 1f && r.Height >= 1f)
                {
                    // Asks by aspect ratio and pixel height: a sprite 200 by 100 asks for ratio 2
                    // at height 100. DrawSprite later looks the picture up by the same template
                    // and height.
                    _pictures.Want(template, r.Width / r.Height, r.Height, sprite.color);
                }
            }
        }
        _pictures.EndFrame(world.log);
    }

    public void Draw(World world)
    {
        // Taken again each frame because the window may have been resized, and every rectangle
        // below is flipped against it.
        _screenHeight = Raylib.GetScreenHeight();
        _language = Languages.Of(world);
        world.ui.GetDrawList(_widgets);
        foreach (Widget w in _widgets)
        {
            // Widgets are painted in list order, so a later one covers an earlier one; a type
            // without a case here draws nothing.
            switch (w)
            {
                case Label label:
                    DrawLabel(label);
                    break;
                case Sprite sprite:
                    DrawSprite(sprite, world.resources);
                    break;
                case Button button:
                    DrawButton(button);
                    break;
                case Toggle toggle:
                    DrawToggle(toggle);
                    break;
                case Slider slider:
                    DrawSlider(slider);
                    break;
                case TextureWidget tex:
                    DrawTexture(tex);
                    break;
                case TextField field:
                    DrawTextField(field, world.time.realtimeSinceStartup);
                    break;
            }
        }
        // The immediate-mode controls lie over every widget.
        _gui.Draw(world.ui.gui, _screenHeight, _language);
    }

    /// <summary>A sprite shows the picture drawn for its name, or its plain panel when there is none.</summary>
    private void DrawSprite(Sprite sprite, ResourceStore resources)
    {
        // Tries the template's picture first, then the icon for the sprite's name, then the bare
        // panel. A picture that TryGet does not find falls through to the icon.
        if (sprite.template != null && _pictures != null)
        {
            Rectangle r = ToScreen(sprite.screenRect);
            if (_pictures.TryGet(sprite.template, r.Height, out RTexture picture))
            {
                Panel(sprite, sprite.color, sprite.cornerRadius);
                DrawPicture(picture, r);
                return;
            }
        }
        if (!resources.TryGetIcon(sprite.spriteName, out IconDrawing? icon))
        {
            Panel(sprite, sprite.color, sprite.cornerRadius);
            return;
        }
        // The panel has to go down before the icon, which is painted over it.
        if (icon.overPanel)
        {
            Panel(sprite, sprite.color, sprite.cornerRadius);
        }
        IconPainter.Draw(icon, ToScreen(sprite.screenRect), sprite.color);
    }

    /// <summary>A picture fitted into the rectangle whole, centred; render textures come upside down.</summary>
    private static void DrawPicture(RTexture picture, Rectangle r)
    {
        // The smaller ratio makes the whole picture fit: 200 by 100 in a 100 by 100 rectangle
        // gives 0.5, so it is drawn 100 by 50 with 25 pixels free above and below.
        float k = MathF.Min(r.Width / picture.Width, r.Height / picture.Height);
        float w = picture.Width * k, h = picture.Height * k;
        var to = new Rectangle(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
        // The negative source height makes Raylib flip the picture vertically.
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), to, Vector2.Zero, 0f, RColor.White);
    }

    /// <summary>
    /// The top edge is the screen height less the widget's upper edge: on a 720 high screen, y 20
    /// and height 50 give a top of 650.
    /// </summary>
    private Rectangle ToScreen(Engine.Rect r) => new(r.x, _screenHeight - r.y - r.height, r.width, r.height);

    private void Panel(Widget w, EColor color, float cornerRadius)
    {
        if (color.a <= 0f)
        {
            return;
        }
        Rectangle r = ToScreen(w.screenRect);
        float radius = cornerRadius * w.scale;
        float shorter = MathF.Min(r.Width, r.Height);
        // Corners of half a pixel or less are drawn square, and an empty rectangle must leave here
        // before the division by its shorter side.
        if (radius <= 0.5f || shorter <= 0f)
        {
            Raylib.DrawRectangleRec(r, SceneRenderer.ToRaylib(color));
            return;
        }
        // Raylib takes roundness as a share of half the shorter side: radius 10 on a side of 80
        // gives 0.25, and 1 is a full half circle.
        Raylib.DrawRectangleRounded(r, MathF.Min(1f, 2f * radius / shorter), 8, SceneRenderer.ToRaylib(color));
    }

    private void DrawButton(Button b)
    {
        // The order decides: a disabled button is grey even when pressed or hovered, and pressed
        // wins over hovered.
        EColor c = !b.interactable ? Grey(b.color) : b.isPressed ? b.pressedColor : b.isHovered ? Lighter(b.color) : b.color;
        Rectangle r = ToScreen(b.screenRect);
        float radius = 10f * b.scale;
        float shorter = MathF.Min(r.Width, r.Height);
        if (shorter <= 0f)
        {
            return;
        }
        float roundness = MathF.Min(1f, 2f * radius / shorter);
        // A pressed button loses its shadow and so looks pushed in. The shadow is drawn before the
        // face, which leaves only its lower edge showing, and it fades with the button's alpha.
        if (!b.isPressed)
        {
            var shadow = new Rectangle(r.X, r.Y + 3f * b.scale, r.Width, r.Height);
            Raylib.DrawRectangleRounded(shadow, roundness, 8, new RColor(0, 0, 0, (int)(70 * c.a)));
        }
        Raylib.DrawRectangleRounded(r, roundness, 8, SceneRenderer.ToRaylib(c));
    }

    private void DrawToggle(Toggle t)
    {
        Rectangle r = ToScreen(t.screenRect);
        // The box is a square of the shorter side, at the left edge and centred vertically.
        float side = MathF.Min(r.Width, r.Height);
        var box = new Rectangle(r.X, r.Y + (r.Height - side) / 2f, side, side);
        Raylib.DrawRectangleRounded(box, 0.3f, 6, new RColor(255, 255, 255, 230));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.3f, 6, MathF.Max(1f, 2f * t.scale), SceneRenderer.ToRaylib(t.color));
        if (t.isOn)
        {
            // The mark is centred because 0.22 + 0.56 + 0.22 makes 1: a side of 50 gives an inset
            // of 11 and a mark of 28.
            var inner = new Rectangle(box.X + side * 0.22f, box.Y + side * 0.22f, side * 0.56f, side * 0.56f);
            Raylib.DrawRectangleRounded(inner, 0.3f, 6, SceneRenderer.ToRaylib(t.color));
        }
    }

    private void DrawSlider(Slider s)
    {
        Rectangle r = ToScreen(s.screenRect);
        float trackH = MathF.Max(4f, r.Height * 0.3f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) / 2f, r.Width, trackH);
        Raylib.DrawRectangleRounded(track, 1f, 6, SceneRenderer.ToRaylib(s.color));
        // Copies the track and changes only its width, so the fill starts at the same left edge:
        // 200 wide at 0.25 fills 50.
        var fill = track with { Width = track.Width * s.normalizedValue };
        if (fill.Width > 0.5f)
        {
            Raylib.DrawRectangleRounded(fill, 1f, 6, SceneRenderer.ToRaylib(s.fillColor));
        }
        // The knob's centre runs the full width of the rectangle, so at either end it reaches past
        // the edge by its radius.
        float knob = r.Height * 0.45f;
        var center = new Vector2(r.X + r.Width * s.normalizedValue, r.Y + r.Height / 2f);
        Raylib.DrawCircleV(center, knob, RColor.White);
        Raylib.DrawCircleLinesV(center, knob, SceneRenderer.ToRaylib(s.fillColor));
    }

    /// <summary>A field: its box, the typed text as it is (never looked up in the language table), and a blinking caret while it has the keyboard.</summary>
    private void DrawTextField(TextField f, float time)
    {
        Rectangle r = ToScreen(f.screenRect);
        // Also keeps the roundness below from dividing by zero.
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        float s = f.scale;
        float roundness = MathF.Min(1f, 2f * 8f * s / MathF.Min(r.Width, r.Height));
        Raylib.DrawRectangleRounded(r, roundness, 8, SceneRenderer.ToRaylib(f.color));
        bool focused = f.focused;
        EColor edge = focused ? f.focusColor : Grey(f.textColor);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 8, MathF.Max(1f, (focused ? 3f : 1.5f) * s), SceneRenderer.ToRaylib(edge));
        float size = MathF.Max(6f, f.fontSize * s);
        float spacing = size / 24f;
        float pad = 10f * s;
        bool empty = f.text.Length == 0;
        string shown = empty ? _language.Show(f.placeholder) : f.text;
        Vector2 measured = _fonts.Measure(shown, false, size, spacing);
        // A text longer than the box shows its end, where the typing is.
        float x = r.X + pad - MathF.Max(0f, measured.X - (r.Width - 2f * pad));
        float y = r.Y + (r.Height - size) / 2f;
        // Text shifted left to show its end would spill out of the box without this clipping. It
        // must be paired with EndScissorMode, or the widgets drawn afterwards would be clipped
        // too.
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        EColor ink = empty ? f.textColor.WithAlpha(f.textColor.a * 0.45f) : f.textColor;
        _fonts.Draw(shown, false, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, SceneRenderer.ToRaylib(ink));
        // The caret shows for the first 0.6 of each second and is hidden for the rest.
        if (focused && (time % 1f) < 0.6f)
        {
            // With only a placeholder showing, the caret stands where typing will begin. Otherwise
            // it follows the text: at scale 1, a box 200 wide with text 230 wide starts the text
            // at -40, ends it at 190 and puts the caret at 192.
            float cx = empty ? r.X + pad : x + measured.X + 2f * s;
            Raylib.DrawRectangleRec(new Rectangle(cx, y, MathF.Max(1f, 2f * s), size), SceneRenderer.ToRaylib(f.textColor));
        }
        Raylib.EndScissorMode();
    }

    private void DrawTexture(TextureWidget w)
    {
        if (w.texture == null)
        {
            return;
        }
        RTexture tex = Upload(w.texture);
        Rectangle r = ToScreen(w.screenRect);
        // The whole texture is stretched to the widget's rectangle, without keeping its
        // proportions.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0f, SceneRenderer.ToRaylib(w.color));
    }

    private unsafe RTexture Upload(Engine.Texture2D source)
    {
        if (_textures.TryGetValue(source, out (RTexture texture, int version) cached) && cached.version == source.version)
        {
            return cached.texture;
        }
        // A texture not seen before leaves the cached value at its default with id 0; any other id
        // here is an outdated copy, freed before its replacement is made.
        if (cached.texture.Id != 0)
        {
            Raylib.UnloadTexture(cached.texture);
        }
        RTexture tex;
        // The pixels are pinned only while Raylib uploads them. The image borrows the managed
        // array, so it must not be given to UnloadImage, which would try to free that memory.
        fixed (byte* data = source.pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = source.width,
                Height = source.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[source] = (tex, source.version);
        return tex;
    }

    private void DrawLabel(Label l)
    {
        // A label with no text or no visible ink also draws no background plate.
        if (l.text.Length == 0 || l.color.a <= 0f)
        {
            return;
        }
        Rectangle r = ToScreen(l.screenRect);
        float size = MathF.Max(6f, l.fontSize * l.scale);
        float spacing = size / 24f;
        // Wrap recognises unchanged text by string instance, so its cache helps only while the
        // same string object comes back each frame.
        Wrapped wrapped = Wrap(l, l.asTyped ? l.shownText : _language.Show(l.shownText), size, spacing, r.Width);
        Vector2 measured = wrapped.extent;
        // The left edge of the whole block, used for the plate; the lines find their own below.
        float x = l.alignment switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - measured.X,
            _ => r.X + (r.Width - measured.X) / 2f,
        };
        float y = r.Y + (r.Height - measured.Y) / 2f;
        if (l.backgroundColor.a > 0f)
        {
            // The plate's margin follows the text size: size 20 gives 9 pixels at each side and
            // about 4 above and below.
            float pad = size * 0.45f;
            var plate = new Rectangle(x - pad, y - pad * 0.45f, measured.X + 2f * pad, measured.Y + pad * 0.9f);
            Raylib.DrawRectangleRounded(plate, 0.5f, 8, SceneRenderer.ToRaylib(l.backgroundColor));
        }
        // A wrapped centred or right-aligned text lines up each line on its own, not the block's widest.
        for (int i = 0; i < wrapped.lines.Length; i++)
        {
            float w = wrapped.widths[i];
            float lx = l.alignment switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) / 2f,
            };
            // Whole-pixel positions keep the glyphs from being smeared between pixels.
            _fonts.Draw(wrapped.lines[i], l.bold, new Vector2(MathF.Round(lx), MathF.Round(y + i * Fonts.LineStep(size))), size, spacing, SceneRenderer.ToRaylib(l.color));
        }
    }

    /// <summary>A label's shown text broken into lines, with each line's width, kept until the text or the size changes.</summary>
    private sealed record Wrapped(string source, float size, float width, string[] lines, float[] widths, Vector2 extent);

    private readonly Dictionary<Label, Wrapped> _wrapped = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Breaks a shown text into lines that fit the label's width, remembered until the text or the
    /// size changes. Lines break at spaces, and between any two Chinese characters, which stand
    /// without spaces between words.
    /// </summary>
    private Wrapped Wrap(Label l, string text, float size, float spacing, float width)
    {
        // Comparing the text by reference avoids reading it each frame; an equal string in another
        // object is just wrapped again. Spacing needs no check, as the callers derive it from
        // size.
        if (_wrapped.TryGetValue(l, out Wrapped? cached) && ReferenceEquals(cached.source, text) && cached.size == size && cached.width == width)
        {
            return cached;
        }
        bool bold = l.bold;
        var lines = new List<string>();
        // Blanks at the end of a line show nothing but would push a right-aligned text off its edge.
        foreach (string given in text.Split('\n'))
        {
            // A width of zero or less turns wrapping off, and a line that already fits skips the
            // splitting.
            if (width <= 0 || _fonts.Measure(given, bold, size, spacing).X <= width)
            {
                lines.Add(given.TrimEnd(' '));
                continue;
            }
            string line = "";
            foreach (string piece in Pieces(given))
            {
                string candidate = line + piece;
                // Trailing blanks are left out of the measure, so a space cannot force a break. A
                // piece wider than the label still gets placed, since an empty line accepts
                // anything; it then overflows.
                if (line.Length > 0 && _fonts.Measure(candidate.TrimEnd(), bold, size, spacing).X > width)
                {
                    lines.Add(line.TrimEnd());
                    line = piece.TrimStart();
                }
                else
                {
                    line = candidate;
                }
            }
            // Adds what is left, even if empty, so blank lines keep their height and the result
            // has at least one line.
            lines.Add(line.TrimEnd());
        }
        // The keys keep labels alive after they leave the screen, so the cache is emptied when it
        // grows large; labels still shown are wrapped again at their next draw.
        if (_wrapped.Count > 512)
        {
            _wrapped.Clear();
        }
        string[] split = lines.ToArray();
        var widths = new float[split.Length];
        float widest = 0f;
        for (int i = 0; i < split.Length; i++)
        {
            widths[i] = _fonts.Measure(split[i], bold, size, spacing).X;
            widest = MathF.Max(widest, widths[i]);
        }
        // The first line counts as the text size and each further one as a line step, so three
        // lines are size plus two steps high.
        var entry = new Wrapped(text, size, width, split, widths, new Vector2(widest, size + Fonts.LineStep(size) * (split.Length - 1)));
        _wrapped[l] = entry;
        return entry;
    }

    /// <summary>The pieces a line may break between: a word with the space before it, or a single wide character.</summary>
    private static IEnumerable<string> Pieces(string text)
    {
        var piece = new System.Text.StringBuilder();
        // Going by runes keeps a character stored as two chars in one piece.
        foreach (System.Text.Rune r in text.EnumerateRunes())
        {
            bool wide = !Fonts.IsLatin(r.Value);
            // A piece of blanks alone is not cut off, so spaces join the word after them: "a  b"
            // gives "a" and "  b".
            if ((r.Value == ' ' || wide) && piece.Length > 0 && piece.ToString().Trim().Length > 0)
            {
                yield return piece.ToString();
                piece.Clear();
            }
            piece.Append(r.ToString());
            // A wide character closes its piece at once, which allows a break right after it as
            // well as before.
            if (wide)
            {
                yield return piece.ToString();
                piece.Clear();
            }
        }
        if (piece.Length > 0)
        {
            yield return piece.ToString();
        }
    }

    /// <summary>
    /// The blend would pull the alpha towards white's, so the colour's own is put back.
    /// </summary>
    private static EColor Lighter(EColor c) => EColor.Lerp(c, EColor.white, 0.15f).WithAlpha(c.a);
    private static EColor Grey(EColor c)
    {
        // The plain mean of the channels: 0.9, 0.6 and 0.3 give a grey of 0.6, at 70% of the
        // alpha.
        float g = (c.r + c.g + c.b) / 3f;
        return new EColor(g, g, g, c.a * 0.7f);
    }

    /// <summary>
    /// Must run while Raylib's window is still open, as unloading needs its GL context. The fonts
    /// and pictures passed to the constructor are left to their owner.
    /// </summary>
    public void Dispose()
    {
        foreach ((RTexture texture, _) in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        _textures.Clear();
    }
}
