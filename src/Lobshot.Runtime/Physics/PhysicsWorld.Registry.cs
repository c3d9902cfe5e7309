using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JArbiter = Jitter2.Dynamics.Arbiter;

namespace Lobshot.Runtime.Physics;

// Colliders joining and leaving the world, and the binding of each to its body. Leaving takes effect at once
// (queries and contacts stop seeing the collider); joining and re-parenting are settled by EnsureTopology before the
// next step or query.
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
    // Library bodies were made since the last step: the world's lists and the library's pools get room for them.
    private bool _roomDue;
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

    /// <summary>
    /// ShapeDirty forces a new binding even when the owner stays the same; the work itself waits
    /// for EnsureTopology.
    /// </summary>
    internal void ColliderChanged(Collider c)
    {
        c.ShapeDirty = true;
        _topologyDirty = true;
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
        {
            if (!j.IsBuilt) TryBuild(j);
            else if (j.RestPending) Rest(j);
        }
        if (_parkedJoints.Count > 0) SweepParkedJoints();
        if (_orderDirty) RebuildHostLists();
    }

    /// <summary>The nearest enabled rigid body in the world on the collider's object or above it.</summary>
    internal static RigidBody? FindOwner(Collider c)
    {
        // The walk starts at the collider's own object, so a body there wins over one on a parent.
        // Null makes Bind create a static host.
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
            host.EverBound = true;
            PlaceOnBody(c, owner, out translation, out rotation);
        }
        else
        {
            host = TakeStaticHost(c, t, scale);
            _hosts.Add(host);
            translation = c.Center * scale;
            rotation = c.LocalRotation;
        }
        // A collider switched off and on again on the same body, unchanged, gets its old library shape back: a ragdoll
        // let fall or a reused item makes no new shapes. A static one gets the shape its static body kept, and keeps
        // the spare of the body it left (a barrow set down by the one pushing it).
        ColliderShape? shape;
        if (owner == null)
        {
            shape = host.KeptShape;
            host.KeptShape = null;
        }
        else
        {
            shape = c.Spare;
            c.Spare = null;
        }
        if (shape == null || !Fits(shape, c, host, scale, translation, rotation)) shape = MakeShape(c, host, scale, translation, rotation);
        shape.Parent = t.Parent;
        shape.Layer = c.SceneObject.Layer;
        shape.Trigger = c.IsTrigger;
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

    /// <summary>Where the collider's shape sits relative to the origin of the body it belongs to.</summary>
    private static void PlaceOnBody(Collider c, RigidBody owner, out Vector3 translation, out Quaternion rotation)
    {
        var t = c.Transform;
        var bt = owner.Transform;
        var inv = Quaternion.Conjugate(bt.Rotation);
        translation = Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inv);
        rotation = Quaternion.Normalize(inv * t.Rotation * c.LocalRotation);
    }

    /// <summary>An old shape fits when it is the same on the same body; its place may differ by the rounding of the
    /// pose it was made in (a ragdoll part's shape, made while it stood, fits the pose it falls from).</summary>
    private static bool Fits(ColliderShape shape, Collider c, BodyHost host, Vector3 scale, Vector3 translation, Quaternion rotation)
    {
        c.Describe(Collider.Abs(scale), out var kind, out var half, out var radius, out var halfSegment);
        return shape.Host == host && shape.Native.RigidBody == null && shape.Kind == kind && shape.HalfExtents == half
               && shape.Radius == radius && shape.HalfSegment == halfSegment
               && Vector3.DistanceSquared(shape.LocalCenter, translation) < PlaceRounding * PlaceRounding
               && MathF.Abs(Quaternion.Dot(shape.LocalRotation, rotation)) > 1f - PlaceRounding;
    }

    private const float PlaceRounding = 1e-5f;

    private static ColliderShape MakeShape(Collider c, BodyHost host, Vector3 scale, Vector3 translation, Quaternion rotation)
    {
        c.Describe(Collider.Abs(scale), out var kind, out var half, out var radius, out var halfSegment);
        var shape = new ColliderShape(c, host)
        {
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
        return shape;
    }

    /// <summary>
    /// Makes the library shape of a collider that is off now and will be switched on later on the body it belongs to
    /// (a held ragdoll's part), so that switching it on makes no new shape.
    /// </summary>
    internal void PrepareShape(Collider c)
    {
        EnsureWorld();
        if (c.Shape != null || !c.IsAlive) return;
        var owner = FindOwner(c);
        if (owner == null) return;
        PrepareSpare(c, owner);
    }

    private void PrepareSpare(Collider c, RigidBody owner) => PrepareSpare(c, owner, c.Transform.LossyScale);

    private void PrepareSpare(Collider c, RigidBody owner, Vector3 scale)
    {
        var host = owner.Host!;
        PlaceOnBody(c, owner, out var translation, out var rotation);
        if (c.Spare != null && Fits(c.Spare, c, host, scale, translation, rotation)) return;
        var shape = MakeShape(c, host, scale, translation, rotation);
        // The library body keeps room for the shapes it has had.
        host.Native.AddShape(shape.Native, MassInertiaUpdateMode.Preserve);
        host.Native.RemoveShape(shape.Native, MassInertiaUpdateMode.Preserve);
        if (host.Shapes.Capacity < host.Shapes.Count + 1) host.Shapes.Capacity = host.Shapes.Count + 1;
        c.Spare = shape;
    }

    /// <summary>
    /// Gives every collider that belongs to a body parked before any of its colliders was bound a spare made for
    /// it: a reserve enemy is switched off at load before its first step, and without this its release would make its
    /// shapes mid-fight.
    /// </summary>
    private void PrepareSpares(RigidBody rb, Scenes.Transform t)
    {
        var comps = t.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RigidBody other && other != rb) return; // its own body's colliders
        }
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { IsAlive: true, Shape: null } c) PrepareSpare(c, rb);
        for (var i = 0; i < t.ChildCount; i++) PrepareSpares(rb, t.GetChild(i));
    }

    /// <summary>The static library body of a collider that has no body: the one it had before, parked, brought back
    /// at the transform as a new one starts; else a new one, which the collider keeps from now on.</summary>
    private BodyHost TakeStaticHost(Collider c, Scenes.Transform t, Vector3 scale)
    {
        var host = c.StaticHost;
        if (host != null && host.Native.IsValid)
        {
            var kept = host.Native;
            kept.Position = t.Position.ToJ();
            kept.Orientation = t.Rotation.ToJ();
            kept.Friction = DefaultFriction;
            kept.ClearContactCache();
            host.Restart(t.Position, t.Rotation);
            host.LastScale = scale;
            host.Parked = false;
            return host;
        }
        var n = _world!.CreateRigidBody();
        n.Position = t.Position.ToJ();
        n.Orientation = t.Rotation.ToJ();
        n.MotionType = MotionType.Static;
        n.Friction = DefaultFriction;
        ContactRoom.Make(n, ContactRoom.Fixed);
        host = new BodyHost(n, null, c) { LastPosition = t.Position, LastRotation = t.Rotation, LastScale = scale };
        n.Tag = host;
        c.StaticHost = host;
        _roomDue = true;
        return host;
    }

    /// <summary>
    /// Keeps the static library body of a collider that leaves the world or gets a body: shapeless, so nothing meets
    /// or finds it, and static again if it was being moved, so it costs a step nothing. Its shape is kept with it for
    /// when the collider is static again (a passer-by's barrow and its cover zone, switched on or set down mid-fight).
    /// </summary>
    private static void ParkStatic(BodyHost host, ColliderShape shape)
    {
        var n = host.Native;
        n.RemoveShape(shape.Native, MassInertiaUpdateMode.Preserve);
        host.Shapes.Remove(shape);
        host.KeptShape = shape;
        // Static zeroes its velocities and stops it.
        if (n.MotionType != MotionType.Static) n.MotionType = MotionType.Static;
        host.Driven = false;
        host.Parked = true;
    }

    /// <summary>
    /// Makes the static library body and shape of a collider that is not static now and will be later (a barrow
    /// pushed by a passer-by, set down mid-fight), parked, so that becoming static makes nothing. Its shape is made
    /// for the world scale the collider has now, with no body above it.
    /// </summary>
    internal void PrepareStatic(Collider c)
    {
        EnsureWorld();
        if (!c.IsAlive || c.StaticHost is { Native.IsValid: true }) return;
        c.World = this;
        var t = c.Transform;
        var scale = t.LossyScale;
        var host = TakeStaticHost(c, t, scale);
        var shape = MakeShape(c, host, scale, c.Center * scale, c.LocalRotation);
        // The library body keeps room for the shape it has had.
        host.Native.AddShape(shape.Native, MassInertiaUpdateMode.Preserve);
        host.Shapes.Add(shape);
        ParkStatic(host, shape);
    }

    /// <summary>A destroyed collider's parked static body leaves the world for good.</summary>
    internal void DropStatic(Collider c)
    {
        if (c.StaticHost == null || _world == null) return;
        if (c.Shape != null) Unbind(c);
        var host = c.StaticHost;
        c.StaticHost = null;
        if (host.Native.IsValid) _world.Remove(host.Native);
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
            _hosts.Remove(host);
            if (host.Native.IsValid) ParkStatic(host, s);
            return;
        }
        if (host.Native.IsValid) host.Native.RemoveShape(s.Native, MassInertiaUpdateMode.Preserve);
        host.Shapes.Remove(s);
        c.Spare = s;
        host.MassDirty = true;
        host.Moved = true;
        _topologyDirty = true;
    }

}
