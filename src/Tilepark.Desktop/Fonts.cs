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

    private readonly bool _ownRegular;
    private readonly bool _ownBold;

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
                // Latin, Latin-1 and the common punctuation the game shows.
                int[] codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2026, 0x00D7 }).ToArray();
                Font f = Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length);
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

    public void Dispose()
    {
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
