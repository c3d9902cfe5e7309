/*
 * Checks when a coin adds to the player's count and to the saved coins: once as it is released,
 * and again when its flight ends, unless the round has been lost by then. Each test takes a
 * started round and a waiting coin from CoinInRound, lets the coin go with Release, and then moves
 * game time on before it reads the counts from the Player and SaveData singletons.
 */
using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Game.Pickups;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Players;

namespace Lobshot.Game.Tests.UI;

public class CollectibleTests
{
    /// <summary>
    /// The caller owns the returned run and has to dispose it, which the tests do with a discarded
    /// using variable.
    /// </summary>
    private static (GameRun Run, Collectible Coin) CoinInRound()
    {
        var run = new GameRun().GameSceneOnly();
        run.Tap();
        // A coin waits as an inactive child of its owner until the owner releases it.
        var owner = run.Engine.CreateObject("Owner");
        owner.Transform.Position = new Vector3(0, 0, 20);
        var coinObj = run.Engine.CreateObject("Coin", owner.Transform);
        coinObj.SetActive(false);
        var coin = coinObj.AddComponent<Collectible>();
        return (run, coin);
    }

    private static void Release(Collectible coin, Vector3 pos, float size)
    {
        coin.SceneObject.SetActive(true);
        coin.Animate(pos, size);
    }

    [Fact]
    public void A_coin_counts_once_on_showing_and_once_on_arrival()
    {
        var (run, coin) = CoinInRound();
        using var _ = run;
        // The saved total is compared as a difference, so the test does not depend on the amount
        // it starts from.
        var savedBefore = SaveData.Instance.GetCoin();
        Release(coin, new Vector3(0, 2, 20), 0.6f);
        run.Step();
        Assert.Null(coin.Transform.Parent); // detached, keeping its place
        Assert.Equal(1, Player.Instance.PlayerCollectables);
        Assert.Equal(savedBefore + 1, SaveData.Instance.GetCoin());

        run.Advance(1.35f); // delay (at most 0.3 s) + a one-second show
        Assert.Equal(0.6f, coin.Transform.LocalScale.X, 2);
        run.Advance(2.5f); // the flight: the delay again + 1..2 s
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.Equal(2, Player.Instance.PlayerCollectables);
        Assert.Equal(savedBefore + 2, SaveData.Instance.GetCoin());
        Assert.Equal("2", Lobshot.Game.UI.UiManager.Instance.txtCollectable.Value);
    }

    [Fact]
    public void The_round_end_hides_coins_but_a_flight_after_a_win_still_counts()
    {
        var (run, coin) = CoinInRound();
        using var _ = run;
        Release(coin, new Vector3(0, 2, 20), 0.6f);
        // Half a second is shorter than the one-second show, so the coin is still on display when
        // the round is won.
        run.Advance(0.5f);
        Player.Instance.PlayerWin();
        Assert.False(coin.SceneObject.ActiveSelf);
        // Covers the longest way to arrival: 0.3 + 1 s of showing and 0.3 + 2 s of flight make 3.6
        // s.
        run.Advance(4f);
        Assert.Equal(2, Player.Instance.PlayerCollectables);
    }

    [Fact]
    public void A_coin_arriving_after_a_loss_is_not_counted()
    {
        var (run, coin) = CoinInRound();
        using var _ = run;
        Release(coin, new Vector3(0, 2, 20), 0.6f);
        // One step is enough for the count on showing, so the 1 expected below is that count
        // alone.
        run.Step();
        Player.Instance.PlayerLose();
        run.Advance(4f);
        Assert.Equal(1, Player.Instance.PlayerCollectables);
    }
}
