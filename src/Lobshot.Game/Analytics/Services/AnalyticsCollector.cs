using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Lobshot.Game.Analytics.Services;

/// <summary>
/// Sends analytics events to an HTTP collector in batches, on a worker thread of its own. <see cref="Enqueue"/>
/// appends the line to the on-disk outbox (the queue: a kill loses at most the line being written) and returns, so a
/// slow or absent collector never slows a frame. The worker posts the outbox as one JSON array per batch, and after a
/// failure waits longer each time (doubling up to a cap) before it tries again. The response body is never read, and
/// the whole request has a time limit. Server errors, timeouts and network failures are retried; a batch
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
    private readonly AutoResetEvent _wake = new(false);
    private readonly ManualResetEvent _stopSignal = new(false);
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _stopping;
    private readonly object _sendGate = new();
    private Thread? _worker;
    private int _failuresInRow;
    private int _reportedDrops;

    /// <summary>The most of a response the client ever takes in; the collector's answer is its status code.</summary>
    public const int MaxResponseBytes = 64 * 1024;

    /// <param name="outboxPath">The outbox file (in the data folder).</param>
    /// <param name="warn">Thread-safe sink for the collector's few messages; they never carry the token or the address's query.</param>
    /// <param name="handler">Replaces the network stack (tests).</param>
    public AnalyticsCollector(CollectorSettings settings, string outboxPath, Action<string> warn, HttpMessageHandler? handler = null)
    {
        _settings = settings;
        _warn = warn;
        _outbox = new AnalyticsOutbox(outboxPath, settings.MaxQueuedEvents, warn);
        if (_outbox.LoadError != null) _warn($"Unsent analytics events could not be read ({_outbox.LoadError}).");
        if (_outbox.SkippedCount > 0) _warn($"Left out {_outbox.SkippedCount} damaged lines of the unsent analytics events.");
        _http = handler != null
            ? new HttpClient(handler, disposeHandler: false)
            : new HttpClient(new SocketsHttpHandler
            {
                ConnectTimeout = settings.RequestTimeout,
                // A body left unread is drained only this far before the connection is dropped.
                MaxResponseDrainSize = MaxResponseBytes,
                ResponseDrainTimeout = TimeSpan.FromSeconds(1),
                MaxResponseHeadersLength = 64,
            });
        _http.Timeout = settings.RequestTimeout;
        _http.MaxResponseContentBufferSize = MaxResponseBytes;
    }

    public CollectorSettings Settings => _settings;

    /// <summary>Events written to the outbox and not yet delivered (read it from the worker or when it is stopped).</summary>
    public int PendingCount => _outbox.Count;

    public int FailuresInRow => Volatile.Read(ref _failuresInRow);
    public int SentCount { get; private set; }

    /// <summary>Starts the worker thread; without it, <see cref="SendPendingOnce"/> drives the collector by hand.</summary>
    public void Start()
    {
        if (_worker != null) return;
        _worker = new Thread(Run) { IsBackground = true, Name = "analytics collector" };
        _worker.Start();
    }

    /// <summary>Appends one event line to the outbox and wakes the worker. Safe from any thread.</summary>
    public void Enqueue(string line)
    {
        _outbox.Append(line);
        ReportDrops();
        _wake.Set();
    }

    /// <summary>Moves new events to the outbox and posts one batch. Called by the worker (or by hand when it is not started).</summary>
    public SendResult SendPendingOnce()
    {
        lock (_sendGate)
        {
            if (_outbox.Count == 0) return SendResult.Idle;
            var batch = _outbox.PeekBatch(_settings.BatchSize, out var droppedAtPeek);
            var result = Post(batch);
            switch (result)
            {
                case SendResult.Sent:
                    _outbox.RemoveFirst(batch.Count, droppedAtPeek);
                    SentCount += batch.Count;
                    if (_failuresInRow > 0) _warn($"Analytics collector at {_settings.SafeDescription} reachable again.");
                    Volatile.Write(ref _failuresInRow, 0);
                    break;
                case SendResult.Rejected:
                    _outbox.RemoveFirst(batch.Count, droppedAtPeek);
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

    private void ReportDrops()
    {
        // Once: a full outbox drops one old event for every new one, and one line says so.
        if (_outbox.DroppedCount == 0 || Interlocked.Exchange(ref _reportedDrops, 1) == 1) return;
        _warn($"Analytics outbox full ({_settings.MaxQueuedEvents} events): the oldest unsent events are dropped to make room.");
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
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        limit.CancelAfter(_settings.RequestTimeout);
        try
        {
            // Headers only: the body is never read, so an endless or huge answer costs nothing.
            using var response = _http.Send(request, HttpCompletionOption.ResponseHeadersRead, limit.Token);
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
        try
        {
            Work();
        }
        catch (Exception ex)
        {
            // Analytics never takes the game down; the events wait in the outbox for the next run.
            _warn($"The analytics collector stopped ({ex.GetType().Name}); events are kept for the next run.");
        }
    }

    private void Work()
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

    private int PendingCountUnlocked() => _outbox.Count;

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
        _http.Dispose();
        _wake.Dispose();
        _stopSignal.Dispose();
        _stop.Dispose();
    }
}
