/*
 * Pins down when trigger and contact hooks fire, and above all when an exit must or must not be
 * heard. Each test builds a zone or a ground, moves or removes a ball, and compares the enter and
 * exit events of one or both sides as exact strings. Stays are left out of those strings and
 * counted apart, because their number depends on how many steps were run. The cases cover crossing
 * a zone, sleeping inside one, and colliders that vanish without moving away.
 */
using System.Numerics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;
using static Lobshot.Runtime.Tests.Physics.PhysicsScene;

namespace Lobshot.Runtime.Tests.Physics;

public class TriggerEventTests
{
    [Theory]
    [InlineData(Motion.Kinematic, Motion.Static, true)]   // an enemy walking into a static trigger volume
    [InlineData(Motion.Dynamic, Motion.Static, true)]
    [InlineData(Motion.Static, Motion.Static, false)]     // nothing carries a body: no overlap reported
    [InlineData(Motion.Static, Motion.Kinematic, true)]   // a zone carried by a kinematic passer-by over a still collider
    [InlineData(Motion.Kinematic, Motion.Kinematic, true)]
    [InlineData(Motion.Dynamic, Motion.Kinematic, true)]
    public void A_collider_crossing_a_trigger_enters_and_exits_once(Motion walker, Motion zone, bool reported)
    {
        using var t = new TestEngine();
        var w = Ball(t.Engine, "Walker", new Vector3(-4, 1, 0), walker, radius: 0.3f);
        // Without gravity a dynamic walker keeps its height of 1 and goes straight through the
        // zone. A static walker has no body and skips this.
        if (w.GetComponent<RigidBody>() is { } rb) rb.UseGravity = false;
        var z = Box(t.Engine, "Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), zone, trigger: true);

        // 160 moves of 0.05 carry the walker from x = -4 to about 4. With its radius of 0.3 it
        // overlaps the zone from x = -1.3 to 1.3, roughly 52 frames, which leaves ample room for
        // the check on more than 10 stays.
        for (var i = 0; i < 160; i++)
        {
            var step = new Vector3(0.05f, 0, 0);
            // A dynamic body is driven by velocity: 0.05 * 60 = 3 units per second, the same pace
            // as the others at 60 frames a second. Setting it every frame keeps the pace steady.
            if (walker == Motion.Dynamic) w.GetComponent<RigidBody>()!.Velocity = step * 60f;
            else w.Transform.Position += step;
            t.Frames(1);
        }

        Assert.Equal(reported ? "tenter:Zone texit:Zone" : "", w.Log().Edges);
        Assert.Equal(reported ? "tenter:Walker texit:Walker" : "", z.Log().Edges);
        // Both sides of a pair must hear the same number of stays, which is zero for both when
        // nothing is reported.
        Assert.Equal(w.Log().Count("tstay:"), z.Log().Count("tstay:"));
        if (reported) Assert.True(w.Log().Count("tstay:") > 10);
        // A trigger never pushes.
        Assert.True(w.Transform.Position.X > 3.5f);
    }

    [Fact]
    public void A_kinematic_body_with_frozen_axes_still_follows_its_transform_into_a_trigger()
    {
        // Enemies freeze their own body while alive; they must still set off pickup and stop zones.
        using var t = new TestEngine();
        var w = Ball(t.Engine, "Walker", new Vector3(-4, 1, 0), Motion.Kinematic, radius: 0.3f);
        // The freeze limits what the simulation may do to the body. Moves made through the
        // transform must still count.
        w.GetComponent<RigidBody>()!.Constraints = RigidBodyConstraints.FreezeAll;
        Box(t.Engine, "Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), Motion.Static, trigger: true);
        // 80 moves of 0.05 end at x = 0, the middle of the zone, so an enter is due and an exit is
        // not.
        for (var i = 0; i < 80; i++)
        {
            w.Transform.Position += new Vector3(0.05f, 0, 0);
            t.Frames(1);
        }
        Assert.StartsWith("tenter:Zone", w.Log().Edges);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_gets_no_exit()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        // The zone spans y = 0 to 2, so the ball is inside from the start at 1.5 and still inside
        // at rest near 0.5. That is why the zone's enter comes before the ground's, and why no
        // exit may follow.
        var zone = Box(t.Engine, "Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), Motion.Static, trigger: true);
        var ball = Ball(t.Engine, "Ball", new Vector3(0, 1.5f, 0), Motion.Dynamic);

        t.Advance(4f);

        Assert.True(ball.GetComponent<RigidBody>()!.IsSleeping());
        Assert.Equal("tenter:Zone enter:Ground", ball.Log().Edges);
        Assert.Equal("tenter:Ball", zone.Log().Edges);
        var stays = zone.Log().Count("tstay:");
        // Sleeping must not silence the pair: stays keep coming for a body that no longer moves.
        t.Frames(30);
        Assert.True(zone.Log().Count("tstay:") > stays);
    }

    /// <summary>
    /// The ways a collider can drop out of the simulation without moving out of the zone.
    /// </summary>
    public enum Leaving { DisableCollider, DeactivateObject, DestroyObject }

    [Theory]
    [InlineData(Leaving.DisableCollider)]
    [InlineData(Leaving.DeactivateObject)]
    [InlineData(Leaving.DestroyObject)]
    public void A_collider_that_stops_taking_part_leaves_the_trigger_it_was_in(Leaving how)
    {
        using var t = new TestEngine();
        var zone = Box(t.Engine, "Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), Motion.Static, trigger: true);
        // Kinematic, so it hangs in the middle of the zone and only the chosen way of leaving can
        // end the overlap.
        var ball = Ball(t.Engine, "Ball", new Vector3(0, 1, 0), Motion.Kinematic);
        t.Frames(5);
        Assert.Equal("tenter:Ball", zone.Log().Edges);

        switch (how)
        {
            case Leaving.DisableCollider: ball.GetComponent<Collider>()!.Enabled = false; break;
            case Leaving.DeactivateObject: ball.SetActive(false); break;
            case Leaving.DestroyObject: t.Engine.Destroy(ball); break;
        }
        t.Frames(5);

        Assert.Equal("tenter:Ball texit:Ball", zone.Log().Edges);
        // The world must drop the pair itself as well as report the exit, or the count would stay
        // at 1.
        Assert.Equal(0, t.World().TriggerOverlapCount);
        if (how == Leaving.DisableCollider)
        {
            // Its own hooks still run (the object is active) and hear the exit too.
            Assert.Equal("tenter:Zone texit:Zone", ball.Log().Edges);
            // Enabling it again on the spot counts as a new entry, with no movement needed.
            ball.GetComponent<Collider>()!.Enabled = true;
            t.Frames(3);
            Assert.Equal("tenter:Ball texit:Ball tenter:Ball", zone.Log().Edges);
        }
    }

    [Fact]
    public void A_contact_ends_when_a_collider_is_disabled_or_its_body_destroyed()
    {
        using var t = new TestEngine();
        var ground = Ground(t.Engine);
        ground.AddComponent<ContactLog>();
        var a = Ball(t.Engine, "A", new Vector3(-2, 0.5f, 0), Motion.Dynamic);
        var b = Ball(t.Engine, "B", new Vector3(2, 0.5f, 0), Motion.Dynamic);
        // Both balls start with their undersides at ground level, so half a second is plenty for
        // both contacts to begin.
        t.Advance(0.5f);
        a.GetComponent<Collider>()!.Enabled = false;
        // Only the body goes, while the object and its collider stay. The exit must therefore come
        // from losing the body and not from losing the shape.
        t.Engine.Destroy(b.GetComponent<RigidBody>()!);
        t.Frames(3);

        // B's collider stays behind as a static one, and static pairs do not touch.
        Assert.Equal("enter:A enter:B exit:A exit:B", ground.Log().Edges);
        // The collider must let go of the destroyed body, or it would still pass for a moving one.
        Assert.Null(b.GetComponent<Collider>()!.AttachedRigidBody);
    }
}
