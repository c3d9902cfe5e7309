/*
 * Checks that the speed, booster and boss keys act only while the engine's DevelopmentKeys switch
 * is on, and that a held speed key neither moves a paused game nor stays in force after the pause.
 * Keys go in through the engine's input, and a Step has to follow for the game to react to them.
 */
using Lobshot.Game.Bosses;
using Lobshot.Game.Core;
using Lobshot.Game.Pickups;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Input;

namespace Lobshot.Game.Tests.UI;

public class DevelopmentKeyTests
{
    /// <summary>
    /// Steps once after each change, so that the key going down and coming up fall in separate
    /// frames.
    /// </summary>
    private static void Press(GameRun run, Key key)
    {
        run.Engine.Input.KeyDown(key);
        run.Step();
        run.Engine.Input.KeyUp(key);
        run.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Speed_booster_and_boss_keys_work_only_as_a_development_build(bool devKeys)
    {
        using var run = new GameRun();
        run.Engine.DevelopmentKeys = devKeys;
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, 3); // a boss level
        run.GameSceneOnly().Tap();
        run.Step(3);

        run.Engine.Input.KeyDown(Key.LeftShift);
        run.Step();
        Assert.Equal(devKeys ? 5f : 1f, run.Engine.Time.TimeScale);
        run.Engine.Input.KeyUp(Key.LeftShift);
        run.Step();

        Press(run, Key.Q);
        Assert.Equal(devKeys, PlayerBooster.Instance.isEnabled);
        Press(run, Key.M);
        Assert.Equal(devKeys, Boss.Instance.isDead);
    }

    [Theory]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.LeftControl)]
    public void A_held_speed_key_never_runs_the_game_in_the_background_nor_outlasts_the_key(Key key)
    {
        using var run = new GameRun();
        run.Engine.DevelopmentKeys = true;
        run.GameSceneOnly().Tap();
        run.Engine.Input.KeyDown(key);
        run.Step();
        // Only a change from 1 is checked, so the two keys are free to give different speeds.
        Assert.NotEqual(1f, run.Engine.Time.TimeScale);

        var pause = run.Engine.GetSystem<BackgroundPause>();
        pause.Set(true); // the window loses focus with the key held
        var frozen = run.Engine.Time.Time;
        run.Step(60);
        Assert.Equal(frozen, run.Engine.Time.Time);

        pause.Set(false); // back, with no key held; the pause menu that opened holds the game until resumed
        run.Step();
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Lobshot.Game.UI.PauseMenu.Current!.BtnResume();
        run.Step();
        // The test never sends a KeyUp, so a scale of 1 here shows that the held key was dropped
        // on the way through the pause.
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }
}
