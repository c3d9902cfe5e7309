using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JArbiter = Jitter2.Dynamics.Arbiter;

namespace Lobshot.Runtime.Physics;

// Bodies, colliders and joints joining and leaving the world. Leaving takes effect at once (queries and contacts stop
// seeing the collider); joining and re-parenting of colliders are settled by EnsureTopology before the next step or query.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Joint> _joints = new();
    private readonly List<BodyHost> _hosts = new();
    private readonly List<BodyHost> _writeOrder = new();      // dynamic hosts, parents first
    private readonly List<BodyHost> _kinematicHosts = new();
    private readonly List<BodyHost> _staticHosts = new();
    private readonly List<BodyHost> _shapedHosts = new();
    private readonly List<RigidBody> _movers = new();          // kinematic bodies given a move target
    private readonly Dictionary<ulong, ColliderShape> _shapes = new();
    private readonly List<JArbiter> _arbiterScratch = new();
    private bool _topologyDirty;
    private bool _orderDirty;
    private int _nextColliderId;

    /// <summary>Colliders taking part in the world, in registration order.</summary>
    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    internal void AddCollider(Collider c)
    {
        EnsureWorld();
        if (c.Registered) return;
        c.World = this;
        c.Registered = true;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        _colliders.Add(c);
        _topologyDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        Unbind(c);
        c.Registered = false;
        _colliders.Remove(c);
    }

    internal void AddMover(RigidBody rb)
    {
        if (rb.Host != null && !_movers.Contains(rb)) _movers.Add(rb);
    }

    internal void ColliderChanged(Collider c)
    {
        c.ShapeDirty = true;
        _topologyDirty = true;
    }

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

    /// <summary>Brings bindings up to date: colliders to their nearest body (or a static host), masses, joints, write order.</summary>
    internal void EnsureTopology()
    {
        if (!_topologyDirty || _world == null) return;
        _topologyDirty = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsEffective)
            {
                if (c.Shape != null) Unbind(c);
                continue;
            }
            var owner = FindOwner(c);
            if (c.Shape != null && c.Owner == owner && !c.ShapeDirty) continue;
            if (c.Shape != null) Unbind(c);
            Bind(c, owner);
        }
        foreach (var h in _hosts)
            if (h.MassDirty) ApplyMass(h);
        foreach (var j in _joints)
            if (!j.IsBuilt) TryBuild(j);
        if (_orderDirty) RebuildHostLists();
    }

    /// <summary>The nearest enabled rigid body in the world on the collider's object or above it.</summary>
    internal static RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody { IsAlive: true, Enabled: true, Host: not null } rb) return rb;
        }
        return null;
    }

    private void Bind(Collider c, RigidBody? owner)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        BodyHost host;
        Vector3 translation;
        Quaternion rotation;
        if (owner != null)
        {
            host = owner.Host!;
            var bt = owner.Transform;
            var inv = Quaternion.Conjugate(bt.Rotation);
            translation = Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inv);
            rotation = Quaternion.Normalize(inv * t.Rotation * c.LocalRotation);
        }
        else
        {
            var n = _world!.CreateRigidBody();
            n.Position = t.Position.ToJ();
            n.Orientation = t.Rotation.ToJ();
            n.MotionType = MotionType.Static;
            n.Friction = DefaultFriction;
            host = new BodyHost(n, null, c) { LastPosition = t.Position, LastRotation = t.Rotation, LastScale = scale };
            n.Tag = host;
            _hosts.Add(host);
            translation = c.Center * scale;
            rotation = c.LocalRotation;
        }
        c.Describe(Collider.Abs(scale), out var kind, out var half, out var radius, out var halfSegment);
        var shape = new ColliderShape(c, host)
        {
            Parent = t.Parent,
            Layer = c.SceneObject.Layer,
            Trigger = c.IsTrigger,
            Kind = kind,
            LocalCenter = translation,
            LocalRotation = rotation,
            HalfExtents = half,
            Radius = radius,
            HalfSegment = halfSegment,
        };
        var inner = c.CreateShape(Collider.Abs(scale), shape);
        var centred = translation.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f;
        shape.Native = centred ? inner : new OffsetProxy(inner, translation.ToJ(), rotation.ToJMatrix(), shape);
        host.Native.AddShape(shape.Native, MassInertiaUpdateMode.Preserve);
        host.Shapes.Add(shape);
        _orderDirty = true;
        host.MassDirty = true;
        host.Moved = true;
        _shapes[shape.ShapeId] = shape;
        c.Shape = shape;
        c.Owner = owner;
        c.ShapeDirty = false;
    }

    private void Unbind(Collider c)
    {
        var s = c.Shape;
        c.Shape = null;
        c.Owner = null;
        if (s == null) return;
        _shapes.Remove(s.ShapeId);
        _orderDirty = true;
        var host = s.Host;
        if (host.StaticCollider == c)
        {
            if (host.Native.IsValid) _world!.Remove(host.Native);
            _hosts.Remove(host);
            return;
        }
        if (host.Native.IsValid) host.Native.RemoveShape(s.Native, MassInertiaUpdateMode.Preserve);
        host.Shapes.Remove(s);
        host.MassDirty = true;
        host.Moved = true;
        _topologyDirty = true;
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
    }

    internal void BodyFilterChanged(RigidBody rb)
    {
        if (rb.Host == null) return;
        rb.Host.Moved = true;
        if (!rb.DetectCollisions) DropBlockedContacts(null);
        rb.Host.Native.SetActivationState(true);
    }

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
        foreach (var host in _hosts)
        {
            if (only != null && !HostHasColliderOf(host, only)) continue;
            foreach (var arbiter in host.Native.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (!_shapes.TryGetValue(data.Key.Key1, out var s1) || !_shapes.TryGetValue(data.Key.Key2, out var s2)) continue;
                if (AllowContact(s1, s2)) continue;
                if (!_arbiterScratch.Contains(arbiter)) _arbiterScratch.Add(arbiter);
            }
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

    private static readonly Comparison<JArbiter> ArbiterOrder = static (x, y) =>
    {
        var kx = x.Handle.Data.Key;
        var ky = y.Handle.Data.Key;
        return kx.Key1 != ky.Key1 ? kx.Key1.CompareTo(ky.Key1) : kx.Key2.CompareTo(ky.Key2);
    };

    private static bool HostHasColliderOf(BodyHost host, Scenes.SceneObject obj)
    {
        foreach (var s in host.Shapes)
            if (s.Collider.SceneObject == obj) return true;
        return false;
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
