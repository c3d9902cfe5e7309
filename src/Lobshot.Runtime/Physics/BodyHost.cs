using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// One body of the physics library and what it stands for: a <see cref="RigidBody"/> component, or a single
/// static collider. A static collider that is moved by its transform becomes driven (kinematic in the library) so
/// that it still pushes things.
/// </summary>
internal sealed class BodyHost
{
    public BodyHost(JBody native, RigidBody? body, Collider? staticCollider)
    {
        Native = native;
        Body = body;
        StaticCollider = staticCollider;
    }

    public JBody Native { get; }
    public RigidBody? Body { get; }
    public Collider? StaticCollider { get; }
    public readonly List<ColliderShape> Shapes = new(1);

    /// <summary>Moved (or was created or changed) in the current step: cached overlap results involving it are stale.</summary>
    public bool Moved = true;

    /// <summary>A static collider's host that has been moved at least once and is now driven by velocity.</summary>
    public bool Driven;

    /// <summary>A kinematic host without shapes is not driven; its pose is caught up when it matters again.</summary>
    public bool Stale;

    public bool MassDirty = true;

    /// <summary>Kept, asleep and shapeless, for a body component that is off (see PhysicsWorld.RemoveBody), or for a
    /// collider that is not static now (see PhysicsWorld.ParkStatic).</summary>
    public bool Parked;

    /// <summary>The shape of a parked static collider's host, kept for when the collider is static again.</summary>
    public ColliderShape? KeptShape;

    /// <summary>A collider has been bound to it at least once (else its colliders get spares when it is parked).</summary>
    public bool EverBound;

    /// <summary>The step count when a parked body was switched on again: until the next step the library still has
    /// it asleep, where a new body would be awake.</summary>
    public int WokenAtStep = -1;
    public int Depth;

    /// <summary>The pose last taken from or written to the transform.</summary>
    public Vector3 LastPosition;
    public Quaternion LastRotation = Quaternion.Identity;
    public Vector3 LastScale = Vector3.One;

    /// <summary>A dynamic body's pose before and after the last step, between which frames are drawn.</summary>
    public Vector3 StepFromPosition, StepToPosition;
    public Quaternion StepFromRotation = Quaternion.Identity, StepToRotation = Quaternion.Identity;
    public bool Interpolating;

    /// <summary>Found moved by code when this frame's poses were interpolated; the pose code gave it.</summary>
    public bool MovedByCode;
    public Vector3 CodePosition;
    public Quaternion CodeRotation = Quaternion.Identity;

    /// <summary>Set to the query's number when a query found this host's transform away from its body: the query
    /// then tests its shapes at <see cref="QueryPosition"/> and <see cref="QueryRotation"/>.</summary>
    public int QueryStamp;
    public Vector3 QueryPosition;
    public Quaternion QueryRotation = Quaternion.Identity;

    public bool IsDynamic => Native.MotionType == MotionType.Dynamic;

    /// <summary>Sets everything kept about the body back to what a new host starts with, posed as given: a parked
    /// body coming back must carry nothing over from its earlier time in the world.</summary>
    public void Restart(Vector3 position, Quaternion rotation)
    {
        Moved = true;
        Driven = false;
        Stale = false;
        MassDirty = true;
        Depth = 0;
        LastPosition = position;
        LastRotation = rotation;
        LastScale = Vector3.One;
        StepFromPosition = StepToPosition = default;
        StepFromRotation = StepToRotation = Quaternion.Identity;
        Interpolating = false;
        MovedByCode = false;
        CodePosition = default;
        CodeRotation = Quaternion.Identity;
        QueryStamp = 0;
        QueryPosition = default;
        QueryRotation = Quaternion.Identity;
        WokenAtStep = -1;
    }

    /// <summary>A collider of this host as the transform it follows.</summary>
    public Scenes.Transform Transform => Body != null ? Body.Transform : StaticCollider!.Transform;
}
