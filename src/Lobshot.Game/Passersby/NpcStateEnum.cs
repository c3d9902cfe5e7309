namespace Lobshot.Game.Passersby;

/// <summary>How far a passer-by has come in crossing the level.</summary>
public enum NpcStateEnum
{
    Idle = 0,
    Walk_With_Basket = 1,
    Walk_To_Leave = 2,
    Leave = 3,
}
