/*
 * Pins how TimeController turns seconds into clock text and milliseconds into a time stamp, and
 * checks that the play clock adds up frame times and carries on from saved settings in a second
 * fixture.
 */
using Tilepark.Game.Core;

namespace Tilepark.Game.Tests.Core;

public class ClockTests
{
    [Theory]
    [InlineData(0f, "00")]
    [InlineData(45f, "45")]
    [InlineData(59.9f, "59")]
    [InlineData(60f, "01:00")]
    [InlineData(187f, "03:07")]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(3605f, "01:00:05")]
    [InlineData(360000f, "100:00:00")]
    public void Clock_texts(float seconds, string expected)
    {
        Assert.Equal(expected, TimeController.FloatToTime(seconds));
        Assert.Equal(expected, TimeController.DubleToTime(seconds));
    }

    /// <summary>
    /// Half seconds go to the even neighbour: 1500 ms and 2500 ms both give 2, while 1499 ms gives
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(500, "0")]
    [InlineData(1500, "2")]
    [InlineData(2500, "2")]
    [InlineData(1499, "1")]
    public void Time_stamps_round_halves_to_even(int milliseconds, string expected) =>
        Assert.Equal(expected, TimeController.TimeStampAt(DateTime.UnixEpoch.AddMilliseconds(milliseconds)));

    [Fact]
    public void The_play_clock_starts_at_zero_counts_frames_and_survives_a_save()
    {
        var f = new GameFixture();
        var clock = f.Add<TimeController>();
        clock.labelTime = f.NewLabel();
        // Three frames of 0.5 s make 1.5 s; the label drops the fraction.
        f.Steps(3, 0.5f);
        Assert.Equal(1.5f, TimeController.currentTime, 3);
        Assert.Equal("01", clock.labelTime.text);
        clock.Save();

        var again = new GameFixture(settings: f.settings);
        again.Add<TimeController>();
        Assert.Equal(1.5f, TimeController.currentTime, 3);
    }
}
