/*
 * Turns an edge-length size and the object's absolute world scale into a library box, a quick-test
 * description and a closest point, all in the box's own centred frame.
 */
using Lobshot.Runtime.Data;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lobshot.Runtime.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    [LevelDataRange(MinSize, MaxSize)]
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale, ColliderShape owner)
    {
        // The floor works per axis: size (2, 0, 1) at scale 1 gives edges 2, 0.0001 and 1, not a
        // flat box.
        var s = Vector3.Max(_size * absScale, new Vector3(MinSize));
        return new BoxProxy(s.X, s.Y, s.Z, owner);
    }

    internal override Vector3 LocalHalfExtents(Vector3 absScale) => Abs(_size * absScale) * 0.5f;

    internal override void Describe(Vector3 absScale, out PrimitiveKind kind, out Vector3 halfExtents, out float radius, out float halfSegment)
    {
        kind = PrimitiveKind.Box;
        // The floor is halved because these are half extents, while CreateShape floors full edges.
        halfExtents = Vector3.Max(LocalHalfExtents(absScale), new Vector3(MinSize * 0.5f));
        radius = 0;
        halfSegment = 0;
    }

    internal override Vector3 LocalClosestPoint(Vector3 local, Vector3 absScale)
    {
        var h = LocalHalfExtents(absScale);
        return Vector3.Clamp(local, -h, h);
    }
}
