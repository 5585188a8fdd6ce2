using Tilepark.Engine;
using Tilepark.Game.Comforts;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;

namespace Tilepark.Desktop;

/// <summary>The executable's command line.</summary>
public sealed class Options
{
    public string? dataDir;
    /// <summary>The park to play by its name; one that does not exist is made. Null plays the one played last.</summary>
    public string? park;
    public int width = 1280;
    public int height = 720;
    public bool fullscreen;
    /// <summary>Keep the game silent (no audio device is opened).</summary>
    public bool noAudio;
    /// <summary>Whether --width or --height was given: then the stored window size waits for the next run.</summary>
    public bool sizeGiven;
    /// <summary>Forced on or off by the command line; null lets the driver decide (see <see cref="Multisampling"/>).</summary>
    public bool? msaa;
    public string? scene;
    public int? seed;
    public int? frames;
    public string? screenshot;
    /// <summary>A staged view of a laid-out park for the README's pictures (see <see cref="Showcase"/>).</summary>
    public string? showcase;
    public int? benchDraw;
    public int? benchCity;
    /// <summary>With --bench-city: this many stand-in walkers, timed shown and hidden.</summary>
    public int? benchCrowd;
    public int? benchStereo;
    public int? benchPictures;
    /// <summary>A seeded park of this many buildings played with everything moving, timed at the default camera.</summary>
    public int? benchPlay;
    /// <summary>Print how long the start took to each first frame (on the error stream).</summary>
    public bool timings;

    /// <summary>Whether this run is one of the benches, which keep to a throwaway data folder unless given one.</summary>
    public bool isBench => benchDraw != null || benchCity != null || benchStereo != null || benchPictures != null || benchPlay != null;
    /// <summary>Off, still objects are not merged into static meshes (to compare the two).</summary>
    public bool staticBatches = true;
    /// <summary>Off draws no cast shadows, to measure what they cost.</summary>
    public bool shadows = true;
    public bool noHost;
    /// <summary>A MariaDB or MySQL connection string for a shared leaderboard; the data folder's SQLite file when absent.</summary>
    public string? leaderboard;
    public string? appsUrl;
    public string? bundleServer;
    /// <summary>The language of this run's texts, a shipped code; null keeps the stored or the system's.</summary>
    public string? language;
    /// <summary>An hour the park's light keeps (0..24), for pictures of dawn, dusk and night; null follows the clock.</summary>
    public float? timeOfDay;

    public const string Usage = """
        Usage: Tilepark [options]
               Tilepark simulate --data-dir DIR --scene NAME --ticks N [...]   (see simulate --help)
               Tilepark parks list|export|import|rename|delete --data-dir DIR [...]   (see parks --help)
               Tilepark pack-bundle [--out DIR]   (writes the extra-content bundle files)
          --data-dir DIR      where the parks, the settings, the log and downloads are kept
          --park NAME         play this park (made when the data folder has none of that name);
                              by default the one played last
          --width N           window width in pixels (default 1280)
          --height N          window height in pixels (default 720)
          --fullscreen        start in full screen
          --no-audio          stay silent: open no audio device
          --msaa              draw with 4x multisampling (the default on a GPU)
          --no-msaa           draw without it (the default on software GL)
          --scene NAME        the scene to open first
          --seed N            seed for the random source
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as a PNG
          --showcase KIND     open a small laid-out park in a throwaway data folder (unless
                              --data-dir is given) and show it: park, placing, ride or street
          Every bench runs in a throwaway data folder unless --data-dir is given, and prints the
          bare clear-and-swap frame of the same window last, as the machine's floor.
          --bench-draw N      draw N cubes for 300 frames and print the median and p99 frame time
          --bench-city N      open a park of N buildings and print the median frame time at the
                              default camera and zoomed fully out
          --bench-crowd N     with --bench-city: add N walkers and print the frame times with
                              the crowd shown and hidden, zoomed out and in, and the bare
                              clear-and-swap frame
          --bench-stereo N    open a park of N buildings and print the median frame time seen
                              from inside it through one camera and through the split screen
          --bench-pictures N  make the pictures of every catalogue template N times and print
                              what one and all cost
          --bench-play N      play a seeded park of N buildings with everything moving (roads,
                              cars, rides, clouds, visitors) and print the median and p99 frame
                              at the default camera and the number of visitors
          --timings           print how long the start took to each of its steps and to the first
                              frame (of a city: once it has loaded) on the error stream
          --no-static-batches draw every shape instanced, as if nothing stood still
          --no-shadows        draw no cast shadows (to measure what they cost)
          --no-host           run without the desktop host (no leaderboard, ads, app list or sharing)
          --leaderboard CONN  keep the leaderboard on a MariaDB or MySQL server (a connection string;
                              or set TILEPARK_LEADERBOARD, which other users cannot read off the
                              process list); by default it is a SQLite file in the data folder
          --apps-url URL      fetch the promotion panel's app list from this http(s) address
          --bundle-server URL download the extra-content bundles from this server
          --language CODE     show the texts in this language: en (English) or zh-Hans
                              (Simplified Chinese); by default the one chosen in Settings,
                              else the system's
          --time-of-day HH:MM show the light of this hour whatever the clock says
          --help              show this text
        """;

