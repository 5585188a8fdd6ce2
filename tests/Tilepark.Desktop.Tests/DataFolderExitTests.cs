using System.Diagnostics;
using Tilepark.Engine;

namespace Tilepark.Desktop.Tests;

/// <summary>The executable on a data folder it cannot have: one line, an exit code, no stack trace, nothing written.</summary>
public sealed class DataFolderExitTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tilepark-exit-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static (int code, string output, string errors) Simulate(string dataDir)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Tilepark.dll"), "simulate", "--data-dir", dataDir, "--scene", "start", "--ticks", "2" })
        {
            start.ArgumentList.Add(arg);
        }
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "simulate did not end");
        return (p.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderSaysItIsInUseAndWritesNothing()
    {
        string data = Path.Combine(_root, "park");
        using (DataFolderLock.Acquire(data))
        {
            (int code, string output, string errors) = Simulate(data);

            Assert.Equal(Program.FolderInUseExitCode, code);
            Assert.Equal("", output);
            Assert.Equal($"The data folder '{data}' is in use by another copy of the game.\n", errors.ReplaceLineEndings("\n"));
            Assert.Equal([DataFolderLock.DefaultFileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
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
        Assert.True(File.Exists(Path.Combine(data, "settings.json")));
    }
}
