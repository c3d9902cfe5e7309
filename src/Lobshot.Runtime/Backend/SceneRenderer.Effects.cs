/*
 * Queues blob shadows and particles as instances and draws trails at once, all after the solid
 * pass with depth writes off. `Draw` must first set `_frustum`, `_viewPosition` and
 * `_viewRotation`, which the culling and camera-facing maths here read. `Collect` then empties the
 * effect batches, and only after that may `CollectParticles` add to them; the shadow batch is
 * emptied by `CollectShadows` itself. `Draw` submits each group of batches after it is filled, and
 * turns back-face culling off before the trails.
 */
using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;
using Raylib_cs;
using Color = Lobshot.Runtime.Mathematics.Color;
using Mesh = Lobshot.Runtime.Rendering.Mesh;

namespace Lobshot.Runtime.Backend;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Raises shadows just above the ground so that the depth test against the ground's own surface
    /// does not tie.
    /// </summary>
    private const float ShadowLift = 0.02f;
    private const int ShadowTextureSize = 64;

    /// <summary>
    /// Owned by the renderer and unloaded in `Dispose`; `_shadowBatch` only refers to it.
    /// </summary>
    private readonly Texture2D _shadowTexture;
    private readonly InstanceBatch _shadowBatch;
    private readonly Mesh _shadowQuad = Mesh.Plane(1f);
    private readonly Mesh _cube = Mesh.Box(1f);
    private readonly Mesh _billboard = Mesh.Quad(1f);
    private readonly Mesh _ball = Mesh.Sphere(0.5f, 6, 4);
    private readonly Mesh _disc = Mesh.Cylinder(0.5f, 0.15f, 10);
    private readonly Mesh _streak = Mesh.Box(new Vector3(0.05f, 1f, 0.05f));

    /// <summary>Particles of one look that an effect batch holds without growing (the fireworks over a won level go past 256).</summary>
    private const int EffectInstances = 512;

    /// <summary>Every particle look's batches, lit and unlit, made with the window, so that the first burst of a kind
    /// uploads and allocates nothing in its frame; effect batches are drawn in this order.</summary>
    private void MakeEffectBatches()
    {
        // `GetBatch` appends a new key to `_effects`, which `Draw` walks from first to last, so
        // reordering this list changes which particles blend over which.
        foreach (var shape in (ReadOnlySpan<Mesh>)[_billboard, _ball, _disc, _streak, _cube])
        {
            // The key must match the one `CollectParticles` asks for (same shape, `unlit`,
            // transparent, texture 0), or the room reserved here goes to a batch no particle uses.
            GetBatch(shape, unlit: false, transparent: true).Reserve(EffectInstances);
            GetBatch(shape, unlit: true, transparent: true).Reserve(EffectInstances);
        }
    }

    /// <summary>A white disc whose alpha falls off smoothly to the rim: the shape of every blob shadow.</summary>
    private static unsafe Texture2D MakeShadowTexture()
    {
        var img = Raylib.GenImageColor(ShadowTextureSize, ShadowTextureSize, new Raylib_cs.Color(255, 255, 255, 0));
        var px = (Raylib_cs.Color*)img.Data;
        var half = ShadowTextureSize * 0.5f;
        for (var y = 0; y < ShadowTextureSize; y++)
            for (var x = 0; x < ShadowTextureSize; x++)
            {
                // Samples at pixel centres and scales to -1..1: x = 0 gives (0.5 - 32) / 32 =
                // -0.98. Corners lie further than 1 from the middle, so the clamp below leaves
                // them clear.
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep, flat at both centre and rim so no edge shows: a quarter of the way
                // out alpha is 0.84, halfway 0.5, three quarters 0.16.
                a = a * a * (3 - 2 * a);
                px[y * ShadowTextureSize + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, RaylibConvert.ToByte(a));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        // The pixels are on the GPU by now, so the CPU copy can go; `px` is dead after this.
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
        return tex;
    }

    private void CollectShadows(RenderWorld world, RenderSettings settings)
    {
        var batch = _shadowBatch;
        batch.Count = 0;
        var ground = settings.GroundHeight + ShadowLift;
        var shadows = world.Shadows;
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var p = s.Transform.Position;
            // Full strength at or below the ground, gone at `FadeHeight` above it; the 0.01 floor
            // keeps a zero height from dividing by zero.
            var fade = 1f - Math.Clamp((p.Y - settings.GroundHeight) / MathF.Max(0.01f, s.FadeHeight), 0f, 1f);
            if (fade <= 0) continue;
            AddShadow(batch, new Vector3(p.X, ground, p.Z), s.Radius, s.Opacity * fade);
        }
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Mesh == null) continue;
            var b = r.Bounds;
            // Measured from the underside of the bounds over a fixed 4 units: a renderer whose
            // lowest point is 1 above the ground keeps 0.75, giving opacity 0.4 * 0.75 = 0.3.
            var fade = 1f - Math.Clamp((b.Min.Y - settings.GroundHeight) / 4f, 0f, 1f);
            if (fade <= 0) continue;
            AddShadow(batch, new Vector3(b.Center.X, ground, b.Center.Z), MathF.Max(b.Extents.X, b.Extents.Z) * 1.2f, 0.4f * fade);
        }
    }

    private void AddShadow(InstanceBatch batch, Vector3 at, float radius, float opacity)
    {
        if (!_frustum.Sees(at, radius)) return;
        // The quad is one unit wide, so it is scaled by the diameter: radius 1.5 gives a 3 unit
        // blob. Scale comes before translation, otherwise the position would be scaled too.
        var m = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(at);
        batch.Add(m, new Color(0.05f, 0.06f, 0.1f, opacity));
    }

    private void CollectParticles(RenderWorld world)
    {
        var effects = world.Effects;
        for (var i = 0; i < effects.Count; i++)
        {
            var fx = effects[i];
            var n = fx.ParticleCount;
            if (n == 0) continue;
            var billboard = fx.Look == ParticleLook.Billboard;
            // A look not named here is drawn as a cube.
            var shape = fx.Look switch { ParticleLook.Billboard => _billboard, ParticleLook.Ball => _ball, ParticleLook.Disc => _disc, ParticleLook.Streak => _streak, _ => _cube };
            var batch = GetBatch(shape, fx.Unlit, transparent: true);
            // `GetBatch` does not set a texture, so it is assigned before the batch is drawn;
            // white leaves the particle's colour as it is.
            batch.Texture = _textures.White;
            var local = fx.Space == ParticleSpace.Local;
            var parent = local ? fx.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            var particles = fx.Particles;
            for (var k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                // Only the position follows the emitter's matrix; its rotation and scale do not
                // reach the particle's own turn and size.
                var pos = local ? Vector3.Transform(p.Position, parent) : p.Position;
                var size = fx.SizeOf(p);
                if (size <= 0 || !_frustum.Sees(pos, size)) continue;
                // Billboards spin in their own plane first, then turn with the camera, since the
                // right-hand quaternion applies first. Streaks stay upright along world Y and
                // ignore `Rotation`. The rest tumble on two axes: 100 degrees gives yaw 100 and
                // pitch 70.
                var rot = billboard
                    ? _viewRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Rotation * Rotation.Deg2Rad)
                    : fx.Look == ParticleLook.Streak ? Quaternion.Identity
                    : Quaternion.CreateFromYawPitchRoll(p.Rotation * Rotation.Deg2Rad, p.Rotation * 0.7f * Rotation.Deg2Rad, 0);
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
                batch.Add(m, fx.ColorOf(p));
            }
        }
    }

    /// <summary>Each trail as a camera-facing strip of triangles in the immediate batch.</summary>
    private void DrawTrails(RenderWorld world)
    {
        var trails = world.Trails;
        for (var i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            var n = t.PointCount;
            if (n < 1) continue;
            // Floors the lifetime so that a zero `Time` cannot divide by zero below.
            var life = MathF.Max(1e-3f, t.Time);
            Rlgl.SetTexture(_textures.White.Id);
            Rlgl.Begin(DrawMode.Triangles);
            var prev = t.HeadPosition;
            var prevT = 0f;
            // Skips the first point when it lies within 0.001 of the head, as the strip already
            // starts there. A trail with only that point draws nothing.
            var start = Vector3.DistanceSquared(prev, t.GetPoint(0).Position) < 1e-6f ? 1 : 0;
            for (var k = start; k < n; k++)
            {
                var (pos, age) = t.GetPoint(k);
                // 0 at the head, 1 at the end of life: age 0.5 with `Time` 2 gives 0.25, which
                // picks the width and colour.
                var along = Math.Clamp(age / life, 0f, 1f);
                Segment(t, prev, prevT, pos, along);
                prev = pos;
                prevT = along;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void Segment(TrailRenderer t, Vector3 a, float ta, Vector3 b, float tb)
    {
        var dir = b - a;
        if (dir.LengthSquared() < 1e-8f) return;
        var toEye = _viewPosition - (a + b) * 0.5f;
        // Perpendicular to both the segment and the line to the eye, so the strip shows its full
        // width to the camera. It shrinks to nothing when the segment points at the eye, and
        // normalizing that would give NaN, hence the check below.
        var side = Vector3.Cross(dir, toEye);
        if (side.LengthSquared() < 1e-8f) return;
        side = Vector3.Normalize(side);
        var sa = side * (t.WidthAt(ta) * 0.5f);
        var sb = side * (t.WidthAt(tb) * 0.5f);
        var ca = RaylibConvert.ToRl(t.ColorAt(ta));
        var cb = RaylibConvert.ToRl(t.ColorAt(tb));
        // Two triangles share the diagonal from `a - sa` to `b + sb`.
        Vertex(a - sa, ca); Vertex(a + sa, ca); Vertex(b + sb, cb);
        Vertex(a - sa, ca); Vertex(b + sb, cb); Vertex(b - sb, cb);
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        // Rlgl stamps the current colour onto each vertex as it is added, so the colour has to be
        // set first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
