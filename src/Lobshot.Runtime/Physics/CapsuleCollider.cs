using Lobshot.Runtime.Data;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is the full length including both caps,
/// along the local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private static readonly Quaternion AlongX = Rotation.Euler(0, 0, -90);
    private static readonly Quaternion AlongZ = Rotation.Euler(90, 0, 0);

    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    [LevelDataRange(MinSize, MaxSize)]
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    [LevelDataRange(0, MaxSize)]
    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; ShapeChanged(); } }
    }

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y, 2 = Z (other values are read as Y).</summary>
    [LevelDataRange(0, 2)]
    public int Direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; ShapeChanged(); } }
    }

    // The library's capsule lies along its local Y; the other directions turn it.
    internal override Quaternion LocalRotation => _direction switch { 0 => AlongX, 2 => AlongZ, _ => Quaternion.Identity };

    private void Scaled(Vector3 absScale, out float radius, out float halfSegment)
    {
        float along, across;
        switch (_direction)
        {
            case 0: along = absScale.X; across = MathF.Max(absScale.Y, absScale.Z); break;
            case 2: along = absScale.Z; across = MathF.Max(absScale.X, absScale.Y); break;
            default: along = absScale.Y; across = MathF.Max(absScale.X, absScale.Z); break;
        }
        radius = MathF.Max(MinSize, MathF.Abs(_radius) * across);
        halfSegment = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - radius);
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale, ColliderShape owner)
    {
        Scaled(absScale, out var r, out var half);
        return half < MinSize ? new SphereProxy(r, owner) : new CapsuleProxy(r, half * 2f, owner);
    }

    // In the shape's own frame the axis is Y (LocalRotation has turned it).
    internal override Vector3 LocalHalfExtents(Vector3 absScale)
    {
        Scaled(absScale, out var r, out var half);
        return new Vector3(r, half + r, r);
    }

    internal override void Describe(Vector3 absScale, out PrimitiveKind kind, out Vector3 halfExtents, out float radius, out float halfSegment)
    {
        kind = PrimitiveKind.Round;
        halfExtents = default;
        Scaled(absScale, out radius, out halfSegment);
        if (halfSegment < MinSize) halfSegment = 0;
    }

    internal override Vector3 LocalClosestPoint(Vector3 local, Vector3 absScale)
    {
        Scaled(absScale, out var r, out var half);
        var onAxis = new Vector3(0, Math.Clamp(local.Y, -half, half), 0);
        var d = local - onAxis;
        var len = d.Length();
        return len <= r ? local : onAxis + d * (r / len);
    }
}
