/*
 * Plays the boss level in a stepped run and checks its minions from spawn to their return to the
 * pool, then the outcome of whole boss fights. The minion tests start from FirstWave, which hands
 * over a running round with minions already out; they then advance time or call Dead(false)
 * themselves and read the state of minion, player and pool. The caller owns the BossRun it gets
 * and disposes it through the extra using variable. The last two tests build their own run and
 * play until the round is over or a limit is reached.
 */
using System.Numerics;
using Lobshot.Game.Bosses;
using Lobshot.Game.Enemies;
using Lobshot.Game.Kit;
using Lobshot.Runtime.Pooling;
using Lobshot.Game.Dev;

namespace Lobshot.Game.Tests.Bosses;

/// <summary>Minions of the shipped boss level: the run at the player, the two ways to burst, the pool.</summary>
public class MinionTests
{
    /// <summary>
    /// Waits up to 3 s for the boss's list to fill, then takes index 2, so the wave must have put
    /// at least three minions in the list by then or the indexer throws.
    /// </summary>
    private static (BossRun Run, Minion Minion) FirstWave(int seed = 1)
    {
        var b = new BossRun(seed: seed);
        b.Run.Step(2);
        b.Start();
        b.AdvanceUntil(() => b.Boss.minionsList.Count > 0, 3f);
        return (b, b.Boss.minionsList[2]);
    }

    [Fact]
    public void A_minion_that_reaches_the_player_takes_five_health_shows_both_effects_leaves_no_coin_and_goes_back_to_the_pool()
    {
        var (b, _) = FirstWave();
        using var _b = b;
        var health = b.Player.damageController!;
        // A copy of the list, so the search for the first dead minion stays within this wave even
        // if the boss adds more during the 12 s.
        var wave = b.Boss.minionsList.ToList();
        b.AdvanceUntil(() => wave.Any(m => m.isDead), 12f);
        var hit = wave.First(m => m.isDead);
        // More than one minion may arrive before the wait ends, so 95, 90 and so on all pass; a
        // loss that is not a multiple of 5 does not.
        Assert.True(health.health <= 95 && health.health % 5 == 0, $"health {health.health}");
        Assert.True(hit.deadVFX!.SceneObject.ActiveSelf);
        Assert.True(hit.explosionParticle!.ActiveSelf);
        Assert.False(hit.model!.ActiveSelf);
        Assert.False(hit.collectible!.ActiveSelf);
        Assert.False(hit.collider!.Enabled);

        var pool = b.Run.Engine.GetSystem<ObjectPool>();
        // The burst minion stays spawned while its effects show and is despawned within the next
        // 1.05 s, so both sides of the delay are checked.
        Assert.True(pool.IsSpawned(hit.SceneObject));
        b.Advance(1.05f);
        Assert.False(pool.IsSpawned(hit.SceneObject));
        Assert.Equal(0, b.Run.Engine.ExceptionCount);
    }

    [Fact]
    public void A_minion_caught_by_an_explosion_sends_its_coin_two_units_up_at_scale_zero_point_three()
    {
        var (b, minion) = FirstWave();
        using var _b = b;
        b.Advance(0.5f);
        // Taken before the burst, because the coin's rise is measured from where the minion died.
        var at = minion.Transform.Position;
        minion.Dead(false);
        var coin = minion.collectible!;
        Assert.True(coin.ActiveSelf);
        // With no parent the coin moves apart from the minion, and its LocalScale below is also
        // its world scale.
        Assert.Null(coin.Transform.Parent);
        Assert.Equal(b.Player.damageController!.maxHealth, b.Player.damageController.health);
        // Shown for one second after a delay of up to 0.3 s; the flight to the coin counter waits that delay again.
        b.Advance(1.32f);
        // The latest showing ends at 0.3 + 1 = 1.3 s, so 1.32 s is just past it; the tolerances on
        // place and scale leave room for a little movement.
        Assert.True(Vector3.Distance(coin.Transform.Position, at + new Vector3(0, 2, 0)) < 0.25f, $"coin at {coin.Transform.Position}, minion was at {at}");
        Assert.InRange(coin.Transform.LocalScale.X, 0.26f, 0.34f);
    }

