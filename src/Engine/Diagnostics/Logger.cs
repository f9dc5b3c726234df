using System.Globalization;

namespace Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, DateTime TimeUtc);

/// <summary>A sink that writes log entries somewhere.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log. Every line of the game goes through one of these; listeners see each entry
/// after the sinks. Thread-safe, although the game itself only logs from the main thread.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    /// <summary>Raised for every entry, after the sinks have written it.</summary>
    public event Action<LogEntry>? MessageLogged;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message, null);
    public void Warning(string message) => Write(LogLevel.Warning, message, null);
    public void Error(string message) => Write(LogLevel.Error, message, null);
    public void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Exception, context is null ? exception.ToString() : context + ": " + exception, exception);

    public void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, exception, DateTime.UtcNow);
        ILogSink[] sinks;
        lock (_gate) sinks = _sinks.ToArray();
        foreach (var sink in sinks)
        {
            try { sink.Write(entry); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { /* a broken sink must not take the game down */ }
        }
        MessageLogged?.Invoke(entry);
    }

    internal static string Format(in LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"{entry.TimeUtc:HH:mm:ss.fff} [{entry.Level}] {entry.Message}");
}

/// <summary>Writes info to standard output and warnings and worse to standard error, from <see cref="MinimumLevel"/> up.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The least level printed; the log file keeps everything below it.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var line = Logger.Format(entry);
        if (entry.Level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
    }
}

/// <summary>
/// Appends every entry to a text file, flushing each line so a crash keeps the tail. A disk that
/// refuses a line (full, gone) costs that line, never the game: nothing here throws, closing included.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();
    private bool _disposed;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        // Unbuffered below the writer: a line the disk refuses is dropped at once instead of waiting in a
        // buffer to fail again at every later line and at closing.
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0)) { AutoFlush = true };
        Path = path;
    }

    public string Path { get; }

    /// <summary>Lines the disk refused.</summary>
    public int LostLines { get; private set; }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                _writer.WriteLine(Logger.Format(entry));
            }
            catch (IOException)
            {
                LostLines++;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try
            {
                _writer.Dispose();
            }
            catch (IOException)
            {
                // Closing the log must not fail the exit.
            }
        }
    }
}

/// <summary>Keeps entries in memory; tests read what was logged from it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));
}
