using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lobshot.Runtime.Physics;

// Rigid bodies joining and leaving the world, changing motion type or mass, and the per-role host lists.
public sealed partial class PhysicsWorld
{
    internal void AddBody(RigidBody rb)
    {
        EnsureWorld();
        if (rb.Host != null) return;
        var t = rb.Transform;
        var host = rb.Parked;
        if (host != null && host.Native.IsValid) Unpark(rb, host);
        else
        {
            var n = _world!.CreateRigidBody();
            n.Position = t.Position.ToJ();
            n.Orientation = t.Rotation.ToJ();
            n.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            n.Friction = DefaultFriction;
            ContactRoom.Make(n, ContactRoom.Moving);
            host = new BodyHost(n, rb, null) { LastPosition = t.Position, LastRotation = t.Rotation };
            n.Tag = host;
            _roomDue = true;
        }
        rb.Parked = null;
        rb.Host = host;
        rb.World = this;
        rb.ApplySettings();
        _hosts.Add(host);
        _bodies.Add(rb);
        _topologyDirty = true;
        _orderDirty = true;
    }

    /// <summary>
    /// Takes the body out of the world without giving up its library body: its shapes leave the library body (and so
    /// the collision tree, queries and contacts) and become its colliders' spares, and the library body is put to sleep
    /// at rest, shapeless, which costs a step nothing. Switching the component on again (a pooled item taken out, a
    /// reserve enemy let out) then makes no new body and no new shapes.
    /// </summary>
    internal void RemoveBody(RigidBody rb)
    {
        var host = rb.Host;
        if (host == null) return;
        _movers.Remove(rb);
        var valid = host.Native.IsValid;
        foreach (var s in host.Shapes)
        {
            _shapes.Remove(s.ShapeId);
            if (valid) host.Native.RemoveShape(s.Native, MassInertiaUpdateMode.Preserve);
            s.Collider.Shape = null;
            s.Collider.Owner = null;
            s.Collider.Spare = s;
        }
        host.Shapes.Clear();
        if (valid && !host.EverBound) PrepareSpares(rb, rb.Transform);
        foreach (var j in _joints)
            if (j.BuiltBody == rb || j.BuiltConnected == rb) TearDown(j);
        if (valid)
        {
            // At rest, weightless and shapeless: nothing can touch, wake or find it. It is put to sleep after the
            // next step (PutParkedToSleep), once the library has split it from the islands it touched; a request to
            // sleep made now would win over the request to wake of a body switched on again before that step.
            var n = host.Native;
            n.Velocity = default;
            n.AngularVelocity = default;
            n.AffectedByGravity = false;
            _parking.Add(host);
            host.Parked = true;
            rb.Parked = host;
        }
        _hosts.Remove(host);
        _bodies.Remove(rb);
        rb.Host = null;
        _topologyDirty = true;
        _orderDirty = true;
    }

    private readonly List<BodyHost> _parking = new();

