using Lobshot.Runtime.Data;
using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Hosting;

/// <summary>
/// Steps an engine without a window: fixed frame time (1/60 s by default), for a number of frames or until a
/// condition holds. Input comes from whoever handles <see cref="BeforeFrame"/> (a script, a test, an autoplayer).
/// No native library is loaded.
/// </summary>
public sealed class HeadlessHost : IFrameHost, IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(Engine engine, float frameTime = DefaultFrameTime)
    {
        Engine = engine;
        FrameTime = frameTime;
    }

    /// <summary>A host around a new engine for the level data, with the first scene loaded (tests use this).</summary>
    public static HeadlessHost Start(LevelData data, int seed = 1, string? dataFolder = null, bool rethrow = true, int firstScene = 0)
    {
        var engine = new Engine(new EngineOptions { LevelData = data, Seed = seed, DataFolder = dataFolder, RethrowExceptions = rethrow });
        var host = new HeadlessHost(engine);
        if (data.Scenes.Count > 0) engine.Scenes.LoadNow(firstScene);
        return host;
    }

    public Engine Engine { get; }
    public float FrameTime { get; set; }

    /// <summary>Frames stepped by this host.</summary>
    public int Frames { get; private set; }

    /// <summary>Seconds of frame time stepped (unscaled).</summary>
    public double SimSeconds { get; private set; }

    /// <summary>Raised before each frame with the engine, after the previous frame's input flags were cleared: feed input here.</summary>
    public event Action<Engine>? BeforeFrame;

    /// <summary>Raised after each frame (where a window host would draw).</summary>
    public event Action<Engine>? AfterFrame;

    public bool StopRequested { get; private set; }

    public void RequestStop() => StopRequested = true;

    public void Step()
    {
        Engine.MakeCurrent();
        BeforeFrame?.Invoke(Engine);
        Engine.Frame(FrameTime);
        Frames++;
        SimSeconds += FrameTime;
        AfterFrame?.Invoke(Engine);
    }

    /// <summary>Steps <paramref name="frames"/> frames, stopping early if the game asked to quit.</summary>
    public void Run(int frames)
    {
        for (var i = 0; i < frames && !Engine.QuitRequested && !StopRequested; i++) Step();
    }

    /// <summary>Steps until the condition holds (checked after each frame) or <paramref name="maxFrames"/> ran; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !Engine.QuitRequested; i++)
        {
            Step();
            if (condition()) return true;
        }
        return condition();
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void Advance(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        for (var i = 0; i < frames; i++) Step();
    }

    public void Dispose() => Engine.Dispose();
}
