using System.Diagnostics;
using System.Globalization;

namespace Lobshot.Runtime.Hosting;

/// <summary>
/// Frame-time figures of a windowed run, gathered per frame after a warm-up and summarised at the end under names
/// that outside tools read: <c>frameMsMedian</c>, <c>frameMsP95</c>, <c>updateMsMedian</c>, <c>physicsMsMedian</c> and
/// <c>physicsMsP95</c> (over the frames that ran a physics step: a frame after a late one that ran two counts once,
/// with both steps' time; <c>physicsTwoStepFrames</c> says how many did), <c>renderMsMedian</c>, <c>allocBytesPerFrame</c> (every frame after the warm-up, scene loads included),
/// <c>steadyAllocBytesPerFrame</c> and <c>steadyFrames</c> (only the frames after <see cref="SteadyWarmUpFrames"/> that
/// belong to no scene load, see <see cref="SceneLoadFrames"/>: what play allocates once everything is built),
/// <c>steadyWindowAllocBytesPerFrame</c> (of those, the bytes outside the engine's frame: the window's input, drawing
/// and waiting; when the host tells them apart),
/// <c>cpuPercent</c> (the whole process's CPU time per second of the recorded frames, 100 for one busy core),
/// <c>peakWorkingSetMb</c>. Bytes are those allocated on the thread that records, the game's. Recording allocates
/// nothing after the warm-up.
/// </summary>
public sealed class FrameStats
{
    public const int DefaultWarmUpFrames = 30;

    /// <summary>Frames from the start that the steady allocation figure leaves out by default: the first scene's
    /// first seconds make what every later frame reuses.</summary>
    public const int DefaultSteadyWarmUpFrames = 120;

    private readonly double[] _frame;
    private readonly double[] _update;
    private readonly double[] _physics;
    private readonly double[] _render;
    private int _count;
    private int _physicsCount;
    private int _multiStepFrames;
    private int _seen;
    private long _lastAlloc = -1;
    private long _allocTotal;
    private int _allocFrames;
    private long _steadyTotal;
    private long _steadyOutside;
    private int _steadyFrames;
    private bool _outsideKnown;
    private long _cpuStartStamp;
    private TimeSpan _cpuStart;

    public FrameStats(int capacity = 100_000, int warmUpFrames = DefaultWarmUpFrames, int steadyWarmUpFrames = DefaultSteadyWarmUpFrames)
    {
        SteadyWarmUpFrames = Math.Max(warmUpFrames, steadyWarmUpFrames);
        _frame = new double[capacity];
        _update = new double[capacity];
        _physics = new double[capacity];
        _render = new double[capacity];
        WarmUpFrames = warmUpFrames;
    }

    public int WarmUpFrames { get; }

    /// <summary>Frames from the start that <see cref="SteadyAllocBytesPerFrame"/> leaves out.</summary>
    public int SteadyWarmUpFrames { get; }
    public int Count => _count;

    /// <summary>Records one frame: its full interval and the parts spent updating, in physics and drawing;
    /// <paramref name="sceneLoad"/> when the frame belongs to a scene load (<see cref="SceneLoadFrames"/>). The physics
    /// time counts only when the frame ran at least one of <paramref name="physicsSteps"/>. <paramref name="updateBytes"/>
    /// is the bytes allocated inside the engine's frame, when the host measured them.</summary>
    public void Record(double frameMs, double updateMs, double physicsMs, double renderMs, bool sceneLoad = false, int physicsSteps = 1, long updateBytes = -1)
    {
        _seen++;
        if (_seen <= WarmUpFrames) return;
        if (_cpuStartStamp == 0)
        {
            _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            _cpuStartStamp = Stopwatch.GetTimestamp();
        }
        var alloc = GC.GetAllocatedBytesForCurrentThread();
        if (_lastAlloc >= 0)
        {
            _allocTotal += alloc - _lastAlloc;
            _allocFrames++;
            if (!sceneLoad && _seen > SteadyWarmUpFrames)
            {
                _steadyTotal += alloc - _lastAlloc;
                _steadyFrames++;
                if (updateBytes >= 0)
                {
                    _steadyOutside += alloc - _lastAlloc - updateBytes;
                    _outsideKnown = true;
                }
            }
        }
        _lastAlloc = alloc;
        if (_count == _frame.Length) return;
        _frame[_count] = frameMs;
        _update[_count] = updateMs;
        _render[_count] = renderMs;
        _count++;
        if (physicsSteps <= 0) return;
        _physics[_physicsCount++] = physicsMs;
        if (physicsSteps > 1) _multiStepFrames++;
    }

