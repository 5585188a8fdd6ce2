using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Tilepark.Engine;

/// <summary>
/// Writes a file so that a crash or power cut leaves either the old contents or the new ones,
/// never a half-written file: the bytes go to a temporary file beside the target, reach the disk,
/// and only then replace the target in one rename, which is itself made lasting by flushing the folder.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Every temporary name ends so; <see cref="DeleteStaleTemporaries"/> looks for it.</summary>
    internal const string TemporarySuffix = ".tmp";

    private static int _counter;

    /// <summary>Replaces the file at path with data; throws IOException or UnauthorizedAccessException on failure.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        string folder = FolderOf(path);
        Directory.CreateDirectory(folder);
        // Same folder, so the rename never crosses file systems and stays atomic.
        string temp = TemporaryName(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>
    /// A name no other writer picks: two games (or a game and a tool) writing the same file must never
    /// rename each other's half-written bytes into place. The process id says whose it is.
    /// </summary>
    internal static string TemporaryName(string path) => string.Create(CultureInfo.InvariantCulture,
        $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _counter)}-{RandomNumberGenerator.GetHexString(8, lowercase: true)}{TemporarySuffix}");

    /// <summary>
    /// Removes temporary files of this file left by processes that died mid-write; those of a live
    /// process (this one included) are left alone.
    /// </summary>
    public static void DeleteStaleTemporaries(string path)
    {
        string folder = FolderOf(path);
        string prefix = Path.GetFileName(path) + ".";
        string[] found;
        try
        {
            found = Directory.GetFiles(folder, prefix + "*" + TemporarySuffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string temp in found)
        {
            string middle = Path.GetFileName(temp)[prefix.Length..^TemporarySuffix.Length];
            int dash = middle.IndexOf('-', StringComparison.Ordinal);
            if (dash > 0 && int.TryParse(middle.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && !IsRunning(pid))
            {
                TryDelete(temp);
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes data as a new file named asideName (or asideName-2, -3, ... when taken) beside path, so
    /// nothing is overwritten; returns the new path.
    /// </summary>
    public static string WriteAside(string path, string asideName, byte[] data) => PlaceAside(path, asideName, target =>
    {
        using var stream = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(data);
        stream.Flush(flushToDisk: true);
    });

    /// <summary>Moves a file (or a folder in its place) aside under name, or name-2, name-3, ... so nothing is overwritten; returns the new path.</summary>
    public static string MoveAside(string path, string asideName) => PlaceAside(path, asideName, target =>
    {
        if (Directory.Exists(path))
        {
            Directory.Move(path, target);
        }
        else
        {
            File.Move(path, target, overwrite: false);
        }
    });

    /// <summary>Runs place on the first free name of asideName, -2, -3, ... beside path; place must fail rather than overwrite.</summary>
    private static string PlaceAside(string path, string asideName, Action<string> place)
    {
        string folder = FolderOf(path);
        for (int n = 1; ; n++)
        {
            string target = Path.Combine(folder, n == 1 ? asideName : asideName + "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }
            try
            {
                place(target);
                FlushFolder(folder);
                return target;
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
                // Another writer took the name between the check and the move; try the next one.
            }
        }
    }

    /// <summary>
    /// A rename is only lasting once the folder's own entry list reaches the disk; without this a
    /// power cut can bring back the old file after the game believed the new one saved. Only
    /// Linux and the like need (and allow) it; elsewhere, or where the folder cannot be opened, it
    /// is skipped quietly.
    /// </summary>
    internal static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser())
        {
            return;
        }
        try
        {
            int fd = Native.open(folder, Native.ReadOnly);
            if (fd < 0)
            {
                return;
            }
            _ = Native.fsync(fd);
            _ = Native.close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static string FolderOf(string path) => Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static class Native
    {
        public const int ReadOnly = 0;

        [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        public static extern int open(string path, int flags);

        [DllImport("libc", EntryPoint = "fsync")]
        public static extern int fsync(int fd);

        [DllImport("libc", EntryPoint = "close")]
        public static extern int close(int fd);
    }
}

/// <summary>Files written whole or not at all, for what the game keeps in its data folder.</summary>
public static class DataFile
{
    /// <summary>
    /// Replaces the file with the bytes through a temporary file and a rename, so a write cut
    /// short leaves the old file or none, never a part. Throws IOException or UnauthorizedAccessException.
    /// </summary>
    public static void WriteAllBytes(string path, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(data);
        AtomicFile.WriteAllBytes(path, data);
    }
}
