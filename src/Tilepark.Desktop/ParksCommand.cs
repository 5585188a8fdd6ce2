/*
 * Carries out the parks command line, which lists, exports, imports, renames or deletes the parks
 * of one data folder and answers with an exit code. ParksCommand.Run hands the arguments to
 * ParksOptions.Parse, which either returns options complete for their command or throws, so the
 * command methods read the values they need without checking them again. Run then builds one
 * ParkFolders for the folder and passes it to the method of the chosen command. Rename and Delete
 * first take the lock in the park's own folder, while List, Export and Import take none here.
 * Failures travel as exceptions up to Run, which turns them into a line on the error stream and a
 * code, except for a held park and a refused park file, which the command methods answer
 * themselves.
 */
using System.Globalization;
using Tilepark.Engine;
using Tilepark.Game.Headless;

namespace Tilepark.Desktop;

/// <summary>The <c>parks</c> command line: one of its commands, and that command's options.</summary>
public sealed class ParksOptions
{
    public string command = "";
    public string dataDir = "";
    /// <summary>
    /// Null is let through only for list and import, which do not take the option, and for export,
    /// where it means the first park of the list.
    /// </summary>
    public string? park;
    /// <summary>
    /// Required for export: the file to write, or an existing folder to write it into.
    /// </summary>
    public string? outFile;
    public string? to;
    public string? file;

    public const string Usage = """
        Usage: Tilepark parks COMMAND --data-dir DIR [options]
        Lists, exports, imports, renames and deletes the parks of a data folder, without a window.
          list    --data-dir DIR                            one line per park: name, folder, last played (UTC), tab between
          export  --data-dir DIR [--park NAME] --out FILE   writes the park (default: the one played last) to a .tilepark file
          import  --data-dir DIR FILE                       checks a .tilepark file whole and adds it as a new park
          rename  --data-dir DIR --park NAME --to NEW       gives a park a new name
          delete  --data-dir DIR --park NAME                moves a park to parks/.trash, where it is kept 30 days
          --help                                            this text; "parks COMMAND --help" for one command
        A refused park file, a park that is not there and a bad argument end with exit code 2; a park
        open in a game, with 3.
        """;

    /// <summary>
    /// The keys are also the set of known commands: Parse refuses a word that is not here. A new
    /// command needs an entry here, a case in Run's switch and its name in Parse's two messages.
    /// The comparison is ordinal, so "List" is refused.
    /// </summary>
    private static readonly Dictionary<string, string> CommandUsages = new(StringComparer.Ordinal)
    {
        ["list"] = """
            Usage: Tilepark parks list --data-dir DIR
            Prints one line per park, the one played last first: its name, its folder under DIR/parks and
            when it was last played (UTC), with a tab between them. A folder without parks prints nothing.
            """,
        ["export"] = """
            Usage: Tilepark parks export --data-dir DIR [--park NAME] --out FILE
            Writes the park's stored values and picture to FILE, one .tilepark file that holds no path and
            nothing of the player's own settings. Without --park, the park played last. When FILE is a
            folder, the file goes into it, named after the park.
            """,
        ["import"] = """
            Usage: Tilepark parks import --data-dir DIR FILE
            Checks every part of the .tilepark FILE (format, checksum, each value, the city records, the
            picture) and adds it as a new park; a name already taken becomes "NAME (2)", "NAME (3)", ...
            A file that fails a check is refused with its reason on the error stream, exit code 2, and
            nothing in DIR changes.
            """,
        ["rename"] = """
            Usage: Tilepark parks rename --data-dir DIR --park NAME --to NEW
            Gives the park a new name (1 to 40 characters, no control characters); its folder stays.
            """,
        ["delete"] = """
            Usage: Tilepark parks delete --data-dir DIR --park NAME
            Moves the park to DIR/parks/.trash; the game removes it from there after 30 days.
            """,
    };

    /// <summary>The usage of one command, or of them all when the command is not one.</summary>
    public static string UsageOf(string command) => CommandUsages.GetValueOrDefault(command, Usage);

