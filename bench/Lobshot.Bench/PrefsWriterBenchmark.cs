using System.Diagnostics;
using Lobshot.Runtime.Prefs;
using Lobshot.Testing;

namespace Lobshot.Bench;

/// <summary>
/// The preference writer: <c>prefs-writer [--changes N]</c> makes N coin changes a few milliseconds apart (a fight's
/// pace, faster than play) and for each measures the game thread's cost of the change (time, and bytes after a short warm-up) and how long
/// until the new value is in <c>prefs.json</c> on disk. The closing line's median and p95 are that latency.
/// </summary>
public sealed class PrefsWriterBenchmark : IBenchmark
{
    private const int WarmUp = 20;

    public string Name => "prefs-writer";

    public int Run(string[] args)
    {
        var i = Array.IndexOf(args, "--changes");
        var changes = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) ? n : 400;
        using var folder = new TempFolder();
        using var store = new PrefStore(folder.Path);
        var file = Path.Combine(folder.Path, PrefStore.FileName);
        var latency = new Timing();
        var callUs = new List<double>();
        long bytes = 0;
        var allocating = 0;
        for (var c = 1; c <= changes; c++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            store.SetInt("COIN", c);
            callUs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000);
            var made = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (c > WarmUp) bytes += made;
            if (c > WarmUp && made > 0) allocating++;
            var expected = $"\"COIN\": {c}";
            while (!Contains(file, expected))
            {
                if (Stopwatch.GetElapsedTime(start).TotalSeconds > 5) { Console.WriteLine($"change {c} not on disk after 5 s"); return 1; }
                Thread.Sleep(0);
            }
            latency.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            Thread.Sleep(Random.Shared.Next(1, 8));
        }
        callUs.Sort();
        Console.WriteLine(Timing.Line(Name, latency.Median, latency.P95, ("max_ms", latency.Percentile(1).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)),
            ("call_us_median", callUs[callUs.Count / 2].ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)),
            ("bytes_per_change", (bytes / (double)Math.Max(1, changes - WarmUp)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)), ("changes_allocating", allocating)));
        return 0;
    }

    private static bool Contains(string file, string text)
    {
        try { return File.ReadAllText(file).Contains(text, StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }
}
