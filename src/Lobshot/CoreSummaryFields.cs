/*
 * Registers callbacks that read a run's values from the host they are given, and round state from
 * the static game singletons. HasInstance is tested before Instance on each such read.
 */
using Lobshot.Game.Core;
using Lobshot.Runtime.Hosting;

namespace Lobshot;

/// <summary>The round's fields of the run summary. Never creates a game object: absent parts read as null.</summary>
public static class CoreSummaryFields
{
    public static void Register(RunSummary s)
    {
        s.Add("activeScene", h => (int?)h.Engine.Scenes.ActiveIndex);
        s.Add("savedLevel", h => (int?)h.Engine.Prefs.GetInt(PrefKeys.LEVEL, 0));
        s.Add("level", h => GameplayManager.HasInstance ? GameplayManager.Instance.level : null);
        s.Add("gameType", h => GameplayManager.HasInstance ? GameplayManager.Instance.GameType.ToString() : null);
        s.Add("gameStarted", h => (bool?)(GameplayManager.HasInstance && GameplayManager.Instance.gameStarted));
        s.Add("roundOver", h => (bool?)RoundIsOver());
        // "none" covers both an undecided round and absent game events.
        s.Add("outcome", h => Events()?.Won switch { true => "won", false => "lost", null => "none" });
        // Saved coins, floored at zero, less the count at the start: 120 after starting at 100
        // gives 20. Without a manager this is 0, not null.
        s.Add("roundCoins", h => GameplayManager.HasInstance ? Math.Max(h.Engine.Prefs.GetInt(PrefKeys.COIN, 0), 0) - GameplayManager.Instance.CoinsAtStart : 0);
        s.Add("savedCoins", h => (int?)h.Engine.Prefs.GetInt(PrefKeys.COIN, 0));
        s.Add("frames", h => (int?)h.Frames);
        s.Add("simSeconds", h => (double?)h.SimSeconds);
    }

    public static bool RoundIsOver() => Events() is { _roundIsOver: true };

    /// <summary>
    /// The IsAlive test makes a destroyed events object read as null.
    /// </summary>
    private static GameEvents? Events() =>
        GameFlowService.HasInstance && GameFlowService.Instance.gameEvents is { IsAlive: true } e ? e : null;
}
