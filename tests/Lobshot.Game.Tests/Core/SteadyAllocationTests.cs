using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Game.Kit;
using Lobshot.Game.Dev;

namespace Lobshot.Game.Tests.Core;

/// <summary>
/// A fight allocates nothing once it is under way: items, bursts, coins, sequences, delayed calls and tweens are
/// reused, and what an enemy let out of the reserve needs is made when the round loads. The figure is the game's own
/// thread's allocation over whole frames of a round that runs (the frame that ends it starts the end panels).
/// </summary>
public class SteadyAllocationTests
{
    private sealed record Fight(long Bytes, int Frames, int AllocatingFrames, int Swipes, int Killed, bool Started);

    private static Fight PlayRound(int level, int seed)
    {
        using var run = new GameRun(seed: seed);
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, level - 1);
        run.GameSceneOnly();
        var player = new AutoPlayer();
        void Frame()
        {
            player.Feed(run.Engine);
            run.Step();
        }
        // Tapped on, the first waves released, the first throws and explosions done.
        for (var i = 0; i < 8 * 60; i++) Frame();
        var bytes = 0L;
        var frames = 0;
        var allocating = 0;
        for (var i = 0; i < 20 * 60 && !run.Events._roundIsOver; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (run.Events._roundIsOver) break;
            bytes += spent;
            frames++;
            if (spent > 0) allocating++;
        }
        return new Fight(bytes, frames, allocating, player.Swipes, EnemyManager.Instance.DiedCount, GameplayManager.Instance.gameStarted);
    }

    // Nothing is left: a body switched off and on again (an item put back in the pool and taken out, the parts of an
    // enemy let out of the reserve, a booster) gets its parked library body, shapes and joints back; a static collider
    // set down mid-fight (a passer-by's barrow and cover zone) its parked static body; the world's and the library's
    // lists, sets and pools (islands, contact tables, continuous-collision queries) and the engine's (roots, render
    // lists, destroy queues, path search) are made with room at load; delayed calls are made when the level data
    // loads. Run alone and with the whole suite, 0 bytes in every frame over seeds 11 to 38 on both levels. The round
    // played once before takes what the process makes once for good, wherever it falls (the runtime's own caches and
    // class set-up), out of the figure.
    [Theory]
    [InlineData(1, 11)]
    [InlineData(10, 11)]
    public void An_autoplayed_fight_allocates_nothing_per_frame(int level, int seed)
    {
        // The same round once before: what a process makes once for good is not the fight's.
        PlayRound(level, seed);
        var fight = PlayRound(level, seed);

        Assert.True(fight.Frames >= 5 * 60, $"the fight lasted only {fight.Frames} frames after the warm-up");
        Assert.True(fight.Started, "the fight was not under way");
        Assert.True(fight.Swipes >= 10, $"only {fight.Swipes} swipes");
        var detail = $"level {level}: {fight.Bytes} bytes over {fight.Frames} frames, {fight.AllocatingFrames} frames allocating, swipes {fight.Swipes}, killed {fight.Killed}";
        Assert.True(fight.Bytes == 0, detail);
    }
}
