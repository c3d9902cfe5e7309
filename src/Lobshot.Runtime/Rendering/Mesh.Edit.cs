using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Rendering;

public sealed partial class Mesh
{
    /// <summary>A copy with the same shape and every vertex colour passed through <paramref name="map"/> (a street
    /// painted in another palette). Builds a new mesh: call it once at load, not per frame.</summary>
    public Mesh Recolored(Func<Color, Color> map, string? name = null)
    {
        var colors = new Color[_colors.Length];
        for (var i = 0; i < colors.Length; i++) colors[i] = map(_colors[i]);
        return new Mesh(name ?? Name, _positions, _normals, _uvs, colors, _indices, _subMeshes);
    }

    /// <summary>
    /// Splits the triangles in two by the colour of their first corner: those <paramref name="pick"/> accepts, and the
    /// rest. Sub-meshes are merged into one in both. Either may be empty. Builds new meshes: call it once at load.
    /// </summary>
    public (Mesh Picked, Mesh Others) Split(Func<Color, bool> pick, string pickedName, string restName)
    {
        var picked = new MeshBuilder();
        var rest = new MeshBuilder();
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            var to = pick(_colors[_indices[i]]) ? picked : rest;
            to.AddTriangle(this, _indices[i], _indices[i + 1], _indices[i + 2]);
        }
        return (picked.Build(pickedName), rest.Build(restName));
    }
}