    public double FrameMsMedian => Percentile(_frame, 0.5);
    public double FrameMsP95 => Percentile(_frame, 0.95);
    public double UpdateMsMedian => Percentile(_update, 0.5);
    public double UpdateMsP95 => Percentile(_update, 0.95);
    public double PhysicsMsMedian => Percentile(_physics, _physicsCount, 0.5);
    public double PhysicsMsP95 => Percentile(_physics, _physicsCount, 0.95);

    /// <summary>Recorded frames that ran more than one physics step.</summary>
    public int PhysicsTwoStepFrames => _multiStepFrames;
    public double RenderMsMedian => Percentile(_render, 0.5);
    public double RenderMsP95 => Percentile(_render, 0.95);
    /// <summary>Process CPU time per wall-clock second since the warm-up ended, in percent of one core.</summary>
    public double CpuPercent
    {
        get
        {
            if (_cpuStartStamp == 0) return 0;
            var wall = Stopwatch.GetElapsedTime(_cpuStartStamp).TotalSeconds;
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalSeconds;
            return wall > 0 ? 100 * cpu / wall : 0;
        }
    }

    public double AllocBytesPerFrame => _allocFrames > 0 ? _allocTotal / (double)_allocFrames : 0;

    /// <summary>Bytes per frame over the frames after <see cref="SteadyWarmUpFrames"/> that load no scene.</summary>
    public double SteadyAllocBytesPerFrame => _steadyFrames > 0 ? _steadyTotal / (double)_steadyFrames : 0;

    /// <summary>The part of <see cref="SteadyAllocBytesPerFrame"/> outside the engine's frame (0 when the host did not
    /// say what was inside).</summary>
    public double SteadyWindowAllocBytesPerFrame => _steadyFrames > 0 && _outsideKnown ? _steadyOutside / (double)_steadyFrames : 0;

    /// <summary>The frames <see cref="SteadyAllocBytesPerFrame"/> counts.</summary>
    public int SteadyFrames => _steadyFrames;

    /// <summary>Work outside the game's frames follows (a benchmark's bare loop); its allocations do not count.</summary>
    public void Interrupt() => _lastAlloc = -1;
    public double PeakWorkingSetMb => Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);

    /// <summary>The figures as JSON members (no braces), to go into a run's summary line.</summary>
    public string ToJsonMembers()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"\"frameMsMedian\":{FrameMsMedian:0.###},\"frameMsP95\":{FrameMsP95:0.###},\"updateMsMedian\":{UpdateMsMedian:0.###}," +
            $"\"physicsMsMedian\":{PhysicsMsMedian:0.###},\"physicsMsP95\":{PhysicsMsP95:0.###},\"physicsTwoStepFrames\":{PhysicsTwoStepFrames}," +
            $"\"renderMsMedian\":{RenderMsMedian:0.###}," +
            $"\"renderMsP95\":{RenderMsP95:0.###},\"allocBytesPerFrame\":{AllocBytesPerFrame:0.#}," +
            $"\"steadyAllocBytesPerFrame\":{SteadyAllocBytesPerFrame:0.##},\"steadyWindowAllocBytesPerFrame\":{SteadyWindowAllocBytesPerFrame:0.##}," +
            $"\"steadyFrames\":{SteadyFrames},\"cpuPercent\":{CpuPercent:0}," +
            $"\"peakWorkingSetMb\":{PeakWorkingSetMb:0.#}");
    }

    /// <summary>The figures that mean something without a window (no frame interval, no drawing) as JSON members.</summary>
    public string ToHeadlessJsonMembers()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"\"updateMsMedian\":{UpdateMsMedian:0.###},\"updateMsP95\":{UpdateMsP95:0.###}," +
            $"\"physicsMsMedian\":{PhysicsMsMedian:0.###},\"physicsMsP95\":{PhysicsMsP95:0.###},\"physicsTwoStepFrames\":{PhysicsTwoStepFrames}," +
            $"\"allocBytesPerFrame\":{AllocBytesPerFrame:0.#},\"steadyAllocBytesPerFrame\":{SteadyAllocBytesPerFrame:0.##}," +
            $"\"steadyFrames\":{SteadyFrames},\"peakWorkingSetMb\":{PeakWorkingSetMb:0.#}");
    }

    private double Percentile(double[] values, double p) => Percentile(values, _count, p);

    private static double Percentile(double[] values, int count, double p)
    {
        if (count == 0) return 0;
        var sorted = values.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        var idx = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[idx];
    }
}
