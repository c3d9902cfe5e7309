using Lobshot.Runtime.Backend;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;

namespace Lobshot;

/// <summary>
/// Runs the game in its window: checks that a window can be opened at all (no display: one clear sentence and the
/// no-display exit code), loads the boot scene and runs until the window closes or <c>--frames</c> ran out;
/// <c>--screenshot</c> writes the last frame, <c>--stats</c> adds frame-time figures to the summary line.
/// </summary>
public static class WindowedRunner
{
    /// <summary>Frames drawn before the picture is taken when <c>--screenshot</c> comes without <c>--frames</c>.</summary>
    public const int DefaultScreenshotFrames = 120;

    /// <summary>Opens the bare window ahead of the engine (see <see cref="WindowHost.OpenEarly"/>), hidden until
    /// <see cref="WindowHost.ShowEarly"/> if asked; the reason when it cannot.</summary>
    public static string? OpenEarly(RunOptions options, Lobshot.Runtime.Logging.Logger log, bool hidden = false) =>
        WindowHost.OpenEarly(WindowOptionsFor(options) with { Hidden = hidden }, log);

    private static WindowOptions WindowOptionsFor(RunOptions options)
    {
        var frames = options.Frames > 0 ? options.Frames : options.ScreenshotPath != null ? DefaultScreenshotFrames : 0;
        return new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Frames = frames,
            ScreenshotPath = options.ScreenshotPath,
            Stats = options.Stats,
            Uncapped = options.Uncapped,
            SceneScale = options.SceneScale,
            ScriptedPointer = options.ScriptPath != null || options.Autoplay,
        };
    }

    public static int Run(Engine engine, RunOptions options)
    {
        var windowOptions = WindowOptionsFor(options);
        windowOptions = WindowSettings.Restore(windowOptions, engine.Prefs, options.WindowSizeGiven);
        using var host = WindowHost.Open(engine, windowOptions, out var problem);
        if (host == null)
        {
            Console.Error.WriteLine($"lobshot: {problem}");
            return Program.ExitNoDisplay;
        }
        Lobshot.Runtime.Logging.StartTrace.Mark("window's renderers ready");
        WindowSettings.StoreChanges(engine);
        try
        {
            GameHooks.Attach(host, options);
        }
        catch (Lobshot.Runtime.Hosting.InputScriptException ex)
        {
            Console.Error.WriteLine($"lobshot: bad input script: {ex.Message}");
            return Program.ExitUsage;
        }
        var recorder = Replays.RoundRecorder.Start(host, options, engine.Options.DataFolder!,
            options.AssetsDir ?? GameLauncher.DefaultAssetsFolder);
        engine.Scenes.LoadNow(0);
        Lobshot.Runtime.Logging.StartTrace.Mark("first scene built");
        host.Run();
        recorder.Finish();
        if (options.ScreenshotPath != null && !host.ScreenshotWritten)
        {
            Console.Error.WriteLine($"lobshot: the screenshot could not be written to {options.ScreenshotPath}.");
            return Program.ExitFailure;
        }
        if (options.Summary || options.Stats) GameHooks.Finish(host, options, WindowMembers(engine, host));
        return Program.ExitOk;
    }

    private static string WindowMembers(Engine engine, WindowHost host)
    {
        var (tris, calls, instances) = host.LastDrawFigures;
        var physics = engine.GetSystem<Lobshot.Runtime.Physics.PhysicsWorld>();
        var members = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"\"mode\":\"window\",\"triangles\":{tris},\"drawCalls\":{calls},\"instances\":{instances}," +
            $"\"physicsSteps\":{physics.StepCount},\"teleports\":{physics.TeleportCount},\"firstFrameMs\":{host.FirstShownMs:0}," +
            $"\"sceneScale\":{host.SceneScale:0.##},\"scaledFrames\":{host.ScaledFrames}");
        return host.Stats != null ? members + "," + host.Stats.ToJsonMembers() : members;
    }

}
