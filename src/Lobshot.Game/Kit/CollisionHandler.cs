using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Kit;

/// <summary>
/// Relays contacts and trigger overlaps of this object to filtered lists of callbacks set in the level data.
/// Each event walks its list in order and stops at the first entry that is disabled or wants another tag: entries
/// behind it are not visited for that event, so the order of the entries matters.
/// The engine's physics is 3D only; the 2D entry points are there for a body that reports 2D contacts itself.
/// </summary>
public sealed class CollisionHandler : Component, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public enum PhysicType
    {
        Physic_3D = 0,
        Physic_2D = 1,
    }

    private enum Phase { Enter, Stay, Exit }

    /// <summary>An entry for contacts; an empty tag accepts any other body.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "the contact entry keeps the game's lower-case name, which sets it apart from the component")]
    public sealed class collisionHandler
    {
        public bool disable;
        public string otherTransformTag = "";
        public List<EventCall> onCollisionEnter = new();
        public List<EventCall> onCollisionStay = new();
        public List<EventCall> onCollisionExit = new();
    }

    /// <summary>An entry for trigger overlaps; an empty tag accepts any other collider.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "the trigger entry keeps the game's lower-case name, which sets it apart from the component")]
    public sealed class triggerHandler
    {
        public bool disable;
        public string otherTransformTag = "";
        public List<EventCall> onTriggerEnter = new();
        public List<EventCall> onTriggerStay = new();
        public List<EventCall> onTriggerExit = new();
    }

    public PhysicType type;
    public List<collisionHandler> collisions = new();
    public List<triggerHandler> triggers = new();

    public void OnCollisionEnter(Collision collision) => Contact(PhysicType.Physic_3D, BodyTransform(collision), Phase.Enter);
    public void OnCollisionStay(Collision collision) => Contact(PhysicType.Physic_3D, BodyTransform(collision), Phase.Stay);
    public void OnCollisionExit(Collision collision) => Contact(PhysicType.Physic_3D, BodyTransform(collision), Phase.Exit);
    public void OnTriggerEnter(Collider other) => Trigger(PhysicType.Physic_3D, other.Transform, Phase.Enter);
    public void OnTriggerStay(Collider other) => Trigger(PhysicType.Physic_3D, other.Transform, Phase.Stay);
    public void OnTriggerExit(Collider other) => Trigger(PhysicType.Physic_3D, other.Transform, Phase.Exit);

    /// <summary>A 2D contact began with the body whose transform is <paramref name="otherBody"/>.</summary>
    public void OnCollisionEnter2D(Transform otherBody) => Contact(PhysicType.Physic_2D, otherBody, Phase.Enter);
    public void OnCollisionStay2D(Transform otherBody) => Contact(PhysicType.Physic_2D, otherBody, Phase.Stay);
    public void OnCollisionExit2D(Transform otherBody) => Contact(PhysicType.Physic_2D, otherBody, Phase.Exit);
    public void OnTriggerEnter2D(Transform otherCollider) => Trigger(PhysicType.Physic_2D, otherCollider, Phase.Enter);
    public void OnTriggerStay2D(Transform otherCollider) => Trigger(PhysicType.Physic_2D, otherCollider, Phase.Stay);
    public void OnTriggerExit2D(Transform otherCollider) => Trigger(PhysicType.Physic_2D, otherCollider, Phase.Exit);

    // The tag is the body's, not the touching collider's: a limb collider of a character reports the character.
    private static Transform BodyTransform(Collision c) => c.RigidBody.Exists() ? c.RigidBody!.Transform : c.Transform;

    private void Contact(PhysicType physics, Transform other, Phase phase)
    {
        if (type != physics) return;
        foreach (var entry in collisions)
        {
            if (entry.disable || !TagMatches(entry.otherTransformTag, other)) return;
            (phase switch { Phase.Enter => entry.onCollisionEnter, Phase.Stay => entry.onCollisionStay, _ => entry.onCollisionExit }).Invoke();
        }
    }

    private void Trigger(PhysicType physics, Transform other, Phase phase)
    {
        if (type != physics) return;
        foreach (var entry in triggers)
        {
            if (entry.disable || !TagMatches(entry.otherTransformTag, other)) return;
            (phase switch { Phase.Enter => entry.onTriggerEnter, Phase.Stay => entry.onTriggerStay, _ => entry.onTriggerExit }).Invoke();
        }
    }

    private static bool TagMatches(string tag, Transform other) =>
        string.IsNullOrEmpty(tag) || string.Equals(other.SceneObject.Tag, tag, StringComparison.Ordinal);
}
