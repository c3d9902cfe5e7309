/*
 * Plays rounds of the game scene and checks how a round starts, ends and passes the level on. Each
 * test goes through GameAt, which stores a level index and then loads the scene; most then tap to
 * start and end the round through GameEvents. Results are read from the saved index, the round
 * flags, the event handlers and the log. The saved index counts from zero and the level in play
 * from one, so index 3 plays level 4.
 */
using Lobshot.Game.Bosses;
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Game.Passersby;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.Tests.Core;

public class RoundFlowTests
{
    /// <summary>
    /// The index goes into the preferences before the scene loads, because the level is chosen from
    /// it during set-up; stored afterwards it would not affect the round in play. The caller owns
    /// the returned run and disposes it.
    /// </summary>
    private static GameRun GameAt(int savedIndex)
    {
        var run = new GameRun();
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, savedIndex);
        return run.GameSceneOnly();
    }

    [Theory]
    [InlineData(0, 1, GameTypeEnum.Enemy)]
    [InlineData(3, 4, GameTypeEnum.Boss)]
    [InlineData(7, 8, GameTypeEnum.Boss)]
    [InlineData(9, 10, GameTypeEnum.Enemy)]
    public void First_frame_sets_level_type_layout_and_starts_the_right_side(int savedIndex, int level, GameTypeEnum type)
    {
        using var run = GameAt(savedIndex);
        Assert.Equal(level, run.Gameplay.level);
        Assert.Equal(type, run.Gameplay.GameType);
        Assert.False(run.Gameplay.gameStarted);
        Assert.Equal(60, run.Engine.Time.TargetFrameRate);

        var layouts = run.Engine.FindFirst<LevelManager>()!.levels;
        Assert.Equal(run.LevelCount, layouts.Count);
        // The expected list holds one flag per layout, true only at the saved index. With index 3
        // the fourth layout alone may be active, so a second active layout fails as surely as a
        // wrong one.
        Assert.Equal(Enumerable.Range(0, run.LevelCount).Select(i => i == savedIndex), layouts.Select(l => l.ActiveSelf));

        // One side only is set up per level: an enemy level initialises the enemies and starts one
        // passer-by, a boss level initialises the boss manager and starts none.
        var enemySide = type == GameTypeEnum.Enemy;
        Assert.Equal(enemySide, EnemyManager.Instance.Initialized);
        Assert.Equal(enemySide ? 1 : 0, NpcManager.Instance.StartedCount);
        Assert.Equal(!enemySide, BossManager.Instance.Initialized);
    }

    [Fact]
    public void Boss_level_without_a_boss_just_waits_for_the_round()
    {
        using var run = GameAt(3);
        // Index 3 is a boss level, and no boss is added here. The round must start and stay open,
        // and the engine's exception count shows that nothing failed unnoticed on the way.
        run.Tap().Advance(5);
        Assert.True(run.Gameplay.gameStarted);
        Assert.False(run.Events._roundIsOver);
        Assert.Equal(0, run.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(8, 9)]
    [InlineData(-1, 0)] // the last level
    public void A_win_advances_the_saved_index_around_the_cycle(int savedIndex, int next)
    {
        // The attribute can't work out the last index, so -1 stands for it. With ten levels it
        // becomes 9, and a win there must wrap the saved index to 0.
        if (savedIndex < 0) savedIndex += GameRun.ShippedLevelCount;
        using var run = GameAt(savedIndex).Tap();
        run.Events.EndRound(true);
        Assert.Equal(next, run.SavedLevel);
        // A win moves only the saved index. The level in play stays at its old number until the
        // scene is loaded again.
        Assert.Equal(savedIndex + 1, run.Gameplay.level);
        Assert.Contains(GameEvents.WonLogLine, run.Log.Messages);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void A_loss_keeps_the_saved_index(int savedIndex)
    {
        using var run = GameAt(savedIndex).Tap();
        run.Events.EndRound(false);
        Assert.Equal(savedIndex, run.SavedLevel);
        Assert.Contains(GameEvents.LostLogLine, run.Log.Messages);
    }

    [Fact]
    public void Only_the_first_end_of_a_round_counts()
    {
        using var run = GameAt(2).Tap();
        var won = 0;
        var lost = 0;
        run.Events.OnPlayerWon.Add(() => won++);
        run.Events.OnPlayerLose.Add(() => lost++);

        // The loss comes first, so the win and the second loss after it must both be ignored: one
        // loss handler call, no win call, and the index still 2.
        run.Events.EndRound(false);
        run.Events.EndRound(true);
        run.Events.EndRound(false);

        Assert.Equal((0, 1), (won, lost));
        Assert.Equal(2, run.SavedLevel);
        Assert.DoesNotContain(GameEvents.WonLogLine, run.Log.Messages);
        Assert.True(run.Events._roundIsOver);
    }

    [Fact]
    public void Start_handlers_run_before_the_round_counts_as_started()
    {
        using var run = GameAt(0);
        // Null means the handler never ran. Assert.False rejects null as well as true, so the
        // check below also proves that the handler was called.
        bool? seen = null;
        run.Events.OnGameStarted.Add(() => seen = run.Gameplay.gameStarted);
        run.Tap();
        Assert.False(seen);
        Assert.True(run.Gameplay.gameStarted);
    }

    [Fact]
    public void The_tap_area_starts_the_round_once_and_hides_itself()
    {
        using var run = GameAt(0);
        var starts = 0;
        run.Events.OnGameStarted.Add(() => starts++);
        var area = run.Engine.FindFirst<UiTapToStart>()!;

        // Five frames pass without a press first, to show that the round does not start by itself.
        run.Step(5);
        Assert.Equal(0, starts);
        // The first tap starts the round and hides the area, so the next two find nothing that
        // could start it again.
        run.Tap().Tap().Tap();

        Assert.Equal(1, starts);
        Assert.False(area.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_press_on_a_button_above_the_tap_area_does_not_start_the_round()
    {
        using var run = GameAt(0);
        var hud = run.Engine.CreateObject("Hud");
        // The higher sort order puts this canvas in front of the tap area, so a press on the
        // button reaches the button first.
        hud.AddComponent<Canvas>().SortOrder = 10;
        var button = run.Engine.CreateObject("Button", hud.Transform);
        button.AddComponent<RectTransform>().SetAnchors(AnchorPreset.StretchTop);
        // The anchors stretch the button across the top edge, so the width delta of 0 keeps the
        // full width and 400 sets the height. The tap at 0.98 of the screen height lands in this
        // band; the press at 0.3 falls below it.
        button.GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(0, 400);
        button.AddComponent<Image>();
        var clicks = 0;
        button.AddComponent<Button>().OnClick.Add(() => clicks++);
        run.Step();

        run.Tap(0.5f, 0.98f);
        Assert.Equal(1, clicks);
        Assert.False(run.Gameplay.gameStarted);

        // Only a press is sent, with no release, so the round has to start on the press itself.
        // Ownership is read after that same frame, while the pointer is still down.
        run.Engine.Input.PointerDown(run.Engine.Input.ViewportToScreen(new System.Numerics.Vector2(0.5f, 0.3f)));
        run.Step();
        // The press that starts the round belongs to the interface, not to the throw control.
        Assert.True(run.Engine.GetSystem<UiSystem>().PressOwnedByUi);
        Assert.True(run.Gameplay.gameStarted);
    }

    [Fact]
    public void Resume_clears_only_the_round_over_flag()
    {
        using var run = GameAt(0).Tap();
        run.Events.EndRound(false);
        // Clearing the flag lets a later end count again. The win below therefore moves the saved
        // index from 0 to 1, although the round had already been lost once.
        run.Events.ResumeRound();
        Assert.False(run.Events._roundIsOver);
        Assert.True(run.Gameplay.gameStarted);
        run.Events.EndRound(true);
        Assert.Equal(1, run.SavedLevel);
    }

    [Fact]
    public void A_reload_starts_the_next_round_from_scratch()
    {
        using var run = GameAt(0).Tap();
        // Keep the old events object, since run.Events is expected to give the new scene's object
        // after the reload.
        var oldEvents = run.Events;
        run.Events.EndRound(true);
        run.Engine.Scenes.Reload();
        run.Step(2);

        Assert.NotSame(oldEvents, run.Events);
        Assert.False(run.Events._roundIsOver);
        // Only the new scene's components are subscribed: nothing of the old round survives.
        var started = run.Events.OnGameStarted;
        // A handler's Target is the object it is bound to. A subscription left over from the old
        // scene would show up here as a component that is no longer alive.
        Assert.All(Enumerable.Range(0, started.Count), i => Assert.True(((Component)started[i].Target!).IsAlive));
        Assert.False(run.Gameplay.gameStarted);
        // The win at index 0 saved index 1, which the reloaded scene plays as level 2.
        Assert.Equal(2, run.Gameplay.level);
        Assert.True(run.Engine.FindFirst<UiTapToStart>().Exists());
    }
}
