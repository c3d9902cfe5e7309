namespace Lobshot.Runtime.Rendering;

public enum ParticleSpace
{
    /// <summary>Particles stay where they were born when the effect moves (smoke left behind).</summary>
    World,
    /// <summary>Particles move with the effect's object (a glow around a held item).</summary>
    Local,
}
