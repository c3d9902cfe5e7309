namespace Lobshot.Game.Combat;

/// <summary>What the player's explosion needs of the boss: it hands it damage and the boss decides.</summary>
public interface IExplosionBoss
{
    void Damage(int amount);
}
