using System.Text;
using System.Text.Json;
using Lobshot.Runtime.Prefs;

namespace Lobshot.Game.Analytics.Services;

/// <summary>
/// The collector's queue, on disk: unsent events, one JSON object per line, so a crash or a kill loses at most the
/// line being written. <see cref="Append"/> adds a line to the end of the file at once (from the game's thread);
/// the collector's worker peeks batches and removes delivered ones, which rewrites the file through a temporary file
/// of a unique name and a rename. Bounded: past its limit the oldest lines are dropped. Thread-safe.
/// The file is never followed out of the data folder by a link, and one that is not a regular file of at most
/// <see cref="MaxFileBytes"/> is kept aside instead of read.
/// </summary>
public sealed class AnalyticsOutbox
{
    public const string FileName = "outbox.jsonl";

    /// <summary>Far above a full outbox (10,000 events of a few hundred bytes).</summary>
    public const int MaxFileBytes = 16 << 20;

    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private readonly int _limit;
    private readonly string _root;
    private readonly Action<string>? _warn;
    private bool _failed;

    /// <param name="warn">Where a failed write is reported (once, until a write succeeds again).</param>
    /// <param name="root">The data folder the file must stay in; defaults to the folder above the file's.</param>
    public AnalyticsOutbox(string path, int limit, Action<string>? warn = null, string? root = null)
    {
        _warn = warn;
        FilePath = Path.GetFullPath(path);
        _root = root ?? Path.GetDirectoryName(Path.GetDirectoryName(FilePath)!)!;
        _limit = Math.Max(1, limit);
        DataFiles.RemoveStaleTemps(FilePath);
        var clean = Load();
        var excess = _lines.Count - _limit;
        if (excess > 0) _lines.RemoveRange(0, excess);
        // A torn last line (a kill mid-write) would swallow the next appended one: write the file back clean.
        if (!clean || excess > 0) Save();
    }

    public string FilePath { get; }

    public int Count { get { lock (_gate) return _lines.Count; } }

    /// <summary>Lines dropped so far because the outbox was full.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>Lines of the saved list that were not JSON objects and were left out.</summary>
    public int SkippedCount { get; private set; }

    /// <summary>Set when the saved list could not be used (it was kept aside when it could be moved).</summary>
    public string? LoadError { get; private set; }

    /// <summary>Adds one event at the end, on disk before this returns.</summary>
    public void Append(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > _limit)
            {
                var excess = _lines.Count - _limit;
                _lines.RemoveRange(0, excess);
                DroppedCount += excess;
                Save();
            }
            else AppendToFile(line);
        }
    }

    /// <summary>The oldest lines, and the drop count to hand back to <see cref="RemoveFirst"/>.</summary>
    public List<string> PeekBatch(int max, out int droppedAtPeek)
    {
        lock (_gate)
        {
            droppedAtPeek = DroppedCount;
            return _lines.GetRange(0, Math.Min(max, _lines.Count));
        }
    }

    /// <summary>Removes a delivered batch; lines of it already dropped meanwhile (the outbox ran full) are not counted twice.</summary>
    public void RemoveFirst(int count, int droppedAtPeek)
    {
        lock (_gate)
        {
            var left = Math.Max(0, count - (DroppedCount - droppedAtPeek));
            _lines.RemoveRange(0, Math.Min(left, _lines.Count));
            Save();
        }
    }

    /// <summary>Reads the saved list; false when it needs writing back (damaged lines, a torn end).</summary>
    private bool Load()
    {
        if (!DataFiles.Exists(FilePath)) return true;
        if (!DataFiles.StaysInside(_root, Path.GetDirectoryName(FilePath)!))
        {
            // Not ours to read, move or overwrite; writes fail with a warning until the link is gone.
            LoadError = "its folder is a link that leads out of the data folder; it was left alone";
            return true;
        }
        if (!DataFiles.StaysInside(_root, FilePath)) return KeepAside("it is a link that leads out of the data folder");
        byte[]? bytes;
        string? problem;
        try
        {
            bytes = DataFiles.ReadBounded(FilePath, MaxFileBytes, out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            bytes = null;
            problem = ex.Message;
        }
        if (bytes == null) return problem == "it is empty" || KeepAside(problem!);
        var text = Encoding.UTF8.GetString(bytes);
        foreach (var line in text.Split('\n'))
        {
            var trimmed = line.TrimEnd('\r');
            if (trimmed.Length == 0) continue;
            // A damaged line would spoil the whole batch it is sent in; it is left out.
            if (IsJsonObject(trimmed)) _lines.Add(trimmed);
            else SkippedCount++;
        }
        return SkippedCount == 0 && text.EndsWith('\n');
    }

    /// <summary>Moves the file (or the link itself) aside; always true: nothing is left to write back.</summary>
    private bool KeepAside(string problem)
    {
        try
        {
            var aside = DataFiles.MoveAside(FilePath);
            LoadError = $"{problem}; kept it as {Path.GetFileName(aside)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LoadError = $"{problem}; it could not be moved aside either ({ex.Message})";
        }
        return true;
    }

    private static bool IsJsonObject(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void AppendToFile(string line)
    {
        try
        {
            using var fs = DataFiles.OpenAppend(_root, FilePath, out var problem);
            if (fs == null)
            {
                Failed(problem!);
                return;
            }
            // One write of the whole line, so a kill leaves the line whole or torn at the very end.
            fs.Write(Encoding.UTF8.GetBytes(line + "\n"));
            _failed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failed(ex.Message);
        }
    }

    private void Save()
    {
        string? tmp = null;
        try
        {
            if (!DataFiles.StaysInside(_root, FilePath))
            {
                Failed("it is a link that leads out of the data folder");
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = DataFiles.CreateTemp(FilePath, out tmp))
            using (var w = new StreamWriter(fs, new UTF8Encoding(false)))
            {
                foreach (var line in _lines)
                {
                    w.Write(line);
                    w.Write('\n');
                }
            }
            File.Move(tmp, FilePath, overwrite: true);
            tmp = null;
            _failed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Still held in memory; the next change tries again.
            Failed(ex.Message);
        }
        finally
        {
            if (tmp != null)
            {
                try { File.Delete(tmp); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    private void Failed(string reason)
    {
        if (_failed) return;
        _failed = true;
        _warn?.Invoke($"Unsent analytics events could not be written to {FilePath} ({reason}); they are kept in memory.");
    }
}
