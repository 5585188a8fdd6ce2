using System.Globalization;
using System.Text;

namespace Tilepark.Engine;

/// <summary>
/// Appends log lines to a file in the data folder, each after its UTC time, and flushes every
/// line so a crash loses nothing already logged. A file over the size limit, at start or while the
/// game runs, is moved to the same name with <c>.1</c> added (replacing the older one) and a new
/// file begins, so a long session or a chatty fault never fills the disk: at most about twice the
/// limit is kept. When that move fails the sink stops writing rather than grow without end.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Above this size the log moves to <c>.1</c> and starts a new file: 1 MB.</summary>
    public const long DefaultRotateBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly IClock _clock;
    private readonly long _rotateBytes;
    private readonly Lock _gate = new();
    private StreamWriter? _writer;
    private long _length;

    /// <summary>Opens (and, when too large, rotates) the log; throws IOException or UnauthorizedAccessException when the file cannot be opened.</summary>
    public FileLogSink(string dataFolder, string fileName, IClock clock, long rotateBytes = DefaultRotateBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rotateBytes);
        _clock = clock;
        _rotateBytes = rotateBytes;
        Directory.CreateDirectory(dataFolder);
        path = Path.Combine(dataFolder, fileName);
        var info = new FileInfo(path);
        if (info.Exists && info.Length > rotateBytes)
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        OpenWriter();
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
                // The stamp with its space is 25 ASCII bytes, the line end one more.
                _length += 26 + Utf8.GetByteCount(line);
                if (_length > _rotateBytes)
                {
                    CloseWriter();
                    File.Move(path, path + ".1", overwrite: true);
                    OpenWriter();
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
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

    private void OpenWriter()
    {
        // Others may read the log while the game runs (a player tailing it, a bug report tool).
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        _length = stream.Length;
        _writer = new StreamWriter(stream, Utf8) { AutoFlush = false };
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
