using System.Numerics;

namespace Lobshot.Runtime.Physics;

internal enum PrimitiveKind { Box, Round }

/// <summary>
/// A collider's shape in world space for the quick tests the world runs itself: a box (centre, rotation, half
/// extents) or a round shape (a segment swept by a radius: a sphere when both ends coincide, else a capsule).
/// </summary>
internal struct Primitive
{
    public PrimitiveKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public Vector3 A, B;
    public float Radius;
}

/// <summary>
/// Closed-form touch tests between spheres, capsules and boxes. They answer Unknown where they cannot decide
/// cheaply (box against box, a segment inside a box, coincident centres); the caller then asks the library.
/// </summary>
internal static class PrimitiveTests
{
    public enum Result { Apart, Touching, Unknown }

    /// <summary>Whether the shapes are within <paramref name="margin"/> of each other; the normal points from a to b.</summary>
    public static Result Touch(in Primitive a, in Primitive b, float margin, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        if (a.Kind == PrimitiveKind.Round && b.Kind == PrimitiveKind.Round)
        {
            ClosestOnSegments(a.A, a.B, b.A, b.B, out var pa, out var pb);
            var d = pb - pa;
            var dist = d.Length();
            if (dist > a.Radius + b.Radius + margin) return Result.Apart;
            if (dist < 1e-5f) return Result.Unknown;
            normal = d / dist;
            point = ((pa + normal * a.Radius) + (pb - normal * b.Radius)) * 0.5f;
            return Result.Touching;
        }
        if (a.Kind == PrimitiveKind.Box && b.Kind == PrimitiveKind.Box) return Result.Unknown;
        var flip = a.Kind == PrimitiveKind.Box;
        ref readonly var round = ref flip ? ref b : ref a;
        ref readonly var box = ref flip ? ref a : ref b;
        var r = RoundToBox(round, box, margin, out point, out var fromBox);
        if (r != Result.Touching) return r;
        normal = flip ? fromBox : -fromBox;
        return r;
    }

    private static Result RoundToBox(in Primitive round, in Primitive box, float margin, out Vector3 point, out Vector3 fromBox)
    {
        point = default;
        fromBox = default;
        var inv = Quaternion.Conjugate(box.Rotation);
        var a = Vector3.Transform(round.A - box.Center, inv);
        var b = Vector3.Transform(round.B - box.Center, inv);
        var h = box.HalfExtents;
        // The distance from a segment point to a box is convex along the segment: a golden-section search finds its minimum.
        float lo = 0f, hi = 1f;
        if (Vector3.DistanceSquared(a, b) > 1e-10f)
        {
            const float g = 0.618034f;
            var x1 = hi - g * (hi - lo);
            var x2 = lo + g * (hi - lo);
            var f1 = DistanceSquaredToBox(Vector3.Lerp(a, b, x1), h);
            var f2 = DistanceSquaredToBox(Vector3.Lerp(a, b, x2), h);
            for (var i = 0; i < 24; i++)
            {
                if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = DistanceSquaredToBox(Vector3.Lerp(a, b, x1), h); }
                else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = DistanceSquaredToBox(Vector3.Lerp(a, b, x2), h); }
            }
        }
        var p = Vector3.Lerp(a, b, (lo + hi) * 0.5f);
        var q = Vector3.Clamp(p, -h, h);
        var d = p - q;
        var dist = d.Length();
        if (dist > round.Radius + margin) return Result.Apart;
        if (dist < 1e-5f) return Result.Unknown;
        var n = d / dist;
        fromBox = Vector3.Transform(n, box.Rotation);
        point = box.Center + Vector3.Transform((q + (p - n * round.Radius)) * 0.5f, box.Rotation);
        return Result.Touching;
    }

    private static float DistanceSquaredToBox(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    /// <summary>The closest points of two segments (either may be a single point).</summary>
    public static void ClosestOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-10f;
        if (a <= eps && e <= eps) { c1 = p1; c2 = p2; return; }
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
