namespace Lobshot.Runtime.Scenes;

/// <summary>Opt-in per-frame hook, called after the first-frame point, in component creation order.</summary>
public interface IFrameUpdate
{
    void Update();
}

/// <summary>Opt-in late hook, called after sequences, delayed calls and tweens of the frame.</summary>
public interface ILateFrameUpdate
{
    void LateUpdate();
}

/// <summary>Opt-in per-physics-step hook, called before each fixed step of the physics world.</summary>
public interface IPhysicsStep
{
    void PhysicsStep();
}
