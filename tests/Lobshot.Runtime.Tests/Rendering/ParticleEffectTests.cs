/*
 * Runs ParticleEffect in a hand-stepped engine and checks when particles are born, how they change
 * and when they go. Each test sets up its effect through NewEffect and then moves time on with
 * Frame or Advance, because counts and positions change as the engine steps. Speeds, radii and
 * lifetimes are pinned where an exact result is needed. The last two tests look at ties to the
 * rest of the engine: time scale, object activity, the render world's list and the random source.
 */
using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;

namespace Lobshot.Runtime.Tests.Rendering;

public class ParticleEffectTests
{
    private static ParticleEffect NewEffect(Engine engine, Action<ParticleEffect>? setup = null)
    {
        var obj = engine.CreateObject("Fx");
        // The object is inactive while the component is added and set up, so that play on awake
        // starts only at SetActive(true), with the final settings. Added to an active object, the
        // effect could start before setup had run.
        obj.SetActive(false);
        var fx = obj.AddComponent<ParticleEffect>();
        fx.LifetimeMin = fx.LifetimeMax = 1f;
        setup?.Invoke(fx);
        obj.SetActive(true);
        return fx;
    }

    [Fact]
    public void A_burst_emits_at_its_time_and_the_run_ends_when_its_duration_is_over()
    {
        using var engine = RenderTestKit.NewEngine();
        var fx = NewEffect(engine, f =>
        {
            f.Duration = 0.5f;
            // The later burst is added first on purpose: bursts go by their time, not by their
            // place in the list.
            f.Bursts.Add(new ParticleBurst(0.2f, 7));
            f.Bursts.Add(new ParticleBurst(0f, 30));
        });
        Assert.True(fx.IsPlaying);
        engine.Frame(RenderTestKit.Frame);
        Assert.Equal(30, fx.ParticleCount);
        engine.Advance(0.25f);
        Assert.Equal(37, fx.ParticleCount);
        // More than 0.55 seconds have now passed, beyond the duration of 0.5 but within the
        // one-second lifetime of the first burst.
        engine.Advance(0.3f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(37, fx.ParticleCount); // the run is over, its particles live on
        engine.Advance(1.0f);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Theory]
    [InlineData(false, 20)]
    [InlineData(true, 40)]
    public void Continuous_emission_streams_its_rate_and_a_looping_run_starts_again(bool loop, int expected)
    {
        using var engine = RenderTestKit.NewEngine();
        var fx = NewEffect(engine, f =>
        {
            f.Duration = 1f;
            f.Loop = loop;
            f.EmissionRate = 20;
            // A lifetime of 10 and a cap of 500 keep every particle alive and counted: 20 a second
            // gives 20 for one run of a second, and 40 when it loops for two.
            f.LifetimeMin = f.LifetimeMax = 10f;
            f.MaxParticles = 500;
        });
        engine.Advance(2f);
        // One particle short is accepted, as the last may fall just outside the final step.
        Assert.InRange(fx.ParticleCount, expected - 1, expected);
        Assert.Equal(loop, fx.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_and_keeps_live_particles_unless_asked_to_clear()
    {
        using var engine = RenderTestKit.NewEngine();
        var fx = NewEffect(engine, f => { f.Loop = true; f.EmissionRate = 60; });
        engine.Advance(0.5f);
        var live = fx.ParticleCount;
        // About 30 are expected after half a second at 60 a second, and none has reached its
        // lifetime of one second.
        Assert.True(live > 20);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        engine.Frame(RenderTestKit.Frame);
        Assert.InRange(fx.ParticleCount, 1, live);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
        // Play must start emission again after a stop that cleared.
        fx.Play();
        engine.Advance(0.1f);
        Assert.True(fx.ParticleCount > 0);
    }

    [Fact]
    public void Size_and_alpha_follow_life_and_gravity_pulls_particles_down()
    {
        using var engine = RenderTestKit.NewEngine();
        var fx = NewEffect(engine, f =>
        {
            f.Bursts.Add(new ParticleBurst(0, 1));
            f.SpeedMin = f.SpeedMax = 0;
            // Size runs from 0.4 to 0.4 x 0.5 = 0.2, so halfway through life it is 0.3. Alpha runs
            // from 1 to 0 and is then 0.5.
            f.SizeMin = f.SizeMax = 0.4f;
            f.EndSizeFactor = 0.5f;
            f.StartAlpha = 1f;
            f.EndAlpha = 0f;
            f.Gravity = 1f;
            f.LifetimeMin = f.LifetimeMax = 2f;
            f.StartColor = new Color(1, 0.5f, 0);
            f.ColorVariance = 0;
        });
        engine.Frame(RenderTestKit.Frame); // born at the end of this step
        var y0 = fx.Particles[0].Position.Y;
        engine.Advance(1f);
        var p = fx.Particles[0];
        Assert.Equal(0.5f, p.LifeFraction, 1);
        Assert.Equal(0.3f, fx.SizeOf(p), 1);
        Assert.Equal(0.5f, fx.ColorOf(p).A, 1);
        Assert.Equal(0.5f, fx.ColorOf(p).G, 3);
        // Falling from rest for one second under 9.81: about 4.9 down.
        Assert.InRange(y0 - p.Position.Y, 4.5f, 5.3f);
    }

    [Theory]
    [InlineData(ParticleSpace.World, 0f)]
    [InlineData(ParticleSpace.Local, 10f)]
    public void World_space_particles_stay_behind_while_local_ones_move_with_the_object(ParticleSpace space, float expectedShift)
    {
        using var engine = RenderTestKit.NewEngine();
        var fx = NewEffect(engine, f =>
        {
            f.Space = space;
            f.Bursts.Add(new ParticleBurst(0, 5));
            // With no speed and no radius, particles are born exactly at the object, so any shift
            // in X comes from the object's move alone.
            f.SpeedMin = f.SpeedMax = 0;
            f.ShapeRadius = 0;
            f.LifetimeMin = f.LifetimeMax = 5f;
        });
        fx.Transform.Position = new Vector3(1, 2, 3);
        engine.Frame(RenderTestKit.Frame);
        fx.Transform.Position = new Vector3(11, 2, 3);
        engine.Frame(RenderTestKit.Frame);
        // Drawn positions: local particles go through the object's matrix.
        var p = fx.Particles[0].Position;
        // A local particle's stored position does not include the object's move; the matrix adds
        // it, taking X from 1 to 11.
        var drawn = space == ParticleSpace.Local ? Vector3.Transform(p, fx.Transform.LocalToWorldMatrix) : p;
        Assert.Equal(1f + expectedShift, drawn.X, 3);
    }

    [Fact]
    public void Hiding_the_object_clears_it_a_paused_game_freezes_it_and_play_on_awake_can_be_off()
    {
        using var engine = RenderTestKit.NewEngine();
        var fx = NewEffect(engine, f => { f.Loop = true; f.EmissionRate = 30; });
        var quiet = NewEffect(engine, f => { f.PlayOnAwake = false; f.EmissionRate = 30; });
        engine.Advance(0.5f);
        Assert.False(quiet.IsPlaying);
        Assert.Equal(0, quiet.ParticleCount);

        // Frames still run at scale 0, but neither emission, ageing nor movement may go on.
        engine.Time.TimeScale = 0;
        var frozen = fx.ParticleCount;
        var at = fx.Particles[0].Position;
        engine.Advance(1f);
        Assert.Equal(frozen, fx.ParticleCount);
        Assert.Equal(at, fx.Particles[0].Position);
        engine.Time.TimeScale = 1;

        fx.SceneObject.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        // An effect that is not playing stays listed as long as its object is active.
        Assert.Equal(1, engine.GetSystem<RenderWorld>().Effects.Count); // only the quiet one is left to draw
        fx.SceneObject.SetActive(true); // plays on awake again
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void Live_particles_never_exceed_the_cap_and_effects_do_not_draw_from_the_game_random_source()
    {
        using var a = RenderTestKit.NewEngine();
        using var b = RenderTestKit.NewEngine();
        // A burst of 500 against a cap of 50 is cut to 50.
        var fx = NewEffect(a, f => { f.Bursts.Add(new ParticleBurst(0, 500)); f.MaxParticles = 50; });
        a.Frame(RenderTestKit.Frame);
        b.Frame(RenderTestKit.Frame);
        Assert.Equal(50, fx.ParticleCount);
        // Both engines have the same seed, but only the first has emitted particles. Equal next
        // draws show that the emission took nothing from the game's sequence.
        Assert.Equal(b.Random.Range(0, 1_000_000), a.Random.Range(0, 1_000_000));
    }
}
