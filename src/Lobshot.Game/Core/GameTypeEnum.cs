/*
 * Selects which registered level sides a round starts.
 */
namespace Lobshot.Game.Core;

public enum GameTypeEnum
{
    /// <summary>
    /// Zero, so an unset field reads as this.
    /// </summary>
    Enemy = 0,
    Boss = 1,
}
