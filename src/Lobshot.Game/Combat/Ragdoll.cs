using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Combat;

/// <summary>Switches a character's ragdoll parts between held (kinematic, frozen, asleep) and falling.</summary>
public static class Ragdoll
{
    /// <summary>Fills the lists with every collider and body of the character, its own included (the lists are reused).</summary>
    public static void Gather(SceneObject character, List<Collider> colliders, List<RigidBody> bodies)
    {
        bodies.Clear();
        character.GetComponentsInChildren(bodies);
        colliders.Clear();
        character.GetComponentsInChildren(colliders);
    }

    /// <summary>Lets the parts fall from the pose they are in. The joints take that pose as their rest pose: it was
    /// the one the character was made in (arms out), and a limb posed further from it than the joint allows would snap
    /// back there on the first step. Shapes and joints were made while the parts were held, so the fall makes none.</summary>
    public static void Release(List<Collider> colliders, List<RigidBody> bodies)
    {
        foreach (var c in colliders)
            if (c.Exists()) c.Enabled = true;
        foreach (var body in bodies)
        {
            if (!body.Exists()) continue;
            body.IsKinematic = false;
            body.UseGravity = true;
            body.Constraints = RigidBodyConstraints.None;
            body.WakeUp();
            var joint = body.SceneObject.GetComponent<Joint>();
            if (joint != null && joint.Enabled) joint.ResetRestPose();
        }
    }

    /// <summary>Below this speed (m/s) every part of a lying ragdoll is down: its joints, where the parts' origins are,
    /// hardly move any more, though limbs may still roll and swing about them.</summary>
    public const float LyingSpeed = 0.5f;

    /// <summary>Angular drag (per second) of the parts of a ragdoll that lies. Round limbs on the ground roll about
    /// their own length with nothing to stop them but drag, and the one they fall with (0.4) lets them rock for longer
    /// than a body lies, which keeps the whole ragdoll awake. This stops that rocking within a few tenths of a second.</summary>
    public const float LyingAngularDrag = 6f;

    /// <summary>Seconds a lying ragdoll stays nearly still before it sleeps (the physics library waits a second).</summary>
    public const float LyingSleepDelay = 0.3f;

    /// <summary>True when no part (the character's own body left out) moves faster than <see cref="LyingSpeed"/>.</summary>
    public static bool IsLying(List<RigidBody> bodies, RigidBody? own)
    {
        foreach (var body in bodies)
        {
            if (body == own || !body.Exists() || body.IsKinematic) continue;
            if (body.Velocity.LengthSquared() > LyingSpeed * LyingSpeed) return false;
        }
        return true;
    }

    /// <summary>Lets a ragdoll that has come down come to rest and sleep: its last rocking dies away smoothly
    /// (<see cref="LyingAngularDrag"/>) and it sleeps once it has stayed nearly still for <see cref="LyingSleepDelay"/>.
    /// A push wakes it as before, and it rocks less for it.</summary>
    public static void Settle(List<RigidBody> bodies, RigidBody? own)
    {
        foreach (var body in bodies)
        {
            if (body == own || !body.Exists()) continue;
            body.AngularDrag = LyingAngularDrag;
            body.SleepDelay = LyingSleepDelay;
        }
    }

    /// <summary>Holds the parts still and out of every contact; their shapes are made now, for the fall.</summary>
    public static void Hold(List<Collider> colliders, List<RigidBody> bodies)
    {
        foreach (var c in colliders)
        {
            if (!c.Exists()) continue;
            c.PrepareShape();
            c.Enabled = false;
        }
        foreach (var body in bodies)
        {
            if (!body.Exists()) continue;
            body.IsKinematic = true;
            body.Constraints = RigidBodyConstraints.FreezeAll;
            body.Sleep();
        }
    }
}
