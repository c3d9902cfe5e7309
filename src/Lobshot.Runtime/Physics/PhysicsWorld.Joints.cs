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
        TearDown(joint);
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
        try
        {
            joint.Build(_world!, body.Host!.Native, connected?.Host!.Native ?? _world!.NullBody);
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

    private void TearDown(Joint joint)
    {
        if (!joint.IsBuilt) return;
        if (_world != null) joint.Remove(_world);
        var body = joint.BuiltBody!;
        var connected = joint.BuiltConnected;
        if (connected != null && !joint.EnableCollision)
        {
            body.NoCollide.Remove(connected);
            connected.NoCollide.Remove(body);
        }
        joint.BuiltBody = null;
        joint.BuiltConnected = null;
        _topologyDirty = true;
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
