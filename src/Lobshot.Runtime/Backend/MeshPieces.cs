using System.Numerics;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// One uploaded piece of a sub-mesh. Big merged meshes (a whole row of buildings, every prop of the street) are
/// drawn as one instance, so culling the whole renderer saves nothing; their triangles are reordered so that a
/// visible run is a prefix: sorted along the mesh's long axis from its far end, in groups with a bounding sphere.
/// The renderer draws only up to the last group the camera can see, so the stretch behind and beside the camera
/// costs nothing, still in one draw call. Small meshes are one piece with no groups.
/// </summary>
internal sealed class MeshPiece
{
    public MeshPiece(int subMesh, int[] indices, Vector4[]? groups)
    {
        SubMesh = subMesh;
        Indices = indices;
        Groups = groups;
    }

    /// <summary>The sub-mesh (material slot) the piece belongs to.</summary>
    public int SubMesh { get; }

    /// <summary>Vertex indices into the source mesh, three per triangle, in drawing order.</summary>
    public int[] Indices { get; }

    public int Triangles => Indices.Length / 3;

    /// <summary>Bounding spheres (centre, radius in w) of each run of <see cref="MeshPieces.GroupTriangles"/>
    /// triangles in the mesh's own space; null when the piece is always drawn whole.</summary>
    public Vector4[]? Groups { get; }
}

/// <summary>Cuts the sub-meshes of a mesh into <see cref="MeshPiece"/>s. Pure arithmetic, no GPU.</summary>
internal static class MeshPieces
{
    /// <summary>Below this many triangles a sub-mesh is drawn whole: the group tests would cost more than they save.</summary>
    public const int MinTriangles = 256;

    public const int GroupTriangles = 24;

    /// <summary>A sub-mesh at least this long (mesh units) along its long axis is worth grouping.</summary>
    public const float MinLength = 20f;

    /// <summary>A sub-mesh this wide across its long axis (both sides of a street) is cut into two halves,
    /// so each half's groups stay narrow enough to fall out of view.</summary>
    public const float SplitWidth = 8f;

    public static List<MeshPiece> Plan(ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> positions, int subMesh)
    {
        var pieces = new List<MeshPiece>(2);
        var triangles = indices.Length / 3;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < indices.Length; i++)
        {
            min = Vector3.Min(min, positions[indices[i]]);
            max = Vector3.Max(max, positions[indices[i]]);
        }
        var size = max - min;
        var alongZ = size.Z >= size.X;
        var length = alongZ ? size.Z : size.X;
        if (triangles < MinTriangles || length < MinLength)
        {
            pieces.Add(new MeshPiece(subMesh, indices.ToArray(), null));
            return pieces;
        }

        var centres = new Vector3[triangles];
        for (var t = 0; t < triangles; t++)
            centres[t] = (positions[indices[t * 3]] + positions[indices[t * 3 + 1]] + positions[indices[t * 3 + 2]]) / 3f;
        var width = alongZ ? size.X : size.Z;
        var middle = alongZ ? (min.X + max.X) * 0.5f : (min.Z + max.Z) * 0.5f;
        var low = new List<int>(triangles);
        var high = new List<int>(width >= SplitWidth ? triangles : 0);
        for (var t = 0; t < triangles; t++)
        {
            var across = alongZ ? centres[t].X : centres[t].Z;
            (width >= SplitWidth && across >= middle ? high : low).Add(t);
        }
        if (low.Count > 0) pieces.Add(Grouped(low, indices, positions, centres, alongZ, subMesh));
        if (high.Count > 0) pieces.Add(Grouped(high, indices, positions, centres, alongZ, subMesh));
        return pieces;
    }

    private static MeshPiece Grouped(List<int> tris, ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> positions, Vector3[] centres, bool alongZ, int subMesh)
    {
        // Far end first (largest coordinate along the axis): the camera sits at the low end looking along it.
        tris.Sort((a, b) =>
        {
            var ka = alongZ ? centres[a].Z : centres[a].X;
            var kb = alongZ ? centres[b].Z : centres[b].X;
            return kb.CompareTo(ka);
        });
        var order = new int[tris.Count * 3];
        var groups = new Vector4[(tris.Count + GroupTriangles - 1) / GroupTriangles];
        for (var g = 0; g < groups.Length; g++)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var end = Math.Min(tris.Count, (g + 1) * GroupTriangles);
            for (var k = g * GroupTriangles; k < end; k++)
                for (var c = 0; c < 3; c++)
                {
                    var v = indices[tris[k] * 3 + c];
                    order[k * 3 + c] = v;
                    min = Vector3.Min(min, positions[v]);
                    max = Vector3.Max(max, positions[v]);
                }
            var centre = (min + max) * 0.5f;
            groups[g] = new Vector4(centre, (max - min).Length() * 0.5f);
        }
        return new MeshPiece(subMesh, order, groups);
    }

    /// <summary>How many leading triangles of <paramref name="piece"/> to draw: up to the end of the last group
    /// <paramref name="sees"/> accepts (0 when none), all of them for a piece without groups.</summary>
    public static int VisibleTriangles(MeshPiece piece, in Matrix4x4 world, in Frustum sees)
    {
        var groups = piece.Groups;
        if (groups == null) return piece.Triangles;
        var scale = MathF.Sqrt(MathF.Max(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
            new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        for (var g = groups.Length - 1; g >= 0; g--)
        {
            var s = groups[g];
            if (sees.Sees(Vector3.Transform(new Vector3(s.X, s.Y, s.Z), world), s.W * scale))
                return Math.Min(piece.Triangles, (g + 1) * GroupTriangles);
        }
        return 0;
    }
}
