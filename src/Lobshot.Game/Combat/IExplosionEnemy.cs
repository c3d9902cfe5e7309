using Lobshot.Runtime.Physics;

namespace Lobshot.Game.Combat;

/// <summary>
/// What the player's explosion needs of an enemy: an enemy in cover takes 101 damage, any other is pushed and killed.
/// The enemy component implements it, so the explosion does not depend on the enemy's code.
/// </summary>
public interface IExplosionEnemy
{
    /// <summary>True while the enemy crouches behind cover.</summary>
    bool InCover { get; }

    /// <summary>The enemy's own rigid body (pushed before it dies), or null.</summary>
    RigidBody? ExplosionBody { get; }

    void Damage(int amount);

    void Dead();
}
