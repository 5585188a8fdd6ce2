namespace Tilepark.Engine;

/// <summary>A picture in memory: RGBA bytes, row 0 at the top.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        }
        this.width = width;
        this.height = height;
        pixels = rgba ?? new byte[width * height * 4];
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        }
    }

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>RGBA, 4 bytes a pixel, rows from the top.</summary>
    public byte[] pixels { get; private set; }

    /// <summary>Bumped on every change so a renderer knows to upload again.</summary>
    public int version { get; private set; }

    public void SetPixels(int newWidth, int newHeight, byte[] rgba)
    {
        if (rgba.Length != newWidth * newHeight * 4)
        {
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        }
        width = newWidth;
        height = newHeight;
        pixels = rgba;
        version++;
    }
}
