namespace Lobshot.Game.Enemies;

/// <summary>What an enemy is doing; minions use <see cref="Idle"/> and <see cref="Run"/> only.</summary>
public enum EnemyStateEnum
{
    Idle = 0,
    Walk = 1,
    ZigZagWalk = 2,
    Run = 3,
    Cover = 4,
    Throwing = 5,
    PickUp = 6,
    Dead = 7,
}
