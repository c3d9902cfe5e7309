using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Lobshot.Playtest;

/// <summary>
/// Many rounds in one process of the game (the built-in player presses Continue or Restart after each), with the
/// process's resident memory read from /proc after every round. The figure must stay flat: after the first rounds
/// (the warm-up: three trips through the ten levels, while pools and the heap grow to their working size) every
/// sample lies within <see cref="FlatShare"/> of the median of those samples (the collector's sawtooth moves single
/// samples a few per cent either way; a leak walks them out of the band).
/// </summary>
public static class MemoryRun
{
    public const double FlatShare = 0.10;
    public const int WarmUpRounds = 30;
    private static readonly string[] RoundEndLines = { "Player Won round!", "Player died!" };

    public static async Task<int> RunAsync(int rounds, string style, int seed, string folder)
    {
        var data = Directory.CreateTempSubdirectory("lobshot-memory-");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     GameProcess.GameDll, "--headless", "--data-dir", data.FullName, "--autoplay", style, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--rounds", rounds.ToString(CultureInfo.InvariantCulture), "--frames", "100000000", "--watchdog", "--summary",
                 })
            info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var samples = new List<(int Round, double Seconds, double RssMb)>();
        var ended = 0;
        while (await process.StandardError.ReadLineAsync() is { } line)
        {
            if (!RoundEndLines.Any(line.EndsWith)) continue;
            ended++;
            if (ReadRssMb(process.Id) is { } rss) samples.Add((ended, clock.Elapsed.TotalSeconds, rss));
        }
        await process.WaitForExitAsync();
        var summary = (await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
        try { data.Delete(recursive: true); } catch (IOException) { }

        var csv = new StringBuilder("round,seconds,rss_mb\n");
        foreach (var s in samples) csv.AppendLine(CultureInfo.InvariantCulture, $"{s.Round},{s.Seconds:0.0},{s.RssMb:0.0}");
        File.WriteAllText(Path.Combine(folder, "memory.csv"), csv.ToString());

        var steady = samples.Where(s => s.Round > WarmUpRounds).Select(s => s.RssMb).ToArray();
        var median = steady.Length > 0 ? steady.Order().ElementAt(steady.Length / 2) : 0;
        var flat = steady.Length > 0 && steady.All(v => Math.Abs(v - median) <= median * FlatShare);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"memory rounds={ended} seconds={clock.Elapsed.TotalSeconds:0} first_mb={(samples.Count > 0 ? samples[0].RssMb : 0):0.0} " +
            $"steady_min_mb={(steady.Length > 0 ? steady.Min() : 0):0.0} steady_median_mb={median:0.0} steady_max_mb={(steady.Length > 0 ? steady.Max() : 0):0.0} " +
            $"last_mb={(samples.Count > 0 ? samples[^1].RssMb : 0):0.0} flat={(flat ? "yes" : "no")}"));
        Console.WriteLine(summary);
        return process.ExitCode == 0 && flat ? 0 : 1;
    }

    /// <summary>The resident set of a process in megabytes, from /proc (null where there is none).</summary>
    private static double? ReadRssMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return null;
    }
}