    /// <summary>Parses the arguments; a bad one throws a FormatException with a message for the player.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        var r = new ArgReader(args);
        while (r.MoveNext())
        {
            switch (r.current)
            {
                case "--data-dir": o.dataDir = r.Value(); break;
                case "--park": o.park = Park(r.Value()); break;
                case "--width": o.width = r.Int(160, GameSettings.MaxWindowSide); o.sizeGiven = true; break;
                case "--height": o.height = r.Int(120, GameSettings.MaxWindowSide); o.sizeGiven = true; break;
                case "--fullscreen": o.fullscreen = true; break;
                case "--no-audio": o.noAudio = true; break;
                case "--msaa": o.msaa = true; break;
                case "--no-msaa": o.msaa = false; break;
                case "--scene": o.scene = r.Value(); break;
                case "--seed": o.seed = r.Int(int.MinValue); break;
                case "--frames": o.frames = r.Int(1); break;
                case "--screenshot": o.screenshot = r.Value(); break;
                case "--showcase": o.showcase = ShowcaseKind(r.Value()); break;
                case "--bench-draw": o.benchDraw = r.Int(1); break;
                case "--bench-city": o.benchCity = r.Int(0); break;
                case "--bench-crowd": o.benchCrowd = r.Int(0); break;
                case "--bench-stereo": o.benchStereo = r.Int(0); break;
                case "--bench-pictures": o.benchPictures = r.Int(1); break;
                case "--bench-play": o.benchPlay = r.Int(0); break;
                case "--timings": o.timings = true; break;
                case "--no-static-batches": o.staticBatches = false; break;
                case "--no-shadows": o.shadows = false; break;
                case "--no-host": o.noHost = true; break;
                case "--leaderboard": o.leaderboard = r.Value(); break;
                case "--apps-url": o.appsUrl = r.Value(); break;
                case "--bundle-server": o.bundleServer = r.Value(); break;
                case "--language": o.language = Language(r.Value()); break;
                case "--time-of-day": o.timeOfDay = Hour(r.Value()); break;
                case "--help" or "-h": throw new HelpRequested();
                default: throw new FormatException($"Unknown option '{r.current}'.");
            }
        }
        return o;
    }

    private static string Park(string name) =>
        ParkFolders.NameProblem(name) is { } problem ? throw new FormatException($"--park: {problem}") : name;

    private static string ShowcaseKind(string kind) =>
        Array.IndexOf(Showcase.Kinds, kind) >= 0 ? kind
        : throw new FormatException($"There is no showcase '{kind}'; there are: {string.Join(", ", Showcase.Kinds)}.");

    private static string Language(string code) =>
        LanguageTable.Known(code)
        ?? throw new FormatException($"There is no language '{code}'; languages: {string.Join(", ", LanguageTable.Codes)}.");

    private static float Hour(string text) =>
        DayClock.ParseHour(text) ?? throw new FormatException($"'{text}' is not a time of day; give HH:MM, 00:00 to 23:59.");
}

public sealed class HelpRequested : Exception
{
}
