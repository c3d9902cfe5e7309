using Lobshot.Game.Dev;
using Lobshot.Game.Enemies;
using Lobshot.Game.Players;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;

namespace Lobshot.Game.Tests.Dev;

/// <summary>The people-like built-in players on level 1: what each does to a round, and that a seed gives the same run.</summary>
public class PlayerStyleTests
{
    private static Action<Engine> Player(PlayerStyle style, int seed) => style switch
    {
        PlayerStyle.Casual => new CasualPlayer(seed).Feed,
        PlayerStyle.Idle => new IdlePlayer(seed).Feed,
        PlayerStyle.Chaos => new ChaosPlayer(seed).Feed,
        _ => new AutoPlayer().Feed,
    };

    /// <summary>Plays up to <paramref name="seconds"/> or the round's end; returns what the round came to.</summary>
    private static (bool Over, bool? Won, int Throws, int Killed, int Health, int Frames, bool Paused, int NextDraw) Play(PlayerStyle style, int seed, float seconds)
    {
        using var run = new GameRun(seed: seed).Boot();
        var feed = Player(style, seed);
        var frames = 0;
        for (; frames < seconds * 60 && !run.Events._roundIsOver; frames++)
        {
            feed(run.Engine);
            run.Step();
        }
        return (run.Events._roundIsOver, run.Events.Won, PlayerThrow.Instance.ThrowCount, EnemyManager.Instance.DiedCount,
            Lobshot.Game.Players.Player.Instance.damageController!.health, frames, run.Engine.GetSystem<BackgroundPause>().IsPaused,
            // Where the run left the game's random source: two seeds can end alike in the coarse figures above.
            run.Engine.Random.Range(0, 1 << 30));
    }

    [Theory]
    [InlineData(PlayerStyle.Casual)]
    [InlineData(PlayerStyle.Chaos)]
    public void The_same_seed_gives_the_same_round_and_another_seed_another(PlayerStyle style)
    {
        var first = Play(style, 5, 40f);
        Assert.Equal(first, Play(style, 5, 40f));
        Assert.NotEqual(first, Play(style, 6, 40f));
    }

    [Fact]
    public void The_casual_player_throws_every_few_seconds_and_kills_some_enemies()
    {
        var r = Play(PlayerStyle.Casual, 3, 30f);
        Assert.InRange(r.Throws, 5, 40);
        Assert.True(r.Killed > 0, "nobody killed");
    }

    [Fact]
    public void The_idle_player_starts_the_round_never_throws_and_loses_it_within_three_minutes()
    {
        var r = Play(PlayerStyle.Idle, 2, 180f);
        Assert.True(r.Over);
        Assert.False(r.Won);
        Assert.Equal(0, r.Throws);
    }
}
