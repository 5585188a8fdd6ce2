using System.Globalization;
using System.Text;

namespace Tilepark.Engine.Tests.Storage;

/// <summary>
/// Damaged copies of a real settings file, made from fixed seeds. Each must open without an
/// exception and leave only well-typed values. Longer runs: TILEPARK_FUZZ_CASES=200000 (spread
/// over the seeds, which run as separate cases so none is long on its own).
/// </summary>
[Trait("Category", "Slow")]
public sealed class SettingsFuzzTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    private static int Cases => int.TryParse(Environment.GetEnvironmentVariable("TILEPARK_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 3000;

    private byte[] RealFile()
    {
        string folder = Path.Combine(_folder.path, "real");
        var store = new FileSettingsStore(folder, new Log(), _clock);
        store.SetInt("coins", 10250);
        store.SetInt("exp", -3);
        store.SetInt("big", int.MinValue);
        store.SetFloat("camX", -12.625f);
        store.SetFloat("zoom", float.PositiveInfinity);
        store.SetString("playerName", "Zoë 小明");
        var city = new StringBuilder("[");
        for (int i = 0; i < 12; i++)
        {
            city.Append(CultureInfo.InvariantCulture, $"{{\"index\":{i},\"x\":{i * 1.5},\"name\":\"ride \\\"{i}\\\" é\"}},");
        }
        store.SetString("scene1", city.Append("{}]").ToString());
        store.Save();
        return File.ReadAllBytes(store.path);
    }

    // Bytes that mean something to a JSON reader, so insertions make near-misses rather than plain noise.
    private static readonly byte[] JsonPieces = "{}[]\":,-.0e9nul\\ "u8.ToArray();

    private static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            int span = Math.Min(random.Next(1, 24), bytes.Count - at);
            switch (random.Next(7))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break; // one flipped bit
                case 1: bytes[at] ^= 0x80; break; // the high bit: invalid UTF-8 in ASCII text
                case 2: bytes[at] = (byte)random.Next(256); break;
                case 3: bytes.RemoveRange(at, span); break;
                case 4: bytes.InsertRange(at, bytes.GetRange(random.Next(bytes.Count - span + 1), span)); break;
                case 5: bytes.InsertRange(at, Enumerable.Range(0, span).Select(_ => JsonPieces[random.Next(JsonPieces.Length)])); break;
                default: bytes.RemoveRange(at, bytes.Count - at); break; // cut short
            }
        }
        return bytes.ToArray();
    }

    [Theory]
    [InlineData(20240102)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void DamagedCopiesOfARealFileOpenAndKeepOnlyWellTypedValues(int seed)
    {
        byte[] real = RealFile();
        string folder = Path.Combine(_folder.path, "fuzz");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, FileSettingsStore.DefaultFileName);
        var random = new Random(seed);
        int cases = Math.Max(1, Cases / 6);
        for (int i = 0; i < cases; i++)
        {
            byte[] damaged = Mutate(real, random);
            foreach (string leftover in Directory.GetFileSystemEntries(folder))
            {
                File.Delete(leftover);
            }
            File.WriteAllBytes(file, damaged);

            FileSettingsStore store;
            try
            {
                store = new FileSettingsStore(folder, new Log(), _clock);
            }
            catch (Exception ex)
            {
                Assert.Fail($"seed {seed} case {i} ({Convert.ToBase64String(damaged)}) threw {ex}");
                return;
            }
            KeyValuePair<string, object>[] entries = store.SortedEntries();
            Assert.All(entries, e => Assert.True(e.Value is int or float or string, $"case {i}: {e.Key} is {e.Value?.GetType()}"));

            // Now and then: what survived is written and read back whole, with nothing more to mend.
            if (i % 20 == 0)
            {
                store.FlushAndWait();
                var back = new FileSettingsStore(folder, new Log(), _clock);
                Assert.Equal(entries, back.SortedEntries());
                Assert.Empty(back.TakeNotices());
            }
        }
    }
}
