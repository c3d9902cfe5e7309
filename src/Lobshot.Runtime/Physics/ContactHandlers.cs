namespace Lobshot.Runtime.Physics;

// Contact and trigger hooks. Any component on a collider's object, or on the object of the rigid body the collider
// belongs to, may implement them. They run on the main thread after each physics step, before sequences that wait
// for the step: exits first, then enters, then stays, each in the order the colliders were registered. Components
// receive them while their object is active, whether or not the component itself is enabled.

/// <summary>A contact with another collider began in the last physics step.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>A contact that began earlier still holds after this physics step (also while bodies sleep).</summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}

/// <summary>A contact ended: the colliders parted, or one was disabled, deactivated, destroyed or moved to a layer
/// that does not collide.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}

/// <summary>A collider began to overlap a trigger (called on both sides; <c>other</c> is the far side).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>A collider still overlaps a trigger after this physics step.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

/// <summary>A collider stopped overlapping a trigger, or one side was disabled, deactivated or destroyed.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
