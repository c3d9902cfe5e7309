using Lobshot.Runtime.Loop;

namespace Lobshot.Game.Core;

/// <summary>
/// The order of levels: the layouts of the level list (see <see cref="LevelList"/>) played in turn, every fourth level
/// number a boss level. Data without a level list (a test's) has no cycle: indices only count up.
/// </summary>
public static class LevelCycle
{
    public const int BossEvery = 4;

    /// <summary>The number of levels in the running engine's level data.</summary>
    public static int LevelCount => LevelList.CountIn(Engine.Current?.LevelData);

    /// <summary>The saved index after a win at <paramref name="index"/>: after the last level play starts again at the first.</summary>
    public static int Next(int index)
    {
        var count = LevelCount;
        return count == 0 || index < count - 1 ? index + 1 : 0;
    }

    public static bool IsValidIndex(int index)
    {
        var count = LevelCount;
        return index >= 0 && (count == 0 || index < count);
    }

    /// <summary>The nearest valid index.</summary>
    public static int Clamp(int index)
    {
        var count = LevelCount;
        return count == 0 ? Math.Max(index, 0) : Math.Clamp(index, 0, count - 1);
    }

    /// <summary>The template holding the layout of level <paramref name="levelNumber"/> (counted from 1).</summary>
    public static string TemplateName(int levelNumber) => $"Level{levelNumber}";

    public static GameTypeEnum TypeOf(int levelNumber) => levelNumber % BossEvery == 0 ? GameTypeEnum.Boss : GameTypeEnum.Enemy;
}
