/*
 * Starts the built game through dotnet, one process per round, and turns its exit code, standard
 * output and standard error into a RoundResult. PlayAsync owns the temporary data folder and
 * judges the outcome, while RunAsync owns the process and its time limit. A game that crashes,
 * runs too long or prints no readable summary comes back as a result with a failure text, not as
 * an exception.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Lobshot.Playtest;

/// <summary>Plays rounds in processes of the built game (copied next to this tool), each with a data folder of its own.</summary>
public static class GameProcess
{
    /// <summary>A round that takes longer than this on the wall clock is stopped and counts as failed.</summary>
    public static readonly TimeSpan RoundTimeout = TimeSpan.FromMinutes(10);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Lobshot.dll");

    public static async Task<RoundResult> PlayAsync(RoundSpec spec, CancellationToken cancel)
    {
        var data = Directory.CreateTempSubdirectory("lobshot-playtest-");
        var clock = Stopwatch.StartNew();
        try
        {
            var args = new List<string> { GameDll, "--data-dir", data.FullName };
            args.AddRange(spec.GameArguments());
            var (code, stdout, stderr) = await RunAsync(args, cancel);
            // The last line that opens with a brace is taken as the summary, so other output
            // around it does no harm.
            var line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith('{'));
            JsonObject? summary = null;
            string? failure = null;
            try { summary = line != null ? JsonNode.Parse(line) as JsonObject : null; }
            catch (System.Text.Json.JsonException) { }
            // A clean exit without a summary is a failure too. A stopped round arrives as code -1
            // with empty output and reads "exit code -1: stopped: the round ran past the time
            // limit".
            if (code != 0 || summary == null)
                failure = $"exit code {code}: " + string.Join(" | ", stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(3));
            return new RoundResult(spec, code, summary, failure, clock.Elapsed.TotalSeconds);
        }
        finally
        {
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static async Task<(int Code, string Out, string Err)> RunAsync(IEnumerable<string> args, CancellationToken cancel)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
        // Both streams are read while the game runs, since a full pipe would block the game and it
        // would never exit.
        var stdout = process.StandardOutput.ReadToEndAsync(cancel);
        // Standard error carries the game's log; only its tail is of use when a round fails.
        var stderr = ReadTailAsync(process.StandardError, cancel);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(RoundTimeout);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            return (-1, "", "stopped: the round ran past the time limit");
        }
        return (process.ExitCode, await stdout, await stderr);
    }

    private static async Task<string> ReadTailAsync(StreamReader reader, CancellationToken cancel)
    {
        var tail = new Queue<string>();
        while (await reader.ReadLineAsync(cancel) is { } line)
        {
            tail.Enqueue(line);
            if (tail.Count > 20) tail.Dequeue();
        }
        return string.Join('\n', tail);
    }
}
