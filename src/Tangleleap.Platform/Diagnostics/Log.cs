namespace Tangleleap.Platform.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log. Lines go to standard error (unless <see cref="Echo"/> is off) and into a bounded
/// in-memory history that tests read. There are no log files.
/// </summary>
public sealed class Log
{
    private const int HistoryLimit = 2000;
    private readonly Queue<LogEntry> _history = new();
    private readonly object _gate = new();

    /// <summary>Whether lines are also written to standard error.</summary>
    public bool Echo { get; set; } = true;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? LineWritten;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            if (_history.Count >= HistoryLimit) _history.Dequeue();
            _history.Enqueue(entry);
        }
        if (Echo) Console.Error.WriteLine($"[{level}] {message}");
        LineWritten?.Invoke(entry);
    }

    /// <summary>A copy of the lines kept so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> History
    {
        get { lock (_gate) return _history.ToArray(); }
    }

    /// <summary>Whether any kept line of the level contains the text.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_gate)
            foreach (var e in _history)
                if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear() { lock (_gate) _history.Clear(); }
}
