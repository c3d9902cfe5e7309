namespace Lobshot.Game.Audio;

/// <summary>The names of the sound table's entries that game code plays; the level data's table must use these texts.</summary>
public static class SfxNames
{
    public const string Throw = "Throw";
    public const string EnemyThrow = "EnemyThrow";
    public const string EnemyBurst = "EnemyBurst";
    public const string Explosion = "Explosion";
    public const string Coin = "Coin";
    public const string Hit = "Hit";
    public const string Win = "Win";
    public const string Lose = "Lose";
    public const string Click = "Click";
    public const string Booster = "Booster";
    public const string Summon = "Summon";
    public const string Street = "Street";
}
