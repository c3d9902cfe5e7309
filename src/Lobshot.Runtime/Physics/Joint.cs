using System.Numerics;
using Lobshot.Runtime.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// Base of the joints that tie this object's <see cref="RigidBody"/> to <see cref="ConnectedBody"/> (or to the world
/// when none). The rest pose is the pose both bodies have when the joint is built, on the first step or query after it
/// is enabled, or again when <see cref="ResetRestPose"/> is called. Joined bodies do not collide unless
/// <see cref="EnableCollision"/> is set. Disabling or destroying the joint, or either body, removes it.
/// </summary>
public abstract class Joint : Component
{
    /// <summary>The other body; null joins this body to a fixed point in the world.</summary>
    public RigidBody? ConnectedBody;

    /// <summary>The joint's centre in this object's local space.</summary>
    public Vector3 Anchor;

    /// <summary>The main axis in this object's local space (the hinge axis, or the twist axis).</summary>
    public Vector3 Axis = Vector3.UnitX;

    public bool EnableCollision;

    internal RigidBody? BuiltBody;
    internal RigidBody? BuiltConnected;
    internal bool IsBuilt => BuiltBody != null;
    internal bool Refused;
    /// <summary>Asked to take the bodies' poses at the next step or query as its rest pose.</summary>
    internal bool RestPending;
    internal PhysicsWorld? World;

    /// <summary>The library bodies this joint's kept, switched-off constraints join (see PhysicsWorld.TearDown); null
    /// when it keeps none.</summary>
    internal JBody? ParkedOn, ParkedTo;
    internal PhysicsWorld? ParkedIn;

    /// <summary>
    /// The rest pose becomes the pose both bodies have at the next step or query, as if the joint were built then
    /// (a ragdoll let fall from the pose its character stood in). A built joint keeps its library constraints and
    /// only sets them anew, so this allocates nothing.
    /// </summary>
    public void ResetRestPose() => World?.ResetRestPose(this);

    protected internal override void OnEnable() => Engine.GetSystem<PhysicsWorld>().AddJoint(this);

    protected internal override void OnDisable() => World?.RemoveJoint(this);

    protected internal override void OnDestroyed() => ParkedIn?.DropParked(this);

    internal Vector3 WorldAnchor => Transform.TransformPoint(Anchor);

    internal Vector3 WorldDirection(Vector3 local)
    {
        var d = Transform.TransformDirection(local);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX;
    }

    /// <summary>Creates the library constraints between the two bodies, posed as they are now.</summary>
    internal abstract void Build(JWorld world, JBody body, JBody connected);

    /// <summary>Sets the built library constraints anew from the bodies' current poses, as <see cref="Build"/> would,
    /// with nothing carried over from earlier steps.</summary>
    internal abstract void Rebuild();

    /// <summary>Switches the built library constraints off or on again, keeping them in the world.</summary>
    internal abstract void SetEnabled(bool enabled);

    /// <summary>Removes whatever of the library constraints is still in the world.</summary>
    internal abstract void Remove(JWorld world);
}
