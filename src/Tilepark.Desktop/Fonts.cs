using Raylib_cs;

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
    private const int MaxWideCodepoints = 2048;

    // Latin, Latin-1 and the common punctuation the game shows.
    private static readonly int[] LatinCodepoints =
        Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2026, 0x00D7 }).ToArray();

    private static readonly HashSet<int> Latin = new(LatinCodepoints);

    private readonly bool _ownRegular;
    private readonly bool _ownBold;
    private readonly string? _widePath = WideCandidates.FirstOrDefault(File.Exists);
    private readonly SortedSet<int> _wideCodepoints = new(LatinCodepoints);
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
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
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
