using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Loop;

/// <summary>
/// Drives the component life cycle of one engine: on-create, on-enable/disable, the first-frame queue, the hook
/// lists and destruction. Hook lists are only changed at the end of the frame; while a list is walked, components
/// that stopped being active and enabled are skipped.
/// </summary>
public sealed partial class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Component> _firstFrame = new();
    private readonly List<IFrameUpdate> _frame = new();
    private readonly List<ILateFrameUpdate> _late = new();
    private readonly List<IPhysicsStep> _step = new();
    private readonly List<Component> _pendingHooks = new();
    // With room from the start: each queue and its swapped twin would otherwise grow the first time a fight destroys
    // something (a burst's end, a passer-by gone), and again the first time it destroys more at once (a blast's dead
    // enemies let go of their bodies and joints, about twenty components each, in the same frame).
    private const int DestroyRoom = 64;
    private const int ComponentDestroyRoom = 512;
    private List<SceneObject> _destroyQueue = new(DestroyRoom);
    private List<SceneObject> _destroyWork = new(DestroyRoom);
    private List<Component> _componentDestroyQueue = new(ComponentDestroyRoom);
    private List<Component> _componentDestroyWork = new(ComponentDestroyRoom);
    private readonly List<(SceneObject Obj, float Due)> _timedDestroys = new(DestroyRoom);
    private bool _hooksDirty;

    internal Lifecycle(Engine engine) => _engine = engine;

    internal int FrameHookCount => _frame.Count;

    /// <summary>Goes up each time a component is switched on or off (made, enabled, activated, or the reverse), so
    /// a pass that looks for components of a kind can tell that what it found last time still holds.</summary>
    internal int SwitchCount { get; private set; }

    // ---- creation and activation ----

    internal void OnComponentAdded(Component c)
    {
        if (c.SceneObject.ActiveInHierarchy) RunCreate(c);
    }

    internal void RunCreate(Component c)
    {
        if (c.CreateRan || !c.IsAlive) return;
        // Set before the callback, so an OnCreate that leads back here cannot run creation twice.
        c.CreateRan = true;
        Run(c, Step.Create);
        // OnCreate may have destroyed, disabled or deactivated the component, so its state is read
        // afresh.
        if (c.IsAlive && c.Enabled && c.SceneObject.ActiveInHierarchy) Enable(c);
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Tested for each component, since a callback of an earlier one may have deactivated
            // the object.
            if (!c.IsAlive || !obj.ActiveInHierarchy) continue;
            if (!c.CreateRan) RunCreate(c);
            else if (c.Enabled && !c.EnabledCalled) Enable(c);
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.EnabledCalled) Disable(c);
            // Reached for disabled components too. OnComponentEnabledChanged makes no such call,
            // so switching off a single component does not stop its sequences here.
            if (c.CreateRan) _engine.Sequences.StopAll(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // A change made before creation is not lost: RunCreate reads Enabled once the object is
        // active.
        if (!c.CreateRan || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnabledCalled) Enable(c);
        else if (!c.Enabled && c.EnabledCalled) Disable(c);
    }

    private void Enable(Component c)
    {
        c.EnabledCalled = true;
        SwitchCount++;
        Run(c, Step.Enable);
        if (!c.IsAlive || !c.EnabledCalled) return;
        if (c is IFrameUpdate or ILateFrameUpdate or IPhysicsStep)
        {
            if (c.HookSlot < 0) { c.HookSlot = 0; _pendingHooks.Add(c); }
        }
        if (!c.FirstFrameRan && !c.FirstFramePending)
        {
            c.FirstFramePending = true;
            _firstFrame.Add(c);
        }
    }

    private void Disable(Component c)
    {
        c.EnabledCalled = false;
        SwitchCount++;
        _hooksDirty = true;
        Run(c, Step.Disable, evenIfDead: true);
    }

    // ---- loop points ----

    /// <summary>Runs on-first-frame for every component queued before this call.</summary>
    internal void RunFirstFrames()
    {
        if (_firstFrame.Count == 0) return;
        var count = _firstFrame.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _firstFrame[i];
            // Cleared even if the component is skipped below, so one disabled while queued can
            // queue again at its next Enable.
            c.FirstFramePending = false;
            if (c.FirstFrameRan || !c.IsActiveAndEnabled) continue;
            c.FirstFrameRan = true;
            Run(c, Step.FirstFrame);
        }
        // With three queued and the second enabling a fourth, indexes 0 to 2 run and are removed;
        // the fourth moves to index 0 and waits for the next call.
        _firstFrame.RemoveRange(0, count);
        // Hooks of components enabled before their first frame become live for this frame's hooks.
        MergePendingHooks();
    }

    internal void RunPhysicsHooks()
    {
        var n = _step.Count;
        for (var i = 0; i < n; i++)
        {
            var h = _step[i];
            var c = (Component)h;
            // A component enabled during another's OnFirstFrame is merged before its own first
            // frame, so FirstFrameRan holds its hooks back until then.
            if (!c.EnabledCalled || !c.IsAlive || !c.FirstFrameRan) continue;
            try { h.PhysicsStep(); } catch (Exception ex) { _engine.ReportException(ex, c); }
        }
    }

    internal void RunFrameHooks()
    {
        var n = _frame.Count;
        for (var i = 0; i < n; i++)
        {
            var h = _frame[i];
            var c = (Component)h;
            if (!c.EnabledCalled || !c.IsAlive || !c.FirstFrameRan) continue;
            try { h.Update(); } catch (Exception ex) { _engine.ReportException(ex, c); }
        }
    }

    internal void RunLateHooks()
    {
        var n = _late.Count;
        for (var i = 0; i < n; i++)
        {
            var h = _late[i];
            var c = (Component)h;
            if (!c.EnabledCalled || !c.IsAlive || !c.FirstFrameRan) continue;
            try { h.LateUpdate(); } catch (Exception ex) { _engine.ReportException(ex, c); }
        }
    }

    private void MergePendingHooks()
    {
        if (_pendingHooks.Count == 0) return;
        foreach (var c in _pendingHooks)
        {
            // Only death drops a pending entry; a disabled component is still merged, and the
            // walks skip it.
            if (!c.IsAlive) { c.HookSlot = -1; continue; }
            c.HookSlot = 1;
            if (c is IFrameUpdate f) _frame.Add(f);
            if (c is ILateFrameUpdate l) _late.Add(l);
            if (c is IPhysicsStep s) _step.Add(s);
        }
        _pendingHooks.Clear();
    }

    private void CompactHooks()
    {
        _hooksDirty = false;
        // Components leave the lists when they are no longer enabled; they come back through Enable.
        static bool Gone(object h)
        {
            var c = (Component)h;
            if (c.IsAlive && c.EnabledCalled) return false;
            c.HookSlot = -1;
            return true;
        }
        // A component may sit in several lists but has one HookSlot. Gone gives the same answer
        // for each, so it leaves them all in this pass. Removal shifts indexes, so this must not
        // run during a walk.
        _frame.RemoveAll(h => Gone(h));
        _late.RemoveAll(h => Gone(h));
        _step.RemoveAll(h => Gone(h));
    }

    internal void ClearAll()
    {
        _firstFrame.Clear();
        _pendingHooks.Clear();
        _timedDestroys.Clear();
    }

    private enum Step { Create, Enable, Disable, FirstFrame, Destroyed }

    // A switch instead of a delegate: enabling and disabling happen all the time and must not allocate.
    private void Run(Component c, Step step, bool evenIfDead = false)
    {
        if (!evenIfDead && !c.IsAlive) return;
        try
        {
            switch (step)
            {
                case Step.Create: c.OnCreate(); break;
                case Step.Enable: c.OnEnable(); break;
                case Step.Disable: c.OnDisable(); break;
                case Step.FirstFrame: c.OnFirstFrame(); break;
                case Step.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex)
        {
            _engine.ReportException(ex, c);
        }
    }
}
