using System.Text.Json;
using Lobshot.Runtime.Logging;

namespace Lobshot.Runtime.Prefs;

/// <summary>
/// Integers by string key, kept in memory and written through to <c>prefs.json</c> on every write.
/// The file is one JSON object of key to integer. Writes go to a temporary file that is flushed to disk and then
/// renamed over the old one, so a crash leaves either the old or the new file. A missing file reads as defaults;
/// an unreadable one is moved aside (never deleted) and the store starts empty.
/// </summary>
public sealed class PrefStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Logger? _log;

    /// <summary>A store backed by <c>prefs.json</c> in <paramref name="folder"/>; null keeps it in memory only.</summary>
    public PrefStore(string? folder, Logger? log = null)
    {
        _log = log;
        if (folder == null) return;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values);

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        try
        {
            var text = File.ReadAllText(path);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) _values[p.Name] = v;
                else _log?.Warning($"Preferences: ignoring '{p.Name}' in {path}: not an integer.");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            MoveAside(path, ex.Message);
        }
    }

    private void MoveAside(string path, string reason)
    {
        _values.Clear();
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            File.Move(path, aside, overwrite: false);
            _log?.Warning($"Preferences file {path} could not be read ({reason}); kept it as {aside} and started with defaults.");
        }
        catch (IOException ex)
        {
            _log?.Warning($"Preferences file {path} could not be read ({reason}) nor moved aside ({ex.Message}); starting with defaults.");
        }
    }

    private void Save()
    {
        if (FilePath == null) return;
        var dir = Path.GetDirectoryName(FilePath)!;
        var tmp = Path.Combine(dir, $".{FileName}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var (k, v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Preferences could not be saved to {FilePath}: {ex.Message}");
            try { File.Delete(tmp); } catch (IOException) { }
        }
    }
}
