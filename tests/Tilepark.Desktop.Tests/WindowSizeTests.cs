/*
 * Checks how a window size is limited, at three depths: WindowSettings.FitStored against an
 * in-memory store, Options.Parse against command-line text, and the built game started under a
 * virtual X screen with a data directory of its own. The first two run in process. The last starts
 * Tilepark.dll as a child process, then judges it by its exit code, its output and the player.json
 * it leaves behind, and is skipped where xvfb-run is not on the PATH.
 */
using System.Diagnostics;
using Tilepark.Engine;
using Tilepark.Game.Comforts;

namespace Tilepark.Desktop.Tests;

/// <summary>A stored window size is held to the screen it opens on, and the held size is stored in its place.</summary>
public sealed class WindowSizeTests
{
    private sealed class LogLines : ILogSink
    {
        public readonly List<string> lines = new();

        public void Write(LogLevel level, string line) => lines.Add(line);
    }

    /// <summary>
    /// Each side is held on its own: 1600x600 on a 1280x720 screen loses only width and becomes
    /// 1280x600.
    /// </summary>
    [Theory]
    [InlineData(16384, 16384, 1280, 720, 1280, 720)]
    [InlineData(1600, 600, 1280, 720, 1280, 600)]
    [InlineData(960, 540, 1280, 720, 960, 540)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)] // a screen of no size is not known, and holds nothing
    public void A_stored_size_larger_than_the_screen_is_held_to_it_and_stored_so(int w, int h, int sw, int sh, int fw, int fh)
    {
        var store = new MemorySettingsStore();
        GameSettings.SetWindowSize(store, w, h);
        var lines = new LogLines();
        var log = new Log();
        log.AddSink(lines);

        Assert.Equal((fw, fh), WindowSettings.FitStored(store, log, (w, h), (sw, sh)));

        Assert.Equal((fw, fh), GameSettings.GetWindowSize(store));
        // A size that fits, such as 960x540, must log nothing; cutting either side or both gives a
        // single warning.
        Assert.Equal((fw, fh) == (w, h) ? 0 : 1, lines.lines.Count);
        if (lines.lines.Count == 1)
        {
            Assert.Equal($"[warn] The stored window size {w}x{h} (window_width, window_height) is larger than the screen's {sw}x{sh}; set to {fw}x{fh}.", lines.lines[0]);
        }
    }

    /// <summary>
    /// 2147483647 still fits an int, so it is the range that refuses it; 16385 is one past the
    /// upper limit.
    /// </summary>
    [Theory]
    [InlineData("--width", "2147483647", "--width needs a whole number from 160 to 16384, not '2147483647'.")]
    [InlineData("--height", "16385", "--height needs a whole number from 120 to 16384, not '16385'.")]
    [InlineData("--width", "100", "--width needs a whole number from 160 to 16384, not '100'.")]
    public void A_window_side_on_the_command_line_is_held_to_the_largest_window_made(string option, string value, string message) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => Options.Parse([option, value])).Message);

    /// <summary>The largest size a store can hold, on a 1280x720 screen: the window opens at the screen's size.</summary>
    [SkippableFact]
    [Trait("Category", "Slow")]
    public void The_game_opens_a_window_no_larger_than_its_screen()
    {
        // The null-conditional covers the whole chain, so an unset PATH gives null just as a PATH
        // without xvfb-run does.
        string? xvfb = Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
        Skip.If(xvfb == null, "xvfb-run is not installed");
        string work = Directory.CreateTempSubdirectory("tilepark-window-").FullName;
        try
        {
            string data = Path.Combine(work, "data");
            Directory.CreateDirectory(data);
            // Both sides are int.MaxValue, yet the warning expected below says 16384x16384: the
            // value read is first cut to the largest window made, then to the screen.
            File.WriteAllText(Path.Combine(data, "settings.json"),
                "{\"ints\":{\"window_width\":2147483647,\"window_height\":2147483647},\"floats\":{},\"strings\":{}}");
            var start = new ProcessStartInfo(xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // With -a xvfb-run picks a free display number, and -s hands the next item whole to
            // the X server. ArgumentList keeps that item, spaces included, as one argument.
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Tilepark.dll"),
                "--data-dir", data, "--frames", "3", "--no-audio", "--no-msaa", "--scene", "start" })
            {
                start.ArgumentList.Add(a);
            }
            using Process p = Process.Start(start)!;
            // Both pipes are read while the game runs; a child that fills an unread pipe blocks,
            // and the wait below would then time out.
            Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the game did not end");
            Assert.True(p.ExitCode == 0, output.Result + errors.Result);

            Assert.Contains("The stored window size 16384x16384 (window_width, window_height) is larger than the screen's 1280x720; set to 1280x720.", output.Result, StringComparison.Ordinal);
            // The old layout's file moved into the parks layout; the window is the player's, in player.json.
            string saved = File.ReadAllText(Path.Combine(data, "player.json"));
            Assert.Contains("\"window_width\": 1280", saved, StringComparison.Ordinal);
            Assert.Contains("\"window_height\": 720", saved, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
