namespace Lobshot.Game.Bosses;

/// <summary>What the boss is doing. Nothing enters <see cref="Happy"/> or <see cref="Angry"/> yet.</summary>
public enum BossStateEnum
{
    Idle = 0,
    Throwing = 1,
    SendMinions = 2,
    Happy = 3,
    Angry = 4,
    Dead = 5,
}
