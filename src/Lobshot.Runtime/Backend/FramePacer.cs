using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Holds the frame rate by sleeping until just before the next frame is due and spinning only the last
/// <see cref="SpinSeconds"/>: the idle game leaves the CPU idle. On Linux the sleep is the system's nanosecond
/// sleep (wakes within about 0.1 ms); elsewhere whole-millisecond sleeps do the bulk of the wait. Allocates nothing.
/// </summary>
internal static unsafe class FramePacer
{
    /// <summary>The last stretch of each wait, spent spinning so the frame starts on time.</summary>
    public const double SpinSeconds = 0.0003;

    /// <summary>How late a sleep may wake, kept in hand before the spin.</summary>
    private const double WakeSlack = 0.0002;

    // Looked up once by hand: a declared import allocated on the game's thread each time it was bound, at its first
    // call and again once the frame loop had been recompiled.
    private static readonly delegate* unmanaged<TimeSpec*, IntPtr, int> Nanosleep = FindNanosleep();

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
        if (Nanosleep != null)
        {
            var ts = new TimeSpec { Seconds = (long)seconds, Nanoseconds = (long)((seconds - Math.Floor(seconds)) * 1e9) };
            Nanosleep(&ts, IntPtr.Zero);
            return;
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

    private static delegate* unmanaged<TimeSpec*, IntPtr, int> FindNanosleep()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var name in new[] { "libc.so.6", "libc" })
            if (NativeLibrary.TryLoad(name, out var libc) && NativeLibrary.TryGetExport(libc, "nanosleep", out var address))
                return (delegate* unmanaged<TimeSpec*, IntPtr, int>)address;
        return null;
    }
}
