using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;

namespace Lobshot;

/// <summary>Runs the game without a window: the boot scene, then whatever it loads, for a number of frames.
/// <c>--stats</c> adds the figures that mean something without a window (the cost of a whole step and of physics,
/// allocation, memory).</summary>
public static class HeadlessRunner
{
    public static int Run(Engine engine, RunOptions options)
    {
        var host = new HeadlessHost(engine);
        try
        {
            GameHooks.Attach(host, options);
        }
        catch (InputScriptException ex)
        {
            Console.Error.WriteLine($"lobshot: bad input script: {ex.Message}");
            return Program.ExitUsage;
        }
        var stats = options.Stats ? new FrameStats() : null;
        var sceneLoads = options.Stats ? new SceneLoadFrames(engine.Scenes) : null;
        engine.Scenes.LoadNow(0);
        var frames = options.Frames > 0 ? options.Frames : RunOptions.DefaultHeadlessFrames;
        for (var i = 0; i < frames && !engine.QuitRequested; i++)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Step();
            if (stats != null)
            {
                var ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                stats.Record(ms, ms, engine.LastPhysicsMs, 0, sceneLoads!.EndFrame(), engine.LastPhysicsSteps);
            }
            if (GameHooks.ShouldStop(host, options)) break;
        }
        if (options.Summary || options.Stats)
        {
            var members = "\"mode\":\"headless\"";
            GameHooks.Finish(host, options, stats != null ? members + "," + stats.ToHeadlessJsonMembers() : members);
        }
        return Program.ExitOk;
    }
}
