/*
 * Checks how an enemy moves between idling, walking, covering, picking up, throwing and dying, in
 * the small world of EnemyWorld. Most tests take one start enemy outside the throw plan, force a
 * state or call a behaviour method directly, then step the world and read the result. The item in
 * the hand shows as the enemy's rb, so items are counted by watching that field from frame to
 * frame. Tests that get the world from the helper take it over and dispose it through a
 * discard-named variable.
 */
using System.Numerics;
using Lobshot.Game.Enemies;
using Lobshot.Runtime.Physics;

namespace Lobshot.Game.Tests.Enemies;

public class EnemyBehaviourTests
{
    /// <summary>
    /// The round has not started when this returns, and the caller must dispose the world. The plan
    /// is read only after the world has run for a while, and First throws if no start enemy is left
    /// outside it.
    /// </summary>
    private static (EnemyWorld World, Enemy Enemy) OneStartEnemy(int level = 1)
    {
        var world = new EnemyWorld(level);
        world.Step(3);
        // A start enemy that is not in the throw plan, so only its walking decides what it does.
        world.Advance(1.2f);
        var planned = world.Manager.ThrowPlan.Select(p => p.Enemy).ToHashSet();
        return (world, world.Manager.GameStartEnemyList.First(e => !planned.Contains(e)));
    }

    [Fact]
    public void Before_the_round_enemies_idle_and_planned_throwers_face_the_player()
    {
        var (world, enemy) = OneStartEnemy();
        using var _ = world;
        world.Advance(10f);
        Assert.Equal(EnemyStateEnum.Idle, enemy.state);
        // The time stays negative for as long as the round has not begun.
        Assert.True(enemy.initTime < 0);
        foreach (var (thrower, _) in world.Manager.ThrowPlan)
        {
            Assert.Equal(EnemyStateEnum.Throwing, thrower.state);
            var toPlayer = Vector3.Normalize(world.Player.Transform.Position - thrower.Transform.Position);
            // Both vectors have length one, so a dot product above 0.999 means the thrower faces
            // the player to within about 2.6 degrees.
            Assert.True(Vector3.Dot(thrower.Transform.Forward, toPlayer) > 0.999f);
        }
    }

    [Fact]
    public void After_the_start_an_enemy_idles_at_most_a_second_then_walks_and_a_zig_zag_is_followed_by_a_pickup_walk()
    {
        var (world, enemy) = OneStartEnemy();
        using var _ = world;
        world.StartRound().Step(1);
        var started = world.Time;
        // The wait allows slightly more than the bound checked below, so a late walk fails on the
        // measured time.
        world.AdvanceUntil(() => enemy.state != EnemyStateEnum.Idle, 1.2f);
        Assert.InRange(world.Time - started, 0f, 1.1f);
        Assert.Contains(enemy.state, new[] { EnemyStateEnum.Walk, EnemyStateEnum.ZigZagWalk });

        // Force the walk choice after a zig-zag: the next walk is always towards a pickup trigger.
        for (var i = 0; i < 20; i++)
        {
            // Set again on each pass because the walk clears it. Twenty passes make it unlikely
            // that a choice left to chance would go unnoticed.
            enemy.lastWalkWasZigZag = true;
            enemy.Walk();
            world.AdvanceUntil(() => enemy.state != EnemyStateEnum.Idle, 1.2f);
            Assert.Equal(EnemyStateEnum.Walk, enemy.state);
            Assert.False(enemy.lastWalkWasZigZag);
        }
    }

    [Theory]
    [InlineData(EnemyStateEnum.Walk, true)]
    [InlineData(EnemyStateEnum.ZigZagWalk, false)]
    [InlineData(EnemyStateEnum.Run, false)]
    [InlineData(EnemyStateEnum.Throwing, false)]
    [InlineData(EnemyStateEnum.Cover, false)]
    [InlineData(EnemyStateEnum.Idle, false)]
    public void A_pickup_trigger_only_takes_walking_enemies(EnemyStateEnum state, bool picksUp)
    {
        var (world, enemy) = OneStartEnemy();
        using var _ = world;
        // The bare template has no collider, so one is added to hand to the trigger. The trigger
        // method is called directly, with no overlap needed in the physics.
        var collider = enemy.SceneObject.AddComponent<BoxCollider>();
        enemy.state = state;
        var trigger = world.Manager.GetPickupTriggers()[0];
        trigger.OnTriggerEnter(collider);
        // Long enough for a pickup to put the item in the hand and send the enemy running; in the
        // other states nothing may have changed by then.
        world.Advance(0.6f);
        Assert.Equal(picksUp, enemy.rb != null);
        Assert.Equal(picksUp ? 1 : 0, enemy.pickupPosition!.ChildCount);
        if (picksUp) Assert.Equal(EnemyStateEnum.Run, enemy.state);
        else Assert.Equal(state, enemy.state);
    }

