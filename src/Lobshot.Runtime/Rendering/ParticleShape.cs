namespace Lobshot.Runtime.Rendering;

public enum ParticleShape
{
    /// <summary>Born inside a sphere of the shape radius, flying outwards in every direction.</summary>
    Sphere,
    /// <summary>Like a sphere, but only upwards (+Y of the effect).</summary>
    Hemisphere,
    /// <summary>Flying along the effect's +Y within the cone angle.</summary>
    Cone,
    /// <summary>Born anywhere in a box of <see cref="ParticleEffect.BoxSize"/>, falling along the effect's -Y (rain, snow).</summary>
    Box,
}
