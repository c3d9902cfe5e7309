/*
 * Starts the game from its boot scene and checks which level comes up for a given saved state, and
 * that one LevelLoader stays in charge. The saved index counts from zero while Gameplay.level
 * counts from one, so saved index 1 plays level 2. Prefs are set before the boot scene loads,
 * because the loader acts on them in the steps that follow.
 */
using Lobshot.Game.Core;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Tests.Core;

public class BootTests
{
    [Fact]
    public void Fresh_install_boots_into_level_one_and_reports_the_start()
    {
        using var run = new GameRun().Boot();
        Assert.Equal(GameScenes.Game, run.Engine.Scenes.ActiveIndex);
        Assert.Equal(1, run.Gameplay.level);
        Assert.Equal(GameTypeEnum.Enemy, run.Gameplay.GameType);
        Assert.True(LevelLoader.Instance.Exists());

        run.Tap();
        Assert.True(run.Gameplay.gameStarted);
        Assert.Contains(run.AnalyticsLines("progression"), l => l.Contains("\"progression01\":\"Started Level: 0\""));
    }

    [Fact]
    public void A_won_round_makes_the_next_launch_play_level_two()
    {
        using var folder = new TempFolder();
        // The first run is disposed before the second opens the same folder, as two launches in a
        // row would be.
        using (var first = new GameRun(folder.Path).Boot().Tap())
        {
            first.Events.EndRound(true);
        }
        using var second = new GameRun(folder.Path).Boot();
        Assert.Equal(2, second.Gameplay.level);
        Assert.True(second.Engine.FindFirst<LevelManager>()!.levels[1].ActiveSelf);
    }

    [Fact]
    public void Manual_load_plays_saved_index_one_on_every_launch()
    {
        using var run = new GameRun();
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, 6);
        // Boot() would step at once; loading by hand leaves a gap to set manualLoad before the
        // loader's first frame.
        run.Engine.Scenes.LoadNow(GameScenes.Boot);
        run.Engine.FindFirst<LevelLoader>()!.manualLoad = true;
        run.Step(3);
        Assert.Equal(1, run.SavedLevel);
        Assert.Equal(2, run.Gameplay.level);
    }

    [Fact]
    public void The_loader_survives_reloads_and_a_second_one_loads_nothing()
    {
        using var run = new GameRun().Boot();
        var loader = LevelLoader.Instance;
        run.Engine.Scenes.Reload();
        run.Step();
        Assert.Same(loader, LevelLoader.Instance);

        // The boot scene once more: its loader meets the surviving one and removes itself.
        run.Engine.Scenes.Load(GameScenes.Boot);
        run.Step(3);
        Assert.Same(loader, LevelLoader.Instance);
        Assert.Single(run.Engine.FindAll<LevelLoader>());
        // The boot scene stays active because the loader that would have moved on has removed
        // itself.
        Assert.Equal(GameScenes.Boot, run.Engine.Scenes.ActiveIndex);
    }

    /// <summary>
    /// One value below and one above the list of levels; both go back to 0 and are not clamped to
    /// the nearest level.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(57)]
    public void A_damaged_saved_index_starts_again_at_the_first_level(int stored)
    {
        using var run = new GameRun();
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, stored);
        run.Boot();
        Assert.Equal(0, run.SavedLevel);
        Assert.Equal(1, run.Gameplay.level);
    }
}
