/*
 * Checks collider geometry in two ways: by worked numbers for a box, a capsule and a sphere under
 * offset, rotation or scale, and by comparing the world's quick touch check with the library's on
 * 600 random pairs. The random test builds its pairs through RandomCollider and R, which share one
 * seeded generator, so the order of the draws decides every case. ApproxVec gives the worked
 * numbers their tolerance.
 */
using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Tests.Support;
using static Lobshot.Runtime.Tests.Physics.PhysicsScene;

namespace Lobshot.Runtime.Tests.Physics;

public class ColliderGeometryTests
{
    [Fact]
    public void Closest_points_and_bounds_follow_offset_rotation_scale_and_capsule_direction()
    {
        using var t = new TestEngine();
        var box = t.Engine.CreateObject("Box");
        box.Transform.Position = new Vector3(10, 0, 0);
        box.Transform.Rotation = Rotation.Euler(0, 90, 0); // local +X now points along world -Z
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        var b = box.AddComponent<BoxCollider>();
        b.Size = new Vector3(1, 1, 1);
        b.Center = new Vector3(0.5f, 0, 0); // 1 unit along local X once scaled, so the centre is at (10, 0, -1)
        Assert.Equal(new Vector3(10, 0, -1), b.Bounds.Center, new ApproxVec(1e-4f));
        Assert.Equal(new Vector3(1, 1, 2), b.Bounds.Size, new ApproxVec(1e-4f));
        // The box spans z from -2 to 0, so a point at z = -5 is clamped to the face at -2, while
        // the next point, already inside, comes back unchanged.
        Assert.Equal(new Vector3(10, 0, -2), b.ClosestPoint(new Vector3(10, 0, -5)), new ApproxVec(1e-4f));
        Assert.Equal(new Vector3(10, 0.2f, -1.5f), b.ClosestPoint(new Vector3(10, 0.2f, -1.5f)), new ApproxVec(1e-4f));

        var cap = t.Engine.CreateObject("Capsule");
        var c = cap.AddComponent<CapsuleCollider>();
        c.Radius = 0.5f;
        c.Height = 3f;
        // Direction 0 lays the capsule along X. Height 3 includes both caps of radius 0.5, which
        // leaves a core from x = -1 to 1: the point above x = 1 lands 0.5 above the core, the far
        // one at 1 + 0.5.
        c.Direction = 0;
        Assert.Equal(new Vector3(3, 1, 1), c.Bounds.Size, new ApproxVec(1e-4f));
        Assert.Equal(new Vector3(1, 0.5f, 0), c.ClosestPoint(new Vector3(1, 4, 0)), new ApproxVec(1e-4f));
        Assert.Equal(new Vector3(1.5f, 0, 0), c.ClosestPoint(new Vector3(9, 0, 0)), new ApproxVec(1e-4f));

        var ball = t.Engine.CreateObject("Ball");
        ball.Transform.LocalScale = new Vector3(1, 3, 1);
        var s = ball.AddComponent<SphereCollider>();
        // A sphere cannot stretch, so the largest scale, 3, sizes it on all three axes.
        Assert.Equal(new Vector3(3, 3, 3), s.Bounds.Size, new ApproxVec(1e-4f));
    }

    [Fact]
    public void Quick_touch_tests_agree_with_the_library_on_random_pairs()
    {
        // Spheres, capsules (some lying along X or Z) and boxes at random poses, tested by the world's closed-form
        // check and by the library's general one; they must agree wherever the answer is not within a hair of the margin.
        using var t = new TestEngine();
        var rnd = new Random(5);
        var world = t.World();
        var decided = 0;
        for (var i = 0; i < 600; i++)
        {
            var a = RandomCollider(t, rnd, i % 3, new Vector3(R(rnd, -1.5f, 1.5f), R(rnd, -1.5f, 1.5f), R(rnd, -1.5f, 1.5f)));
            // Together with i % 3 above, nine cases in a row cover the nine ordered shape pairs; i
            // = 5 gives a box against a capsule.
            var b = RandomCollider(t, rnd, i / 3 % 3, Vector3.Zero);
            var (quick, library, depth) = world.CompareTouch(a, b, PhysicsWorld.ContactOffset);
            t.Engine.DestroyImmediate(a.SceneObject);
            t.Engine.DestroyImmediate(b.SceneObject);
            // Depth is negative across a gap, so the sum is near zero when the gap equals
            // ContactOffset, where rounding may tip the answer. A null quick result means there is
            // nothing to compare.
            if (quick == null || MathF.Abs(depth + PhysicsWorld.ContactOffset) < 2e-3f) continue;
            decided++;
            Assert.True(quick == library, $"case {i}: quick {quick}, library {library} at depth {depth}");
        }
        // Guards against a pass in which too many pairs were skipped.
        Assert.True(decided > 400, $"{decided} cases decided");
    }

    private static float R(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    private static Collider RandomCollider(TestEngine t, Random rnd, int kind, Vector3 at)
    {
        var o = t.Engine.CreateObject("C");
        o.Transform.Position = at;
        o.Transform.Rotation = Rotation.Euler(R(rnd, 0, 360), R(rnd, 0, 360), R(rnd, 0, 360));
        o.AddComponent<RigidBody>().IsKinematic = true;
        Collider col;
        switch (kind)
        {
            case 0: col = o.AddComponent<SphereCollider>(); ((SphereCollider)col).Radius = R(rnd, 0.1f, 1f); break;
            case 1:
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = R(rnd, 0.1f, 0.6f);
                c.Height = R(rnd, 0.3f, 3f);
                c.Direction = rnd.Next(3);
                col = c;
                break;
            default: col = o.AddComponent<BoxCollider>(); ((BoxCollider)col).Size = new Vector3(R(rnd, 0.2f, 2f), R(rnd, 0.2f, 2f), R(rnd, 0.2f, 2f)); break;
        }
        col.Center = new Vector3(R(rnd, -0.3f, 0.3f), R(rnd, -0.3f, 0.3f), 0);
        return col;
    }
}

internal sealed class ApproxVec(float eps) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
    /// <summary>
    /// Vectors within eps count as equal but could hash apart, so one constant keeps equal values
    /// on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
