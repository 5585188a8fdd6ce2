using System.Globalization;
using System.Text;

namespace Tilepark.Engine;

/// <summary>
/// Appends log lines to a file in the data folder, each after its UTC time, and flushes every
/// line so a crash loses nothing already logged. A file over the size limit at start is moved to
/// the same name with <c>.1</c> added (replacing the older one), so the logs stay small.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Above this size the log starts a new file at the next start: 1 MB.</summary>
    public const long DefaultRotateBytes = 1024 * 1024;

    private readonly IClock _clock;
    private readonly Lock _gate = new();
    private StreamWriter? _writer;

    /// <summary>Opens (and, when too large, rotates) the log; throws IOException when the file cannot be opened.</summary>
    public FileLogSink(string dataFolder, string fileName, IClock clock, long rotateBytes = DefaultRotateBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        Directory.CreateDirectory(dataFolder);
        path = Path.Combine(dataFolder, fileName);
        var info = new FileInfo(path);
        if (info.Exists && info.Length > rotateBytes)
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        // Others may read the log while the game runs (a player tailing it, a bug report tool).
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = false };
    }

    public string path { get; }

    /// <summary>Set when a write failed; the sink stops writing after that.</summary>
    public string? lastError { get; private set; }

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (_writer == null)
            {
                return;
            }
            try
            {
                _writer.Write(_clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                _writer.Write(' ');
                _writer.Write(line);
                _writer.Write('\n');
                _writer.Flush();
            }
            catch (IOException ex)
            {
                // Nowhere to report it: logging the failure would come straight back here.
                lastError = ex.Message;
                CloseWriter();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseWriter();
        }
    }

    private void CloseWriter()
    {
        StreamWriter? writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
