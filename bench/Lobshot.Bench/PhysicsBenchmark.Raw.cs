/*
 * Runs the benchmark's scene on Jitter2 alone, to give the component-based run a baseline. RunRaw
 * creates the bodies, replays the shared script from the other half of the class (EnemyPose,
 * DollSpawn, ItemStart, ItemThrow, Body) and times each step after the warm-up. RawFilter keeps
 * out the pairs that shouldn't collide and has to learn of trigger shapes and jointed bodies as
 * they are created. The timing is returned, while the bytes per step go through the static
 * _rawBytes that Run prints. Sizes, masses and schedules have to match RunOurs, or the ratio
 * compares different work.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;
using RigidBody = Lobshot.Runtime.Physics.RigidBody;
using HingeJoint = Lobshot.Runtime.Physics.HingeJoint;
using Joint = Lobshot.Runtime.Physics.Joint;

namespace Lobshot.Bench;

// The same bodies stepped in the library directly, as a user of the library alone would set them up.
public sealed partial class PhysicsBenchmark
{
    /// <summary>
    /// Decides in the broad phase which pairs go on to contact generation; a refused pair produces
    /// no contacts.
    /// </summary>
    private sealed class RawFilter : IBroadPhaseFilter
    {
        public readonly HashSet<ulong> Triggers = new();
        /// <summary>
        /// Pairs of jointed bodies, stored with the smaller id first so that one entry answers for
        /// both orders.
        /// </summary>
        public readonly HashSet<(ulong, ulong)> Joined = new();

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            // Proxies that aren't rigid body shapes are let through, since there are no ids to
            // look up for them.
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            // A trigger shape is refused against everything, so bodies pass through the zones
            // without a response.
            if (Triggers.Contains(sa.ShapeId) || Triggers.Contains(sb.ShapeId)) return false;
            var x = sa.RigidBody.RigidBodyId;
            var y = sb.RigidBody.RigidBodyId;
            // Neighbouring ragdoll parts meet at their joint; letting them collide would push
            // against the constraint that holds them together.
            return !Joined.Contains(x < y ? (x, y) : (y, x));
        }
    }

    /// <summary>
    /// Overwritten at the end of each RunRaw call, so after both passes it holds the figure of the
    /// measured one.
    /// </summary>
    private static double _rawBytes;

    private static Timing RunRaw(int steps)
    {
        long allocated = 0;
        using var world = new World { SolveMode = SolveMode.Deterministic, SolverIterations = (8, 4) };
        var filter = new RawFilter();
        world.BroadPhaseFilter = filter;
        Static(world, new Vector3(0, -0.5f, 40), new BoxShape(20, 1, 80));
        for (var i = 0; i < Triggers; i++)
        {
            var shape = new BoxShape(2, 2, 2);
            // Shapes are told apart by id, so the zone is registered before its body is added to
            // the world.
            filter.Triggers.Add(shape.ShapeId);
            Static(world, new Vector3(-7.5f + i % 6 * 3f, 1, 6 + i / 6 * 12f), shape);
        }
        var enemies = new JBody[Enemies];
        for (var i = 0; i < Enemies; i++)
        {
            var b = world.CreateRigidBody();
            var p = EnemyPose(i, 0, out var rot);
            b.Position = ToJ(p);
            b.Orientation = ToJ(rot);
            b.MotionType = MotionType.Kinematic;
            // The library's capsule length leaves out the round ends: 1.1 + 2 * 0.35 = 1.8, the
            // Height used in RunOurs. The shift of 0.9 puts the body's origin at the feet.
            b.AddShape(new TransformedShape(new CapsuleShape(0.35f, 1.1f), new JVector(0, 0.9f, 0)));
            if (_inert) RawRagdoll(world, filter, p, alive: true);
            enemies[i] = b;
        }
        var dolls = new List<JBody>[Ragdolls];
        for (var i = 0; i < Ragdolls; i++) dolls[i] = RawRagdoll(world, filter, DollSpawn(i), alive: false);
        var items = new JBody[Items];
        for (var i = 0; i < Items; i++)
        {
            var b = world.CreateRigidBody();
            b.Position = ToJ(ItemStart(i));
            b.AddShape(new SphereShape(0.15f));
            // Comes after AddShape because the inertia is worked out from the attached shape.
            b.SetMassInertia(1f);
            // The pair is linear and angular damping. The angular share is 0.001 / 1.001, about
            // 0.000999 per step, which is what dividing the speed by 1.001 takes away.
            b.Damping = RawDamping;
            b.Friction = 0.6f;
            b.EnableCcd = true;
            items[i] = b;
        }

        var timing = new Timing();
        for (var s = 0; s < Warmup + steps; s++)
        {
            // 150 steps of 0.02 make three seconds. Step 0 qualifies too, so the dolls also get
            // their starting spin here.
            if (s % 150 == 0)
                for (var i = 0; i < Ragdolls; i++)
                {
                    var feet = DollSpawn(i) + new Vector3(0, (s / 150) % 3, 0);
                    for (var p = 0; p < dolls[i].Count; p++)
                    {
                        dolls[i][p].Position = ToJ(feet + Body[p].At);
                        dolls[i][p].Orientation = JQuaternion.Identity;
                        dolls[i][p].Velocity = JVector.Zero;
                        dolls[i][p].AngularVelocity = new JVector(0.3f * p, 0, 0.2f);
                    }
                }
            // Has to use the same condition as RunOurs, so that both runs launch the same item at
            // the same step as long as none drops below -1.
            for (var i = 0; i < Items; i++)
                if (s % 90 == i * 4 % 90 || items[i].Position.Y < -1f)
                {
                    items[i].Position = ToJ(ItemStart(i));
                    items[i].Velocity = ToJ(ItemThrow(i, s));
                }
            // The clock starts before the velocities are set, so that work is part of the step
            // time, while the byte count begins after it and covers the step alone.
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Enemies; i++)
            {
                // The velocities that carry each walker to its next pose on the circle.
                var next = EnemyPose(i, (s + 1) * Dt, out var rot);
                var b = enemies[i];
                // Dividing the remaining distance by Dt makes the step end exactly on the next
                // pose. Starting from the body's actual position keeps rounding errors from adding
                // up.
                b.Velocity = ToJ((next - FromJ(b.Position)) / Dt);
                b.AngularVelocity = new JVector(0, EnemyTurnRate(i), 0);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The false keeps the step on the calling thread, which is also the only thread the
            // allocation counter sees.
            world.Step(Dt, false);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Warm-up steps run in full but are left out of both totals, which is why dividing by
            // steps is right.
            if (s < Warmup) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            timing.Add(ms);
        }
        _rawBytes = allocated / (double)steps;
        return timing;
    }

    /// <summary>
    /// Builds one doll with its feet at the given point, returning the bodies in Body order, which
    /// the re-drop loop relies on. With alive set, the parts are kinematic, shapeless and put to
    /// sleep.
    /// </summary>
    private static List<JBody> RawRagdoll(World world, RawFilter filter, Vector3 feet, bool alive)
    {
        var bodies = new List<JBody>();
        for (var p = 0; p < Body.Length; p++)
        {
            var part = Body[p];
            var b = world.CreateRigidBody();
            b.Position = ToJ(feet + part.At);
            b.MotionType = alive ? MotionType.Kinematic : MotionType.Dynamic;
            if (!alive)
            {
                // Kinds 2 and 3 store the full height, so both round ends are subtracted: a thigh
                // gives 0.45 - 2 * 0.08 = 0.29. Kind 3 also turns the Y capsule by a quarter turn
                // onto X.
                RigidBodyShape shape = part.Kind switch
                {
                    0 => new BoxShape(part.Size.X, part.Size.Y, part.Size.Z),
                    1 => new SphereShape(part.Size.X),
                    2 => new CapsuleShape(part.Size.X, part.Size.Y - 2 * part.Size.X),
                    _ => new TransformedShape(new CapsuleShape(part.Size.X, part.Size.Y - 2 * part.Size.X), JVector.Zero, JMatrix.CreateRotationZ(-MathF.PI / 2)),
                };
                b.AddShape(shape);
            }
            b.SetMassInertia(part.Mass);
            b.Damping = RawDamping;
            b.Friction = 0.6f;
            if (alive) b.AllowedMotion = MotionAxes.None;
            bodies.Add(b);
            // The torso is the root: its parent index is -1, so it must leave the loop before
            // bodies is indexed.
            if (part.Joint == 0) continue;
            // Works because each parent stands before its children in Body.
            var other = bodies[part.Parent];
            var anchor = ToJ(feet + part.Anchor);
            var axis = ToJ(part.Axis);
            if (part.Joint == 1)
            {
                world.CreateConstraint<BallSocket>(b, other).Initialize(anchor);
                world.CreateConstraint<TwistAngle>(b, other).Initialize(axis, axis, AngularLimit.FromDegree(-20, 70));
                // The cone needs a direction perpendicular to the axis, found with a cross
                // product. For the Y axis the helper switches to X, since crossing Y with itself
                // gives a zero vector that can't be normalised; X cross Y gives Z.
                var reference = JVector.Normalize(JVector.Cross(new JVector(0, 1, 0) == axis ? new JVector(1, 0, 0) : new JVector(0, 1, 0), axis));
                world.CreateConstraint<EllipticalConeLimit>(b, other).Initialize(axis, reference, AngularLimit.FromDegree(0, 40), AngularLimit.FromDegree(0, 40));
            }
            else _ = new JHinge(world, b, other, anchor, axis, AngularLimit.FromDegree(-100, 0), JointDrive.None);
            var x = b.RigidBodyId;
            var y = other.RigidBodyId;
            filter.Joined.Add(x < y ? (x, y) : (y, x));
        }
        // Waits until the bodies and joints are complete, then puts the whole doll to sleep at
        // once.
        if (alive) foreach (var b in bodies) b.SetActivationState(false);
        return bodies;
    }

    // What the components' defaults come to per step (no linear drag, angular drag 0.05 per second).
    private static readonly (float, float) RawDamping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));

    private static void Static(World world, Vector3 at, RigidBodyShape shape)
    {
        var b = world.CreateRigidBody();
        b.Friction = 0.6f;
        b.Position = ToJ(at);
        b.MotionType = MotionType.Static;
        b.AddShape(shape);
    }
}
