using System.Numerics;
using Lobshot.Game.Analytics.Services;
using Lobshot.Game.Core;
using Lobshot.Runtime.Data;
using Lobshot.Testing;

namespace Lobshot.Game.Tests.Core;

/// <summary>A headless run of the game's own level data, stepped by hand: boot, tap, advance, read the state.</summary>
internal sealed class GameRun(string? dataFolder = null, LevelData? levelData = null, int seed = 1)
    : SteppedWorld<GameRun>(levelData ?? ShippedData.Value, seed, dataFolder)
{
    /// <summary>The shipped level data, loaded once for all tests with the game's types.</summary>
    public static readonly Lazy<LevelData> ShippedData = new(() =>
        LevelData.Load(Path.Combine(AppContext.BaseDirectory, "assets"), typeof(GameplayManager).Assembly));

    /// <summary>The number of levels the shipped level data lists.</summary>
    public static int ShippedLevelCount => LevelList.CountIn(ShippedData.Value);

    public string? DataFolder { get; } = dataFolder;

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

    /// <summary>The number of levels the run's level data lists.</summary>
    public int LevelCount => LevelList.CountIn(Engine.LevelData);
}
