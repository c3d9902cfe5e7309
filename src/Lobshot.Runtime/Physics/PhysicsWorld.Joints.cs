using Jitter2.Dynamics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Joints in the world whose constraints exist.</summary>
    public int BuiltJointCount
    {
        get
        {
            var n = 0;
            foreach (var j in _joints) if (j.IsBuilt) n++;
            return n;
        }
    }

    /// <summary>Joints not built now whose library constraints are kept, switched off, on parked bodies.</summary>
    private readonly List<Joint> _parkedJoints = new();

    internal void AddJoint(Joint joint)
    {
        EnsureWorld();
        if (joint.World == this) return;
        joint.World = this;
        joint.Refused = false;
        _joints.Add(joint);
        _topologyDirty = true;
    }

    internal void RemoveJoint(Joint joint)
    {
        if (joint.World != this) return;
        if (joint.IsBuilt) TearDown(joint);
        else BuildParked(joint);
        _joints.Remove(joint);
        joint.World = null;
    }

    internal void ResetRestPose(Joint joint)
    {
        if (joint.World != this || !joint.IsBuilt) return;
        joint.RestPending = true;
        _topologyDirty = true;
    }

    /// <summary>Sets a built joint anew from the bodies' poses now; values the library refuses leave it out, as at a build.</summary>
    private void Rest(Joint joint)
    {
        joint.RestPending = false;
        CatchUp(joint.BuiltBody!.Host!);
        if (joint.BuiltConnected != null) CatchUp(joint.BuiltConnected.Host!);
        try
        {
            joint.Rebuild();
        }
        catch (ArgumentException ex)
        {
            TearDown(joint);
            joint.Refused = true;
            Engine.Log.Warning($"{joint}: joint not built ({ex.Message}).");
        }
    }

    private void TryBuild(Joint joint)
    {
        joint.RestPending = false;
        if (!joint.IsActiveAndEnabled || joint.Refused) return;
        RigidBody? body = null;
        var comps = joint.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is RigidBody { IsAlive: true, Host: not null } rb) { body = rb; break; }
        if (body == null) return;
        var connected = joint.ConnectedBody;
        // A joint whose other body was destroyed stays off rather than pinning this body to the world.
        if (connected != null && !connected.Exists()) return;
        if (connected != null && connected.Host == null) return; // wait until the other body is in the world
        if (connected == body) return;

        CatchUp(body.Host!);
        if (connected != null) CatchUp(connected.Host!);
        var on = body.Host!.Native;
        var to = connected?.Host!.Native ?? _world!.NullBody;
        var resume = joint.ParkedOn == on && joint.ParkedTo == to && on.IsValid && to.IsValid;
        if (joint.ParkedOn != null && !resume) joint.Remove(_world!);
        Unpark(joint);
        try
        {
            if (resume)
            {
                // The same two library bodies as before the joint was parked: its constraints come back, set from
                // the poses now with no impulses kept, as a new build would make them.
                joint.SetEnabled(true);
                joint.Rebuild();
            }
            else joint.Build(_world!, on, to);
        }
        catch (ArgumentException ex)
        {
            // Joint values the library refuses are a fault of the level data: say so once and leave the joint out.
            joint.Remove(_world!);
            joint.Refused = true;
            Engine.Log.Warning($"{joint}: joint not built ({ex.Message}).");
            return;
        }
        joint.BuiltBody = body;
        joint.BuiltConnected = connected;
        if (connected != null && !joint.EnableCollision)
        {
            body.NoCollide.Add(connected);
            connected.NoCollide.Add(body);
            DropBlockedContacts(null);
        }
    }

    /// <summary>
    /// Takes a built joint out. Its library constraints are kept, switched off, on the library bodies they join, so
    /// that the same joint between the same bodies comes back without new constraints (an enemy's ragdoll parked in
    /// the reserve); they go for good if either body stays in the world without the joint (see SweepParkedJoints).
    /// </summary>
    private void TearDown(Joint joint)
    {
        if (!joint.IsBuilt) return;
        var body = joint.BuiltBody!;
        var connected = joint.BuiltConnected;
        if (_world != null)
        {
            var on = body.Host?.Native;
            var to = connected != null ? connected.Host?.Native : _world.NullBody;
            if (on is { IsValid: true } && to is { IsValid: true })
            {
                joint.SetEnabled(false);
                joint.ParkedOn = on;
                joint.ParkedTo = to;
                joint.ParkedIn = this;
                _parkedJoints.Add(joint);
            }
            else joint.Remove(_world);
        }
        if (connected != null && !joint.EnableCollision)
        {
            body.NoCollide.Remove(connected);
            connected.NoCollide.Remove(body);
        }
        joint.BuiltBody = null;
        joint.BuiltConnected = null;
        _topologyDirty = true;
    }

    /// <summary>
    /// A joint switched off before it was ever built (a reserve enemy's, switched off at load before the first step)
    /// gets its constraints now, switched off and parked, so that its release builds none mid-fight.
    /// </summary>
    private void BuildParked(Joint joint)
    {
        if (_world == null || joint.ParkedOn != null || joint.Refused || !joint.IsAlive) return;
        var body = LibraryBodyOf(joint.SceneObject);
        var connected = joint.ConnectedBody;
        if (body == null || (connected != null && !connected.Exists())) return;
        var to = connected == null ? _world.NullBody : (connected.Host ?? connected.Parked)?.Native;
        if (to is not { IsValid: true } || to == body) return;
        try
        {
            joint.Build(_world, body, to);
        }
        catch (ArgumentException)
        {
            // Refused values are reported when the joint is built for real.
            joint.Remove(_world);
            return;
        }
        joint.SetEnabled(false);
        joint.ParkedOn = body;
        joint.ParkedTo = to;
        joint.ParkedIn = this;
        _parkedJoints.Add(joint);
        _topologyDirty = true;
        // Room for the pair its build will add.
        if (connected != null && !joint.EnableCollision && LibraryBodyOwner(joint.SceneObject) is { } own)
        {
            own.NoCollide.EnsureCapacity(own.NoCollide.Count + 1);
            connected.NoCollide.EnsureCapacity(connected.NoCollide.Count + 1);
        }
    }

    /// <summary>The library body, in the world or parked, of the first living body component on the object.</summary>
    private static Jitter2.Dynamics.RigidBody? LibraryBodyOf(SceneObject obj)
        => (LibraryBodyOwner(obj)?.Host ?? LibraryBodyOwner(obj)?.Parked)?.Native is { IsValid: true } n ? n : null;

    private static RigidBody? LibraryBodyOwner(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is RigidBody { IsAlive: true } rb) return rb;
        return null;
    }

    private void Unpark(Joint joint)
    {
        if (joint.ParkedOn == null) return;
        joint.ParkedOn = joint.ParkedTo = null;
        joint.ParkedIn = null;
        _parkedJoints.Remove(joint);
    }

    /// <summary>
    /// Kept constraints are only free while both bodies are parked (asleep and shapeless) or the world: one
    /// on a body that is in the world would still tie that body's island to the other's. So a joint switched off on
    /// its own, with its bodies left on, loses its constraints here, as it did before parking existed.
    /// </summary>
    private void SweepParkedJoints()
    {
        for (var i = _parkedJoints.Count - 1; i >= 0; i--)
        {
            var j = _parkedJoints[i];
            var on = j.ParkedOn!;
            var to = j.ParkedTo!;
            if (on.IsValid && to.IsValid && IsParkedOrFixed(on) && IsParkedOrFixed(to)) continue;
            j.Remove(_world!);
            Unpark(j);
        }
    }

    private bool IsParkedOrFixed(Jitter2.Dynamics.RigidBody n) => n == _world!.NullBody || n.Tag is BodyHost { Parked: true };

    /// <summary>A destroyed joint's kept constraints leave the world.</summary>
    internal void DropParked(Joint joint)
    {
        if (joint.ParkedOn == null) return;
        if (_world != null) joint.Remove(_world);
        Unpark(joint);
    }

    /// <summary>A joint records the bodies' current poses as its rest pose, so a kinematic body left behind catches up first.</summary>
    private static void CatchUp(BodyHost host)
    {
        if (host.IsDynamic || !host.Native.IsValid) return;
        var t = host.Transform;
        host.Native.Position = t.Position.ToJ();
        host.Native.Orientation = t.Rotation.ToJ();
        host.Native.Velocity = default;
        host.Native.AngularVelocity = default;
        host.Stale = false;
    }
}
