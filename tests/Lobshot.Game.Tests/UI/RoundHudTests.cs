/*
 * Checks what the HUD shows as a round goes on: level name, progress bar, boosted throws left and
 * the sign for a blocked hit. GameAt starts the scene on a chosen level, the tests change enemies,
 * booster or boss directly, and one Step lets the HUD take in the change before it is read.
 */
using Lobshot.Game.Bosses;
using Lobshot.Game.Combat;
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Game.Pickups;
using Lobshot.Game.Players;
using Lobshot.Game.Tests.Core;
using Lobshot.Game.UI;

namespace Lobshot.Game.Tests.UI;

/// <summary>The HUD's account of the round, in the shipped level data.</summary>
public class RoundHudTests
{
    /// <summary>
    /// Takes the level as players see it and stores it counted from 0, so GameAt(3) saves 2. The
    /// pref has to be written before the scene loads.
    /// </summary>
    private static GameRun GameAt(int level)
    {
        var run = new GameRun();
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, level - 1);
        return run.GameSceneOnly();
    }

    /// <summary>
    /// Inactive objects are searched too, so the HUD is found even while it is hidden.
    /// </summary>
    private static RoundHud Hud(GameRun run) => run.Engine.FindFirst<RoundHud>(includeInactive: true)!;

    [Fact]
    public void On_an_enemy_level_it_shows_the_level_the_enemies_left_and_the_boosted_throws()
    {
        using var run = GameAt(3);
        run.Advance(1f).Tap().Step();
        var hud = Hud(run);
        Assert.Equal("Level 3", hud.LevelShown);
        Assert.Equal("40 left", hud.BarShown);
        Assert.Equal(1f, hud.BarFill);

        EnemyManager.Instance.GameStartEnemyList[0].Dead();
        run.Step();
        Assert.Equal("39 left", hud.BarShown);
        // One of 40 enemies is gone, so the bar stands at 39 / 40 = 0.975.
        Assert.Equal(39f / 40f, hud.BarFill, 3);

        Assert.Equal("", hud.BoosterThrowsShown);
        PlayerBooster.Instance.EnableBooster(BoosterTypeEnum.HeavyThrow);
        run.Step();
        Assert.Equal("3", hud.BoosterThrowsShown);
        // The count is set by hand, so the test needs no real throws to get from 3 to 1.
        PlayerThrow.Instance.remainBoosterThrow = 1;
        run.Step();
        Assert.Equal("1", hud.BoosterThrowsShown);
        PlayerBooster.Instance.DisableBooster();
        run.Step();
        Assert.Equal("", hud.BoosterThrowsShown);
    }

    [Fact]
    public void On_a_boss_level_the_bar_is_the_bosses_health_and_a_turned_away_hit_flashes_blocked()
    {
        using var run = GameAt(4);
        run.Advance(3f).Tap().Step();
        var hud = Hud(run);
        var boss = Boss.Instance;
        Assert.Equal("Level 4", hud.LevelShown);
        Assert.Equal("Boss", hud.BarShown);
        Assert.Equal(1f, hud.BarFill);

        boss.Damage(34);
        run.Step();
        // The boss starts with 300 health, and 300 - 34 leaves 266, a fill of about 0.887.
        Assert.Equal(266f / 300f, hud.BarFill, 3);
        Assert.True(hud.LockShowing);
        Assert.False(hud.BlockedShowing);

        boss.Damage(34); // inside the lock: only a flinch
        run.Step();
        Assert.Equal(266f / 300f, hud.BarFill, 3);
        Assert.Equal(1, RoundTally.Instance.BlockedHits);
        Assert.True(hud.BlockedShowing);
        Assert.True(boss.healthbarLockFace!.Color.G < 0.4f, "the lock flashes red");

        // By 3.2 s both the lock and the blocked sign have run out.
        run.Advance(3.2f);
        Assert.False(hud.BlockedShowing);
        Assert.False(hud.LockShowing);
    }
}
