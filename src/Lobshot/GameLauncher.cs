using Lobshot.Runtime.Data;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Prefs;

namespace Lobshot;

/// <summary>Loads the level data, builds the engine and hands it to the headless or the windowed runner.</summary>
public static class GameLauncher
{
    public const string LogFileName = "lobshot.log";

    /// <summary>The level data shipped next to the executable.</summary>
    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static int Run(RunOptions options)
    {
        var problem = CheckOptions(options, out var dataFolder);
        if (problem != null)
        {
            Console.Error.WriteLine($"lobshot: {problem}");
            return Program.ExitUsage;
        }

        using var folderLock = DataFolderLock.TryAcquire(dataFolder, out var lockProblem);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"lobshot: {lockProblem}");
            return Program.ExitFailure;
        }

        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink { MinimumLevel = options.Headless ? LogLevel.Info : LogLevel.Warning });
        using var fileSink = new FileLogSink(Path.Combine(dataFolder, "logs", LogFileName), dataFolder);
        logger.AddSink(fileSink);

        // The sounds are made by code: started at once on other cores, they are ready when the level data names them.
        Lobshot.Game.Audio.SfxClips.PrepareInBackground();
        // The physics warm-up runs beside the level data's load and the window's opening; it is over before the game's
        // engine is built, so the physics library numbers the game's objects as it would after a warm-up in line.
        var physicsWarmUp = Task.Run(Lobshot.Runtime.Physics.PhysicsWarmUp.Run);
        LevelData? data = null;
        try
        {
            if (options.Headless)
            {
                data = LoadLevelData(options.AssetsDir);
                if (StartLevelProblem(options, data) is { } levelProblem) return Usage(levelProblem);
            }
            else
            {
                // Opening the window takes as long as reading the level data: both at once. A start level can only be
                // checked against the data's level list, so with one the window opens hidden and shows once it holds.
                var loading = Task.Run(() => LoadLevelData(options.AssetsDir));
                var checksLevel = options.Level > 0;
                var windowProblem = WindowedRunner.OpenEarly(options, logger, hidden: checksLevel);
                if (windowProblem != null)
                {
                    // A wrong start level or broken data is still the first thing said, as without a display.
                    if (checksLevel && StartLevelProblem(options, loading.GetAwaiter().GetResult()) is { } earlier) return Usage(earlier);
                    Console.Error.WriteLine($"lobshot: {windowProblem}");
                    return Program.ExitNoDisplay;
                }
                data = loading.GetAwaiter().GetResult();
                StartTrace.Mark("level data: waited for");
                if (StartLevelProblem(options, data) is { } levelProblem)
                {
                    Lobshot.Runtime.Backend.WindowHost.CloseEarly();
                    return Usage(levelProblem);
                }
                Lobshot.Runtime.Backend.WindowHost.ShowEarly();
            }
        }
        catch (LevelDataException ex)
        {
            Lobshot.Runtime.Backend.WindowHost.CloseEarly();
            Console.Error.WriteLine($"lobshot: the level data is broken: {ex.Message}");
            return Program.ExitLevelData;
        }

        physicsWarmUp.GetAwaiter().GetResult();
        StartTrace.Mark("physics warm-up: waited for");
        using var engine = new Engine(new EngineOptions
        {
            LevelData = data,
            Seed = options.Seed,
            DataFolder = dataFolder,
            Logger = logger,
            DevelopmentKeys = options.Dev,
        });

        if (options.ResetProgress) GameHooks.ResetProgress(engine);
        if (options.Level > 0) engine.Prefs.SetInt(Lobshot.Game.Core.PrefKeys.LEVEL, options.Level - 1);
        GameHooks.Configure(engine, options);

        StartTrace.Mark("engine built");
        if (!options.Headless) return WindowedLauncher.Run(engine, options);
        return HeadlessRunner.Run(engine, options);
    }

    /// <summary>What is wrong with <c>--level</c> for this level data, or null.</summary>
    private static string? StartLevelProblem(RunOptions options, LevelData data)
    {
        if (options.Level <= 0) return null;
        var levels = Lobshot.Game.Core.LevelList.CountIn(data);
        return options.Level > levels && levels > 0 ? $"--level expects 1 to {levels}." : null;
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"lobshot: {problem}");
        return Program.ExitUsage;
    }

    /// <summary>Checks what only makes sense together and where the data goes; returns the problem in one line, or null.</summary>
    internal static string? CheckOptions(RunOptions options, out string dataFolder)
    {
        dataFolder = "";
        if (options.Headless && options.ScreenshotPath != null) return "--screenshot needs a window; it cannot be used with --headless.";
        if (options.DataDir != null && string.IsNullOrWhiteSpace(options.DataDir)) return "--data-dir needs a folder name.";
        try
        {
            dataFolder = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the data folder is not a usable path ({ex.Message}).";
        }
        var source = options.DataDir != null ? "--data-dir" : Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable) is { Length: > 0 } ? DataFolder.EnvironmentVariable : "the data folder";
        if (File.Exists(dataFolder)) return $"{source}: {dataFolder} is a file, not a folder.";
        // A file on the way can never become a folder; an unwritable folder is only warned about while playing.
        for (var up = Path.GetDirectoryName(dataFolder); up != null; up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up)) return $"{source}: {dataFolder} cannot be made, {up} is a file.";
            if (Directory.Exists(up)) break;
        }
        return null;
    }

    /// <summary>The shipped level data, or the folder given with --assets; both validated the same way.</summary>
    public static LevelData LoadLevelData(string? assetsDir)
    {
        StartTrace.Mark("level data: loading");
        var folder = assetsDir ?? DefaultAssetsFolder;
        if (File.Exists(folder)) throw new LevelDataException(folder, "$", "this is a file, not a level data folder");
        if (!Directory.Exists(folder)) throw new LevelDataException(folder, "$", "the level data folder does not exist");
        var data = LevelData.Load(folder, typeof(Lobshot.Game.GameAssembly).Assembly);
        StartTrace.Mark("level data: loaded");
        return data;
    }
}
