/*
 * Keeps each sample in memory and works out percentiles on request, so samples may arrive in any
 * order and reading a figure leaves the collection unchanged.
 */
using System.Diagnostics;

namespace Lobshot.Bench;

/// <summary>Collects per-iteration times and formats the closing line of a benchmark.</summary>
public sealed class Timing
{
    private readonly List<double> _ms = new();

    public void Add(double ms) => _ms.Add(ms);

    /// <summary>
    /// A body that throws leaves no sample, because the time is added only after it returns.
    /// </summary>
    public void Measure(Action body)
    {
        var start = Stopwatch.GetTimestamp();
        body();
        Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    public double Median => Percentile(0.5);
    public double P95 => Percentile(0.95);

    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.OrderBy(x => x).ToArray();
        // Nearest rank, with no interpolation: ten samples give index 4 for p = 0.5 and index 9
        // for 0.95 (9.5 rounds up to 10, less 1). The clamp keeps p = 0 at the first sample.
        var idx = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[idx];
    }

    public static string Line(string name, double median, double p95, params (string Key, object Value)[] extra)
    {
        var parts = new List<string> { name, $"median_ms={median:0.###}", $"p95_ms={p95:0.###}" };
        foreach (var (k, v) in extra) parts.Add(FormattableString.Invariant($"{k}={v}"));
        return string.Join(' ', parts);
    }
}
