/*
 * Covers the two trigger zones a passer-by brings along: the stop zone moving with it, which makes
 * walking enemies wait, and the cover zone left at its barrow, where they may crouch. StartedLevel
 * supplies a level just after the tap. Tests of a single rule set an enemy's state and call the
 * trigger methods themselves, while the others warp enemies into the way and let the simulation
 * bring about the contact. The drop-off links the zones, as it switches the first off and the
 * second on.
 */
using System.Numerics;
using Lobshot.Game.Enemies;
using Lobshot.Game.Passersby;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Tests.Passersby;

/// <summary>What the moving stop zone and an abandoned wheelbarrow's cover zone do to the enemies of the first level.</summary>
public class StopAndCoverTests
{
    /// <summary>
    /// The scene gets two steps to set itself up before the tap and one after it, so tests begin
    /// with the level running. The caller disposes the run.
    /// </summary>
    private static GameRun StartedLevel()
    {
        var run = new GameRun().GameSceneOnly();
        run.Step(2);
        run.Gameplay.StartGame();
        run.Step();
        return run;
    }

    /// <summary>
    /// Inactive entries of the list are skipped, and an index beyond the active enemies throws.
    /// </summary>
    private static Enemy AnEnemy(GameRun run, int index = 0) =>
        EnemyManager.Instance.EnemyList.Where(e => e.SceneObject.ActiveInHierarchy).ElementAt(index);

    private static Collider ColliderOf(Enemy e) => e.GetComponent<Collider>()!;

    [Theory]
    [InlineData(EnemyStateEnum.Walk, EnemyStateEnum.Idle)]
    [InlineData(EnemyStateEnum.Run, EnemyStateEnum.Run)]
    [InlineData(EnemyStateEnum.ZigZagWalk, EnemyStateEnum.ZigZagWalk)]
    [InlineData(EnemyStateEnum.Cover, EnemyStateEnum.Cover)]
    public void The_stop_zone_stops_only_walking_enemies(EnemyStateEnum before, EnemyStateEnum after)
    {
        using var run = StartedLevel();
        var zone = run.Engine.FindAll<EnemyStopTrigger>()[0];
        var enemy = AnEnemy(run);
        // The state is written directly and no step runs before the check, so only the zone's own
        // reaction can change it.
        enemy.state = before;
        zone.OnTriggerEnter(ColliderOf(enemy));
        Assert.Equal(after, enemy.state);
    }

    [Theory]
    [InlineData(EnemyStateEnum.Run)]
    [InlineData(EnemyStateEnum.Cover)]
    [InlineData(EnemyStateEnum.Throwing)]
    public void Leaving_the_zone_restarts_only_idle_enemies(EnemyStateEnum state)
    {
        using var run = StartedLevel();
        var zone = run.Engine.FindAll<EnemyStopTrigger>()[0];
        var enemy = AnEnemy(run);
        enemy.state = state;
        zone.OnTriggerExit(ColliderOf(enemy));
        Assert.Equal(state, enemy.state);
        // Colliders without an enemy are ignored either way.
        var npcCollider = zone.GetComponentInParent<Npc>()!.GetComponent<Collider>()!;
        // These calls need no assertion, since an exception would fail the test.
        zone.OnTriggerEnter(npcCollider);
        zone.OnTriggerExit(npcCollider);
    }

    [Fact]
    public void A_walking_enemy_met_by_the_moving_zone_waits_and_walks_on_when_it_has_passed()
    {
        using var run = StartedLevel();
        var npc = run.Engine.FindAll<Npc>()[0];
        var zone = npc.GetComponentInChildren<EnemyStopTrigger>()!;
        var enemy = AnEnemy(run);
        run.AdvanceUntil(() => enemy.state == EnemyStateEnum.Walk, 3f);

        // Put the enemy in the passer-by's path, a little ahead of its barrow.
        var ahead = zone.Transform.TransformPoint(new Vector3(0, 0, 2.6f));
        // The point lies 2.6 units ahead in the zone's own space, put down to ground height. The
        // walk is ordered after the warp, so the enemy is walking when the zone arrives.
        enemy.agent!.Warp(new Vector3(ahead.X, 0, ahead.Z));
        enemy.WalkToPickUp();
        run.AdvanceUntil(() => enemy.state == EnemyStateEnum.Idle, 2f);
        var stoppedAt = enemy.Transform.Position;
        run.Advance(0.5f);
        Assert.True(Vector3.Distance(stoppedAt, enemy.Transform.Position) < 0.3f, "the enemy stands while the zone is on it");

        // The passer-by moves on (or drops its barrow, which switches the zone off): either way the enemy walks again.
        run.AdvanceUntil(() => enemy.state is EnemyStateEnum.Walk or EnemyStateEnum.ZigZagWalk, 12f);
    }

