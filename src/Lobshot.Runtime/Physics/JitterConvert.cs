using System.Numerics;
using Jitter2.LinearMath;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// The one place where the physics library's math types meet System.Numerics. Everything outside this folder sees
/// only Vector3, Quaternion and Bounds.
/// </summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The rotation matrix of a quaternion in the library's column-vector layout.</summary>
    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static Bounds ToBounds(this in JBoundingBox box) => Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());

    public static JBoundingBox ToJ(this Bounds b) => new(b.Min.ToJ(), b.Max.ToJ());
}
