/*
 * Checks the pause menu: what opens and closes it, what stands still meanwhile, and what its
 * buttons store or load. Most tests start a round with GameSceneOnly and Tap, then drive the menu
 * through real key presses or by calling its button handlers. Panels can lie over one another, and
 * Esc has to take them off from the top: key help, then level selector, then the pause panel.
 * Scene loads and input take effect as frames run, so the tests step the engine before they look
 * at the result.
 */
using Lobshot.Game.Core;
using Lobshot.Game.Tests.Core;
using Lobshot.Game.UI;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.Tests.UI;

public class PauseMenuTests
{
    /// <summary>
    /// Steps once with the key down and once after its release, so that a second Press of the same
    /// key counts as a new press.
    /// </summary>
    private static void Press(GameRun run, Key key)
    {
        run.Engine.Input.KeyDown(key);
        run.Step();
        run.Engine.Input.KeyUp(key);
        run.Step();
    }

    /// <summary>
    /// Looked up on each use, so after a scene reload it gives the new scene's menu. A reference
    /// kept from before would point at the old one.
    /// </summary>
    private static PauseMenu Menu => PauseMenu.Current!;

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void The_key_opens_the_panel_over_a_frozen_round_and_closes_it_again(Key key)
    {
        using var run = new GameRun().GameSceneOnly().Tap();
        run.Advance(1f);
        // Press would run a second frame. Here one frame is wanted, so that the card is caught
        // early in its easing, below 0.9 of its size.
        run.Engine.Input.KeyDown(key);
        run.Step();
        run.Engine.Input.KeyUp(key);
        Assert.True(Menu.IsOpen);
        Assert.True(Menu.panel!.ActiveSelf);
        var card = Menu.panel.GetComponentInChildren<UiPopIn>()!.Transform;
        Assert.True(card.LocalScale.X < 0.9f); // it eases in, on unscaled time while the game stands still
        var frozen = run.Engine.Time.Time;
        var enemy = Lobshot.Game.Enemies.EnemyManager.Instance.EnemyList[0].Transform.Position;
        // Two seconds pass for the engine but not for the game: the clock and the enemy stay put
        // while the card reaches full size.
        run.Advance(2f);
        Assert.Equal(frozen, run.Engine.Time.Time);
        Assert.Equal(enemy, Lobshot.Game.Enemies.EnemyManager.Instance.EnemyList[0].Transform.Position);
        Assert.True(run.Engine.GetSystem<Runtime.Audio.AudioSystem>().Paused);
        Assert.Equal(1f, card.LocalScale.X, 0.01f);

        Press(run, key);
        Assert.False(Menu.IsOpen);
        Assert.False(Menu.panel!.ActiveSelf);
        run.Advance(0.5f);
        Assert.True(run.Engine.Time.Time > frozen);
    }

    [Fact]
    public void Going_to_the_background_opens_the_panel_and_the_game_waits_for_the_player_after_coming_back()
    {
        using var run = new GameRun().Boot().Tap();
        // The boot may already have logged activations, so the test compares with this count and
        // not with a fixed number.
        var activations = run.AnalyticsLines("activate-app").Count;
        var background = run.Engine.GetSystem<BackgroundPause>();
        background.Set(true);
        run.Step();
        background.Set(false);
        run.Step(3);
        Assert.True(Menu.IsOpen);
        Assert.True(run.Engine.Time.IsPaused);
        Assert.Equal(activations + 1, run.AnalyticsLines("activate-app").Count); // the app activation still goes out

        // Coming back to the window did not lift the pause; it takes the resume button.
        Menu.BtnResume();
        Assert.False(run.Engine.Time.IsPaused);
    }

    /// <summary>
    /// The same click is made twice, right after the return and again once the guard time has
    /// passed. The second one quits, which proves that the first was aimed at the button and was
    /// held off by time alone.
    /// </summary>
    [Fact]
    public void The_click_that_brings_the_window_back_presses_nothing_on_the_panel()
    {
        using var run = new GameRun().Boot().Tap();
        var background = run.Engine.GetSystem<BackgroundPause>();
        background.Set(true);
        run.Step();
        background.Set(false);
        // Finds the button by the handler it calls, so a new label does not break the test. Single
        // fails if no button or more than one calls it.
        var quit = Menu.panel!.GetComponentsInChildren<Button>()
            .Single(b => b.ClickActions.Any(a => a.Method == nameof(PauseMenu.BtnQuit)));
        // Works out the centre at each click, because the card may still be growing when the first
        // one comes.
        void ClickQuit()
        {
            var at = quit.GetComponent<RectTransform>()!.GetScreenRect().Center;
            run.Engine.Input.PointerDown(at);
            run.Step();
            run.Engine.Input.PointerUp(at);
            run.Step();
        }

        ClickQuit();
        Assert.False(run.Engine.QuitRequested);
        Assert.True(Menu.IsOpen);
        Assert.DoesNotContain(run.Engine.FindAll<Lobshot.Game.Players.Throwable>(), t => t.canExplode); // nor a throw

        run.Advance(PauseMenu.ReturnClickGuardSeconds);
        ClickQuit();
        Assert.True(run.Engine.QuitRequested);
    }

    /// <summary>
    /// The round has not been started here. The pause opens under the selector with its panel
    /// hidden, and Esc then uncovers that panel instead of returning straight to the start panel.
    /// </summary>
    [Fact]
    public void Going_to_the_background_over_the_start_panels_level_selector_keeps_the_pause_panel_beneath_it()
    {
        using var run = new GameRun().GameSceneOnly();
        Menu.BtnLevels();
        var background = run.Engine.GetSystem<BackgroundPause>();
        background.Set(true);
        run.Step();
        background.Set(false);
        run.Step();
        Assert.True(Menu.IsOpen);
        Assert.True(Menu.LevelsOpen);
        Assert.False(Menu.panel!.ActiveSelf);

        Press(run, Key.Escape);
        Assert.False(Menu.LevelsOpen);
        Assert.True(Menu.panel!.ActiveSelf);
    }

