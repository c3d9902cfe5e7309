using Lobshot.Game.Core;

namespace Lobshot.Game.Combat;

/// <summary>
/// How the round stands, for the HUD: the enemies of an enemy level (kept by the wave control), or the boss's
/// health, its lock and the hits the lock turned away (kept by the boss). Plain counters, written where things
/// happen and read every frame.
/// </summary>
public sealed class RoundTally : Singleton<RoundTally>
{
    public int EnemiesTotal;
    public int EnemiesLeft;

    /// <summary>The boss's health, once a boss is in the round.</summary>
    public DamageController? BossHealth;
    public bool BossLocked;
    /// <summary>Hits the boss took while its health was locked, in this round.</summary>
    public int BlockedHits;

    public float BossHealthFraction => BossHealth != null && BossHealth.maxHealth > 0
        ? Math.Clamp(BossHealth.health / (float)BossHealth.maxHealth, 0f, 1f)
        : 0f;
}
