using System.Text.Json;
using Lobshot.Runtime.Logging;

namespace Lobshot.Runtime.Prefs;

/// <summary>
/// Integers by string key, kept in memory and saved to <c>prefs.json</c> by a background writer (<see cref="PrefWriter"/>):
/// a change only updates memory and wakes the writer, which writes the latest values within a few milliseconds
/// through a temporary file that is flushed to disk and renamed over the old one, so a crash leaves either the old
/// or the new file. <see cref="Flush"/> (the background pause) and <see cref="Dispose"/> (exit) wait for the write.
/// Reading: a missing file reads as defaults. Anything that is not a regular file of at most <see cref="MaxFileBytes"/>
/// holding one JSON object of integers is moved aside under a unique <c>prefs.json.corrupt-TIME</c> name (never
/// deleted, never overwritten unseen), with one warning, and the game starts with what could be read.
/// Thread-safe; the game calls it from the main thread, where a change allocates nothing.
/// </summary>
public sealed class PrefStore : IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>The largest preferences file read; a few keys take a few hundred bytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(3);

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Logger? _log;
    private readonly PrefWriter? _writer;
    private long _version;

    /// <summary>A store backed by <c>prefs.json</c> in <paramref name="folder"/>; null keeps it in memory only.</summary>
    public PrefStore(string? folder, Logger? log = null)
    {
        _log = log;
        if (folder == null) return;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        var keepInMemory = Load(out var rewrite);
        if (keepInMemory) return;
        _writer = new PrefWriter(this, FilePath, log);
        if (rewrite) Changed();
    }

    public string? FilePath { get; }

    /// <summary>False when the file could neither be read nor moved aside: changes then stay in memory, so the
    /// player's file is never overwritten.</summary>
    public bool SavesToFile => _writer != null;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            _version++;
        }
        Changed();
    }

    /// <summary>Adds to a value, saturating at the integer range instead of wrapping.</summary>
    public void AddInt(string key, int delta, int defaultValue = 0)
    {
        lock (_gate)
        {
            var old = _values.TryGetValue(key, out var v) ? v : defaultValue;
            SetInt(key, (int)Math.Clamp((long)old + delta, int.MinValue, int.MaxValue));
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key)) return;
            _version++;
        }
        Changed();
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _version++;
        }
        Changed();
    }

    public IReadOnlyDictionary<string, int> Snapshot()
    {
        lock (_gate) return new Dictionary<string, int>(_values);
    }

    /// <summary>Waits (a few seconds at most) until the latest values are on disk or the write failed. The app calls
    /// it when it goes to the background.</summary>
    public void Flush() => _writer?.Flush(FlushTimeout);

    /// <summary>Writes what is pending and stops the writer.</summary>
    public void Dispose() => _writer?.Dispose(FlushTimeout);

    /// <summary>Changes made so far; the writer compares it with what it wrote last.</summary>
    internal long Version
    {
        get { lock (_gate) return _version; }
    }

    /// <summary>Copies the values, sorted by key, for the writer; returns the version they belong to.</summary>
    internal long CopyTo(List<KeyValuePair<string, int>> into)
    {
        into.Clear();
        long version;
        // Held as briefly as possible: the game thread takes the same lock for every change.
        lock (_gate)
        {
            foreach (var kv in _values) into.Add(kv);
            version = _version;
        }
        into.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return version;
    }

    private void Changed() => _writer?.Request();

    /// <summary>Reads the file; returns true when it must not be written (it could not be moved aside).</summary>
    private bool Load(out bool rewrite)
    {
        rewrite = false;
        var path = FilePath!;
        var removed = DataFiles.RemoveStaleTemps(path);
        if (removed > 0) _log?.Info($"Preferences: removed {removed} temporary files left by an interrupted save.");
        if (!DataFiles.Exists(path)) return false;

        byte[]? bytes;
        string? problem;
        try
        {
            bytes = DataFiles.ReadBounded(path, MaxFileBytes, out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            bytes = null;
            problem = ex.Message;
        }
        if (bytes == null) return !KeepAside(path, problem!);

        var skipped = new List<string>();
        try
        {
            var span = bytes.AsMemory();
            if (span.Span.StartsWith("\uFEFF"u8)) span = span[3..];
            using var doc = JsonDocument.Parse(span);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return !KeepAside(path, "it is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) _values[p.Name] = v;
                else skipped.Add(p.Name);
            }
        }
        catch (JsonException ex)
        {
            return !KeepAside(path, ex.Message);
        }
        if (skipped.Count == 0) return false;
        // Valid JSON of the wrong shape: the next save would drop what could not be read, so keep the file first.
        var names = string.Join(", ", skipped.Take(5).Select(n => $"'{Shorten(n)}'"));
        var kept = KeepAside(path, $"{names} {(skipped.Count == 1 ? "is" : "are")} not integers", keepValues: true);
        rewrite = kept;
        return !kept;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>Moves the file aside; returns false (after the warning) when it could not be moved.</summary>
    private bool KeepAside(string path, string reason, bool keepValues = false)
    {
        if (!keepValues) _values.Clear();
        var start = keepValues ? "started with the values that could be read" : "started with defaults";
        try
        {
            var aside = DataFiles.MoveAside(path);
            _log?.Warning($"Preferences file {path} could not be used ({reason}); kept it as {aside} and {start}.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Preferences file {path} could not be used ({reason}) nor moved aside ({ex.Message}); {start}, kept in memory only so the file is not overwritten.");
            return false;
        }
    }
}
