/*
 * Follows passers-by through a crossing in the game scene: waiting for the tap, pushing a
 * wheelbarrow, dropping it as cover, and being removed after the exit. LevelRun picks the level
 * before opening the scene; a test then calls StartGame and steps or advances time. The sending
 * order matters, because the next passer-by is started by the drop-off of the one before, and
 * NpcManager's StartedCount records those starts. A few tests call the trigger or walking methods
 * directly to check one rule without a full crossing.
 */
using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Game.Passersby;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Animation;
using Lobshot.Runtime.Navigation;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Tests.Passersby;

/// <summary>The passers-by of the shipped enemy levels, crossing in the game scene.</summary>
public class PasserbyTests
{
    /// <summary>
    /// The preference is zero-based, so level 1 is stored as 0. It has to be written before
    /// GameSceneOnly opens the scene that shows the level. The caller owns the returned run and
    /// disposes it.
    /// </summary>
    private static GameRun LevelRun(int level = 1, int seed = 1)
    {
        var run = new GameRun(seed: seed);
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, level - 1);
        return run.GameSceneOnly();
    }

    /// <summary>The passers-by of the shown level, in the order they are sent.</summary>
    private static List<Npc> Passersby(GameRun run) => run.Engine.FindAll<Npc>();

    /// <summary>
    /// The barrow is a child of its passer-by while pushed and has no parent once left. The state
    /// cannot be used for this, as it stays Walk_With_Basket after the drop-off.
    /// </summary>
    private static bool Dropped(Npc npc) => npc.basket.Exists() && npc.basket.Transform.Parent == null;

    [Fact]
    public void The_first_passer_by_waits_for_the_tap_and_sets_off_within_a_tenth_of_a_second()
    {
        using var run = LevelRun();
        var npcs = Passersby(run);
        Assert.Equal(2, npcs.Count);
        Assert.All(npcs, n => Assert.True(n.SceneObject.ActiveInHierarchy));
        // Three seconds without a tap show that time alone starts nobody. The cover zone and the
        // barrow's obstacle must also stay off until a drop-off.
        run.Advance(3f);
        Assert.All(npcs, n => Assert.Equal(NpcStateEnum.Idle, n.state));
        Assert.All(npcs, n => Assert.False(n.basketCoverTrigger!.ActiveSelf));
        Assert.All(npcs, n => Assert.False(n.basket!.GetComponent<NavObstacle>()!.Enabled));

        run.Gameplay.StartGame();
        run.Advance(0.1f);
        Assert.Equal(NpcStateEnum.Walk_With_Basket, npcs[0].state);
        Assert.Equal(NpcStateEnum.Idle, npcs[1].state);
        // The state changes first; the animator is read half a second later, when it has had time
        // to follow.
        run.Advance(0.5f);
        Assert.Equal(NpcNames.WheelbarrowWalkState, npcs[0].GetComponentInChildren<Animator>()!.GetCurrentStateName());
    }

    [Fact]
    public void The_drop_off_leaves_cover_in_that_step_and_the_next_passer_by_sets_off_on_the_following_frame()
    {
        using var run = LevelRun();
        var npcs = Passersby(run);
        var (first, second) = (npcs[0], npcs[1]);
        var stopZone = first.GetComponentInChildren<EnemyStopTrigger>()!;
        run.Gameplay.StartGame();

        // Step by physics step: the drop-off happens in the step that brings the passer-by within reach.
        for (var i = 0; i < 60 * 30 && !Dropped(first); i++) run.Step();
        // The loop ends on the very step of the drop-off, or after 60 * 30 = 1800 steps. The
        // checks up to the next Step therefore see that single step, in which the second passer-by
        // is still idle.
        Assert.True(Dropped(first), "no drop-off within 30 s");
        Assert.Equal(NpcStateEnum.Walk_With_Basket, first.state);
        Assert.False(stopZone.SceneObject.ActiveSelf);
        Assert.True(first.basketCoverTrigger!.ActiveSelf);
        Assert.True(first.basket!.GetComponent<NavObstacle>()!.Enabled);
        Assert.Equal(first.TargetPoint!.Transform.Position.X, first.agent!.Destination.X, 1);
        Assert.Equal(NpcStateEnum.Idle, second.state);

        // Remembered to show that the barrow stays put while its former owner walks on for a
        // second.
        var barrowAt = first.basket.Transform.Position;
        run.Step();
        Assert.Equal(NpcStateEnum.Walk_With_Basket, second.state);
        run.Advance(1f);
        Assert.Equal(barrowAt, first.basket.Transform.Position);
        Assert.True(first.basket.GetComponent<NavObstacle>()!.IsCarving);
        Assert.Equal(NpcNames.WalkState, first.GetComponentInChildren<Animator>()!.GetCurrentStateName());
    }

    /// <summary>
    /// Levels 4 and 8 are not in the list; level 4 is covered below as a boss level without
    /// passers-by.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(10)]
    public void Every_passer_by_of_a_level_crosses_leaves_its_barrow_and_is_gone_after_the_exit(int level)
    {
        using var run = LevelRun(level);
        var npcs = Passersby(run);
        Assert.InRange(npcs.Count, 2, 3);
        // Collected up front, because the passers-by are destroyed by the time their barrows are
        // checked.
        var barrows = npcs.Select(n => n.basket!).ToList();
        run.Gameplay.StartGame();
        foreach (var npc in npcs)
        {
            run.AdvanceUntil(() => npc.state == NpcStateEnum.Leave, 40f);
            Assert.True(Dropped(npc));
        }
        // Once at the start and once per drop-off: an exit reached first keeps the drop-off check from firing again.
        Assert.Equal(npcs.Count + 1, NpcManager.Instance.StartedCount);
        // Removal comes five seconds after the exit, so 5.1 seconds from the last one's Leave
        // covers them all.
        run.Advance(5.1f);
        Assert.All(npcs, n => Assert.False(n.Exists()));
        Assert.All(barrows, b => Assert.True(b.Exists() && b.ActiveInHierarchy));
        Assert.Equal(0, run.Engine.ExceptionCount);
    }

    [Fact]
    public void A_passer_by_whose_way_misses_the_exit_ends_its_crossing_at_its_target_point()
    {
        using var run = LevelRun();
        var npc = Passersby(run)[0];
        // With the exit triggers off, only the distance to the target point can end the crossing.
        foreach (var exit in run.Engine.FindAll<NpcTargetTrigger>()) exit.SceneObject.SetActive(false);
        run.Gameplay.StartGame();
        run.AdvanceUntil(() => npc.state == NpcStateEnum.Leave, 40f);
        // The small extra allows for rounding in the distance.
        Assert.True(Vector3.Distance(npc.Transform.Position, npc.TargetPoint!.Transform.Position) <= Npc.DropOffDistance + 0.01f);
        // Once at the start and once per drop-off, not again at the target.
        Assert.Equal(1 + Passersby(run).Count(Dropped), NpcManager.Instance.StartedCount);
        run.Advance(5.1f);
        Assert.False(npc.Exists());
    }

    [Fact]
    public void Only_the_shown_level_sends_passers_by_and_boss_levels_have_none()
    {
        using var boss = LevelRun(4);
        boss.Gameplay.StartGame();
        boss.Advance(1f);
        Assert.Empty(Passersby(boss));
        // Passers-by of other levels may be in the scene but inactive, and the plain search skips
        // those. Including them here shows that the start did not set them going either.
        Assert.All(boss.Engine.FindAll<Npc>(includeInactive: true), n => Assert.Equal(NpcStateEnum.Idle, n.state));
    }

    [Fact]
    public void Each_wheelbarrow_shows_exactly_one_of_its_looks()
    {
        var seen = new HashSet<string>();
        // The exactly-one rule is checked for every barrow under each seed. The names are pooled
        // over all four seeds, since a single seed may well give the same look throughout.
        for (var seed = 1; seed <= 4; seed++)
        {
            using var run = LevelRun(3, seed);
            run.Step();
            foreach (var select in run.Engine.FindAll<NpcBasketSelect>())
            {
                var shown = select.basketsList.Where(l => l.ActiveSelf).ToList();
                Assert.Single(shown);
                seen.Add(shown[0].Name);
            }
        }
        Assert.True(seen.Count >= 2, "the looks are drawn at random");
    }

    [Fact]
    public void A_passer_by_at_the_exit_stands_and_is_removed_five_seconds_later_while_other_colliders_pass()
    {
        using var run = LevelRun();
        var npc = Passersby(run)[0];
        var exit = run.Engine.FindAll<NpcTargetTrigger>()[0];
        run.Step(2);
        var enemyCollider = EnemyManager.Instance.EnemyList[0].GetComponent<Collider>()!;
        // The barrow belongs to the passer-by but has a collider of its own. Neither that nor an
        // enemy's collider may count as an arrival; only the passer-by's own collider does.
        exit.OnTriggerEnter(enemyCollider);
        exit.OnTriggerEnter(npc.basket!.GetComponent<Collider>()!);
        Assert.Equal(NpcStateEnum.Idle, npc.state);

        exit.OnTriggerEnter(npc.GetComponent<Collider>()!);
        Assert.Equal(NpcStateEnum.Leave, npc.state);
        // 4.9 seconds and then 4.9 + 0.2 = 5.1 seconds bracket the five-second removal from both
        // sides.
        run.Advance(4.9f);
        Assert.True(npc.Exists());
        run.Advance(0.2f);
        Assert.False(npc.Exists());
    }

    [Fact]
    public void A_side_step_goes_two_and_a_half_units_aside_then_on_to_the_target()
    {
        using var run = LevelRun();
        var npc = Passersby(run)[0];
        run.Step();
        // Taken before WalkSide, since the side step is measured from where the passer-by stood
        // when it began.
        var from = npc.Transform.Position;
        npc.WalkSide();
        Assert.Equal(NpcStateEnum.Walk_To_Leave, npc.state);
        Assert.Equal(2.5f, Vector3.Distance(Flat(from), Flat(npc.agent!.Destination)), 1);
        // The destination has to switch to the target between 1.45 and 1.55 seconds after the side
        // step started.
        run.Advance(1.45f);
        Assert.NotEqual(Flat(npc.TargetPoint!.Transform.Position), Flat(npc.agent.Destination));
        run.Advance(0.1f);
        Assert.Equal(Flat(npc.TargetPoint.Transform.Position).X, Flat(npc.agent.Destination).X, 1);
    }

    [Fact]
    public void A_passer_by_pushing_its_barrow_allocates_nothing_from_frame_to_frame()
    {
        using var run = LevelRun();
        // Without the enemies only the crossing runs (their own frames are measured with them).
        EnemyManager.Instance.SceneObject.SetActive(false);
        run.Gameplay.StartGame();
        // Past the first contacts of the barrow with the road and the kerb, which the physics tables meet once.
        run.Advance(1.5f);
        var npc = Passersby(run)[0];
        // The passer-by is fetched before this reading because the search builds a list, which
        // would count as an allocation. The counter covers this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured frames were spent pushing; an idle passer-by or one past its
        // drop-off would prove nothing about the barrow.
        Assert.Equal(NpcStateEnum.Walk_With_Basket, npc.state);
        Assert.False(Dropped(npc));
    }

    [Fact]
    public void The_manager_adds_a_passer_by_at_one_of_its_places()
    {
        using var run = LevelRun();
        var manager = NpcManager.Instance;
        var place = run.Engine.CreateObject("Place");
        place.Transform.Position = new Vector3(3, 0, 40);
        manager.NpcPositions.Add(place);
        var npc = manager.AddNpc()!;
        // The new passer-by becomes a child of the manager, yet its world position must be that of
        // the place.
        Assert.Same(manager.Transform, npc.Transform.Parent);
        Assert.Equal(place.Transform.Position, npc.Transform.Position);
        Assert.Contains(npc, manager.NpcList);
    }

    /// <summary>
    /// Drops the height, so that positions are compared along the ground only.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
