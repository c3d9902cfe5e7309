using System.Numerics;
using Lobshot.Game.Analytics.Services;
using Lobshot.Game.Core;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Loop;

namespace Lobshot.Game.Tests.Core;

/// <summary>A headless run of the game's own level data, stepped by hand: boot, tap, advance, read the state.</summary>
internal sealed class GameRun : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private static readonly Lazy<LevelData> Assets = new(() =>
        LevelData.Load(Path.Combine(AppContext.BaseDirectory, "assets"), typeof(GameplayManager).Assembly));

    public GameRun(string? dataFolder = null, LevelData? levelData = null, int seed = 1)
    {
        DataFolder = dataFolder;
        Log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(Log);
        Engine = new Engine(new EngineOptions
        {
            LevelData = levelData ?? Assets.Value,
            Seed = seed,
            DataFolder = dataFolder,
            Logger = logger,
            RethrowExceptions = true,
        });
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; }
    public string? DataFolder { get; }

    public AnalyticsServices Services => Engine.GetSystem<AnalyticsServices>();

    /// <summary>Analytics lines of this run that carry the given event name.</summary>
    public List<string> AnalyticsLines(string eventName) =>
        Services.Log.Lines.Where(l => l.Contains($"\"event\":\"{eventName}\"")).ToList();

    /// <summary>Loads the boot scene and steps until the game scene is up and its first frame has run.</summary>
    public GameRun Boot()
    {
        Engine.Scenes.LoadNow(GameScenes.Boot);
        Step(3);
        return this;
    }

    /// <summary>Loads the game scene on its own (no boot scene, so no analytics reporter) and runs its first frame.</summary>
    public GameRun GameSceneOnly()
    {
        Engine.Scenes.LoadNow(GameScenes.Game);
        Step(1);
        return this;
    }

    public GameRun Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(FrameTime);
        return this;
    }

    /// <summary>Steps until the condition holds; fails the test after <paramref name="maxSeconds"/>.</summary>
    public GameRun AdvanceUntilOrFail(Func<bool> condition, float maxSeconds)
    {
        for (var i = 0; i < (int)(maxSeconds / FrameTime) && !condition(); i++) Step();
        Assert.True(condition(), $"not reached within {maxSeconds} s");
        return this;
    }

    public GameRun Advance(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    public GameRun Tap(float x = 0.5f, float y = 0.5f)
    {
        var screen = Engine.Input.ViewportToScreen(new Vector2(x, y));
        Engine.Input.PointerDown(screen);
        Step();
        Engine.Input.PointerUp(screen);
        Step();
        return this;
    }

    public GameEvents Events => GameFlowService.Instance.gameEvents;
    public GameplayManager Gameplay => GameplayManager.Instance;
    public int SavedLevel => Engine.Prefs.GetInt(PrefKeys.LEVEL);

    public void Dispose() => Engine.Dispose();
}

/// <summary>A fresh folder for one test's saved data, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lobshot-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
