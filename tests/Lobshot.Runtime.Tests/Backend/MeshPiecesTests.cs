/*
 * Checks that a mesh's triangles can be reordered into pieces whose visible part is a run from the
 * start of the index list. A street-like mesh is planned into pieces, then several cameras ask how
 * many triangles to draw, and whatever lies past that count must be out of view. A small mesh
 * covers the other path, where nothing is reordered or culled.
 */
using System.Numerics;
using Lobshot.Runtime.Backend;
using Lobshot.Runtime.Rendering;

namespace Lobshot.Runtime.Tests.Backend;

/// <summary>The reordering that lets a long merged mesh be drawn as a visible prefix.</summary>
public class MeshPiecesTests
{
    // Two rows of boxes down both sides of a 120-unit street, the way the street's buildings are merged.
    private static Mesh Street()
    {
        // z runs from -10 to 106 in steps of 4, so there are 30 steps and 60 boxes. The sides
        // alternate in build order, with the right row 2 units further on.
        var b = new MeshBuilder();
        for (var z = -10; z < 110; z += 4)
        {
            b.AddBox(new Vector3(3, 6, 3), new Vector3(-12, 3, z));
            b.AddBox(new Vector3(3, 6, 3), new Vector3(12, 3, z + 2));
        }
        return b.Build("Rows");
    }

    /// <summary>
    /// Rotation first, then translation, places the camera in the world; the inverse is the view. A
    /// positive pitch looks down along +z.
    /// </summary>
    private static Frustum CameraAt(Vector3 position, float pitchDegrees)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathF.PI / 180f);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var view);
        var f = new Frustum();
        f.Set(view, 60f, 540f / 960f, 0.3f, 260f);
        return f;
    }

    [Fact]
    public void A_long_wide_mesh_is_cut_in_two_and_every_triangle_in_view_is_inside_the_drawn_prefix()
    {
        var mesh = Street();
        var pieces = MeshPieces.Plan(mesh.Indices, mesh.Positions, 0);
        Assert.Equal(2, pieces.Count);
        Assert.Equal(mesh.TriangleCount, pieces.Sum(p => p.Triangles));
        // Sorted, both index lists must match, so the cut neither loses nor repeats an index.
        Assert.Equal(mesh.Indices.ToArray().Order(), pieces.SelectMany(p => p.Indices).Order());

        var positions = mesh.Positions.ToArray();
        foreach (var camera in new[] { CameraAt(new Vector3(0, 5.6f, -7.2f), 21), CameraAt(new Vector3(0, 5.6f, 100), 21), CameraAt(new Vector3(0, 3, 40), -10) })
        {
            foreach (var piece in pieces)
            {
                var drawn = MeshPieces.VisibleTriangles(piece, Matrix4x4.Identity, camera);
                // Starts at the first triangle left out. Drawing too many is allowed here, leaving
                // out a visible corner is not.
                for (var t = drawn; t < piece.Triangles; t++)
                {
                    for (var k = 0; k < 3; k++)
                        Assert.False(camera.Sees(positions[piece.Indices[t * 3 + k]], 0), $"triangle {t} is in view but beyond the {drawn} drawn");
                }
            }
        }
        // From the near end the stretch beside and behind the camera is left out.
        var start = CameraAt(new Vector3(0, 5.6f, -7.2f), 21);
        // At least a tenth must be saved: a piece of 360 triangles may draw 324 at most.
        Assert.All(pieces, p => Assert.InRange(MeshPieces.VisibleTriangles(p, Matrix4x4.Identity, start), 1, p.Triangles * 9 / 10));
        // Moved out of sight, nothing is drawn.
        var away = Matrix4x4.CreateTranslation(0, 0, -500);
        // Shifted by -500, the street lies wholly behind the camera.
        Assert.All(pieces, p => Assert.Equal(0, MeshPieces.VisibleTriangles(p, away, start)));
    }

    [Fact]
    public void A_small_mesh_stays_one_piece_in_its_own_order_and_is_always_drawn_whole()
    {
        var mesh = new MeshBuilder().AddSphere(0.5f).AddBox(Vector3.One, new Vector3(0, 1, 0)).Build("Small");
        var pieces = MeshPieces.Plan(mesh.Indices, mesh.Positions, 3);
        var piece = Assert.Single(pieces);
        Assert.Null(piece.Groups);
        Assert.Equal(3, piece.SubMesh);
        Assert.Equal(mesh.Indices.ToArray(), piece.Indices);
        // Without groups the count is the whole piece, even 500 units behind the camera.
        Assert.Equal(mesh.TriangleCount, MeshPieces.VisibleTriangles(piece, Matrix4x4.CreateTranslation(0, 0, -500), CameraAt(Vector3.Zero, 0)));
    }
}
