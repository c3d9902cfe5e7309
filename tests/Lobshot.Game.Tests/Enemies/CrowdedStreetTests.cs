/*
 * Puts enemies of the first level in one another's way and checks that they still finish what they
 * set out to do. Two tests start a round, pick enemies outside the throw plan so that planned
 * throws do not interfere, send or place them by hand and let the engine run. The third leaves the
 * round unstarted and only compares where the start enemies stand with the blocks they were given.
 */
using System.Numerics;
using Lobshot.Game.Enemies;
using Lobshot.Game.Players;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Physics;

namespace Lobshot.Game.Tests.Enemies;

/// <summary>Enemies of the shipped first level getting along with one another when nobody thins them out.</summary>
public class CrowdedStreetTests
{
    /// <summary>
    /// The scene runs two frames before the round starts and one after, so callers get a round
    /// already under way. The caller disposes the run.
    /// </summary>
    private static GameRun StartedLevel()
    {
        var run = new GameRun().GameSceneOnly();
        run.Step(2);
        run.Gameplay.StartGame();
        run.Step();
        return run;
    }

    [Fact]
    public void Runners_sent_to_one_spot_all_throw_though_the_crowd_keeps_the_later_ones_short_of_it()
    {
        using var run = StartedLevel();
        var player = Player.Instance.Transform.Position;
        // The area must lie more than two units outside the player's circle, because a runner that
        // arrives inside the circle runs on instead of throwing.
        var area = EnemyManager.Instance.GetEnemyRunAreas().First(a => Vector3.Distance(a.Transform.Position, player) > Enemy.PlayerCircleRadius + 2f);
        var spot = area.Transform.Position;
        var planned = EnemyManager.Instance.ThrowPlan.Select(p => p.Enemy).ToHashSet();
        var runners = EnemyManager.Instance.GameStartEnemyList.Where(e => !planned.Contains(e)).Take(8).ToList();
        // The first ones get there and throw; the later ones find them standing on the spot.
        for (var i = 0; i < runners.Count; i++)
        {
            runners[i].UpdateDestination(spot);
            runners[i].Run();
            // Runners leave half a second apart, so the eighth sets off 3.5 seconds after the
            // first.
            run.Advance(0.5f);
        }

        run.Advance(8f);
        var report = string.Join("; ", runners.Select(e => $"{e.state} {Vector3.Distance(e.Transform.Position, spot):0.00} from the spot"));
        Assert.True(runners.All(e => e.state != EnemyStateEnum.Run), report);
        // At least one runner must have stopped well short of the spot; otherwise no crowd formed
        // and the check above proved nothing about it.
        Assert.Contains(runners, e => Vector3.Distance(e.Transform.Position, spot) > 0.6f);
    }

    [Fact]
    public void Every_start_enemy_finds_itself_near_an_enemy_on_its_block_and_steps_once_by_a_random_offset()
    {
        using var run = new GameRun().GameSceneOnly();
        run.Step(3);
        var m = EnemyManager.Instance;
        // For each start enemy, the distance to the nearest block that is taken.
        var offsets = m.GameStartEnemyList
            .Select(e => m.blockList.Where(b => !b.isEmpty).Min(b => Vector3.Distance(b.position, e.Transform.Position)))
            .ToList();
        Assert.Equal(15, offsets.Count);
        // The lower bound shows that each one has left its block's exact position, the upper one
        // that it moved by no more than about a unit.
        Assert.All(offsets, d => Assert.InRange(d, 1e-4f, 1.01f));
        var before = m.GameStartEnemyList.Select(e => e.Transform.Position).ToList();
        run.Advance(2f);
        // Compared exactly: after the one step, two more seconds must not move anyone at all.
        Assert.Equal(before, m.GameStartEnemyList.Select(e => e.Transform.Position));
    }

    [Fact]
    public void A_walker_held_off_its_pickup_by_enemies_standing_round_it_walks_to_another()
    {
        using var run = StartedLevel();
        var m = EnemyManager.Instance;
        var trigger = m.GetPickupTriggers()[0];
        // The trigger's volume is off, so only the crowd decides whether the walker gets there.
        trigger.GetComponent<Collider>()!.Enabled = false;
        var spot = trigger.Transform.Position;
        var planned = m.ThrowPlan.Select(p => p.Enemy).ToHashSet();
        var free = m.GameStartEnemyList.Where(e => !planned.Contains(e)).ToList();
        // A ring of enemies standing round the spot that do not make way for it: on their way themselves, as those
        // queued at a pickup in a crowded street are.
        var standing = free.Take(6).ToList();
        for (var i = 0; i < standing.Count; i++)
        {
            // Six enemies stand 60 degrees apart at 0.75 units; the second, for example, is about
            // 0.38 along X and 0.65 along Z from the spot.
            var angle = i * MathF.Tau / standing.Count;
            standing[i].StopAllSequences();
            standing[i].agent!.Warp(spot + new Vector3(MathF.Cos(angle) * 0.75f, 0, MathF.Sin(angle) * 0.75f));
            standing[i].Idle();
            standing[i].agent!.AvoidancePriority = Enemy.MovingAvoidancePriority;
        }
        var walker = free[6];
        walker.StopAllSequences();
        walker.agent!.Warp(spot + new Vector3(0, 0, 3.5f));
        walker.pickupTrigger = trigger;
        walker.WalkToPickUp();
        // The walk must begin towards the ringed pickup, or the wait for another trigger would be
        // over at once.
        Assert.Equal(trigger, walker.pickupTrigger);

        run.AdvanceUntil(() => walker.pickupTrigger != trigger, 6f);
        Assert.Equal(EnemyStateEnum.Walk, walker.state);
        Assert.Equal(walker.pickupTrigger!.Transform.Position.X, walker.agent.Destination.X, 2);
        run.Advance(1f);
        // A new destination alone is not enough: a second later the walker must really be moving.
        Assert.True(walker.agent.Velocity.Length() > 0.3f, "the walker stands on");
    }
}
