using System.Numerics;
using Jitter2.Collision.Shapes;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// Base of every collider. A collider belongs to the nearest enabled <see cref="RigidBody"/> on its object or above
/// it; with none it is static and follows its transform (a moved static collider still pushes and reports contacts).
/// It takes part in contacts, triggers and queries while it is enabled and its object is active. Its size is scaled
/// by the object's world scale; <see cref="Center"/> is an offset in the object's local space.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger reports overlaps instead of pushing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }

    internal PhysicsWorld? World;
    internal int Id;
    internal ColliderShape? Shape;
    /// <summary>The shape this collider had on its body before it was switched off, kept for when it comes back.</summary>
    internal ColliderShape? Spare;
    /// <summary>The static library body this collider had when it had no body, kept parked while it has one or is off.</summary>
    internal BodyHost? StaticHost;
    internal RigidBody? Owner;
    internal bool Registered;
    internal bool ShapeDirty;

    /// <summary>The rigid body this collider belongs to, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            if (Registered && World != null)
            {
                World.EnsureTopology();
                return Owner;
            }
            return PhysicsWorld.FindOwner(this);
        }
    }

    /// <summary>
    /// For a collider that is off and will be switched on later on the body it belongs to now (a held ragdoll's part):
    /// makes its physics shape at once, so that switching it on makes nothing new. Does nothing while the collider
    /// has no body or is already in the world.
    /// </summary>
    public void PrepareShape() => Engine.GetSystem<PhysicsWorld>().PrepareShape(this);

    /// <summary>
    /// For a collider that belongs to a body or is off now and will later be static, with no body above it, at the
    /// world scale it has now (a barrow pushed by a passer-by and set down mid-fight): makes its static physics body
    /// and shape at once, so that becoming static makes nothing new.
    /// </summary>
    public void PrepareStatic() => Engine.GetSystem<PhysicsWorld>().PrepareStatic(this);

    /// <summary>World-space axis-aligned box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            var rot = t.Rotation * LocalRotation;
            var ext = WorldExtents(rot, Abs(t.LossyScale));
            return new Bounds(t.TransformPoint(_center), ext * 2f);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var t = Transform;
        var rot = t.Rotation * LocalRotation;
        var centre = t.TransformPoint(_center);
        var local = Vector3.Transform(point - centre, Quaternion.Conjugate(rot));
        var closest = LocalClosestPoint(local, Abs(t.LossyScale));
        return centre + Vector3.Transform(closest, rot);
    }

    /// <summary>True while the collider takes part in the world.</summary>
    internal bool IsEffective => Registered && IsAlive && Enabled && SceneObject.ActiveInHierarchy;

    /// <summary>Extra rotation of the shape's own axes relative to the object (a capsule lying along X or Z).</summary>
    internal virtual Quaternion LocalRotation => Quaternion.Identity;

    /// <summary>The library shape at the given world scale, centred on its own origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 absScale, ColliderShape owner);

    /// <summary>Half extents of the world box for the shape turned by <paramref name="rotation"/>.</summary>
    internal virtual Vector3 WorldExtents(Quaternion rotation, Vector3 absScale)
    {
        var h = LocalHalfExtents(absScale);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }

    internal abstract Vector3 LocalHalfExtents(Vector3 absScale);

    /// <summary>Nearest point of the shape to a point, both in the shape's own (scaled, centred) frame.</summary>
    internal abstract Vector3 LocalClosestPoint(Vector3 local, Vector3 absScale);

    /// <summary>The shape for the world's quick tests: a box's half extents, or a radius and half segment along Y.</summary>
    internal abstract void Describe(Vector3 absScale, out PrimitiveKind kind, out Vector3 halfExtents, out float radius, out float halfSegment);

    /// <summary>Called by subclasses when a size changes: the shape is rebuilt before the next step or query.</summary>
    protected void ShapeChanged() => World?.ColliderChanged(this);

    protected internal override void OnEnable() => Engine.GetSystem<PhysicsWorld>().AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    protected internal override void OnDestroyed() => World?.DropStatic(this);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>The smallest and largest size (radius, height, box side) a collider takes; level data is held to them.</summary>
    internal const float MinSize = 1e-4f;
    internal const float MaxSize = 1e4f;
}
