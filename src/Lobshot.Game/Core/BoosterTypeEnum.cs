namespace Lobshot.Game.Core;

/// <summary>The effect of a collected booster on the player's next throws.</summary>
public enum BoosterTypeEnum
{
    None = 0,
    MultiThrow = 1,
    HeavyThrow = 2,
}
