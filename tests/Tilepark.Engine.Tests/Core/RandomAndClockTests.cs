/*
 * Checks that RandomSource keeps to its ranges and repeats itself from a seed, and that
 * ManualClock moves only through Advance while holding a fixed offset to local time.
 */
namespace Tilepark.Engine.Tests.Core;

public class RandomAndClockTests
{
    [Fact]
    public void Int_ranges_exclude_the_maximum_and_float_ranges_reach_both_ends_in_range()
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        // Enough draws that missing one of four values is next to impossible, and the fixed seed
        // gives the same draws on each run.
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(0, 4);
            Assert.InRange(v, 0, 3);
            seen.Add(v);
            float f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(4, seen.Count);
        // Equal bounds give that value back, even for ints, whose maximum is otherwise excluded.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(2f, r.Range(2f, 2f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        }
    }

    [Fact]
    public void A_manual_clock_moves_only_when_told_and_keeps_its_local_offset()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 23, 30, 0, DateTimeKind.Utc), TimeSpan.FromHours(1));
        // The one-hour offset carries 23:30 past midnight, so the date has to change too.
        Assert.Equal(new DateTime(2026, 3, 2, 0, 30, 0), clock.LocalNow);
        clock.Advance(90);
        Assert.Equal(new DateTime(2026, 3, 1, 23, 31, 30), clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
    }
}
