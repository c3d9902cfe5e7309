using System.Numerics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;
using static Lobshot.Runtime.Tests.Physics.PhysicsScene;

namespace Lobshot.Runtime.Tests.Physics;

/// <summary>
/// A character's ragdoll is held while it lives (parts kinematic, frozen, asleep, colliders off) and let fall when it
/// dies, from the pose it stands in. Its shapes and joints are made while it is held, so the fall makes nothing.
/// </summary>
public class HeldRagdollTests
{
    /// <summary>A walking character's ragdoll in the layout of the game's enemies: hips, chest, head, arms and legs
    /// with their body origins at the joints, under a root body of its own.</summary>
    private sealed class Doll
    {
        public readonly List<Collider> Colliders = new();
        public readonly List<RigidBody> Bodies = new();
        public readonly SceneObject Root;

        public Doll(TestEngine t, string name, Vector3 at)
        {
            Root = t.Engine.CreateObject(name);
            Root.Transform.Position = at;
            var hips = Part(t, name + "Hips", Root.Transform, new Vector3(0, 0.92f, 0), new BoxCollider { Size = new Vector3(0.34f, 0.22f, 0.22f) }, 3, null);
            var chest = Part(t, name + "Chest", hips, new Vector3(0, 0.24f, 0), new BoxCollider { Size = new Vector3(0.42f, 0.42f, 0.25f), Center = new Vector3(0, 0.08f, 0) }, 3,
                new CharacterJoint { Anchor = new Vector3(0, -0.15f, 0), LowTwistLimit = -30, HighTwistLimit = 30, Swing1Limit = 25, Swing2Limit = 25 });
            Part(t, name + "Head", chest, new Vector3(0, 0.4f, 0), new SphereCollider { Radius = 0.17f, Center = new Vector3(0, 0.12f, 0) }, 1,
                new CharacterJoint { Axis = Vector3.UnitY, SwingAxis = Vector3.UnitX, LowTwistLimit = -40, HighTwistLimit = 40, Swing1Limit = 30, Swing2Limit = 30 });
            for (var side = -1; side <= 1; side += 2)
            {
                Part(t, name + "Arm" + side, chest, new Vector3(0.25f * side, 0.2f, 0), new CapsuleCollider { Radius = 0.07f, Height = 0.6f, Center = new Vector3(0, -0.27f, 0) }, 1.2f,
                    new CharacterJoint { LowTwistLimit = -60, HighTwistLimit = 60, Swing1Limit = 70, Swing2Limit = 70 });
                Part(t, name + "Leg" + side, hips, new Vector3(0.1f * side, -0.05f, 0), new CapsuleCollider { Radius = 0.085f, Height = 0.85f, Center = new Vector3(0, -0.4f, 0) }, 2,
                    new CharacterJoint { LowTwistLimit = -80, HighTwistLimit = 30, Swing1Limit = 35, Swing2Limit = 35 });
            }
        }

        private Transform Part(TestEngine t, string name, Transform parent, Vector3 local, Collider collider, float mass, CharacterJoint? joint)
        {
            var o = t.Engine.CreateObject(name, parent);
            o.Transform.LocalPosition = local;
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = mass;
            rb.AngularDrag = 0.4f;
            Colliders.Add((Collider)o.AddComponent(collider));
            if (joint != null)
            {
                joint.ConnectedBody = parent.SceneObject.GetComponent<RigidBody>();
                o.AddComponent(joint);
            }
            Bodies.Add(rb);
            return o.Transform;
        }

        public void Hold()
        {
            foreach (var c in Colliders)
            {
                c.PrepareShape();
                c.Enabled = false;
            }
            foreach (var b in Bodies)
            {
                b.IsKinematic = true;
                b.Constraints = RigidBodyConstraints.FreezeAll;
                b.Sleep();
            }
        }

        /// <summary>Lets the parts fall; <paramref name="rebuildJoints"/> switches each joint off, lets the world see it
        /// off (its bodies being in the world, that drops its constraints) and on again, which builds them anew from
        /// the same pose.</summary>
        public void Release(bool rebuildJoints = false)
        {
            _restAnchors.Clear();
            foreach (var c in Colliders) c.Enabled = true;
            foreach (var b in Bodies)
            {
                b.IsKinematic = false;
                b.UseGravity = true;
                b.Constraints = RigidBodyConstraints.None;
                b.WakeUp();
                // A blast pushes the body over, as it does in a fight.
                b.Velocity = new Vector3(2.5f, 1.5f, 0);
                var joint = b.SceneObject.GetComponent<Joint>();
                if (joint == null) continue;
                _restAnchors.Add(joint.ConnectedBody!.Transform.InverseTransformPoint(b.Transform.TransformPoint(joint.Anchor)));
                if (!rebuildJoints) joint.ResetRestPose();
                else
                {
                    joint.Enabled = false;
                    joint.Engine.GetSystem<PhysicsWorld>().EnsureTopology();
                    joint.Enabled = true;
                }
            }
        }

