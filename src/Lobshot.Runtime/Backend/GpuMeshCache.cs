using System.Numerics;
using Lobshot.Runtime.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// The GPU copies of meshes: each sub-mesh of a <see cref="Mesh"/> becomes one uploaded raylib mesh with 16-bit
/// indices, made on first use and kept until the window closes (meshes never change after they are built).
/// Lives on the window's thread.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<int, RlMesh[]> _byMesh = new();
    // Scratch of each upload, kept: a mesh first seen in play then costs its frame only its list of parts.
    private readonly Dictionary<int, int> _remap = new();
    private readonly List<int> _order = new();
    private readonly Logging.Logger? _log;

    public GpuMeshCache(Logging.Logger? log = null) => _log = log;

    /// <summary>Makes room for <paramref name="more"/> meshes beyond those uploaded.</summary>
    public void MakeRoom(int more) => _byMesh.EnsureCapacity(_byMesh.Count + more);

    /// <summary>The uploaded sub-meshes of <paramref name="mesh"/>; none (and one error line) for a mesh that cannot be drawn.</summary>
    public RlMesh[] Get(Mesh mesh)
    {
        if (_byMesh.TryGetValue(mesh.Id, out var parts)) return parts;
        try
        {
            parts = new RlMesh[mesh.SubMeshCount];
            for (var s = 0; s < parts.Length; s++) parts[s] = Upload(mesh, mesh.SubMeshes[s]);
        }
        catch (InvalidOperationException ex)
        {
            _log?.Error($"{ex.Message} It is not drawn.");
            parts = Array.Empty<RlMesh>();
        }
        _byMesh[mesh.Id] = parts;
        return parts;
    }

    private RlMesh Upload(Mesh mesh, SubMesh sub)
    {
        // Only the vertices the sub-mesh uses, renumbered, so every part fits 16-bit indices.
        var indices = mesh.Indices.Slice(sub.IndexStart, sub.IndexCount);
        var remap = _remap;
        var order = _order;
        remap.Clear();
        order.Clear();
        foreach (var i in indices)
            if (!remap.ContainsKey(i)) { remap[i] = order.Count; order.Add(i); }
        if (order.Count > ushort.MaxValue) throw new InvalidOperationException($"Mesh '{mesh.Name}' has more than 65535 vertices in one part.");
        if (indices.Length == 0) throw new InvalidOperationException($"Mesh '{mesh.Name}' has an empty part.");

        var rl = new RlMesh { VertexCount = order.Count, TriangleCount = indices.Length / 3 };
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocColors();
        rl.AllocIndices();
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var uv = mesh.Uvs;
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
            rl.TexCoords[k * 2] = uv[v].X;
            rl.TexCoords[k * 2 + 1] = uv[v].Y;
            var c = RaylibConvert.ToRl(col[v]);
            rl.Colors[k * 4] = c.R;
            rl.Colors[k * 4 + 1] = c.G;
            rl.Colors[k * 4 + 2] = c.B;
            rl.Colors[k * 4 + 3] = c.A;
        }
        for (var k = 0; k < indices.Length; k++) rl.Indices[k] = (ushort)remap[indices[k]];
        Raylib_cs.Raylib.UploadMesh(ref rl, false);
        return rl;
    }

    public void Dispose()
    {
        foreach (var parts in _byMesh.Values)
            foreach (var p in parts) Raylib_cs.Raylib.UnloadMesh(p);
        _byMesh.Clear();
    }
}
