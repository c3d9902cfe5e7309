namespace Lobshot.Game.Combat;

/// <summary>
/// Anything the player's explosion can hurt. The explosion finds it on the object of a body within the blast and
/// hands it the blast once; what the blast does is the target's own rule (an enemy in cover takes
/// <see cref="Blast.CoverDamage"/>, any other enemy is pushed and dies, the boss takes <see cref="Blast.BossDamage"/>,
/// a minion dies). A new kind of target implements this and nothing in the explosion changes.
/// </summary>
public interface IExplosionTarget
{
    /// <summary>Applies the blast; true when it killed the target (a kill briefly stops time).</summary>
    bool TakeBlast(in Blast blast);
}
