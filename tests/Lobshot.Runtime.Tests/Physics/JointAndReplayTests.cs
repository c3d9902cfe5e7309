/*
 * Tests joints on a ragdoll and on a single hinged bar, and checks that a simulation repeats to
 * the bit when run again. Ragdoll builds the jointed figure that four of the scenes use; the tests
 * push it, draw it with interpolation or take a part away, and then read poses, contact logs and
 * the world's joint and teleport counts. Replay plays one scripted scene to its end and returns
 * the final poses as text, which the last test compares across two runs.
 */
using System.Numerics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;
using static Lobshot.Runtime.Tests.Physics.PhysicsScene;

namespace Lobshot.Runtime.Tests.Physics;

public class JointAndReplayTests
{
    /// <summary>A torso with a head above and two legs below, all jointed, overlapping where they meet.</summary>
    private static SceneObject Ragdoll(TestEngine t, Vector3 at, string name = "Doll")
    {
        var torso = Box(t.Engine, name, at, new Vector3(0.5f, 0.8f, 0.3f), Motion.Dynamic);
        torso.GetComponent<RigidBody>()!.Mass = 30;
        // The head's underside, at 0.6 - 0.25 = 0.35, lies inside the torso, whose top is at 0.4.
        // The neck's anchor, given in the head's own space, sits at that same 0.35.
        var head = Ball(t.Engine, name + "Head", at + new Vector3(0, 0.6f, 0), Motion.Dynamic, radius: 0.25f);
        head.Transform.SetParent(torso.Transform);
        head.GetComponent<RigidBody>()!.Mass = 5;
        var neck = head.AddComponent<CharacterJoint>();
        neck.ConnectedBody = torso.GetComponent<RigidBody>();
        neck.Anchor = new Vector3(0, -0.25f, 0);
        neck.Axis = Vector3.UnitY;
        neck.SwingAxis = Vector3.UnitX;
        for (var side = -1; side <= 1; side += 2)
        {
            var leg = t.Engine.CreateObject(name + (side < 0 ? "LegL" : "LegR"), torso.Transform);
            // Position is in world space although the leg is already a child of the torso, hence
            // the added at. The knee anchor, 0.4 above the leg's centre, then falls on the torso's
            // underside: -0.8 + 0.4 = -0.4.
            leg.Transform.Position = at + new Vector3(0.15f * side, -0.8f, 0);
            var cap = leg.AddComponent<CapsuleCollider>();
            cap.Radius = 0.12f;
            cap.Height = 0.9f;
            leg.AddComponent<RigidBody>().Mass = 8;
            leg.AddComponent<ContactLog>();
            var knee = leg.AddComponent<HingeJoint>();
            knee.ConnectedBody = torso.GetComponent<RigidBody>();
            knee.Anchor = new Vector3(0, 0.4f, 0);
            knee.Axis = Vector3.UnitX;
            knee.UseLimits = true;
            knee.Limits = new JointLimits { Min = -60, Max = 60 };
        }
        return torso;
    }

    [Fact]
    public void A_ragdoll_falls_in_one_piece_and_its_joined_parts_never_touch_each_other()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var doll = Ragdoll(t, new Vector3(0, 2, 0));
        doll.GetComponent<RigidBody>()!.AddForce(new Vector3(60, 0, 0), ForceMode.Impulse);
        t.Advance(4f);

