/*
 * Checks the progression lines that a run sends to analytics: a Start when the tap begins a round,
 * and one Complete when the round is won, lost or abandoned. Each test boots a GameRun, taps to
 * start, then ends or leaves the round and reads the lines back. A test that needs a certain level
 * stores PrefKeys.LEVEL before Boot. Line counts carry much of the proof: one line means a running
 * round, two a finished one, and a third would be a duplicate end.
 */
using System.Text.Json;
using Lobshot.Game.Core;
using Lobshot.Game.Tests.Core;

namespace Lobshot.Game.Tests.Analytics;

public class ProgressEventTests
{
    private static List<string> Progression(GameRun run) => run.AnalyticsLines("progression");

    /// <summary>
    /// Keeps the properties in the order they were written, so comparisons check order as well as
    /// content. The time varies, so only its presence is compared. GetString throws on a number or
    /// boolean, so other fields have to be JSON strings.
    /// </summary>
    private static string[] Fields(string line) =>
        JsonDocument.Parse(line).RootElement.EnumerateObject().Select(p => p.Name == "time" ? "time" : $"{p.Name}={p.Value.GetString()}").ToArray();

    [Fact]
    public void The_start_is_reported_with_the_zero_based_index_before_start_handlers_run()
    {
        using var run = new GameRun().Boot();
        // Starts at -1 so that a handler that never ran differs from one that ran and saw no line.
        var seenByHandler = -1;
        run.Events.OnGameStarted.Add(() => seenByHandler = Progression(run).Count);
        run.Tap();

        Assert.Equal(1, seenByHandler);
        Assert.Equal(new[] { "time", "service=game-analytics", "event=progression", "status=Start", "progression01=Started Level: 0" },
            Fields(Progression(run).Single()));
        // The level counts from 1 here while the event says 0 for the same round.
        Assert.Equal(1, run.Gameplay.level);
    }

    [Theory]
    [InlineData(true, "Won", 5)]
    [InlineData(false, "Lost", 4)]
    public void The_end_is_reported_once_with_the_index_before_it_advances_and_before_end_handlers(bool win, string outcome, int savedAfter)
    {
        using var run = new GameRun();
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, 4);
        run.Boot().Tap();
        var seen = (-1, -1);
        void Record() => seen = (Progression(run).Count, run.SavedLevel);
        run.Events.OnPlayerWon.Add(Record);
        run.Events.OnPlayerLose.Add(Record);

        run.Events.EndRound(win);
        // The opposite result comes second: it must neither add a third line nor change the
        // outcome.
        run.Events.EndRound(!win);

        // When the handlers run, both lines exist and the save is already updated: a win at 4 has
        // stored 5, a loss still 4. The event says 4 either way.
        Assert.Equal((2, savedAfter), seen);
        var lines = Progression(run);
        Assert.Equal(2, lines.Count);
        Assert.Equal(new[] { "time", "service=game-analytics", "event=progression", "status=Complete", "progression01=Completed Level: 4", $"progression02={outcome}" },
            Fields(lines[1]));
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("choose level 1")]
    public void A_round_left_while_it_runs_ends_as_abandoned_with_the_index_it_started_with(string how)
    {
        using var run = new GameRun();
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, 2);
        run.Boot().Tap();
        var menu = Lobshot.Game.UI.PauseMenu.Current!;
        menu.Open();
        if (how == "restart") menu.BtnRestartLevel();
        else
        {
            menu.BtnLevels();
            run.Step();
            // The first button picks a level other than the running one, so the line below must
            // carry the index of the round being left.
            run.Engine.FindFirst<Lobshot.Game.UI.LevelSelectorUI>()!.Buttons[0].Click();
        }
        run.Step(3);

        var lines = Progression(run);
        Assert.Equal(2, lines.Count);
        Assert.Equal(new[] { "time", "service=game-analytics", "event=progression", "status=Complete", "progression01=Completed Level: 2", "progression02=Abandoned" },
            Fields(lines[1]));
        Assert.False(run.Gameplay.gameStarted);
    }

    [Fact]
    public void Quitting_the_game_while_the_round_runs_ends_it_as_abandoned_once()
    {
        using var run = new GameRun();
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, 3);
        run.Boot().Tap();
        var menu = Lobshot.Game.UI.PauseMenu.Current!;
        menu.Open();
        menu.BtnQuit();

        var lines = Progression(run);
        Assert.Equal(2, lines.Count);
        Assert.Equal(new[] { "time", "service=game-analytics", "event=progression", "status=Complete", "progression01=Completed Level: 3", "progression02=Abandoned" },
            Fields(lines[1]));
        // A second quit, or the scene going after it, says nothing more.
        run.Engine.Quit();
        run.Engine.Scenes.Reload();
        run.Step(2);
        Assert.Equal(2, Progression(run).Count);
    }

    [Theory]
    [InlineData("before the tap")]
    [InlineData("after a loss")]
    public void Quitting_when_no_round_runs_adds_no_end(string when)
    {
        using var run = new GameRun().Boot();
        if (when == "after a loss") run.Tap().Events.EndRound(false);
        // The baseline differs by case: no lines before the tap, two after the loss.
        var before = Progression(run).Count;
        run.Engine.Quit();
        Assert.Equal(before, Progression(run).Count);
    }

    [Fact]
    public void Leaving_before_the_tap_or_after_the_end_adds_no_end()
    {
        using var run = new GameRun().Boot();
        run.Engine.Scenes.Reload();
        run.Step(2);
        Assert.Empty(Progression(run));

        run.Tap();
        run.Events.EndRound(false);
        run.Engine.Scenes.Reload();
        run.Step(2);
        Assert.Equal(2, Progression(run).Count);
    }

    [Fact]
    public void The_next_round_after_a_win_starts_with_the_next_index()
    {
        using var run = new GameRun();
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, 4);
        run.Boot().Tap();
        run.Events.EndRound(true);
        run.Engine.Scenes.Reload();
        // The frames let the reload take place, so the tap starts the new scene's round.
        run.Step(2).Tap();
        Assert.Contains("Started Level: 5", Progression(run).Last());
    }

    [Fact]
    public void Events_are_appended_to_the_file_in_the_data_folder()
    {
        using var folder = new TempFolder();
        using (var run = new GameRun(folder.Path).Boot().Tap())
            run.Events.EndRound(false);
        // Reuses the folder after the first run is disposed, and is itself disposed in mid-round.
        using (var run = new GameRun(folder.Path).Boot().Tap())
        {
        }
        var lines = File.ReadAllLines(Path.Combine(folder.Path, "analytics", "events.jsonl")).Where(l => l.Contains("progression")).ToArray();
        // Start and Complete from the first run, then only Start from the second: disposing a run
        // reports no abandoned round.
        Assert.Equal(3, lines.Length);
        Assert.Contains("Completed Level: 0", lines[1]);
        // Still index 0, as the loss did not advance the saved level.
        Assert.Contains("Started Level: 0", lines[2]);
    }
}
