using System.Text.Json;
using Lobshot.Runtime.Logging;

namespace Lobshot.Runtime.Prefs;

/// <summary>
/// The preferences file's own thread. <see cref="Request"/> (main thread, allocation-free) wakes it; it then copies
/// the store's latest values and writes them atomically: a temporary file of a unique name, created exclusively,
/// flushed to disk, renamed over <c>prefs.json</c>. Changes made during a write are picked up by the next one, so a
/// burst of changes costs one or two writes. A failed write (no permission, full disk, a folder in the way) is
/// reported once, the last good file stays as it was, and the next change or flush tries again.
/// </summary>
internal sealed class PrefWriter
{
    private readonly PrefStore _store;
    private readonly string _path;
    private readonly Logger? _log;
    private readonly Thread _thread;
    // A slim event: waking the writer takes no kernel object and allocates nothing.
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly object _doneGate = new();
    private readonly List<KeyValuePair<string, int>> _snapshot = new();
    private long _attempted;
    private long _written;
    private long _flushRequests;
    private long _flushServed;
    private volatile bool _stopping;
    private bool _failing;

    public PrefWriter(PrefStore store, string path, Logger? log)
    {
        _store = store;
        _path = path;
        _log = log;
        _thread = new Thread(Run) { IsBackground = true, Name = "preferences writer" };
        _thread.Start();
    }

    /// <summary>Writes done so far (tests and benchmarks).</summary>
    public int WriteCount { get; private set; }

    public void Request() => _wake.Set();

    /// <summary>Waits until the values of the moment are written (or a fresh attempt at them failed), at most <paramref name="timeout"/>.</summary>
    public void Flush(TimeSpan timeout)
    {
        var target = _store.Version;
        long request;
        lock (_doneGate)
        {
            if (_written >= target) return;
            request = ++_flushRequests;
        }
        _wake.Set();
        var deadline = DateTime.UtcNow + timeout;
        lock (_doneGate)
        {
            while (_written < target && _flushServed < request)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_doneGate, left)) return;
            }
        }
    }

    public void Dispose(TimeSpan timeout)
    {
        Flush(timeout);
        _stopping = true;
        _wake.Set();
        _thread.Join(timeout);
    }

    private void Run()
    {
        while (!_stopping)
        {
            _wake.Wait();
            // Reset before the values are copied, so a change made from here on wakes the next round.
            _wake.Reset();
            if (_stopping) break;
            WriteLatest();
        }
    }

    private void WriteLatest()
    {
        // The flush request is read before the values are copied, so the values are at least as new as what it waits for.
        long request;
        lock (_doneGate) request = _flushRequests;
        var version = _store.CopyTo(_snapshot);
        bool write;
        // After a failure only a new change or a flush tries again.
        lock (_doneGate) write = version > _written && (version > _attempted || request > _flushServed);
        var ok = write && TryWrite();
        lock (_doneGate)
        {
            if (write)
            {
                _attempted = Math.Max(_attempted, version);
                if (ok) _written = Math.Max(_written, version);
            }
            _flushServed = request;
            Monitor.PulseAll(_doneGate);
        }
    }

    private bool TryWrite()
    {
        string? tmp = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var fs = DataFiles.CreateTemp(_path, out tmp))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var (k, v) in _snapshot) w.WriteNumber(k, v);
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            tmp = null;
            WriteCount++;
            if (_failing) _log?.Info($"Progress is saved again to {_path}.");
            _failing = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failing) _log?.Error($"Progress cannot be saved to {_path} ({ex.Message}); the game goes on, keeps it in memory and tries again at the next change.");
            _failing = true;
            return false;
        }
        finally
        {
            if (tmp != null) TryDelete(tmp);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