    /// <summary>
    /// Makes the library body of a body that is off and has none yet, with shapes for its colliders (those off too),
    /// and parks it at once, as if it had been switched on and off again: its first switch on, mid-fight, then makes
    /// nothing. With <paramref name="shownScale"/>, the colliders on the body's own object get their shapes for that
    /// world scale rather than for the one they have now (an object that is shown, and starts touching, at another
    /// size than it was made at).
    /// </summary>
    internal void ParkAhead(RigidBody rb, Vector3? shownScale)
    {
        if (rb.Host != null || rb.Parked != null || !rb.IsAlive) return;
        AddBody(rb);
        if (shownScale is { } scale)
        {
            var comps = rb.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Collider { IsAlive: true, Shape: null } c) PrepareSpare(c, rb, scale);
            // Those are its spares: parking it must not make them again for the scale it has now.
            rb.Host!.EverBound = true;
        }
        RemoveBody(rb);
    }


    /// <summary>Bodies parked before this step, and still parked, sleep from now on, each with its island when every
    /// body of it is parked (a ragdoll's parts held together by their parked joints). One still tied to a body in the
    /// world, or a kinematic one (in no island), sleeps on its own, at rest, after the library's usual second.</summary>
    private void PutParkedToSleep()
    {
        for (var i = 0; i < _parking.Count; i++)
        {
            var n = _parking[i].Native;
            if (!_parking[i].Parked || !n.IsValid || !n.IsActive || n.Island == null) continue;
            var all = true;
            foreach (var b in n.Island.Bodies)
                if (b.Tag is not BodyHost { Parked: true }) { all = false; break; }
            if (all) _world!.ForceSleepIsland(n.Island);
        }
        _parking.Clear();
    }

    /// <summary>Brings a parked library body back as a new one would start: at the transform, at rest, awake, with
    /// no contacts or solver impulses kept; mass and shapes follow at the next step or query, as for a new body.</summary>
    private void Unpark(RigidBody rb, BodyHost host)
    {
        var t = rb.Transform;
        var n = host.Native;
        n.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        n.Position = t.Position.ToJ();
        n.Orientation = t.Rotation.ToJ();
        n.Velocity = default;
        n.AngularVelocity = default;
        host.Parked = false;
        n.Friction = DefaultFriction;
        n.ClearContactCache();
        n.SetActivationState(true);
        host.Restart(t.Position, t.Rotation);
        host.WokenAtStep = StepCount;
    }

    /// <summary>A destroyed body's parked library body leaves the world for good.</summary>
    internal void DropParked(RigidBody rb)
    {
        var host = rb.Parked;
        rb.Parked = null;
        if (host == null || _world == null || !host.Native.IsValid) return;
        _world.Remove(host.Native);
    }

    internal void ApplyMass(BodyHost host)
    {
        host.MassDirty = false;
        if (host.Body == null || !host.Native.IsValid) return;
        var mass = host.Body.Mass;
        if (host.Shapes.Count > 0) host.Native.SetMassInertia(mass);
        else
        {
            // A body without shapes still needs a sensible inertia: that of a 0.5 m ball of its mass.
            var inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
            host.Native.SetMassInertia(inertia, mass, false);
        }
    }

    internal void MotionChanged(RigidBody rb)
    {
        var host = rb.Host;
        if (host == null) return;
        var n = host.Native;
        var t = rb.Transform;
        if (rb.IsKinematic)
        {
            n.MotionType = MotionType.Kinematic;
            n.Velocity = default;
            n.AngularVelocity = default;
        }
        else
        {
            // While kinematic the transform led; the body starts from where the transform is now.
            var p = t.Position;
            var r = t.Rotation;
            if (host.Stale || n.Position.ToNumerics() != p || n.Orientation.ToNumerics() != r)
            {
                n.Position = p.ToJ();
                n.Orientation = r.ToJ();
            }
            n.MotionType = MotionType.Dynamic;
            host.Stale = false;
            host.LastPosition = p;
            host.LastRotation = r;
            n.SetActivationState(true);
        }
        host.Moved = true;
        _orderDirty = true;
    }

    /// <summary>The transform of the body was set by code: the body jumps there.</summary>
    internal void Teleport(RigidBody rb)
    {
        var host = rb.Host;
        if (host == null) return;
        var t = rb.Transform;
        if (!Finite(t.Position, t.Rotation)) return;
        host.Native.Position = t.Position.ToJ();
        host.Native.Orientation = t.Rotation.ToJ();
        host.LastPosition = t.Position;
        host.LastRotation = t.Rotation;
        host.Interpolating = false;
        host.Stale = false;
        host.Moved = true;
        TeleportCount++;
    }

    internal void BodyFilterChanged(RigidBody rb)
    {
        if (rb.Host == null) return;
        rb.Host.Moved = true;
        if (!rb.DetectCollisions) DropBlockedContacts(null);
        rb.Host.Native.SetActivationState(true);
    }

    /// <summary>Sorts the hosts by role so that each pass of the step walks only the hosts it concerns.</summary>
    private void RebuildHostLists()
    {
        _orderDirty = false;
        _writeOrder.Clear();
        _kinematicHosts.Clear();
        _staticHosts.Clear();
        _shapedHosts.Clear();
        foreach (var h in _hosts)
        {
            if (h.Shapes.Count > 0) _shapedHosts.Add(h);
            if (h.Body == null) { _staticHosts.Add(h); continue; }
            if (!h.IsDynamic) { _kinematicHosts.Add(h); continue; }
            var depth = 0;
            for (var t = h.Body.Transform.Parent; t != null; t = t.Parent) depth++;
            h.Depth = depth;
            _writeOrder.Add(h);
        }
        // Parents first, so that a child's world pose is written after its parent moved it. Stable for equal depths.
        for (var i = 1; i < _writeOrder.Count; i++)
        {
            var h = _writeOrder[i];
            var j = i - 1;
            while (j >= 0 && _writeOrder[j].Depth > h.Depth)
            {
                _writeOrder[j + 1] = _writeOrder[j];
                j--;
            }
            _writeOrder[j + 1] = h;
        }
    }
}
