/*
 * Feeds ImageDecoder.Decode small pictures built in memory by ImageFixtures and checks the texture
 * that comes back: its size, and four bytes a pixel in RGBA order with the top row first. Bytes
 * that do not hold a whole picture must give null.
 */
namespace Tilepark.Engine.Tests.Services;

public class ImageDecoderTests
{
    /// <summary>
    /// Rows follow one another without padding, so pixel (1, 1) of a picture 2 wide starts at (1 *
    /// 2 + 1) * 4 = byte 12.
    /// </summary>
    private static byte[] PixelAt(Texture2D t, int x, int y) => t.pixels.AsSpan((y * t.width + x) * 4, 4).ToArray();

    [Fact]
    public void BmpRowsComeTopFirstAsRgba()
    {
        Texture2D t = ImageDecoder.Decode(ImageFixtures.Bmp2x2())!;
        Assert.Equal((2, 2), (t.width, t.height));
        Assert.Equal([255, 0, 0, 255], PixelAt(t, 0, 0));
        Assert.Equal([0, 255, 0, 255], PixelAt(t, 1, 0));
        Assert.Equal([0, 0, 255, 255], PixelAt(t, 0, 1));
        Assert.Equal([255, 255, 255, 255], PixelAt(t, 1, 1));
    }

    [Fact]
    public void PngKeepsEveryPixelIncludingAlpha()
    {
        byte[] rgba = new byte[3 * 2 * 4];
        for (int i = 0; i < rgba.Length; i++)
        {
            // The 24 values run from 0 to 230 without wrapping, so all differ, and a swapped
            // channel or colour multiplied by alpha would show.
            rgba[i] = (byte)(i * 10);
        }
        Texture2D t = ImageDecoder.Decode(ImageFixtures.Png(3, 2, rgba))!;
        Assert.Equal((3, 2), (t.width, t.height));
        Assert.Equal(rgba, t.pixels);
    }

    [Fact]
    public void JpegDecodesToRoughlyItsColours()
    {
        Texture2D t = ImageDecoder.Decode(ImageFixtures.Jpeg8x8RedOverBlue())!;
        Assert.Equal((8, 8), (t.width, t.height));
        // JPEG is lossy, so the colours are held to limits, and the first and last rows are used
        // as the farthest from the edge between red and blue.
        byte[] top = PixelAt(t, 3, 0);
        byte[] bottom = PixelAt(t, 3, 7);
        Assert.True(top[0] > 200 && top[2] < 60, $"top pixel {string.Join(",", top)} is not red");
        Assert.True(bottom[2] > 200 && bottom[0] < 60, $"bottom pixel {string.Join(",", bottom)} is not blue");
        Assert.Equal(255, top[3]);
    }

    public static TheoryData<string, byte[]> NotPictures() => new()
    {
        { "empty", [] },
        { "text", "<html>not found</html>"u8.ToArray() },
        { "truncated png", ImageFixtures.Png(4, 4, new byte[64])[..40] },
        { "jpeg cut before its frame", ImageFixtures.Jpeg8x8RedOverBlue()[..100] },
        { "png with broken data", ImageFixtures.PngWithChunks(4, 4, [1, 2, 3, 4, 5]) },
        // Claims 60000x60000 (14 GB unpacked): refused from the header alone.
        { "png bomb header", ImageFixtures.PngWithChunks(60000, 60000, [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]) },
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void BadBytesGiveNull(string what, byte[] data)
    {
        // An exception would fail the case too: bad input has to come back as null.
        Assert.True(ImageDecoder.Decode(data) == null, what);
    }
}
