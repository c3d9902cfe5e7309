/*
 * Checks the panels around a round: start, HUD, win and lose, with their texts, coin counters,
 * booster icon and buttons. GameAt seeds the preferences and loads the game scene; a test then
 * taps to start the round, ends it through Player, and advances time until the panel or animation
 * is due. The saved level counts from 0 while the panels count from 1, so index 2 reads "Level 3".
 * Continue and restart reload the scene, after which the UiManager has to be fetched again.
 */
using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Game.Tests.Core;
using Lobshot.Game.UI;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Dev;
using Lobshot.Game.Players;

namespace Lobshot.Game.Tests.UI;

public class UiManagerTests
{
    /// <summary>
    /// The preferences must be in place before GameSceneOnly, since the start panel takes its level
    /// and coins from them as the scene starts. The caller disposes the run.
    /// </summary>
    private static GameRun GameAt(int savedIndex, int coins = 0)
    {
        var run = new GameRun();
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, savedIndex);
        run.Engine.Prefs.SetInt(PrefKeys.COIN, coins);
        return run.GameSceneOnly();
    }

    /// <summary>
    /// Read on each use, so it follows the instance of the scene that is loaded now.
    /// </summary>
    private static UiManager Ui => UiManager.Instance;

    [Fact]
    public void The_panels_follow_the_round()
    {
        using var run = GameAt(2, coins: 40);
        Assert.Equal("Level 3", Ui.txtStartLevel.Value);
        Assert.Equal("40", Ui.txtStartCoin.Value);
        Assert.True(Ui.startPanel.ActiveSelf);
        Assert.False(Ui.hudPanel.ActiveSelf);
        Assert.False(Ui.winPanel.ActiveSelf);
        Assert.False(Ui.losePanel.ActiveSelf);

        run.Tap();
        Assert.False(Ui.startPanel.ActiveSelf);
        Assert.True(Ui.hudPanel.ActiveSelf);
        // The icon is hidden by its scale here, so its active flag would not tell whether it can
        // be seen.
        Assert.Equal(Vector3.Zero, Ui.boosterIcon.Transform.LocalScale);
        Assert.Equal("0", Ui.txtCollectable.Value);

        Player.Instance.PlayerWin();
        Assert.False(Ui.hudPanel.ActiveSelf);
        run.Advance(0.9f);
        Assert.False(Ui.winPanel.ActiveSelf); // shown one second after the end
        run.Advance(0.2f);
        Assert.True(Ui.winPanel.ActiveSelf);
        Assert.Equal("Level 3\nCompleted!", Ui.txtLevelTextWin.Value);

        // Continue reloads the scene; the saved level has moved on, so the next start panel shows level 4.
        Ui.BtnContinueWin();
        run.Step(2);
        Assert.Equal("Level 4", UiManager.Instance.txtStartLevel.Value);
    }

    /// <summary>
    /// A loss leaves the saved index at 4, so the reloaded start panel shows "Level 5" again.
    /// </summary>
    [Fact]
    public void A_loss_shows_the_lose_panel_and_restart_keeps_the_level()
    {
        using var run = GameAt(4);
        run.Tap();
        Player.Instance.PlayerLose();
        run.Advance(1.1f);
        Assert.True(Ui.losePanel.ActiveSelf);
        Assert.False(Ui.winPanel.ActiveSelf);
        Ui.BtnRestartGameLose();
        run.Step(2);
        Assert.Equal("Level 5", UiManager.Instance.txtStartLevel.Value);
        Assert.True(UiManager.Instance.startPanel.ActiveSelf);
    }

    /// <summary>
    /// Pairs a coin count with the values the label should show. 25 goes up in ten steps of 2 to 20
    /// and then five of 1, 15 steps in all; 10 and fewer go up by ones.
    /// </summary>
    public static TheoryData<int, int[]> CountUps => new()
    {
        { 7, new[] { 1, 2, 3, 4, 5, 6, 7 } },
        { 25, new[] { 2, 4, 6, 8, 10, 12, 14, 16, 18, 20, 21, 22, 23, 24, 25 } },
        { 10, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 } },
        { 0, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(CountUps))]
    public void End_counters_count_up_one_step_every_twentieth_of_a_second(int coins, int[] steps)
    {
        using var run = GameAt(0);
        run.Tap();
        Player.Instance.PlayerCollectables = coins;
        var seen = new List<string>();
        var start = run.Engine.Time.Time;
        var sequence = Ui.StartSequence(Ui.UpdateEndGameCollectables());
        // The sequence has already run up to its first wait, so for 7 coins the first value seen
        // is "1" and not "0".
        seen.Add(Ui.txtCollectableWin.Value);
        // The frame limit makes a sequence that does not end fail the check below instead of
        // hanging the test. The longest case needs about one second of game time.
        for (var frame = 0; frame < 200 && !sequence.IsDone; frame++)
        {
            // Adds a value just when it differs from the last one, since each stays on the label
            // for several frames.
            if (seen[^1] != Ui.txtCollectableWin.Value) seen.Add(Ui.txtCollectableWin.Value);
            Assert.Equal(Ui.txtCollectableWin.Value, Ui.txtCollectableLose.Value);
            run.Step();
        }
        Assert.True(sequence.IsDone);
        // The loop stops as soon as the sequence is done, so a value set in its last frame would
        // otherwise be missed.
        if (seen[^1] != Ui.txtCollectableWin.Value) seen.Add(Ui.txtCollectableWin.Value);
        // "0" is set first; a first step follows in the same frame when there is anything to count.
        Assert.Equal(coins == 0 ? new[] { "0" } : steps.Select(s => s.ToString()), seen);
        // Each step shows for 0.05 s: the sequence ends at the first frame after the last step's wait.
        var elapsed = run.Engine.Time.Time - start;
        // A wait ends on a frame, so each step may run up to one sixtieth of a second over. For 25
        // coins that allows 0.75 to 1 second, with a millisecond of slack for rounding.
        Assert.InRange(elapsed, steps.Length * 0.05f - 1e-3f, steps.Length * (0.05f + 1f / 60f) + 1e-3f);
    }

    /// <summary>
    /// One coin lands during the count and one after it, so both the running count and the finished
    /// label have to take up a late coin: 12, then 13, then 14. The stored total must include them
    /// too.
    /// </summary>
    [Fact]
    public void Coins_that_land_after_the_win_are_shown_on_the_win_panel()
    {
        using var run = GameAt(0);
        run.Tap();
        for (var i = 0; i < 12; i++) Player.Instance.AddCollectible();
        Player.Instance.PlayerWin();
        run.Advance(1.1f); // the panel is up and counting
        Player.Instance.AddCollectible();
        run.Advance(2f);
        Assert.Equal("13", Ui.txtCollectableWin.Value);

        Player.Instance.AddCollectible(); // after the count ended
        run.Step();
        Assert.Equal("14", Ui.txtCollectableWin.Value);
        Assert.Equal(14, run.Engine.Prefs.GetInt(PrefKeys.COIN));
    }

    /// <summary>
    /// The event names are checked by the compiler through nameof, but the handler names are plain
    /// strings and must be changed here when a UiManager method is renamed.
    /// </summary>
    public static TheoryData<string, string[]> HandlerOrders => new()
    {
        { nameof(GameEvents.OnGameStarted), new[] { "HideTutorial", "ShowHud", "HideWin", "HideLose" } },
        { nameof(GameEvents.OnPlayerCollected), new[] { "UpdateCollectableAnimation" } },
        { nameof(GameEvents.OnPlayerWon), new[] { "HideHud", "ShowWin" } },
        { nameof(GameEvents.OnPlayerLose), new[] { "HideHud", "ShowLose" } },
    };

    [Theory]
    [MemberData(nameof(HandlerOrders))]
    public void Handlers_are_added_in_their_documented_order(string eventName, string[] expected)
    {
        using var run = GameAt(0);
        // GetField finds public fields only, so the events have to stay public fields of type
        // CallbackList for this lookup to work.
        var list = (Runtime.Events.CallbackList)typeof(GameEvents).GetField(eventName)!.GetValue(run.Events)!;
        // Leaves out handlers of other objects, so their place in the list does not matter. Among
        // the UiManager's own, both the order and the number must match.
        var names = Enumerable.Range(0, list.Count).Select(i => list[i]).Where(a => a.Target is UiManager).Select(a => a.Method.Name);
        Assert.Equal(expected, names);
    }

    /// <summary>
    /// The second call comes while the icon is enlarged. It must set the scale back first, or
    /// repeated pulses would build on one another and leave the icon too big.
    /// </summary>
    [Fact]
    public void A_pulse_restarts_from_the_end_scale()
    {
        using var run = GameAt(0);
        var t = Ui.icnCollectible.Transform;
        Ui.ShakeScale(t, 0.1f, 0.2f, Vector3.One);
        run.Step();
        Assert.True(t.LocalScale.X > 1f);
        Ui.ShakeScale(t, 0.1f, 0.2f, Vector3.One); // restarts at once from (1, 1, 1)
        Assert.Equal(Vector3.One, t.LocalScale);
        run.Advance(0.3f);
        Assert.Equal(1f, t.LocalScale.X, 3);
    }

    /// <summary>
    /// W turns on the heavy throw, Q adds the multi throw and E turns the booster off. The waits
    /// let the icon finish growing or shrinking before it is checked.
    /// </summary>
    [Fact]
    public void Debug_keys_switch_boosters_and_their_icon()
    {
        using var run = GameAt(0);
        run.Tap();
        var booster = Lobshot.Game.Pickups.PlayerBooster.Instance;
        run.Engine.Input.KeyDown(Runtime.Input.Key.W);
        run.Step();
        run.Engine.Input.KeyUp(Runtime.Input.Key.W);
        Assert.True(booster.isEnabled);
        Assert.Equal(Lobshot.Game.Core.BoosterTypeEnum.HeavyThrow, booster.type);
        Assert.True(Ui.heavyBoosterParticle.IsPlaying);
        run.Advance(0.4f);
        Assert.Equal(1f, Ui.boosterIcon.Transform.LocalScale.X, 2);

        run.Engine.Input.KeyDown(Runtime.Input.Key.Q); // the other effect joins; the first goes on playing
        run.Step();
        run.Engine.Input.KeyUp(Runtime.Input.Key.Q);
        Assert.True(Ui.heavyBoosterParticle.IsPlaying);
        Assert.True(Ui.multiBoosterParticle.IsPlaying);

        run.Engine.Input.KeyDown(Runtime.Input.Key.E);
        run.Step();
        run.Engine.Input.KeyUp(Runtime.Input.Key.E);
        Assert.False(booster.isEnabled);
        run.Advance(0.3f);
        Assert.False(Ui.boosterIcon.SceneObject.ActiveSelf);
        Assert.False(Ui.heavyBoosterParticle.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_booster_taken_while_the_icon_hides_shows_the_icon_again()
    {
        using var run = GameAt(0);
        run.Tap();
        var booster = Lobshot.Game.Pickups.PlayerBooster.Instance;
        booster.EnableBooster(BoosterTypeEnum.HeavyThrow);
        run.Advance(0.4f);
        booster.DisableBooster();
        run.Advance(0.1f); // the icon is shrinking away
        booster.EnableBooster(BoosterTypeEnum.MultiThrow);
        // Long enough for the interrupted hiding to have run out: if it were still going, it would
        // have switched the icon off by now.
        run.Advance(0.5f);

        Assert.True(Ui.boosterIcon.SceneObject.ActiveSelf);
        Assert.Equal(1f, Ui.boosterIcon.Transform.LocalScale.X, 2);
        Assert.True(Ui.multiBoosterParticle.SceneObject.ActiveSelf);
        Assert.True(Ui.multiBoosterParticle.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_as_the_end_panel_shows_does_nothing_and_one_after_a_moment_goes_on(bool won)
    {
        using var run = GameAt(0);
        run.Tap();
        if (won) Player.Instance.PlayerWin();
        else Player.Instance.PlayerLose();
        var panel = won ? Ui.winPanel : Ui.losePanel;
        // Steps frame by frame to stop on the very frame the panel appears, because the first
        // press has to fall inside the guard time. Advancing by a fixed time could overshoot it.
        for (var i = 0; i < 120 && !panel.ActiveSelf; i++) run.Step();
        var button = panel.GetComponentsInChildren<Runtime.UI.Button>().Single(b => b.ClickActions.Any(a =>
            a.Method is nameof(UiManager.BtnContinueWin) or nameof(UiManager.BtnRestartGameLose)));
        // Turns the button's screen position into the viewport coordinates that Tap takes, then
        // gives a possible scene reload two frames.
        void Press()
        {
            var at = run.Engine.Input.ScreenToViewport(button.GetComponent<Runtime.UI.RectTransform>()!.ScreenPosition);
            run.Tap(at.X, at.Y);
            run.Step(2);
        }

        Press(); // a tap that was meant as a throw
        Assert.True(panel.ActiveSelf);
        run.Advance(UiManager.EndPanelGuardSeconds);
        Press();
        // Ui now gives the reloaded scene's manager, while the panel variable still belongs to the
        // old scene. A win has moved the saved index to 1, a loss has left it at 0.
        Assert.True(Ui.startPanel.ActiveSelf);
        Assert.Equal(won ? "Level 2" : "Level 1", Ui.txtStartLevel.Value);
    }

    [Fact]
    public void Autoplay_presses_continue_on_the_win_panel_through_the_pointer()
    {
        using var run = GameAt(0);
        var presser = new EndPanelAutoPress();
        run.Tap();
        Player.Instance.PlayerWin();
        // Feeds the presser before each frame, as it works through the engine's input. The loop
        // ends after the first press, or after 300 frames if none comes.
        for (var i = 0; i < 300 && presser.Presses == 0; i++)
        {
            presser.Feed(run.Engine);
            run.Step();
        }
        presser.Feed(run.Engine); // the release
        run.Step(3);
        Assert.Equal(1, presser.Presses);
        Assert.Equal("Level 2", UiManager.Instance.txtStartLevel.Value);
        Assert.True(UiManager.Instance.startPanel.ActiveSelf);
    }

    /// <summary>
    /// The toggle lies on the start panel, where a tap elsewhere starts the round, so the test taps
    /// the toggle's own position and checks that the round has not begun.
    /// </summary>
    [Fact]
    public void The_sound_switch_takes_its_press_stores_the_setting_and_does_not_start_the_round()
    {
        using var run = GameAt(0);
        Assert.True(Lobshot.Game.Audio.SfxManager.SoundIsOn(run.Engine)); // fresh install: sound on
        var toggle = run.Engine.FindFirst<SoundToggle>()!;
        var at = run.Engine.Input.ScreenToViewport(toggle.GetComponent<Runtime.UI.RectTransform>()!.ScreenPosition);
        run.Tap(at.X, at.Y);
        Assert.False(run.Gameplay.gameStarted);
        // Reading with -1 as the default shows that the 0 was really stored.
        Assert.Equal(0, run.Engine.Prefs.GetInt(PrefKeys.SOUND_STATE, -1));
        Assert.Equal("Sound off", toggle.label!.Value);
        toggle.Toggle();
        Assert.Equal(1, run.Engine.Prefs.GetInt(PrefKeys.SOUND_STATE, -1));
        Assert.True(Lobshot.Game.Audio.SfxManager.SoundIsOn(run.Engine));
    }
}