    [Fact]
    public void An_enemy_inside_a_pickup_trigger_picks_up_once_when_it_walks_there_and_not_before()
    {
        var (world, enemy) = OneStartEnemy();
        using var _ = world;
        var collider = enemy.SceneObject.AddComponent<BoxCollider>();
        var trigger = world.Manager.GetPickupTriggers()[0];
        var items = 0;
        var held = enemy.rb;
        // Plays the part of the physics by reporting the overlap before each step. An item counts
        // only when rb changes to a different one, so holding the same item for 60 frames counts
        // once.
        void StandInside(float seconds)
        {
            for (var i = 0; i < (int)(seconds * 60); i++)
            {
                trigger.OnTriggerStay(collider);
                world.Step();
                if (enemy.rb != null && enemy.rb != held) items++;
                held = enemy.rb;
            }
        }

        // It came in zig-zagging: nothing, however long it stands there.
        enemy.state = EnemyStateEnum.ZigZagWalk;
        StandInside(1f);
        Assert.Equal(0, items);

        // Now it walks to this trigger, standing in it: one pickup, then it runs.
        enemy.state = EnemyStateEnum.Walk;
        StandInside(1f);
        Assert.Equal(1, items);
        Assert.Equal(EnemyStateEnum.Run, enemy.state);
    }

    [Fact]
    public void A_walking_enemy_takes_cover_for_four_seconds_and_a_new_walk_cancels_the_stand_up()
    {
        var (world, enemy) = OneStartEnemy();
        using var _ = world;
        world.StartRound();
        var covered = 0;
        for (var i = 0; i < 200; i++)
        {
            // A pass that takes cover leaves a walk scheduled, which is cleared before the next
            // try.
            enemy.CancelInvoke(nameof(Enemy.Walk));
            enemy.state = EnemyStateEnum.Walk;
            enemy.TryCovering();
            if (enemy.state == EnemyStateEnum.Cover) covered++;
        }
        // Covering is a matter of chance: the band runs from 70 to 90 percent of the 200 tries,
        // centred on 160.
        Assert.InRange(covered, 140, 180);

        enemy.state = EnemyStateEnum.ZigZagWalk;
        enemy.TryCovering();
        Assert.Equal(EnemyStateEnum.ZigZagWalk, enemy.state);

        enemy.state = EnemyStateEnum.Walk;
        // Called directly to skip the chance in TryCovering. The checks at 3.9 and 4.1 seconds
        // then straddle the four seconds of cover.
        enemy.Covering();
        world.Advance(3.9f);
        Assert.Equal(EnemyStateEnum.Cover, enemy.state);
        world.Advance(0.2f);
        // Only leaving cover is checked, since the walk that follows may take more than one form.
        Assert.NotEqual(EnemyStateEnum.Cover, enemy.state);

        enemy.Covering();
        Assert.True(enemy.IsInvoking(nameof(Enemy.Walk)));
        // Without this cancel, the stand-up left from the cover would start another walk in the
        // middle of the new one.
        enemy.Walk();
        Assert.False(enemy.IsInvoking(nameof(Enemy.Walk)));
    }

    [Fact]
    public void A_round_end_idles_every_enemy_and_stops_its_sequences()
    {
        using var world = new EnemyWorld(3);
        world.Advance(1.5f).StartRound().Advance(3f);
        world.Events.EndRound(false);
        // Copied at the end of the round, so the later check looks at the same enemies.
        var alive = world.Manager.EnemyList.Where(e => e.SceneObject.ActiveInHierarchy).ToList();
        Assert.All(alive, e => Assert.Equal(EnemyStateEnum.Idle, e.state));
        // Twelve seconds outlast a four-second cover and a one-second idle, so a sequence left
        // running would show itself as a changed state.
        world.Advance(12f);
        Assert.All(alive, e => Assert.Equal(EnemyStateEnum.Idle, e.state));
        // No new throws start once the round is over.
        alive[0].Throw(true, 7, false);
        Assert.Equal(EnemyStateEnum.Idle, alive[0].state);
    }

    [Fact]
    public void A_dead_enemy_leaves_the_round_end_lists_so_the_end_only_reaches_the_living()
    {
        using var world = new EnemyWorld(3);
        world.Advance(1.5f).StartRound().Advance(1f);
        // Both counts are taken while the enemy lives, so its death must lower each by exactly
        // one.
        var lose = world.Events.OnPlayerLose.Count;
        var won = world.Events.OnPlayerWon.Count;
        var dead = world.Manager.EnemyList.First(e => e.SceneObject.ActiveInHierarchy);

        dead.Dead();

        Assert.Equal(lose - 1, world.Events.OnPlayerLose.Count);
        Assert.Equal(won - 1, world.Events.OnPlayerWon.Count);
        // The round end sets those it reaches to idle, so a state that stays as death left it
        // shows that this enemy was not reached.
        var state = dead.state;
        world.Events.EndRound(false);
        Assert.Equal(state, dead.state);
    }

