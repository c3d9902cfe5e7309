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
        LevelData data;
        try
        {
            data = LoadLevelData(options.AssetsDir);
        }
        catch (LevelDataException ex)
        {
            Console.Error.WriteLine($"lobshot: the level data is broken: {ex.Message}");
            return Program.ExitLevelData;
        }

        var dataFolder = DataFolder.Resolve(options.DataDir);
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink { MinimumLevel = options.Headless ? LogLevel.Info : LogLevel.Warning });
        using var fileSink = new FileLogSink(Path.Combine(dataFolder, "logs", LogFileName), dataFolder);
        logger.AddSink(fileSink);

        using var engine = new Engine(new EngineOptions
        {
            LevelData = data,
            Seed = options.Seed,
            DataFolder = dataFolder,
            Logger = logger,
            DevelopmentKeys = options.Dev,
        });

        if (options.ResetProgress) GameHooks.ResetProgress(engine);
        GameHooks.Configure(engine, options);

        if (!options.Headless) return WindowedLauncher.Run(engine, options);
        return HeadlessRunner.Run(engine, options);
    }

    /// <summary>The shipped level data, or the folder given with --assets; both validated the same way.</summary>
    public static LevelData LoadLevelData(string? assetsDir)
    {
        var folder = assetsDir ?? DefaultAssetsFolder;
        if (!Directory.Exists(folder)) throw new LevelDataException(folder, "$", "the level data folder does not exist");
        return LevelData.Load(folder, typeof(Lobshot.Game.GameAssembly).Assembly);
    }
}
