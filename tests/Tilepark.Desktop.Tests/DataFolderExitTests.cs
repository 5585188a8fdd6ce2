/*
 * Starts the built game as a separate process and judges it as a shell would, by exit code,
 * standard output and standard error. Each test first puts a folder into an awkward state, such as
 * locked, replaced by a file or blocked by a directory, and then calls Run or its shorthand
 * Simulate. Messages are compared whole in most places, so a change of wording in the game has to
 * be made here too.
 */
using System.Diagnostics;
using Tilepark.Engine;

namespace Tilepark.Desktop.Tests;

/// <summary>The executable on a data folder it cannot have: one line, an exit code, no stack trace, nothing written.</summary>
public sealed class DataFolderExitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own root, and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tilepark-exit-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static (int code, string output, string errors) Simulate(string dataDir) =>
        Run(["simulate", "--data-dir", dataDir, "--scene", "start", "--ticks", "2"]);

    /// <summary>The executable with these arguments; the display variables are left out when noDisplay.</summary>
    private static (int code, string output, string errors) Run(string[] args, bool noDisplay = false)
    {
        // Redirecting the streams and editing the child's environment both require UseShellExecute
        // to be off.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tilepark.dll"));
        foreach (string arg in args)
        {
            // ArgumentList does the quoting itself, so an empty folder name still arrives as an
            // argument of its own.
            start.ArgumentList.Add(arg);
        }
        if (noDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using Process p = Process.Start(start)!;
        // Both reads start before the wait. If nobody emptied the pipes, a child with much to say
        // would block on a full one and never exit.
        Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return (p.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderSaysItIsInUseAndWritesNothing()
    {
        string data = Path.Combine(_root, "park");
        // The test process itself plays the other copy by holding the lock while the child runs.
        using (DataFolderLock.Acquire(data))
        {
            (int code, string output, string errors) = Simulate(data);

            Assert.Equal(Program.FolderInUseExitCode, code);
            Assert.Equal("", output);
            Assert.Equal($"The data folder '{data}' is in use by another copy of the game.\n", errors.ReplaceLineEndings("\n"));
            // The lock file belongs to the test, so finding it alone proves the child added
            // nothing.
            Assert.Equal([DataFolderLock.DefaultFileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        }
    }

    [Fact]
    public void SimulateMakesANamedParkOnlyInAFolderWithoutParksAndAParkInUseExitsWithCodeThree()
    {
        string data = Path.Combine(_root, "parks");
        (int made, _, string madeErrors) = Run(["simulate", "--data-dir", data, "--scene", "start", "--ticks", "2", "--park", "Zoo"]);
        Assert.True(made == 0, madeErrors);

        (int code, string output, string errors) = Run(["simulate", "--data-dir", data, "--scene", "start", "--ticks", "2", "--park", "Zo"]);
        // "Zo" is the start of "Zoo" but does not match it, and since a park already exists, no
        // new one is made.
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal("There is no park named \"Zo\". Parks: \"Zoo\".\n", errors.ReplaceLineEndings("\n"));

        string park = Path.Combine(data, "parks", "zoo");
        // Only the park is locked, not the data folder, so the refusal has to come from the park's
        // own lock. It shares its exit code with a locked data folder.
        using (DataFolderLock.Acquire(park, ParkFolders.LockFile))
        {
            (int inUse, _, string why) = Run(["simulate", "--data-dir", data, "--scene", "start", "--ticks", "2"]);
            Assert.Equal(Program.FolderInUseExitCode, inUse);
            Assert.Equal($"The park \"Zoo\" ('{park}') is in use by another copy of the game.\n", why.ReplaceLineEndings("\n"));
        }
    }

    [Fact]
    public void AFolderThatIsAFileEndsWithOneLineAndExitCodeTwo()
    {
        string file = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(file, "x");

        (int code, _, string errors) = Simulate(file);

        Assert.Equal(Program.FolderUnusableExitCode, code);
        Assert.Single(errors.Trim().Split('\n'));
        Assert.Contains("cannot be used: it is a file", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedIsAWarningAndTheRunStillSaves()
    {
        string data = Path.Combine(_root, "park");
        // A folder in the log file's place cannot be opened for writing, even by root.
        Directory.CreateDirectory(Path.Combine(data, "tilepark.log"));

        (int code, string output, string errors) = Simulate(data);

        Assert.True(code == 0, errors);
        Assert.StartsWith("checksum: ", output, StringComparison.Ordinal);
        Assert.Contains("[warn] Could not open the log file", errors, StringComparison.Ordinal);
        // Without --park, the run in a fresh folder saves under "my-park".
        Assert.True(File.Exists(Path.Combine(data, "parks", "my-park", "settings.json")));
    }

    /// <summary>A folder named by no path, in the game and in simulate, and a lock file that is a folder.</summary>
    [Theory]
    [InlineData("", false, "cannot be used: no folder is named.")]
    [InlineData("", true, "cannot be used: no folder is named.")]
    [InlineData("lock-is-a-folder", false, "cannot be used: its lock file 'folder.lock' is a folder, not a file; remove or rename it.")]
    [InlineData("lock-is-a-folder", true, "cannot be used: its lock file 'folder.lock' is a folder, not a file; remove or rename it.")]
    public void AnUnusableFolderEndsWithItsOwnLineAndExitCodeTwo(string folder, bool simulate, string reason)
    {
        // An empty name must stay empty: combined with the root it would give the root itself,
        // which is a usable folder.
        string data = folder == "" ? "" : Path.Combine(_root, folder);
        if (folder != "")
        {
            // Creates the data folder and, inside it, a directory bearing the lock file's name.
            Directory.CreateDirectory(Path.Combine(data, DataFolderLock.DefaultFileName));
        }

        (int code, string output, string errors) = simulate ? Simulate(data) : Run(["--data-dir", data, "--frames", "1", "--no-audio"], noDisplay: true);

        // The game run has no display either, yet it ends with the folder's code, so the folder is
        // checked before a window is tried.
        Assert.Equal(Program.FolderUnusableExitCode, code);
        Assert.Equal("", output);
        Assert.Equal($"The data folder '{data}' {reason}\n", errors.ReplaceLineEndings("\n"));
    }

    [SkippableFact]
    public void WithoutADisplayTheGameSaysSoInOneLineAndExitsWithCodeFour()
    {
        // Removing the two display variables says nothing about a window on other systems, so the
        // test is skipped there.
        Skip.IfNot(OperatingSystem.IsLinux(), "a Linux session names its display in DISPLAY");
        string data = Path.Combine(_root, "park");

        (int code, _, string errors) = Run(["--data-dir", data, "--frames", "5", "--no-audio"], noDisplay: true);

        Assert.Equal(Program.NoWindowExitCode, code);
        Assert.Equal("no display: set DISPLAY or start it from a desktop\n", errors.ReplaceLineEndings("\n"));
        // The park is not touched by a start that never opened.
        Assert.False(File.Exists(Path.Combine(data, "settings.json")));
    }
}
