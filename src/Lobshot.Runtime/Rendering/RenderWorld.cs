using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Randomness;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// The drawable state of one engine: the enabled cameras, the visible renderers, shadows, lights, settings, particle effects and trails,
/// each list holding only things that are enabled and active (they add and remove themselves). Simulates particle
/// effects in its frame update (after tweens) and samples trails in its late update (after animation and camera),
/// both on scaled time. The backend reads it after the frame; drawing never changes it.
/// Effects draw from their own random source, so how many particles flew never changes the game's random draws.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    /// <summary>Runs after the other systems' late updates so trails see final poses.</summary>
    public override int Order => 1000;

    public RenderList<Camera> Cameras { get; } = new();
    public RenderList<MeshRenderer> Renderers { get; } = new();
    public RenderList<BlobShadow> Shadows { get; } = new();
    public RenderList<Light> Lights { get; } = new();
    public RenderList<RenderSettings> Settings { get; } = new();
    public RenderList<ParticleEffect> Effects { get; } = new();
    public RenderList<TrailRenderer> Trails { get; } = new();

    private GameRandom? _effectRandom;

    internal GameRandom EffectRandom => _effectRandom ??= new GameRandom(unchecked(Engine.Random.Seed * 7919 + 17));

    /// <summary>The sun to light with, or null (the backend then uses a default direction).</summary>
    public Light? Sun => Lights.Count > 0 ? Lights[0] : null;

    private readonly RenderSettings _defaults = new();

    /// <summary>The settings in force: the first active <see cref="RenderSettings"/> or this world's own defaults
    /// (its own, so a flash in one engine never lights another).</summary>
    public RenderSettings CurrentSettings => Settings.Count > 0 ? Settings[0] : _defaults;

    protected internal override void FrameUpdate(float dt)
    {
        CurrentSettings.AdvanceFlash(dt);
        var rnd = EffectRandom;
        // Walk backwards: an effect that finished may not leave the list, but this stays safe if one does.
        for (var i = Effects.Count - 1; i >= 0; i--) Effects[i].Simulate(dt, rnd);
    }

    protected internal override void LateFrameUpdate(float dt)
    {
        for (var i = Trails.Count - 1; i >= 0; i--) Trails[i].Sample();
    }
}
