using System.Globalization;
using System.Text.Json;
using Lobshot.Runtime.Backend;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Debug;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Replays;

namespace Lobshot.Replays;

/// <summary>
/// <c>--replay FILE</c>: plays a recording back from a fresh start, in the window or headless, with the recorded
/// seed, settings, saved values and every frame's time step and input, then compares the end with the recording's
/// (the summary line and the digest of every scene object's place). The player's own data folder is never touched:
/// the replay runs in a throwaway one. A file that is damaged, cut short, changed or from another version of the game
/// is refused with one line (exit 3).
/// </summary>
public static class ReplayRunner
{
    public static int Run(RunOptions options)
    {
        ReplayRecording recording;
        try
        {
            recording = ReplayFile.Read(options.ReplayPath!);
        }
        catch (ReplayFileException ex)
        {
            Console.Error.WriteLine($"lobshot: cannot replay {options.ReplayPath}: {ex.Message}.");
            return Program.ExitLevelData;
        }
        // As the recorded run did, so that the physics library's objects are numbered alike.
        Lobshot.Runtime.Physics.PhysicsWarmUp.Run();
        var header = recording.Header;
        if (header.GameVersion != GameVersion.Current)
        {
            Console.Error.WriteLine($"lobshot: cannot replay {options.ReplayPath}: it was recorded by Lobshot {header.GameVersion}, and this is Lobshot {GameVersion.Current}; only the same version replays a round exactly.");
            return Program.ExitLevelData;
        }

        LevelData data;
        var levelDataFolder = options.AssetsDir ?? GameLauncher.DefaultAssetsFolder;
        try
        {
            data = GameLauncher.LoadLevelData(options.AssetsDir);
        }
        catch (LevelDataException ex)
        {
            Console.Error.WriteLine($"lobshot: the level data is broken: {ex.Message}");
            return Program.ExitLevelData;
        }
        if (header.LevelDataDigest.Length > 0 && header.LevelDataDigest != LevelDataDigest.Compute(levelDataFolder))
        {
            Console.Error.WriteLine($"lobshot: cannot replay {options.ReplayPath}: it was recorded with other level data than {levelDataFolder}.");
            return Program.ExitLevelData;
        }

        var scratch = Directory.CreateTempSubdirectory("lobshot-replay-");
        try
        {
            WritePrefs(scratch.FullName, header.Prefs);
            var logger = new Logger();
            logger.AddSink(new ConsoleLogSink { MinimumLevel = options.Headless ? LogLevel.Info : LogLevel.Warning });
            using var fileSink = new FileLogSink(Path.Combine(scratch.FullName, "logs", GameLauncher.LogFileName));
            logger.AddSink(fileSink);
            using var engine = new Engine(new EngineOptions
            {
                LevelData = data,
                Seed = header.Seed,
                DataFolder = scratch.FullName,
                Logger = logger,
                DevelopmentKeys = header.Dev,
            });
            var player = new ReplayPlayer(recording);
            var host = options.Headless ? PlayHeadless(engine, player) : PlayInWindow(engine, player, options);
            if (host == null) return Program.ExitNoDisplay;
            return Report(host, recording, player, options);
        }
        finally
        {
            try { scratch.Delete(recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static IFrameHost PlayHeadless(Engine engine, ReplayPlayer player)
    {
        var host = new HeadlessHost(engine);
        host.BeforeFrame += e => host.FrameTime = player.ApplyNext(e);
        Watch(host, player.Recording.Header);
        Prepare(engine, player);
        while (!player.Finished && !engine.QuitRequested) host.Step();
        return host;
    }

    private static IFrameHost? PlayInWindow(Engine engine, ReplayPlayer player, RunOptions options)
    {
        var screen = player.Recording.Header.Screen;
        var host = WindowHost.Open(engine, new WindowOptions
        {
            Width = (int)screen.X,
            Height = (int)screen.Y,
            Title = WindowOptions.GameTitle + " (replay)",
            Replaying = true,
            Stats = options.Stats,
        }, out var problem);
        if (host == null)
        {
            Console.Error.WriteLine($"lobshot: {problem}");
            return null;
        }
        host.BeforeFrame += e => host.NextFrameTime = player.ApplyNext(e);
        Watch(host, player.Recording.Header);
        host.AfterFrame += _ => { if (player.Finished) host.RequestStop(); };
        Prepare(engine, player);
        if (!player.Finished) host.Run();
        // A window closed before the end leaves the replay short of it, which the report says.
        host.Dispose();
        return host;
    }

    /// <summary>The summary's round clock, and the watchdog with the recorded round limit when the run had one.</summary>
    private static void Watch(IFrameHost host, ReplayHeader header)
    {
        var idle = header.WatchdogRoundLimit == Game.Dev.Watchdog.IdleRoundLimitSeconds;
        DevSummaryFields.Attach(host, new RunOptions
        {
            Watchdog = header.WatchdogRoundLimit > 0,
            Autoplay = idle,
            AutoplayStyle = idle ? Game.Dev.PlayerStyle.Idle : default,
        });
    }

    /// <summary>The state a recorded run had before its first frame: the screen it reported, the systems its window
    /// made, the boot scene.</summary>
    private static void Prepare(Engine engine, ReplayPlayer player)
    {
        engine.Input.ScreenSize = player.Recording.Header.Screen;
        // The recorded run offered its menus' "save replay" button; the replay shows it too (pressing it does nothing).
        engine.GetSystem<ReplayRequests>().Recording = true;
        engine.GetSystem<DebugDrawSystem>();
        engine.GetSystem<DebugGuiSystem>();
        engine.Scenes.LoadNow(0);
    }

    private static int Report(IFrameHost host, ReplayRecording recording, ReplayPlayer player, RunOptions options)
    {
        var summary = RunSummary.CreateDefault().Build(host);
        var digest = StateDigest.Compute(host.Engine);
        if (options.Summary) Console.Out.WriteLine(summary);
        var end = recording.End;
        if (!player.Finished)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay: stopped after {player.NextFrame} of {end.Frames} frames, before the recorded end."));
            return Program.ExitFailure;
        }
        if (summary == end.Summary && digest == end.Digest)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay: matches the recording ({end.Frames} frames, digest {digest[..12]})"));
            return Program.ExitOk;
        }
        Console.Out.WriteLine("replay: DIFFERS from the recording");
        if (summary != end.Summary) Console.Out.WriteLine($"  recorded summary: {end.Summary}\n  replayed summary: {summary}");
        if (digest != end.Digest) Console.Out.WriteLine($"  recorded digest {end.Digest[..Math.Min(12, end.Digest.Length)]}, replayed {digest[..12]}");
        return Program.ExitFailure;
    }

    private static void WritePrefs(string folder, IReadOnlyDictionary<string, int> prefs)
    {
        using var stream = File.Create(Path.Combine(folder, "prefs.json"));
        JsonSerializer.Serialize(stream, prefs.ToDictionary(p => p.Key, p => p.Value));
    }
}
