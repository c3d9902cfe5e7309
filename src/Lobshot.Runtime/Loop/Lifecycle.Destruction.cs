using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Loop;

// Destruction: an object is marked absent at once and torn down (on-disable, on-destroy, detach) at the end of the frame.
public sealed partial class Lifecycle
{
    internal void QueueDestroy(SceneObject obj, float delay)
    {
        if (!obj.IsAlive) return;
        if (delay > 0)
        {
            _timedDestroys.Add((obj, _engine.Time.Time + delay));
            return;
        }
        MarkTreeDead(obj);
        _destroyQueue.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (!c.IsAlive) return;
        c.MarkDead();
        _engine.Sequences.StopAll(c);
        _engine.DelayedCalls.CancelAll(c);
        _componentDestroyQueue.Add(c);
    }

    internal void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsAlive) MarkTreeDead(obj);
        FinalizeTree(obj);
    }

    /// <summary>End of frame: due timed destroys, queued destroys, then the hook lists are brought up to date.</summary>
    internal void ApplyEndOfFrame()
    {
        if (_timedDestroys.Count > 0)
        {
            var now = _engine.Time.Time;
            for (var i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = _timedDestroys[i];
                if (!obj.IsAlive) { _timedDestroys.RemoveAt(i); continue; }
                if (due > now) continue;
                _timedDestroys.RemoveAt(i);
                QueueDestroy(obj, 0);
            }
        }
        // Destroy handlers may destroy more; keep going until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            // Swap the queues so handlers can queue more while these are torn down.
            if (_componentDestroyQueue.Count > 0)
            {
                (_componentDestroyQueue, _componentDestroyWork) = (_componentDestroyWork, _componentDestroyQueue);
                for (var i = 0; i < _componentDestroyWork.Count; i++) FinalizeComponent(_componentDestroyWork[i]);
                _componentDestroyWork.Clear();
            }
            if (_destroyQueue.Count > 0)
            {
                (_destroyQueue, _destroyWork) = (_destroyWork, _destroyQueue);
                for (var i = 0; i < _destroyWork.Count; i++) FinalizeTree(_destroyWork[i]);
                _destroyWork.Clear();
            }
        }
        MergePendingHooks();
        if (_hooksDirty) CompactHooks();
    }

    internal void DropTimedDestroysOf(Func<SceneObject, bool> predicate) => _timedDestroys.RemoveAll(t => predicate(t.Obj));

    private void MarkTreeDead(SceneObject obj)
    {
        obj.MarkDead();
        // By index: a walk through the read-only views would box an enumerator per object destroyed.
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            c.MarkDead();
            _engine.Sequences.StopAll(c);
            _engine.DelayedCalls.CancelAll(c);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) MarkTreeDead(t.GetChild(i).SceneObject);
    }

    private void FinalizeTree(SceneObject obj)
    {
        FinalizeSubtree(obj);
        obj.Transform.DetachFromParentSilently();
        _engine.Objects.RemoveRoot(obj);
    }

    private void FinalizeSubtree(SceneObject obj)
    {
        var t = obj.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
            if (i < t.ChildCount) FinalizeSubtree(t.GetChild(i).SceneObject);
        // Components leave the list as they are torn down, so walk it from the end.
        var comps = obj.Components;
        for (var i = comps.Count - 1; i >= 0; i--)
            if (i < comps.Count) FinalizeComponent(comps[i]);
    }

    private void FinalizeComponent(Component c)
    {
        if (c.EnabledCalled) Disable(c);
        if (c.CreateRan)
        {
            c.CreateRan = false;
            Run(c, Step.Destroyed, evenIfDead: true);
        }
        c.SceneObject.RemoveComponentEntry(c);
        _hooksDirty = true;
    }
}
