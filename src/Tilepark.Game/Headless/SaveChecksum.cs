using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Tilepark.Engine;

namespace Tilepark.Game.Headless;

/// <summary>
/// A SHA-256 (lower-case hex) over every stored key and value in ordinal key order. Each entry is
/// written as its key's length and UTF-8 bytes, a type letter (i, f, s) and the value: ints and
/// float bits little-endian, texts length-prefixed. Two stores with the same values give the same
/// text however they were filled, and 1 (an int) never equals 1.0 (a float).
/// </summary>
public static class SaveChecksum
{
    public static string Of(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> number = stackalloc byte[4];
        foreach ((string key, object value) in store.SortedEntries())
        {
            AppendText(hash, key, number);
            switch (value)
            {
                case int i:
                    hash.AppendData("i"u8);
                    BinaryPrimitives.WriteInt32LittleEndian(number, i);
                    hash.AppendData(number);
                    break;
                case float f:
                    hash.AppendData("f"u8);
                    BinaryPrimitives.WriteSingleLittleEndian(number, f);
                    hash.AppendData(number);
                    break;
                case string s:
                    hash.AppendData("s"u8);
                    AppendText(hash, s, number);
                    break;
                default:
                    throw new InvalidOperationException($"The stored value of '{key}' is a {value.GetType().Name}, which a store never holds.");
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static void AppendText(IncrementalHash hash, string text, Span<byte> number)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        BinaryPrimitives.WriteInt32LittleEndian(number, bytes.Length);
        hash.AppendData(number);
        hash.AppendData(bytes);
    }
}
