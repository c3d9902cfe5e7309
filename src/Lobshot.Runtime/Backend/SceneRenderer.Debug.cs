/*
 * Draws the debug system's shapes in world space, and does nothing when that system is absent or
 * its view is off. Each shape is reduced to raylib lines or a cube, with helpers that place box
 * corners, guard against unusable rotations and trace circles. The meaning of a shape's A and B
 * depends on its kind: end points for a line, centre and full size for a box, centre and normal
 * for a circle.
 */
using System.Numerics;
using Lobshot.Runtime.Debug;
using Lobshot.Runtime.Loop;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

internal sealed partial class SceneRenderer
{
    private static readonly Vector3[] BoxCorners =
    {
        new(-1, -1, -1), new(1, -1, -1), new(1, -1, 1), new(-1, -1, 1),
        new(-1, 1, -1), new(1, 1, -1), new(1, 1, 1), new(-1, 1, 1),
    };

    /// <summary>
    /// Index pairs into BoxCorners: the bottom ring, the top ring, then the uprights. Reordering
    /// the corners would break them.
    /// </summary>
    private static readonly (int A, int B)[] BoxEdges =
    {
        (0, 1), (1, 2), (2, 3), (3, 0), (4, 5), (5, 6), (6, 7), (7, 4), (0, 4), (1, 5), (2, 6), (3, 7),
    };

    /// <summary>The debug view's shapes over the world, depth-tested, while the view is switched on.</summary>
    private void DrawDebugShapes(Engine engine)
    {
        var debug = engine.FindSystem<DebugDrawSystem>();
        if (debug == null || !debug.ViewEnabled) return;
        var shapes = debug.Shapes;
        for (var i = 0; i < shapes.Length; i++)
        {
            ref readonly var s = ref shapes[i];
            var color = RaylibConvert.ToRl(s.Color);
            switch (s.Kind)
            {
                case DebugShapeKind.Line:
                    Raylib.DrawLine3D(s.A, s.B, color);
                    break;
                case DebugShapeKind.WireBox:
                    for (var e = 0; e < BoxEdges.Length; e++)
                        Raylib.DrawLine3D(Corner(s, BoxEdges[e].A), Corner(s, BoxEdges[e].B), color);
                    break;
                case DebugShapeKind.SolidBox:
                    Rlgl.PushMatrix();
                    // Rotation comes first and translation second, so the box turns about its own
                    // centre. The matrix carries the position, which is why the cube is drawn at
                    // zero, and the push and pop keep it from affecting later shapes.
                    Rlgl.MultMatrixf(RaylibConvert.ToRl(Matrix4x4.CreateFromQuaternion(Normalized(s.Rotation)) * Matrix4x4.CreateTranslation(s.A)));
                    Raylib.DrawCube(Vector3.Zero, s.B.X, s.B.Y, s.B.Z, color);
                    Rlgl.PopMatrix();
                    break;
                case DebugShapeKind.Circle:
                    Circle(s.A, s.Radius, s.B, color);
                    break;
                case DebugShapeKind.Sphere:
                    // Three circles around the world axes stand for the sphere.
                    Circle(s.A, s.Radius, Vector3.UnitX, color);
                    Circle(s.A, s.Radius, Vector3.UnitY, color);
                    Circle(s.A, s.Radius, Vector3.UnitZ, color);
                    break;
            }
        }
    }

    /// <summary>
    /// The corners span -1 to 1, so half the size scales them: size (2, 4, 6) puts corner 6 at (1,
    /// 2, 3) from the centre before rotation.
    /// </summary>
    private static Vector3 Corner(in DebugShape s, int i) => s.A + Vector3.Transform(BoxCorners[i] * s.B * 0.5f, Normalized(s.Rotation));

    /// <summary>
    /// An all-zero quaternion, as in a default shape, cannot be normalised without giving NaN, so
    /// it counts as no rotation.
    /// </summary>
    private static Quaternion Normalized(Quaternion q) => q.LengthSquared() < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(q);

    private static void Circle(Vector3 centre, float radius, Vector3 normal, Raylib_cs.Color color)
    {
        if (normal.LengthSquared() < 1e-6f) normal = Vector3.UnitY;
        normal = Vector3.Normalize(normal);
        // The helper axis must not be nearly parallel to the normal, or the cross product shrinks
        // towards zero; a normal close to Y therefore uses X.
        var u = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(normal, u);
        const int segments = 24;
        var prev = centre + u * radius;
        // Each step turns 15 degrees, and the last one, at a full turn, closes the ring.
        for (var k = 1; k <= segments; k++)
        {
            var a = k * MathF.Tau / segments;
            var p = centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            Raylib.DrawLine3D(prev, p, color);
            prev = p;
        }
    }
}
