namespace Lobshot.Playtest;

/// <summary>The figures of one level played in one style.</summary>
public sealed record BalanceRow(int Level, string Style, IReadOnlyList<RoundResult> Rounds)
{
    public int Wins => Rounds.Count(r => r.Won);
    public double WinRate => Rounds.Count == 0 ? 0 : (double)Wins / Rounds.Count;
    public double? MedianSeconds => Percentile(EndTimes(), 0.5);
    public double? P90Seconds => Percentile(EndTimes(), 0.9);
    public double? MedianHealth => Percentile(Rounds.Where(r => r.Health.HasValue).Select(r => r.Health!.Value), 0.5);
    public double? ThrowsPerKill => Rounds.Sum(r => r.Kills) is var k and > 0 ? Rounds.Sum(r => r.Throws) / k : null;
    public double CoinsPerRound => Rounds.Count == 0 ? 0 : Rounds.Average(r => r.Coins);
    public int Watchdog => Rounds.Sum(r => r.Watchdog);
    public int Exceptions => Rounds.Sum(r => r.Exceptions);

    private IEnumerable<double> EndTimes() => Rounds.Where(r => r.Ended && r.RoundSeconds.HasValue).Select(r => r.RoundSeconds!.Value);

    /// <summary>The value below which the share <paramref name="p"/> of the values lie, between the two nearest ones
    /// (so the median of an even count is the mean of the middle two); null for none.</summary>
    public static double? Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return null;
        var rank = Math.Clamp(p, 0, 1) * (sorted.Length - 1);
        var low = (int)Math.Floor(rank);
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (rank - low);
    }
}
