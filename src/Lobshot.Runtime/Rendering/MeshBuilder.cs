using System.Numerics;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// Collects shapes into one mesh: each part has its own offset, rotation and colour (stored per vertex, multiplied by
/// the material colour when drawn), so a low-poly character or a wheelbarrow is a single draw.
/// <see cref="NextSubMesh"/> starts a new index range that takes the renderer's next material.
/// Build once at start-up (it allocates), then share the mesh.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly List<SubMesh> _subMeshes = new();
    private int _subMeshStart;

    /// <summary>Colour given to parts added without one.</summary>
    public Color DefaultColor { get; set; } = Color.White;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Ends the current sub-mesh; parts added after this take the next material.</summary>
    public MeshBuilder NextSubMesh()
    {
        if (_indices.Count > _subMeshStart)
        {
            _subMeshes.Add(new SubMesh(_subMeshStart, _indices.Count - _subMeshStart));
            _subMeshStart = _indices.Count;
        }
        return this;
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/> moved by <paramref name="transform"/>, its vertex colours
    /// multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        var t = tint ?? Color.White;
        var basis = transform;
        basis.Translation = Vector3.Zero;
        var flip = basis.GetDeterminant() < 0;
        var first = _positions.Count;
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        Matrix4x4.Invert(basis, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (var i = 0; i < pos.Length; i++)
        {
            _positions.Add(Vector3.Transform(pos[i], transform));
            var n = Vector3.TransformNormal(nrm[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            _uvs.Add(uv[i]);
            var c = col[i];
            _colors.Add(new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A));
        }
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            // A mirroring transform turns the winding inside out; swap two corners to keep fronts in front.
            _indices.Add(first + idx[i]);
            _indices.Add(first + idx[flip ? i + 2 : i + 1]);
            _indices.Add(first + idx[flip ? i + 1 : i + 2]);
        }
        return this;
    }

    public MeshBuilder Add(Mesh mesh, Vector3 offset, Quaternion? rotation = null, Color? tint = null, Vector3? scale = null)
        => Add(mesh, Pose(offset, rotation, scale), tint);

    public Mesh Build(string name = "Mesh")
    {
        NextSubMesh();
        var subs = _subMeshes.Count == 0 ? new[] { new SubMesh(0, 0) } : _subMeshes.ToArray();
        return new Mesh(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colors.ToArray(), _indices.ToArray(), subs);
    }

    /// <summary>Adds <paramref name="mesh"/> moved by <paramref name="transform"/> keeping its sub-meshes apart (each
    /// ends one here), so a renderer's materials still land on the same parts.</summary>
    public MeshBuilder AddSubMeshes(Mesh mesh, Matrix4x4 transform)
    {
        for (var s = 0; s < mesh.SubMeshCount; s++) AddSubMesh(mesh, s, transform).NextSubMesh();
        return this;
    }

    /// <summary>Adds the triangles of one sub-mesh of <paramref name="mesh"/> moved by <paramref name="transform"/> to the
    /// current sub-mesh.</summary>
    public MeshBuilder AddSubMesh(Mesh mesh, int subMesh, Matrix4x4 transform)
    {
        var sub = mesh.SubMeshes[subMesh];
        var first = _positions.Count;
        var basis = transform;
        basis.Translation = Vector3.Zero;
        Matrix4x4.Invert(basis, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var flip = basis.GetDeterminant() < 0;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            _positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            _uvs.Add(mesh.Uvs[i]);
            _colors.Add(mesh.Colors[i]);
        }
        var idx = mesh.Indices.Slice(sub.IndexStart, sub.IndexCount);
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            _indices.Add(first + idx[i]);
            _indices.Add(first + idx[flip ? i + 2 : i + 1]);
            _indices.Add(first + idx[flip ? i + 1 : i + 2]);
        }
        return this;
    }

    /// <summary>Copies one triangle of <paramref name="mesh"/> (its three corners as they are).</summary>
    internal void AddTriangle(Mesh mesh, int a, int b, int c)
    {
        var first = _positions.Count;
        foreach (var i in new[] { a, b, c })
        {
            _positions.Add(mesh.Positions[i]);
            _normals.Add(mesh.Normals[i]);
            _uvs.Add(mesh.Uvs[i]);
            _colors.Add(mesh.Colors[i]);
        }
        Triangle(first, first + 1, first + 2);
    }

    internal static Matrix4x4 Pose(Vector3 offset, Quaternion? rotation, Vector3? scale)
        => Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(offset);

    // ---- raw vertex access for the shape generators ----

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c, in Matrix4x4 m, in Matrix4x4 normalMatrix)
    {
        _positions.Add(Vector3.Transform(p, m));
        var tn = Vector3.TransformNormal(n, normalMatrix);
        _normals.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(c);
        return _positions.Count - 1;
    }

    /// <summary>One front-facing triangle of vertex indices (clockwise seen from outside).</summary>
    private void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A quad a-b-c-d listed clockwise seen from outside.</summary>
    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}
