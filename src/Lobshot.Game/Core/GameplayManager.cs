using Lobshot.Runtime.Data;

namespace Lobshot.Game.Core;

/// <summary>
/// Sets up the round on the scene's first frame (level number and type from the saved index, then the enemy side or
/// the boss, see <see cref="ILevelSide"/>) and starts it on the tap. Timed sequences of enemies, passers-by and the boss wait for
/// <see cref="gameStarted"/>.
/// </summary>
[SceneNeeds(typeof(GameFlowService), typeof(GameEvents))]
public sealed class GameplayManager : Singleton<GameplayManager>
{
    public const int TargetFrameRate = 60;

    /// <summary>True from the tap that starts the round until the scene is unloaded.</summary>
    public bool gameStarted;

    /// <summary>The level number (1-based) of this round.</summary>
    public int level = 1;

    public GameTypeEnum GameType;

    /// <summary>The stored coin total when this round's scene started (what the round added is the difference).</summary>
    public int CoinsAtStart { get; private set; }

    protected override void OnFirstFrame()
    {
        Engine.Time.TargetFrameRate = TargetFrameRate;
        var save = SaveData.Instance;
        if (save.CoinIsBad())
            Engine.Log.Warning($"Saved coin total {Engine.Prefs.GetInt(PrefKeys.COIN)} is negative; it counts as 0 and the next coin stores 1.");
        CoinsAtStart = save.GetCoin();
        level = save.GetLevel() + 1;
        GameType = LevelCycle.TypeOf(level);
        // An enemy level: the wave control's Init, then the first passer-by; a boss level: the boss manager's Init.
        LevelSides.Start(GameType);
    }

    public void StartGame()
    {
        GameFlowService.Instance.gameEvents.StartRound();
        // Set after the raise: start handlers still see the round as not started.
        gameStarted = true;
    }
}
