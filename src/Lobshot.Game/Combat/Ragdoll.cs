using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Combat;

/// <summary>Switches a character's ragdoll parts between held (kinematic, frozen, asleep) and falling.</summary>
public static class Ragdoll
{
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
        }
    }

    public static void Hold(List<Collider> colliders, List<RigidBody> bodies)
    {
        foreach (var c in colliders)
            if (c.Exists()) c.Enabled = false;
        foreach (var body in bodies)
        {
            if (!body.Exists()) continue;
            body.IsKinematic = true;
            body.Constraints = RigidBodyConstraints.FreezeAll;
            body.Sleep();
        }
    }
}
