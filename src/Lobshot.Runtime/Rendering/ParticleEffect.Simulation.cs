using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Randomness;

namespace Lobshot.Runtime.Rendering;

public sealed partial class ParticleEffect
{
    public const float StandardGravity = 9.81f;

    private Particle[] _particles = Array.Empty<Particle>();
    private float _runTime;
    /// <summary>
    /// Fraction of a particle the steady stream still owes, carried between steps so that low rates
    /// are not rounded away.
    /// </summary>
    private float _emitDebt;
    private int _nextBurst;
    private bool _registered;

    /// <summary>True from <see cref="Play"/> until the run ended (a looping effect runs until stopped).</summary>
    public bool IsPlaying { get; private set; }

    public int ParticleCount { get; private set; }

    /// <summary>Seconds into the current run.</summary>
    public float RunTime => _runTime;

    /// <summary>The live particles, in the space given by <see cref="Space"/>.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    /// <summary>Starts a run from the beginning (bursts at time 0 fire at the next simulation step). Live particles stay.</summary>
    public void Play()
    {
        EnsureCapacity();
        // EmitBetween walks the bursts with one forward-moving index and stops at the first that
        // is not due, so a late burst listed ahead of an early one would hold it back. This
        // reorders the public list itself.
        if (Bursts.Count > 1) Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        _runTime = 0;
        _emitDebt = 0;
        _nextBurst = 0;
        IsPlaying = true;
    }

