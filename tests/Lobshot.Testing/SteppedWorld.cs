using Lobshot.Runtime.Data;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Loop;
using Xunit;

namespace Lobshot.Testing;

/// <summary>
/// A headless engine for one test, stepped by hand at 60 frames a second, with exceptions rethrown and the log
/// captured. Every test fixture builds on this one, so "advance N seconds" means the same everywhere: at least N
/// seconds of frame time, never a frame short (0.5 s is 30 frames, 0.51 s is 31).
/// </summary>
public abstract class SteppedWorld<TSelf> : IDisposable where TSelf : SteppedWorld<TSelf>
{
    public const float FrameTime = HeadlessHost.DefaultFrameTime;

    protected SteppedWorld(LevelData? levelData = null, int seed = 1, string? dataFolder = null)
    {
        var logger = new Logger();
        logger.AddSink(Log);
        Engine = new Engine(new EngineOptions
        {
            LevelData = levelData,
            Seed = seed,
            DataFolder = dataFolder,
            Logger = logger,
            RethrowExceptions = true,
        });
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();

    /// <summary>Game time in seconds (scaled).</summary>
    public float Time => Engine.Time.Time;

    private TSelf Self => (TSelf)this;

    public TSelf Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step();
        return Self;
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public TSelf Advance(float seconds)
    {
        Host.Advance(seconds);
        return Self;
    }

    /// <summary>Steps until the condition holds (checked before each frame); false if it did not within the time.</summary>
    public bool TryAdvanceUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime - 1e-4f);
        for (var i = 0; i < frames && !condition(); i++) Host.Step();
        return condition();
    }

    /// <summary>Steps until the condition holds; fails the test after <paramref name="maxSeconds"/>.</summary>
    public TSelf AdvanceUntil(Func<bool> condition, float maxSeconds)
    {
        Assert.True(TryAdvanceUntil(condition, maxSeconds), $"not reached within {maxSeconds} s");
        return Self;
    }

    public virtual void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
