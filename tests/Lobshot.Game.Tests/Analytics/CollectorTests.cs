/*
 * Checks that analytics events survive outages, kills, refusals and slow servers, by running
 * AnalyticsCollector against a local test server or a canned HTTP handler. Events go in through
 * Enqueue, wait as lines in an outbox file, and leave in JSON array batches. Some tests never call
 * Start and make each attempt themselves with SendPendingOnce, so the outcome is known at that
 * point; others start the worker, or run the game, and poll its counters with a generous limit.
 * Collectors made within one test share the outbox file, which is how a restart is played out.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Lobshot.Game.Analytics.Services;
using Lobshot.Game.Core;
using Lobshot.Game.Tests.Core;

namespace Lobshot.Game.Tests.Analytics;

public class CollectorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder and the warnings
    /// start empty every time and no outbox carries over.
    /// </summary>
    private readonly TempFolder _folder = new();
    /// <summary>
    /// A concurrent queue, because a started collector can report from its worker thread while the
    /// test thread reads.
    /// </summary>
    private readonly ConcurrentQueue<string> _warnings = new();

    /// <summary>
    /// The path depends on the folder alone, so a second collector in the same test picks up what
    /// the first left behind.
    /// </summary>
    private string Outbox => Path.Combine(_folder.Path, "analytics", AnalyticsOutbox.FileName);

    /// <summary>
    /// Builds a collector with short waits: retries back off from 20 ms up to 200 ms, and closing
    /// gets 300 ms unless the test passes its own grace. The worker is not started here; a test
    /// that wants it calls Start.
    /// </summary>
    private AnalyticsCollector Collector(string url, string? token = null, TimeSpan? timeout = null, int maxQueued = 100, TimeSpan? grace = null)
    {
        var settings = CollectorSettings.FromAddress(url, token, out var error);
        // Checked before the settings are used, so a refused address fails here with its reason
        // rather than as a null reference below.
        Assert.Null(error);
        var tuned = CollectorSettingsFor(settings!, timeout, maxQueued, grace);
        return new AnalyticsCollector(tuned, Outbox, _warnings.Enqueue);
    }

    // Settings come from an address; the tuning knobs are init-only, so rebuild with them.
    private static CollectorSettings CollectorSettingsFor(CollectorSettings s, TimeSpan? timeout, int maxQueued, TimeSpan? grace = null) =>
        s.With(timeout ?? TimeSpan.FromSeconds(10), maxQueued, TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(200), grace ?? TimeSpan.FromMilliseconds(300));

    /// <summary>
    /// One small JSON object per number, Event(2) being {"n":2}, so that order and loss can be read
    /// from the numbers.
    /// </summary>
    private static string Event(int i) => $"{{\"n\":{i}}}";

    [Fact]
    public void With_the_collector_down_events_stay_on_disk_and_are_sent_after_a_restart()
    {
        // Nothing listens on this port until the server below opens on the same number, so the
        // first collector fails to connect and the second one succeeds at the same address.
        var port = TestCollectorServer.FreePort();
        using (var down = Collector(TestCollectorServer.Url(port)))
        {
            for (var i = 0; i < 3; i++) down.Enqueue(Event(i));
            Assert.Equal(AnalyticsCollector.SendResult.Failed, down.SendPendingOnce());
            Assert.Equal(AnalyticsCollector.SendResult.Failed, down.SendPendingOnce());
            Assert.Equal(2, down.FailuresInRow);
            Assert.Equal(3, down.PendingCount);
        }
        Assert.Equal(3, File.ReadAllLines(Outbox).Length);
        // Two attempts failed but only one warning is expected: an outage is reported once, not
        // per attempt.
        Assert.Single(_warnings, w => w.Contains("not reachable"));

        using var server = new TestCollectorServer(port);
        using var up = Collector(TestCollectorServer.Url(port));
        Assert.Equal(AnalyticsCollector.SendResult.Sent, up.SendPendingOnce());
        Assert.True(server.Received.TryDequeue(out var got));
        Assert.Equal(new[] { 0, 1, 2 }, JsonDocument.Parse(got.Body).RootElement.EnumerateArray().Select(e => e.GetProperty("n").GetInt32()));
        Assert.Equal(0, up.PendingCount);
        // A delivered batch must also leave the file, or the next start would send it again.
        Assert.Empty(File.ReadAllLines(Outbox));
    }

    [Fact]
    public void An_up_collector_gets_json_batches_with_the_token()
    {
        using var server = TestCollectorServer.OnFreePort();
        // The queue limit is raised because the helper's default of 100 would drop the oldest 20
        // of these 120 events.
        using var c = Collector(TestCollectorServer.Url(server.Port), token: "tok-123", maxQueued: 1000);
        for (var i = 0; i < 120; i++) c.Enqueue(Event(i));

        // Sends until the collector reports Idle. With at most 50 events to a request, 120 events
        // take three sends (50, 50 and 20), and the fourth call ends the loop.
        var results = new List<AnalyticsCollector.SendResult>();
        while (c.SendPendingOnce() is var r && r != AnalyticsCollector.SendResult.Idle) results.Add(r);

        Assert.Equal(new[] { AnalyticsCollector.SendResult.Sent, AnalyticsCollector.SendResult.Sent, AnalyticsCollector.SendResult.Sent }, results);
        Assert.All(results, r => Assert.Equal(AnalyticsCollector.SendResult.Sent, r));
        var batches = server.Received.ToArray();
        Assert.Equal(new[] { 50, 50, 20 }, batches.Select(b => JsonDocument.Parse(b.Body).RootElement.GetArrayLength()));
        Assert.All(batches, b => Assert.Equal("Bearer tok-123", b.Authorization));
        Assert.All(batches, b => Assert.StartsWith("application/json", b.ContentType));
        Assert.Equal(120, c.SentCount);
    }

    /// <summary>
    /// 503 and 429 may pass with time, so the event stays queued for another attempt. A 400 would
    /// come back for the same body again, so the event is dropped and cannot block those behind it.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.ServiceUnavailable, AnalyticsCollector.SendResult.Failed, 1)]
    [InlineData(HttpStatusCode.TooManyRequests, AnalyticsCollector.SendResult.Failed, 1)]
    [InlineData(HttpStatusCode.BadRequest, AnalyticsCollector.SendResult.Rejected, 0)]
    public void Server_errors_are_retried_and_refusals_dropped(HttpStatusCode status, AnalyticsCollector.SendResult expected, int keptAfter)
    {
        using var server = TestCollectorServer.OnFreePort();
        server.Status = status;
        using var c = Collector(TestCollectorServer.Url(server.Port));
        c.Enqueue(Event(1));
        Assert.Equal(expected, c.SendPendingOnce());
        Assert.Equal(keptAfter, c.PendingCount);
    }

    [Fact]
    public void A_slow_collector_times_out_keeps_the_events_and_never_holds_up_the_frames()
    {
        using var server = TestCollectorServer.OnFreePort();
        // With the gate closed the server takes the request but holds back its answer until
        // Release.
        server.Gate.Reset();
        using var run = new GameRun(_folder.Path);
        run.Services.CollectorUrl = TestCollectorServer.Url(server.Port);
        var collector = run.Services.Collector!;
        Assert.NotNull(collector);

        // Rounds go on while the worker waits for the hung collector.
        run.Boot();
        for (var round = 0; round < 3; round++)
        {
            run.Tap();
            run.Events.EndRound(true);
            run.Engine.Scenes.Reload();
            run.Step(2);
        }
        // Three rounds were won, which moves the level from 1 to 4 while the collector was still
        // hanging.
        Assert.Equal(3, run.Gameplay.level - 1);

        server.Release();
        // Each round produces a start and an end event, so three rounds give six.
        Assert.True(SpinWait.SpinUntil(() => collector.SentCount >= 6, TimeSpan.FromSeconds(20)));
        // Flattened over all requests, because how the six events are split into batches depends
        // on timing. The order must hold across them.
        var sent = server.Received.SelectMany(b => JsonDocument.Parse(b.Body).RootElement.EnumerateArray().Select(e => e.GetProperty("progression01").GetString())).ToList();
        Assert.Equal(new[] { "Started Level: 0", "Completed Level: 0", "Started Level: 1", "Completed Level: 1", "Started Level: 2", "Completed Level: 2" }, sent);
    }

    [Fact]
    public void A_request_that_takes_too_long_counts_as_a_failure()
    {
        using var server = TestCollectorServer.OnFreePort();
        // The answer is held for the whole test, so only the 200 ms timeout can end the attempt.
        server.Gate.Reset();
        using var c = Collector(TestCollectorServer.Url(server.Port), timeout: TimeSpan.FromMilliseconds(200));
        c.Enqueue(Event(1));
        Assert.Equal(AnalyticsCollector.SendResult.Failed, c.SendPendingOnce());
        Assert.Equal(1, c.PendingCount);
    }

    [Fact]
    public void Every_event_is_on_disk_before_it_is_sent_so_a_kill_during_the_back_off_loses_nothing()
    {
        var port = TestCollectorServer.FreePort();
        // Five minutes for both the first and the longest back-off, so the worker makes no second
        // attempt while the test looks at the file.
        var settings = CollectorSettings.FromAddress(TestCollectorServer.Url(port), null, out _)!
            .With(TimeSpan.FromSeconds(1), 100, TimeSpan.FromMinutes(5), TimeSpan.FromMinutes(5));
        var c = new AnalyticsCollector(settings, Outbox, _warnings.Enqueue);
        c.Start();
        c.Enqueue(Event(0));
        // Waiting for the first failure puts the worker into its back-off before the other events
        // arrive.
        Assert.True(SpinWait.SpinUntil(() => c.FailuresInRow == 1, TimeSpan.FromSeconds(20)));
        // The worker now backs off for minutes; the game goes on producing events, then the process is killed
        // (the collector is never disposed).
        for (var i = 1; i <= 12; i++) c.Enqueue(Event(i));
        // Event 0 and the twelve after it make 13 lines, in order, read while the first collector
        // is still open: nothing may depend on Dispose to reach the disk.
        Assert.Equal(Enumerable.Range(0, 13).Select(Event), File.ReadAllLines(Outbox));

        using var server = new TestCollectorServer(port);
        using var next = Collector(TestCollectorServer.Url(port));
        Assert.Equal(AnalyticsCollector.SendResult.Sent, next.SendPendingOnce());
        Assert.Equal(13, JsonDocument.Parse(server.Received.Single().Body).RootElement.GetArrayLength());
    }

    [Fact]
    public void An_outbox_torn_by_a_kill_does_not_swallow_the_next_event()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Outbox)!);
        // The last line is cut off and has no line break. Appending straight after it would give
        // {"n":{"n":2}, which is not valid JSON, and event 2 would be lost with the fragment.
        File.WriteAllText(Outbox, Event(1) + "\n{\"n\":");
        using var c = Collector(TestCollectorServer.Url(TestCollectorServer.FreePort()));
        c.Enqueue(Event(2));
        Assert.Equal(new[] { Event(1), Event(2) }, File.ReadAllLines(Outbox));
    }

    [Fact]
    public void A_huge_or_endless_answer_is_never_read()
    {
        var body = new EndlessStream();
        // The handler answers in place of the network, so the address below is never contacted.
        using var handler = new FixedAnswer(() => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(body) });
        var settings = CollectorSettings.FromAddress("https://collector.example.com/x", null, out _)!
            .With(TimeSpan.FromSeconds(5), 100, TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(200));
        using var c = new AnalyticsCollector(settings, Outbox, _warnings.Enqueue, handler);
        c.Enqueue(Event(1));
        // The status alone settles the result: the body is no valid JSON and never ends, yet the
        // batch counts as sent.
        Assert.Equal(AnalyticsCollector.SendResult.Sent, c.SendPendingOnce());
        Assert.True(body.BytesRead <= AnalyticsCollector.MaxResponseBytes, $"{body.BytesRead} bytes of the answer were read");
    }

    private sealed class FixedAnswer(Func<HttpResponseMessage> answer) : HttpMessageHandler
    {
        /// <summary>
        /// The synchronous and asynchronous paths are separate in HttpMessageHandler, and the base
        /// Send throws, so both are answered here.
        /// </summary>
        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken) => answer();
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => Task.FromResult(answer());
    }

    /// <summary>
    /// Read never returns 0, the sign of the end, so a reader that wants the whole body would hang.
    /// Being unseekable, the stream also gives StreamContent no length to announce.
    /// </summary>
    private sealed class EndlessStream : Stream
    {
        public long BytesRead;
        public override int Read(byte[] buffer, int offset, int count)
        {
            Array.Fill(buffer, (byte)'x', offset, count);
            // Adds the size asked for, so large buffers count in full against the limit.
            BytesRead += count;
            return count;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => BytesRead; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void The_outbox_keeps_the_newest_events_when_full()
    {
        using var c = Collector(TestCollectorServer.Url(TestCollectorServer.FreePort()), maxQueued: 3);
        for (var i = 0; i < 5; i++) c.Enqueue(Event(i));
        c.SendPendingOnce();
        // Five events into three places: 0 and 1 go, 2 to 4 stay. Nobody listens on the port, so
        // the send attempt removes none of them.
        Assert.Equal(new[] { Event(2), Event(3), Event(4) }, File.ReadAllLines(Outbox));
        // Two events were dropped, but the warning comes once.
        Assert.Single(_warnings, w => w.Contains("oldest unsent events are dropped"));
    }

    [Fact]
    public void Damaged_lines_of_the_saved_outbox_are_left_out_so_the_rest_still_goes()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Outbox)!);
        // Three kinds of damage between two good events: an object cut short, plain text, and
        // valid JSON that is not an object.
        File.WriteAllLines(Outbox, new[] { Event(1), "{\"n\":2", "not json", "[3]", Event(4) });
        using var server = TestCollectorServer.OnFreePort();
        using var c = Collector(TestCollectorServer.Url(server.Port));
        Assert.Equal(AnalyticsCollector.SendResult.Sent, c.SendPendingOnce());
        Assert.True(server.Received.TryDequeue(out var got));
        Assert.Equal($"[{Event(1)},{Event(4)}]", got.Body);
        Assert.Contains(_warnings, w => w.Contains("Left out 3 damaged lines"));
    }

    /// <summary>
    /// Uses the untuned settings: 2 s doubled per further failure, capped at 300 s. Four failures
    /// give 2 × 2 × 2 × 2 = 16 s; nine would give 512 s and are cut to 300. The 1000 case guards
    /// against overflow in the doubling, and 0 failures means no wait.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2_000)]
    [InlineData(2, 4_000)]
    [InlineData(4, 16_000)]
    [InlineData(9, 300_000)]
    [InlineData(1000, 300_000)]
    public void Back_off_doubles_up_to_its_cap(int failures, int expectedMs)
    {
        var s = CollectorSettings.FromAddress("https://example.invalid/c", null, out _)!;
        Assert.Equal(TimeSpan.FromMilliseconds(expectedMs), s.BackoffAfter(failures));
    }

    /// <summary>
    /// A token over plain http is refused for a remote host, while other tests here use one over
    /// http on 127.0.0.1. Spaces and line breaks in a token are refused too, and the reason must
    /// not repeat the token.
    /// </summary>
    [Theory]
    [InlineData("ftp://host/x", null, "not an http or https address")]
    [InlineData("not a url", null, "not an http or https address")]
    [InlineData("https://user:pw@host/x", null, "must not carry a user name")]
    [InlineData("http://collector.example.com/x", "secret", "only sent over https")]
    [InlineData("https://collector.example.com/x", "secret\r", "control characters")]
    [InlineData("https://collector.example.com/x", "sec\nret", "control characters")]
    [InlineData("https://collector.example.com/x", "sec ret", "control characters")]
    [InlineData("https://collector.example.com/x", "s\u00e9cret", "non-ASCII")]
    public void Bad_addresses_keep_events_local_with_a_clear_reason(string url, string? token, string reason)
    {
        Assert.Null(CollectorSettings.FromAddress(url, token, out var error));
        Assert.Contains(reason, error);
        if (token != null) Assert.DoesNotContain(token, error);
    }

    [Fact]
    public void No_message_ever_shows_the_token_or_the_address_query()
    {
        var port = TestCollectorServer.FreePort();
        // Both secrets begin with SECRET, so one check below covers the query and the token.
        using (var c = Collector(TestCollectorServer.Url(port, "?key=SECRETKEY"), token: "SECRETTOKEN"))
        {
            c.Enqueue(Event(1));
            c.SendPendingOnce();
            // The first attempt finds no server and the second is answered with Forbidden, so
            // warnings from both kinds of failure are checked.
            using var server = new TestCollectorServer(port) { Status = HttpStatusCode.Forbidden };
            c.SendPendingOnce();
        }
        Assert.NotEmpty(_warnings);
        Assert.All(_warnings, w => Assert.DoesNotContain("SECRET", w));
        Assert.Contains(_warnings, w => w.Contains($"http://127.0.0.1:{port}/collect"));
    }

    [Fact]
    public void The_worker_delivers_on_its_own_and_retries_after_an_outage()
    {
        var port = TestCollectorServer.FreePort();
        using var c = Collector(TestCollectorServer.Url(port));
        c.Start();
        c.Enqueue(Event(1));
        // A second failure without a new event proves that the worker retries by itself.
        Assert.True(SpinWait.SpinUntil(() => c.FailuresInRow >= 2, TimeSpan.FromSeconds(20)));

        using var server = new TestCollectorServer(port);
        c.Enqueue(Event(2));
        Assert.True(SpinWait.SpinUntil(() => c.SentCount == 2, TimeSpan.FromSeconds(20)));
        Assert.Contains(_warnings, w => w.Contains("reachable again"));
    }

    [Fact]
    public void Closing_delivers_what_is_pending_but_never_waits_long_on_a_hung_collector()
    {
        using (var server = TestCollectorServer.OnFreePort())
        {
            // A generous grace here: on a busy machine a first request can take longer than the game's 1.5 s.
            var c = Collector(TestCollectorServer.Url(server.Port), grace: TimeSpan.FromSeconds(20));
            c.Start();
            c.Enqueue(Event(1));
            c.Dispose();
            Assert.Single(server.Received);
        }
        using (var hung = TestCollectorServer.OnFreePort())
        {
            // The request hangs with a 10 s timeout but only 300 ms of grace, so closing in under
            // 5 s shows that Dispose gives up on the request instead of waiting it out.
            hung.Gate.Reset();
            var c = Collector(TestCollectorServer.Url(hung.Port));
            c.Start();
            c.Enqueue(Event(2));
            var watch = System.Diagnostics.Stopwatch.StartNew();
            c.Dispose();
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
            // Event 1 was delivered and removed above; event 2 stays on disk for the next start.
            Assert.Equal(new[] { Event(2) }, File.ReadAllLines(Outbox));
            // A request cut short by closing is not an outage and must not be reported as one.
            Assert.DoesNotContain(_warnings, w => w.Contains("not reachable"));
        }
    }

    public void Dispose() => _folder.Dispose();
}
