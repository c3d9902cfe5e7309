namespace Lobshot.Game.Core;

/// <summary>The order of levels: ten layouts played in turn, every fourth level number a boss level.</summary>
public static class LevelCycle
{
    public const int LevelCount = 10;
    public const int BossEvery = 4;

    /// <summary>The saved index after a win at <paramref name="index"/>: after the last level play starts again at the first.</summary>
    public static int Next(int index) => index < LevelCount - 1 ? index + 1 : 0;

    public static bool IsValidIndex(int index) => index is >= 0 and < LevelCount;

    public static GameTypeEnum TypeOf(int levelNumber) => levelNumber % BossEvery == 0 ? GameTypeEnum.Boss : GameTypeEnum.Enemy;
}
