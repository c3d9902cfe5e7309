/*
 * Plays whole headless games and checks the exit code, the error text and the JSON summary. Most
 * tests go through Run, which calls Main with captured console streams, and Summary, which parses
 * the last line printed. One test drives HeadlessHost and GameHooks directly, because it has to
 * end the round between two frames. Replacing the console affects the whole process, hence the
 * ConsoleCollection.
 */
using System.Text.Json;
using Lobshot.Game.Core;
using Lobshot.Game.Tests.Cli;
using Lobshot.Runtime.Hosting;

namespace Lobshot.Game.Tests.Core;

/// <summary>Whole headless runs through the command line: script in, summary line out.</summary>
[Collection(ConsoleCollection.Name)]
public class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and disposes it afterwards, so tests do not share
    /// progress, while several Run calls within one test do.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string DataDir => Path.Combine(_folder.Path, "data");

    /// <summary>
    /// A null script leaves out --script altogether. The result tuple is evaluated left to right,
    /// so both texts are read after Main returns, and the old streams come back even if it throws.
    /// </summary>
    private (int Code, string Out, string Err) Run(string? script, params string[] args)
    {
        var all = new List<string> { "--headless", "--data-dir", DataDir };
        if (script != null)
        {
            var path = Path.Combine(_folder.Path, "input.script");
            File.WriteAllText(path, script);
            all.AddRange(new[] { "--script", path });
        }
        all.AddRange(args);
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            return (Lobshot.Program.Main(all.ToArray()), o.ToString(), e.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// Takes the last non-empty line, so output printed before the summary does no harm, but empty
    /// output throws. The document is left undisposed because the returned element reads from it.
    /// </summary>
    private static JsonElement Summary(string stdout) =>
        JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last()).RootElement;

    [Fact]
    public void Stats_work_headless_with_the_figures_that_need_no_window_and_the_summary_counts_exceptions()
    {
        var (code, output, _) = Run(null, "--frames", "60", "--stats");
        Assert.Equal(0, code);
        var s = Summary(output);
        Assert.Equal("headless", s.GetProperty("mode").GetString());
        Assert.Equal(0, s.GetProperty("exceptions").GetInt32());
        foreach (var name in new[] { "updateMsMedian", "updateMsP95", "physicsMsMedian", "allocBytesPerFrame", "peakWorkingSetMb" })
            Assert.True(s.TryGetProperty(name, out _), $"no {name}");
        Assert.True(s.GetProperty("updateMsMedian").GetDouble() > 0);
        // A figure that was not measured is left out of the summary and not written as zero.
        Assert.False(s.TryGetProperty("renderMsMedian", out _), "nothing is drawn headless");
        Assert.Equal(0, Summary(Run(null, "--frames", "5", "--summary").Out).GetProperty("exceptions").GetInt32());
    }

    [Fact]
    public void A_tap_starts_level_one_and_the_summary_shows_it()
    {
        // At 60 frames a second the tap falls near frame 30 of 90, which leaves time for the round
        // to start and be reported.
        var (code, output, _) = Run("# start\nat 0.5 tap 0.5 0.5\n", "--frames", "90", "--summary");
        Assert.Equal(0, code);
        var s = Summary(output);
        // Pins the names and order of the first eleven fields; fields added after them do not
        // break the test.
        Assert.Equal(
            new[] { "activeScene", "savedLevel", "level", "gameType", "gameStarted", "roundOver", "outcome", "roundCoins", "savedCoins", "frames", "simSeconds" },
            s.EnumerateObject().Select(p => p.Name).Take(11));
        Assert.Equal(1, s.GetProperty("activeScene").GetInt32());
        Assert.Equal(0, s.GetProperty("savedLevel").GetInt32());
        Assert.Equal(1, s.GetProperty("level").GetInt32());
        Assert.Equal("Enemy", s.GetProperty("gameType").GetString());
        Assert.True(s.GetProperty("gameStarted").GetBoolean());
        Assert.False(s.GetProperty("roundOver").GetBoolean());
        Assert.Equal("none", s.GetProperty("outcome").GetString());
        Assert.Equal(90, s.GetProperty("frames").GetInt32());
        // 90 frames / 60 = 1.5 s, compared to three decimals.
        Assert.Equal(1.5, s.GetProperty("simSeconds").GetDouble(), 3);
        Assert.Contains("Started Level: 0", File.ReadAllText(Path.Combine(DataDir, "analytics", "events.jsonl")));
    }

    [Fact]
    public void Without_a_tap_the_round_never_starts()
    {
        var s = Summary(Run(null, "--frames", "30", "--summary").Out);
        Assert.False(s.GetProperty("gameStarted").GetBoolean());
        Assert.Equal(1, s.GetProperty("level").GetInt32());
    }

    [Fact]
    public void Reset_progress_clears_level_and_coins_but_keeps_settings()
    {
        Directory.CreateDirectory(DataDir);
        // With two dollar signs only double braces insert a value, so single braces stay plain
        // JSON. Index 5 is level 6.
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), $$"""{ "LEVEL": 5, "COIN": 7, "{{PrefKeys.SOUND_STATE}}": 1 }""");
        var kept = Summary(Run(null, "--frames", "5", "--summary").Out);
        Assert.Equal(6, kept.GetProperty("level").GetInt32());
        Assert.Equal(7, kept.GetProperty("savedCoins").GetInt32());

        // Uses the same data folder, so the reset works on what the run before left there.
        var reset = Summary(Run(null, "--frames", "5", "--summary", "--reset-progress").Out);
        Assert.Equal(1, reset.GetProperty("level").GetInt32());
        Assert.Equal(0, reset.GetProperty("savedCoins").GetInt32());
        Assert.Contains(PrefKeys.SOUND_STATE, File.ReadAllText(Path.Combine(DataDir, "prefs.json")));
    }

    [Fact]
    public void A_bad_script_stops_the_run_with_the_line_number()
    {
        // The first line is valid and the second gives swipe three numbers where it takes five.
        // The empty output shows that the run stopped before printing any summary, even though
        // line one could have been played.
        var (code, output, err) = Run("at 0.5 tap 0.5 0.5\nat 1 swipe 0.5 0.2 0.5\n", "--frames", "5", "--summary");
        Assert.Equal(Lobshot.Program.ExitUsage, code);
        Assert.Contains("input.script:2: 'swipe' takes X1 Y1 X2 Y2 DURATION", err);
        Assert.DoesNotContain("   at ", err);
        Assert.Equal("", output);
    }

    [Fact]
    public void Until_round_end_stops_on_the_frame_the_round_ended()
    {
        var options = new Lobshot.RunOptions { Headless = true, UntilRoundEnd = true };
        var data = Lobshot.GameLauncher.LoadLevelData(null);
        using var host = HeadlessHost.Start(data);
        Lobshot.GameHooks.Attach(host, options);
        host.Run(3);
        Assert.False(Lobshot.GameHooks.ShouldStop(host, options));
        GameplayManager.Instance.StartGame();
        host.Step();
        // A started round alone must not stop the run; only its end, seen after the next step,
        // does.
        Assert.False(Lobshot.GameHooks.ShouldStop(host, options));
        GameFlowService.Instance.gameEvents.EndRound(false);
        host.Step();
        Assert.True(Lobshot.GameHooks.ShouldStop(host, options));

        var s = JsonDocument.Parse(Lobshot.RunSummary.CreateDefault().Build(host)).RootElement;
        Assert.Equal("lost", s.GetProperty("outcome").GetString());
        Assert.True(s.GetProperty("roundOver").GetBoolean());

        using var other = HeadlessHost.Start(data);
        Lobshot.GameHooks.Attach(other, options with { UntilRoundEnd = false });
        other.Run(3);
        GameFlowService.Instance.gameEvents.EndRound(false);
        other.Step();
        // Asked with the first options, where UntilRoundEnd is still true. The answer is false
        // because this host was attached without it, so what Attach set up for the host decides.
        Assert.False(Lobshot.GameHooks.ShouldStop(other, options));
    }

    [Fact]
    public void A_watched_idle_round_on_a_chosen_level_reports_its_length_and_no_broken_promise()
    {
        // 20000 frames are about 333 s, well above the 180 s allowed for the round, so the run
        // should stop at the round's end and not at the frame limit.
        var (code, output, _) = Run(null, "--level", "2", "--autoplay", "idle", "--watchdog", "--until-round-end", "--frames", "20000", "--summary");
        Assert.Equal(0, code);
        var s = Summary(output);
        Assert.Equal(2, s.GetProperty("level").GetInt32());
        Assert.Equal("lost", s.GetProperty("outcome").GetString());
        Assert.Equal(0, s.GetProperty("throws").GetInt32());
        Assert.InRange(s.GetProperty("roundSeconds").GetDouble(), 5, 180);
        Assert.Equal(1, s.GetProperty("roundsEnded").GetInt32());
        Assert.Equal(0, s.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, s.GetProperty("watchdog").GetInt32());
        Assert.Equal(0, s.GetProperty("watchdogFirst").GetArrayLength());
        // Tools read the line as an object: a name written twice would break them.
        var names = s.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    public void Dispose() => _folder.Dispose();
}
