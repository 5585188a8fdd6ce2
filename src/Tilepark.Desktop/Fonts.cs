using System.Numerics;
using Raylib_cs;
using Tilepark.Game.Kernel;

namespace Tilepark.Desktop;

/// <summary>
/// The fonts text is drawn with: a system sans-serif when the machine has one (crisper at every
/// size), Raylib's built-in font otherwise.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
    };

    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
    };

    /// <summary>Fonts that cover Chinese, Japanese and Korean, for texts the Latin fonts cannot show (Debian: fonts-droid-fallback, fonts-noto-cjk, fonts-wqy-microhei).</summary>
    private static readonly string[] WideCandidates =
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
        "C:\\Windows\\Fonts\\msyh.ttc",
    };

    /// <summary>Most characters the wide font is loaded with; beyond this, new ones show as the font's blank.</summary>
    internal const int MaxWideCodepoints = 4096;

    // Latin, Latin-1 and the common punctuation the game shows.
    private static readonly int[] LatinCodepoints =
        Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2026, 0x00D7 }).ToArray();

    private static readonly HashSet<int> Latin = new(LatinCodepoints);

    private readonly bool _ownRegular;
    private readonly bool _ownBold;
    private readonly string? _widePath = WideCandidates.FirstOrDefault(File.Exists);
    private readonly SortedSet<int> _wideCodepoints = new(WideAtStart);

    /// <summary>The characters the wide font is first loaded with: Latin and every table's own.</summary>
    internal static readonly int[] WideAtStart = LatinCodepoints.Concat(TableCodepoints(LanguageTable.LoadAll())).ToArray();
    private Font _wide;
    private bool _ownWide;
    private bool _wideFailed;

    public Fonts()
    {
        (regular, _ownRegular) = Load(RegularCandidates);
        (bold, _ownBold) = Load(BoldCandidates);
        if (!_ownBold)
        {
            bold = regular;
        }
    }

    public Font regular { get; }
    public Font bold { get; }

    /// <summary>
    /// The characters of the language tables the regular fonts lack, loaded into the wide font at
    /// the start so no table's text waits for a reload (or falls past the limit) mid-game.
    /// </summary>
    internal static IEnumerable<int> TableCodepoints(IEnumerable<LanguageTable> tables)
    {
        var set = new SortedSet<int>();
        foreach (LanguageTable table in tables)
        {
            foreach (string text in table.shownTexts.Append(table.name))
            {
                foreach (System.Text.Rune r in text.EnumerateRunes())
                {
                    if (!IsLatin(r.Value) && r.Value >= 32)
                    {
                        set.Add(r.Value);
                    }
                }
            }
        }
        return set;
    }

    /// <summary>Whether a character is drawn by a loaded font: the regular one, or the wide one's list.</summary>
    internal bool Draws(int codepoint) => IsLatin(codepoint) || _wideCodepoints.Contains(codepoint);

    // Each text split into lines, each line into runs the regular font can draw and runs it cannot.
    private readonly Dictionary<string, (string run, bool wide)[][]> _runs = new(StringComparer.Ordinal);

    /// <summary>Chinese glyphs drawn a little larger: at the Latin size they read smaller than the letters beside them.</summary>
    private const float WideScale = 1.1f;

    /// <summary>The height of a line of text at a size, the step between the lines of a text.</summary>
    public static float LineStep(float size) => size * 1.2f;

    /// <summary>The size of a text drawn with <see cref="Draw"/>: a line of Chinese in the wide font, the rest in the Latin one.</summary>
    public Vector2 Measure(string text, bool isBold, float size, float spacing)
    {
        (string run, bool wide)[][] lines = Runs(text);
        float width = 0f;
        foreach ((string run, bool wide)[] line in lines)
        {
            width = MathF.Max(width, LineWidth(line, isBold, size, spacing));
        }
        return new Vector2(width, size + LineStep(size) * (lines.Length - 1));
    }

    /// <summary>Draws a text from its top-left, each line from the same left edge.</summary>
    public void Draw(string text, bool isBold, Vector2 at, float size, float spacing, Color color)
    {
        (string run, bool wide)[][] lines = Runs(text);
        for (int i = 0; i < lines.Length; i++)
        {
            float x = at.X;
            float y = at.Y + i * LineStep(size);
            foreach ((string run, bool wide) in lines[i])
            {
                Font font = FontFor(run, wide, isBold);
                float runSize = wide ? size * WideScale : size;
                float lift = (runSize - size) * 0.6f;
                Raylib.DrawTextEx(font, run, new Vector2(MathF.Round(x), MathF.Round(y - lift)), runSize, spacing, color);
                x += Raylib.MeasureTextEx(font, run, runSize, spacing).X + spacing;
            }
        }
    }

    private float LineWidth((string run, bool wide)[] line, bool isBold, float size, float spacing)
    {
        float width = 0f;
        for (int i = 0; i < line.Length; i++)
        {
            width += Raylib.MeasureTextEx(FontFor(line[i].run, line[i].wide, isBold), line[i].run, line[i].wide ? size * WideScale : size, spacing).X;
            if (i > 0)
            {
                width += spacing;
            }
        }
        return width;
    }

    private Font FontFor(string run, bool wide, bool isBold) => wide ? ForWide(run) : isBold ? bold : regular;

    private (string run, bool wide)[][] Runs(string text)
    {
        if (_runs.TryGetValue(text, out (string, bool)[][]? cached))
        {
            return cached;
        }
        string[] split = text.Split('\n');
        var lines = new (string, bool)[split.Length][];
        var runs = new List<(string, bool)>();
        var current = new System.Text.StringBuilder();
        for (int l = 0; l < split.Length; l++)
        {
            runs.Clear();
            current.Clear();
            bool currentWide = false;
            foreach (System.Text.Rune rune in split[l].EnumerateRunes())
            {
                // A space goes with the run it stands in, so a Latin font's gap is not asked of a wide one.
                bool wide = rune.Value == ' ' ? currentWide : !IsLatin(rune.Value);
                if (current.Length > 0 && wide != currentWide)
                {
                    runs.Add((current.ToString(), currentWide));
                    current.Clear();
                }
                currentWide = wide;
                current.Append(rune.ToString());
            }
            if (current.Length > 0)
            {
                runs.Add((current.ToString(), currentWide));
            }
            lines[l] = runs.ToArray();
        }
        if (_runs.Count > 1024)
        {
            _runs.Clear();
        }
        return _runs[text] = lines;
    }

    private static (Font, bool) Load(string[] candidates)
    {
        foreach (string path in candidates)
        {
            if (File.Exists(path))
            {
                Font f = Raylib.LoadFontEx(path, 64, LatinCodepoints, LatinCodepoints.Length);
                if (f.Texture.Id != 0)
                {
                    Raylib.GenTextureMipmaps(ref f.Texture);
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                    return (f, true);
                }
            }
        }
        return (Raylib.GetFontDefault(), false);
    }

    /// <summary>Whether the regular fonts carry the character.</summary>
    public static bool IsLatin(int codepoint) => Latin.Contains(codepoint);

    /// <summary>
    /// A font for a run of characters the regular font lacks (Chinese, Japanese, Korean), loaded
    /// with the characters met so far and reloaded when a run brings new ones. Such fallback fonts
    /// may lack Latin letters, so callers draw Latin runs with the regular font. Without one on the
    /// machine this is the regular font, which shows the characters it lacks as its blank glyph.
    /// </summary>
    public Font ForWide(string run)
    {
        if (_widePath == null || _wideFailed)
        {
            return regular;
        }
        bool missing = false;
        foreach (System.Text.Rune r in run.EnumerateRunes())
        {
            missing |= !_wideCodepoints.Contains(r.Value);
        }
        if (missing && _wideCodepoints.Count < MaxWideCodepoints)
        {
            foreach (System.Text.Rune r in run.EnumerateRunes())
            {
                _wideCodepoints.Add(r.Value);
            }
            LoadWide();
        }
        else if (!_ownWide)
        {
            LoadWide();
        }
        return _ownWide ? _wide : regular;
    }

    private void LoadWide()
    {
        int[] codepoints = _wideCodepoints.ToArray();
        Font f = Raylib.LoadFontEx(_widePath!, 48, codepoints, codepoints.Length);
        if (f.Texture.Id == 0)
        {
            // Unreadable: keep to the regular font from now on.
            _wideFailed = true;
            return;
        }
        // Mipmapped as the Latin fonts are: Chinese strokes are dense, and a small size read
        // straight off the large atlas turns them to noise.
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        if (_ownWide)
        {
            Raylib.UnloadFont(_wide);
        }
        _wide = f;
        _ownWide = true;
    }

    public void Dispose()
    {
        if (_ownWide)
        {
            Raylib.UnloadFont(_wide);
            _ownWide = false;
        }
        if (_ownRegular)
        {
            Raylib.UnloadFont(regular);
        }
        if (_ownBold && bold.Texture.Id != regular.Texture.Id)
        {
            Raylib.UnloadFont(bold);
        }
    }
}
