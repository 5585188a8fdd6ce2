using System.Globalization;

namespace Tilepark.Desktop;

/// <summary>The executable's command line.</summary>
public sealed class Options
{
    public string? dataDir;
    public int width = 1280;
    public int height = 720;
    public bool fullscreen;
    public bool msaa = true;
    public string? scene;
    public int? seed;
    public int? frames;
    public string? screenshot;
    public int? benchDraw;

    public const string Usage = """
        Usage: Tilepark [options]
          --data-dir DIR      where settings, the log and downloads are kept
          --width N           window width in pixels (default 1280)
          --height N          window height in pixels (default 720)
          --fullscreen        start in full screen
          --no-msaa           draw without multisampling (faster on software GL)
          --scene NAME        the scene to open first
          --seed N            seed for the random source
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as a PNG
          --bench-draw N      draw N cubes for 300 frames and print the median frame time
          --help              show this text
        """;

    /// <summary>Parses the arguments; a bad one throws a FormatException with a message for the player.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value.");
            int NextInt(int min)
            {
                string v = Next();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                {
                    throw new FormatException($"{a} needs a whole number of at least {min}, not '{v}'.");
                }
                return n;
            }
            switch (a)
            {
                case "--data-dir": o.dataDir = Next(); break;
                case "--width": o.width = NextInt(160); break;
                case "--height": o.height = NextInt(120); break;
                case "--fullscreen": o.fullscreen = true; break;
                case "--no-msaa": o.msaa = false; break;
                case "--scene": o.scene = Next(); break;
                case "--seed": o.seed = NextInt(int.MinValue); break;
                case "--frames": o.frames = NextInt(1); break;
                case "--screenshot": o.screenshot = Next(); break;
                case "--bench-draw": o.benchDraw = NextInt(1); break;
                case "--help" or "-h": throw new HelpRequested();
                default: throw new FormatException($"Unknown option '{a}'.");
            }
        }
        return o;
    }
}

public sealed class HelpRequested : Exception
{
}
