/*
 * Plays the shipped boss levels step by step and checks the boss from waking to its fall. Each
 * test builds its own BossRun, usually steps two frames so the scene can settle, starts the round,
 * and then advances game time to the moments where something should have changed. Many expected
 * values are time windows, because the waits between waves are random and the seed fixes them per
 * run. The second class covers the body's fall once the boss is dead.
 */
using System.Numerics;
using Lobshot.Game.Combat;
using Lobshot.Game.Bosses;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.Tests.Bosses;

/// <summary>The boss of the shipped boss levels: waking, waves, locked hits, the indicator and its death.</summary>
public class BossTests
{
    [Theory]
    [InlineData(4, 300)]
    [InlineData(8, 600)]
    public void The_boss_wakes_on_its_level_with_the_levels_health(int level, int health)
    {
        using var b = new BossRun(level);
        b.Run.Step(2);
        var boss = b.Boss;
        Assert.NotNull(boss);
        Assert.True(boss.SceneObject.ActiveInHierarchy);
        Assert.Equal(health, boss.damageController!.health);
        Assert.Equal(health, boss.damageController.maxHealth);
        Assert.Equal(BossStateEnum.Idle, boss.state);
    }

    [Fact]
    public void On_an_enemy_level_the_boss_stays_asleep()
    {
        using var b = new BossRun(level: 1);
        b.Run.Step(2);
        Assert.Null(b.Run.Engine.FindFirst<Boss>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Before_the_start_the_boss_only_idles_and_the_first_wave_comes_half_a_second_to_two_seconds_after_it(int seed)
    {
        using var b = new BossRun(seed: seed);
        // Five seconds is longer than the longest wait for a first wave, so a wave timer that ran
        // before the start would show here.
        b.Advance(5f);
        Assert.Empty(b.Boss.minionsList);
        Assert.Equal(BossStateEnum.Idle, b.Boss.state);

        b.Start();
        var started = b.Time;
        b.AdvanceUntil(() => b.Boss.minionsList.Count > 0, 3f);
        // The upper bound is the 2 s wait plus 0.1 s of slack for stepping.
        Assert.InRange(b.Time - started, 0.5f, 2.1f);
        // A wave makes one minion per spawn point, and this size lets the tests take a count above
        // 5 as proof of a second wave.
        Assert.Equal(b.Boss.minionPositionList.Count, b.Boss.minionsList.Count);
        Assert.Equal(BossStateEnum.SendMinions, b.Boss.state);

        // The next wave follows 6 or 7 seconds later.
        var first = b.Time;
        b.AdvanceUntil(() => b.Boss.minionsList.Count > 5, 9.5f);
        // The shortest wait of 6 s and the longest of 7 s are widened to 5.95 and 8.6 s; the
        // search limit of 9.5 s lies beyond both.
        Assert.InRange(b.Time - first, 6f - 0.05f, 7f + 1.5f + 0.1f);
    }

    [Fact]
    public void A_wave_spawns_on_the_shifted_points_facing_like_the_boss()
    {
        using var b = new BossRun();
        b.Run.Step(2);
        b.Start();
        b.AdvanceUntil(() => b.Boss.minionsList.Count > 0, 3f);
        var boss = b.Boss;
        var group = boss.minionPositionList[0].Transform.Parent!;
        // The points move together through their parent, from 1 left to 1.1 right of the boss,
        // with a thousandth for rounding.
        Assert.InRange(group.Position.X, boss.Transform.Position.X - 1f - 1e-3f, boss.Transform.Position.X + 1.1f + 1e-3f);
        for (var i = 0; i < boss.minionsList.Count; i++)
        {
            var m = boss.minionsList[i];
            Assert.True(Vector3.Distance(boss.minionPositionList[i].Transform.Position, m.Transform.Position) < 0.2f);
            // A dot product near 1 means the same facing. A minion already moving is let through,
            // since its agent may have turned it.
            Assert.True(Quaternion.Dot(boss.Transform.Rotation, m.Transform.Rotation) > 0.99f || m.agent!.Velocity.LengthSquared() > 0);
        }
    }

    [Fact]
    public void A_hit_locks_the_bar_for_three_seconds_during_which_hits_only_flinch()
    {
        using var b = new BossRun();
        b.Run.Step(2);
        b.Start().Advance(2.5f);
        var boss = b.Boss;
        var health = boss.damageController!;
        var lockIcon = boss.healthbarLock!.Transform;
        var fill = (Image)health.FillImage!;
        Assert.Equal(Vector3.Zero, lockIcon.LocalScale);

        boss.Damage(34);
        // 300 - 34 = 266: the first hit counts and starts the lock.
        Assert.Equal(266, health.health);
        b.Advance(0.15f);
        Assert.True(lockIcon.LocalScale.X < 0.001f, "the lock waits 0.2 s");
        b.Advance(0.3f);
        Assert.InRange(lockIcon.LocalScale.X, 0.009f, 0.0115f);

        b.Advance(0.55f);
        // One second after the first hit the lock still holds, so health stays at 266 and only the
        // hit animation plays.
        boss.Damage(34);
        Assert.Equal(266, health.health);
        Assert.Equal(BossNames.HitState, boss.animator!.animator!.GetCurrentStateName());
        b.Advance(0.9f);
        Assert.True(fill.Color.R < 0.6f && fill.Color.G < 0.6f && Math.Abs(fill.Color.R - fill.Color.G) < 0.05f, $"the bar is grey: {fill.Color}");

        // This brings the time since the accepted hit to 3.2 s, so the next one counts: 266 - 34 =
        // 232.
        b.Advance(1.3f);
        Assert.True(lockIcon.LocalScale.X < 0.001f, "the lock shrinks away at 3 s");
        boss.Damage(34);
        Assert.Equal(232, health.health);
    }

    /// <summary>
    /// Eight hits of 34 take 272 of the 300 health and the ninth kills. Those nine hits have eight
    /// locks of 3 s between them, which gives the 24 s minimum.
    /// </summary>
    [Fact]
    public void Nine_accepted_hits_kill_the_level_four_boss_no_sooner_than_twenty_four_seconds_after_the_first()
    {
        using var b = new BossRun();
        b.Run.Step(2);
        b.Start().Advance(2.5f);
        var boss = b.Boss;
        // Minions would wear the player down over this long a fight.
        b.Player.damageController!.health = 100000;
        var first = b.Time;
        while (!boss.isDead && b.Time - first < 40f)
        {
            // Most of these calls fall inside a lock and are refused. Trying every half second can
            // make each accepted hit up to 0.5 s late, so eight gaps may take 28 s; the range
            // above adds 0.6 s.
            boss.Damage(34);
            b.Advance(0.5f);
        }
        Assert.True(boss.isDead);
        Assert.InRange(b.Time - first, 24f, 28.6f);
        Assert.Equal(BossStateEnum.Dead, boss.state);
        Assert.True(b.Events.Won);
        // The run began with 3 stored for level 4, so the win moved the saved level on by one.
        Assert.Equal(4, b.Run.SavedLevel);
        Assert.True(boss.minionsList.Count >= 15, "waves came all through the fight");
        Assert.Equal(0, b.Run.Engine.ExceptionCount);
    }

    [Fact]
    public void Killing_the_boss_bursts_every_minion_it_ever_made_and_wins_the_round()
    {
        using var b = new BossRun();
        b.Run.Step(2);
        b.Start();
        var boss = b.Boss;
        b.AdvanceUntil(() => boss.minionsList.Count > 5, 12f);
        var early = boss.minionsList[0];
        // One minion is burst by hand so that the boss's death can be seen to reach minions that
        // are already dead.
        early.Dead(false);
        // Gives that minion time to go back to the pool before the running ones are collected.
        b.Advance(1.2f);
        var running = b.Spawned();
        Assert.NotEmpty(running);
        var coinsBefore = b.Player.PlayerCollectables;

        // The development key that kills the boss; it is held for one step so that the frame sees
        // it pressed.
        b.Run.Engine.Input.KeyDown(Key.M);
        b.Run.Step();
        b.Run.Engine.Input.KeyUp(Key.M);

        Assert.True(boss.isDead);
        Assert.True(b.Events.Won);
        Assert.All(boss.minionsList, m => Assert.True(m.isDead));
        Assert.All(running, m => Assert.True(m.collectible!.ActiveSelf, "each running minion leaves a coin"));
        // A pending Disable call is the trace of the new burst, as the minion was already marked
        // dead before.
        Assert.True(early.IsInvoking(nameof(Minion.Disable)), "the one that burst before bursts again");
        b.Advance(2.5f); // a second of game time, stretched by the slow motion of the boss's fall
        Assert.Empty(b.Spawned());
        Assert.True(b.Player.PlayerCollectables > coinsBefore);
        Assert.False(boss.GetComponent<Lobshot.Runtime.Physics.Collider>()!.SceneObject.Layer == b.Run.Engine.Layers.IndexOf("Enemy"));

        // A second death changes nothing that matters.
        boss.Dead();
        Assert.True(b.Events.Won);
        Assert.Equal(0, b.Run.Engine.ExceptionCount);
    }

    [Fact]
    public void The_indicator_shows_twelve_seconds_after_the_boss_wakes_unless_it_is_dead()
    {
        // Two separate runs: one with the boss alive, checked on both sides of the 12 s mark, and
        // one with it killed at 3 s and watched until 14 s, past the time the indicator would have
        // appeared.
        using (var b = new BossRun())
        {
            var indicator = b.Boss.indicator!.Transform;
            b.Advance(11.8f);
            Assert.Equal(Vector3.Zero, indicator.LocalScale);
            b.Advance(1.5f);
            Assert.InRange(indicator.LocalScale.X, 0.95f, 1.1f);
            Assert.InRange(indicator.LocalPosition.Y, 2.05f, 2.35f);
        }
        using (var b = new BossRun())
        {
            b.Advance(3f);
            b.Boss.Dead();
            b.Advance(11f);
            Assert.Equal(Vector3.Zero, b.Boss.indicator!.Transform.LocalScale);
        }
    }

    [Fact]
    public void Losing_stops_the_waves_and_idles_the_boss_and_its_minions()
    {
        using var b = new BossRun();
        b.Run.Step(2);
        b.Start();
        b.AdvanceUntil(() => b.Boss.minionsList.Count > 0, 3f);
        b.Advance(0.5f);
        b.Player.PlayerLose();
        // Counted right after the loss. The 10 s that follow exceed the longest gap between waves,
        // so a timer still running would have added to it.
        var count = b.Boss.minionsList.Count;
        var running = b.Spawned();
        var where = running.Select(m => m.Transform.Position).ToList();
        b.Advance(10f);
        Assert.Equal(count, b.Boss.minionsList.Count);
        Assert.Equal(BossStateEnum.Idle, b.Boss.state);
        for (var i = 0; i < running.Count; i++)
        {
            Assert.Equal(Lobshot.Game.Enemies.EnemyStateEnum.Idle, running[i].state);
            Assert.True(Vector3.Distance(where[i], running[i].Transform.Position) < 0.5f, "it stopped in place");
        }
    }

    [Fact]
    public void Start_throwing_turns_to_the_player_and_throws_a_double_sized_item()
    {
        using var b = new BossRun();
        b.Run.Step(2);
        b.Start();
        var boss = b.Boss;
        // Called directly, so the test does not depend on when the boss would choose to throw.
        boss.StartThrowing();
        Assert.Equal(BossStateEnum.Throwing, boss.state);
        // The field rb holds the item only while it is in hand: it is set when the item appears
        // and cleared on release, so the transform is kept aside for the checks after the throw.
        b.AdvanceUntil(() => boss.rb != null, 1f);
        var item = boss.rb!.Transform;
        // The world scale is read because the item hangs from a parent, whose own scale would hide
        // in the local value.
        Assert.InRange(item.LossyScale.X, 1.9f, 2.1f);
        b.AdvanceUntil(() => boss.rb == null, 3.5f);
        Assert.Null(item.Parent);
        Assert.True(item.SceneObject.GetComponent<Lobshot.Game.Enemies.EnemyThrowable>()!.throwing);
    }
}

/// <summary>
/// Checks the fall of the dead boss: that physics takes over its limbs, that it ends low on the
/// street without sinking through, and that it topples away from whatever killed it.
/// </summary>
public class BossRagdollTests
{
    [Fact]
    public void The_dead_boss_falls_as_a_ragdoll_onto_the_street()
    {
        using var b = new BossRun();
        b.Run.Step(2);
        b.Start().Advance(1f);
        var boss = b.Boss;
        var head = boss.Transform.FindDeep("Head")!;
        var standing = head.Position.Y;
        boss.Dead();
        b.Advance(3f);
        var bodies = boss.rd_rigidbodies;
        // A body that is still kinematic would stay in the animated pose instead of falling.
        Assert.All(bodies, r => Assert.False(r.IsKinematic));
        Assert.True(head.Position.Y < standing * 0.5f, $"head at {head.Position.Y}, stood at {standing}");
        Assert.All(bodies, r => Assert.True(r.Transform.Position.Y > -0.5f, $"{r.SceneObject.Name} sank to {r.Transform.Position.Y}"));
    }

    /// <summary>The development key kills with no blast: the boss goes over backwards. A blast from one side throws it
    /// the other way. Either way its limbs start from the pose it was in (no snap to the arms-out pose it was made in)
    /// and time slows while it falls.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_boss_topples_away_from_what_killed_it_from_the_pose_it_was_in(bool byBlast)
    {
        using var b = new BossRun();
        b.Run.Step(2);
        b.Start().Advance(3f); // past the first hit lock, so the blast counts
        var boss = b.Boss;
        var head = boss.Transform.FindDeep("Head")!;
        var arms = new[] { boss.Transform.FindDeep("UpperArm.L")!, boss.Transform.FindDeep("UpperArm.R")! };
        var posed = arms.Select(a => a.Rotation).ToArray();
        var start = head.Position;
        var blast = boss.Transform.Position + new Vector3(-3f, 1f, 0f);
        if (byBlast)
        {
            // With one point of health left, the blast is sure to kill, and its push comes with
            // the death.
            boss.damageController!.health = 1;
            IExplosionTarget target = boss;
            target.TakeBlast(new Blast(blast, 20f, 5f, 3f));
        }
        else boss.Dead();
        Assert.True(boss.isDead);

        b.Run.Step(3);
        for (var i = 0; i < arms.Length; i++)
        {
            // Angle between two rotations in degrees. The absolute value is there because q and -q
            // are the same rotation, and the clamp because rounding above 1 would make Acos return
            // NaN. A dot of 0.98 gives about 23 degrees and passes; 0.97 gives about 28 and fails.
            var turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(arms[i].Rotation, posed[i])), 0f, 1f)) * 180f / MathF.PI;
            Assert.True(turned < 25f, $"{arms[i].SceneObject.Name} snapped by {turned:F0} degrees in three frames");
        }
        Assert.True(b.Run.Engine.Time.EffectScale < 1f, "slow motion while it falls");

        b.Advance(3f);
        var moved = head.Position - start;
        Assert.True(head.Position.Y < 1.2f, $"head still at {head.Position.Y}");
        // The blast sits 3 units towards negative X, so away from it is positive X; without a
        // blast, backwards is positive Z.
        if (byBlast) Assert.True(moved.X > 1f, $"thrown away from the blast on its left, moved {moved}");
        else Assert.True(moved.Z > 1f, $"went over backwards, away from the player, moved {moved}");
        // The slow motion must end by itself, or the game would go on at the reduced speed.
        Assert.Equal(1f, b.Run.Engine.Time.EffectScale);
    }
}
