/*
 * Turns the arguments of `simulate` into one headless run and a text report. Run hands the
 * arguments to SimulateOptions.Parse through ArgReader, copies the resulting options into a
 * SimulationRequest, and lets Simulation.Run do the work. The report goes to standard output only
 * after the run has returned, while warnings and failures go to the error stream, so a script can
 * read the checksum without filtering. The exit code is 0 for a finished run; refused runs return
 * a code of their own.
 */
using System.Globalization;
using Tilepark.Engine;
using Tilepark.Game.Headless;

namespace Tilepark.Desktop;

/// <summary>The <c>simulate</c> command line.</summary>
public sealed class SimulateOptions
{
    public string dataDir = "";
    public string scene = "";
    public int ticks;
    public int seed;
    public float frameTime = 1f / 60f;
    public DateTime start = SimulationRequest.DefaultStart;
    public string? park;
    /// <summary>
    /// Null means the option was not given, which Parse relies on to tell a scene run from a seeded
    /// one; 0 counts as given.
    /// </summary>
    public int? buildings;
    public bool profile = true;

    public const string Usage = """
        Usage: Tilepark simulate --data-dir DIR (--scene NAME | --buildings N) --ticks N [options]
        Runs a scene without a window at a fixed frame time, saves as a quit does, and prints
        "checksum: <hex>" of the saved state, the frame times ("step: median X ms, p99 Y ms",
        "autosave frame: max X ms"), then the milliseconds spent per phase and subsystem.
          --data-dir DIR      the data folder whose saves are run and written (made if missing)
          --scene NAME        the scene to run (a city passes through the island map first)
          --buildings N       in place of a scene: seed a grass city of N buildings (about four
                              cells of ground a building) in the park, leave it, time its reopening
                              ("load: X ms") and run it; the park must not hold one already
          --ticks N           frames to run
          --seed N            seed for the random source (default 0)
          --frame-time T      seconds per frame, above 0 and at most 1 (default 1/60)
          --start TIME        the clock's first instant, ISO 8601 in UTC (default 2026-01-01T12:00:00Z)
          --park NAME         the park to run (default: the one played last); a name no park has
                              is refused, unless the data folder has no parks yet
          --no-profile        leave out the times per phase and subsystem, whose clock reads cost
                              the frames about a fifth of their time
          --help              show this text
        """;

    /// <summary>
    /// Reads the options in the order given, so a repeated one keeps its last value. Bad input
    /// leaves as a FormatException, and `--help` as HelpRequested the moment it is reached, before
    /// the checks for missing or clashing options.
    /// </summary>
    public static SimulateOptions Parse(string[] args)
    {
        var o = new SimulateOptions();
        // The defaults "" and 0 cannot show whether an option was typed, so these flags record it.
        bool hasDir = false, hasScene = false, hasTicks = false;
        var r = new ArgReader(args);
        while (r.MoveNext())
        {
            switch (r.current)
            {
                case "--data-dir": o.dataDir = r.Value(); hasDir = true; break;
                case "--scene": o.scene = r.Value(); hasScene = true; break;
                case "--ticks": o.ticks = r.Int(1); hasTicks = true; break;
                case "--seed": o.seed = r.Int(int.MinValue); break;
                case "--frame-time": o.frameTime = FrameTime(r.current, r.Value()); break;
                case "--start": o.start = Start(r.current, r.Value()); break;
                case "--park": o.park = r.Value(); break;
                case "--buildings": o.buildings = r.Int(0); break;
                case "--no-profile": o.profile = false; break;
                case "--help" or "-h": throw new HelpRequested();
                default: throw new FormatException($"Unknown simulate option '{r.current}'.");
            }
        }
        // Checked before the missing options, so a clash is reported even when `--ticks` is absent
        // too.
        if (hasScene && o.buildings != null)
        {
            throw new FormatException("simulate takes --scene or --buildings, not both.");
        }
        // Collects every gap for a single message: no arguments at all gives "simulate needs
        // --data-dir, --scene, --ticks." Either `--scene` or `--buildings` fills the middle place.
        string[] missing = new[] { (hasDir, "--data-dir"), (hasScene || o.buildings != null, "--scene"), (hasTicks, "--ticks") }
            .Where(static m => !m.Item1).Select(static m => m.Item2).ToArray();
        if (missing.Length > 0)
        {
            throw new FormatException($"simulate needs {string.Join(", ", missing)}.");
        }
        return o;
    }

