/*
 * Plays level one from the boot onwards and checks how rounds end and how runners decide. One
 * round has no input after the tap, one is played by the built-in player, and in the third two
 * enemies are sent off by hand. The first two loop until the round is over but have a time limit,
 * so a stuck round fails with a message about what was going on.
 */
using Lobshot.Game.Enemies;
using Lobshot.Game.Kit;
using Lobshot.Game.Tests.Core;
using Lobshot.Game.Players;
using Lobshot.Game.Dev;

namespace Lobshot.Game.Tests.Enemies;

/// <summary>Rounds of the shipped level data, played headless.</summary>
public class LevelFlowTests
{
    [Fact]
    public void A_player_who_stands_still_loses_level_one_to_enemy_throws()
    {
        using var run = new GameRun().Boot().Tap();
        var m = EnemyManager.Instance;
        Assert.Equal(30, m.EnemyList.Count);
        var states = new Dictionary<EnemyStateEnum, int>();
        var t = 0f;
        while (!run.Events._roundIsOver && t < 240f)
        {
            run.Advance(1f);
            t += 1f;
            // A sample once a second, counted per state over the active enemies; a state that
            // lasts only a moment can be missed.
            foreach (var e in m.EnemyList)
                if (e.SceneObject.ActiveInHierarchy) states[e.state] = states.GetValueOrDefault(e.state) + 1;
        }
        var summary = string.Join(", ", states.Select(kv => $"{kv.Key}={kv.Value}"));
        Assert.True(run.Events._roundIsOver, $"still running after {t} s; states seen: {summary}; health {Player.Instance.damageController?.health}");
        Assert.False(run.Events.Won);
        // Health at exactly zero shows that the loss came from damage.
        Assert.Equal(0, Player.Instance.damageController!.health);
        Assert.Contains(EnemyStateEnum.Run, states.Keys);
        Assert.Equal(0, run.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_built_in_player_wins_level_one_with_swipes_aimed_at_the_enemies(int seed)
    {
        using var run = new GameRun(seed: seed).Boot();
        var autoplay = new AutoPlayer();
        // At most 7200 frames, or two minutes. The input is fed before each step, so the step that
        // follows can act on it.
        for (var frame = 0; frame < 60 * 120 && !run.Events._roundIsOver; frame++)
        {
            autoplay.Feed(run.Engine);
            run.Step();
        }
        Assert.True(run.Events.Won, $"not won: {EnemyManager.Instance.EnemyList.Count} enemies left, player health {Player.Instance.damageController?.health}");
        Assert.Equal(30, EnemyManager.Instance.DiedCount);
        Assert.True(autoplay.Swipes >= 10);
        // Every swipe threw, but the one the win cut short.
        Assert.InRange(Lobshot.Game.Players.PlayerThrow.Instance.ThrowCount, autoplay.Swipes - 1, autoplay.Swipes);
        Assert.Equal(0, run.Engine.ExceptionCount);
    }

    [Fact]
    public void A_runner_inside_the_players_circle_runs_on_and_one_outside_it_turns_shows_its_bar_and_throws()
    {
        using var run = new GameRun().Boot().Tap();
        run.Advance(1.5f);
        var m = EnemyManager.Instance;
        var planned = m.ThrowPlan.Select(p => p.Enemy).ToHashSet();
        // Planned throwers are left out, since their own throws would disturb the two runs.
        var enemies = m.GameStartEnemyList.Where(e => !planned.Contains(e)).Take(2).ToList();
        var inside = enemies[0];
        var outside = enemies[1];

        inside.UpdateDestination(new System.Numerics.Vector3(1f, 0, 6f));
        inside.Run();
        outside.UpdateDestination(new System.Numerics.Vector3(-4f, 0, 16f));
        outside.Run();
        // Waits until the runner has nearly reached its target at Z 6, then a little longer so
        // that it can arrive and choose again.
        run.AdvanceUntil(() => inside.Transform.Position.Z < 7f, 10f);
        run.Advance(0.3f);
        Assert.Equal(EnemyStateEnum.Run, inside.state);
        // A runner that had simply arrived would have almost no distance left, so more than one
        // unit means a new target.
        Assert.True(inside.agent!.RemainingDistance > 1f, "it was sent on to a run area");

        // The other runner's target lies outside the circle, so leaving the run state there must
        // mean throwing.
        run.AdvanceUntil(() => outside.state != EnemyStateEnum.Run, 10f);
        Assert.Equal(EnemyStateEnum.Throwing, outside.state);
        Assert.True(outside.damageController!.uiCanvas!.SceneObject.ActiveSelf, "the health bar shows");
        // It throws at once, without waiting for the permission.
        run.AdvanceUntil(() => outside.rb != null, 2f);
    }
}
