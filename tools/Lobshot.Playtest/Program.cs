/*
 * Parses the command line and picks one of three jobs: a memory run in a single game process, a
 * report rebuilt from an earlier rounds.jsonl, or a fresh batch of rounds. A fresh batch is the
 * product of levels, styles and seeds, which PlayAll spreads over parallel game processes and
 * returns in a fixed order. Both the rebuilt and the fresh results end in Finish, which writes the
 * files, prints the totals and chooses the exit code. Option values that the action rejects give
 * exit code 2 before any round is played.
 */
using System.CommandLine;
using System.Globalization;
using Spectre.Console;

namespace Lobshot.Playtest;

/// <summary>
/// Plays many rounds of the built game headless with the built-in players and the watchdog, in parallel, and writes
/// a balance report (report.md), charts (PNG) and one summary line per round (rounds.jsonl) to the output folder.
/// Its last line: <c>playtest rounds=N wins=W watchdog=V exceptions=E</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var levels = new Option<string>("--levels") { Description = "Levels to play: a range or a list, such as 1-10 or 1,4,8.", DefaultValueFactory = _ => "1-10" };
        var seeds = new Option<int>("--seeds") { Description = "Seeds per level and style (1..N).", DefaultValueFactory = _ => 5 };
        var firstSeed = new Option<int>("--first-seed") { Description = "The first seed.", DefaultValueFactory = _ => 1 };
        var styles = new Option<string>("--styles") { Description = "Built-in player styles, comma-separated: expert, casual, idle, chaos.", DefaultValueFactory = _ => "casual,idle,chaos" };
        var output = new Option<string>("--out") { Description = "Folder for report.md, the charts and rounds.jsonl.", DefaultValueFactory = _ => "playtest" };
        var jobs = new Option<int>("--jobs") { Description = "Rounds played at once (default: one per core).", DefaultValueFactory = _ => Environment.ProcessorCount };
        var failOn = new Option<string>("--fail-on") { Description = "Exit 1 on: reports (any watchdog report or exception), exceptions, or nothing.", DefaultValueFactory = _ => "nothing" };
        var memoryRounds = new Option<int>("--memory-rounds") { Description = "Instead: play N rounds in one game process and sample its resident memory after each." };
        var from = new Option<string?>("--from") { Description = "Instead: write the report and charts again from a rounds.jsonl of an earlier run." };
        var root = new RootCommand("Plays rounds with the built-in players and writes a balance report.")
        {
            levels, seeds, firstSeed, styles, output, jobs, failOn, memoryRounds, from,
        };
        root.SetAction(result =>
        {
            var folder = result.GetValue(output)!;
            // The folder must exist before either path below, because MemoryRun and Finish both
            // write straight into it.
            Directory.CreateDirectory(folder);
            // An absent option reads as 0, so zero and negative counts fall through to the other
            // jobs. A memory run is checked first and therefore wins over --from, and it uses one
            // style and one seed only.
            if (result.GetValue(memoryRounds) is > 0 and var n)
                return MemoryRun.RunAsync(n, FirstStyle(result.GetValue(styles)!), result.GetValue(firstSeed), folder).GetAwaiter().GetResult();
            if (result.GetValue(from) is { } earlier)
            {
                if (!File.Exists(earlier))
                {
                    Console.Error.WriteLine($"playtest: no such file: {earlier}");
                    return 2;
                }
                // The earlier file is read to its end here, before Finish writes rounds.jsonl, so
                // it may be the one in the output folder itself. Blank lines are skipped.
                var again = File.ReadAllLines(earlier).Where(l => l.Length > 0).Select(RoundResult.FromJsonLine)
                    .OrderBy(r => r.Spec.Level).ThenBy(r => r.Spec.Style).ThenBy(r => r.Spec.Seed).ToList();
                // A rebuilt report passes "nothing", so its exit code is 0 whatever --fail-on
                // says.
                return Finish(again, folder, "dotnet run -c Release --project tools/Lobshot.Playtest -- " + string.Join(' ', args), "nothing");
            }
            if (!TryParseLevels(result.GetValue(levels)!, out var levelList))
            {
                Console.Error.WriteLine("playtest: --levels expects levels 1-10 as a range or a list, such as 1-10 or 1,4,8.");
                return 2;
            }
            // Styles are lowered here because the check below and the grouping in the report
            // compare them by exact text.
            var styleList = result.GetValue(styles)!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(s => s.ToLowerInvariant()).ToArray();
            if (styleList.Length == 0 || styleList.Any(s => s is not ("expert" or "casual" or "idle" or "chaos")))
            {
                Console.Error.WriteLine("playtest: --styles expects expert, casual, idle or chaos, comma-separated.");
                return 2;
            }
            var mode = result.GetValue(failOn)!;
            if (mode is not ("reports" or "exceptions" or "nothing"))
            {
                Console.Error.WriteLine("playtest: --fail-on expects reports, exceptions or nothing.");
                return 2;
            }
            // Zero or a negative count still plays one seed.
            var seedCount = Math.Max(1, result.GetValue(seeds));
            // With the defaults this gives 10 levels x 3 styles x 5 seeds = 150 rounds. A first
            // seed of 11 with 3 seeds plays 11, 12 and 13.
            var specs = (from level in levelList
                         from style in styleList
                         from seed in Enumerable.Range(result.GetValue(firstSeed), seedCount)
                         select new RoundSpec(level, style, seed)).ToList();
            // At least one job is forced, since MaxDegreeOfParallelism throws on 0 and takes -1 to
            // mean no limit.
            var results = PlayAll(specs, Math.Max(1, result.GetValue(jobs)));
            return Finish(results, folder, "dotnet run -c Release --project tools/Lobshot.Playtest -- " + string.Join(' ', args), mode);
        });
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Rounds finish in any order, so the list is sorted again at the end by level, style and seed,
    /// which keeps the written files in the same order from run to run.
    /// </summary>
    private static List<RoundResult> PlayAll(IReadOnlyList<RoundSpec> specs, int jobs)
    {
        var results = new List<RoundResult>();
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var bar = ctx.AddTask($"playing {specs.Count} rounds on {jobs} cores", maxValue: specs.Count);
                // The longest rounds (late levels) go first so the last minutes are not spent on one straggler.
                var ordered = specs.OrderByDescending(s => s.Level).ThenBy(s => s.Style).ThenBy(s => s.Seed);
                // Start takes a synchronous callback, so it has to block here until the last round
                // is done; returning earlier would close the progress display and hand back an
                // incomplete list.
                Parallel.ForEachAsync(ordered, new ParallelOptions { MaxDegreeOfParallelism = jobs }, async (spec, cancel) =>
                {
                    var r = await GameProcess.PlayAsync(spec, cancel);
                    // Several rounds can end at the same moment on different threads, and List is
                    // not safe for concurrent adds.
                    lock (results) results.Add(r);
                    bar.Increment(1);
                }).GetAwaiter().GetResult();
            });
        return results.OrderBy(r => r.Spec.Level).ThenBy(r => r.Spec.Style).ThenBy(r => r.Spec.Seed).ToList();
    }

    /// <summary>
    /// Shared end of fresh and rebuilt runs; the command is only quoted in the report.
    /// </summary>
    private static int Finish(List<RoundResult> results, string folder, string command, string failOn)
    {
        // The raw results are saved before the charts and the report, so if either of those fails
        // the rounds can still be turned into a report with --from.
        File.WriteAllLines(Path.Combine(folder, "rounds.jsonl"), results.Select(r => r.ToJsonLine()));
        var charts = Charts.Write(results, folder);
        File.WriteAllText(Path.Combine(folder, "report.md"), Report.Markdown(results, charts, command));
        var (wins, reports, exceptions) = (results.Count(r => r.Won), results.Sum(r => r.Watchdog), results.Sum(r => r.Exceptions));
        foreach (var r in results.Where(r => r.Watchdog > 0 || r.Exceptions > 0))
        {
            Console.WriteLine($"broke a promise: level {r.Spec.Level} {r.Spec.Style} seed {r.Spec.Seed}: {r.Spec.ReplayCommand()}");
            if (r.Failure != null) Console.WriteLine($"  {r.Failure}");
            foreach (var line in r.WatchdogFirst) Console.WriteLine($"  {line}");
        }
        Console.WriteLine($"report: {Path.Combine(folder, "report.md")}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"playtest rounds={results.Count} wins={wins} watchdog={reports} exceptions={exceptions}"));
        // Two watchdog reports and no exception give 1 under "reports" but 0 under "exceptions";
        // one exception gives 1 under both.
        return failOn switch
        {
            "reports" when reports > 0 || exceptions > 0 => 1,
            "exceptions" when exceptions > 0 => 1,
            _ => 0,
        };
    }

    /// <summary>
    /// Gives "casual" for "casual,idle,chaos", and "expert" when the text holds no style at all.
    /// </summary>
    private static string FirstStyle(string styles) => styles.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "expert";

    /// <summary>"1-10", "3", "1,4,8" or a mix ("1-3,8"); every level within 1..10.</summary>
    public static bool TryParseLevels(string text, out List<int> levels)
    {
        // The list is filled as parts are read, so after a false return it may hold the levels of
        // earlier parts and must not be used.
        levels = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-', 2);
            // NumberStyles.None accepts digits only, so a sign or inner space is refused: "-3"
            // splits into an empty first end and fails, as does "1 - 3".
            if (!int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out var from)) return false;
            var to = from;
            if (ends.Length == 2 && !int.TryParse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture, out to)) return false;
            // With from <= to also required, these two bounds keep both ends within 1 to 10; a
            // reversed range such as "5-2" is refused, not swapped.
            if (from < 1 || to > 10 || from > to) return false;
            // Overlaps are dropped and the order of first mention is kept: "1-3,2,8" gives 1, 2,
            // 3, 8.
            for (var l = from; l <= to; l++)
                if (!levels.Contains(l)) levels.Add(l);
        }
        return levels.Count > 0;
    }
}
