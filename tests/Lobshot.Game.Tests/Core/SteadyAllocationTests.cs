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

    // What is left is the physics library's, per event. A body switched off and on again (an item put back in the
    // pool and taken out, the parts of an enemy let out of the reserve, a booster, whose body and shape are made at
    // load) gets its parked library body, shapes and joints back and makes nothing, and library bodies are made with
    // room in their contact sets. Still made mid-fight: the static body and shapes of a passer-by's wheelbarrow when
    // it is switched on, the library's island sets and continuous-collision lists when they pass their high (once per
    // process mostly, but not only). Run alone, 5-10 bytes a frame on level 1 and 10-18 on level 10 over seeds 11 to
    // 16, in 10 to 25 frames of 1,200; with the whole suite beside it more, as the library's contact and island pools
    // are shared by every world in the process. Every other frame allocates nothing, which is what the second bound
    // holds.
    [Theory]
    [InlineData(1, 11, 40)]
    [InlineData(10, 11, 50)]
    public void An_autoplayed_fight_allocates_nothing_per_frame(int level, int seed, double maxBytesPerFrame)
    {
        // The same round once before: what a process makes once for good (compiled delayed calls, the physics
        // library's shared pools, class set-up) is not the fight's.
        PlayRound(level, seed);
        var fight = PlayRound(level, seed);
        var perFrame = fight.Bytes / (double)Math.Max(fight.Frames, 1);

        Assert.True(fight.Frames >= 5 * 60, $"the fight lasted only {fight.Frames} frames after the warm-up");
        Assert.True(fight.Started, "the fight was not under way");
        Assert.True(fight.Swipes >= 10, $"only {fight.Swipes} swipes");
        var detail = $"level {level}: {perFrame:0.0} bytes per frame over {fight.Frames} frames ({fight.Bytes} in all, {fight.AllocatingFrames} frames allocating), swipes {fight.Swipes}, killed {fight.Killed}";
        Assert.True(perFrame <= maxBytesPerFrame, detail);
        // Something made every frame (a closure, a boxed enumerator, a string) would show in every frame.
        Assert.True(fight.AllocatingFrames * 16 <= fight.Frames, detail);
    }
}
