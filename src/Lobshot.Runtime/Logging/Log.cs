namespace Lobshot.Runtime.Logging;

public enum LogLevel
{
    /// <summary>Detail for the log file only (the native libraries' own messages); never on the terminal.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>A log line as handed to sinks.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The platform log: info, warning and error lines go to every sink (standard error and the log file by default;
/// tests attach a <see cref="MemoryLogSink"/>). Thread-safe, so the background services may write to it.
/// </summary>
public sealed class Logger
{
    private readonly object _gate = new();
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) { lock (_gate) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_gate) _sinks.Remove(sink); }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        lock (_gate)
        {
            foreach (var s in _sinks)
            {
                try { s.Write(entry); }
                catch (IOException) { /* a full disk must not take the game down */ }
            }
        }
    }
}

public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>Keeps every line in memory; for tests and the debug overlay.</summary>
public sealed class MemoryLogSink : ILogSink
{
    // With room for a round's lines, so that a line logged mid-fight (a booster taken) does not grow the list.
    private readonly List<LogEntry> _entries = new(256);
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Messages => Entries.Select(e => e.Message);
    public void Write(LogEntry entry) { lock (_entries) _entries.Add(entry); }
    public bool Contains(string message) => Entries.Any(e => e.Message == message);
}

/// <summary>Writes lines to standard error, warnings and errors marked.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogEntry entry)
    {
        if (entry.Level < MinimumLevel || entry.Level == LogLevel.Debug) return;
        Console.Error.WriteLine(entry.Level switch
        {
            LogLevel.Warning => "warning: " + entry.Message,
            LogLevel.Error => "error: " + entry.Message,
            _ => entry.Message,
        });
    }
}

/// <summary>
/// Appends lines with a time stamp to a file of the data folder; opens it lazily and keeps it open. A file that
/// cannot be written (a link out of the data folder, a folder in the way, a full disk) stops the file log with one
/// line on standard error; the game goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly string _root;
    private StreamWriter? _writer;
    private bool _failed;

    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
    // A line is written in parts, its time stamp through this buffer, so that a line logged mid-fight (a booster
    // taken) makes no string; the logger's lock keeps the buffer to one writer.
    private readonly char[] _stamp = new char[64];

    /// <param name="root">The data folder the file must stay in (links out of it are not followed); defaults to the file's folder.</param>
    public FileLogSink(string path, string? root = null)
    {
        _path = path;
        _root = root ?? Path.GetDirectoryName(Path.GetFullPath(path))!;
    }

    public void Write(LogEntry entry)
    {
        if (_failed) return;
        try
        {
            if (_writer == null)
            {
                var stream = Lobshot.Runtime.Prefs.DataFiles.OpenAppend(_root, _path, out var problem);
                if (stream == null)
                {
                    Fail(problem!);
                    return;
                }
                _writer = new StreamWriter(stream);
            }
            if (entry.Time.TryFormat(_stamp, out var n, TimeFormat)) _writer.Write(_stamp, 0, n);
            else _writer.Write(entry.Time.ToString(TimeFormat));
            _writer.Write(' ');
            _writer.Write(LevelName(entry.Level));
            _writer.Write(' ');
            _writer.WriteLine(entry.Message);
            // Each line goes to the file whole, as it is written.
            _writer.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex.Message);
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };

    private void Fail(string reason)
    {
        _failed = true;
        Console.Error.WriteLine($"warning: the log file {_path} is not written ({reason}).");
    }

    public void Dispose()
    {
        // What could not be written at a full disk is still buffered and fails again here.
        try { _writer?.Dispose(); }
        catch (IOException) { }
    }
}
