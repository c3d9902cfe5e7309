using System.Numerics;
using Jitter2.Dynamics;

namespace Lobshot.Runtime.Physics;

// One fixed step: drive, step, write back, then contacts and triggers (PhysicsWorld.Contacts.cs).
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Compared with a squared length, so a move shorter than about 1e-6 counts as standing still.
    /// </summary>
    private const float Tiny = 1e-12f;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Bytes the physics library itself allocated inside its steps so far (for tests that tell its
    /// allocations from the world's own).</summary>
    internal long LibraryBytes { get; private set; }

    /// <summary>Dynamic bodies moved by code (their transform, position or rotation set) and so jumped in the library.</summary>
    public int TeleportCount { get; private set; }

    protected internal override void PhysicsStep(float dt)
    {
        if (_world == null) return;
        NoticeReparenting();
        EnsureTopology();
        if (_roomDue) MakeRoom();
        if (_orderDirty) RebuildHostLists();
        DriveHosts(dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt, false);
        LibraryBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        if (_parking.Count > 0) PutParkedToSleep();
        StepCount++;
        WriteBack();
        CollectContacts();
        CollectTriggers();
        DispatchEvents();
    }

    /// <summary>
    /// Room for every library body there is, made after bodies were made (a round's load, a new object) so that a
    /// fight, which switches the same bodies on and off, grows no list: the world's host lists, and the library's
    /// islands and continuous-collision queries.
    /// </summary>
    private void MakeRoom()
    {
        _roomDue = false;
        var n = _world!.RigidBodies.Count;
        _hosts.EnsureCapacity(n);
        _bodies.EnsureCapacity(n);
        _writeOrder.EnsureCapacity(n);
        _kinematicHosts.EnsureCapacity(n);
        _staticHosts.EnsureCapacity(n);
        _shapedHosts.EnsureCapacity(n);
        _parking.EnsureCapacity(n);
        _movers.EnsureCapacity(n);
        _movedHosts.EnsureCapacity(n);
        // A query can find every shape there is.
        _queryHits.EnsureCapacity(n);
        _overlapScratch.EnsureCapacity(n);
        _candidates.EnsureCapacity(n);
        // Contacts and trigger overlaps: one pair a body on average is far more than a fight has at once, as most
        // bodies are parked (the reserve's ragdolls) and a pile's parts touch two or three others.
        _contactsNow.EnsureCapacity(n);
        _contactsPrev.EnsureCapacity(n);
        _triggersNow.EnsureCapacity(n);
        _triggersPrev.EnsureCapacity(n);
        _events.EnsureCapacity(n);
        LibraryRoom.Make(_world);
    }

    /// <summary>A collider moved under another parent may now belong to another body (or to none).</summary>
    private void NoticeReparenting()
    {
        for (var i = 0; i < _shapedHosts.Count; i++)
        {
            var shapes = _shapedHosts[i].Shapes;
            // ColliderChanged only raises flags, so the lists being walked do not change under the
            // loop.
            for (var k = 0; k < shapes.Count; k++)
                if (shapes[k].Collider.Transform.Parent != shapes[k].Parent) ColliderChanged(shapes[k].Collider);
        }
    }

    private void DriveHosts(float dt)
    {
        for (var i = 0; i < _writeOrder.Count; i++)
        {
            var host = _writeOrder[i];
            var rb = host.Body!;
            var n = host.Native;
            var t = rb.Transform;
            var p = t.Position;
            var r = t.Rotation;
            if ((p != host.LastPosition || r != host.LastRotation) && Finite(p, r))
            {
                // Code moved the transform of a dynamic body: that is a teleport.
                n.Position = p.ToJ();
                n.Orientation = r.ToJ();
                host.LastPosition = p;
                host.LastRotation = r;
                // The next write-back must start from the new place, not glide from the pose
                // before the jump.
                host.Interpolating = false;
                host.Moved = true;
                TeleportCount++;
            }
            if (rb.Pending.Count > 0)
            {
                foreach (var imp in rb.Pending) rb.ApplyImpulse(imp.Impulse, imp.Point, imp.AtPoint);
                rb.Pending.Clear();
            }
            // A body that falls asleep during this step still counts as moved, so WriteBack does
            // not skip its final pose.
            if (n.IsActive) host.Moved = true;
        }

        for (var i = 0; i < _kinematicHosts.Count; i++)
        {
            var host = _kinematicHosts[i];
            var rb = host.Body!;
            // Impulses do not act on a kinematic body; kept, they could all go off at once if it
            // turned dynamic.
            if (rb.Pending.Count > 0) rb.Pending.Clear();
            if (host.Shapes.Count == 0 && !rb.HasMoveTarget && !rb.HasRotationTarget)
            {
                // Nothing can touch a shapeless kinematic body: leave it until it gets a shape or turns dynamic.
                host.Stale = true;
                continue;
            }
            var t = rb.Transform;
            // A requested target goes before the transform, separately for position and rotation.
            var p = rb.HasMoveTarget ? rb.MoveTargetPosition : t.Position;
            var r = rb.HasRotationTarget ? rb.MoveTargetRotation : t.Rotation;
            Drive(host, p, r, dt);
        }

        for (var i = 0; i < _staticHosts.Count; i++)
        {
            var host = _staticHosts[i];
            var c = host.StaticCollider!;
            var t = c.Transform;
            var p = t.Position;
            var r = t.Rotation;
            var scale = t.LossyScale;
            // This only marks the collider; its shape with the new scale is made at the next
            // EnsureTopology, after this step.
            if (scale != host.LastScale)
            {
                host.LastScale = scale;
                ColliderChanged(c);
            }
            // A static host turns kinematic at its first move. From then on it is driven each
            // step, even at rest, because Drive must clear the velocity left from its last move.
            if (!host.Driven)
            {
                if (p == host.LastPosition && r == host.LastRotation) continue;
                host.Native.MotionType = MotionType.Kinematic;
                host.Driven = true;
            }
            host.LastPosition = p;
            host.LastRotation = r;
            Drive(host, p, r, dt);
        }
    }

    private static bool Finite(Vector3 p, Quaternion r)
        => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
           && float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W);

    /// <summary>Sets the velocities that carry a kinematic host to the target pose within one step (or jumps when far).</summary>
    private static void Drive(BodyHost host, Vector3 target, Quaternion targetRotation, float dt)
    {
        // A broken pose (a division by zero somewhere in game code) must not poison the simulation: hold still.
        if (!Finite(target, targetRotation)) return;
        var n = host.Native;
        var current = n.Position.ToNumerics();
        var d = target - current;
        // At 3 units away, 9 exceeds 6.25 and the host jumps. Its velocities are cleared so that
        // the step does not carry it past the target.
        if (host.Stale || d.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            n.Position = target.ToJ();
            n.Orientation = targetRotation.ToJ();
            n.Velocity = default;
            n.AngularVelocity = default;
            host.Stale = false;
            host.Moved = true;
            return;
        }
        var dq = targetRotation * Quaternion.Conjugate(n.Orientation.ToNumerics());
        // Both signs mean the same rotation; a positive W picks the short way round, 10 degrees
        // rather than 350.
        if (dq.W < 0) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        var sinHalf = axis.Length();
        var turning = sinHalf > 1e-6f;
        var moving = d.LengthSquared() > Tiny;
        if (!moving && !turning)
        {
            // Velocity left from an earlier step would carry the host past its target.
            if (n.Velocity.ToNumerics() != Vector3.Zero || n.AngularVelocity.ToNumerics() != Vector3.Zero)
            {
                n.Velocity = default;
                n.AngularVelocity = default;
            }
            return;
        }
        // The vector part's length is the sine of half the angle. For a quarter turn, Atan2(0.707,
        // 0.707) is 0.785, doubled 1.571; over a dt of 0.02 that is about 78.5 radians per second.
        var omega = turning ? axis / sinHalf * (2f * MathF.Atan2(sinHalf, dq.W) / dt) : Vector3.Zero;
        n.Velocity = (d / dt).ToJ();
        n.AngularVelocity = omega.ToJ();
        if (!n.IsActive) n.SetActivationState(true);
        host.Moved = true;
    }

    private void WriteBack()
    {
        // Parents come first: writing a parent's transform later would drag along a child already
        // placed.
        for (var i = 0; i < _writeOrder.Count; i++)
        {
            var host = _writeOrder[i];
            var rb = host.Body!;
            rb.SleepRequested = false;
            var n = host.Native;
            if (!n.IsActive && !host.Moved) continue;
            var t = rb.Transform;
            var p = n.Position.ToNumerics();
            var r = n.Orientation.ToNumerics();
            // Interpolation runs from where the body was drawn (or stood) to where this step put it.
            host.StepFromPosition = host.Interpolating ? host.StepToPosition : host.LastPosition;
            host.StepFromRotation = host.Interpolating ? host.StepToRotation : host.LastRotation;
            host.StepToPosition = p;
            host.StepToRotation = r;
            host.Interpolating = rb.Interpolation == RigidbodyInterpolation.Interpolate && n.IsActive;
            t.SetPositionAndRotation(p, r);
            // Read back from the transform instead of keeping p, since going through a parent may
            // round the values; the exact comparison in DriveHosts would take the difference for a
            // teleport.
            host.LastPosition = t.Position;
            host.LastRotation = t.Rotation;
        }
        for (var i = 0; i < _kinematicHosts.Count; i++) _kinematicHosts[i].Body!.SleepRequested = false;
        // The step has carried these bodies to their targets, so the transforms follow now.
        // Clearing the flags makes a target last for one step.
        for (var i = 0; i < _movers.Count; i++)
        {
            var rb = _movers[i];
            var t = rb.Transform;
            if (rb.HasMoveTarget) t.Position = rb.MoveTargetPosition;
            if (rb.HasRotationTarget) t.Rotation = rb.MoveTargetRotation;
            rb.HasMoveTarget = false;
            rb.HasRotationTarget = false;
        }
        _movers.Clear();
    }
}
