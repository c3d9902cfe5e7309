using System.Numerics;

namespace Lobshot.Game.Combat;

/// <summary>One blast of the player's thrown item, as what it reaches feels it.</summary>
/// <param name="Centre">Where the item went off.</param>
/// <param name="Power">The push a body in the open gets (a heavy throw doubles it).</param>
/// <param name="Radius">How far the blast reaches.</param>
/// <param name="UpwardsModifier">How far below a body the push is applied from, so bodies fly up as well as away.</param>
public readonly record struct Blast(Vector3 Centre, float Power, float Radius, float UpwardsModifier)
{
    /// <summary>What an enemy crouching in cover takes instead of dying.</summary>
    public const int CoverDamage = 101;

    /// <summary>What the boss takes from one blast.</summary>
    public const int BossDamage = 34;
}
