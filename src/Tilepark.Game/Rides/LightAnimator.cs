using Tilepark.Engine;

namespace Tilepark.Game.Rides;

/// <summary>
/// A ride's lamp material: the textures it shows by name ("main" and "_Illum"), and the lamps
/// that wear it. The renderer draws shapes in colours, so a lamp shows the colour of the main
/// texture's first pixel; changing the texture recolours every lamp at once.
/// </summary>
public sealed class Material : Component
{
    public const string Main = "_MainTex";
    public const string Illum = "_Illum";

    /// <summary>The lamps wearing this material.</summary>
    public List<MeshRenderer> renderers = new();

    private Texture2D? _main;
    private Texture2D? _illum;

    public Texture2D? mainTexture
    {
        get => _main;
        set
        {
            _main = value;
            if (value == null)
            {
                return;
            }
            Color c = ColourOf(value);
            foreach (MeshRenderer r in renderers)
            {
                r.color = c;
            }
        }
    }

    public void SetTexture(string name, Texture2D? texture)
    {
        if (name == Main)
        {
            mainTexture = texture;
        }
        else if (name == Illum)
        {
            _illum = texture;
        }
    }

    public Texture2D? GetTexture(string name) => name == Main ? _main : name == Illum ? _illum : null;

    /// <summary>The first pixel of a texture as a colour.</summary>
    public static Color ColourOf(Texture2D t)
    {
        byte[] p = t.pixels;
        return new Color(p[0] / 255f, p[1] / 255f, p[2] / 255f, p[3] / 255f);
    }

    /// <summary>A one-pixel texture of a colour, the frames a lamp material cycles through.</summary>
    public static Texture2D Swatch(Color c) => new(1, 1,
        [(byte)MathF.Round(MathUtil.Clamp01(c.r) * 255f), (byte)MathF.Round(MathUtil.Clamp01(c.g) * 255f),
         (byte)MathF.Round(MathUtil.Clamp01(c.b) * 255f), (byte)MathF.Round(MathUtil.Clamp01(c.a) * 255f)]);
}

/// <summary>Cycles a material's textures, <see cref="speed"/> frames a second, for chasing ride lights.</summary>
public sealed class LightAnimator : Component
{
    public float speed = 4f;
    public Material? material;
    public List<Texture2D> textures = new();
    public float frameTime;

    /// <summary>The texture shown now.</summary>
    internal int index { get; private set; }

    protected override void Update()
    {
        int count = textures.Count;
        if (count == 0)
        {
            return;
        }
        // Kept within one round of the textures: the same index as the plain sum, without the
        // sum losing its fractions after a long day in the park.
        frameTime = (frameTime + World.time.deltaTime * speed) % count;
        index = (int)MathF.Abs(frameTime) % count;
        Texture2D t = textures[index];
        if (material != null)
        {
            material.mainTexture = t;
            material.SetTexture(Material.Illum, t);
        }
    }
}
