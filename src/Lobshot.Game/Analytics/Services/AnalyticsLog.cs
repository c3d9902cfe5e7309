using System.Text;
using System.Text.Json;

namespace Lobshot.Game.Analytics.Services;

/// <summary>
/// The local record of everything sent to the outside services: one JSON object per line in
/// <c>analytics/events.jsonl</c> of the data folder (kept in memory when there is none). Thread-safe. A write that
/// fails (full disk, no permission, a link out of the data folder, which is never followed) is dropped after one
/// warning: analytics never stops the game.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    public const string FolderName = "analytics";
    public const string FileName = "events.jsonl";

    private readonly object _gate = new();
    private readonly List<string> _memory = new();
    private readonly Action<string>? _warn;
    private readonly string? _root;
    private FileStream? _file;
    private bool _failed;

    /// <param name="dataFolder">The player's data folder; null keeps the lines in memory.</param>
    /// <param name="warn">Where a failed write is reported once.</param>
    public AnalyticsLog(string? dataFolder, Action<string>? warn = null)
    {
        _warn = warn;
        if (dataFolder == null) return;
        _root = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(_root, FolderName, FileName);
    }

    public string? FilePath { get; }

    /// <summary>Raised (on the writing thread) with every line written, after it was stored.</summary>
    public event Action<string>? LineWritten;

    /// <summary>Every line written by this log in this run.</summary>
    public IReadOnlyList<string> Lines { get { lock (_gate) return _memory.ToArray(); } }

    /// <summary>Writes one record: the time, the service, the event, then the given fields in order.</summary>
    public string Write(string service, string eventName, params (string Name, string Value)[] fields)
    {
        var line = Format(DateTime.UtcNow, service, eventName, fields);
        lock (_gate)
        {
            _memory.Add(line);
            AppendToFile(line);
        }
        LineWritten?.Invoke(line);
        return line;
    }

    internal static string Format(DateTime time, string service, string eventName, (string Name, string Value)[] fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("service", service);
            w.WriteString("event", eventName);
            foreach (var (name, value) in fields) w.WriteString(name, value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void AppendToFile(string line)
    {
        if (FilePath == null || _failed) return;
        try
        {
            if (_file == null)
            {
                _file = Lobshot.Runtime.Prefs.DataFiles.OpenAppend(_root!, FilePath, out var problem);
                if (_file == null)
                {
                    Fail(problem!);
                    return;
                }
            }
            _file.Write(Encoding.UTF8.GetBytes(line + "\n"));
            _file.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex.Message);
        }
    }

    private void Fail(string reason)
    {
        _failed = true;
        _warn?.Invoke($"Analytics events could not be written to {FilePath} ({reason}); keeping them in memory only.");
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (IOException) { }
            _file = null;
            _failed = true;
        }
    }
}
