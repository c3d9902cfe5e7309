/*
 * Drives iterators step by step, each until it yields something to wait for. Start runs a routine
 * up to its first wait at once; after that RunFramePoint and RunPhysicsPoint check the stored wait
 * and hand ready sequences to Advance, which runs them on and records the next wait. Ended
 * sequences are only marked done and stay in the shared list until Compact removes them, so
 * routines may start or stop sequences while the list is being walked by index.
 */
using System.Collections;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Sequences;

/// <summary>
/// Runs the timed sequences of one engine. Frame waits resume at the loop's sequence point, physics-step waits right
/// after each physics step. A sequence runs at most once per frame at the sequence point.
/// </summary>
public sealed class SequenceScheduler
{
    private readonly Engine _engine;
    private readonly List<Sequence> _running = new();
    /// <summary>
    /// Set when a listed sequence ends, so Compact can skip its scan when there is nothing to
    /// remove.
    /// </summary>
    private bool _hasDone;

    internal SequenceScheduler(Engine engine) => _engine = engine;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var s in _running) if (!s.IsDone) n++;
            return n;
        }
    }

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = new Sequence(owner, routine);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            // Like the frame loop, an inactive owner cannot run sequences.
            seq.IsDone = true;
            return seq;
        }
        // Listed before its first run, so a StopAll called from inside the routine already finds
        // it.
        _running.Add(seq);
        // Started inside a frame: its first wait ends no earlier than the next frame.
        seq.LastRunFrame = _engine.InFrame ? _engine.Time.FrameCount : -1;
        // Runs the routine's first part before Start returns, so the result may already be done.
        // If started in frame 7 it carries LastRunFrame 7, and the sequence point of frame 7
        // passes over it.
        Advance(seq);
        return seq;
    }

    internal void Stop(Sequence seq)
    {
        if (seq.IsDone) return;
        seq.IsDone = true;
        seq.Stack.Clear();
        _hasDone = true;
    }

    internal void StopAll(Component owner)
    {
        // Stop changes flags and the stack but not the list, so this enumeration stays valid.
        foreach (var s in _running)
            if (s.Owner == owner && !s.IsDone) Stop(s);
    }

    /// <summary>The sequence point of the frame.</summary>
    internal void RunFramePoint()
    {
        var frame = _engine.Time.FrameCount;
        var now = _engine.Time.Time;
        // Sequences started during this pass are appended beyond the count; they have already had
        // their first run in Start.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.IsDone || s.LastRunFrame == frame) continue;
            var ready = s.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => now >= s.ResumeAt,
                WaitKind.Until => s.Condition!(),
                WaitKind.Sequence => s.Awaited!.IsDone,
                _ => false,
            };
            if (!ready) continue;
            s.LastRunFrame = frame;
            Advance(s);
        }
    }

    /// <summary>Called after each physics step and its contact events.</summary>
    internal void RunPhysicsPoint()
    {
        var step = _engine.Time.PhysicsStepCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            // A wait yielded at step count 4 resumes once the count is 5. LastRunFrame is left
            // alone, so a physics resume does not use up the frame's run at the sequence point.
            if (s.IsDone || s.Kind != WaitKind.PhysicsStep || s.WaitStep >= step) continue;
            Advance(s);
        }
    }

    internal void Compact()
    {
        if (!_hasDone) return;
        _running.RemoveAll(static s => s.IsDone);
        _hasDone = false;
    }

    internal void Clear()
    {
        foreach (var s in _running) s.IsDone = true;
        _running.Clear();
    }

    private void Advance(Sequence s)
    {
        while (!s.IsDone)
        {
            // Checked before each move, also between nested iterators, so a routine does not run
            // on after its owner is destroyed.
            if (!s.Owner.IsAlive) { Stop(s); return; }
            var top = s.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Stop(s);
                _engine.ReportException(ex, s.Owner);
                return;
            }
            // The routine may have stopped itself during MoveNext. Its stack is then empty, and
            // the Pop below would throw.
            if (s.IsDone) return;
            if (!moved)
            {
                s.Stack.Pop();
                // When a nested iterator ends, the outer one goes on at once in the same call;
                // only the end of the outermost finishes the sequence.
                if (s.Stack.Count == 0) { s.IsDone = true; _hasDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    s.Kind = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    s.Kind = WaitKind.Seconds;
                    // Measured from the time of the yield: at time 3 a wait of 0.5 gives 3.5, and
                    // the first sequence point at or past that resumes it.
                    s.ResumeAt = _engine.Time.Time + w.Seconds;
                    return;
                case WaitForPhysicsStep:
                    s.Kind = WaitKind.PhysicsStep;
                    s.WaitStep = _engine.Time.PhysicsStepCount;
                    return;
                case WaitUntil u:
                    s.Kind = WaitKind.Until;
                    s.Condition = u.Condition;
                    return;
                case Sequence other:
                    // Waiting for a sequence that has already ended costs no frame.
                    if (other.IsDone) continue;
                    s.Kind = WaitKind.Sequence;
                    s.Awaited = other;
                    return;
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                default:
                    // Any other yielded value counts as a wait for the next frame.
                    s.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }
}