    private static float FrameTime(string option, string v)
    {
        // The range test is written as a negated "inside" so that NaN, which fails every
        // comparison, is refused as well; `t <= 0f || t > 1f` would let it through. The invariant
        // culture keeps the point as decimal sign on any machine.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float t) || !(t > 0f && t <= 1f))
        {
            throw new FormatException($"{option} needs seconds above 0 and at most 1, such as 0.0166667, not '{v}'.");
        }
        return t;
    }

    private static DateTime Start(string option, string v)
    {
        // Text without an offset is read as UTC, and text with one is converted:
        // 2026-01-01T14:00:00+02:00 becomes 12:00 UTC. The machine's time zone therefore does not
        // shift the start.
        if (!DateTime.TryParse(v, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime at))
        {
            throw new FormatException($"{option} needs a date and time such as 2026-01-01T12:00:00Z, not '{v}'.");
        }
        return at;
    }
}

/// <summary>
/// Runs the game headless for a fixed number of frames on a clock that moves only with them, so
/// the same saves, seed and options always end in the same saved state (and checksum).
/// </summary>
internal static class SimulateCommand
{
    public static int Run(string[] args)
    {
        // A null result means there is nothing to run, and exitCode already holds what to return.
        if (ArgReader.ParseOrAnswer(args, SimulateOptions.Parse, SimulateOptions.Usage, out int exitCode) is not { } o)
        {
            return exitCode;
        }

        var log = new Log();
        // Standard output carries the report; problems go to the error stream.
        log.AddSink(new ConsoleLogSink(LogLevel.Warning, toErrorStream: true));
        // In a `--buildings` run the scene is still the empty default here, and buildings is what
        // selects the seeded city.
        var request = new SimulationRequest(o.dataDir, o.scene, o.ticks) { seed = o.seed, frameTime = o.frameTime, start = o.start, park = o.park, buildings = o.buildings, profile = o.profile };
        SimulationResult result;
        try
        {
            result = Simulation.Run(request, log);
        }
        catch (Exception ex) when (ex is UnknownSceneException or ParkNotFoundException or SeededParkExistsException)
        {
            // These three mean the request does not fit the data folder, so the message alone is
            // shown, with code 2. Exceptions of types not caught here pass through to the caller.
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        catch (DataFolderException ex)
        {
            return Program.Report(ex);
        }

        Console.WriteLine($"checksum: {result.checksum}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ticks: {result.ticks} in {result.elapsed.TotalMilliseconds:F1} ms ({result.ticksPerSecond:F0} ticks/s)"));
        // The line appears only when the run timed a load.
        if (result.load is TimeSpan load)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load: {load.TotalMilliseconds:F1} ms"));
        }
        TickTimes steps = result.steps;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"step: median {steps.medianMs:F3} ms, p99 {steps.p99Ms:F3} ms"));
        // A run without an autosave still prints its line, in words, so the report keeps the same
        // place for it.
        Console.WriteLine(steps.autosaveMaxMs is double autosave
            ? string.Create(CultureInfo.InvariantCulture, $"autosave frame: max {autosave:F3} ms ({steps.autosaves} autosaves)")
            : "autosave frame: none in the run");
        // With `--no-profile` the loop gets an empty list and the profile is not asked for a
        // report.
        foreach ((string kind, string name, double ms) in o.profile ? result.profile.Report() : [])
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind} {name}: {ms:F3} ms"));
        }
        return 0;
    }
}