    /// <summary>Ends emission; live particles fade out unless <paramref name="clear"/> removes them now.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) ParticleCount = 0;
    }

    public void Clear() => ParticleCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now, outside the run's schedule.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var rnd = Engine.GetSystem<RenderWorld>().EffectRandom;
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i < count; i++) Spawn(rnd, m);
    }

    /// <summary>Size of a particle now (start size scaled along its life).</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeFactor - 1f) * p.LifeFraction);

    /// <summary>Colour of a particle now: tinted towards <see cref="EndTint"/> and alpha faded along its life.</summary>
    public Color ColorOf(in Particle p)
    {
        var f = p.LifeFraction;
        var c = p.Color;
        var t = EndTint;
        return new Color(
            c.R * (1f + (t.R - 1f) * f),
            c.G * (1f + (t.G - 1f) * f),
            c.B * (1f + (t.B - 1f) * f),
            c.A * (StartAlpha + (EndAlpha - StartAlpha) * f));
    }

    // Room for every particle is made with the effect, so its first play (an enemy's death, a burst) allocates
    // nothing; an effect built inactive (a pooled item's glow) makes it when built, not when first switched on.
    internal override void OnBuilt()
    {
        EnsureCapacity();
        Expect();
    }

    protected internal override void OnCreate()
    {
        EnsureCapacity();
        Expect();
    }

    // Counted once by the render world's list of effects, which keeps room for every effect there is.
    private bool _expected;

    private void Expect()
    {
        if (_expected) return;
        _expected = true;
        Engine.GetSystem<RenderWorld>().Effects.Expect();
    }

    protected internal override void OnDestroyed()
    {
        if (_expected) Engine.GetSystem<RenderWorld>().Effects.Forget();
        _expected = false;
    }

    protected internal override void OnEnable()
    {
        Engine.GetSystem<RenderWorld>().Effects.Add(this);
        _registered = true;
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        if (_registered) Engine.GetSystem<RenderWorld>().Effects.Remove(this);
        _registered = false;
        IsPlaying = false;
        ParticleCount = 0;
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds of scaled time; called by the render world.</summary>
    internal void Simulate(float dt, GameRandom rnd)
    {
        if (dt <= 0) return;
        // Ageing comes before the IsPlaying check so that particles keep fading after a stop, and
        // before emission so that newborns start the next step at age 0.
        Age(dt);
        if (!IsPlaying) return;

        var m = Transform.LocalToWorldMatrix;
        var start = _runTime;
        var end = _runTime + dt;
        // The floor keeps the loop below finite: looping with a duration of 0, end would never
        // shrink.
        var duration = MathF.Max(1e-3f, Duration);
        // With a looping duration of 1, _runTime 0.9 and dt 0.3, this emits for 0.9 to 1, wraps
        // end to 0.2, rewinds the bursts, emits for 0 to 0.2 and leaves _runTime at 0.2.
        while (true)
        {
            var segmentEnd = MathF.Min(end, duration);
            EmitBetween(start, segmentEnd, rnd, m);
            if (end < duration) { _runTime = end; break; }
            if (!Loop) { _runTime = duration; IsPlaying = false; break; }
            end -= duration;
            start = 0;
            _nextBurst = 0;
        }
    }

    private void EmitBetween(float from, float to, GameRandom rnd, in Matrix4x4 m)
    {
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= to)
        {
            var b = Bursts[_nextBurst++];
            for (var i = 0; i < b.Count; i++) Spawn(rnd, m);
        }
        if (EmissionRate <= 0) return;
        // At 50 per second and steps of 0.016 s the debt grows by 0.8: the first step spawns
        // nothing, the second reaches 1.6, spawns one and keeps 0.6.
        _emitDebt += (to - from) * EmissionRate;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Spawn(rnd, m);
        }
    }

    private void Age(float dt)
    {
        var g = new Vector3(0, -StandardGravity * Gravity * dt, 0);
        // Clamped at 0 so that strong drag or a long step stops a particle instead of reversing
        // it.
        var keep = MathF.Max(0, 1f - Drag * dt);
        var i = 0;
        while (i < ParticleCount)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, and i stays put because that one has not
                // been aged in this step yet.
                _particles[i] = _particles[--ParticleCount];
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private void Spawn(GameRandom rnd, in Matrix4x4 world)
    {
        if (ParticleCount >= _particles.Length) return;
        var dir = Direction(rnd);
        var pos = Shape == ParticleShape.Cone ? Vector3.Zero : rnd.InsideUnitSphere() * ShapeRadius;
        if (Shape == ParticleShape.Cone)
        {
            var disc = rnd.InsideUnitCircle() * ShapeRadius;
            pos = new Vector3(disc.X, 0, disc.Y);
        }
        else if (Shape == ParticleShape.Box)
            pos = new Vector3(rnd.Range(-0.5f, 0.5f) * BoxSize.X, rnd.Range(-0.5f, 0.5f) * BoxSize.Y, rnd.Range(-0.5f, 0.5f) * BoxSize.Z);
        var speed = rnd.Range(SpeedMin, SpeedMax);
        var velocity = dir * speed;
        if (Space == ParticleSpace.World)
        {
            pos = Vector3.Transform(pos, world);
            // TransformNormal leaves out the translation. An object scaled by 3 turns a speed of 2
            // into 6, and the factor 2/6 below brings it back.
            velocity = Vector3.TransformNormal(velocity, world);
            var scale = velocity.Length();
            if (scale > 0) velocity *= speed / scale; // scale of the object must not change the speed
        }
        var shade = 1f + rnd.Range(-ColorVariance, ColorVariance);
        var c = StartColor;
        ref var p = ref _particles[ParticleCount++];
        p.Position = pos;
        p.Velocity = velocity;
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-3f, rnd.Range(LifetimeMin, LifetimeMax));
        p.StartSize = rnd.Range(SizeMin, SizeMax);
        p.Rotation = rnd.Range(0f, 360f);
        p.Spin = rnd.Range(-MaxSpin, MaxSpin);
        p.Color = new Color(Math.Clamp(c.R * shade, 0, 1), Math.Clamp(c.G * shade, 0, 1), Math.Clamp(c.B * shade, 0, 1), c.A);
    }

    private Vector3 Direction(GameRandom rnd)
    {
        switch (Shape)
        {
            case ParticleShape.Box:
                return -Vector3.UnitY;
            case ParticleShape.Cone:
            {
                var half = Math.Clamp(ConeAngle, 0f, 180f) * Rotation.Deg2Rad;
                // Drawing the cosine evenly, not the angle, spreads directions evenly over the
                // cone instead of crowding them at its axis. For a half-angle of 60 degrees, a
                // random value of 0.5 gives 1 - 0.5 * 0.5 = 0.75, about 41 degrees off the axis.
                var cosT = 1f - rnd.Value * (1f - MathF.Cos(half));
                var sinT = MathF.Sqrt(MathF.Max(0, 1 - cosT * cosT));
                var phi = rnd.Range(0f, MathF.Tau);
                return new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi));
            }
            default:
            {
                Vector3 d;
                // Points within 0.01 of the centre are redrawn, being too short to give a reliable
                // direction.
                do d = rnd.InsideUnitSphere(); while (d.LengthSquared() < 1e-4f);
                d = Vector3.Normalize(d);
                if (Shape == ParticleShape.Hemisphere) d.Y = MathF.Abs(d.Y);
                return d;
            }
        }
    }

    private void EnsureCapacity()
    {
        // A changed MaxParticles takes effect only here. If it shrinks, slots past the new end are
        // lost: 150 live under a limit of 100 keep the first 100.
        var max = Math.Clamp(MaxParticles, 1, 10000);
        if (_particles.Length != max)
        {
            var fresh = new Particle[max];
            var keep = Math.Min(ParticleCount, max);
            Array.Copy(_particles, fresh, keep);
            _particles = fresh;
            ParticleCount = keep;
        }
    }
}
