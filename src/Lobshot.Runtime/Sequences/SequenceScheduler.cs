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
    // Sequence data is reused: items, enemies and the aim pose start sequences with every throw and death. There is
    // room for a busy fight's sequences from the start, so a new high of them at once allocates nothing either.
    private const int Room = 64;
    private readonly List<SequenceState> _running = new(2 * Room);
    private readonly Stack<SequenceState> _spare = new(2 * Room);
    private bool _hasDone;

    internal SequenceScheduler(Engine engine)
    {
        _engine = engine;
        for (var i = 0; i < Room; i++) _spare.Push(new SequenceState());
    }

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
        // Like the frame loop, an inactive owner cannot run sequences: the handle is done from the start.
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy) return new Sequence(null, owner);
        var seq = _spare.Count > 0 ? _spare.Pop() : new SequenceState();
        seq.Owner = owner;
        seq.IsDone = false;
        seq.Kind = WaitKind.NextFrame;
        seq.ResumeAt = 0;
        seq.Condition = null;
        seq.Awaited = null;
        seq.WaitStep = 0;
        seq.Stack.Push(routine);
        _running.Add(seq);
        var handle = new Sequence(seq, owner);
        // Started inside a frame: its first wait ends no earlier than the next frame.
        seq.LastRunFrame = _engine.InFrame ? _engine.Time.FrameCount : -1;
        Advance(seq);
        return handle;
    }

    internal void Stop(Sequence handle)
    {
        if (handle.State is { } seq) Stop(seq);
    }

    private void Stop(SequenceState seq)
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
                WaitKind.Sequence => s.AwaitedIsDone,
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
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var s = _running[read];
            if (!s.IsDone)
            {
                _running[write++] = s;
                continue;
            }
            Recycle(s);
        }
        _running.RemoveRange(write, _running.Count - write);
        _hasDone = false;
    }

    internal void Clear()
    {
        foreach (var s in _running)
        {
            s.IsDone = true;
            Recycle(s);
        }
        _running.Clear();
    }

    // Old handles stop reaching the data here: until then a done sequence still reads as done through them.
    private void Recycle(SequenceState s)
    {
        s.Version++;
        s.Stack.Clear();
        s.Owner = null!;
        s.Condition = null;
        s.Awaited = null;
        _spare.Push(s);
    }

    private void Advance(SequenceState s)
    {
        while (!s.IsDone)
        {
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
            if (s.IsDone) return;
            if (!moved)
            {
                s.Stack.Pop();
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
                    if (other.IsDone) continue;
                    s.Kind = WaitKind.Sequence;
                    s.Awaited = other.State;
                    s.AwaitedVersion = s.Awaited!.Version;
                    return;
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                default:
                    s.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }
}