    [Fact]
    public void A_thrower_throws_four_items_then_walks_before_starting_over()
    {
        var (world, enemy) = OneStartEnemy();
        using var _ = world;
        world.StartRound();
        enemy.Throw(false, 1, false);
        var created = 0;
        var walkedAt = -1f;
        // Stops at the first walk, or after 3600 frames, which is a minute.
        for (var i = 0; i < 60 * 60 && walkedAt < 0; i++)
        {
            var had = enemy.rb != null;
            world.Step();
            // Counts a hand that was empty before the step and is full after it, so each item
            // counts once however long it is held.
            if (!had && enemy.rb != null) created++;
            if (enemy.state == EnemyStateEnum.Walk) walkedAt = world.Time;
        }
        Assert.Equal(4, created);
        Assert.True(walkedAt > 0);
        // The count is back at zero when the walk begins, so the next series has all four throws
        // again.
        Assert.Equal(0, enemy.throwCount);
        // The walk between two series lasts about three seconds, after which the enemy must be
        // throwing again.
        world.Advance(3.1f);
        Assert.Equal(EnemyStateEnum.Throwing, enemy.state);
    }

    /// <summary>Steps <paramref name="seconds"/> and counts the items that appeared in the enemy's hand.</summary>
    private static int ItemsMadeBy(EnemyWorld world, Enemy enemy, float seconds)
    {
        var made = 0;
        // An item already in the hand at the call is not counted, and swapping one item for
        // another counts as a new one.
        var held = enemy.rb;
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            world.Step();
            if (enemy.rb != null && enemy.rb != held) made++;
            held = enemy.rb;
        }
        return made;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_enemy_told_to_throw_again_while_turning_restarts_its_one_throw(bool oneTimeThrow)
    {
        var (world, enemy) = OneStartEnemy();
        using var _ = world;
        world.StartRound();
        enemy.Throw(oneTimeThrow, 1, false);
        // Twelve frames in, the enemy is still turning and holds nothing yet, so the second call
        // lands before the first item appears.
        world.Advance(0.2f);
        enemy.Throw(oneTimeThrow, 1, false);
        // One turn, one item held for a second and thrown; a second sequence would make its own item alongside.
        Assert.Equal(1, ItemsMadeBy(world, enemy, 2.4f));
        // The 2.4 seconds cover the turn, the hold and the throw, so the hand must be empty again.
        Assert.Null(enemy.rb);
    }

    [Theory]
    [InlineData("gated turn")]
    [InlineData("turn")]
    [InlineData("pickup")]
    public void An_enemy_killed_before_its_throw_neither_throws_nor_takes_the_permission(string killedDuring)
    {
        var (world, enemy) = OneStartEnemy();
        using var _ = world;
        // The planned throwers are out of the way, so the permission is free for this enemy.
        foreach (var (thrower, _) in world.Manager.ThrowPlan) thrower.Dead();
        world.StartRound().Step();
        // Shows that the permission is free beforehand, so the same check at the end can tell
        // whether the dead enemy took it.
        Assert.True(world.Manager.allowThrow);
        if (killedDuring == "pickup")
        {
            // The trigger takes only walking enemies, so the state is set before the enemy enters
            // it.
            enemy.state = EnemyStateEnum.Walk;
            world.Manager.GetPickupTriggers()[0].OnTriggerEnter(enemy.SceneObject.AddComponent<BoxCollider>());
        }
        else enemy.Throw(true, 1, killedDuring == "gated turn");
        world.Advance(0.2f);
        enemy.Dead();
        // Three seconds are longer than a whole throw takes, so a sequence that survived the death
        // would have made its item by now.
        Assert.Equal(0, ItemsMadeBy(world, enemy, 3f));
        Assert.True(world.Manager.allowThrow);
        Assert.Equal(EnemyStateEnum.Dead, enemy.state);
    }

    [Fact]
    public void Enemies_waiting_for_the_round_allocate_nothing_frame_to_frame()
    {
        using var world = new EnemyWorld(1);
        // Three seconds of running let one-time work, such as first calls and growing lists,
        // allocate before the measurement.
        world.Advance(3f);
        // The counter only grows and covers this thread alone, so the difference is what the 120
        // steps allocated, the stepping itself included.
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
