using StbImageSharp;

namespace Tilepark.Engine;

/// <summary>Turns PNG, JPEG or BMP file bytes into a texture (RGBA, row 0 at the top).</summary>
public static class ImageDecoder
{
    /// <summary>
    /// Pictures larger than this many pixels are refused before decoding: downloaded bytes
    /// could otherwise claim a size that takes gigabytes to unpack.
    /// </summary>
    public const long MaxPixels = 16384L * 16384L / 4;

    /// <summary>The picture, or null when the bytes are not a picture this decoder knows or are too large.</summary>
    public static Texture2D? Decode(byte[]? data)
    {
        if (data == null || data.Length == 0)
        {
            return null;
        }
        try
        {
            ImageInfo? info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is not ImageInfo header || header.Width <= 0 || header.Height <= 0 || (long)header.Width * header.Height > MaxPixels)
            {
                return null;
            }
            ImageResult image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (image.Data == null || image.Data.Length != image.Width * image.Height * 4)
            {
                return null;
            }
            return new Texture2D(image.Width, image.Height, image.Data);
        }
        catch (Exception)
        {
            // The decoder reports broken or truncated files with plain exceptions of several kinds;
            // for outside bytes every one of them means "not a picture".
            return null;
        }
    }
}
