/*
 * Pins the text form of saved data: how floats and dates are written and read back, how a record
 * looks as JSON and what absent members become. The record tests first set up a GameFixture with a
 * fixed time, because a record takes its save time from the game's clock.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Kernel;

public class SaveRecordTests
{
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(-0.5f, "-0.5")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(15000000f, "1.5E+07")]
    [InlineData(12.5f, "12.5")]
    [InlineData(-3f, "-3")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(1234567.8f, "1234568")]
    public void Float_texts_read_back(float value, string text)
    {
        Assert.Equal(text, Texts.FloatText(value));
        // Compared with the parsed text, not with the value: 1234567.8 is written as 1234568, so
        // its fraction does not come back.
        Assert.Equal(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture), Texts.ParseFloat(text));
    }

    [Fact]
    public void A_record_writes_members_in_order_with_null_texts()
    {
        var f = new GameFixture(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        var sit = new SaveInfoType
        {
            index = 3,
            sPosition = new SVector3(new Vector3(1.5f, 0.01f, -2f)),
            lv = 1,
            stat = "OLD",
        };
        // The saveTime of 1777636800 is the fixture's noon of 1 May 2026 in Unix seconds, and the
        // rotation left unset is written as the identity.
        Assert.Equal(
            "{\"index\":3,\"sPosition\":{\"x\":\"1.5\",\"y\":\"0.01\",\"z\":\"-2\"},\"bookTime\":null,\"lv\":1,\"stat\":\"OLD\"," +
            "\"upgradeStartTime\":null,\"buildingSecond\":\"0\",\"saveTime\":\"1777636800\",\"totalPopulation\":0,\"currentPopulation\":0," +
            "\"inPopuTotal\":0,\"sRot\":{\"x\":\"0\",\"y\":\"0\",\"z\":\"0\",\"w\":\"1\"}}",
            Json.ToJson(sit));
        _ = f;
    }

    [Fact]
    public void Missing_members_read_as_the_defaults_and_the_moment_of_reading()
    {
        var f = new GameFixture(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        var list = Json.FromJson<List<SaveInfoType>>("[{\"index\":2}]");
        Assert.Equal(2, list[0].index);
        Assert.Equal("0", list[0].buildingSecond);
        Assert.Equal(TimeController.GetTimeStamp(), list[0].saveTime);
        Assert.Null(list[0].bookTime);
        _ = f;
    }

    [Fact]
    public void Date_time_texts_use_the_fixed_pattern()
    {
        // Month and day differ, so a swap would show: 5 January is written as 01/05.
        var local = new DateTime(2026, 1, 5, 7, 3, 9);
        string text = Texts.DateTimeText(local);
        Assert.Equal("01/05/2026 07:03:09", text);
        Assert.True(Texts.TryParseDateTime(text, out DateTime back));
        Assert.Equal(local, back);
        Assert.False(Texts.TryParseDateTime(null, out _));
    }
}
