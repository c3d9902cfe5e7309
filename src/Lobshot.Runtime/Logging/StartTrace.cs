using System.Collections.Concurrent;
using System.Diagnostics;

namespace Lobshot.Runtime.Logging;

/// <summary>
/// Where start-up spends its time: with <c>LOBSHOT_START_TRACE=1</c> in the environment, each step marks the
/// milliseconds since the process started (and its thread), and the list goes to the error output once the first
/// frame is shown. Off, a mark costs one test of a flag.
/// </summary>
public static class StartTrace
{
    public const string EnvironmentVariable = "LOBSHOT_START_TRACE";

    private static readonly bool On = Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";
    private static readonly ConcurrentQueue<(double Ms, int Thread, string What)> Marks = new();
    private static DateTime _processStart;

    public static void Mark(string what)
    {
        if (!On) return;
        if (_processStart == default) _processStart = Process.GetCurrentProcess().StartTime;
        Marks.Enqueue(((DateTime.Now - _processStart).TotalMilliseconds, Environment.CurrentManagedThreadId, what));
    }

    /// <summary>Writes the marks so far, in time order, and forgets them.</summary>
    public static void Write()
    {
        if (!On) return;
        var marks = new List<(double Ms, int Thread, string What)>();
        while (Marks.TryDequeue(out var m)) marks.Add(m);
        foreach (var (ms, thread, what) in marks.OrderBy(m => m.Ms))
            Console.Error.WriteLine($"start {ms,7:0.0} ms  thread {thread,-3} {what}");
    }
}
