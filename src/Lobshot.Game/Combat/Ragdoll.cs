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
