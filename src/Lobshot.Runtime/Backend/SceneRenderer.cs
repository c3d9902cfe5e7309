using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Rendering;
using Raylib_cs;
using Camera = Lobshot.Runtime.Rendering.Camera;
using Mesh = Lobshot.Runtime.Rendering.Mesh;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Draws the 3D world of one engine from its main camera: every visible renderer grouped into instanced batches
/// (solid ones first), the sky gradient behind them, then blob shadows, see-through batches, particles and trails.
/// The world is left-handed (+Z forward); the view flips Z for OpenGL, which turns the winding around, so front
/// faces are culled as "front" in GL terms. Allocates nothing per frame once its batches have grown.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuMeshCache _meshes;
    private readonly GpuTextureCache _textures;
    private readonly LitShader _opaque;
    private readonly LitShader _cutout;
    private readonly Dictionary<BatchKey, InstanceBatch> _batches = new();
    private readonly CollectMemo _memo = new();
    /// <summary>A solid mesh smaller than this on every side (mesh units) is drawn before the big ones.</summary>
    private const float SmallMeshSize = 4f;

    private readonly List<InstanceBatch> _solid = new();
    private int _smallSolids;
    private readonly List<InstanceBatch> _transparent = new();
    private readonly List<InstanceBatch> _effects = new();
    private Frustum _frustum;
    private Matrix4x4 _view;
    private Vector3 _viewPosition;
    private Quaternion _viewRotation;
    private float _fov = 60f, _aspect = 1f, _near = 0.3f, _far = 300f;

    public SceneRenderer(GpuTextureCache textures, Logging.Logger log)
    {
        _textures = textures;
        _meshes = new GpuMeshCache(log);
        _opaque = new LitShader(cutout: false);
        _cutout = new LitShader(cutout: true);
        if (!_opaque.IsValid || !_cutout.IsValid) throw new InvalidOperationException("The lit shader failed to compile.");
        _shadowTexture = MakeShadowTexture();
        _shadowBatch = new InstanceBatch(new BatchKey(-1, 0, -1, true, Vector3.Zero, true), _meshes.Get(_shadowQuad)[0], 2) { Texture = _shadowTexture };
        MakeEffectBatches();
    }

    /// <summary>Triangles submitted in the last frame (the figure that bounds software GL).</summary>
    public int LastTriangles { get; private set; }

    public int LastDrawCalls { get; private set; }

    public int LastInstances { get; private set; }

    /// <summary>Draws the world; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        var world = engine.GetSystem<RenderWorld>();
        var settings = world.CurrentSettings;
        var camera = Camera.Main;
        LastTriangles = 0;
        LastDrawCalls = 0;
        LastInstances = 0;
        if (camera == null)
        {
            Raylib.ClearBackground(RaylibConvert.ToRl(settings.SkyHorizonColor));
            return;
        }

        _view = camera.ViewMatrix;
        _viewPosition = camera.Transform.Position;
        _viewRotation = camera.Transform.Rotation;
        var aspect = height > 0 ? (float)width / height : 1f;
        _frustum.Set(_view, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

        Raylib.ClearBackground(RaylibConvert.ToRl(settings.SkyHorizonColor));

        _fov = camera.FieldOfView;
        _aspect = aspect;
        _near = camera.NearClip;
        _far = camera.FarClip;
        Begin3D();
        var (sunDir, sunColor) = Sun(world);
        _opaque.SetFrame(sunDir, sunColor, settings, _viewPosition);
        _cutout.SetFrame(sunDir, sunColor, settings, _viewPosition);

        Collect(world);
        DrawSolids();
        Rlgl.DisableDepthMask();
        DrawSky(camera, settings, width, height);
        CollectShadows(world, settings);
        DrawBatch(_shadowBatch);
        foreach (var b in _transparent) DrawBatch(b);
        CollectParticles(world);
        foreach (var b in _effects) DrawBatch(b);
        Rlgl.DisableBackfaceCulling();
        DrawTrails(world);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawDebugShapes(engine);
        End3D();
    }

    /// <summary>When set, the solid pass is handed to the driver in two parts as it is drawn: the small solids, then
    /// the rest, so software GL paints them while the shadows, see-through batches, effects and interface are still
    /// being submitted. Two hand-overs measured best (one after every few batches gained nothing more, one before the
    /// interface lost). The frame comes out sooner, but its drawing threads work about a tenth more, so the window
    /// asks for it only when frames need the time.</summary>
    public bool HandOverInParts { get; set; }

    /// <summary>Untextured solid batches write alpha 1, so blending would only read every pixel back to keep it as it
    /// is: they draw without it. Textured ones keep it for the soft edges of their pictures.</summary>
    private void DrawSolids()
    {
        var blending = true;
        for (var i = 0; i < _solid.Count; i++)
        {
            var b = _solid[i];
            if (HandOverInParts && i == _smallSolids && i > 0) GlFlush.Now();
            if (b.Count == 0) continue;
            var blend = b.Key.TextureId != 0;
            if (blend != blending)
            {
                if (blend) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
                blending = blend;
            }
            DrawBatch(b);
        }
        Rlgl.DrawRenderBatchActive();
        if (HandOverInParts) GlFlush.Now();
        if (!blending) Rlgl.EnableColorBlend();
    }

    private void Begin3D()
    {
        // A throwaway camera lets raylib set its 3D state; our own matrices replace its view and projection.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, _fov, CameraProjection.Perspective));
        SetViewMatrices();
    }

    private void SetViewMatrices()
    {
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(_fov * MathF.PI / 180f, _aspect, _near, _far));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRl(_view * Matrix4x4.CreateScale(1, 1, -1)));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private static (Vector3 Direction, Vector3 Color) Sun(RenderWorld world)
    {
        var sun = world.Sun;
        if (sun == null) return (Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), new Vector3(0.75f, 0.72f, 0.66f));
        var c = sun.Color;
        return (sun.Transform.Forward, new Vector3(c.R, c.G, c.B) * sun.Intensity);
    }

    /// <summary>The sky's gradient from the top of the screen down to the horizon, drawn after the solid pass at the
    /// far end of the depth range: only the pixels nothing solid covers pass the depth test and are painted (drawn
    /// first, every one of them was painted and then painted over).</summary>
    private void DrawSky(Camera camera, RenderSettings settings, int width, int height)
    {
        // The horizon is where a far point straight ahead at eye height lands on screen.
        var ahead = camera.Transform.Forward;
        ahead.Y = 0;
        if (ahead.LengthSquared() < 1e-6f) ahead = Vector3.UnitZ;
        var far = camera.Transform.Position + Vector3.Normalize(ahead) * camera.FarClip * 0.9f;
        var horizon = height - camera.WorldToViewportPoint(far).Y * height;
        var y = (int)Math.Clamp(horizon, 0, height);
        if (y <= 0) return;
        Rlgl.DrawRenderBatchActive();
        // Screen pixels with depth running 0..1 over z 0..-1: z = -1 is the far end, where the cleared depth is.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        var top = RaylibConvert.ToRl(settings.SkyTopColor);
        var bottom = RaylibConvert.ToRl(settings.SkyHorizonColor);
        Rlgl.SetTexture(_textures.White.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(0, 0, -1);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(0, y, -1);
        Rlgl.Vertex3f(width, y, -1);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(width, 0, -1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        SetViewMatrices();
    }

    private void Collect(RenderWorld world)
    {
        foreach (var b in _solid) b.Count = 0;
        foreach (var b in _transparent) b.Count = 0;
        foreach (var b in _effects) b.Count = 0;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || !r.IsAlive) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var mesh = r.MeshSeenFrom(_viewPosition, m.Translation);
            if (mesh == null) continue;
            var bounds = MeshRenderer.TransformBounds(mesh.LocalBounds, m);
            if (!_frustum.Sees(bounds.Center, bounds.Extents.Length())) continue;
            var memo = _memo.For(i);
            if (memo.Renderer != r || memo.Mesh != mesh) memo.Start(r, mesh, _meshes.Get(mesh).Length);
            for (var s = 0; s < memo.Parts; s++)
            {
                var mat = r.MaterialFor(s);
                var color = mat?.Color ?? Mathematics.Color.White;
                var tex = mat?.MainTexture;
                var key = KeyFor(mesh, s, mat, color.A < 0.999f);
                var batch = memo.Batches[s];
                if (batch == null || memo.Keys[s] != key)
                {
                    batch = GetBatch(key, _meshes.Get(mesh)[s], IsSmall(mesh));
                    memo.Keys[s] = key;
                    memo.Batches[s] = batch;
                }
                batch.Texture = _textures.Get(tex);
                batch.Add(m, color);
            }
        }
    }

    private static BatchKey KeyFor(Mesh mesh, int subMesh, Rendering.Material? mat, bool transparent)
    {
        var e = mat?.Emission ?? Mathematics.Color.Black;
        return new BatchKey(mesh.Id, subMesh, mat?.MainTexture?.Id ?? 0, mat?.Unlit ?? false, new Vector3(e.R, e.G, e.B), transparent);
    }

    private static bool IsSmall(Mesh mesh) =>
        mesh.LocalBounds.Size.X < SmallMeshSize && mesh.LocalBounds.Size.Y < SmallMeshSize && mesh.LocalBounds.Size.Z < SmallMeshSize;

    private InstanceBatch GetBatch(in BatchKey key, Raylib_cs.Mesh part, bool small = false)
    {
        if (_batches.TryGetValue(key, out var batch)) return batch;
        batch = _spareBatches.Count > 0 ? _spareBatches.Pop().Become(key, part, part.TriangleCount) : new InstanceBatch(key, part, part.TriangleCount);
        _batches[key] = batch;
        if (key.MeshId < 0) _effects.Add(batch);
        else if (key.Transparent) _transparent.Add(batch);
        else if (small)
        {
            // Characters, items and props go before the street they stand in front of: the road and walls behind
            // them then fail the depth test instead of being shaded and painted over (pixels are what software GL
            // pays for). Each group keeps the order its batches came in, so equal depths resolve as before.
            _solid.Insert(_smallSolids, batch);
            _smallSolids++;
        }
        else _solid.Add(batch);
        return batch;
    }

    private InstanceBatch GetBatch(Mesh mesh, bool unlit, bool transparent, int textureId = 0)
    {
        // Effect batches get negative ids so they are drawn in their own pass.
        var key = new BatchKey(-mesh.Id, 0, textureId, unlit, Vector3.Zero, transparent);
        return GetBatch(key, _meshes.Get(mesh)[0]);
    }

    private unsafe void DrawBatch(InstanceBatch b)
    {
        if (b.Count == 0) return;
        // Only see-through and textured batches need the pixel stage that discards (it is slower in software GL).
        var shader = b.Key.Transparent || b.Key.TextureId != 0 ? _cutout : _opaque;
        shader.SetBatch(b.Key.Unlit, b.Key.Emission);
        shader.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = b.Texture;
        fixed (Matrix4x4* p = b.Instances) Raylib.DrawMeshInstanced(b.Mesh, shader.Material, p, b.Count);
        LastTriangles += b.Triangles * b.Count;
        LastDrawCalls++;
        LastInstances += b.Count;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.UnloadTexture(_shadowTexture);
        _opaque.Dispose();
        _cutout.Dispose();
    }
}