    /// <summary>
    /// Reads the command from the first argument only, then its options in any order. With
    /// "--data-dir DIR list" the command would be "--data-dir", which is refused as unknown. Help
    /// and bad arguments both leave by exception, HelpRequested and FormatException.
    /// </summary>
    public static ParksOptions Parse(string[] args)
    {
        if (args.Length == 0)
        {
            throw new FormatException("parks needs a command: list, export, import, rename or delete.");
        }
        var o = new ParksOptions { command = args[0] };
        // Tested before the lookup below, which would otherwise report "--help" as an unknown
        // command.
        if (o.command is "--help" or "-h")
        {
            throw new HelpRequested();
        }
        if (!CommandUsages.ContainsKey(o.command))
        {
            throw new FormatException($"There is no parks command '{o.command}'; there are: list, export, import, rename, delete.");
        }
        // dataDir is not nullable and starts with a value, so this flag is what tells a given
        // folder from a missing one.
        bool hasDir = false;
        var r = new ArgReader(args[1..]);
        while (r.MoveNext())
        {
            // The order of the cases matters. An option whose guard does not fit the command drops
            // through to the later ones, so "--to" with list ends as an unknown option. A repeated
            // option keeps its last value.
            switch (r.current)
            {
                case "--data-dir": o.dataDir = r.Value(); hasDir = true; break;
                case "--park" when o.command is "export" or "rename" or "delete": o.park = r.Value(); break;
                case "--out" when o.command == "export": o.outFile = r.Value(); break;
                case "--to" when o.command == "rename": o.to = r.Value(); break;
                case "--help" or "-h": throw new HelpRequested();
                // Takes the first bare word as the file; a second one fails the null test and
                // reaches the default case. A file whose name starts with a dash has to be given
                // with a path before it, as in "./-a.tilepark".
                case { } file when o.command == "import" && !file.StartsWith('-') && o.file == null: o.file = file; break;
                case { } other when other.StartsWith('-'): throw new FormatException($"Unknown parks {o.command} option '{other}'.");
                default: throw new FormatException($"parks {o.command} takes no '{r.current}' here.");
            }
        }
        // Gathered rather than thrown one at a time, so one run names every gap: rename with only
        // --data-dir says "parks rename needs --park, --to."
        var missing = new List<string>();
        if (!hasDir)
        {
            missing.Add("--data-dir");
        }
        if (o.park == null && o.command is "rename" or "delete")
        {
            missing.Add("--park");
        }
        if (o.outFile == null && o.command == "export")
        {
            missing.Add("--out");
        }
        if (o.to == null && o.command == "rename")
        {
            missing.Add("--to");
        }
        if (o.file == null && o.command == "import")
        {
            missing.Add("the park file to import");
        }
        if (missing.Count > 0)
        {
            throw new FormatException($"parks {o.command} needs {string.Join(", ", missing)}.");
        }
        return o;
    }
}

/// <summary>
/// The parks of a data folder from a terminal, for players and for tests. Each command says what
/// it did in one line on standard output; a problem is one line on the error stream.
/// </summary>
internal static class ParksCommand
{
    /// <summary>The exit code for a park that a running game holds.</summary>
    public const int ParkInUseExitCode = 3;

