/*
 * Checks that out-of-range values in the settings store are replaced at start-up, with one warning
 * line per value replaced. A test hands Start an action that fills an empty memory store; Start
 * builds a world on it, mends the store, then applies the settings to the world. The test reads
 * the outcome from the store, the captured log lines and, for the interface scale, the world
 * itself.
 */
using Tilepark.Engine;
using Tilepark.Game.Comforts;

namespace Tilepark.Game.Tests.Comforts;

/// <summary>Settings no settings screen writes are mended in the store once, at the start, with one line each.</summary>
public sealed class StoredSettingsTests
{
    private sealed class LogLines : ILogSink
    {
        /// <summary>
        /// Write drops the level, yet the expected lines begin with "[warn] ", so the log must
        /// already have put it in the text it hands to a sink.
        /// </summary>
        public readonly List<string> lines = new();

        public void Write(LogLevel level, string line) => lines.Add(line);
    }

    /// <summary>
    /// Finite values go to the nearer limit (40 becomes 2, -3 becomes 0), while NaN and the
    /// infinities go to a value inside the range, such as 0.8 for a volume.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.UiScale, float.NaN, 1f, "The stored ui_scale NaN is outside 0.75 to 2; set to 1.")]
    [InlineData(GameSettings.UiScale, 40f, 2f, "The stored ui_scale 40 is outside 0.75 to 2; set to 2.")]
    [InlineData(GameSettings.VolumeMaster, float.PositiveInfinity, GameSettings.DefaultVolume, "The stored MasterVolume Infinity is outside 0 to 1; set to 0.8.")]
    [InlineData(GameSettings.VolumeEffects, -3f, 0f, "The stored EffectsVolume -3 is outside 0 to 1; set to 0.")]
    [InlineData(GameSettings.CloudDensity, float.NegativeInfinity, GameSettings.DefaultCloudDensity, "The stored CloudDensity -Infinity is outside 0 to 1; set to 0.6.")]
    [InlineData(GameSettings.CloudDarkness, 1.5f, 1f, "The stored CloudDarkness 1.5 is outside 0 to 1; set to 1.")]
    public void A_float_setting_out_of_range_is_stored_as_the_value_it_reads_as(string key, float stored, float mended, string line)
    {
        (World world, LogLines log) = Start(s => s.SetFloat(key, stored));

        Assert.Equal(mended, world.settings.GetFloat(key));
        Assert.Equal(["[warn] " + line], log.lines);
        if (key == GameSettings.UiScale)
        {
            Assert.Equal(mended, world.ui.userScale);
        }
    }

    [Theory]
    [InlineData(2147483647, 700, "The stored window_width 2147483647 is outside 640 to 16384; set to 16384.", 16384, 700)]
    [InlineData(100, 100, "The stored window_width 100 is outside 640 to 16384; set to 640.", 640, 360)]
    public void A_window_side_past_its_limits_is_stored_inside_them(int width, int height, string firstLine, int w, int h)
    {
        (World world, LogLines log) = Start(s =>
        {
            s.SetInt(GameSettings.WindowWidth, width);
            s.SetInt(GameSettings.WindowHeight, height);
        });

        Assert.Equal((w, h), (world.settings.GetInt(GameSettings.WindowWidth), world.settings.GetInt(GameSettings.WindowHeight)));
        Assert.Equal("[warn] " + firstLine, log.lines[0]);
        // A second line appears only when the height changed too: 700 stays 700 and gives one
        // line, 100 becomes 360 and gives two.
        Assert.Equal(h == height ? 1 : 2, log.lines.Count);
    }

    [Fact]
    public void Sound_and_absent_settings_are_left_as_they_are_and_nothing_is_logged()
    {
        (World world, LogLines log) = Start(s =>
        {
            s.SetFloat(GameSettings.UiScale, 1.25f);
            s.SetFloat(GameSettings.VolumeMaster, 0f);
            // A width of 0 lies below 640 yet must stay and go unlogged, unlike the 100 in the
            // test above.
            s.SetInt(GameSettings.WindowWidth, 0);
        });

        Assert.Empty(log.lines);
        Assert.False(world.settings.HasKey(GameSettings.VolumeEffects));
        Assert.Equal(0, world.settings.GetInt(GameSettings.WindowWidth));
        Assert.Equal(1.25f, world.ui.userScale);
    }

    /// <summary>A world on a store holding what fill puts there, its settings mended as a start does.</summary>
    private static (World world, LogLines log) Start(Action<ISettingsStore> fill)
    {
        var store = new MemorySettingsStore();
        fill(store);
        var lines = new LogLines();
        var log = new Log();
        log.AddSink(lines);
        var world = new World(new WorldOptions { settings = store, log = log });
        // Mending comes before applying, so the world takes the mended numbers; the sink is
        // attached earlier still, or the warnings would be missed.
        GameSettings.MendStored(world);
        GameSettings.ApplyToWorld(world);
        return (world, lines);
    }
}
