using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Game.Kit;
using Lobshot.Game.Dev;

namespace Lobshot.Game.Tests.Core;

/// <summary>
/// A fight allocates next to nothing once it is under way: the built-in player's items, the enemies' items, bursts and
/// coins are reused, not made and dropped. The figure is the game's own thread's allocation over whole frames.
/// </summary>
public class SteadyAllocationTests
{
    [Theory]
    [InlineData(1, 600)]
    // Level 10's figure is mostly what its many deaths and releases build (ragdoll bodies, animation poses), so it
    // moves with the run: 410 to 680 bytes over seeds 11 to 15, of which frames without such an event make 15 to 20.
    [InlineData(10, 750)]
    public void An_autoplayed_fight_allocates_little_per_frame(int level, int maxBytesPerFrame)
    {
        using var run = new GameRun(seed: 11);
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, level - 1);
        run.GameSceneOnly();
        var player = new AutoPlayer();
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                player.Feed(run.Engine);
                run.Step();
            }
        }
        // Tapped on, the first waves released, the first throws and explosions done.
        Frames(8 * 60);
        // Measured while the round runs: the end panels and the next level's load are not the fight.
        var bytes = 0L;
        var measured = 0;
        for (; measured < 20 * 60 && !run.Events._roundIsOver; measured++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(1);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var perFrame = bytes / (double)Math.Max(measured, 1);

        Assert.True(measured >= 5 * 60, $"the fight lasted only {measured} frames after the warm-up");
        Assert.True(GameplayManager.Instance.gameStarted, "the fight was not under way");
        Assert.True(player.Swipes >= 10, $"only {player.Swipes} swipes");
        Assert.True(perFrame < maxBytesPerFrame, $"level {level}: {perFrame:0} bytes per frame over {measured} frames, swipes {player.Swipes}, killed {EnemyManager.Instance.DiedCount}, round over {run.Events._roundIsOver}");
    }
}
