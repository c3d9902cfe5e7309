namespace Lobshot.Game.Analytics.Services;

/// <summary>
/// The collector's unsent events on disk (one JSON object per line), so they survive a restart. Bounded: when it
/// would hold more than its limit the oldest lines are dropped. Used by the collector's worker thread only.
/// Every change rewrites the file through a temporary file and a rename, so a crash leaves the old or the new list.
/// </summary>
public sealed class AnalyticsOutbox
{
    public const string FileName = "outbox.jsonl";

    private readonly List<string> _lines = new();
    private readonly int _limit;

    public AnalyticsOutbox(string path, int limit)
    {
        FilePath = path;
        _limit = Math.Max(1, limit);
        try
        {
            if (File.Exists(path))
                foreach (var line in File.ReadAllLines(path))
                {
                    if (line.Length == 0) continue;
                    // A damaged line would spoil the whole batch it is sent in; it is left out.
                    if (IsJsonObject(line)) _lines.Add(line);
                    else SkippedCount++;
                }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LoadError = ex.GetType().Name;
        }
        Trim();
    }

    public string FilePath { get; }
    public int Count => _lines.Count;
    public int DroppedCount { get; private set; }

    /// <summary>Lines of the saved list that were not JSON objects and were left out.</summary>
    public int SkippedCount { get; }

    /// <summary>Set when the saved list could not be read (the events in it are not lost: the file is left alone until the next write).</summary>
    public string? LoadError { get; }

    public void AddRange(IReadOnlyList<string> lines)
    {
        if (lines.Count == 0) return;
        _lines.AddRange(lines);
        Trim();
        Save();
    }

    public List<string> PeekBatch(int max) => _lines.GetRange(0, Math.Min(max, _lines.Count));

    public void RemoveFirst(int count)
    {
        _lines.RemoveRange(0, Math.Min(count, _lines.Count));
        Save();
    }

    private static bool IsJsonObject(string line)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    private void Trim()
    {
        var excess = _lines.Count - _limit;
        if (excess <= 0) return;
        _lines.RemoveRange(0, excess);
        DroppedCount += excess;
    }

    private void Save()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllLines(tmp, _lines);
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Still held in memory; the next change tries again.
        }
    }
}