    /// <summary>
    /// The pause panel is hidden while the selector is open, so closing the selector has to show it
    /// again before a further Esc can close it.
    /// </summary>
    [Fact]
    public void Esc_closes_the_level_selector_before_the_pause_panel()
    {
        using var run = new GameRun().GameSceneOnly().Tap();
        Press(run, Key.Escape);
        Menu.BtnLevels();
        Assert.True(Menu.LevelsOpen);
        Assert.False(Menu.panel!.ActiveSelf);
        Press(run, Key.Escape);
        Assert.False(Menu.LevelsOpen);
        Assert.True(Menu.panel!.ActiveSelf);
        Press(run, Key.Escape);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void F1_over_the_pause_panel_shows_the_keys_on_top_and_Esc_closes_them_first()
    {
        using var run = new GameRun().GameSceneOnly().Tap();
        Press(run, Key.Escape);
        Press(run, Key.F1);
        Assert.True(Menu.HelpOpen);
        // What Esc closes first has to be what the player sees on top.
        var texts = new List<string>();
        // The list is in drawing order, so a text with a higher index lies over one with a lower
        // index.
        foreach (var c in run.Engine.GetSystem<UiSystem>().DrawList.AsSpan())
            if (c.Kind == UiDrawKind.Text) texts.Add(c.Text!);
        Assert.True(texts.IndexOf("Keys and mouse") > texts.IndexOf("Paused"), string.Join(" | ", texts));
        // IndexOf gives -1 for a missing text, which would let the comparison above pass without a
        // pause panel. This check rules that out.
        Assert.True(texts.IndexOf("Paused") >= 0);

        Press(run, Key.Escape);
        Assert.False(Menu.HelpOpen);
        Assert.True(Menu.IsOpen);
    }

    [Fact]
    public void Leaving_the_scene_from_the_panel_lifts_the_pause()
    {
        using var run = new GameRun().GameSceneOnly().Tap();
        Press(run, Key.Escape);
        Menu.BtnRestartLevel();
        run.Step(2);
        Assert.False(run.Engine.Time.IsPaused);
        Assert.False(Menu.IsOpen);
        Assert.False(run.Gameplay.gameStarted); // the level starts over from its start panel

        Menu.BtnQuit();
        Assert.True(run.Engine.QuitRequested);
    }

    /// <summary>
    /// The index counts from 0 and the shown level from 1, so index 1 plays level 2. After a win
    /// the save already names the next level, and the restart has to put this round's index back;
    /// from index 9 that means going from 0 back to 9.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(9, true)] // the last level: a win stores the first one next
    public void Restart_level_plays_this_rounds_level_again_even_after_a_win(int index, bool won)
    {
        using var run = new GameRun();
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, index);
        run.GameSceneOnly().Tap();
        if (won) Lobshot.Game.Players.Player.Instance.PlayerWin();
        else run.Advance(1f);
        Press(run, Key.Escape);
        Menu.BtnRestartLevel();
        run.Step(2);

        Assert.Equal(index + 1, run.Gameplay.level);
        Assert.Equal(index, run.SavedLevel);
        Assert.False(run.Gameplay.gameStarted);
        // A win at index 1 must have unlocked at least 2. At index 9 there is no next level, so
        // Min holds the bound at 9; without a win it is the index itself.
        Assert.True(SaveData.Instance.GetLevelReached() >= (won ? Math.Min(index + 1, 9) : index));
    }

    [Fact]
    public void The_settings_rows_follow_the_table_and_store_what_they_switch()
    {
        using var run = new GameRun().GameSceneOnly();
        Press(run, Key.Escape);
        var rows = Menu.SwitchButtons;
        Assert.Equal(SettingSwitches.PausePanel.Select(s => s.Label), rows.Select(r => r.Name));

        // The check above has shown that rows and table share one order, so a position in the
        // table also picks the row.
        rows[SettingSwitches.PausePanel.ToList().IndexOf(SettingSwitches.CameraShake)].Click();
        // The default of -1 tells a stored 0 from a setting that was not written at all.
        Assert.Equal(0, run.Engine.Prefs.GetInt(PrefKeys.CAMERA_SHAKE_STATE, -1));
        Menu.BtnVolumeDown();
        Menu.BtnVolumeDown();
        Assert.Equal("Volume 80%", Menu.txtVolume!.Value);
        Assert.Equal(80, run.Engine.Prefs.GetInt(PrefKeys.MASTER_VOLUME));
        Assert.StartsWith("Version ", Menu.txtVersion!.Value);
    }

    [Fact]
    public void The_start_panel_offers_the_levels_and_F1_shows_the_keys()
    {
        using var run = new GameRun().GameSceneOnly();
        Assert.True(Menu.startLevelsButton!.ActiveSelf);
        Press(run, Key.F1);
        Assert.True(Menu.HelpOpen);
        Assert.Contains("Esc", Menu.txtHelp!.Value);
        Press(run, Key.Escape);
        Assert.False(Menu.HelpOpen);
        // Esc went to the key help and was used up there; it did not open the pause panel as well.
        Assert.False(Menu.IsOpen);
        run.Tap();
        Assert.False(Menu.startLevelsButton!.ActiveSelf);
    }
}
