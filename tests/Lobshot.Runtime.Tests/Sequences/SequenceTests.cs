/*
 * Checks when sequences and delayed calls resume, who owns them and what ends them, and that their
 * warm paths allocate nothing. Most tests start routines on a small component, step the engine by
 * frames or seconds, then read a log or call counter that the routines and the component write to.
 * Starting a sequence runs it at once to its first wait, so entries can appear before any frame is
 * stepped. The allocation tests use quieter components, so that logging does not count towards the
 * measured bytes.
 */
using System.Collections;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Sequences;

public class SequenceTests
{
    /// <summary>
    /// Its own hooks and the test routines write to the same Log, so the order of entries shows
    /// where in a frame a routine resumed.
    /// </summary>
    private sealed class Host : Component, IFrameUpdate
    {
        public readonly List<string> Log = new();
        public int Calls;
        public void Update() => Log.Add("update");
        public void Ping() { Calls++; Log.Add("ping"); }
    }

    /// <summary>
    /// The caller must dispose the returned engine. One frame has already run, so the log may hold
    /// entries from before the test's own steps.
    /// </summary>
    private static (TestEngine, Host) Make()
    {
        var t = new TestEngine();
        var h = t.Engine.CreateObject("h").AddComponent<Host>();
        t.Frames(1);
        return (t, h);
    }

    [Fact]
    public void Each_wait_resumes_where_documented()
    {
        var (t, h) = Make();
        using var _ = t;
        var waited = 0f;
        IEnumerator Routine()
        {
            h.Log.Add("start");
            yield return null;
            h.Log.Add($"frame@{t.Engine.Time.FrameCount}");
            yield return Wait.PhysicsStep;
            h.Log.Add($"step@{t.Engine.Time.InPhysicsStep}");
            var t0 = t.Engine.Time.Time;
            yield return new WaitForSeconds(0.5f);
            waited = t.Engine.Time.Time - t0;
            h.Log.Add("seconds");
        }
        h.Log.Clear();
        // The assertion below expects this same number inside the next frame, so the count must
        // not have moved on by the time the sequence resumes.
        var startFrame = t.Engine.Time.FrameCount;
        var seq = h.StartSequence(Routine());
        Assert.Equal(new[] { "start" }, h.Log); // runs at once up to its first wait

        t.Frames(1);
        Assert.Equal($"frame@{startFrame}", h.Log[^1]);
        Assert.Equal("update", h.Log[^2]); // the sequence point comes after per-frame hooks

        // Not every frame at 60 a second contains a physics step, so two are run to be sure of
        // meeting one.
        t.Frames(2);
        Assert.Contains("step@True", h.Log); // resumed inside the physics part of the frame
        t.Host.RunUntil(() => seq.IsDone, 100);
        Assert.Equal("seconds", h.Log[^1]);
        Assert.InRange(waited, 0.5f - 1e-4f, 0.5f + 1f / 60f + 1e-4f); // the first frame at or past the deadline
    }

    [Fact]
    public void Wait_until_and_nested_sequences()
    {
        var (t, h) = Make();
        using var _ = t;
        var flag = false;
        IEnumerator Inner()
        {
            h.Log.Add("inner");
            yield return Wait.Until(() => flag);
            h.Log.Add("inner-done");
        }
        IEnumerator Outer()
        {
            // Yielding an iterator runs it as a nested sequence; Outer goes on only when Inner has
            // ended.
            yield return Inner();
            h.Log.Add("outer-done");
        }
        var seq = h.StartSequence(Outer());
        t.Frames(5);
        Assert.False(seq.IsDone);
        flag = true;
        // One frame must be enough for the whole chain: the condition is polled, Inner finishes
        // and Outer resumes and ends.
        t.Frames(1);
        Assert.True(seq.IsDone);
        Assert.Equal(new[] { "inner", "inner-done", "outer-done" }, h.Log.Where(s => s != "update"));
    }

