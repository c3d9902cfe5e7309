/*
 * Checks the geometry of generated and built meshes: size, centre, triangle count, sharing and the
 * direction of faces. Make builds each shape listed in Shapes, and the theory compares its bounds
 * with the size listed there. AssertFrontFacesOutward is the common check for generated, merged
 * and mirrored meshes, since all of them must keep winding and normals in agreement.
 */
using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;

namespace Lobshot.Runtime.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string, Vector3> Shapes => new()
    {
        { "box", new Vector3(1, 2, 3) },
        { "sphere", new Vector3(1, 1, 1) },
        { "capsule", new Vector3(0.6f, 2, 0.6f) },
        { "cylinder", new Vector3(1, 2, 1) },
        { "cone", new Vector3(1, 1, 1) },
        { "plane", new Vector3(4, 0, 2) },
    };

    /// <summary>
    /// Arguments here must agree with the sizes in Shapes. A capsule of radius 0.3 and height 2
    /// measures 0.6 x 2 x 0.6, so its height includes the caps; the plane's second number is its
    /// depth along Z.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Mesh.Box(new Vector3(1, 2, 3)),
        "sphere" => Mesh.Sphere(0.5f),
        "capsule" => Mesh.Capsule(0.3f, 2f),
        "cylinder" => Mesh.Cylinder(0.5f, 2f),
        "cone" => Mesh.Cone(0.5f, 1f),
        "plane" => Mesh.Plane(new Vector2(4, 2)),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Generated_shapes_are_centred_closed_towards_their_normals_and_of_the_asked_size(string shape, Vector3 size)
    {
        var mesh = Make(shape);
        // Round shapes are polygons: across they span between the inner and the outer circle.
        Assert.InRange(mesh.LocalBounds.Size.X, size.X * 0.85f, size.X + 1e-4f);
        // Height gets no polygon allowance, since the rounding into flat sides is allowed for only
        // across X and Z.
        Assert.Equal(size.Y, mesh.LocalBounds.Size.Y, 3);
        Assert.InRange(mesh.LocalBounds.Size.Z, size.Z * 0.85f, size.Z + 1e-4f);
        Assert.True(mesh.LocalBounds.Center.Length() < 1e-4f, $"centre {mesh.LocalBounds.Center}");
        AssertFrontFacesOutward(mesh);
        Assert.InRange(mesh.TriangleCount, 2, 200); // low-poly: the frame budget is counted in triangles
    }

    [Fact]
    public void Same_arguments_share_one_mesh_and_other_arguments_do_not()
    {
        Assert.Same(Mesh.Box(new Vector3(1, 2, 1)), Mesh.Box(new Vector3(1, 2, 1)));
        Assert.NotSame(Mesh.Box(new Vector3(1, 2, 1)), Mesh.Box(new Vector3(1, 2, 2)));
        // Slices are part of what tells two meshes apart, even at equal radius.
        Assert.NotEqual(Mesh.Sphere(0.5f).Id, Mesh.Sphere(0.5f, slices: 12).Id);
    }

    [Fact]
    public void Builder_merges_parts_with_their_offsets_colours_and_sub_meshes()
    {
        var red = new Color(1, 0, 0);
        var mesh = new MeshBuilder()
            .AddBox(new Vector3(1), new Vector3(0, 0.5f, 0), color: red)
            .AddSphere(0.25f, new Vector3(0, 1.25f, 0))
            .NextSubMesh()
            .AddCylinder(0.1f, 1f, new Vector3(2, 0.5f, 0), Rotation.Euler(0, 0, 90))
            .Build("Figure");

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(mesh.Indices.Length, mesh.SubMeshes[0].IndexCount + mesh.SubMeshes[1].IndexCount);
        // The second index range starts where the first ends, with no gap or overlap.
        Assert.Equal(mesh.SubMeshes[0].IndexCount, mesh.SubMeshes[1].IndexStart);
        // The cylinder lies along X after its 90 degree turn: it spans 1.5..2.5.
        Assert.Equal(new Vector3(-0.5f, 0, -0.5f), Round(mesh.LocalBounds.Min));
        // The top is the sphere's, 1.25 + 0.25 = 1.5, and the right end is the cylinder's, 2 + 0.5
        // = 2.5.
        Assert.Equal(new Vector3(2.5f, 1.5f, 0.5f), Round(mesh.LocalBounds.Max));
        Assert.Equal(red, mesh.Colors[0]);
        // The last vertex belongs to the cylinder, which was given no colour and so is white.
        Assert.Equal(Color.White, mesh.Colors[mesh.VertexCount - 1]);
        AssertFrontFacesOutward(mesh);
    }

    [Fact]
    public void Adding_a_mesh_through_a_mirroring_transform_keeps_its_front_faces_outside()
    {
        // A scale of -1 on one axis reverses the winding, so the builder has to turn the triangles
        // back. The scale applies first and the move second, which puts the centre at +3.
        var mirrored = new MeshBuilder().Add(Mesh.Sphere(0.5f), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0)).Build();
        AssertFrontFacesOutward(mirrored);
        Assert.Equal(3f, mirrored.LocalBounds.Center.X, 3);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    /// <summary>Every triangle's winding normal points the way its vertex normals do, and normals are unit length.</summary>
    private static void AssertFrontFacesOutward(Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 3);
        for (var i = 0; i < idx.Length; i += 3)
        {
            // Only the sign of the dot product counts, so neither vector is normalised. A triangle
            // without area gives 0 and fails too.
            var cross = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            var avg = n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]];
            Assert.True(Vector3.Dot(cross, avg) > 0, $"{mesh.Name}: triangle {i / 3} faces inwards");
        }
    }
}