        /// <summary>Ends the ragdoll as a lying body is ended: colliders off, joints and bodies gone.</summary>
        public void Remove(TestEngine t)
        {
            foreach (var c in Colliders) c.Enabled = false;
            foreach (var b in Bodies)
            {
                if (b.SceneObject.GetComponent<Joint>() is { } j) t.Engine.Destroy(j);
                t.Engine.Destroy(b);
            }
            t.Frames(1);
        }

        private readonly List<Vector3> _restAnchors = new(16);

        /// <summary>The widest gap, in metres, between where each joint's anchor sits on its two bodies now and where it
        /// sat on the connected body when the fall began.</summary>
        public float WidestJointGap()
        {
            var widest = 0f;
            var k = 0;
            foreach (var b in Bodies)
            {
                if (b.SceneObject.GetComponent<Joint>() is not { ConnectedBody: { } other } joint) continue;
                var gap = Vector3.Distance(b.Transform.TransformPoint(joint.Anchor), other.Transform.TransformPoint(_restAnchors[k++]));
                widest = MathF.Max(widest, gap);
            }
            return widest;
        }

    }

    /// <summary>The character walks a little and bends an arm, as it would while alive, then it is let fall.</summary>
    private static void Pose(TestEngine t, Doll doll)
    {
        for (var i = 0; i < 20; i++)
        {
            doll.Root.Transform.Position += new Vector3(0.02f, 0, 0);
            doll.Bodies[3].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * 0.03f);
            t.Frames(1);
        }
    }

    /// <summary>Two first falls fill the world's tables and are then ended, as lying bodies are after a while; then a
    /// third character, held since it was made, walks, bends an arm and falls.</summary>
    private static (List<Vector3> Poses, long Bytes, float WidestGap, float HipsY, float LowestY) Fall(bool rebuildJoints)
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var first = new[] { new Doll(t, "A", new Vector3(-6, 0, 0)), new Doll(t, "B", new Vector3(-3, 0, 0)) };
        var doll = new Doll(t, "C", new Vector3(3, 0, 0));
        t.Frames(1);
        foreach (var d in first) d.Hold();
        doll.Hold();
        t.Frames(2);
        foreach (var d in first)
        {
            Pose(t, d);
            d.Release(rebuildJoints);
        }
        t.Advance(3f);
        foreach (var d in first) d.Remove(t);
        Pose(t, doll);

        var poses = new List<Vector3>(200 * doll.Bodies.Count);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var libraryBefore = t.World().LibraryBytes;
        doll.Release(rebuildJoints);
        for (var f = 0; f < 180; f++)
        {
            t.Frames(1);
            foreach (var b in doll.Bodies) poses.Add(b.Position + Vector3.Transform(Vector3.UnitX, b.Rotation));
        }
        var library = t.World().LibraryBytes - libraryBefore;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before - library;
        return (poses, bytes, doll.WidestJointGap(), doll.Bodies[0].Position.Y, doll.Bodies.Min(b => b.Position.Y));
    }

    [Fact]
    public void A_fall_after_the_first_allocates_nothing_and_moves_as_joints_built_anew_would()
    {
        // The first run in a process meets code run for the first time; the figure is the second's.
        Fall(rebuildJoints: false);
        var kept = Fall(rebuildJoints: false);
        var rebuilt = Fall(rebuildJoints: true);

        Assert.Equal(0, kept.Bytes);
        Assert.True(rebuilt.Bytes > 0, "switching the joints off and on builds them anew");
        // The library's own bytes are left out: each part's set of contacts grows on its first touches (1,100 to
        // 1,500 bytes alone), and its islands come from pools that every world in the process shares (9 kB with
        // the whole suite running beside it).
        // Joints set anew in place move the parts to the bit as joints built anew from the same pose do.
        Assert.Equal(rebuilt.Poses, kept.Poses);
        Assert.InRange(kept.WidestGap, 0f, 0.01f);
        Assert.True(kept.HipsY < 0.5f, $"the hips lie at {kept.HipsY}");
        Assert.True(kept.LowestY > -0.1f, $"a part sank to {kept.LowestY}");
    }
}
