using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;

namespace Lobshot;

/// <summary>Runs the game without a window: the boot scene, then whatever it loads, for a number of frames.</summary>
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
        engine.Scenes.LoadNow(0);
        var frames = options.Frames > 0 ? options.Frames : RunOptions.DefaultHeadlessFrames;
        for (var i = 0; i < frames && !engine.QuitRequested; i++)
        {
            host.Step();
            if (GameHooks.ShouldStop(host, options)) break;
        }
        GameHooks.Finish(host, options);
        return Program.ExitOk;
    }
}
