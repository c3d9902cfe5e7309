/*
 * Checks how the playtest tool reads a level list, turns round results into table rows and
 * Markdown, stores a round as a JSON line and draws charts. The rounds come from one helper that
 * builds the JSON summary a round would have printed, so no game is run. The expected figures are
 * worked out by hand from those rounds, so a change to how the report counts or averages shows up
 * as a wrong number.
 */
using System.Text.Json.Nodes;
using Lobshot.Playtest;

namespace Lobshot.Playtest.Tests;

/// <summary>The playtest tool's reading of rounds and its balance figures, on rounds made up for the purpose.</summary>
public class ReportTests
{
    /// <summary>
    /// An outcome of "none" makes a round that is not over, and printed: false makes one with no
    /// summary at all, only an error text. A watchdog count above zero also puts one sample report
    /// naming Enemy#7 into the summary.
    /// </summary>
    private static RoundResult Round(int level, string style, int seed, string outcome, double seconds, int health,
        int throws, int kills, int watchdog = 0, int exceptions = 0, int exitCode = 0, bool printed = true)
    {
        var summary = printed
            ? JsonNode.Parse($$"""
                {"level":{{level}},"roundOver":{{(outcome == "none" ? "false" : "true")}},"outcome":"{{outcome}}","roundSeconds":{{seconds}},
                 "playerHealth":{{health}},"throws":{{throws}},"enemiesKilled":{{kills}},"roundCoins":10,"exceptions":{{exceptions}},
                 "watchdog":{{watchdog}},"watchdogFirst":[{{(watchdog > 0 ? "\"12.0s stood still in a moving state: Enemy#7 (Run)\"" : "")}}]}
                """) as JsonObject
            : null;
        return new RoundResult(new RoundSpec(level, style, seed), exitCode, summary, printed ? null : "exit code 134: boom", 1.0);
    }

    /// <summary>
    /// Both ends of a range count, and a level named twice is kept once: "1-3,2,9" gives 1, 2, 3,
    /// 9.
    /// </summary>
    [Theory]
    [InlineData("1-10", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData("3", new[] { 3 })]
    [InlineData("1,4,8", new[] { 1, 4, 8 })]
    [InlineData("1-3,2,9", new[] { 1, 2, 3, 9 })]
    public void Level_lists_read_as_ranges_and_lists(string text, int[] expected)
    {
        Assert.True(Program.TryParseLevels(text, out var levels));
        Assert.Equal(expected, levels);
    }

    /// <summary>
    /// A range fails as a whole if either end is outside 1 to 10 or if it runs backwards, as "4-2"
    /// does.
    /// </summary>
    [Theory]
    [InlineData("0-3")]
    [InlineData("5-11")]
    [InlineData("4-2")]
    [InlineData("one")]
    [InlineData("")]
    public void Levels_outside_one_to_ten_or_not_numbers_are_refused(string text) =>
        Assert.False(Program.TryParseLevels(text, out _));

    [Fact]
    public void A_row_sums_its_rounds_and_leaves_rounds_that_did_not_end_out_of_the_times()
    {
        var rounds = new[]
        {
            Round(2, "casual", 1, "won", 40, 70, 20, 30),
            Round(2, "casual", 2, "lost", 60, 0, 10, 5, watchdog: 2),
            Round(2, "casual", 3, "won", 50, 90, 15, 30),
            Round(2, "casual", 4, "none", 600, 100, 5, 5),
        };
        var row = Assert.Single(Report.Rows(rounds));
        Assert.Equal(2, row.Wins);
        // The unfinished round still counts as played: 2 wins out of 4 rounds.
        Assert.Equal(0.5, row.WinRate);
        Assert.Equal(50, row.MedianSeconds);
        // Over the finished times 40, 50 and 60, the 90th percentile lies at position 0.9 × 2 =
        // 1.8, so it is 50 + 0.8 × 10 = 58. The 600 seconds of the unfinished round would pull it
        // far higher.
        Assert.Equal(58, row.P90Seconds!.Value, 6);
        // Only won rounds count here: the middle of 70 and 90. With the lost round's 0 it would be
        // 70.
        Assert.Equal(80, row.MedianHealth);
        // Throws and kills are summed over all four rounds before dividing, the unfinished one
        // included.
        Assert.Equal(50.0 / 70.0, row.ThrowsPerKill!.Value, 6);
        Assert.Equal(2, row.Watchdog);
    }

    [Fact]
    public void A_round_that_crashed_or_printed_nothing_counts_as_an_exception_and_its_replay_command_is_listed()
    {
        var rounds = new[]
        {
            Round(1, "chaos", 1, "won", 30, 50, 40, 30),
            Round(1, "chaos", 2, "lost", 0, 0, 0, 0, exitCode: 134, printed: false),
            Round(5, "idle", 3, "lost", 20, 0, 0, 0, watchdog: 1),
        };
        // The second round has no summary to read a count from, so its failure itself counts as
        // one exception.
        Assert.Equal(new[] { 0, 1, 0 }, rounds.Select(r => r.Exceptions));
        var md = Report.Markdown(rounds, new[] { "winrate.png" }, "playtest");

        Assert.Contains("| 1 | chaos | 2 | 1 | 50 % |", md);
        Assert.Contains("![winrate](winrate.png)", md);
        Assert.Contains("level 1, chaos, seed 2: 0 watchdog reports, 1 exceptions", md);
        Assert.Contains("exit code 134: boom", md);
        // The idle round had no exception; its one watchdog report is enough to get it listed.
        Assert.Contains(new RoundSpec(5, "idle", 3).ReplayCommand(), md);
        Assert.Contains("Enemy#7", md);
        // Seed 1 ended without trouble, so it may appear in the table's sums but not in the list
        // of rounds to replay.
        Assert.DoesNotContain("seed 1:", md);
    }

    [Fact]
    public void A_round_written_to_rounds_jsonl_reads_back_the_same()
    {
        var round = Round(7, "casual", 4, "lost", 33.5, 0, 12, 20, watchdog: 1);
        var back = RoundResult.FromJsonLine(round.ToJsonLine());
        Assert.Equal(round.Spec, back.Spec);
        Assert.Equal((round.Won, round.RoundSeconds, round.Throws, round.Kills, round.Watchdog), (back.Won, back.RoundSeconds, back.Throws, back.Kills, back.Watchdog));
        // Compared apart from the tuple because xUnit compares lists item by item, while a tuple
        // would use the list's own equality.
        Assert.Equal(round.WatchdogFirst, back.WatchdogFirst);
    }

    [Fact]
    public void Charts_are_written_as_png_files()
    {
        var folder = Directory.CreateTempSubdirectory("lobshot-charts-");
        try
        {
            // The idle style has no round at level 4, so the charts must cope with a gap, and with
            // rounds that have no kills.
            var rounds = new[] { Round(1, "casual", 1, "won", 30, 50, 10, 30), Round(4, "casual", 1, "lost", 45, 0, 10, 0), Round(1, "idle", 1, "lost", 20, 0, 0, 0) };
            foreach (var name in Charts.Write(rounds, folder.FullName))
            {
                var bytes = File.ReadAllBytes(Path.Combine(folder.FullName, name));
                Assert.True(bytes.Length > 1000);
                // These are the first four bytes of the PNG signature.
                Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
