using Tilepark.Game.Host;

namespace Tilepark.Game.Tests.Host;

public class AdScreensTests
{
    [Theory]
    [InlineData(5f, "5")] // the first frame shows the whole wait
    [InlineData(4.99f, "5")]
    [InlineData(4f, "4")]
    [InlineData(0.01f, "1")] // never a 0 while time is left
    [InlineData(0f, "0")]
    [InlineData(-0.4f, "0")] // ceiling of a small negative: no "-0"
    [InlineData(6.5f, "7")] // a longer wait than the screen's own is still counted
    [InlineData(120f, "120")]
    public void The_count_shows_the_seconds_left_rounded_up(float secondsLeft, string shown) =>
        Assert.Equal(shown, AdScreens.CountText(secondsLeft));
}
