/*
 * Compares the engine's physics layer with the bare library on one scripted scene. Run calls
 * RunOurs and RunRaw twice each, discards the first results and prints both timings and their
 * ratio. RunOurs builds the scene from components, moves it by the script and times
 * PhysicsWorld.PhysicsStep; the other half of the class does the same with library bodies. The
 * script at the end computes poses, spawn points and throws from index and step alone, which keeps
 * the two runs alike. Static state links the parts: _inert must be set before a scene is built,
 * and HookCounter.Calls is reset before each step.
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

/// <summary>
/// The physics step of a crowded level-10 round: 75 enemies walking in circles on kinematic capsules, 10 ragdolls falling and dropped again
/// every 3 s, 20 thrown items in flight (relaunched when they land), 30 static trigger volumes on a ground box, with
/// contact and trigger hooks on enemies and items. Times <see cref="PhysicsWorld"/> steps, then the same bodies
/// stepped in the library directly (with the minimal filter a direct user would need). Options: <c>--steps N</c>,
/// <c>--inert-ragdolls</c> (give every walking enemy its switched-off ragdoll too: 750 more bodies, 675 more joints).
/// </summary>
public sealed partial class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    // With --inert-ragdolls every walking enemy also carries its ragdoll, kinematic and switched off, as in the game.
    private static bool _inert;

    /// <summary>
    /// Seconds per step, so 50 steps make one simulated second.
    /// </summary>
    private const float Dt = 0.02f;
    /// <summary>
    /// The warm-up of 300 steps is six simulated seconds, enough for two full ragdoll drops before
    /// timing starts.
    /// </summary>
    private const int Enemies = 75, Ragdolls = 10, Items = 20, Triggers = 30, Warmup = 300;

    // One ragdoll part in the reference pose, relative to the character's feet.
    private readonly record struct Part(string Name, int Kind, Vector3 Size, Vector3 At, float Mass, int Parent, int Joint, Vector3 Anchor, Vector3 Axis);

    // Kind: 0 box (size), 1 sphere (x = radius), 2 capsule along Y (x = radius, y = height), 3 capsule along X.
    // Joint: 0 none, 1 ball-and-socket, 2 hinge.
    private static readonly Part[] Body =
    {
        new("torso", 0, new(0.4f, 0.6f, 0.25f), new(0, 1.2f, 0), 20f, -1, 0, default, default),
        new("head", 1, new(0.13f, 0, 0), new(0, 1.65f, 0), 5f, 0, 1, new(0, 1.52f, 0), Vector3.UnitY),
        new("thighL", 2, new(0.08f, 0.45f, 0), new(-0.1f, 0.7f, 0), 7f, 0, 1, new(-0.1f, 0.92f, 0), Vector3.UnitY),
        new("thighR", 2, new(0.08f, 0.45f, 0), new(0.1f, 0.7f, 0), 7f, 0, 1, new(0.1f, 0.92f, 0), Vector3.UnitY),
        new("shinL", 2, new(0.07f, 0.45f, 0), new(-0.1f, 0.25f, 0), 4f, 2, 2, new(-0.1f, 0.47f, 0), Vector3.UnitX),
        new("shinR", 2, new(0.07f, 0.45f, 0), new(0.1f, 0.25f, 0), 4f, 3, 2, new(0.1f, 0.47f, 0), Vector3.UnitX),
        new("armL", 3, new(0.06f, 0.3f, 0), new(-0.38f, 1.4f, 0), 3f, 0, 1, new(-0.22f, 1.4f, 0), Vector3.UnitX),
        new("armR", 3, new(0.06f, 0.3f, 0), new(0.38f, 1.4f, 0), 3f, 0, 1, new(0.22f, 1.4f, 0), Vector3.UnitX),
        new("forearmL", 3, new(0.05f, 0.3f, 0), new(-0.68f, 1.4f, 0), 2f, 6, 2, new(-0.53f, 1.4f, 0), Vector3.UnitY),
        new("forearmR", 3, new(0.05f, 0.3f, 0), new(0.68f, 1.4f, 0), 2f, 7, 2, new(0.53f, 1.4f, 0), Vector3.UnitY),
    };

    /// <summary>
    /// A --steps value that doesn't parse is ignored and leaves 1000; when the option is repeated,
    /// the last readable value wins.
    /// </summary>
    public int Run(string[] args)
    {
        var steps = 1000;
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--steps" && int.TryParse(args[i + 1], out var n)) steps = n;
        // Both scene builders read this static field, so it has to be set before the first of them
        // runs.
        _inert = args.Contains("--inert-ragdolls");

        // A first pass of each lets the JIT finish optimising both code paths before anything is timed.
        RunOurs(steps);
        // The returned timing is dropped, and the _rawBytes it leaves behind is replaced by the
        // second call.
        RunRaw(steps);
        var (ours, bytes, contacts, overlaps, events) = RunOurs(steps);
        var raw = RunRaw(steps);
        // Medians are compared because a few slow steps hardly move them: 0.6 ms against 0.5 ms
        // gives 1.2. A raw median of zero yields 0 instead of a division by zero.
        var ratio = raw.Median > 0 ? ours.Median / raw.Median : 0;
        Console.WriteLine($"ours: median {ours.Median:0.###} ms, p95 {ours.P95:0.###} ms; raw: median {raw.Median:0.###} ms, p95 {raw.P95:0.###} ms");
        Console.WriteLine($"after the run: {contacts} contacts, {overlaps} trigger overlaps; {events} hook calls per step; {bytes:0.#} bytes per step (the library alone: {_rawBytes:0.#})");
        // Values are formatted with the invariant culture so that the result line has a decimal
        // point whatever the machine's locale.
        Console.WriteLine(Timing.Line(Name, ours.Median, ours.P95,
            ("raw_ms", raw.Median.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)),
            ("ratio", ratio.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)),
            ("bytes_per_step", bytes.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)),
            ("steps", steps), ("inert_ragdolls", _inert ? 1 : 0)));
        return 0;
    }

    // ---------------- ours ----------------

    private sealed class HookCounter : Component, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
        ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        /// <summary>
        /// Shared by the counters on enemies and items, so a single reset and a single read cover
        /// the whole scene.
        /// </summary>
        public static int Calls;
        public void OnCollisionEnter(Collision c) => Calls++;
        public void OnCollisionStay(Collision c) => Calls++;
        public void OnCollisionExit(Collision c) => Calls++;
        public void OnTriggerEnter(Collider other) => Calls++;
        public void OnTriggerStay(Collider other) => Calls++;
        public void OnTriggerExit(Collider other) => Calls++;
    }

    /// <summary>
    /// Returns, in order, the timing, bytes per step, contacts, trigger overlaps and hook calls per
    /// step. Contacts and overlaps are the world's state after the last step, not averages.
    /// </summary>
    private static (Timing, double, int, int, double) RunOurs(int steps)
    {
        using var engine = new Engine(new EngineOptions { Seed = 3 });
        var world = engine.GetSystem<PhysicsWorld>();
        var ground = engine.CreateObject("ground");
        // The centre at -0.5 with height 1 puts the walking surface at y = 0; the box reaches from
        // z = 0 to 80.
        ground.Transform.Position = new Vector3(0, -0.5f, 40);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 80);
        for (var i = 0; i < Triggers; i++)
        {
            var t = engine.CreateObject("zone" + i);
            // Six columns 3 apart and five rows 12 apart: zone 13 is column 1, row 2, at (-4.5, 1,
            // 30). RunRaw repeats this formula, so change both together.
            t.Transform.Position = new Vector3(-7.5f + i % 6 * 3f, 1, 6 + i / 6 * 12f);
            var box = t.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
        }
        var enemies = new Transform[Enemies];
        for (var i = 0; i < Enemies; i++)
        {
            var e = engine.CreateObject("enemy" + i);
            e.Transform.Position = EnemyPose(i, 0, out var rot);
            e.Transform.Rotation = rot;
            e.AddComponent<RigidBody>().IsKinematic = true;
            var cap = e.AddComponent<CapsuleCollider>();
            cap.Radius = 0.35f;
            // Height counts the round ends here, unlike the library's capsule length of 1.1 in
            // RunRaw. With the centre at 0.9 the capsule spans 0 to 1.8 above the feet.
            cap.Height = 1.8f;
            cap.Center = new Vector3(0, 0.9f, 0);
            e.AddComponent<HookCounter>();
            // The doll hangs under the enemy's transform, so its ten bodies belong to a parent
            // that is moved every step.
            if (_inert) BuildRagdoll(engine, e.Transform, e.Transform.Position, alive: true);
            enemies[i] = e.Transform;
        }
        var dolls = new List<RigidBody>[Ragdolls];
        for (var i = 0; i < Ragdolls; i++)
        {
            var root = engine.CreateObject("doll" + i);
            dolls[i] = BuildRagdoll(engine, root.Transform, DollSpawn(i), alive: false);
        }
        var items = new RigidBody[Items];
        for (var i = 0; i < Items; i++)
        {
            var it = engine.CreateObject("item" + i);
            it.Transform.Position = ItemStart(i);
            it.AddComponent<SphereCollider>().Radius = 0.15f;
            var rb = it.AddComponent<RigidBody>();
            rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            it.AddComponent<HookCounter>();
            items[i] = rb;
        }

        var timing = new Timing();
        long allocated = 0;
        long calls = 0;
        for (var s = 0; s < Warmup + steps; s++)
        {
            // Sets the pose for the end of the coming step, hence s + 1. This happens before the
            // clock starts, so only PhysicsStep is timed.
            for (var i = 0; i < Enemies; i++)
            {
                enemies[i].Position = EnemyPose(i, (s + 1) * Dt, out var rot);
                enemies[i].Rotation = rot;
            }
            // Every three seconds, step 0 included. The added height cycles through 0, 1 and 2, so
            // successive drops differ.
            if (s % 150 == 0)
                for (var i = 0; i < Ragdolls; i++) Redrop(dolls[i], DollSpawn(i) + new Vector3(0, (s / 150) % 3, 0));
            // Each item has its own slot in a 90-step cycle, 4 steps after the one before: item 5
            // flies at steps 20, 110, 200 and so on. One that falls below y = -1 has left the
            // ground box and is thrown again at once.
            for (var i = 0; i < Items; i++)
                if (s % 90 == i * 4 % 90 || items[i].Position.Y < -1f)
                {
                    items[i].Position = ItemStart(i);
                    items[i].Velocity = ItemThrow(i, s);
                }
            // Reset every step, warm-up included, so that calls only gathers hooks from timed
            // steps.
            HookCounter.Calls = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            world.PhysicsStep(Dt);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Leaves before the totals are touched, so that the sums below cover exactly the steps
            // they are divided by.
            if (s < Warmup) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            calls += HookCounter.Calls;
            timing.Add(ms);
        }
        return (timing, allocated / (double)steps, world.ContactCount, world.TriggerOverlapCount, calls / (double)steps);
    }

    /// <summary>
    /// Creates the parts in Body order under parent, placed in world space from feet, and returns
    /// their bodies in that order for Redrop. With alive set, the doll is complete but takes no
    /// part in collisions.
    /// </summary>
    private static List<RigidBody> BuildRagdoll(Engine engine, Transform parent, Vector3 feet, bool alive)
    {
        var bodies = new List<RigidBody>();
        for (var p = 0; p < Body.Length; p++)
        {
            var part = Body[p];
            var o = engine.CreateObject(part.Name, parent);
            o.Transform.Position = feet + part.At;
            Collider col = part.Kind switch
            {
                0 => o.AddComponent<BoxCollider>(),
                1 => o.AddComponent<SphereCollider>(),
                _ => o.AddComponent<CapsuleCollider>(),
            };
            switch (col)
            {
                case BoxCollider b: b.Size = part.Size; break;
                case SphereCollider sp: sp.Radius = part.Size.X; break;
                // Direction 0 lays the capsule along X for arms and forearms, 1 stands it along Y
                // for the legs. Size.Y is used unchanged because Height includes the round ends.
                case CapsuleCollider c: c.Radius = part.Size.X; c.Height = part.Size.Y; c.Direction = part.Kind == 3 ? 0 : 1; break;
            }
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = part.Mass;
            // A walking enemy's doll must not disturb its capsule, so the colliders are off and
            // the bodies kinematic and frozen, while bodies and joints still exist and count
            // towards the load.
            if (alive)
            {
                col.Enabled = false;
                rb.IsKinematic = true;
                rb.Constraints = RigidBodyConstraints.FreezeAll;
            }
            bodies.Add(rb);
            // The torso has no joint and a parent index of -1, so it has to skip the lookup below.
            if (part.Joint == 0) continue;
            Joint j = part.Joint == 1 ? o.AddComponent<CharacterJoint>() : o.AddComponent<HingeJoint>();
            // Requires parents to stand before their children in Body; a part listed ahead of its
            // parent would index past the end of the list.
            j.ConnectedBody = bodies[part.Parent];
            // The table gives anchors relative to the feet, while the joint wants them in the
            // part's own space. For the head that is 1.52 - 1.65, or 0.13 below its centre when
            // the part is unrotated.
            j.Anchor = o.Transform.InverseTransformPoint(feet + part.Anchor);
            j.Axis = part.Axis;
            if (j is HingeJoint h)
            {
                // The same -100 to 0 degrees that RunRaw gives its hinges, so knees and elbows
                // bend one way only in both runs.
                h.UseLimits = true;
                h.Limits = new JointLimits { Min = -100, Max = 0 };
            }
        }
        // Done after the last joint is set up, so the doll goes to sleep as a whole.
        if (alive) foreach (var rb in bodies) rb.Sleep();
        return bodies;
    }

    /// <summary>
    /// Puts an existing doll back into its reference pose instead of creating a new one, so no
    /// bodies are added during timing. Index p must mean the same part in parts and in Body.
    /// </summary>
    private static void Redrop(List<RigidBody> parts, Vector3 feet)
    {
        for (var p = 0; p < parts.Count; p++)
        {
            parts[p].Position = feet + Body[p].At;
            parts[p].Rotation = Quaternion.Identity;
            // Clears the speed left from the last fall; otherwise each drop would start faster
            // than its height accounts for.
            parts[p].Velocity = Vector3.Zero;
            // The spin grows with the index, from 0 for the torso to 2.7 for the last part, so the
            // limbs pull against their joints and the doll tumbles.
            parts[p].AngularVelocity = new Vector3(0.3f * p, 0, 0.2f);
        }
    }

    // ---------------- the shared script ----------------

    private static float EnemyTurnRate(int i) => (i % 2 == 0 ? 1f : -1f) * (0.4f + i % 5 * 0.1f);

    /// <summary>
    /// Gives the pose on a circle of radius 1.5 at a given time, as a pure function, so both runs
    /// can ask for any step. Centres form five columns 3 apart and rows 4.5 apart: enemy 7 circles
    /// (0, 0, 8.5).
    /// </summary>
    private static Vector3 EnemyPose(int i, float time, out Quaternion rotation)
    {
        var centre = new Vector3(-6f + i % 5 * 3f, 0, 4f + i / 5 * 4.5f);
        // The i * 0.7 spreads the starting angles. The rate is in radians per second, from 0.4 to
        // 0.8, and negative for odd i: enemy 7 turns at -0.6.
        var angle = i * 0.7f + time * EnemyTurnRate(i);
        rotation = Rotation.Euler(0, angle * Rotation.Rad2Deg, 0);
        // With the minus on the sine, the offset is the X axis turned by the same yaw as the body.
        // Position and facing thus turn at one rate, which lets RunRaw use EnemyTurnRate as the
        // angular velocity.
        return centre + new Vector3(MathF.Cos(angle), 0, -MathF.Sin(angle)) * 1.5f;
    }

    /// <summary>
    /// Two rows of five at three heights: doll 7 starts from (0, 3, 36).
    /// </summary>
    private static Vector3 DollSpawn(int i) => new(-6f + i % 5 * 3f, 2f + i % 3, 30f + i / 5 * 6f);

    /// <summary>
    /// Two rows of ten at hand height, 0.9 apart in x, so items of radius 0.15 don't overlap at the
    /// start.
    /// </summary>
    private static Vector3 ItemStart(int i) => new(-4f + i % 10 * 0.9f, 1.6f, 1f + i / 10 * 0.5f);

    /// <summary>
    /// Sideways speed is -1.8 to 1.8, upward 6 to 10 and forward 9 to 14. Item 8 at step 32 gets
    /// (-1.2, 8, 11); the upward part depends on the step, so an item's later throws can differ.
    /// </summary>
    private static Vector3 ItemThrow(int i, int step) => new((i % 7 - 3) * 0.6f, 6f + step % 5, 9f + i % 6);

    /// <summary>
    /// The library has its own vector and quaternion types, so values are copied component by
    /// component with no change of axes or sign.
    /// </summary>
    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    private static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Vector3 FromJ(JVector v) => new(v.X, v.Y, v.Z);
}
