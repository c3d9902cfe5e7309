/*
 * Checks which contact events objects receive, and what those events carry, as bodies and
 * colliders move, change parent or are switched off. Each test builds a small scene in its own
 * TestEngine, runs frames so that the physics can step, and then reads contact logs, poses or
 * collider state. In a log, Edges gives the enter and exit events in order, while stay events are
 * counted apart. ApproachAndLeave drives the tests that need a full touch-and-part cycle, and
 * Weightless takes gravity off the bodies it moves.
 */
using System.Numerics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;
using static Lobshot.Runtime.Tests.Physics.PhysicsScene;

namespace Lobshot.Runtime.Tests.Physics;

public class ContactEventTests
{
    /// <summary>Moves the mover towards +X for a second and back for a second: by velocity when dynamic, by its transform otherwise.</summary>
    private static void ApproachAndLeave(TestEngine t, SceneObject mover, Motion motion)
    {
        // At 3 units a second, 60 frames carry the mover 3 units: from x = -3 to the target at 0,
        // then back.
        const float speed = 3f;
        for (var dir = 1; dir >= -1; dir -= 2)
        {
            for (var i = 0; i < 60; i++)
            {
                // Set again on each frame, because the collision itself changes a dynamic body's
                // velocity and the mover would otherwise stop or bounce off.
                if (motion == Motion.Dynamic) mover.GetComponent<RigidBody>()!.Velocity = new Vector3(speed * dir, 0, 0);
                else mover.Transform.Position += new Vector3(speed * dir / 60f, 0, 0);
                t.Frames(1);
            }
        }
        // The mover is halted and a few more frames run, so that a late exit event still reaches
        // the logs before they are read.
        if (motion == Motion.Dynamic) mover.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        t.Frames(5);
    }

    private static SceneObject Weightless(SceneObject o, float mass = 1f)
    {
        var rb = o.GetComponent<RigidBody>();
        if (rb != null) { rb.UseGravity = false; rb.Mass = mass; }
        return o;
    }

    [Theory]
    [InlineData(Motion.Dynamic, Motion.Static)]
    [InlineData(Motion.Dynamic, Motion.Kinematic)]
    [InlineData(Motion.Dynamic, Motion.Dynamic)]
    [InlineData(Motion.Kinematic, Motion.Static)]
    [InlineData(Motion.Kinematic, Motion.Kinematic)]
    [InlineData(Motion.Kinematic, Motion.Dynamic)]
    [InlineData(Motion.Static, Motion.Kinematic)]
    [InlineData(Motion.Static, Motion.Dynamic)]
    public void Contact_enters_once_stays_and_exits_once_whatever_the_motion_types(Motion mover, Motion target)
    {
        using var t = new TestEngine();
        var m = Weightless(Ball(t.Engine, "Mover", new Vector3(-3, 1, 0), mover));
        // A thousand times heavier than the mover, so a dynamic target hardly gives way and the
        // mover can part from it on the way back.
        var g = Weightless(Ball(t.Engine, "Target", new Vector3(0, 1, 0), target), mass: 1000f);

        ApproachAndLeave(t, m, mover);

        Assert.Equal("enter:Target exit:Target", m.Log().Edges);
        Assert.Equal("enter:Mover exit:Mover", g.Log().Edges);
        Assert.True(m.Log().Count("stay:") > 0);
        Assert.Equal(m.Log().Count("stay:"), g.Log().Count("stay:"));
    }

    [Fact]
    public void Two_static_colliders_never_touch_even_when_one_is_moved_by_code()
    {
        using var t = new TestEngine();
        var m = Ball(t.Engine, "Mover", new Vector3(-3, 1, 0), Motion.Static);
        var g = Ball(t.Engine, "Target", new Vector3(0, 1, 0), Motion.Static);
        // Motion.Static selects the transform path, which takes the mover right onto the target's
        // centre, so the empty logs are not due to a miss.
        ApproachAndLeave(t, m, Motion.Static);
        Assert.Empty(m.Log().Events);
        Assert.Empty(g.Log().Events);
    }

    [Fact]
    public void A_contact_reports_the_point_the_normal_away_from_the_other_and_the_other_body()
    {
        using var t = new TestEngine();
        var ground = Ground(t.Engine);
        ground.AddComponent<ContactLog>();
        var ball = Ball(t.Engine, "Ball", new Vector3(0, 2, 0), Motion.Dynamic);
        t.Advance(2f);

        // Each side's normal points towards the object that receives the event: up for the ball,
        // down for the ground. The ground has no body, so the ball sees a collider with a null
        // RigidBody.
        var seenByBall = ball.Log().LastCollision;
        Assert.Same(ground.GetComponent<Collider>(), seenByBall.Collider);
        Assert.Null(seenByBall.RigidBody);
        Assert.True(seenByBall.Normal.Y > 0.99f, $"ball sees {seenByBall.Normal}");
        Assert.InRange(seenByBall.Point.Y, -0.05f, 0.05f);

        var seenByGround = ground.Log().LastCollision;
        Assert.Same(ball.GetComponent<RigidBody>(), seenByGround.RigidBody);
        Assert.True(seenByGround.Normal.Y < -0.99f, $"ground sees {seenByGround.Normal}");
    }

