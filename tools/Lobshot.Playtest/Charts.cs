/*
 * Draws two PNG charts from a set of played rounds. Write derives the level and style lists once
 * from the report rows and hands them to both drawing methods, so the charts share their levels
 * and style order. The win rate chart plots the aggregated rows, while the round time chart goes
 * back to the single results to show each finished round as a dot. Both save into the given
 * folder, and Write returns the bare file names without it.
 */
using ScottPlot;

namespace Lobshot.Playtest;

/// <summary>The report's charts as PNG: the win rate per level for each style, and every round's length per level.</summary>
public static class Charts
{
    public const string WinRateFile = "winrate.png";
    public const string RoundTimeFile = "roundtime.png";
    private const int Width = 1000;
    private const int Height = 560;
    private const string Font = "DejaVu Sans";

    private static readonly Dictionary<string, Color> StyleColors = new()
    {
        ["expert"] = new Color(31, 119, 180),
        ["casual"] = new Color(44, 160, 44),
        ["idle"] = new Color(148, 103, 189),
        ["chaos"] = new Color(214, 39, 40),
    };

    public static IReadOnlyList<string> Write(IReadOnlyList<RoundResult> results, string folder)
    {
        var rows = Report.Rows(results);
        var levels = rows.Select(r => r.Level).Distinct().OrderBy(l => l).ToArray();
        var styles = rows.Select(r => r.Style).Distinct().OrderBy(StyleOrder).ToArray();
        WinRate(rows, levels, styles, Path.Combine(folder, WinRateFile));
        RoundTime(results, levels, styles, Path.Combine(folder, RoundTimeFile));
        return new[] { WinRateFile, RoundTimeFile };
    }

    private static void WinRate(IReadOnlyList<BalanceRow> rows, int[] levels, string[] styles, string path)
    {
        var plot = NewPlot("Win rate per level", "Level", "Rounds won (%)");
        foreach (var style in styles)
        {
            var own = rows.Where(r => r.Style == style).OrderBy(r => r.Level).ToArray();
            var line = plot.Add.Scatter(own.Select(r => (double)r.Level).ToArray(), own.Select(r => r.WinRate * 100).ToArray());
            line.LegendText = $"{style} ({own.Sum(r => r.Rounds.Count)} rounds)";
            line.Color = ColorOf(style);
            line.LineWidth = 2.5f;
            line.MarkerSize = 9;
        }
        LevelTicks(plot, levels);
        // The margin beyond 0 and 100 keeps markers on those values from being cut in half by the
        // frame.
        plot.Axes.SetLimitsY(-4, 104);
        var percents = Enumerable.Range(0, 11).Select(i => i * 10.0).ToArray();
        plot.Axes.Left.SetTicks(percents, percents.Select(p => p.ToString("0", System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        // Outside the plot: the lines run along the top and the bottom edges.
        plot.ShowLegend(Edge.Right);
        plot.SavePng(path, Width, Height);
    }

    private static void RoundTime(IReadOnlyList<RoundResult> results, int[] levels, string[] styles, string path)
    {
        var plot = NewPlot("Time to the end of the round", "Level (one strip per style; filled: won, open: lost)", "Game seconds from the start tap");
        // The fixed seed makes the sideways jitter repeatable: the same results in the same order
        // give the same dots.
        var random = new Random(1);
        for (var s = 0; s < styles.Length; s++)
        {
            // Spreads the styles evenly from -0.3 to 0.3 around the level: four styles land at
            // -0.3, -0.1, 0.1 and 0.3. A single style sits on the level itself, which also avoids
            // dividing by zero.
            var offset = styles.Length == 1 ? 0 : -0.3 + 0.6 * s / (styles.Length - 1);
            foreach (var won in new[] { true, false })
            {
                var own = results.Where(r => r.Spec.Style == styles[s] && r.Ended && r.Won == won && r.RoundSeconds.HasValue).ToArray();
                // Skipping an empty group also keeps its entry out of the legend.
                if (own.Length == 0) continue;
                // Jitter of at most 0.06 either way separates rounds of similar length, yet four
                // strips 0.2 apart still don't overlap.
                var xs = own.Select(r => r.Spec.Level + offset + (random.NextDouble() - 0.5) * 0.12).ToArray();
                var dots = plot.Add.Scatter(xs, own.Select(r => r.RoundSeconds!.Value).ToArray());
                dots.LineWidth = 0;
                dots.MarkerSize = 7;
                dots.MarkerShape = won ? MarkerShape.FilledCircle : MarkerShape.OpenCircle;
                dots.Color = ColorOf(styles[s]);
                dots.LegendText = $"{styles[s]} {(won ? "won" : "lost")}";
            }
        }
        LevelTicks(plot, levels);
        // Counts rounds that have a time but did not end, though they get no dot. With no times at
        // all, 60 stands in and the axis runs to 64.8.
        var longest = results.Where(r => r.RoundSeconds.HasValue).Select(r => r.RoundSeconds!.Value).DefaultIfEmpty(60).Max();
        plot.Axes.SetLimitsY(0, longest * 1.08);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }

    private static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Font.Set(Font);
        plot.Title(title, size: 20);
        plot.XLabel(x, size: 15);
        plot.YLabel(y, size: 15);
        return plot;
    }

    private static void LevelTicks(Plot plot, int[] levels)
    {
        // Needs at least one level, as Min and Max throw on an empty array. Multiples of 4 are
        // marked as boss levels.
        plot.Axes.Bottom.SetTicks(levels.Select(l => (double)l).ToArray(), levels.Select(l => l % 4 == 0 ? $"{l} (boss)" : l.ToString()).ToArray());
        plot.Axes.SetLimitsX(levels.Min() - 0.6, levels.Max() + 0.6);
    }

    private static Color ColorOf(string style) => StyleColors.TryGetValue(style, out var c) ? c : Colors.Gray;

    /// <summary>
    /// Styles without a rank of their own share 4 and come last; OrderBy is stable, so they keep
    /// the order in which the rows first name them.
    /// </summary>
    private static int StyleOrder(string style) => style switch { "expert" => 0, "casual" => 1, "idle" => 2, "chaos" => 3, _ => 4 };
}
