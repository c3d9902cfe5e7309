/*
 * Checks how EnemyManager sets up a level and paces it: placing start enemies on the grid, holding
 * the rest back, planning throws, releasing the held-back ones and declaring the win. Each test
 * creates an EnemyWorld for a level, steps it so that the manager can set itself up, and reads the
 * manager's lists and counters. Releases depend on StartRound, and the throw plan on about a
 * second of play, so the order of Advance and StartRound matters. Intervals are measured by
 * stepping frame by frame and noting the world time whenever a counter or flag changes.
 */
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;

namespace Lobshot.Game.Tests.Enemies;

public class WaveControlTests
{
    /// <summary>
    /// The total is 25 plus 5 for each level, so level 2 has 35. Half of it, rounded down, is
    /// placed at the start (17) and the rest is held back (18).
    /// </summary>
    [Theory]
    [InlineData(1, 30, 15, 15)]
    [InlineData(2, 35, 17, 18)]
    [InlineData(3, 40, 20, 20)]
    [InlineData(10, 75, 37, 38)]
    public void Levels_create_their_enemies_half_on_distinct_grid_blocks_half_held_back(int level, int total, int placed, int reserved)
    {
        using var world = new EnemyWorld(level);
        world.Step(3);
        var m = world.Manager;

        Assert.Equal(total, m.enemyCount);
        // EnemyList holds placed and held-back enemies together, which is why its count is the
        // total from the start.
        Assert.Equal(total, m.EnemyList.Count);
        Assert.Equal(placed, m.GameStartEnemyList.Count);
        Assert.Equal(reserved, m.ReservedEnemyList.Count);
        Assert.All(m.GameStartEnemyList, e => Assert.True(e.SceneObject.ActiveInHierarchy));
        Assert.All(m.ReservedEnemyList, e => Assert.False(e.SceneObject.ActiveSelf));

        var taken = m.blockList.Where(b => !b.isEmpty).ToList();
        Assert.Equal(placed, taken.Count);
        Assert.True(m.blockList[^1].isEmpty, "the last block is never chosen");
        // An enemy need not stand on the centre of its block: up to one unit away is accepted,
        // with 0.01 for rounding.
        foreach (var e in m.GameStartEnemyList)
            Assert.Contains(taken, b => System.Numerics.Vector3.Distance(b.position, e.Transform.Position) < 1.01f);
    }

