/*
 * Checks how rigid bodies answer forces, teleports, sleep, joints and broken input by running a
 * small world and reading positions and velocities back. Each test builds its own TestEngine,
 * places balls in it, runs frames and compares the outcome with numbers worked out by hand, so no
 * state passes between tests. Frames run at 60 a second and physics steps at 50, so a single frame
 * may hold no step; where a step must have happened, several frames are run. StepOrder is the one
 * helper component, recording the order of callbacks around a step.
 */
using System.Collections;
using System.Numerics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Runtime.Tests.Support;
using static Lobshot.Runtime.Tests.Physics.PhysicsScene;

namespace Lobshot.Runtime.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// With gravity and angular drag off, a push or a set velocity is what moves the ball, so
    /// expected speeds follow from the mass alone. The default of 2 kg is built into the expected
    /// values of the tests that push it.
    /// </summary>
    private static RigidBody FloatingBall(TestEngine t, Vector3 at, float mass = 2f, bool kinematic = false)
    {
        var rb = Ball(t.Engine, "Ball", at, kinematic ? Motion.Kinematic : Motion.Dynamic, log: false).GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Mass = mass;
        rb.AngularDrag = 0;
        return rb;
    }

    /// <summary>
    /// Full strength is 10 / 2 kg = 5 m/s, scaled by 1 - distance / radius, the distance running to
    /// the ball's surface 0.5 short of its centre: at x = 3 that is 1 - 2.5 / 5, giving 2.5 m/s.
    /// The upward modifier turns the direction only. In the last row the speed is still 2.5, split
    /// as 2.5 / √2 = 1.7678 on each axis; measured from the lowered centre it would be weaker.
    /// </summary>
    [Theory]
    // ball centre x, explosion radius, upward modifier, expected velocity (impulse 10 on 2 kg, falloff to the ball's surface)
    [InlineData(3f, 5f, 0f, 2.5f, 0f)]        // surface 2.5 from the centre: half strength, straight out
    [InlineData(1.5f, 5f, 0f, 4f, 0f)]        // surface 1 away: 0.8
    [InlineData(0.2f, 5f, 0f, 5f, 0f)]        // centre inside the ball: full strength
    [InlineData(6f, 5f, 0f, 0f, 0f)]          // out of reach
    [InlineData(3f, 0f, 0f, 5f, 0f)]          // radius 0: no falloff
    [InlineData(3f, 5f, 3f, 1.7678f, 1.7678f)] // centre lowered by 3: pushed up and out at 45 degrees
    public void An_explosion_pushes_away_from_the_lowered_centre_falling_off_with_distance(float x, float radius, float up, float vx, float vy)
    {
        using var t = new TestEngine();
        var rb = FloatingBall(t, new Vector3(x, 0, 0));
        t.Frames(1);
        rb.AddExplosionForce(10f, Vector3.Zero, radius, up, ForceMode.Impulse);
        // No frame runs between the push and these reads, so the velocity has to include the push
        // at once.
        Assert.Equal(vx, rb.Velocity.X, 3);
        Assert.Equal(vy, rb.Velocity.Y, 3);
        Assert.Equal(0f, rb.Velocity.Z, 3);
    }

    /// <summary>
    /// A push of 2 on 2 kg: Impulse divides by mass (1), VelocityChange takes the value as it is
    /// (2), Force divides by mass and multiplies by the 0.02 s step (0.02), Acceleration multiplies
    /// by the step only (0.04).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f)]
    [InlineData(ForceMode.Force, 0.02f)]
    [InlineData(ForceMode.Acceleration, 0.04f)]
    public void Force_modes_scale_by_mass_and_step(ForceMode mode, float expectedSpeed)
    {
        using var t = new TestEngine();
        var rb = FloatingBall(t, Vector3.Zero);
        t.Frames(1);
        rb.AddForce(new Vector3(2, 0, 0), mode);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_push_given_while_kinematic_lands_if_the_body_turns_dynamic_before_the_next_step()
    {
        using var t = new TestEngine();
        var kept = FloatingBall(t, new Vector3(3, 0, 0), kinematic: true);
        var dropped = FloatingBall(t, new Vector3(-3, 0, 0), kinematic: true);
        t.Frames(2);

        // Both balls get the push of the x = 3 explosion row, mirrored for the second, so the one
        // that keeps it must end at 2.5 m/s.
        kept.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        dropped.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        kept.IsKinematic = false;
        // Three frames are 0.05 s, enough for at least one 0.02 s step; a single frame could pass
        // without any and leave the second push still waiting.
        t.Frames(3);
        dropped.IsKinematic = false; // too late: a step ran while it was kinematic
        t.Frames(3);

        Assert.Equal(2.5f, kept.Velocity.X, 3);
        Assert.Equal(Vector3.Zero, dropped.Velocity);
        Assert.True(kept.Transform.Position.X > 3.1f);
    }

    [Fact]
    public void Frozen_axes_hold_and_setting_the_position_teleports()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var rb = Ball(t.Engine, "Ball", new Vector3(0, 2, 0), Motion.Dynamic, log: false).GetComponent<RigidBody>()!;
        // Freezing Y is what holds the ball at height 2 above the ground, while X stays free so
        // the test also shows that the other axis still moves.
        rb.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        rb.Velocity = new Vector3(1, 0, 0);
        t.Advance(1f);
        Assert.Equal(2f, rb.Transform.Position.Y, 3);
        Assert.InRange(rb.Transform.Position.X, 0.9f, 1.05f);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);

        rb.Position = new Vector3(10, 5, 0);
        // Read before any frame runs: setting the body's position must show in the transform
        // immediately.
        Assert.Equal(new Vector3(10, 5, 0), rb.Transform.Position);
        t.Frames(1);
        // The ball may still be travelling at up to 1 m/s, so the range leaves room for the little
        // a frame can add.
        Assert.InRange(rb.Transform.Position.X, 10f, 10.05f);
        rb.Transform.Position = new Vector3(-10, 5, 0); // moving the transform of a dynamic body is a teleport too
        t.Frames(1);
        Assert.InRange(rb.Position.X, -10f, -9.95f);
    }

    [Fact]
    public void Sleep_and_wake_up()
    {
        using var t = new TestEngine();
        var rb = FloatingBall(t, Vector3.Zero);
        rb.Velocity = Vector3.UnitX;
        t.Frames(2);
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        Assert.Equal(Vector3.Zero, rb.Velocity);
        t.Frames(5);
        Assert.True(rb.IsSleeping());
        var x = rb.Position.X;
        // Gravity goes on after waking so that a fall proves the body is simulated again, while
        // the unchanged X proves that the speed it had before Sleep does not come back.
        rb.WakeUp();
        rb.UseGravity = true;
        t.Frames(10);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.Position.Y < -0.01f);
        Assert.Equal(x, rb.Position.X, 4);
    }

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.3f, true)]
    [InlineData(RigidBody.DefaultSleepDelay, false)]
    public void A_body_at_rest_sleeps_after_its_sleep_delay(float delay, bool setWhileOff)
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var rb = Ball(t.Engine, "Ball", new Vector3(0, 0.5f, 0), Motion.Dynamic, log: false).GetComponent<RigidBody>()!;
        if (setWhileOff)
        {
            // Given while the body is off (a pooled one, its library body parked), the delay holds once it is on.
            t.Frames(1);
            rb.Enabled = false;
            t.Frames(1);
            rb.SleepDelay = delay;
            rb.Enabled = true;
        }
        else rb.SleepDelay = delay;
        var frames = 0;
        // The cap of 300 frames, 5 s, ends the loop for a body that never sleeps. With a delay of
        // 0.3 the accepted range is 18 to 33 frames.
        while (!rb.IsSleeping() && frames < 300)
        {
            t.Frames(1);
            frames++;
        }
        // Lying on the ground from the first step, it sleeps after the delay, give or take the steps it takes to
        // settle and the library's check.
        Assert.InRange(frames / 60f, delay, delay + 0.25f);
    }

    [Fact]
    public void MovePosition_carries_a_kinematic_body_in_one_step_and_pushes_on_the_way()
    {
        using var t = new TestEngine();
        var mover = FloatingBall(t, Vector3.Zero, kinematic: true);
        var crate = FloatingBall(t, new Vector3(1.2f, 0, 0));
        t.Frames(1);
        for (var i = 0; i < 10; i++)
        {
            // Each target is counted from where the body is now, so ten moves add up to about 1 m
            // at most. The surfaces start 0.2 apart, so the crate is met on the way, and with no
            // gravity only that contact can set it moving.
            mover.MovePosition(mover.Position + new Vector3(0.1f, 0, 0));
            t.Host.RunUntil(() => true, 1);
        }
        Assert.True(mover.Transform.Position.X > 0.5f);
        Assert.True(crate.Velocity.X > 0.5f, $"crate {crate.Velocity}");
    }

    /// <summary>
    /// Three callbacks write to one journal, so their order within a step can be read from
    /// neighbouring entries.
    /// </summary>
    private sealed class StepOrder : Component, IPhysicsStep, ICollisionEnterHandler
    {
        public readonly List<string> Journal = new();
        public void PhysicsStep() => Journal.Add("hook");
        public void OnCollisionEnter(Collision c) => Journal.Add("enter");
        protected internal override void OnFirstFrame() => StartSequence(Waiting());
        /// <summary>
        /// The entry is written after the yield, so "seq" appears only once a step has been waited
        /// for. The loop has no end of its own.
        /// </summary>
        private IEnumerator Waiting()
        {
            while (true)
            {
                yield return Wait.PhysicsStep;
                Journal.Add("seq");
            }
        }
    }

    [Fact]
    public void Per_step_hooks_run_before_the_step_and_contact_events_before_sequences_waiting_for_it()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        // The centre at 0.45 puts the ball 0.05 into the ground, so contact begins straight away,
        // without a fall first.
        var ball = Ball(t.Engine, "Ball", new Vector3(0, 0.45f, 0), Motion.Dynamic, log: false);
        var order = ball.AddComponent<StepOrder>();
        t.Frames(3);
        var firstEnter = order.Journal.IndexOf("enter");
        // Rules out both -1, no contact at all, and 0, nothing journalled before it, so the entry
        // looked up just before it exists.
        Assert.True(firstEnter > 0);
        Assert.Equal("hook", order.Journal[firstEnter - 1]);
        Assert.Equal("seq", order.Journal[firstEnter + 1]);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate, true)]
    [InlineData(RigidbodyInterpolation.None, false)]
    public void Interpolated_bodies_move_every_frame_at_60_fps(RigidbodyInterpolation mode, bool smooth)
    {
        using var t = new TestEngine();
        var rb = FloatingBall(t, Vector3.Zero);
        rb.Interpolation = mode;
        rb.Velocity = new Vector3(3, 0, 0);
        t.Frames(10);
        var steps = new List<float>();
        // Thirty frames hold about 25 steps, so without interpolation some frames must show no
        // movement, and the others a whole step of 0.06.
        for (var i = 0; i < 30; i++)
        {
            var before = rb.Transform.Position.X;
            t.Frames(1);
            steps.Add(rb.Transform.Position.X - before);
        }
        // 3 m/s at 60 frames a second is 0.05 per frame; physics steps 50 times a second.
        if (smooth) Assert.All(steps, d => Assert.InRange(d, 0.045f, 0.055f));
        else Assert.Contains(steps, d => d == 0f);
        // The shown position may trail the body by up to one step, 3 × 0.02 = 0.06 m, but must not
        // run ahead of it.
        Assert.InRange(rb.Position.X - rb.Transform.Position.X, 0f, 0.061f);
    }

    [Fact]
    public void Moving_an_interpolated_body_by_code_is_still_a_teleport()
    {
        using var t = new TestEngine();
        var rb = FloatingBall(t, Vector3.Zero);
        rb.Velocity = new Vector3(3, 0, 0);
        t.Frames(10);
        rb.Transform.Position = new Vector3(0, 10, 0);
        t.Frames(1);
        // Blending from the old height of 0 towards 10 would show a value in between; the jump
        // must appear whole, on the transform and the body alike.
        Assert.InRange(rb.Transform.Position.Y, 9.99f, 10.01f);
        Assert.InRange(rb.Position.Y, 9.99f, 10.01f);
        t.Frames(5);
        // Six frames at 3 m/s make 0.3 m from the new X of 0, less up to a step of lag. Carrying
        // on from the old place, about 0.5, would fall outside the range.
        Assert.InRange(rb.Transform.Position.X, 0.1f, 0.35f);
    }

    /// <summary>
    /// One value for each kind of bad input, applied in the switch of the test below. NaNVelocity
    /// sets an infinite upward speed.
    /// </summary>
    public enum Fault { NaNTransformOnKinematic, NaNTransformOnDynamic, NaNVelocity, NegativeSizes, JointToDestroyedBody, ImpossibleJointLimits }

    [Theory]
    [InlineData(Fault.NaNTransformOnKinematic)]
    [InlineData(Fault.NaNTransformOnDynamic)]
    [InlineData(Fault.NaNVelocity)]
    [InlineData(Fault.NegativeSizes)]
    [InlineData(Fault.JointToDestroyedBody)]
    [InlineData(Fault.ImpossibleJointLimits)]
    public void Broken_values_are_absorbed_and_the_rest_of_the_world_goes_on(Fault fault)
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var witness = Ball(t.Engine, "Witness", new Vector3(5, 3, 0), Motion.Dynamic, log: false);
        var victim = Ball(t.Engine, "Victim", new Vector3(0, 2, 0), fault == Fault.NaNTransformOnKinematic ? Motion.Kinematic : Motion.Dynamic, log: false);
        var body = victim.GetComponent<RigidBody>()!;
        // The bodies are run first, so the bad value reaches a world already simulating them.
        t.Frames(2);
        switch (fault)
        {
            case Fault.NaNTransformOnKinematic:
            case Fault.NaNTransformOnDynamic:
                victim.Transform.Position = new Vector3(float.NaN, 0, 0);
                break;
            case Fault.NaNVelocity: body.Velocity = new Vector3(0, float.PositiveInfinity, 0); break;
            case Fault.NegativeSizes:
                var box = victim.AddComponent<BoxCollider>();
                box.Size = new Vector3(-1, 0, 2);
                victim.GetComponent<SphereCollider>()!.Radius = -3;
                break;
            case Fault.JointToDestroyedBody:
            {
                var other = Ball(t.Engine, "Other", new Vector3(0, 4, 0), Motion.Dynamic, log: false).GetComponent<RigidBody>()!;
                t.Engine.Destroy(other.SceneObject);
                // The frame lets the destruction go through before the new joint is pointed at the
                // destroyed body.
                t.Frames(1);
                victim.AddComponent<CharacterJoint>().ConnectedBody = other;
                break;
            }
            case Fault.ImpossibleJointLimits:
            {
                var j = victim.AddComponent<CharacterJoint>();
                // Zero axes give the joint no direction to be built around, and the NaN limit has
                // no usable range.
                j.Axis = Vector3.Zero;
                j.SwingAxis = Vector3.Zero;
                j.Swing1Limit = float.NaN;
                break;
            }
        }
        t.Advance(2f);
        // The witness drops from 3 and must lie at its radius, 0.5, which shows that the world
        // kept stepping. The joint count must be 0 in the joint cases too, meaning the bad joint
        // was not built, and the ray shows that queries still find the right body.
        Assert.InRange(witness.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(0, t.World().BuiltJointCount);
        Assert.True(t.World().Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, 10, Lobshot.Runtime.Physics.Physics.AllLayers, false, out var hit));
        Assert.Equal("Witness", hit.Collider!.Name);
    }
}
