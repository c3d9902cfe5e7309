using Lobshot.Game.Core;
using Lobshot.Runtime.Navigation;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Players;

/// <summary>
/// The player's navigation obstacle keeps walking enemies off the player; minions must reach the player, so on boss
/// levels it goes off at the tap that starts the round.
/// </summary>
public sealed class PlayerAgentController : Component
{
    public NavObstacle? obstacle;

    private GameEvents? _subscribedTo;

    protected override void OnFirstFrame()
    {
        _subscribedTo = GameFlowService.Instance.gameEvents;
        _subscribedTo.OnGameStarted.Add(CheckGameType);
    }

    protected override void OnDestroyed()
    {
        if (_subscribedTo.Exists()) _subscribedTo.OnGameStarted.Remove(CheckGameType);
    }

    public void CheckGameType()
    {
        if (GameplayManager.Instance.GameType == GameTypeEnum.Boss && obstacle.Exists()) obstacle.Enabled = false;
    }
}
