namespace Lobshot.Runtime.Loop;

public sealed partial class Engine
{
    /// <summary>
    /// The most physics steps one frame may run (0.16 s of scaled time); what is left over then is dropped, so a slow
    /// frame cannot snowball. A frame clipped to the clock's 0.1 s delta cap reaches it above a time scale of 1.6; a
    /// 60-frames-a-second frame only above 9.6.
    /// </summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    /// <summary>Wall-clock milliseconds the last frame spent in its physics steps (for the frame-time figures).</summary>
    public double LastPhysicsMs { get; private set; }

    /// <summary>Physics steps the last frame ran: none in about one frame of six at 60 frames a second, two after a
    /// late frame.</summary>
    public int LastPhysicsSteps { get; private set; }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds. The order, written down once (a test records it):
    /// <list type="number">
    /// <item>input was fed by the host before this call;</item>
    /// <item>the clock advances (the delta is capped, then scaled);</item>
    /// <item>each system's frame start (the UI layer hit-tests the pointer and dispatches its events here);</item>
    /// <item>first-frame steps of components queued so far;</item>
    /// <item>fixed physics steps of 0.02 s while the accumulated scaled time allows: component per-step hooks, then each
    /// system's step (the physics step with its contact and trigger events), then sequences waiting for a physics step;</item>
    /// <item>first-frame steps of components created during the steps;</item>
    /// <item>per-frame hooks;</item>
    /// <item>the sequence point: sequences, then delayed calls, then each system's frame update (tweens);</item>
    /// <item>late hooks, then each system's late update (animation, IK, camera);</item>
    /// <item>end of frame: destroys, hook-list changes, a requested scene load, each system's end of frame, then input
    /// flags are cleared.</item>
    /// </list>
    /// Drawing happens after this call, from the state it leaves.
    /// </summary>
    public void Frame(float unscaledDelta)
    {
        Input.Recorder?.FrameStarting(unscaledDelta);
        _current = this;
        InFrame = true;
        Time.Advance(unscaledDelta);
        // By index: a UI click handler may create a system on first use (a tween), which adds to this list.
        for (var i = 0; i < _orderedSystems.Count; i++) _orderedSystems[i].FrameStart();

        Lifecycle.RunFirstFrames();

        var steps = 0;
        var fixedDt = Time.FixedDeltaTime;
        var physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        while (Time.Accumulator >= fixedDt - 1e-6f && steps < MaxPhysicsStepsPerFrame)
        {
            Time.Accumulator -= fixedDt;
            steps++;
            PhysicsStep(fixedDt);
        }
        if (steps == MaxPhysicsStepsPerFrame && Time.Accumulator > fixedDt) Time.Accumulator = 0;
        LastPhysicsMs = System.Diagnostics.Stopwatch.GetElapsedTime(physicsStart).TotalMilliseconds;
        LastPhysicsSteps = steps;

        Lifecycle.RunFirstFrames();
        Lifecycle.RunFrameHooks();

        Sequences.RunFramePoint();
        DelayedCalls.RunDue();
        var dt = Time.FrameDeltaTime;
        for (var i = 0; i < _orderedSystems.Count; i++) _orderedSystems[i].FrameUpdate(dt);

        Lifecycle.RunLateHooks();
        for (var i = 0; i < _orderedSystems.Count; i++) _orderedSystems[i].LateFrameUpdate(dt);

        EndFrame();
    }

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool InFrame { get; private set; }

    private void PhysicsStep(float dt)
    {
        Time.InPhysicsStep = true;
        Time.FixedTime = Time.PhysicsStepCount * dt;
        try
        {
            Lifecycle.RunPhysicsHooks();
            for (var i = 0; i < _orderedSystems.Count; i++) _orderedSystems[i].PhysicsStep(dt);
            Time.PhysicsStepCount++;
            Sequences.RunPhysicsPoint();
        }
        finally
        {
            Time.InPhysicsStep = false;
        }
    }

    private void EndFrame()
    {
        Lifecycle.ApplyEndOfFrame();
        Sequences.Compact();
        Scenes.ApplyPendingLoad();
        for (var i = 0; i < _orderedSystems.Count; i++) _orderedSystems[i].EndOfFrame();
        Input.EndFrame();
        Time.FrameCount++;
        InFrame = false;
    }
}
