/*
 * Checks the transform hierarchy through a real engine: poses composed down from a parent and
 * inverted back, reparenting, sibling order and looking at a point, plus the Euler conversions
 * those rotations rest on. Each hierarchy test builds its own TestEngine, so no objects carry over
 * between tests, and positions and axes are compared through one distance check because composed
 * floats seldom match exactly.
 */
using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Scenes;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_through_parents_and_back()
    {
        using var t = new TestEngine();
        var parent = t.Engine.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotation.Euler(0, 90, 0); // forward turns to +X (right)
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = t.Engine.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), turns to (2, 0, 0)
        // and lands at (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(-Vector3.UnitZ, child.Right);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        // A direction ignores scale; divided by the parent's 2, this would be 0.5 long.
        Near(new Vector3(0, 0, 1), parent.InverseTransformDirection(Vector3.UnitX));

        child.Position = new Vector3(10, 4, 0);
        // The world offset (0, 4, 0) lies on the yaw axis, so only the scale changes it: 4 / 2 =
        // 2.
        Near(new Vector3(0, 2, 0), child.LocalPosition);

        // The matrix places points where the transform does, non-uniform scale and rotation included.
        child.LocalScale = new Vector3(1, 3, 0.5f);
        child.LocalRotation = Rotation.Euler(30, 0, 45);
        var local = new Vector3(0.3f, -1.2f, 2f);
        Near(child.TransformPoint(local), Vector3.Transform(local, child.LocalToWorldMatrix));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        using var t = new TestEngine();
        var a = t.Engine.CreateObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        var b = t.Engine.CreateObject("b").Transform;
        b.Position = new Vector3(5, 5, 5);
        b.Rotation = Rotation.Euler(0, 45, 0);

        a.SetParent(b);
        Near(new Vector3(1, 2, 3), a.Position);
        a.SetParent(null);
        a.SetParent(b, keepWorldPose: false);
        // Unparenting left (1, 2, 3) as the local position; without keepWorldPose it is reread in
        // b's turned and shifted space.
        Near(b.TransformPoint(new Vector3(1, 2, 3)), a.Position);
        Assert.Same(b, a.Parent);
        // a is already under b, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => b.SetParent(a));
    }

    [Fact]
    public void Look_at_and_sibling_order()
    {
        using var t = new TestEngine();
        var eye = t.Engine.CreateObject("eye").Transform;
        eye.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, eye.Forward);
        Near(Vector3.UnitY, eye.Up);

        var root = t.Engine.CreateObject("root").Transform;
        var c1 = t.Engine.CreateObject("1", root).Transform;
        var c2 = t.Engine.CreateObject("2", root).Transform;
        var c3 = t.Engine.CreateObject("3", root).Transform;
        c3.SiblingIndex = 0;
        Assert.Equal(new[] { "3", "1", "2" }, root.Children.Select(c => c.SceneObject.Name));
        c3.SetAsLastSibling();
        Assert.Equal(2, c3.SiblingIndex);
        Assert.Same(c2, root.Find("2"));
        Assert.NotNull(c1);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(10, 200, 45)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.Euler(Rotation.ToEuler(q));
        // Rotations are compared, not the three angles, since different triples can describe one
        // rotation: a yaw of 200 equals -160.
        Assert.True(Rotation.Angle(q, back) < 0.01f);
    }
}
