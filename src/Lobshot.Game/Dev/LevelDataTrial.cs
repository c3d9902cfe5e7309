using Lobshot.Game.Core;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Loop;

namespace Lobshot.Game.Dev;

/// <summary>
/// Tries level data the way a player would meet it: loads the folder, then plays one level headless with the
/// built-in player for a number of frames. Broken data ends in the <see cref="LevelDataException"/> of the load; data
/// that loads but makes the game throw ends in a <see cref="LevelDataTrialException"/> naming the first error.
/// </summary>
public static class LevelDataTrial
{
    /// <param name="level">The level to play, counted from 0 (the saved level the game starts on).</param>
    public static void Run(string folder, int level, int frames, int seed = 1)
    {
        var data = LevelData.Load(folder, typeof(GameAssembly).Assembly);
        if (frames <= 0) return;
        var log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(log);
        using var engine = new Engine(new EngineOptions { LevelData = data, Seed = seed, Logger = logger });
        engine.Prefs.SetInt(PrefKeys.LEVEL, level);
        var host = new HeadlessHost(engine);
        new AutoPlayer().Attach(host);
        new EndPanelAutoPress().Attach(host);
        engine.Scenes.LoadNow(0);
        for (var i = 0; i < frames && !engine.QuitRequested; i++)
        {
            host.Step();
            if (engine.ExceptionCount > 0) break;
        }
        if (engine.ExceptionCount > 0)
        {
            var first = log.Entries.FirstOrDefault(e => e.Level == LogLevel.Error).Message ?? "(not logged)";
            throw new LevelDataTrialException($"{engine.ExceptionCount} exceptions while playing level {level + 1}; the first: {first}");
        }
    }
}
