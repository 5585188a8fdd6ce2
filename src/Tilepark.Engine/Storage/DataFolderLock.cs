using System.Globalization;
using System.Text;

namespace Tilepark.Engine;

/// <summary>
/// Keeps a data folder to one game at a time: an exclusive hold on a lock file in the folder,
/// open for the whole run. Two games writing one settings file would each save over the
/// other's park; the second one to start is turned away instead. The system lets go of the
/// hold when the process ends, however it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name when none is given.</summary>
    public const string DefaultFileName = "folder.lock";

    private FileStream? _stream;

    private DataFolderLock(string path, FileStream stream)
    {
        this.path = path;
        _stream = stream;
    }

    /// <summary>The lock file.</summary>
    public string path { get; }

    /// <summary>
    /// The full path of a data folder named on a command line. A name that is no path at all
    /// (empty, blank, holding a character no path may hold) throws a
    /// <see cref="DataFolderUnusableException"/>, so it ends as any other unusable folder does
    /// rather than as an argument fault deep in the start.
    /// </summary>
    public static string FullPath(string? dataFolder)
    {
        if (string.IsNullOrWhiteSpace(dataFolder))
        {
            throw new DataFolderUnusableException(dataFolder ?? "", "no folder is named");
        }
        try
        {
            return Path.GetFullPath(dataFolder);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException)
        {
            throw new DataFolderUnusableException(dataFolder, "it is not a path this system can use (" + ex.Message + ")", ex);
        }
    }

    /// <summary>
    /// Makes the folder if needed, checks that files can be written in it and takes the hold.
    /// Throws <see cref="DataFolderInUseException"/> when another holder has it and
    /// <see cref="DataFolderUnusableException"/> when the folder is named by no usable path, is a
    /// file, cannot be made or cannot be written, or its lock file is not a file; both carry a
    /// one-line message meant for the player.
    /// </summary>
    public static DataFolderLock Acquire(string dataFolder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        string folder = FullPath(dataFolder);
        string path = Path.Combine(folder, fileName);
        try
        {
            if (File.Exists(folder))
            {
                throw new DataFolderUnusableException(folder, "it is a file, not a folder");
            }
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException && ex is not DataFolderException)
        {
            throw new DataFolderUnusableException(folder, "it cannot be made (" + ex.Message + ")", ex);
        }

        // Opening a folder reads as "access denied", which would send the player after the
        // folder's rights when it is one entry in it that is in the way.
        if (Directory.Exists(path))
        {
            throw new DataFolderUnusableException(folder, $"its lock file '{fileName}' is a folder, not a file; remove or rename it");
        }
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new DataFolderUnusableException(folder, "it cannot be written (" + ex.Message + ")", ex);
        }
        catch (IOException ex) when (File.Exists(path) && !Directory.Exists(path))
        {
            throw new DataFolderInUseException(folder, ex);
        }
        catch (IOException ex)
        {
            throw new DataFolderUnusableException(folder, "it cannot be written (" + ex.Message + ")", ex);
        }

        if (!stream.CanSeek)
        {
            // A pipe or a device in the lock file's place: no hold on it keeps a second game out.
            stream.Dispose();
            throw new DataFolderUnusableException(folder, $"its lock file '{fileName}' is not a plain file; remove or rename it");
        }
        try
        {
            // The lock file itself may predate a change of rights; a new file shows the folder takes writes.
            ProbeWrite(folder);
            // For a person looking at the folder: who holds it.
            byte[] owner = Encoding.UTF8.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(owner);
            stream.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
            throw new DataFolderUnusableException(folder, "it cannot be written (" + ex.Message + ")", ex);
        }
        return new DataFolderLock(path, stream);
    }

    private static void ProbeWrite(string folder)
    {
        string probe = AtomicFile.TemporaryName(Path.Combine(folder, "write-probe"));
        using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
        {
        }
    }

    /// <summary>Lets go of the folder; the lock file stays, empty of meaning until the next holder.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}

/// <summary>A data folder could not be taken; the message is one line for the player.</summary>
public abstract class DataFolderException(string message, Exception? inner) : IOException(message, inner)
{
}

/// <summary>Another game (or another copy of this one) holds the data folder, or the park asked for.</summary>
public sealed class DataFolderInUseException : DataFolderException
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base($"The data folder '{folder}' is in use by another copy of the game.", inner)
    {
        this.folder = folder;
    }

    private DataFolderInUseException(string folder, string message, Exception? inner)
        : base(message, inner)
    {
        this.folder = folder;
    }

    /// <summary>A park of the folder is open in another copy; the folder itself is free.</summary>
    public static DataFolderInUseException ForPark(string parkFolder, string parkName, Exception? inner = null) =>
        new(parkFolder, $"The park \"{parkName}\" ('{parkFolder}') is in use by another copy of the game.", inner);

    public string folder { get; }
}

/// <summary>The data folder is a file, cannot be made, or cannot be written.</summary>
public sealed class DataFolderUnusableException(string folder, string reason, Exception? inner = null)
    : DataFolderException($"The data folder '{folder}' cannot be used: {reason}.", inner)
{
    public string folder { get; } = folder;
}
