namespace Lobshot.Game.Combat;

/// <summary>What the player's explosion needs of the boss: it hands it damage and the boss decides.</summary>
public interface IExplosionBoss
{
    /// <summary>Where the blast that hands the next damage went off (so a killing blast can throw the body away from it).</summary>
    void BlastAt(System.Numerics.Vector3 centre) { }

    void Damage(int amount);
}
