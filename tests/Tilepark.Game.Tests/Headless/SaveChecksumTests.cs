/*
 * Fills in-memory settings stores and compares their checksums, to pin down what SaveChecksum
 * takes into account. Equal contents must agree however they were set, while a difference in type,
 * key, case, or a single bit must show.
 */
using Tilepark.Engine;
using Tilepark.Game.Headless;

namespace Tilepark.Game.Tests.Headless;

public class SaveChecksumTests
{
    private static string Of(Action<MemorySettingsStore> fill)
    {
        var store = new MemorySettingsStore();
        fill(store);
        return SaveChecksum.Of(store);
    }

    [Fact]
    public void The_order_values_were_set_in_does_not_matter()
    {
        string one = Of(s => { s.SetInt("b", 2); s.SetString("a", "x"); s.SetFloat("c", 0.5f); });
        // Sets "a" twice: the overwritten "y" must leave no trace in the result.
        string other = Of(s => { s.SetFloat("c", 0.5f); s.SetInt("b", 2); s.SetString("a", "y"); s.SetString("a", "x"); });
        Assert.Equal(one, other);
    }

    /// <summary>
    /// Each row is a pair that a careless checksum would merge. "ab" with "c" and "a" with "bc"
    /// both join to "abc", so the border between key and value has to count.
    /// </summary>
    public static TheoryData<string, Action<MemorySettingsStore>, Action<MemorySettingsStore>> Different() => new()
    {
        { "an int and a float of the same number", s => s.SetInt("k", 1), s => s.SetFloat("k", 1f) },
        { "a text split between key and value differently", s => s.SetString("ab", "c"), s => s.SetString("a", "bc") },
        { "an empty text and no key", s => s.SetString("k", ""), _ => { } },
        { "floats one bit apart", s => s.SetFloat("k", 0.1f), s => s.SetFloat("k", BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(0.1f) + 1)) },
        { "keys that differ only in case", s => s.SetInt("Coins", 1), s => s.SetInt("coins", 1) },
    };

    [Theory]
    [MemberData(nameof(Different))]
    public void Different_stored_values_give_different_checksums(string what, Action<MemorySettingsStore> one, Action<MemorySettingsStore> other)
    {
        Assert.True(Of(one) != Of(other), what);
    }
}
