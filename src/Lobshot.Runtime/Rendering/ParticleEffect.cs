using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// A particle emitter simulated on scaled time by the <see cref="RenderWorld"/> once per frame (after the frame's
/// tweens, before late hooks), so a paused game freezes its effects. A run lasts <see cref="Duration"/> seconds:
/// bursts fire at their times and <see cref="EmissionRate"/> particles per second stream meanwhile; a looping effect
/// starts again at the end. <see cref="Stop"/> ends emission and lets live particles fade out.
/// Deactivating the object hides and clears its particles.
/// </summary>
public sealed partial class ParticleEffect : Component, IRenderListItem
{
    public bool PlayOnAwake = true;
    public bool Loop;
    public float Duration = 1f;

    public Color StartColor = Color.White;

    /// <summary>Each particle's brightness is scaled by a random factor in 1 ± this.</summary>
    public float ColorVariance = 0.1f;

    public float LifetimeMin = 0.6f;
    public float LifetimeMax = 1f;
    public float SpeedMin = 2f;
    public float SpeedMax = 4f;
    public float SizeMin = 0.1f;
    public float SizeMax = 0.2f;

    /// <summary>Multiplier of the standard gravity (9.81 downwards); 0 floats, negative rises.</summary>
    public float Gravity;

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;

    /// <summary>Particles per second while the run lasts.</summary>
    public float EmissionRate;

    public List<ParticleBurst> Bursts = new();

    /// <summary>Size at the end of life as a fraction of the start size (linear in between).</summary>
    public float EndSizeFactor = 0.2f;
    /// <summary>Colour multiplier reached at the end of life (white keeps the colour): fire that cools to red.</summary>
    public Color EndTint = Color.White;
    public float StartAlpha = 1f;
    public float EndAlpha;

    public ParticleSpace Space = ParticleSpace.World;
    public ParticleShape Shape = ParticleShape.Sphere;
    public float ShapeRadius = 0.1f;

    /// <summary>Size of the <see cref="ParticleShape.Box"/> the particles are born in.</summary>
    public Vector3 BoxSize = Vector3.One;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;

    public ParticleLook Look = ParticleLook.Cube;

    /// <summary>Degrees per second of random tumbling, up to this value either way.</summary>
    public float MaxSpin = 360f;

    /// <summary>Drawn at full colour regardless of the sun (fire, sparks).</summary>
    public bool Unlit = true;

    /// <summary>Live particles never exceed this; emission beyond it is dropped.</summary>
    public int MaxParticles = 200;

    int IRenderListItem.RenderSlot { get; set; } = -1;
}