    /// <summary>The lock a game holds in the folder of the park it plays.</summary>
    internal const string ParkLockFile = "park.lock";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Writes only to the two writers it is given, so a caller can capture the text. Returns 0 when
    /// done or when help was asked for, 2 for a bad argument or a failed command, ParkInUseExitCode
    /// for a held park and Program's code for an unusable folder.
    /// </summary>
    internal static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        ParksOptions o;
        try
        {
            o = ParksOptions.Parse(args);
        }
        catch (HelpRequested)
        {
            // The first argument picks the text: "list --help" prints the usage of list, a bare
            // "--help" the usage of them all.
            output.WriteLine(ParksOptions.UsageOf(args.Length > 0 ? args[0] : ""));
            return 0;
        }
        catch (FormatException ex)
        {
            errors.WriteLine(ex.Message);
            errors.WriteLine(ParksOptions.UsageOf(args.Length > 0 ? args[0] : ""));
            return 2;
        }
        try
        {
            var parks = new ParkFolders(DataFolderLock.FullPath(o.dataDir), new SystemClock());
            // Parse has let only the five known commands through, so the last arm can only be
            // delete, and the values marked with ! have been checked there for their command.
            return o.command switch
            {
                "list" => List(parks, output),
                "export" => Export(parks, o, output, errors),
                "import" => Import(parks, o.file!, output, errors),
                "rename" => Rename(parks, o, output, errors),
                _ => Delete(parks, o.park!, output, errors),
            };
        }
        catch (DataFolderUnusableException ex)
        {
            errors.WriteLine(ex.Message);
            return Program.FolderUnusableExitCode;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A park that is not there, a name that is taken, a full disk: the message says which.
            errors.WriteLine(ex is ArgumentException { ParamName: { } name } ? ex.Message.Replace($" (Parameter '{name}')", "", StringComparison.Ordinal) : ex.Message);
            return 2;
        }
    }

    private static int List(ParkFolders parks, TextWriter output)
    {
        foreach (ParkInfo park in parks.List())
        {
            // The invariant culture keeps the calendar and separators the same on every machine,
            // for scripts that read the lines. The Z is literal text and converts nothing, so the
            // time must already be UTC.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{park.name}\t{park.folder}\t{park.lastPlayedUtc:yyyy-MM-dd'T'HH:mm:ss'Z'}"));
        }
        return 0;
    }

    private static int Export(ParkFolders parks, ParksOptions o, TextWriter output, TextWriter errors)
    {
        // Without a name this relies on List putting the park played last first; an empty list
        // gives null.
        ParkInfo? park = o.park != null ? parks.Find(o.park) : parks.List().FirstOrDefault();
        if (park == null)
        {
            errors.WriteLine(o.park != null ? $"There is no park named \"{o.park}\"." : $"There are no parks in '{parks.dataFolder}'.");
            return 2;
        }
        string to = o.outFile!;
        // Only a folder that already exists gets a file name added; any other path is taken as the
        // file itself. A park named "A/B" exported to folder "out" becomes "A_B" plus the
        // extension inside it.
        if (Directory.Exists(to))
        {
            to = Path.Combine(to, FileNameOf(park.name) + ParkFile.Extension);
        }
        string written = ParkFile.Export(park, to, readsWhole: GameHost.StoredTextReadsWhole);
        output.WriteLine($"Exported \"{park.name}\" to {written}.");
        return 0;
    }

    private static int Import(ParkFolders parks, string file, TextWriter output, TextWriter errors)
    {
        ParkInfo park;
        try
        {
            // Given the same GameHost check as Export, so both directions judge stored text by one
            // rule.
            park = ParkFile.Import(parks, file, GameHost.StoredTextReadsWhole);
        }
        catch (ParkFileRefusedException ex)
        {
            // Caught here rather than in Run so that the line can start with the file's path.
            errors.WriteLine($"{file}: {ex.Message}");
            return 2;
        }
        output.WriteLine($"Imported \"{park.name}\" into {park.path}.");
        return 0;
    }

    private static int Rename(ParkFolders parks, ParksOptions o, TextWriter output, TextWriter errors)
    {
        ParkInfo park = Existing(parks, o.park!);
        using DataFolderLock? held = HoldOrNull(park, errors);
        // The lock is declared with using, so it stays held through the rename and is released on
        // every way out; a null one is simply skipped.
        if (held == null)
        {
            return ParkInUseExitCode;
        }
        ParkInfo renamed = parks.Rename(park.name, o.to!);
        output.WriteLine($"Renamed \"{park.name}\" to \"{renamed.name}\".");
        return 0;
    }

    private static int Delete(ParkFolders parks, string name, TextWriter output, TextWriter errors)
    {
        ParkInfo park = Existing(parks, name);
        // Not a using declaration, because the lock has to be released before the method ends.
        DataFolderLock? held = HoldOrNull(park, errors);
        if (held == null)
        {
            return ParkInUseExitCode;
        }
        // Let go before the move: some systems do not move a folder with a file open in it.
        held.Dispose();
        string to = parks.Delete(park.name);
        output.WriteLine($"Deleted \"{park.name}\"; its files are kept in {to} for {ParkFolders.TrashKeeps.TotalDays:0} days.");
        return 0;
    }

    /// <summary>
    /// The exception has no parameter name, so Run prints its message unchanged and returns 2.
    /// </summary>
    private static ParkInfo Existing(ParkFolders parks, string name) =>
        parks.Find(name) ?? throw new ArgumentException($"There is no park named \"{name}\".");

    /// <summary>The park's lock, so no game has it open while it changes; null (and a line said) when a game has it.</summary>
    private static DataFolderLock? HoldOrNull(ParkInfo park, TextWriter errors)
    {
        // The caller owns the returned lock and must dispose it. Only a park in use becomes null;
        // other failures go on to Run.
        try
        {
            return DataFolderLock.Acquire(park.path, ParkLockFile);
        }
        catch (DataFolderInUseException)
        {
            errors.WriteLine($"The park \"{park.name}\" is open in a game; close it there first.");
            return null;
        }
    }

    /// <summary>A file name from a park's name: the characters no file name may hold become '_'.</summary>
    internal static string FileNameOf(string name)
    {
        char[] chars = name.ToCharArray();
        // This set depends on the system: on Unix it holds little more than the slash, hence the
        // fixed list in the loop.
        char[] invalid = Path.GetInvalidFileNameChars();
        for (int i = 0; i < chars.Length; i++)
        {
            // Every system's separators, so a file made here copies anywhere.
            if (Array.IndexOf(invalid, chars[i]) >= 0 || chars[i] is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
            {
                chars[i] = '_';
            }
        }
        // Spaces go first, so that a dot they hid is then at the end: "Hill. " becomes "Hill".
        string fileName = new string(chars).Trim().TrimEnd('.');
        // A name of dots alone, such as "...", is trimmed to nothing and would leave only an
        // extension; "???" does not get here empty, as it has become "___".
        return fileName.Length > 0 ? fileName : "park";
    }
}
