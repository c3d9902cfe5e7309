/*
 * Plays the shipped game scene through the pointer and checks the outcome of a throw across all
 * the systems involved. Each test waits for the scene to settle, taps to start the round, swipes
 * and then lets time pass for the delayed release. The state is read through the Instance
 * properties, so after a reload the checks see the new scene's objects.
 */
using System.Numerics;
using Lobshot.Game.Enemies;
using Lobshot.Game.Players;
using Lobshot.Game.Tests.Core;

namespace Lobshot.Game.Tests.Players;

/// <summary>Throws in the real game scene, driven through the pointer as a person plays.</summary>
public class ThrowFlowTests
{
    private static void Swipe(GameRun run, Vector2 from, Vector2 to, int frames = 15)
    {
        var input = run.Engine.Input;
        input.PointerDown(input.ViewportToScreen(from));
        run.Step();
        for (var i = 1; i <= frames; i++)
        {
            // The division is done in floats, so the pointer moves in even steps and reaches the
            // end point on the last one, before it is lifted there.
            input.PointerMove(input.ViewportToScreen(Vector2.Lerp(from, to, i / (float)frames)));
            run.Step();
        }
        input.PointerUp(input.ViewportToScreen(to));
        run.Step();
    }

    [Fact]
    public void A_swipe_at_the_crowd_on_level_one_kills_enemies_and_counts_the_throw()
    {
        using var run = new GameRun().GameSceneOnly();
        run.Advance(1f).Tap().Advance(0.5f);
        // Half the screen's height lands the item at the front of the crowd, before any held-back enemy is out.
        Swipe(run, new Vector2(0.5f, 0.15f), new Vector2(0.5f, 0.5f));
        run.Advance(3f);

        // A count of 1 also shows that the tap which started the round was not taken as a throw.
        Assert.Equal(1, PlayerThrow.Instance.ThrowCount);
        Assert.True(EnemyManager.Instance.DiedCount > 0, "the blast should catch the front of the crowd");
        Assert.Equal(0, run.Engine.ExceptionCount);
    }

    [Fact]
    public void After_a_lost_round_and_a_reload_the_new_round_throws_again()
    {
        using var run = new GameRun().GameSceneOnly();
        run.Advance(1f).Tap().Advance(0.5f);
        Player.Instance.Damage(100);
        Assert.False(PlayerThrow.Instance.Enabled);

        run.Engine.Scenes.Reload();
        run.Step(2).Advance(1f).Tap().Advance(0.5f);
        Assert.True(PlayerThrow.Instance.Enabled);
        Swipe(run, new Vector2(0.5f, 0.15f), new Vector2(0.5f, 0.4f));
        run.Advance(0.3f);
        // The count is read from the reloaded scene and covers only the swipe made there.
        Assert.Equal(1, PlayerThrow.Instance.ThrowCount);
        Assert.False(Player.Instance.isDead);
    }
}
