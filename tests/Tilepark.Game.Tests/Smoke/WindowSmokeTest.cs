using System.Diagnostics;
using StbImageSharp;

namespace Tilepark.Game.Tests.Smoke;

/// <summary>
/// Starts the real executable under a virtual screen and checks its last frame is a real picture.
/// Without a virtual screen the test is skipped, unless TILEPARK_REQUIRE_SMOKE=1 (set by CI) makes
/// that a failure.
/// </summary>
[Trait("Category", "Slow")]
public class WindowSmokeTest
{
    private static readonly bool Required = Environment.GetEnvironmentVariable("TILEPARK_REQUIRE_SMOKE") == "1";

    // Enough for every scene to have built itself, opened its first panels and settled its camera;
    // a software-rendered debug frame costs about 17 ms here, so each scene stays within a few seconds.
    private const int Frames = 150;

    private static bool Green(int r, int g, int b) => g > 120 && g > r + 30 && g > b + 40;
    private static bool SkyBlue(int r, int g, int b) => b > 200 && g > 170 && r < 180;
    private static bool Blue(int r, int g, int b) => b > 150 && b > r + 60 && b > g + 20;
    private static bool Orange(int r, int g, int b) => r > 200 && g is > 100 and < 170 && b < 80;

    public static TheoryData<string, string> Scenes => new()
    {
        // scene, then the colours that must each cover a share of the frame: name=percent
        { "demo", "green=10 sky=10 orange=1" },
        // The title's list of parks (its data folder holds one) covers the island behind it.
        { "start", "blue=30 orange=2" },
        { "main", "blue=30 green=2" },
        { "scene1", "green=20" },
    };

    [SkippableTheory]
    [MemberData(nameof(Scenes))]
    public void A_scene_draws_a_real_frame(string scene, string expectations)
    {
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            Assert.False(Required, "xvfb-run is not installed, and this run requires the window smoke test.");
            Skip.If(true, "xvfb-run is not installed; install the xvfb package to run the window smoke test.");
        }

        string exe = DesktopAssembly();
        string work = Directory.CreateTempSubdirectory("tilepark-smoke").FullName;
        string shot = Path.Combine(work, "frame.png");
        var psi = new ProcessStartInfo(xvfb!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", exe, "--data-dir", Path.Combine(work, "data"), "--scene", scene, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--time-of-day", "12:00" })
        {
            psi.ArgumentList.Add(a);
        }
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(TimeSpan.FromMinutes(3));
        if (!exited)
        {
            p.Kill(entireProcessTree: true);
        }
        Assert.True(exited, "The game did not finish its frames within three minutes.");
        Assert.True(p.ExitCode == 0, $"The game exited with {p.ExitCode}.\n{stdout.Result}\n{stderr.Result}");
        Assert.True(File.Exists(shot), $"No screenshot was written.\n{stdout.Result}\n{stderr.Result}");

        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);

        int pixels = img.Width * img.Height;
        var distinct = new HashSet<int>();
        var counts = new Dictionary<string, int> { ["green"] = 0, ["sky"] = 0, ["blue"] = 0, ["orange"] = 0 };
        for (int i = 0; i < pixels; i++)
        {
            int r = img.Data[i * 3], g = img.Data[i * 3 + 1], b = img.Data[i * 3 + 2];
            distinct.Add(r << 16 | g << 8 | b);
            counts["green"] += Green(r, g, b) ? 1 : 0;
            counts["sky"] += SkyBlue(r, g, b) ? 1 : 0;
            counts["blue"] += Blue(r, g, b) ? 1 : 0;
            counts["orange"] += Orange(r, g, b) ? 1 : 0;
        }
        Assert.True(distinct.Count > 200, $"The frame of '{scene}' has only {distinct.Count} colours: it looks blank.");
        foreach (string e in expectations.Split(' '))
        {
            string[] kv = e.Split('=');
            double share = 100.0 * counts[kv[0]] / pixels;
            Assert.True(share >= double.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture),
                $"In '{scene}', {kv[0]} covers {share:F1}% of the frame, less than {kv[1]}%.");
        }
    }

    private static string DesktopAssembly()
    {
        // The test runs from tests/Tilepark.Game.Tests/bin/<config>/<tfm>/; the game sits in the same shape under src/.
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string tfm = here.Name;
        string config = here.Parent!.Name;
        DirectoryInfo? root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Tilepark.slnx")))
        {
            root = root.Parent;
        }
        Assert.True(root != null, "Could not find the repository root from " + here.FullName);
        string exe = Path.Combine(root!.FullName, "src", "Tilepark.Desktop", "bin", config, tfm, "Tilepark.dll");
        Assert.True(File.Exists(exe), "The game is not built at " + exe);
        return exe;
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
