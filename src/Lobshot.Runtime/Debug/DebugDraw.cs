using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Debug;

/// <summary>
/// Draws into the debug view of the engine that is stepping (<see cref="Engine.Current"/>). A shape stays
/// <paramref name="duration"/> seconds of scaled game time, and at least one drawn frame; calls made while the view
/// is off cost nothing and are dropped.
/// </summary>
public static class DebugDraw
{
    /// <summary>Segments of a circle (and of each ring of a sphere) when the backend tessellates them.</summary>
    public const int CircleSegments = 60;

    public static bool ViewEnabled => System is { ViewEnabled: true };

    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f)
        => Add(DebugShapeKind.Line, from, to, Quaternion.Identity, 0f, color, duration);

    public static void WireBox(Vector3 center, Vector3 size, Color color, float duration = 0f)
        => Add(DebugShapeKind.WireBox, center, size, Quaternion.Identity, 0f, color, duration);

    public static void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color, float duration = 0f)
        => Add(DebugShapeKind.WireBox, center, size, rotation, 0f, color, duration);

    public static void SolidBox(Vector3 center, Vector3 size, Color color, float duration = 0f)
        => Add(DebugShapeKind.SolidBox, center, size, Quaternion.Identity, 0f, color, duration);

    public static void SolidBox(Vector3 center, Vector3 size, Quaternion rotation, Color color, float duration = 0f)
        => Add(DebugShapeKind.SolidBox, center, size, rotation, 0f, color, duration);

    /// <summary>A circle in the plane facing <paramref name="normal"/> (a zero normal leaves it in the XY plane).</summary>
    public static void Circle(Vector3 center, float radius, Vector3 normal, Color color, float duration = 0f)
    {
        var n = normal.LengthSquared() < 1e-10f ? Vector3.UnitZ : Vector3.Normalize(normal);
        Add(DebugShapeKind.Circle, center, n, Quaternion.Identity, radius, color, duration);
    }

    public static void Sphere(Vector3 center, float radius, Color color, float duration = 0f)
        => Add(DebugShapeKind.Sphere, center, Vector3.Zero, Quaternion.Identity, radius, color, duration);

    private static DebugDrawSystem? System => Engine.Current?.FindSystem<DebugDrawSystem>();

    private static void Add(DebugShapeKind kind, Vector3 a, Vector3 b, Quaternion rotation, float radius, Color color, float duration)
    {
        var engine = Engine.Current;
        var system = engine?.FindSystem<DebugDrawSystem>();
        if (system == null || !system.ViewEnabled) return;
        system.Add(new DebugShape
        {
            Kind = kind, A = a, B = b, Rotation = rotation, Radius = radius, Color = color,
            // A one-frame shape goes at the next frame start even when the clock stands still (time scale 0).
            ExpiresAt = duration > 0f ? engine!.Time.Time + duration : float.NegativeInfinity,
        });
    }
}
