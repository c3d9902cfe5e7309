using System.Numerics;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// An indexed triangle mesh: positions, normals, texture coordinates (v = 0 at the top row of a texture), per-vertex
/// colours and one or more sub-meshes (index ranges, one per material). Meshes are immutable once built, so one
/// instance may be shared by any number of renderers and the backend uploads it once and draws it instanced.
/// Front faces wind clockwise seen from outside (left-handed world). Build combinations with <see cref="MeshBuilder"/>.
/// </summary>
public sealed partial class Mesh
{
    private static int _nextId;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly Color[] _colors;
    private readonly int[] _indices;
    private readonly SubMesh[] _subMeshes;

    internal Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices, SubMesh[] subMeshes)
    {
        Name = name;
        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _colors = colors;
        _indices = indices;
        _subMeshes = subMeshes;
        Id = Interlocked.Increment(ref _nextId);
        if (positions.Length == 0) LocalBounds = default;
        else
        {
            var min = positions[0];
            var max = positions[0];
            foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            LocalBounds = Bounds.FromMinMax(min, max);
        }
    }

    public string Name { get; }

    /// <summary>A process-wide number that tells meshes apart (the backend keys its uploads on it).</summary>
    public int Id { get; }

    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> Uvs => _uvs;
    public ReadOnlySpan<Color> Colors => _colors;
    public ReadOnlySpan<int> Indices => _indices;
    public ReadOnlySpan<SubMesh> SubMeshes => _subMeshes;

    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;
    public int SubMeshCount => _subMeshes.Length;

    /// <summary>The box around every vertex, in the mesh's own space.</summary>
    public Bounds LocalBounds { get; }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>A run of the mesh's index list drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount)
{
    public int TriangleCount => IndexCount / 3;
}
