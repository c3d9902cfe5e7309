/*
 * Derives a collider's shape, extents, description and nearest point from one radius, all through
 * ScaledRadius, so they agree on the size.
 */
using Lobshot.Runtime.Data;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lobshot.Runtime.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    [LevelDataRange(MinSize, MaxSize)]
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    /// <summary>
    /// A radius of 0.5 under scale (1, 3, 2) gives 1.5; a negative radius counts by its magnitude,
    /// and MinSize is the floor.
    /// </summary>
    internal float ScaledRadius(Vector3 absScale) => MathF.Max(MinSize, MathF.Abs(_radius) * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)));

    internal override RigidBodyShape CreateShape(Vector3 absScale, ColliderShape owner) => new SphereProxy(ScaledRadius(absScale), owner);

    internal override Vector3 LocalHalfExtents(Vector3 absScale) => new(ScaledRadius(absScale));

    /// <summary>
    /// Turning a sphere leaves its extents unchanged, so the rotation is ignored.
    /// </summary>
    internal override Vector3 WorldExtents(Quaternion rotation, Vector3 absScale) => new(ScaledRadius(absScale));

    internal override void Describe(Vector3 absScale, out PrimitiveKind kind, out Vector3 halfExtents, out float radius, out float halfSegment)
    {
        kind = PrimitiveKind.Round;
        halfExtents = default;
        radius = ScaledRadius(absScale);
        halfSegment = 0;
    }

    internal override Vector3 LocalClosestPoint(Vector3 local, Vector3 absScale)
    {
        var r = ScaledRadius(absScale);
        var len = local.Length();
        // Inside points return unchanged, including the centre, which avoids dividing by zero;
        // with r = 1, (0, 4, 0) becomes (0, 1, 0).
        return len <= r ? local : local * (r / len);
    }
}
