using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Holds the frame rate by sleeping until just before the next frame is due and spinning only the last
/// <see cref="SpinSeconds"/>: the idle game leaves the CPU idle. On Linux the sleep is the system's nanosecond
/// sleep (wakes within about 0.1 ms); elsewhere whole-millisecond sleeps do the bulk of the wait.
/// </summary>
internal static partial class FramePacer
{
    /// <summary>The last stretch of each wait, spent spinning so the frame starts on time.</summary>
    public const double SpinSeconds = 0.0003;

    /// <summary>How late a sleep may wake, kept in hand before the spin.</summary>
    private const double WakeSlack = 0.0002;

    private static bool _nanosleepMissing = !OperatingSystem.IsLinux();

    /// <summary>Returns once <paramref name="seconds"/> have passed since <paramref name="start"/> (a stopwatch timestamp).</summary>
    public static void WaitUntil(long start, double seconds)
    {
        while (true)
        {
            var left = seconds - Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (left <= 0) return;
            var sleep = left - SpinSeconds - WakeSlack;
            if (sleep > 0)
            {
                Sleep(sleep);
                continue;
            }
            Thread.SpinWait(50);
        }
    }

    private static void Sleep(double seconds)
    {
        if (!_nanosleepMissing)
        {
            var ts = new TimeSpec { Seconds = (long)seconds, Nanoseconds = (long)((seconds - Math.Floor(seconds)) * 1e9) };
            try
            {
                nanosleep(ref ts, IntPtr.Zero);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _nanosleepMissing = true;
            }
        }
        var ms = (int)(seconds * 1000);
        if (ms >= 1) Thread.Sleep(ms);
        else Thread.Yield();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int nanosleep(ref TimeSpec request, IntPtr remaining);
}
