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
        var n = _world!.CreateRigidBody();
        n.Position = t.Position.ToJ();
        n.Orientation = t.Rotation.ToJ();
        n.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        n.Friction = DefaultFriction;
        var host = new BodyHost(n, rb, null) { LastPosition = t.Position, LastRotation = t.Rotation };
        n.Tag = host;
        rb.Host = host;
        rb.World = this;
        rb.ApplySettings();
        _hosts.Add(host);
        _bodies.Add(rb);
        _topologyDirty = true;
        _orderDirty = true;
    }

    internal void RemoveBody(RigidBody rb)
    {
        var host = rb.Host;
        if (host == null) return;
        _movers.Remove(rb);
        foreach (var s in host.Shapes)
        {
            _shapes.Remove(s.ShapeId);
            s.Collider.Shape = null;
            s.Collider.Owner = null;
        }
        host.Shapes.Clear();
        foreach (var j in _joints)
            if (j.BuiltBody == rb || j.BuiltConnected == rb) TearDown(j);
        if (host.Native.IsValid) _world!.Remove(host.Native);
        _hosts.Remove(host);
        _bodies.Remove(rb);
        rb.Host = null;
        _topologyDirty = true;
        _orderDirty = true;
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