    [Fact]
    public void The_grid_runs_line_by_line_from_the_manager_towards_the_player()
    {
        using var world = new EnemyWorld(1, lines: 3, cols: 6);
        world.Step(1);
        var blocks = world.Manager.blockList;
        Assert.Equal(18, blocks.Count);
        Assert.Equal(Enumerable.Range(0, 18), blocks.Select(b => b.id));
        Assert.Equal(new System.Numerics.Vector3(-4, 0, 30), blocks[0].position);
        Assert.Equal(new System.Numerics.Vector3(-4, 0, 20), blocks[5].position);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 28), blocks[7].position);
        Assert.Equal(new System.Numerics.Vector3(4, 0, 20), blocks[17].position);
    }

    [Fact]
    public void A_full_grid_puts_the_remaining_start_enemies_in_the_spawn_area()
    {
        // 2 x 3 blocks leave 5 choosable for 15 start enemies.
        using var world = new EnemyWorld(1, lines: 2, cols: 3);
        world.Step(3);
        var m = world.Manager;
        // All five choosable blocks are taken, and the other 15 - 5 = 10 start enemies must be at
        // Z 38 or beyond, active like the rest.
        Assert.Equal(5, m.blockList.Count(b => !b.isEmpty));
        var inSpawn = m.GameStartEnemyList.Count(e => e.Transform.Position.Z >= 38f);
        Assert.Equal(10, inSpawn);
        Assert.All(m.GameStartEnemyList, e => Assert.True(e.SceneObject.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(1, 3, 0)]
    [InlineData(3, 4, 1)]
    [InlineData(5, 5, 2)]
    [InlineData(10, 7, 6)]
    public void The_throw_plan_is_made_about_a_second_after_start_from_the_start_enemies(int level, int oneTime, int repeating)
    {
        using var world = new EnemyWorld(level);
        world.Advance(0.5f);
        // The plan is still empty at 0.5 s and must be complete at 1.5 s. The round is never
        // started here, so planning does not wait for it.
        Assert.Empty(world.Manager.ThrowPlan);
        world.Advance(1f);
        var plan = world.Manager.ThrowPlan;
        Assert.Equal(oneTime, plan.Count(p => p.OneTimeThrow));
        Assert.Equal(repeating, plan.Count(p => !p.OneTimeThrow));
        // Held-back enemies get no orders, since every planned thrower must come from the start
        // list.
        Assert.All(plan, p => Assert.Contains(p.Enemy, world.Manager.GameStartEnemyList));
        // One-time orders come first.
        Assert.True(plan.Take(oneTime).All(p => p.OneTimeThrow));
    }

    [Fact]
    public void Nothing_is_released_before_the_round_starts_however_long_the_start_screen_stays()
    {
        using var world = new EnemyWorld(1);
        world.Advance(30f);
        // 15 is the placed half of level 1. The release counter stays 0 because StartRound is
        // never called.
        Assert.Equal(15, world.ActiveEnemies);
        Assert.Equal(0, world.Manager.lastReservedEnemyId);
    }

    [Fact]
    public void Releases_come_every_three_seconds_then_every_one_and_a_half_after_the_first_death()
    {
        using var world = new EnemyWorld(1);
        world.Advance(2f).StartRound();
        var m = world.Manager;
        var releases = new List<float>();
        var last = 0;
        // Steps at 60 frames a second and notes the world time whenever the release counter has
        // changed. It keeps its last value between calls, so a release is not noted twice.
        void Watch(float seconds)
        {
            for (var i = 0; i < (int)(seconds * 60); i++)
            {
                world.Step();
                if (m.lastReservedEnemyId != last) { releases.Add(world.Time); last = m.lastReservedEnemyId; }
            }
        }

        // Releases at about 3, 6 and 9 s fit into 9.5 s, and a fourth would not.
        Watch(9.5f);
        Assert.Equal(3, releases.Count);
        Assert.All(releases.Zip(releases.Skip(1)), p => Assert.InRange(p.Second - p.First, 2.95f, 3.1f));

        m.GameStartEnemyList[0].Dead();
        Assert.Equal(EnemyManager.ReleaseDelayAfterDeath, m.addReservedEnemyDelay);
        // Only the recorded times are cleared; the counter goes on from 3.
        releases.Clear();
        Watch(9f);
        // The release already waiting keeps its 3 s; every later one comes 1.5 s after the one before.
        Assert.True(releases.Count >= 4);
        // The gap between the first two releases is left out, and checking begins with the second
        // and third.
        Assert.All(releases.Skip(1).Zip(releases.Skip(2)), p => Assert.InRange(p.Second - p.First, 1.45f, 1.6f));

        Watch(30f);
        // By now all 15 held-back enemies are out. Active are 15 + 15 less the one killed, whose
        // body has had time to disappear.
        Assert.Equal(15, m.lastReservedEnemyId);
        Assert.Equal(29, world.ActiveEnemies);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_held_back_enemy_is_released_once_the_round_is_over(bool won)
    {
        using var world = new EnemyWorld(1);
        // 3.5 s is enough for the first release at 3 s and too short for the second, so there is
        // exactly one to compare with later.
        world.Advance(2f).StartRound().Advance(3.5f);
        var released = world.Manager.lastReservedEnemyId;
        Assert.Equal(1, released);
        world.Events.EndRound(won);
        world.Advance(20f);
        Assert.Equal(released, world.Manager.lastReservedEnemyId);
        // 15 start enemies and the single released one. Twenty more seconds would have brought
        // several others had the round gone on.
        Assert.Equal(16, world.ActiveEnemies);
    }

    [Fact]
    public void At_most_one_gated_throw_starts_in_any_seven_seconds()
    {
        using var world = new EnemyWorld(10);
        world.Advance(1.5f).StartRound();
        var m = world.Manager;
        var taken = new List<float>();
        var was = m.allowThrow;
        for (var i = 0; i < 60 * 40; i++)
        {
            world.Step();
            // A gated throw shows as allowThrow going from true to false, so only that edge is
            // noted and not each frame in which it is false.
            if (was && !m.allowThrow) taken.Add(world.Time);
            was = m.allowThrow;
        }
        // At least three throws are required, as the check of the gaps would pass on an empty list
        // without testing anything.
        Assert.True(taken.Count >= 3, $"only {taken.Count} gated throws in 40 s");
        Assert.All(taken.Zip(taken.Skip(1)), p => Assert.True(p.Second - p.First >= 6.99f, $"{p.First} then {p.Second}"));
    }

    [Fact]
    public void The_death_that_empties_the_list_wins_once_and_before_the_enemy_is_marked_dead()
    {
        using var world = new EnemyWorld(1);
        world.Advance(2f);
        var m = world.Manager;
        var wins = 0;
        bool? lastWasMarkedDead = null;
        Enemy? last = null;
        // The handler runs inside the Dead call that empties the list, so it sees the enemy as it
        // is at that moment. The nullable flag stays null if no win is raised, and the later check
        // fails on null too.
        world.Events.OnPlayerWon.Add(() => { wins++; lastWasMarkedDead = last!.isDead; });

        // Walks a copy, because each Dead takes the enemy out of EnemyList. Held-back enemies are
        // killed as well, since the win needs the whole list empty.
        foreach (var e in m.EnemyList.ToList())
        {
            last = e;
            e.Dead();
        }
        Assert.Equal(1, wins);
        // The win comes before isDead is set, while after the call the flag and the state are both
        // in place.
        Assert.False(lastWasMarkedDead);
        Assert.True(last!.isDead);
        Assert.Equal(EnemyStateEnum.Dead, last.state);
        Assert.Empty(m.EnemyList);
        Assert.True(world.Events._roundIsOver);
    }

    [Fact]
    public void A_boss_level_is_never_won_by_the_enemy_list()
    {
        using var world = new EnemyWorld(1);
        world.Step(1);
        world.Gameplay.GameType = GameTypeEnum.Boss;
        // Asks for the check directly instead of through a death, so the game type alone decides.
        world.Manager.CheckGameState();
        Assert.False(world.Events._roundIsOver);
    }

    [Fact]
    public void A_death_before_the_plan_still_lets_the_plan_and_the_releases_happen()
    {
        using var world = new EnemyWorld(1);
        // Three frames are enough to place the enemies but far from the second after which the
        // plan is made.
        world.Step(3);
        world.Manager.GameStartEnemyList[0].Dead();
        world.Advance(1.5f);
        // Three orders is the full number for level 1, so the early death costs no order; the dead
        // enemy is just not chosen.
        Assert.Equal(3, world.Manager.ThrowPlan.Count);
        Assert.DoesNotContain(world.Manager.ThrowPlan, p => p.Enemy.isDead);
        // The death already set the faster pace, so the first release comes 1.5 s after the start.
        world.StartRound().Advance(1.6f);
        Assert.Equal(1, world.Manager.lastReservedEnemyId);
    }

    [Fact]
    public void Pickup_triggers_and_run_areas_are_gathered_once_from_the_active_level()
    {
        using var world = new EnemyWorld(1);
        world.Step(3);
        var triggers = world.Manager.GetPickupTriggers();
        Assert.Equal(3, triggers.Count);
        Assert.Equal(2, world.Manager.GetEnemyRunAreas().Count);
        // Switching a trigger off must not change the answer: the same list object comes back,
        // still with three entries, so the level is not searched again.
        triggers[0].SceneObject.SetActive(false);
        Assert.Same(triggers, world.Manager.GetPickupTriggers());
        Assert.Equal(3, world.Manager.GetPickupTriggers().Count);
    }

    [Fact]
    public void The_debug_view_shows_taken_blocks_red_and_the_never_chosen_last_block_green()
    {
        using var world = new EnemyWorld(1);
        var view = world.Engine.GetSystem<Lobshot.Runtime.Debug.DebugDrawSystem>();
        view.ViewEnabled = true;
        world.Step(3);
        // Recognises block shapes by their size of one unit in each direction, which keeps other
        // debug drawings out of the counts.
        bool IsBlock(Lobshot.Runtime.Debug.DebugShape s) => s.B == System.Numerics.Vector3.One;
        Assert.DoesNotContain(view.Shapes.ToArray(), IsBlock);
        world.Manager.debug = true;
        world.Step();
        var shapes = view.Shapes.ToArray().Where(IsBlock).ToArray();
        var m = world.Manager;
        // Each block is drawn as two shapes, so the 15 taken blocks of level 1 give 30 red ones.
        Assert.Equal(m.blockList.Count * 2, shapes.Length);
        Assert.Equal(15 * 2, shapes.Count(s => s.Color.R > 0.9f));
        Assert.All(shapes.Where(s => s.A == m.blockList[^1].position), s => Assert.True(s.Color.G > 0.9f && s.Color.R < 0.1f));
    }
}
