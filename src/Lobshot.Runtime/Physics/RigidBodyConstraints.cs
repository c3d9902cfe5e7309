namespace Lobshot.Runtime.Physics;

/// <summary>World axes along which a rigid body may not move or about which it may not turn.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a fast body is swept between steps so that it cannot pass through thin things.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

/// <summary>How a dynamic body's transform moves between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform jumps to each step's pose (frames without a step show no movement).</summary>
    None,
    /// <summary>Each frame the transform is placed between the last two steps' poses, by how far the frame is into the
    /// next step, so motion looks smooth at any frame rate (it trails the simulation by under one step).</summary>
    Interpolate,
}
