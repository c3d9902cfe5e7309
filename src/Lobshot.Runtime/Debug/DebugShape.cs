using System.Numerics;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Debug;

/// <summary>One shape of the debug view, in world coordinates (see <see cref="DebugShapeKind"/> for what A and B mean).</summary>
public struct DebugShape
{
    public DebugShapeKind Kind;
    public Vector3 A;
    public Vector3 B;
    public Quaternion Rotation;
    public float Radius;
    public Color Color;

    /// <summary>Scaled game time after which the shape is dropped at a frame start (it is always drawn at least once).</summary>
    public float ExpiresAt;
}
