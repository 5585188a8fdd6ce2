/*
 * Checks that DataFolderLock.Acquire lets one holder at a time have a data folder and that the two
 * kinds of refusal stay apart. A folder already held gives DataFolderInUseException, while a path
 * that cannot serve as a data folder gives DataFolderUnusableException with a one-line reason.
 * xUnit builds a new instance for each test case, so every case works in its own temporary folder,
 * disposed after it.
 */
namespace Tilepark.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ASecondHolderIsRefusedUntilTheFirstLetsGo()
    {
        string data = Path.Combine(_folder.path, "park");
        DataFolderLock first = DataFolderLock.Acquire(data);

        // The first lock is held by this same process, so the refusal must not depend on the
        // holder being another process.
        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(data));
        Assert.Equal($"The data folder '{data}' is in use by another copy of the game.", refused.Message);

        // Released by hand, because the second Acquire has to run after the release but within the
        // same test.
        first.Dispose();
        using DataFolderLock second = DataFolderLock.Acquire(data);
        Assert.Equal(Path.Combine(data, DataFolderLock.DefaultFileName), second.path);
        // The test never makes the folder itself, so Acquire must have made it, with the lock file
        // as its one file.
        Assert.Equal([DataFolderLock.DefaultFileName], Directory.GetFiles(data).Select(Path.GetFileName));
    }

    [Fact]
    public void AFolderThatIsAFileOrSitsUnderOneCannotBeUsed()
    {
        string file = _folder.File("a-file");
        File.WriteAllText(file, "x");

        var isFile = Assert.Throws<DataFolderUnusableException>(() => DataFolderLock.Acquire(file));
        Assert.Contains("it is a file", isFile.Message, StringComparison.Ordinal);
        var under = Assert.Throws<DataFolderUnusableException>(() => DataFolderLock.Acquire(Path.Combine(file, "park")));
        Assert.Contains("cannot be made", under.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', under.Message);
    }

    public static TheoryData<string> UnusableFolders => new() { "empty", "blank", "lock is a folder", "lock is a pipe" };

    /// <summary>Each ends in its own one-line reason and leaves nothing behind.</summary>
    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void AFolderNamedByNoPathOrWhoseLockIsNoFileHasItsOwnReason(string kind)
    {
        string park = Path.Combine(_folder.path, "park");
        string lockPath = Path.Combine(park, DataFolderLock.DefaultFileName);
        (string dataDir, string reason) = kind switch
        {
            "empty" => ("", "no folder is named"),
            "blank" => ("  ", "no folder is named"),
            "lock is a folder" => (park, "its lock file 'folder.lock' is a folder, not a file"),
            _ => (park, "its lock file 'folder.lock' is not a plain file"),
        };
        if (kind == "lock is a folder")
        {
            Directory.CreateDirectory(lockPath);
        }
        // mkfifo comes from libc, so on other systems this case returns early and passes without
        // checking anything.
        if (kind == "lock is a pipe")
        {
            if (!OperatingSystem.IsLinux())
            {
                return;
            }
            Directory.CreateDirectory(park);
            // The mode is octal 600, read and write for the owner, so a refusal cannot be put down
            // to missing permissions. mkfifo returns 0 on success.
            Assert.Equal(0, MakeFifo(lockPath, 0b110_000_000));
        }

        var refused = Assert.Throws<DataFolderUnusableException>(() => DataFolderLock.Acquire(dataDir));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("denied", refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused.Message);
        // The "empty" and "blank" cases never make this folder, so the check applies to the two
        // cases that put something at the lock path.
        if (Directory.Exists(park))
        {
            Assert.Equal([DataFolderLock.DefaultFileName], Directory.GetFileSystemEntries(park).Select(Path.GetFileName));
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
