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

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds after the effect starts.</summary>
public sealed class ParticleBurst
{
    public float Time;
    public int Count = 10;

    public ParticleBurst() { }

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}

public enum ParticleSpace
{
    /// <summary>Particles stay where they were born when the effect moves (smoke left behind).</summary>
    World,
    /// <summary>Particles move with the effect's object (a glow around a held item).</summary>
    Local,
}

public enum ParticleShape
{
    /// <summary>Born inside a sphere of the shape radius, flying outwards in every direction.</summary>
    Sphere,
    /// <summary>Like a sphere, but only upwards (+Y of the effect).</summary>
    Hemisphere,
    /// <summary>Flying along the effect's +Y within the cone angle.</summary>
    Cone,
}

public enum ParticleLook
{
    /// <summary>Small tumbling cubes: chunky debris that reads well in the low-poly street.</summary>
    Cube,
    /// <summary>Flat squares that always face the camera (sparks, puffs).</summary>
    Billboard,
}