    [Fact]
    public void A_passer_by_gets_through_a_row_of_enemies_its_zone_stopped_and_every_one_walks_on()
    {
        using var run = StartedLevel();
        var npc = run.Engine.FindAll<Npc>()[0];
        var zone = npc.GetComponentInChildren<EnemyStopTrigger>()!;
        // Enemies with a planned throw are left out, so that a throw cannot be what takes one of
        // the row out of Idle.
        var planned = EnemyManager.Instance.ThrowPlan.Select(p => p.Enemy).ToHashSet();
        var row = EnemyManager.Instance.EnemyList.Where(e => e.SceneObject.ActiveInHierarchy && !planned.Contains(e)).Take(5).ToList();

        // A row across the passer-by's way, a little ahead of its barrow, walking to their pickups: the zone stops
        // them all where they stand.
        for (var i = 0; i < row.Count; i++)
        {
            // Five enemies stand at -1.4, -0.7, 0, 0.7 and 1.4, a row 2.8 units wide centred on
            // the zone.
            var p = zone.Transform.TransformPoint(new Vector3(-1.4f + i * 0.7f, 0, 3f));
            // Running sequences are stopped first, or they could override the walk ordered below.
            row[i].StopAllSequences();
            row[i].agent!.Warp(new Vector3(p.X, 0, p.Z));
            row[i].WalkToPickUp();
        }
        // Three of the row waiting at the same moment is enough, as they need not all be caught
        // together.
        run.AdvanceUntil(() => row.Count(e => e.state == EnemyStateEnum.Idle) >= 3, 3f);

        // Reaching the drop-off shows that the stopped row did not block the way. After it, nobody
        // may be left idle.
        run.AdvanceUntil(() => npc.basket!.Transform.Parent == null, 40f);
        run.AdvanceUntil(() => row.All(e => e.state != EnemyStateEnum.Idle), 3f);
    }

    [Fact]
    public void Switching_the_zone_off_at_the_drop_off_lets_the_enemies_in_it_walk_on()
    {
        using var run = StartedLevel();
        var npc = run.Engine.FindAll<Npc>()[0];
        var zone = npc.GetComponentInChildren<EnemyStopTrigger>()!;
        var enemy = AnEnemy(run);
        run.AdvanceUntil(() => enemy.state == EnemyStateEnum.Walk, 3f);
        zone.OnTriggerEnter(ColliderOf(enemy));
        Assert.Equal(EnemyStateEnum.Idle, enemy.state);

        // No exit call is made here, so the waiting enemy has to be released by the zone being
        // switched off.
        npc.LeftBasket();
        Assert.False(zone.SceneObject.ActiveSelf);
        run.AdvanceUntil(() => enemy.state is EnemyStateEnum.Walk or EnemyStateEnum.ZigZagWalk, 2f);
    }

    [Fact]
    public void After_the_drop_off_walking_enemies_entering_the_cover_zone_may_crouch_behind_the_barrow()
    {
        using var run = StartedLevel();
        var npc = run.Engine.FindAll<Npc>()[0];
        run.AdvanceUntil(() => npc.basket!.Transform.Parent == null, 30f);
        var cover = npc.basketCoverTrigger!;
        Assert.True(cover.ActiveInHierarchy);

        // The list is fixed before the warp, because the states it filters on change afterwards.
        // Only walking enemies are taken, as those are the ones that may take cover.
        var walkers = EnemyManager.Instance.EnemyList.Where(e => e.SceneObject.ActiveInHierarchy && e.state == EnemyStateEnum.Walk).Take(5).ToList();
        Assert.NotEmpty(walkers);
        var behind = cover.Transform.Position + new Vector3(0, 0, 1f);
        foreach (var e in walkers) e.agent!.Warp(behind);
        run.Step(3);
        // One enemy in cover is enough, since entering the zone does not oblige each of them to
        // crouch.
        Assert.Contains(walkers, e => e.state == EnemyStateEnum.Cover);

        // A passer-by walking through it is not an enemy and is left alone.
        var other = run.Engine.FindAll<Npc>()[1];
        var stateBefore = other.state;
        cover.GetComponent<NpcBasketCoverTriger>()!.OnTriggerEnter(other.GetComponent<Collider>()!);
        Assert.Equal(stateBefore, other.state);
    }
}
