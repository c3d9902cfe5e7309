using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Tests.Support;

/// <summary>A headless engine for one test: 60 frames a second, exceptions rethrown, the log captured.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(int seed = 1)
    {
        Log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(Log);
        Engine = new Engine(new EngineOptions { Seed = seed, RethrowExceptions = true, Logger = logger });
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; }

    public void Frames(int n) => Host.Run(n);

    /// <summary>Advances at least this many seconds of frame time.</summary>
    public void Advance(float seconds) => Host.Advance(seconds);

    public void Dispose() => Engine.Dispose();
}
