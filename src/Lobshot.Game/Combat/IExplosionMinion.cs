namespace Lobshot.Game.Combat;

/// <summary>What the player's explosion needs of a minion: it dies at once.</summary>
public interface IExplosionMinion
{
    void Dead(bool collideWithPlayer);
}
