using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Lobshot.Game.Tests.Analytics;

/// <summary>A collector on 127.0.0.1 that records what it receives and answers as told: at once, late, or with an error.</summary>
internal sealed class TestCollectorServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;

    public TestCollectorServer(int port)
    {
        Port = port;
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public int Port { get; }
    public ConcurrentQueue<(string Body, string? Authorization, string? ContentType)> Received { get; } = new();
    public HttpStatusCode Status { get; set; } = HttpStatusCode.OK;

    /// <summary>While set, answers wait until <see cref="Release"/> (a collector that hangs).</summary>
    public ManualResetEventSlim Gate { get; } = new(true);

    public void Release() => Gate.Set();

    /// <summary>
    /// A port nobody listens on (the collector is down). Taken below the range the system hands out to outgoing
    /// connections, so a client of another test cannot be given it before a server binds it.
    /// </summary>
    public static int FreePort()
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = Random.Shared.Next(20_000, 32_000);
            try
            {
                var l = new TcpListener(IPAddress.Loopback, port);
                l.Start();
                l.Stop();
                return port;
            }
            catch (SocketException) when (attempt < 100)
            {
            }
        }
    }

    /// <summary>A server on a free port; tries another when the port was taken meanwhile (tests run in parallel).</summary>
    public static TestCollectorServer OnFreePort()
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new TestCollectorServer(FreePort());
            }
            catch (HttpListenerException) when (attempt < 20)
            {
            }
        }
    }

    public static string Url(int port, string query = "") => $"http://127.0.0.1:{port}/collect{query}";

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private void Answer(HttpListenerContext ctx)
    {
        try
        {
            using var reader = new StreamReader(ctx.Request.InputStream);
            var body = reader.ReadToEnd();
            Gate.Wait(TimeSpan.FromSeconds(30));
            Received.Enqueue((body, ctx.Request.Headers["Authorization"], ctx.Request.ContentType));
            ctx.Response.StatusCode = (int)Status;
            ctx.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
        {
        }
    }

    public void Dispose()
    {
        Gate.Set();
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
