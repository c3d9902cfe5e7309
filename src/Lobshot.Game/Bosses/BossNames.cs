using Lobshot.Game.Core;

namespace Lobshot.Game.Bosses;

/// <summary>Names the boss and minion level data must match: animation states, the parameter, the layer.</summary>
public static class BossNames
{
    public const string SpeedParameter = "Speed";
    public const string IdleState = "idle";
    public const string RunState = "run";
    public const string HitState = "hit";
    public const string DeadState = "dead";
    public const string ThrowState = "throw";
    public const string InitMinionsState = "init_minions";
    public const string DeadEnemyLayer = GameLayers.DeadEnemy;
}