    [Fact]
    public void Hooks_on_the_body_object_hear_contacts_of_child_colliders_which_move_with_the_body()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var root = t.Engine.CreateObject("Crate");
        root.Transform.Position = new Vector3(0, 3, 0);
        root.AddComponent<RigidBody>();
        root.AddComponent<ContactLog>();
        var child = t.Engine.CreateObject("Foot", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, -1, 0);
        var col = child.AddComponent<SphereCollider>();
        col.Radius = 0.25f;
        child.AddComponent<ContactLog>();

        t.Advance(2.5f);

        Assert.Same(root.GetComponent<RigidBody>(), col.AttachedRigidBody);
        // The contact is heard by the object with the collider and by the one with the body. The
        // exact string also rules out a bounce, which would add an exit and a second enter.
        Assert.Equal("enter:Ground", root.Log().Edges);
        Assert.Equal("enter:Ground", child.Log().Edges);
        // The sphere rests on the ground one unit below the body's origin.
        Assert.InRange(root.Transform.Position.Y, 1.2f, 1.3f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_body()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var pusher = Box(t.Engine, "Pusher", new Vector3(-2, 0.5f, 0), Vector3.One, Motion.Kinematic);
        var crate = Box(t.Engine, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, Motion.Dynamic);
        t.Frames(10);
        // 90 steps of 2/60 move the pusher 3 units, to x = 1. Two half widths of 0.5 put the
        // crate's centre near 2, clear of the 1.5 asked for.
        MoveEachFrame(t, pusher, new Vector3(2f / 60f, 0, 0), 90);
        Assert.True(crate.Transform.Position.X > 1.5f, $"crate at {crate.Transform.Position}");
        Assert.Contains("enter:Crate", pusher.Log().Events);
    }

    [Fact]
    public void A_static_collider_moved_by_code_follows_its_transform_for_queries_and_contacts()
    {
        using var t = new TestEngine();
        var wall = Box(t.Engine, "Wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f), Motion.Static);
        var ball = Ball(t.Engine, "Ball", new Vector3(0, 1, 0), Motion.Kinematic);
        t.Frames(2);
        Assert.True(t.World().Raycast(new Vector3(0, 1, -1), Vector3.UnitZ, 100, Lobshot.Runtime.Physics.Physics.AllLayers, false, out var hit));
        Assert.Same(ball.GetComponent<Collider>(), hit.Collider);

        // 48 steps of 0.1 bring the wall from z = 5 to 0.2, with its near face at 0.1, inside the
        // ball.
        MoveEachFrame(t, wall, new Vector3(0, 0, -0.1f), 48);
        Assert.Contains("enter:Wall", ball.Log().Events);
        // The ball would stop the ray at z = -0.5, before the wall; with it gone the distance is 1
        // + 0.1 = 1.1.
        ball.SetActive(false);
        t.Frames(2);
        Assert.True(t.World().Raycast(new Vector3(0, 1, -1), Vector3.UnitZ, 100, Lobshot.Runtime.Physics.Physics.AllLayers, false, out hit));
        Assert.Same(wall.GetComponent<Collider>(), hit.Collider);
        Assert.InRange(hit.Distance, 1f, 2f);
    }

    [Fact]
    public void A_collider_put_under_a_body_joins_it_and_leaves_it_again_when_taken_off()
    {
        using var t = new TestEngine();
        var carrier = Ball(t.Engine, "Carrier", new Vector3(0, 5, 0), Motion.Kinematic);
        var stone = Ball(t.Engine, "Stone", new Vector3(3, 5, 0), Motion.Static, radius: 0.2f);
        t.Frames(2);
        Assert.Null(stone.GetComponent<Collider>()!.AttachedRigidBody);

        // Nothing but the parent changes here; the frames that follow let the physics pick up the
        // new owner before it is read.
        stone.Transform.SetParent(carrier.Transform);
        t.Frames(2);
        Assert.Same(carrier.GetComponent<RigidBody>(), stone.GetComponent<Collider>()!.AttachedRigidBody);

        stone.Transform.SetParent(null);
        t.Frames(2);
        Assert.Null(stone.GetComponent<Collider>()!.AttachedRigidBody);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_switched_off_and_on_again_collides_as_before_and_keeps_its_shape_unless_it_changed(bool resized)
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var ball = Ball(t.Engine, "Ball", new Vector3(0, 3, 0), Motion.Dynamic);
        var sphere = ball.GetComponent<SphereCollider>()!;
        t.Frames(2);
        // Kept to tell whether switching on reuses the shape object: the same reference is
        // expected with the radius unchanged, another one if the radius went to 0.25 while the
        // collider was off.
        var before = sphere.Shape;
        sphere.Enabled = false;
        t.Frames(2);
        if (resized) sphere.Radius = 0.25f;
        sphere.Enabled = true;
        t.Advance(2f);

        Assert.Equal(resized, !ReferenceEquals(before, sphere.Shape));
        Assert.Contains("enter:Ground", ball.Log().Events);
        // It rests on the ground at its own radius: the library has the size the collider has now.
        Assert.InRange(ball.Transform.Position.Y, sphere.Radius - 0.05f, sphere.Radius + 0.05f);
    }
}
