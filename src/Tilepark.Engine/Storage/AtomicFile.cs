namespace Tilepark.Engine;

/// <summary>
/// Writes a file so that a crash or power cut leaves either the old contents or the new ones,
/// never a half-written file: the bytes go to a temporary file beside the target, reach the disk,
/// and only then replace the target in one rename.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Replaces the file at path with data; throws IOException or UnauthorizedAccessException on failure.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(folder);
        // Same folder, so the rename never crosses file systems and stays atomic.
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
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
    }

    /// <summary>Moves a file aside under name, or name-2, name-3, ... so nothing is overwritten; returns the new path.</summary>
    public static string MoveAside(string path, string asideName)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string target = Path.Combine(folder, asideName);
        for (int n = 2; ; n++)
        {
            if (!File.Exists(target) && !Directory.Exists(target))
            {
                try
                {
                    File.Move(path, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Another writer took the name between the check and the move; try the next one.
                }
            }
            target = Path.Combine(folder, asideName + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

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
}
