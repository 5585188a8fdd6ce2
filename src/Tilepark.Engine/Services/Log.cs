namespace Tilepark.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Debug,
}

/// <summary>Where log lines go besides the log's own recent-lines buffer.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>The engine log: keeps the recent lines (tests read them) and hands each line to its sinks.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly Queue<string> _recent = new();
    private readonly Lock _gate = new();

    /// <summary>How many recent lines are kept in memory.</summary>
    public int capacity { get; set; } = 500;

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    /// <summary>
    /// Debug lines are dropped unless this is on (it is, until a host that cares for speed turns it off). Callers on frequent paths test it first, so the
    /// text of a dropped line is never built.
    /// </summary>
    public bool debugEnabled { get; set; } = true;

    public void Debug(string message)
    {
        if (debugEnabled)
        {
            Write(LogLevel.Debug, message);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "[warn] " + message,
            LogLevel.Error => "[error] " + message,
            LogLevel.Debug => "[debug] " + message,
            _ => "[info] " + message,
        };
        lock (_gate)
        {
            _recent.Enqueue(line);
            while (_recent.Count > capacity)
            {
                _recent.Dequeue();
            }
            foreach (ILogSink sink in _sinks)
            {
                sink.Write(level, line);
            }
        }
    }

    /// <summary>The recent lines, oldest first.</summary>
    public string[] lines
    {
        get
        {
            lock (_gate)
            {
                return _recent.ToArray();
            }
        }
    }

    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            foreach (string line in _recent)
            {
                if (line.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }
}
