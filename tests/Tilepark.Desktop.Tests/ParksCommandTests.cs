/*
 * Runs the parks command over temporary data folders and checks its output, error text, exit codes
 * and the files it leaves. The tests call ParksCommand.Run in process through Parks, save for one
 * that starts the built program to check that it dispatches the command. ParkFolders, on a clock
 * the tests move by hand, prepares the parks and reads them back. In these cases exit code 0 means
 * done, 2 a refused argument, name or file, and 3 a park that is open in a game.
 */
using System.Diagnostics;
using Tilepark.Engine;
using Tilepark.Game.Headless;

namespace Tilepark.Desktop.Tests;

/// <summary>The <c>parks</c> command: what each command prints and writes, its exit codes, and a park that travels whole.</summary>
public sealed class ParksCommandTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tilepark-parks-").FullName;
    /// <summary>
    /// Moves only when a test calls Advance, so the dates of parks made with it can be compared as
    /// exact text.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Dir(string name) => Path.Combine(_root, name);

    /// <summary>
    /// Line ends are made "\n" in both streams, so that the expected texts hold on each platform.
    /// </summary>
    private static (int code, string output, string errors) Parks(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = ParksCommand.Run(args, output, errors);
        return (code, output.ToString().ReplaceLineEndings("\n"), errors.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// A sorted picture of a folder tree: files with their length, folders with a slash, and an
    /// empty list for a missing folder. Two equal listings rule out added, removed or resized
    /// files, but not a change that keeps a file's length.
    /// </summary>
    private static string[] Listing(string folder) => Directory.Exists(folder)
        ? Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(folder, p) + (File.Exists(p) ? " " + new FileInfo(p).Length : "/"))
            .Order(StringComparer.Ordinal).ToArray()
        : [];

    /// <summary>
    /// Scene and seed are fixed, so two runs of equal length differ only in the park's data and in
    /// what prepare does to the host. A run also saves into its park.
    /// </summary>
    private static SimulationResult Simulate(string dataFolder, string park, int ticks, Action<GameHost>? prepare = null) =>
        Simulation.Run(new SimulationRequest(dataFolder, "scene1", ticks) { seed = 3, park = park }, prepare: prepare);

    [Fact]
    public void An_exported_and_imported_park_holds_the_same_values_and_simulates_to_the_same_checksum()
    {
        // A played park with working buildings, saved by a quit.
        var home = new ParkFolders(Dir("home"), _clock);
        // A second park, dated a minute before Harbour, shows that the export takes only the one
        // that is named: the import must yield a single park.
        _clock.Advance(-60);
        home.Create("Other park");
        _clock.Advance(60);
        ParkInfo harbour = home.Create("Harbour");
        // The run stores the 30 seeded buildings in the park, which is why it comes before the
        // export.
        Simulate(Dir("home"), "Harbour", 300, h => h.SeedCity(30));
        string file = Dir("harbour.tilepark");

        Assert.Equal((0, $"Exported \"Harbour\" to {file}.\n", ""), Parks("export", "--data-dir", Dir("home"), "--park", "Harbour", "--out", file));
        (int code, string output, string errors) = Parks("import", "--data-dir", Dir("friend"), file);

        Assert.True(code == 0, errors);
        ParkInfo imported = Assert.Single(new ParkFolders(Dir("friend"), _clock).List());
        Assert.Equal($"Imported \"Harbour\" into {imported.path}.\n", output);
        var log = new Log();
        var stored = new FileSettingsStore(imported.path, log, _clock);
        // Compares the stored values in sorted order, so the order in which they were written does
        // not matter.
        Assert.Equal(new FileSettingsStore(harbour.path, log, _clock).SortedEntries(), stored.SortedEntries());
        using (var city = System.Text.Json.JsonDocument.Parse(stored.GetString("scene1")))
        {
            Assert.Equal(30, city.RootElement.GetArrayLength());
        }
        // Shows that equal values also load and play alike: both parks run 600 ticks from the same
        // seed. This comes last because a run saves into its park and would change the values
        // compared above.
        Assert.Equal(Simulate(Dir("home"), "Harbour", 600).checksum, Simulate(Dir("friend"), "Harbour", 600).checksum);
    }

    [Fact]
    public void List_rename_and_delete_say_what_they_did_and_refuse_what_they_cannot()
    {
        string data = Dir("data");
        var parks = new ParkFolders(data, _clock);
        parks.Create("Old town");
        _clock.Advance(3600);
        ParkInfo shore = parks.Create("Shore 海");

        // The newer park comes first: Shore was made 3600 s after Old town. A line holds the name,
        // the folder and the date parted by tabs, and the folder name "shore" leaves out the 海.
        Assert.Equal((0, $"Shore 海\tshore\t2026-05-06T08:08:09Z\nOld town\told-town\t2026-05-06T07:08:09Z\n", ""), Parks("list", "--data-dir", data));
        // A data folder that does not exist lists as empty with exit code 0; the export at the end
        // of this test refuses such a folder with 2.
        Assert.Equal((0, "", ""), Parks("list", "--data-dir", Dir("none")));

        // A park is found whatever the case of its name, and the message shows the stored
        // spelling.
        Assert.Equal((0, "Renamed \"Shore 海\" to \"Bay\".\n", ""), Parks("rename", "--data-dir", data, "--park", "shore 海", "--to", "Bay"));
        Assert.Equal((2, "", "There is a park named \"Old town\" already.\n"), Parks("rename", "--data-dir", data, "--park", "Bay", "--to", "Old town"));
        Assert.Equal(2, Parks("rename", "--data-dir", data, "--park", "Bay", "--to", " spaced ").code);

        (int code, string output, _) = Parks("delete", "--data-dir", data, "--park", "Bay");
        Assert.Equal(0, code);
        // Deleting moves the folder to the trash, so the path expected in the message is read from
        // there.
        string kept = Assert.Single(Directory.GetDirectories(parks.trash));
        Assert.Equal($"Deleted \"Bay\"; its files are kept in {kept} for 30 days.\n", output);
        // The trashed folder still begins with Shore's folder name, so the rename to Bay changed
        // the park's name and not its folder.
        Assert.StartsWith(shore.folder + "-", Path.GetFileName(kept), StringComparison.Ordinal);
        Assert.Equal(["Old town"], parks.List().Select(p => p.name));
        Assert.Equal((2, "", "There is no park named \"Bay\".\n"), Parks("delete", "--data-dir", data, "--park", "Bay"));
        Assert.Equal((2, "", "There is no park named \"Bay\".\n"), Parks("export", "--data-dir", data, "--park", "Bay", "--out", Dir("x")));
        Assert.Equal((2, "", $"There are no parks in '{Dir("none")}'.\n"), Parks("export", "--data-dir", Dir("none"), "--out", Dir("x")));
    }

    [Fact]
    public void A_park_open_in_a_game_is_neither_renamed_nor_deleted()
    {
        string data = Dir("data");
        var parks = new ParkFolders(data, _clock);
        ParkInfo park = parks.Create("Busy");
        // Holds the park's lock as an open game would. It is released at the end of the block, and
        // the rename after it must then succeed.
        using (DataFolderLock.Acquire(park.path, ParksCommand.ParkLockFile))
        {
            // Taken while the lock is held, so that whatever the lock itself puts on disk is in
            // both listings.
            string[] before = Listing(data);

            Assert.Equal((3, "", "The park \"Busy\" is open in a game; close it there first.\n"), Parks("delete", "--data-dir", data, "--park", "Busy"));
            Assert.Equal(3, Parks("rename", "--data-dir", data, "--park", "Busy", "--to", "Calm").code);
            Assert.Equal(before, Listing(data));
        }
        Assert.Equal(0, Parks("rename", "--data-dir", data, "--park", "Busy", "--to", "Calm").code);
    }

    [Fact]
    public void A_refused_file_exits_2_with_its_reason_on_one_line_and_nothing_changes()
    {
        string data = Dir("data");
        new ParkFolders(data, _clock).Create("Mine");
        string[] before = Listing(data);
        string file = Dir("notes.tilepark");
        // The first line carries the format number. 7 is above the 1 that this reader knows, so
        // the file is refused as too new, although it has no checksum line either.
        File.WriteAllText(file, "tilepark-park 7\n{}\n");

        Assert.Equal((2, "", $"{file}: This park file was made by a newer version of the game (format 7; this version reads format 1). Update the game to import it.\n"),
            Parks("import", "--data-dir", data, file));
        Assert.Equal((2, "", $"{Dir("nowhere")}: The park file could not be read: there is no such file.\n"), Parks("import", "--data-dir", data, Dir("nowhere")));
        // Sound in every other way, but the game's own reader finds the city cut short.
        string cut = Dir("cut-city.tilepark");
        // Sealed adds a matching checksum, so the refusal must come from the content: the text
        // stored under scene1 is JSON that breaks off after "x".
        File.WriteAllBytes(cut, Sealed("""{"format": 1, "name": "Cut", "exportedUtc": "2026-01-01T00:00:00Z", "values": {"strings": {"scene1": "[{\"index\": 1, \"x\": "}}}"""));
        Assert.Equal((2, "", $"{cut}: This park file is damaged: the game cannot read all of 'scene1'.\n"), Parks("import", "--data-dir", data, cut));
        // One comparison after the three refused imports covers them all.
        Assert.Equal(before, Listing(data));
    }

    /// <summary>
    /// Builds a park file: a header line, the document, and a last line with the SHA-256 of all the
    /// bytes before it, line breaks included, in lowercase hex. The sum is taken last, since a
    /// later change to the text would no longer match it.
    /// </summary>
    private static byte[] Sealed(string document)
    {
        byte[] before = System.Text.Encoding.UTF8.GetBytes("tilepark-park 1\n" + document + "\n");
        string sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(before));
        return [.. before, .. System.Text.Encoding.ASCII.GetBytes("sha256 " + sum + "\n")];
    }

    [Fact]
    public void Export_into_a_folder_names_the_file_after_the_park()
    {
        string data = Dir("data");
        new ParkFolders(data, _clock).Create("A/B: C?");
        Directory.CreateDirectory(Dir("out"));

        // --out names an existing folder here, so the file is named after the park, with '/', ':'
        // and '?' each turned into '_': "A/B: C?" gives "A_B_ C_.tilepark". The stored spelling is
        // used, not the lowercase one typed, and the true name is kept inside the file.
        Assert.Equal(0, Parks("export", "--data-dir", data, "--park", "a/b: c?", "--out", Dir("out")).code);

        Assert.Equal(["A_B_ C_.tilepark"], Directory.GetFiles(Dir("out")).Select(Path.GetFileName));
        Assert.Equal("A/B: C?", ParkFile.Read(Path.Combine(Dir("out"), "A_B_ C_.tilepark")).name);
    }

    /// <summary>
    /// Each row holds the arguments, the exit code, the stream that must speak and a text it must
    /// contain. Asking for help wins over missing options: rename with -h has neither --park nor
    /// --to and still exits 0.
    /// </summary>
    public static TheoryData<string[], int, string, string> Arguments => new()
    {
        { [], 2, "errors", "parks needs a command" },
        { ["--help"], 0, "output", "Usage: Tilepark parks COMMAND" },
        { ["import", "--help"], 0, "output", "Usage: Tilepark parks import --data-dir DIR FILE" },
        { ["rename", "--data-dir", "d", "-h"], 0, "output", "Usage: Tilepark parks rename" },
        { ["move", "--data-dir", "d"], 2, "errors", "There is no parks command 'move'" },
        { ["list"], 2, "errors", "parks list needs --data-dir." },
        { ["list", "--data-dir"], 2, "errors", "--data-dir needs a value." },
        { ["list", "--data-dir", "d", "--out", "x"], 2, "errors", "Unknown parks list option '--out'." },
        { ["export", "--data-dir", "d"], 2, "errors", "parks export needs --out." },
        { ["rename", "--data-dir", "d", "--park", "A"], 2, "errors", "parks rename needs --to." },
        { ["delete", "--data-dir", "d"], 2, "errors", "parks delete needs --park." },
        { ["import", "--data-dir", "d"], 2, "errors", "parks import needs the park file to import." },
        { ["import", "--data-dir", "d", "a", "b"], 2, "errors", "parks import takes no 'b' here." },
        { ["list", "--data-dir", ""], 2, "errors", "no folder is named" },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void Help_goes_to_standard_output_and_a_bad_argument_exits_2_with_the_usage(string[] args, int code, string stream, string text)
    {
        (int actual, string output, string errors) = Parks(args);

        Assert.Equal(code, actual);
        Assert.Contains(text, stream == "output" ? output : errors, StringComparison.Ordinal);
        // The other stream must stay empty, so help never mixes with errors.
        Assert.Equal("", stream == "output" ? errors : output);
        // The usage is not looked for with no arguments at all, nor when the last one is empty, as
        // in --data-dir "", where the complaint is about the folder.
        if (code == 2 && args.Length > 0 && args[^1] != "")
        {
            Assert.Contains("Usage: Tilepark parks", errors, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_executable_dispatches_parks_with_its_exit_codes()
    {
        string file = Dir("foreign.tilepark");
        // Plain JSON without the park header, so it is refused as not a park file rather than as a
        // damaged one.
        File.WriteAllText(file, "{\"ints\": {}}");

        var refused = RunExecutable("parks", "import", "--data-dir", Dir("data"), file);
        var help = RunExecutable("parks", "--help");

        Assert.Equal((2, "", $"{file}: This is not a park file.\n"), refused);
        // A refused import must not even create the data folder.
        Assert.False(Directory.Exists(Dir("data")));
        Assert.Equal(0, help.code);
        Assert.StartsWith("Usage: Tilepark parks COMMAND", help.output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Starts Tilepark.dll from the tests' own output folder with the dotnet command, which must be
    /// on the path. Arguments go in one by one through ArgumentList, so a path with spaces needs no
    /// quoting.
    /// </summary>
    private static (int code, string output, string errors) RunExecutable(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tilepark.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process p = Process.Start(start)!;
        // Both streams are read at once and before the wait, because a child process that fills a
        // pipe nobody reads would block and never exit.
        Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
        // Fails the test after 60 seconds instead of hanging; ExitCode below can be read only once
        // the process has ended.
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return (p.ExitCode, output.GetAwaiter().GetResult().ReplaceLineEndings("\n"), errors.GetAwaiter().GetResult().ReplaceLineEndings("\n"));
    }
}
