/*
 * Checks how Player reacts to winning, losing, coins and damage, and above all what it ignores
 * once the player is dead. Each test builds a PlayerWorld, adds a player with health and calls
 * Player directly, then reads the outcome from the round events, the preferences or the health
 * component.
 */
using Lobshot.Game.Core;
using Lobshot.Game.Players;

namespace Lobshot.Game.Tests.Players;

public class PlayerTests
{
    [Fact]
    public void A_win_after_the_player_died_is_refused_and_the_round_stays_lost()
    {
        using var w = new PlayerWorld();
        w.AddHealth("Player", isPlayer: true);
        w.StartRound().Step();
        var player = Player.Instance;

        // The loss has to come first: it is what makes the following win invalid. The stored level
        // then stays at 0, so the refused win brings no progress.
        player.PlayerLose();
        player.PlayerWin();
        Assert.False(w.Events.Won);
        Assert.Equal(0, w.Engine.Prefs.GetInt(PrefKeys.LEVEL));
    }

    [Fact]
    public void A_win_while_alive_ends_the_round_as_won()
    {
        using var w = new PlayerWorld();
        w.AddHealth("Player", isPlayer: true);
        w.StartRound().Step();
        Player.Instance.PlayerWin();
        Assert.True(w.Events.Won);
        Assert.Contains("Player Won round!", w.Log.Messages);
    }

    [Fact]
    public void A_coin_counts_for_the_round_and_in_the_stored_total_at_once()
    {
        using var w = new PlayerWorld();
        w.AddHealth("Player", isPlayer: true);
        var raised = 0;
        w.Events.OnPlayerCollected.Add(() => raised++);
        w.StartRound().Step();
        var player = Player.Instance;

        player.AddCollectible();
        Assert.Equal((1, 1, 1), (player.PlayerCollectables, w.Engine.Prefs.GetInt(PrefKeys.COIN), raised));

        // The second coin comes after the loss, so the round count, the stored total and the event
        // count must all stay at 1.
        player.PlayerLose();
        player.AddCollectible();
        Assert.Equal((1, 1, 1), (player.PlayerCollectables, w.Engine.Prefs.GetInt(PrefKeys.COIN), raised));
    }

    [Fact]
    public void Damage_reaches_health_even_before_the_first_frame_and_not_after_death()
    {
        using var w = new PlayerWorld();
        var dc = w.AddHealth("Player", isPlayer: true);
        var player = Player.Instance;
        // No frame has run yet, so the cached reference is still empty; the damage below must
        // reach the component without it, taking 100 to 90.
        Assert.Null(player.damageController);

        player.Damage(10);
        Assert.Equal(90, dc.health);

        w.StartRound().Step();
        player.Damage(90);
        Assert.True(player.isDead);
        player.Damage(10);
        Assert.Equal(0, dc.health);
    }
}
