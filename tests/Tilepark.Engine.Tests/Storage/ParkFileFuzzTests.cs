using System.Globalization;
using System.Text;

namespace Tilepark.Engine.Tests.Storage;

/// <summary>
/// Damaged copies of a real park file, from fixed seeds: bytes flipped, cut, inserted, and edits of
/// the document under a checksum made afresh (so the checks past the checksum are reached). Each
/// import either adds a park whose save reads back whole, or is refused with nothing written; no
/// other exception comes out. Longer runs: TILEPARK_FUZZ_CASES=20000.
/// </summary>
public sealed class ParkFileFuzzTests : IDisposable
{
    private static readonly byte[] Punctuation = "{}[]\",:0123456789-.eE \\ntfu"u8.ToArray();

    private readonly ParkFileFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static int Cases => int.TryParse(Environment.GetEnvironmentVariable("TILEPARK_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
        ? Math.Max(1, n / 4)
        : 400;

    private byte[] Damage(Random random)
    {
        byte[] good = _f.bytes;
        int at = random.Next(good.Length);
        switch (random.Next(8))
        {
            case 0:
                return [.. good[..at], (byte)(good[at] ^ (1 << random.Next(8))), .. good[(at + 1)..]];
            case 1:
                return good[..at];
            case 2:
                byte[] inserted = new byte[random.Next(1, 9)];
                random.NextBytes(inserted);
                return [.. good[..at], .. inserted, .. good[at..]];
            case 3:
                int length = random.Next(1, Math.Min(64, good.Length - at) + 1);
                return [.. good[..(at + length)], .. good[at..]];
            default:
                return ParkFileFixture.Seal(EditDocument(random));
        }
    }

    /// <summary>The first line and the document with one to three edits, ready for a fresh checksum.</summary>
    private byte[] EditDocument(Random random)
    {
        var text = new List<byte>(Encoding.UTF8.GetBytes("tilepark-park 1\n" + _f.Body()));
        for (int edits = random.Next(1, 4); edits > 0; edits--)
        {
            int at = random.Next(16, text.Count);
            switch (random.Next(4))
            {
                case 0:
                    text[at] = Punctuation[random.Next(Punctuation.Length)];
                    break;
                case 1:
                    text.RemoveRange(at, Math.Min(random.Next(1, 24), text.Count - at));
                    break;
                case 2:
                    text.Insert(at, Punctuation[random.Next(Punctuation.Length)]);
                    break;
                default:
                    text[at] = (byte)random.Next(256);
                    break;
            }
        }
        return text.ToArray();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_damaged_file_is_refused_with_nothing_written_or_imported_whole(int seed)
    {
        var random = new Random(seed);
        _f.target.Create("Already here");
        string file = Path.Combine(_f.folder, "fuzz" + ParkFile.Extension);
        var problems = new HashSet<ParkFileProblem>();
        int imported = 0;
        for (int i = 0; i < Cases; i++)
        {
            File.WriteAllBytes(file, Damage(random));
            string[] before = ParkFileFixture.Listing(_f.target);
            ParkInfo park;
            try
            {
                park = ParkFile.Import(_f.target, file, ParkFileFixture.CityIsAList);
            }
            catch (ParkFileRefusedException refused)
            {
                problems.Add(refused.problem);
                Assert.DoesNotContain('\n', refused.Message);
                Assert.Equal(before, ParkFileFixture.Listing(_f.target));
                continue;
            }
            // An edit that left a sound park (a changed digit in a count, say): it must read back as cleanly as it was checked.
            imported++;
            var values = new Dictionary<string, object>();
            var dropped = new List<string>();
            Assert.Null(FileSettingsStore.Parse(File.ReadAllBytes(park.settingsPath), values, dropped));
            Assert.Empty(dropped);
            Assert.All(values, v => Assert.NotEqual(false, v.Value is string s ? ParkFileFixture.CityIsAList(v.Key, s) : null));
            Directory.Delete(park.path, recursive: true);
        }
        Assert.Contains(ParkFileProblem.Checksum, problems);
        Assert.Contains(ParkFileProblem.CutShort, problems);
        Assert.Contains(ParkFileProblem.Shape, problems);
        Assert.True(imported < Cases / 2, $"{imported} of {Cases} damaged files were imported");
    }
}
