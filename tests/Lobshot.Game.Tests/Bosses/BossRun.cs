/*
 * Wraps a GameRun for the boss tests: it saves the wanted level, loads the game scene, and gives
 * short access to the boss, the player and the events. The round does not begin until Start is
 * called, so a test can look at the waiting boss first. The stepping methods return the same
 * object so that calls can be chained.
 */
using Lobshot.Game.Core;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Pooling;
using Lobshot.Game.Bosses;
using Lobshot.Game.Players;

namespace Lobshot.Game.Tests.Bosses;

/// <summary>A boss level of the shipped level data, started on the saved level and stepped by hand.</summary>
internal sealed class BossRun : IDisposable
{
    public BossRun(int level = 4, int seed = 1)
    {
        Run = new GameRun(seed: seed);
        // The stored level counts from zero, so level 4 is saved as 3. It has to be written before
        // the scene loads and picks its level.
        Run.Engine.Prefs.SetInt(PrefKeys.LEVEL, level - 1);
        Run.GameSceneOnly();
    }

    public GameRun Run { get; }
    public Boss Boss => Run.Engine.FindFirst<Boss>()!;
    public Player Player => Player.Instance;
    public float Time => Run.Engine.Time.Time;
    public GameEvents Events => Run.Events;

    public BossRun Start()
    {
        Run.Gameplay.StartGame();
        return this;
    }

    public BossRun Advance(float seconds)
    {
        Run.Advance(seconds);
        return this;
    }

    public BossRun AdvanceUntil(Func<bool> condition, float maxSeconds)
    {
        Run.AdvanceUntil(condition, maxSeconds);
        return this;
    }

    /// <summary>Minions out of the pool right now.</summary>
    public List<Minion> Spawned()
    {
        var pool = Run.Engine.GetSystem<ObjectPool>();
        // The boss's list keeps minions that have gone back to the pool, so the pool decides which
        // are out; Distinct stops one listed twice from counting twice.
        return Boss.minionsList.Where(m => pool.IsSpawned(m.SceneObject)).Distinct().ToList();
    }

    public void Dispose() => Run.Dispose();
}
