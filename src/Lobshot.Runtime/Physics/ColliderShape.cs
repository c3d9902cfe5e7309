using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// A collider as bound into the physics library: its library shape (placed relative to the host body's origin) and
/// the few facts the broad-phase filter needs, copied here so that the filter reads no components.
/// </summary>
internal sealed class ColliderShape
{
    public ColliderShape(Collider collider, BodyHost host)
    {
        Collider = collider;
        Host = host;
    }

    public Collider Collider { get; }
    public BodyHost Host { get; }

    /// <summary>The library shape; it points back here through <see cref="IShapeOwner"/>.</summary>
    public RigidBodyShape Native = null!;

    public ulong ShapeId => Native.ShapeId;

    /// <summary>The collider's parent when it was bound: a new parent may mean another owning body.</summary>
    public Scenes.Transform? Parent;
    public int Layer;
    public bool Trigger;

    // The same shape described for the world's own quick tests, placed relative to the host body.
    public PrimitiveKind Kind;
    public Vector3 LocalCenter;
    public Quaternion LocalRotation = Quaternion.Identity;
    public Vector3 HalfExtents;
    public float Radius;
    public float HalfSegment;

    /// <summary>The shape where its host body is now.</summary>
    public Primitive ToPrimitive()
    {
        var n = Host.Native;
        var hostRot = n.Orientation.ToNumerics();
        var p = new Primitive
        {
            Kind = Kind,
            Center = n.Position.ToNumerics() + Vector3.Transform(LocalCenter, hostRot),
            Rotation = hostRot * LocalRotation,
            HalfExtents = HalfExtents,
            Radius = Radius,
        };
        if (Kind == PrimitiveKind.Round)
        {
            var axis = Vector3.Transform(new Vector3(0, HalfSegment, 0), p.Rotation);
            p.A = p.Center - axis;
            p.B = p.Center + axis;
        }
        return p;
    }
}

/// <summary>A library shape that knows the collider it stands for.</summary>
internal interface IShapeOwner
{
    ColliderShape Owner { get; }
}

// One subclass per library shape, so that shapes without an offset need no transforming wrapper in the step.
internal sealed class BoxProxy(float x, float y, float z, ColliderShape owner) : BoxShape(x, y, z), IShapeOwner
{
    public ColliderShape Owner { get; } = owner;
}

internal sealed class SphereProxy(float radius, ColliderShape owner) : SphereShape(radius), IShapeOwner
{
    public ColliderShape Owner { get; } = owner;
}

internal sealed class CapsuleProxy(float radius, float length, ColliderShape owner) : CapsuleShape(radius, length), IShapeOwner
{
    public ColliderShape Owner { get; } = owner;
}

internal sealed class OffsetProxy(RigidBodyShape inner, in Jitter2.LinearMath.JVector translation, in Jitter2.LinearMath.JMatrix rotation, ColliderShape owner)
    : TransformedShape(inner, translation, rotation), IShapeOwner
{
    public ColliderShape Owner { get; } = owner;
}
