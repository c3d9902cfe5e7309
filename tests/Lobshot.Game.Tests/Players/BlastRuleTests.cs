/*
 * Hands a Blast straight to real enemies, a boss and a minion through TakeBlast, with no item and
 * no physics query involved, so that each kind's own response is tested alone. The returned bool
 * is true when the blast killed the target and false when it survived, and it is checked together
 * with the health or isDead state.
 */
using System.Numerics;
using Lobshot.Game.Bosses;
using Lobshot.Game.Combat;
using Lobshot.Game.Enemies;
using Lobshot.Game.Tests.Bosses;
using Lobshot.Game.Tests.Core;

namespace Lobshot.Game.Tests.Players;

/// <summary>What one blast does to each kind the game ships: each kind's own rule, behind the one target interface.</summary>
public class BlastRuleTests
{
    /// <summary>
    /// The arguments are centre, power, radius and upwards modifier. Enemies placed at x = -1 or 1
    /// and z = 50 stand about 2.2 from the centre, well inside the radius of 5.
    /// </summary>
    private static readonly Blast Near = new(new Vector3(0f, 0.2f, 48f), 20f, 5f, 3f);

    [Fact]
    public void An_enemy_in_cover_takes_the_cover_damage_and_one_in_the_open_is_pushed_and_dies()
    {
        using var run = new GameRun().GameSceneOnly();
        Enemy Place(float x) => run.Engine.Instantiate(run.Engine.GetTemplate("Enemy"), new Vector3(x, 0, 50), Quaternion.Identity).GetComponent<Enemy>()!;
        var covered = Place(-1f);
        var open = Place(1f);
        run.Step(2);
        covered.state = EnemyStateEnum.Cover;
        var health = covered.GetComponent<DamageController>()!;
        // Cover damage is 101, so 500 health leaves 399: the enemy survives and the exact loss can
        // be read.
        health.health = health.maxHealth = 500;

        Assert.False(((IExplosionTarget)covered).TakeBlast(Near));
        Assert.True(((IExplosionTarget)open).TakeBlast(Near));

        Assert.Equal(500 - Blast.CoverDamage, health.health);
        Assert.False(covered.isDead);
        Assert.True(open.isDead);
    }

    [Fact]
    public void The_boss_takes_the_boss_damage_and_a_minion_dies()
    {
        using var b = new BossRun();
        b.Run.Step(2);
        b.Start().Advance(2.5f).AdvanceUntil(() => b.Spawned().Count > 0, 10f);
        var health = b.Boss.damageController!;
        var before = health.health;
        var minion = b.Spawned()[0];

        Assert.False(((IExplosionTarget)b.Boss).TakeBlast(Near));
        Assert.True(((IExplosionTarget)minion).TakeBlast(Near));

        Assert.Equal(before - Blast.BossDamage, health.health);
        Assert.True(minion.isDead);
    }
}
