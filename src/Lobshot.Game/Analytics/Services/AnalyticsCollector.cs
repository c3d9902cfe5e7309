using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Lobshot.Game.Analytics.Services;

/// <summary>
/// Sends analytics events to an HTTP collector in batches, on a worker thread of its own. <see cref="Enqueue"/> only
/// hands the line over and returns, so a slow or absent collector never slows a frame. The worker keeps unsent events
/// in the on-disk outbox, posts them as one JSON array per batch, and after a failure waits longer each time
/// (doubling up to a cap) before it tries again. Server errors, timeouts and network failures are retried; a batch
/// the collector refuses outright (any other 4xx) is dropped so it cannot block the queue forever.
/// </summary>
public sealed class AnalyticsCollector : IDisposable
{
    public enum SendResult
    {
        /// <summary>Nothing was waiting.</summary>
        Idle,
        Sent,
        /// <summary>The collector refused the batch for good; it was dropped.</summary>
        Rejected,
        Failed,
    }

    private readonly CollectorSettings _settings;
    private readonly AnalyticsOutbox _outbox;
    private readonly Action<string> _warn;
    private readonly HttpClient _http;
    private readonly ConcurrentQueue<string> _incoming = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly ManualResetEvent _stopSignal = new(false);
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _stopping;
    private readonly object _sendGate = new();
    private Thread? _worker;
    private int _failuresInRow;
    private int _reportedDrops;

    /// <param name="outboxPath">The outbox file (in the data folder).</param>
    /// <param name="warn">Thread-safe sink for the collector's few messages; they never carry the token or the address's query.</param>
    /// <param name="handler">Replaces the network stack (tests).</param>
    public AnalyticsCollector(CollectorSettings settings, string outboxPath, Action<string> warn, HttpMessageHandler? handler = null)
    {
        _settings = settings;
        _warn = warn;
        _outbox = new AnalyticsOutbox(outboxPath, settings.MaxQueuedEvents);
        if (_outbox.LoadError != null) _warn($"Unsent analytics events could not be read ({_outbox.LoadError}).");
        if (_outbox.SkippedCount > 0) _warn($"Left out {_outbox.SkippedCount} damaged lines of the unsent analytics events.");
        _http = handler != null ? new HttpClient(handler, disposeHandler: false) : new HttpClient();
        _http.Timeout = settings.RequestTimeout;
    }

    public CollectorSettings Settings => _settings;

    /// <summary>Events written to the outbox and not yet delivered (read it from the worker or when it is stopped).</summary>
    public int PendingCount { get { lock (_sendGate) return _outbox.Count + _incoming.Count; } }

    public int FailuresInRow => Volatile.Read(ref _failuresInRow);
    public int SentCount { get; private set; }

    /// <summary>Starts the worker thread; without it, <see cref="SendPendingOnce"/> drives the collector by hand.</summary>
    public void Start()
    {
        if (_worker != null) return;
        _worker = new Thread(Run) { IsBackground = true, Name = "analytics collector" };
        _worker.Start();
    }

    /// <summary>Hands one event line to the worker; returns at once. Safe from any thread.</summary>
    public void Enqueue(string line)
    {
        _incoming.Enqueue(line);
        _wake.Set();
    }

    /// <summary>Moves new events to the outbox and posts one batch. Called by the worker (or by hand when it is not started).</summary>
    public SendResult SendPendingOnce()
    {
        lock (_sendGate)
        {
            AbsorbIncoming();
            if (_outbox.Count == 0) return SendResult.Idle;
            var batch = _outbox.PeekBatch(_settings.BatchSize);
            var result = Post(batch);
            switch (result)
            {
                case SendResult.Sent:
                    _outbox.RemoveFirst(batch.Count);
                    SentCount += batch.Count;
                    if (_failuresInRow > 0) _warn($"Analytics collector at {_settings.SafeDescription} reachable again.");
                    Volatile.Write(ref _failuresInRow, 0);
                    break;
                case SendResult.Rejected:
                    _outbox.RemoveFirst(batch.Count);
                    Volatile.Write(ref _failuresInRow, 0);
                    break;
                default:
                    if (_failuresInRow == 0 && !_stop.IsCancellationRequested) _warn($"Analytics collector at {_settings.SafeDescription} not reachable; events are kept and sent later.");
                    Volatile.Write(ref _failuresInRow, _failuresInRow + 1);
                    break;
            }
            return result;
        }
    }

    private void AbsorbIncoming()
    {
        if (_incoming.IsEmpty) return;
        var lines = new List<string>();
        while (_incoming.TryDequeue(out var line)) lines.Add(line);
        _outbox.AddRange(lines);
        if (_outbox.DroppedCount > _reportedDrops)
        {
            _warn($"Analytics outbox full: dropped {_outbox.DroppedCount - _reportedDrops} oldest unsent events.");
            _reportedDrops = _outbox.DroppedCount;
        }
    }

    private SendResult Post(List<string> batch)
    {
        var body = new StringBuilder("[");
        for (var i = 0; i < batch.Count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(batch[i]);
        }
        body.Append(']');
        using var request = new HttpRequestMessage(HttpMethod.Post, _settings.Endpoint)
        {
            Content = new StringContent(body.ToString(), Encoding.UTF8, "application/json"),
        };
        if (_settings.Token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _settings.Token);
        try
        {
            using var response = _http.Send(request, _stop.Token);
            var code = (int)response.StatusCode;
            if (response.IsSuccessStatusCode) return SendResult.Sent;
            if (code >= 500 || response.StatusCode is HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests) return SendResult.Failed;
            _warn($"Analytics collector refused {batch.Count} events (HTTP {code}); they were dropped.");
            return SendResult.Rejected;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            // The exception text may quote the address; the caller reports the failure without it.
            return SendResult.Failed;
        }
    }

    private void Run()
    {
        var waits = new WaitHandle[] { _wake, _stopSignal };
        while (!_stopping)
        {
            var failures = FailuresInRow;
            if (failures > 0)
            {
                // Back off; new events may arrive meanwhile but do not cut the wait short.
                if (_stopSignal.WaitOne(_settings.BackoffAfter(failures))) continue;
            }
            else if (PendingCountUnlocked() == 0)
            {
                WaitHandle.WaitAny(waits);
                continue;
            }
            SendPendingOnce();
        }
        // Shutting down: deliver what is left while the collector answers; the rest waits in the outbox.
        while (FailuresInRow == 0 && !_stop.IsCancellationRequested && SendPendingOnce() == SendResult.Sent)
        {
        }
    }

    private int PendingCountUnlocked() => _outbox.Count + _incoming.Count;

    /// <summary>
    /// Stops the worker. It first gets <see cref="CollectorSettings.ShutdownGrace"/> to deliver what is pending; then a
    /// request still running is cancelled. Events not delivered stay in the outbox for the next run.
    /// </summary>
    public void Dispose()
    {
        _stopping = true;
        _stopSignal.Set();
        if (_worker != null && !_worker.Join(_settings.ShutdownGrace))
        {
            _stop.Cancel();
            _worker.Join(TimeSpan.FromSeconds(2));
        }
        lock (_sendGate) AbsorbIncoming();
        _http.Dispose();
        _wake.Dispose();
        _stopSignal.Dispose();
        _stop.Dispose();
    }
}
