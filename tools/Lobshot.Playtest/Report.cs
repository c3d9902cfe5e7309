/*
 * Builds the text of the balance report from finished rounds and returns it as one Markdown
 * string, leaving the writing to the caller. Rows groups the rounds by level and style into
 * BalanceRow objects, which supply the figures of the table. Markdown then adds the chart images
 * and a list of the rounds with watchdog reports or exceptions.
 */
using System.Globalization;
using System.Text;

namespace Lobshot.Playtest;

/// <summary>Writes report.md: one row per level and style, then every round that broke a promise with its command line.</summary>
public static class Report
{
    /// <summary>
    /// Seeds are sorted inside each group and rows by level, then by ordinal style, so the order of
    /// the input does not show in the table.
    /// </summary>
    public static IReadOnlyList<BalanceRow> Rows(IEnumerable<RoundResult> results) =>
        results.GroupBy(r => (r.Spec.Level, r.Spec.Style))
            .Select(g => new BalanceRow(g.Key.Level, g.Key.Style, g.OrderBy(r => r.Spec.Seed).ToList()))
            .OrderBy(r => r.Level).ThenBy(r => r.Style, StringComparer.Ordinal)
            .ToList();

    public static string Markdown(IReadOnlyList<RoundResult> results, IReadOnlyList<string> charts, string command)
    {
        var c = CultureInfo.InvariantCulture;
        var md = new StringBuilder();
        md.AppendLine("# Playtest report").AppendLine();
        md.AppendLine(c, $"Made by `{command}`: {results.Count} rounds, {results.Count(r => r.Won)} won, " +
            $"{results.Sum(r => r.Watchdog)} watchdog reports, {results.Sum(r => r.Exceptions)} exceptions.").AppendLine();
        md.AppendLine("Times are game seconds from the start tap to the round's end (rounds that did not end are left out of them); " +
            "health is what the player had left at the end.").AppendLine();
        md.AppendLine("| level | style | rounds | wins | win rate | median time (s) | p90 time (s) | median health | throws per kill | coins per round | watchdog | exceptions |");
        md.AppendLine("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var row in Rows(results))
        {
            // The cells must match the twelve columns of the header above in number and order.
            md.AppendLine(c, $"| {row.Level} | {row.Style} | {row.Rounds.Count} | {row.Wins} | {row.WinRate:P0} | {F(row.MedianSeconds)} | " +
                $"{F(row.P90Seconds)} | {F(row.MedianHealth)} | {F(row.ThrowsPerKill, "0.00")} | {row.CoinsPerRound:0.0} | {row.Watchdog} | {row.Exceptions} |");
        }
        // The blank line ends the table; without it the next text would be read as another row.
        md.AppendLine();
        foreach (var chart in charts) md.AppendLine(c, $"![{Path.GetFileNameWithoutExtension(chart)}]({chart})").AppendLine();

        // A failed process counts as at least one exception in RoundResult, so rounds without a
        // summary are listed here too.
        var broken = results.Where(r => r.Watchdog > 0 || r.Exceptions > 0).OrderBy(r => r.Spec.Level).ThenBy(r => r.Spec.Style).ThenBy(r => r.Spec.Seed).ToList();
        md.AppendLine("## Rounds that broke a promise").AppendLine();
        if (broken.Count == 0) md.AppendLine("None.");
        foreach (var r in broken)
        {
            md.AppendLine(c, $"- level {r.Spec.Level}, {r.Spec.Style}, seed {r.Spec.Seed}: {r.Watchdog} watchdog reports, {r.Exceptions} exceptions");
            md.AppendLine(c, $"  - replay: `{r.Spec.ReplayCommand()}`");
            if (r.Failure != null) md.AppendLine(c, $"  - {r.Failure}");
            foreach (var line in r.WatchdogFirst) md.AppendLine(c, $"  - {line}");
        }
        return md.ToString();
    }

    /// <summary>
    /// A missing figure prints as "-" and so stays distinct from a real 0.0.
    /// </summary>
    private static string F(double? v, string format = "0.0") => v.HasValue ? v.Value.ToString(format, CultureInfo.InvariantCulture) : "-";
}
