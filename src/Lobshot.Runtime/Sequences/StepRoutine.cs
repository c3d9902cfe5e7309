using System.Collections;

namespace Lobshot.Runtime.Sequences;

/// <summary>
/// One step of a <see cref="StepRoutine"/>: does the work of step <paramref name="step"/> and returns what to wait for
/// before the next one (any of the waits <see cref="Wait"/> lists), or <see cref="StepRoutine.Done"/> to end.
/// <paramref name="next"/> comes in as the following number; a step that waits and then runs again (a poll) sets it
/// to its own number, one that skips ahead to a later one.
/// </summary>
public delegate object? StepFunction(int step, ref int next);

/// <summary>
/// A timed sequence written as numbered steps, made once and started again each time instead of built anew (an
/// iterator method makes a new object per start: a cost for what runs with every throw or death). Steps run from 0
/// up; <see cref="Restart"/> begins again from step 0, and a run that was going then (stopped with its owner's
/// sequences, say) can no longer move it on.
/// </summary>
public sealed class StepRoutine : IEnumerator
{
    /// <summary>Returned by a step function to end the run.</summary>
    public static readonly object Done = new();

    private readonly StepFunction _step;
    private int _next;
    private int _run;
    private bool _ended = true;

    public StepRoutine(StepFunction step) => _step = step;

    /// <summary>True from <see cref="Restart"/> until the step function returned <see cref="Done"/> or threw (a run
    /// whose sequence was stopped before its end still counts as running).</summary>
    public bool IsRunning => !_ended;

    public object? Current { get; private set; }

    /// <summary>The first routine of <paramref name="kept"/> not running, else a new one (kept while there are fewer
    /// than <paramref name="keep"/>): for a routine whose runs may overlap (one run starting the next, two owners).</summary>
    public static StepRoutine Free(List<StepRoutine> kept, StepFunction step, int keep = 4)
    {
        foreach (var r in kept)
            if (!r.IsRunning) return r;
        var made = new StepRoutine(step);
        if (kept.Count < keep) kept.Add(made);
        return made;
    }

    /// <summary>Starts again from step 0; returns this routine, to hand to <c>StartSequence</c>.</summary>
    public StepRoutine Restart()
    {
        _run++;
        _next = 0;
        _ended = false;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (_ended) return false;
        var run = _run;
        var step = _next;
        var next = step + 1;
        object? wait;
        try
        {
            wait = _step(step, ref next);
        }
        catch
        {
            if (run == _run) _ended = true;
            throw;
        }
        // The step restarted the routine (its owner began it again): this run is over, the new one goes on.
        if (run != _run) return false;
        if (ReferenceEquals(wait, Done))
        {
            _ended = true;
            Current = null;
            return false;
        }
        _next = next;
        Current = wait;
        return true;
    }

    void IEnumerator.Reset() => Restart();
}