    [Fact]
    public void Scaled_time_pauses_waits_and_delayed_calls()
    {
        var (t, h) = Make();
        using var _ = t;
        h.Invoke(nameof(Host.Ping), 0.2f);
        t.Engine.Time.TimeScale = 0;
        // A full second of frames passes, five times the delay, yet at scale 0 none of it counts
        // towards the 0.2.
        t.Advance(1f);
        Assert.Equal(0, h.Calls);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));
        t.Engine.Time.TimeScale = 1;
        t.Advance(0.25f);
        Assert.Equal(1, h.Calls);
        Assert.False(h.IsInvoking(nameof(Host.Ping)));
    }

    [Fact]
    public void Stopping_sequences_leaves_delayed_calls_and_cancel_is_by_name()
    {
        var (t, h) = Make();
        using var _ = t;
        IEnumerator Forever() { while (true) { h.Log.Add("tick"); yield return null; } }
        h.StartSequence(Forever());
        h.Invoke(nameof(Host.Ping), 0.1f);
        h.Invoke(nameof(Host.Ping), 0.3f);
        h.StopAllSequences();
        // The count is taken after the stop and includes the tick logged at once by the start, so
        // any later tick shows up as a difference.
        var ticks = h.Log.Count(s => s == "tick");
        // 0.15 lies between the two delays, so just the first call has fired and the one at 0.3 is
        // left for the cancel.
        t.Advance(0.15f);
        Assert.Equal(ticks, h.Log.Count(s => s == "tick"));
        Assert.Equal(1, h.Calls);
        h.CancelInvoke(nameof(Host.Ping));
        t.Advance(0.5f);
        Assert.Equal(1, h.Calls);
        // An unknown name fails when the call is scheduled, not when it falls due.
        Assert.Throws<InvalidOperationException>(() => h.Invoke("NoSuchOperation", 1f));
    }

    [Fact]
    public void Deactivation_stops_sequences_and_destruction_stops_both()
    {
        var (t, h) = Make();
        using var _ = t;
        IEnumerator Forever() { while (true) { h.Log.Add("tick"); yield return null; } }
        var seq = h.StartSequence(Forever());
        h.Invoke(nameof(Host.Ping), 0.1f);
        h.SceneObject.SetActive(false);
        // No frame is stepped before this check: deactivation ends the sequence immediately.
        Assert.True(seq.IsDone);
        h.SceneObject.SetActive(true);
        t.Engine.Destroy(h.SceneObject);
        // Goes well past the 0.1 delay, so a call that survived the destruction would have been
        // counted.
        t.Advance(0.3f);
        Assert.Equal(0, h.Calls);
    }

    [Fact]
    public void Sequence_started_on_another_component_belongs_to_it()
    {
        var (t, h) = Make();
        using var _ = t;
        var other = t.Engine.CreateObject("o").AddComponent<Host>();
        IEnumerator Forever() { while (true) { h.Log.Add("tick"); yield return null; } }
        // The owner is the component StartSequence is called on, even though the routine writes to
        // h's log.
        var seq = other.StartSequence(Forever());
        h.StopAllSequences();
        Assert.False(seq.IsDone);
        other.StopAllSequences();
        Assert.True(seq.IsDone);
    }

    [Fact]
    public void A_handle_kept_after_its_sequence_ended_never_reaches_the_next_one()
    {
        var (t, h) = Make();
        using var _ = t;
        IEnumerator Once() { yield return null; }
        IEnumerator Forever() { while (true) { h.Log.Add("tick"); yield return null; } }
        var old = h.StartSequence(Once());
        IEnumerator WaitFor(Sequence s) { yield return s; h.Log.Add("awaited"); }
        // Once is still at its first wait here, so this waits on a running sequence and must be
        // woken when that one ends.
        h.StartSequence(WaitFor(old));
        t.Frames(3);
        Assert.True(old.IsDone);
        Assert.Contains("awaited", h.Log);

        // The ended sequence's data serves the next one; the old handle still reads done and stops nothing.
        var next = h.StartSequence(Forever());
        h.StopSequence(old);
        t.Frames(2);
        Assert.True(old.IsDone);
        Assert.False(next.IsDone);
        Assert.NotEqual(old, next);
        var ticks = h.Log.Count(s => s == "tick");
        h.StopSequence(next);
        t.Frames(2);
        Assert.True(next.IsDone);
        Assert.Equal(ticks, h.Log.Count(s => s == "tick"));
        // A handle that was never given a sequence also reads as done.
        Assert.True(default(Sequence).IsDone);
    }

    private sealed class Quiet : Component
    {
        public int Calls;
        public void Ping() => Calls++;
    }

    // An iterator the caller keeps and restarts, as per-throw game sequences do.
    private sealed class Steps : IEnumerator
    {
        /// <summary>
        /// The same wait object is handed out at every step, so iterating allocates nothing.
        /// </summary>
        private readonly object _wait;
        private int _left;
        public Steps(object wait) => _wait = wait;
        public Steps Restart(int n) { _left = n; return this; }
        public object Current => _wait;
        /// <summary>
        /// Restart(3) gives three waits and then the end: _left goes 3, 2, 1, 0 and the fourth call
        /// returns false.
        /// </summary>
        public bool MoveNext() => _left-- > 0;
        public void Reset() { }
    }

    [Fact]
    public void Sequences_and_delayed_calls_allocate_nothing_once_warm()
    {
        using var t = new TestEngine();
        var q = t.Engine.CreateObject("q").AddComponent<Quiet>();
        var steps = new Steps(new WaitForSeconds(0.05f));
        void Round()
        {
            q.StartSequence(steps.Restart(3));
            // This is the same iterator, restarted while the first run is still at a wait; it sets
            // the one shared _left to 2.
            q.StartSequence(steps.Restart(2));
            q.Invoke(nameof(Quiet.Ping), 0.05f);
            q.Invoke(nameof(Quiet.Ping), 0.1f);
            // Twenty frames are about 0.33 seconds, longer than both delays and the waits, so each
            // round ends before the next begins.
            t.Frames(20);
        }
        // The warm-up rounds let first-use allocations happen before the measurement starts.
        Round();
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two warm-up rounds and twenty measured ones make two calls each: 22 x 2 = 44.
        Assert.Equal(44, q.Calls);
    }

    [Fact]
    public void A_step_routine_polls_restarts_from_its_own_step_and_runs_each_step_once_per_run()
    {
        using var t = new TestEngine();
        var q = t.Engine.CreateObject("q").AddComponent<Quiet>();
        var log = new List<string>();
        var open = false;
        var again = true;
        StepRoutine? routine = null;
        // The returned value is what to wait for, null meaning the next frame. Unless the step
        // sets next, the following step comes after it; StepRoutine.Done ends the run.
        object? Step(int step, ref int next)
        {
            log.Add($"step{step}");
            switch (step)
            {
                case 0:
                    if (!open) { next = 0; return null; } // a poll: the same step next frame
                    return null;
                case 1:
                    if (again)
                    {
                        // Begun again from inside: this run ends here, the new one carries on from step 0.
                        again = false;
                        // The new run executes step 0 inside this call. The null returned
                        // afterwards belongs to the ended run and must not move the new one on, or
                        // its step 1 would be skipped.
                        q.StartSequence(routine!.Restart());
                        return null;
                    }
                    return StepRoutine.Done;
                default:
                    return StepRoutine.Done;
            }
        }
        routine = new StepRoutine(Step);
        var first = q.StartSequence(routine.Restart());
        t.Frames(3);
        // One entry comes from the start itself and three from the frames.
        Assert.Equal(new[] { "step0", "step0", "step0", "step0" }, log);
        open = true;
        t.Frames(4);
        Assert.True(first.IsDone);
        Assert.False(routine.IsRunning);
        // The first run: its poll, then step 1 that began it again; the second: step 0 at once, step 1 to the end.
        Assert.Equal(new[] { "step0", "step0", "step0", "step0", "step0", "step1", "step0", "step1" }, log);
    }

    // Only this test schedules calls on these: the table of resolved calls is the process's.
    private class PreparedBase : Component
    {
        public readonly List<string> Log = new();
        public virtual void Hit() => Log.Add("base hit");
        public void Fade() => Log.Add("base fade");
    }

    private sealed class Prepared : PreparedBase
    {
        public override void Hit() => Log.Add("hit");
        /// <summary>
        /// This hides the base method instead of overriding it, so a lookup by name meets two Fade
        /// methods, and the one with a result must win.
        /// </summary>
        public new int Fade()
        {
            Log.Add("fade");
            return 1;
        }
    }

    [Fact]
    public void Delayed_calls_prepared_ahead_make_nothing_at_their_first_use_and_call_what_a_name_finds()
    {
        // Must run before the first Invoke on this type, or the measured call would itself pay for
        // resolving the name.
        Lobshot.Runtime.Timers.DelayedCallScheduler.PrepareAhead([typeof(Prepared)]);
        using var t = new TestEngine();
        var p = t.Engine.CreateObject("p").AddComponent<Prepared>();
        t.Frames(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        p.Invoke(nameof(Prepared.Hit), 0.05f);
        // Only the scheduling of Hit is measured; Fade is scheduled after this check because its
        // first use may allocate.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The most derived declaration of a name is called, one with a result too (left to its first use).
        p.Invoke(nameof(Prepared.Fade), 0.1f);
        t.Frames(10);
        Assert.Equal(["hit", "fade"], p.Log);
    }
}
