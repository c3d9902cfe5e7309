using System.Diagnostics;
using System.Numerics;
using Lobshot.Runtime.Backend;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Rendering;
using Raylib_cs;
using Camera = Lobshot.Runtime.Rendering.Camera;
using Mesh = Lobshot.Runtime.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Lobshot.Bench;

/// <summary>
/// The floor the game's frame is compared to: a minimal program of its own in the same window. It takes the meshes
/// the game's camera sees in the current frame (the same sub-meshes, distance variants, placements, colours and
/// camera), uploads its own copies (positions, normals and vertex colours) and draws them with the plainest lit shader (light
/// per vertex, a pixel stage that writes the colour), one instanced call per sub-mesh: no sky, shadows, effects,
/// interface or game. It calls the graphics library directly, as a bare program would, not the game's renderer.
/// </summary>
internal sealed unsafe class BareFloor : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            vec3 tint = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec3 n = normalize(mat3(m) * vertexNormal);
            fragColor = vertexColor.rgb * tint * (0.45 + 0.55 * max(dot(n, vec3(0.35, 0.85, -0.4)), 0.0));
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor, 1.0); }
        """;

    private sealed class Group
    {
        public RlMesh Mesh;
        public int Triangles;
        public Matrix4x4[] Instances = new Matrix4x4[16];
        public int Count;
    }

    private readonly Dictionary<(int Mesh, int Sub), Group> _groups = new();
    private readonly List<Group> _drawn = new();
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private Matrix4x4 _view;
    private float _fov, _aspect, _near, _far;

    public BareFloor()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Triangles and draw calls of one floor frame.</summary>
    public int Triangles { get; private set; }
    public int DrawCalls => _drawn.Count;

    /// <summary>Takes what the main camera of <paramref name="engine"/> sees now; false when there is no camera.</summary>
    public bool Take(Engine engine, int width, int height)
    {
        foreach (var g in _drawn) g.Count = 0;
        _drawn.Clear();
        Triangles = 0;
        var camera = Camera.Main;
        if (camera == null) return false;
        _view = camera.ViewMatrix;
        _fov = camera.FieldOfView;
        _aspect = height > 0 ? (float)width / height : 1f;
        _near = camera.NearClip;
        _far = camera.FarClip;
        var frustum = new Frustum();
        frustum.Set(_view, _fov, _aspect, _near, _far);
        var eye = camera.Transform.Position;
        var renderers = engine.GetSystem<RenderWorld>().Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || !r.IsAlive) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var mesh = r.MeshSeenFrom(eye, m.Translation);
            if (mesh == null) continue;
            var bounds = MeshRenderer.TransformBounds(mesh.LocalBounds, m);
            if (!frustum.Sees(bounds.Center, bounds.Extents.Length())) continue;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var g = GroupFor(mesh, s);
                if (g.Count == 0) _drawn.Add(g);
                if (g.Count == g.Instances.Length) Array.Resize(ref g.Instances, g.Count * 2);
                var c = r.MaterialFor(s)?.Color ?? Lobshot.Runtime.Mathematics.Color.White;
                var packed = m;
                packed.M14 = c.R;
                packed.M24 = c.G;
                packed.M34 = c.B;
                packed.M44 = 1;
                g.Instances[g.Count++] = Matrix4x4.Transpose(packed);
                Triangles += g.Triangles;
            }
        }
        return true;
    }

    private Group GroupFor(Mesh mesh, int sub)
    {
        if (_groups.TryGetValue((mesh.Id, sub), out var g)) return g;
        var part = mesh.SubMeshes[sub];
        var indices = mesh.Indices.Slice(part.IndexStart, part.IndexCount);
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        foreach (var i in indices)
            if (remap.TryAdd(i, order.Count)) order.Add(i);
        var rl = new RlMesh { VertexCount = order.Count, TriangleCount = indices.Length / 3 };
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocColors();
        rl.AllocIndices();
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        for (var k = 0; k < order.Count; k++)
        {
            var v = order[k];
            rl.Vertices[k * 3] = pos[v].X;
            rl.Vertices[k * 3 + 1] = pos[v].Y;
            rl.Vertices[k * 3 + 2] = pos[v].Z;
            rl.Normals[k * 3] = nrm[v].X;
            rl.Normals[k * 3 + 1] = nrm[v].Y;
            rl.Normals[k * 3 + 2] = nrm[v].Z;
            rl.Colors[k * 4] = (byte)(col[v].R * 255);
            rl.Colors[k * 4 + 1] = (byte)(col[v].G * 255);
            rl.Colors[k * 4 + 2] = (byte)(col[v].B * 255);
            rl.Colors[k * 4 + 3] = 255;
        }
        for (var k = 0; k < indices.Length; k++) rl.Indices[k] = (ushort)remap[indices[k]];
        Raylib.UploadMesh(ref rl, false);
        g = new Group { Mesh = rl, Triangles = rl.TriangleCount };
        _groups[(mesh.Id, sub)] = g;
        return g;
    }

    /// <summary>Draws what was taken for <paramref name="frames"/> frames; returns the median frame-to-frame time in ms.</summary>
    /// <summary>With <paramref name="screenshot"/>, the last frame is also written to that PNG.</summary>
    public double Measure(int frames, string? screenshot = null, int warmUp = 30)
    {
        var times = new List<double>(frames);
        var last = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames + warmUp && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, _fov, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(_fov * MathF.PI / 180f, _aspect, _near, _far));
            // The world is left-handed: flipping Z for GL turns the winding, so GL's front faces are culled.
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view * Matrix4x4.CreateScale(1, 1, -1)));
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            foreach (var g in _drawn)
                fixed (Matrix4x4* p = g.Instances) Raylib.DrawMeshInstanced(g.Mesh, _material, p, g.Count);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            if (screenshot != null && i == frames + warmUp - 1)
            {
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, screenshot);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            if (i >= warmUp) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
        if (times.Count == 0) return 0;
        times.Sort();
        return times[times.Count / 2];
    }

    public void Dispose()
    {
        foreach (var g in _groups.Values) Raylib.UnloadMesh(g.Mesh);
        _groups.Clear();
        Raylib.UnloadShader(_shader);
    }
}
