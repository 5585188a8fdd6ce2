using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Ambient;
using Tilepark.Game.Comforts;
using Tilepark.Game.Kernel;
using static Tilepark.Game.Tests.Comforts.GuiClicks;

namespace Tilepark.Game.Tests.Ambient;

/// <summary>The sun and the night by the hour, the hour by the clock, the command line or the always-day setting.</summary>
public class DayCycleTests
{
    // hour, night at least, night at most, the sun's height (-y of its direction) at least
    [Theory]
    [InlineData(0f, 1f, 1f, 0.2f)]
    [InlineData(3f, 1f, 1f, 0.2f)]
    [InlineData(5f, 0.95f, 1f, 0.2f)]
    [InlineData(6f, 0.2f, 0.8f, 0.2f)]
    [InlineData(7f, 0f, 0.05f, 0.24f)]
    [InlineData(9f, 0f, 0f, 0.6f)]
    [InlineData(12f, 0f, 0f, 0.85f)]
    [InlineData(15f, 0f, 0f, 0.6f)]
    [InlineData(17f, 0f, 0.05f, 0.24f)]
    [InlineData(18f, 0.2f, 0.8f, 0.2f)]
    [InlineData(19f, 0.95f, 1f, 0.2f)]
    [InlineData(22f, 1f, 1f, 0.2f)]
    [InlineData(24f, 1f, 1f, 0.2f)]
    public void The_night_and_the_suns_height_follow_the_hour(float hour, float nightFrom, float nightTo, float lowestHeight)
    {
        DayCycle.Light light = DayCycle.At(hour);
        Assert.InRange(light.night, nightFrom - 1e-4f, nightTo + 1e-4f);
        Assert.Equal(1f, light.sunDirection.Length(), 4);
        // The light always comes from above at least fourteen degrees, so shadows stay a few heights long.
        Assert.InRange(-light.sunDirection.Y, MathF.Max(lowestHeight, MathF.Sin(14f * MathF.PI / 180f) - 1e-4f), 1f);
    }

    [Fact]
    public void Noon_keeps_the_usual_light_and_the_day_turns_smoothly_from_one_side_to_the_other()
    {
        var usual = new SceneLight();
        DayCycle.Light noon = DayCycle.At(12f);
        Assert.True(Vector3.Distance(usual.sunDirection, noon.sunDirection) < 1e-4f);
        Assert.Equal(Color.white, noon.sunColor);
        Assert.Equal(Color.white, noon.ambient);
        Assert.Equal(0f, noon.dusk, 4);

        // Morning and afternoon light come from opposite sides of the noon sun's bearing.
        Vector3 morning = DayCycle.At(8f).sunDirection, afternoon = DayCycle.At(16f).sunDirection;
        Vector3 side = Vector3.Cross(Vector3.UnitY, noon.sunDirection);
        Assert.True(Vector3.Dot(morning, side) * Vector3.Dot(afternoon, side) < 0f);

        // Dusk is warm: the sun is redder than it is blue, and evening comes before the dark.
        DayCycle.Light evening = DayCycle.At(17.5f);
        Assert.True(evening.dusk > 0.3f && evening.sunColor.r > evening.sunColor.b);
        Assert.True(DayCycle.Sky(Palette.Sky, DayCycle.At(23f)).b < Palette.Sky.b * 0.3f);

        // No jumps: over a whole day, a minute of the clock turns the light by a few degrees at most
        // (fastest at dawn and dusk, as the sun hands over to the moon).
        for (float h = 0f; h < 24f; h += 1f / 60f)
        {
            DayCycle.Light a = DayCycle.At(h), b = DayCycle.At(h + 1f / 60f);
            Assert.True(MathF.Abs(a.night - b.night) < 0.02f, $"night jumps at {h}");
            Assert.True(Vector3.Distance(a.sunDirection, b.sunDirection) < 0.06f, $"sun jumps at {h}");
        }
    }

    [Theory]
    [InlineData("06:30", 6.5f)]
    [InlineData("00:00", 0f)]
    [InlineData("23:59", 23f + 59f / 60f)]
    [InlineData("24:00", 0f)]
    [InlineData("7", 7f)]
    [InlineData("25:00", null)]
    [InlineData("12:60", null)]
    [InlineData("12:5", null)]
    [InlineData("-1:00", null)]
    [InlineData("noon", null)]
    [InlineData("", null)]
    public void A_time_of_day_is_read_as_hours_and_minutes(string text, float? hour)
    {
        float? read = DayClock.ParseHour(text);
        Assert.Equal(hour.HasValue, read.HasValue);
        if (hour is float h)
        {
            Assert.Equal(h, read!.Value, 4);
        }
    }

    [Fact]
    public void The_park_follows_the_local_time_until_always_day_is_chosen_in_settings_and_an_hour_given_wins_over_both()
    {
        // 22:30 local, 20:30 UTC.
        var clock = new ManualClock(new DateTime(2026, 7, 1, 20, 30, 0, DateTimeKind.Utc), TimeSpan.FromHours(2));
        using var game = new GameDriver(clock: clock);
        game.Open("scene1");
        SceneLight light = SceneLight.Of(game.world);
        Assert.Equal(1f, light.night, 3);
        Assert.True(light.castShadows);
        Assert.True(game.Get<Camera>().backgroundColor.b < Palette.Sky.b * 0.3f);

        game.Click("SettingsButton");
        ClickRow(game, "Always day", "Off");
        game.Press(KeyCode.Escape);
        game.Frames(1);
        Assert.Equal(1, game.world.settings.GetInt(GameSettings.AlwaysDay));
        Assert.Equal(0f, light.night);
        Assert.True(Vector3.Distance(new SceneLight().sunDirection, light.sunDirection) < 1e-4f);
        Assert.Equal(Palette.Sky, game.Get<Camera>().backgroundColor);

        DayClock.Of(game.world).fixedHour = 18.5f;
        game.Frames(1);
        Assert.True(light.night > 0.5f);

        // Leaving the city hands the next scene the usual light.
        game.Open("main");
        Assert.Equal(0f, light.night);
        Assert.False(light.castShadows);
    }
}
