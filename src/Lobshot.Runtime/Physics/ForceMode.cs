namespace Lobshot.Runtime.Physics;

/// <summary>How a value given to <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceMode)"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over one physics step (mass matters).</summary>
    Force,
    /// <summary>An acceleration in m/s², applied over one physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant impulse in N·s (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity in m/s (mass ignored).</summary>
    VelocityChange,
}
