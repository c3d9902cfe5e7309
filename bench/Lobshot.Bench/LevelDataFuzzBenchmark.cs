using Lobshot.Game.Dev;
using Lobshot.Testing;

namespace Lobshot.Bench;

/// <summary>
/// The long run of the level-data fuzzer: <c>level-data-fuzz [--cases N] [--from SEED] [--frames F] [--every K]</c>
/// mutates the shipped level data N times (seeds from SEED on), loads each, and plays every K-th one for F frames
/// with the built-in player. Any exception other than the level-data error, any exception while playing, or a case
/// over 10 s is a fault; the faults are listed and the exit code is 1 when there was one.
/// </summary>
public sealed class LevelDataFuzzBenchmark : IBenchmark
{
    public string Name => "level-data-fuzz";

    public int Run(string[] args)
    {
        var cases = Arg(args, "--cases", 2500);
        var from = Arg(args, "--from", 0);
        var frames = Arg(args, "--frames", 240);
        var every = Math.Max(1, Arg(args, "--every", 2));
        using var fuzz = new LevelDataFuzz(SimulationBenchmark.FindAssets() ?? throw new DirectoryNotFoundException("no assets folder above the working directory"));
        var outcomes = new List<LevelDataFuzz.Outcome>();
        for (var seed = from; seed < from + cases; seed++)
        {
            var played = (seed - from) % every == 0 ? frames : 0;
            var outcome = fuzz.Run(seed, (folder, m) => LevelDataTrial.Run(folder, LevelDataFuzzCases.LevelFor(m, seed), played, seed), TimeSpan.FromSeconds(10));
            outcomes.Add(outcome);
            if (outcome.Fault != null) Console.WriteLine(outcome);
        }
        var ms = outcomes.Select(o => o.Milliseconds).Order().ToArray();
        var faults = outcomes.Count(o => o.Fault != null);
        var hangs = outcomes.Count(o => o.Fault?.StartsWith("still running", StringComparison.Ordinal) == true);
        var byKind = string.Join(" ", outcomes.GroupBy(o => o.Mutation.Kind).OrderBy(g => g.Key)
            .Select(g => $"{g.Key}={g.Count(o => o.Refused)}/{g.Count()}"));
        Console.WriteLine($"refused per kind: {byKind}");
        Console.WriteLine(FormattableString.Invariant(
            $"{Name} median_ms={ms[ms.Length / 2]:0.#} p95_ms={ms[(int)(ms.Length * 0.95)]:0.#} cases={cases} refused={outcomes.Count(o => o.Refused)} faults={faults} hangs={hangs}"));
        return faults == 0 ? 0 : 1;
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
