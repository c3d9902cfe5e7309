using Jitter2.Dynamics;
using JArbiter = Jitter2.Dynamics.Arbiter;

namespace Lobshot.Runtime.Physics;

// Which pairs may touch, and dropping the library's contacts when the answer changes while they touch.
public sealed partial class PhysicsWorld
{
    /// <summary>The contact rules: no triggers, layers that collide, bodies that detect collisions, no joined pair.</summary>
    internal bool AllowContact(ColliderShape a, ColliderShape b)
    {
        if (a.Trigger || b.Trigger) return false;
        if (!_matrix.Collide(a.Layer, b.Layer)) return false;
        var ba = a.Host.Body;
        var bb = b.Host.Body;
        if (ba != null && !ba.DetectCollisions) return false;
        if (bb != null && !bb.DetectCollisions) return false;
        if (ba != null && bb != null && ba.NoCollide.Count > 0 && ba.NoCollide.Contains(bb)) return false;
        return true;
    }

    /// <summary>
    /// Removes the library's contacts that the rules no longer allow (after a layer or rule change), waking both
    /// bodies so that one resting on the other falls. Limited to one object's colliders when given.
    /// </summary>
    private void DropBlockedContacts(Scenes.SceneObject? only)
    {
        if (_world == null) return;
        _arbiterScratch.Clear();
        if (only == null)
        {
            foreach (var host in _hosts) GatherBlocked(host);
        }
        else
        {
            var comps = only.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Collider { Shape: { } shape } c && c.World == this) GatherBlocked(shape.Host);
        }
        // Hash-set order differs between runs; removing in key order keeps replays identical.
        if (_arbiterScratch.Count > 1) _arbiterScratch.Sort(ArbiterOrder);
        foreach (var arbiter in _arbiterScratch)
        {
            var b1 = arbiter.Body1;
            var b2 = arbiter.Body2;
            _world.Remove(arbiter);
            if (b1.MotionType != MotionType.Static) b1.SetActivationState(true);
            if (b2.MotionType != MotionType.Static) b2.SetActivationState(true);
        }
        _arbiterScratch.Clear();
    }

    /// <summary>Adds the host's contacts that the rules no longer allow to the scratch list, each once.</summary>
    private void GatherBlocked(BodyHost host)
    {
        foreach (var arbiter in host.Native.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (!_shapes.TryGetValue(data.Key.Key1, out var s1) || !_shapes.TryGetValue(data.Key.Key2, out var s2)) continue;
            if (AllowContact(s1, s2)) continue;
            if (!_arbiterScratch.Contains(arbiter)) _arbiterScratch.Add(arbiter);
        }
    }

    private static readonly Comparison<JArbiter> ArbiterOrder = static (x, y) =>
    {
        var kx = x.Handle.Data.Key;
        var ky = y.Handle.Data.Key;
        return kx.Key1 != ky.Key1 ? kx.Key1.CompareTo(ky.Key1) : kx.Key2.CompareTo(ky.Key2);
    };
}
