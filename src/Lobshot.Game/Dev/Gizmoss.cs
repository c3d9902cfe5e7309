using System.Numerics;
using Lobshot.Runtime.Debug;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Color = Lobshot.Runtime.Mathematics.Color;

namespace Lobshot.Game.Dev;

/// <summary>
/// Outlines for the debug view (F3 in the window): renderer bounds and circles, all in one shared colour that
/// callers set before they draw. Drawing costs nothing while the view is off.
/// </summary>
public static class Gizmoss
{
    public const int CircleSegments = 60;
    public const float BoundsAlpha = 0.5f;

    /// <summary>The colour of every outline drawn next; it keeps the last value any caller set.</summary>
    public static Color Color = Color.White;

    [ThreadStatic] private static Vector3[]? _circle;

    /// <summary>The world bounds of the renderer on <paramref name="renderer"/>'s object as a box at half opacity,
    /// filled unless <paramref name="wireframe"/>. Nothing without a renderer.</summary>
    public static void DrawObjectBound(Transform renderer, bool wireframe)
    {
        var r = renderer.SceneObject.GetComponent<MeshRenderer>();
        if (r == null) return;
        var color = new Color(Color.R, Color.G, Color.B, BoundsAlpha);
        var b = r.Bounds;
        DebugDraw.WireBox(b.Center, b.Extents * 2f, color);
        if (!wireframe) DebugDraw.SolidBox(b.Center, b.Extents * 2f, color);
    }

    /// <summary>A circle of <see cref="CircleSegments"/> lines around <paramref name="center"/> whose plane faces
    /// <paramref name="direction"/> (a zero direction leaves it facing +Z).</summary>
    public static void DrawCircle(Vector3 center, float radius, Vector3 direction)
    {
        var points = _circle ??= new Vector3[CircleSegments + 1];
        for (var i = 0; i < CircleSegments; i++)
        {
            var a = i * 6.2831855f / CircleSegments;
            points[i] = new Vector3(radius * MathF.Sin(a), radius * MathF.Cos(a), 0);
        }
        points[CircleSegments] = points[0];
        ChangeVectorDirection(points, direction);
        for (var i = 0; i < CircleSegments; i++) DebugDraw.Line(center + points[i], center + points[i + 1], Color);
    }

    /// <summary>Turns the points in place so that +Z points along <paramref name="direction"/>, with world up as up;
    /// a zero direction leaves them as they are.</summary>
    public static Vector3[] ChangeVectorDirection(Vector3[] vector, Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-10f) return vector;
        var rotation = Rotation.LookRotation(direction, Vector3.UnitY);
        for (var i = 0; i < vector.Length; i++) vector[i] = Vector3.Transform(vector[i], rotation);
        return vector;
    }
}