    [Fact]
    public void A_spawned_minion_runs_to_where_the_player_stood_even_if_the_player_moves()
    {
        var (b, minion) = FirstWave();
        using var _b = b;
        var stood = b.Player.Transform.Position;
        // The shift of 3 units is ten times the 0.3 tolerance below, so a minion that followed the
        // player would fail clearly.
        b.Player.Transform.Position = stood + new Vector3(3f, 0, 0);
        b.Advance(1f);
        Assert.Equal(EnemyStateEnum.Run, minion.state);
        Assert.InRange(minion.agent!.Speed, 2.9f, 3.1f);
        var destination = minion.agent.Destination;
        Assert.True(MathF.Abs(destination.X - stood.X) < 0.3f && MathF.Abs(destination.Z - stood.Z) < 0.3f, $"going to {destination}");
        // A squared length over 4 means more than 2 units per second, against a set speed of about
        // 3.
        Assert.True(minion.agent.Velocity.LengthSquared() > 4f, "it runs");
    }

    [Fact]
    public void A_minion_back_from_the_pool_starts_alive_with_its_model_and_without_the_burst()
    {
        var (b, minion) = FirstWave();
        using var _b = b;
        minion.Dead(false);
        b.Advance(1.1f);
        var pool = b.Run.Engine.GetSystem<ObjectPool>();
        Assert.False(pool.IsSpawned(minion.SceneObject));

        var again = pool.Spawn(b.Boss.minionPrefab!, b.Boss.Transform.Position, b.Boss.Transform.Rotation).GetComponent<Minion>()!;
        // Without this the checks below could pass on a brand-new minion and prove nothing about
        // reuse.
        Assert.Same(minion, again);
        Assert.False(again.isDead);
        Assert.True(again.model!.ActiveSelf);
        Assert.False(again.explosionParticle!.ActiveSelf);
        Assert.True(again.collider!.Enabled);
        Assert.Equal(EnemyStateEnum.Run, again.state);

        // The despawn removed the earlier subscriptions: one loss idles it once, without trouble.
        b.Player.PlayerLose();
        Assert.Equal(EnemyStateEnum.Idle, again.state);
        Assert.Equal(0, b.Run.Engine.ExceptionCount);
    }

    [Fact]
    public void A_player_who_stands_still_loses_the_boss_level_to_minions()
    {
        using var b = new BossRun();
        b.Run.Step(2);
        b.Start();
        b.AdvanceUntil(() => b.Events._roundIsOver, 60f);
        Assert.False(b.Events.Won);
        Assert.Equal(0, b.Player.damageController!.health);
        Assert.False(b.Boss.isDead);
        Assert.Equal(BossStateEnum.Idle, b.Boss.state);
        // Twenty contacts of 5 health: at least four waves.
        Assert.True(b.Boss.minionsList.Count >= 20);
        // Burst minions are left out, as the loss only has to idle those still alive.
        Assert.All(b.Spawned().Where(m => !m.isDead), m => Assert.Equal(EnemyStateEnum.Idle, m.state));
        // The saved index counts from zero, so 3 is level 4: the loss did not move progress on,
        // whereas the win below stores 4 for the same level.
        Assert.Equal(3, b.Run.SavedLevel);
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(4, 2)]
    [InlineData(8, 1)]
    public void The_built_in_player_wins_the_boss_level_with_swipes(int level, int seed)
    {
        using var b = new BossRun(level, seed);
        var autoplay = new AutoPlayer();
        // 7200 frames are two minutes at 60 frames a second. Input is fed before each step so that
        // the frame can react to it, and a fight that outlasts the limit fails on Won.
        for (var frame = 0; frame < 60 * 120 && !b.Events._roundIsOver; frame++)
        {
            autoplay.Feed(b.Run.Engine);
            b.Run.Step();
        }
        Assert.True(b.Events.Won, $"not won: boss health {b.Boss.damageController?.health}, player health {b.Player.damageController?.health}");
        Assert.True(b.Boss.isDead);
        Assert.Equal(0, b.Boss.damageController!.health);
        Assert.Equal(level, b.Run.SavedLevel);
        Assert.True(b.Boss.minionsList.Count > 0);
        Assert.True(b.Player.PlayerCollectables > 0, "minions burst into coins");
        Assert.Equal(0, b.Run.Engine.ExceptionCount);
    }
}
