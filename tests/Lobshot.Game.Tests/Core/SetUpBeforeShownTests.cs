/*
 * Checks that the scenes stay marked as setting up until the level is complete, both after the
 * boot scene loads and after a reload. The level index is stored before booting, and the same
 * check then runs for each of the two loads.
 */
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;

namespace Lobshot.Game.Tests.Core;

/// <summary>A window draws no frame of a level that is still being set up (the first frames of a launch or a reload).</summary>
public class SetUpBeforeShownTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void The_first_frame_shown_has_the_level_set_up_at_launch_and_after_a_reload(int level)
    {
        using var run = new GameRun();
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, level - 1);
        run.Engine.Scenes.LoadNow(GameScenes.Boot);
        AssertFirstShownIsSetUp(run, level);
        run.Engine.Scenes.Reload();
        AssertFirstShownIsSetUp(run, level);
    }

    private static void AssertFirstShownIsSetUp(GameRun run, int level)
    {
        var hidden = 0;
        run.Step();
        // The limit of 40 ends the loop if set-up never finishes. The range check then fails, as
        // it also does when no frame was hidden.
        while (run.Engine.Scenes.IsSettingUp && hidden < 40)
        {
            hidden++;
            run.Step();
        }
        Assert.InRange(hidden, 1, 10);
        Assert.Equal(GameScenes.Game, run.Engine.Scenes.ActiveIndex);
        Assert.Equal(level, GameplayManager.Instance.level);
        // Boss levels have no enemy count to compare, so they skip this check.
        if (LevelCycle.TypeOf(level) == GameTypeEnum.Enemy)
            Assert.Equal(EnemyManager.EnemyCountFor(level), EnemyManager.Instance.EnemyList.Count);
    }
}
