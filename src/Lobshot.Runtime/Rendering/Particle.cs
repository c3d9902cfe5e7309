using System.Numerics;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Rendering;

/// <summary>One live particle; positions are in world space, or in the effect's space for local simulation.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float Spin;
    public Color Color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float LifeFraction => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
