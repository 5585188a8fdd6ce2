/*
 * Builds a small valid PNG in memory: Make writes the raw rows, compresses them with zlib and
 * wraps them in the header, data and end chunks that a decoder expects in this order. Chunk frames
 * each part with its length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tilepark.Game.Tests.Host;

/// <summary>A plain one-colour PNG, for icons served in tests.</summary>
internal static class TestPng
{
    public static byte[] Make(int size, byte r, byte g, byte b)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < size; y++)
        {
            // Each PNG row starts with a filter byte, 0 for none. A size of 4 gives 4 × (1 + 16) =
            // 68 raw bytes.
            raw.WriteByte(0);
            for (int x = 0; x < size; x++)
            {
                raw.Write([r, g, b, 255]);
            }
        }
        var packed = new MemoryStream();
        // The stream must be disposed before packed is read, because disposing writes the final
        // block and checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        // Eight bits a channel and colour type 6, RGBA, matching the four bytes written per pixel;
        // the remaining header bytes stay 0.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        byte[] len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers the type and the data but not the length, so these two are joined
        // first.
        byte[] body = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(body);
        byte[] crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
        s.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        // CRC-32 as PNG uses it: start with all bits set, work from the lowest bit up, invert at
        // the end.
        uint c = 0xFFFFFFFF;
        foreach (byte d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }
        return ~c;
    }
}