        // One neck and two knees.
        Assert.Equal(3, t.World().BuiltJointCount);
        // Each part is joined to the torso only, so only torso pairs are ruled out (the legs may knock together).
        Assert.DoesNotContain(doll.Log().Events, e => e.Contains(":Doll", StringComparison.Ordinal));
        // EndsWith matches the torso's name alone, so one leg may log the other without failing;
        // the torso's own check uses Contains and catches all its parts.
        foreach (var part in doll.GetComponentsInChildren<ContactLog>().Where(l => l.SceneObject != doll))
            Assert.DoesNotContain(part.Events, e => e.EndsWith(":Doll", StringComparison.Ordinal));
        var head = doll.Transform.Find("DollHead")!;
        Assert.InRange(Vector3.Distance(head.Position, doll.Transform.Position), 0.4f, 0.8f);
        foreach (var p in doll.GetComponentsInChildren<Transform>())
            Assert.True(p.Position.Y > -0.2f, $"{p.SceneObject.Name} sank to {p.Position}");
        Assert.Contains("enter:Ground", doll.Log().Events.Concat(head.SceneObject.Log().Events));
    }

    [Fact]
    public void Drawing_a_falling_ragdoll_between_steps_never_moves_what_the_physics_sees()
    {
        // Parts are children of the torso, so drawing the torso between steps moves its children's world poses.
        (List<Vector3> poses, int teleports, int drawnApart, int partsApart) Fall(RigidbodyInterpolation torsoMode, RigidbodyInterpolation partMode)
        {
            using var t = new TestEngine();
            Ground(t.Engine);
            var doll = Ragdoll(t, new Vector3(0, 2, 0));
            var bodies = doll.GetComponentsInChildren<RigidBody>();
            foreach (var rb in bodies) rb.Interpolation = rb.SceneObject == doll ? torsoMode : partMode;
            doll.GetComponent<RigidBody>()!.AddForce(new Vector3(60, 0, 0), ForceMode.Impulse);
            var poses = new List<Vector3>();
            int drawnApart = 0, partsApart = 0;
            for (var f = 0; f < 150; f++)
            {
                t.Frames(1);
                foreach (var rb in bodies)
                {
                    // Adding the turned X axis folds rotation into the recorded point, so one
                    // vector carries both position and facing.
                    poses.Add(rb.Position + Vector3.Transform(Vector3.UnitX, rb.Rotation));
                    // rb.Position is the pose in the physics, the transform's is the drawn one;
                    // they part when interpolation draws a body between two steps.
                    if (Vector3.Distance(rb.Position, rb.Transform.Position) <= 1e-4f) continue;
                    drawnApart++;
                    if (rb.SceneObject != doll) partsApart++;
                }
            }
            return (poses, t.World().TeleportCount, drawnApart, partsApart);
        }

        const RigidbodyInterpolation On = RigidbodyInterpolation.Interpolate, Off = RigidbodyInterpolation.None;
        var on = Fall(On, On);
        var torsoOnly = Fall(On, Off);
        var off = Fall(Off, Off);
        // A teleport here would mean that a drawn pose had been taken for a move made by code and
        // passed back to the body.
        Assert.Equal([0, 0, 0], new[] { on.teleports, torsoOnly.teleports, off.teleports });
        // The library's poses are the same to the bit, frame by frame, while the drawn poses trail them.
        Assert.Equal(off.poses, on.poses);
        Assert.Equal(off.poses, torsoOnly.poses);
        Assert.Equal(0, off.drawnApart);
        Assert.True(on.drawnApart > 100, $"{on.drawnApart} drawn poses apart from the step's");
        // Parts that do not interpolate are drawn where they are, not carried along by the drawn torso.
        Assert.True(torsoOnly.drawnApart > 20, $"{torsoOnly.drawnApart} torso poses apart from the step's");
        Assert.Equal(0, torsoOnly.partsApart);
    }

    [Fact]
    public void A_hinge_keeps_its_limits_and_removing_it_at_run_time_frees_the_body()
    {
        using var t = new TestEngine();
        // A bar lying along +X, hinged to the world at its left end about Z, allowed to swing 30 degrees each way.
        var bar = Box(t.Engine, "Bar", new Vector3(1, 5, 0), new Vector3(2, 0.2f, 0.2f), Motion.Dynamic, log: false);
        var hinge = bar.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-1, 0, 0);
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits { Min = -30, Max = 30 };
        t.Advance(2f);

        var along = bar.Transform.Right;
        // The bar's own X axis tips down as it swings, so the sine of the drop is -along.Y: 0.5
        // gives 30 degrees. The centre hangs 1 unit from the hinge, at a height of 5 - 0.5 = 4.5.
        var drop = MathF.Asin(-along.Y) * 180f / MathF.PI;
        Assert.InRange(drop, 20f, 36f);
        Assert.InRange(bar.Transform.Position.Y, 4.3f, 4.7f);

        t.Engine.Destroy(hinge);
        t.Advance(1f);
        Assert.Equal(0, t.World().BuiltJointCount);
        // There is no ground in this scene, so nothing but the hinge could have held the bar above
        // this height.
        Assert.True(bar.Transform.Position.Y < 1f);
    }

    [Fact]
    public void Destroying_a_jointed_body_removes_its_joints_and_leaves_the_rest_simulated()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var doll = Ragdoll(t, new Vector3(0, 2, 0));
        t.Frames(2);
        Assert.Equal(3, t.World().BuiltJointCount);
        // Just the head's body goes; its object stays. The neck needed that body, so the count
        // falls from 3 to 2 and the knees remain.
        t.Engine.Destroy(doll.Transform.Find("DollHead")!.SceneObject.GetComponent<RigidBody>()!);
        t.Advance(2f);
        Assert.Equal(2, t.World().BuiltJointCount);
        Assert.True(doll.Transform.Position.Y < 1.5f);
    }

    private static string Replay()
    {
        using var t = new TestEngine(seed: 7);
        Ground(t.Engine);
        for (var i = 0; i < 6; i++)
            Ball(t.Engine, "B" + i, new Vector3(i * 0.3f - 0.8f, 1 + i * 0.7f, i * 0.1f), Motion.Dynamic, log: false);
        var doll = Ragdoll(t, new Vector3(2, 2, 0));
        // 240 steps of 0.03 take the walker from x = -4 to 3.2, across the balls between -0.8 and
        // 0.7 and the doll at 2, so the run has contacts whose handling must repeat too.
        var walker = Box(t.Engine, "Walker", new Vector3(-4, 0.5f, 0), Vector3.One, Motion.Kinematic, log: false);
        for (var f = 0; f < 240; f++)
        {
            walker.Transform.Position += new Vector3(0.03f, 0, 0);
            if (f == 60) doll.GetComponent<RigidBody>()!.AddExplosionForce(400f, new Vector3(2, 0, 1), 4f, 1f);
            t.Frames(1);
        }
        var sb = new System.Text.StringBuilder();
        foreach (var rb in t.Engine.FindAll<RigidBody>())
        {
            var p = rb.Transform.Position;
            var q = rb.Transform.Rotation;
            // Raw float bits, unlike rounded text, show a difference in the last place. Bodies are
            // written in the order FindAll gives, so that order has to repeat as well.
            foreach (var v in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) sb.Append(BitConverter.SingleToInt32Bits(v)).Append(',');
        }
        return sb.ToString();
    }

    [Fact]
    public void The_same_script_gives_bit_identical_poses()
    {
        // The two runs share a process but not an engine, so state left over from the first that
        // sways the second fails this too.
        Assert.Equal(Replay(), Replay());
    }
}
