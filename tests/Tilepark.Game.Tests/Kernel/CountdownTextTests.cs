/*
 * Checks how CountdownText turns a clock reading into text with a unit, first as a plain
 * conversion and then through a label it is attached to.
 */
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Kernel;

public class CountdownTextTests
{
    /// <summary>
    /// Fractions of a second are dropped and the leading part loses its zero: 754 seconds are 12
    /// minutes and 34 seconds, drawn as 12:34 min.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 s")]
    [InlineData(6.7f, "6 s")]
    [InlineData(58f, "58 s")]
    [InlineData(60f, "1:00 min")]
    [InlineData(87f, "1:27 min")]
    [InlineData(754f, "12:34 min")]
    [InlineData(3599f, "59:59 min")]
    [InlineData(3605f, "1:00:05 h")]
    [InlineData(36000f, "10:00:00 h")]
    public void A_clock_reading_is_drawn_with_its_unit(float seconds, string shown) =>
        Assert.Equal(shown, CountdownText.WithUnit(TimeController.FloatToTime(seconds)));

    [Theory]
    [InlineData("")]
    [InlineData("3")]
    [InlineData("Lv 3")]
    [InlineData("MAX 160")]
    [InlineData("1:2")]
    [InlineData("01:02:03:04")]
    public void What_is_not_a_clock_reading_is_drawn_as_it_is(string text) =>
        Assert.Equal(text, CountdownText.WithUnit(text));

    [Fact]
    public void A_label_keeps_the_reading_and_draws_the_unit_making_one_string_per_reading()
    {
        var label = new Label { text = "01:27" };
        CountdownText.Attach(label);
        string first = label.shownText;
        Assert.Equal("01:27", label.text);
        Assert.Equal("1:27 min", first);
        // Same compares references, so a second read must return the cached string, not an equal
        // new one. Changing the text must still replace it.
        Assert.Same(first, label.shownText);
        label.text = "58";
        Assert.Equal("58 s", label.shownText);
    }
}
