/*
 * Covers what a MeshRenderer draws and with which material: ownership of materials, the choice
 * between near and far mesh, world bounds, and membership of the render world's draw list. The
 * later tests build renderers from level JSON instead of code, loading a scene into LevelData and
 * then, where the data is good, into an engine. Bad data has to fail in that first step, with a
 * message that helps its writer. TestAssets supplies the mesh and texture that the last test looks
 * up by name.
 */
using System.Numerics;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;

namespace Lobshot.Runtime.Tests.Rendering;

public class MeshRendererTests
{
    [Fact]
    public void Material_is_the_renderers_own_copy_while_shared_material_is_not()
    {
        using var engine = RenderTestKit.NewEngine();
        var shared = new Material(Color.Red);
        var a = engine.CreateObject("A").AddComponent<MeshRenderer>();
        var b = engine.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives this renderer its own copy, so the write lands there and neither
        // the shared material nor B turns blue.
        a.Material.Color = Color.Blue;

        Assert.Equal(Color.Blue, a.Material.Color);
        Assert.Equal(Color.Red, b.Material.Color);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(a.Material, a.Material); // copied once, not on every read

        // Assigning a material (the dead body's) shows it; the next colour change again copies first.
        var dead = new Material(Color.Grey);
        a.Material = dead;
        Assert.Same(dead, a.SharedMaterial);
        // The assigned material counts as shared again, so this read makes a fresh copy and the
        // grey one keeps its colour.
        a.Material.Color = Color.Black;
        Assert.Equal(Color.Grey, dead.Color);
    }

    /// <summary>
    /// Each row gives the far distance, the distance from eye to object, and the mesh expected. The
    /// limit itself still belongs to the near mesh: 30 at 30 is near, 30.1 is far.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, "near")]     // no far distance: the full mesh at any range
    [InlineData(30f, 29.9f, "near")]
    [InlineData(30f, 30f, "near")]
    [InlineData(30f, 30.1f, "far")]
    [InlineData(40f, 50f, "none")]     // a detail without a far mesh is left out beyond its distance
    public void The_far_mesh_takes_over_beyond_the_far_distance(float farDistance, float away, string expected)
    {
        using var engine = RenderTestKit.NewEngine();
        var near = Mesh.Box();
        var far = Mesh.Plane();
        var r = engine.CreateObject("R").AddComponent<MeshRenderer>();
        r.Mesh = near;
        r.FarDistance = farDistance;
        // Without a far mesh the result beyond the limit is null, which means nothing to draw, and
        // not a fall back to the near mesh.
        if (expected != "none") r.FarMesh = far;
        // The eye is off the origin so that only the distance between the two points gives the
        // right answer. At 29.9 from this eye the point lies about 33.4 from the origin, which
        // would wrongly pick the far mesh.
        var eye = new Vector3(1, 2, 3);
        var seen = r.MeshSeenFrom(eye, eye + Vector3.Normalize(new Vector3(1, 1, 1)) * away);
        Assert.Same(expected switch { "near" => near, "far" => far, _ => null }, seen);
    }

    [Fact]
    public void Extra_sub_meshes_take_the_last_material()
    {
        using var engine = RenderTestKit.NewEngine();
        var r = engine.CreateObject("R").AddComponent<MeshRenderer>();
        // An empty material list gives null instead of throwing.
        Assert.Null(r.MaterialFor(0));
        var m0 = new Material(Color.Red);
        var m1 = new Material(Color.Blue);
        r.Materials.Add(m0);
        r.Materials.Add(m1);
        Assert.Same(m0, r.MaterialFor(0));
        Assert.Same(m1, r.MaterialFor(1));
        // Index 5 is past the end of a list of two, so it is held at the last entry, m1.
        Assert.Same(m1, r.MaterialFor(5));
    }

    [Fact]
    public void World_bounds_follow_position_rotation_and_scale()
    {
        using var engine = RenderTestKit.NewEngine();
        var obj = engine.CreateObject("Wall");
        var r = obj.AddComponent<MeshRenderer>();
        // Scale applies before rotation: 4 x 1 x 1 becomes 4 x 2 x 1, and the quarter turn about Y
        // then swaps X and Z, giving 1 x 2 x 4 in world space.
        r.Mesh = Mesh.Box(new Vector3(4, 1, 1));
        obj.Transform.Position = new Vector3(10, 0, 5);
        obj.Transform.Rotation = Rotation.Euler(0, 90, 0);
        obj.Transform.LocalScale = new Vector3(1, 2, 1);

        var b = r.Bounds;
        Assert.Equal(new Vector3(10, 0, 5), b.Center);
        Assert.Equal(1f, b.Size.X, 3);
        Assert.Equal(2f, b.Size.Y, 3);
        Assert.Equal(4f, b.Size.Z, 3);
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_in_the_draw_list()
    {
        using var engine = RenderTestKit.NewEngine();
        var world = engine.GetSystem<RenderWorld>();
        var parent = engine.CreateObject("Parent");
        var child = engine.CreateObject("Child", parent.Transform);
        var r = child.AddComponent<MeshRenderer>();
        var other = engine.CreateObject("Other").AddComponent<MeshRenderer>();
        Assert.Equal(2, world.Renderers.Count);

        r.Enabled = false;
        Assert.Equal(1, world.Renderers.Count);
        r.Enabled = true;
        // The child's own Enabled flag stays true here; an inactive parent alone is enough to take
        // it off the list.
        parent.SetActive(false);
        Assert.Equal(1, world.Renderers.Count);
        Assert.Same(other, world.Renderers[0]);
        parent.SetActive(true);
        Assert.Equal(2, world.Renderers.Count);

        engine.Destroy(other.SceneObject);
        // The count is read only after a frame has run, so this does not pin down whether
        // destroying takes effect on the list at once.
        engine.Frame(RenderTestKit.Frame);
        Assert.Equal(1, world.Renderers.Count);
        Assert.Same(r, world.Renderers[0]);
    }

    [Fact]
    public void Level_data_describes_meshes_and_materials_and_template_instances_share_the_mesh_only()
    {
        // The two crates come from one template, whose mesh has a box in sub-mesh 0 and a sphere
        // in sub-mesh 1. The lamp names a built-in shape and mixes both ways to write a material,
        // a plain colour string and an object.
        var data = RenderTestKit.LoadScene("""
            [ { "name": "Crate", "template": "Crate" },
              { "name": "Crate2", "template": "Crate" },
              { "name": "Lamp", "components": [ { "type": "MeshRenderer", "Mesh": "cylinder",
                  "Materials": [ "#FF8800", { "color": [1, 1, 1, 0.5], "unlit": true, "emission": "#202020",
                                             "texture": { "size": [8, 8], "color": "#00FF00" } } ] } ] } ]
            """,
            ("Crate", """
            { "name": "Crate", "components": [ { "type": "MeshRenderer", "CastShadows": true,
                "Mesh": { "parts": [ { "shape": "box", "size": [1, 1, 1], "color": "#806040" },
                                     { "shape": "sphere", "radius": 0.2, "offset": [0, 0.7, 0], "subMesh": 1 } ] },
                "Material": "#FFFFFF" } ] }
            """));
        using var engine = RenderTestKit.NewEngine(data);
        engine.Scenes.LoadNow(0);
        var crates = engine.FindAll<MeshRenderer>().Where(r => r.SceneObject.Name.StartsWith("Crate")).ToList();
        Assert.Equal(2, crates.Count);
        Assert.Same(crates[0].Mesh, crates[1].Mesh);
        // Separate materials let one crate be recoloured without touching the other, while the
        // mesh can be shared.
        Assert.NotSame(crates[0].SharedMaterial, crates[1].SharedMaterial);
        Assert.Equal(2, crates[0].Mesh!.SubMeshCount);
        Assert.True(crates[0].CastShadows);

        var lamp = engine.FindAll<MeshRenderer>().Single(r => r.SceneObject.Name == "Lamp");
        // The name "cylinder" resolves to the very mesh that the call without arguments returns.
        Assert.Same(Mesh.Cylinder(), lamp.Mesh);
        // Hex pairs map to 0..1 by dividing by 255, so 88 hex is 136 / 255, about 0.533.
        Assert.Equal(new Color(1, 0x88 / 255f, 0), lamp.Materials[0].Color);
        var glass = lamp.Materials[1];
        Assert.True(glass.Unlit && glass.IsTransparent);
        Assert.Equal(8, glass.MainTexture!.Width);
        Assert.Equal(new Color(0, 1, 0), glass.MainTexture.GetPixel(3, 3));
    }

    /// <summary>
    /// The first value is pasted into the scene as raw JSON, which is why the named mesh carries
    /// its own escaped quotes.
    /// </summary>
    [Theory]
    [InlineData("""{ "shape": "pyramid" }""", "unknown shape 'pyramid'")]
    [InlineData("""{ "shape": "box", "size": [1, 2] }""", "expected an array of 3 numbers")]
    [InlineData("""{ "parts": [] }""", "non-empty array")]
    [InlineData("\"teapot\"", "no mesh named 'teapot'")]
    [InlineData("""{ "shape": "sphere", "radius": -1 }""", "0 or more")]
    public void Bad_mesh_data_names_the_place_and_the_problem(string meshJson, string problem)
    {
        // No engine is made here: the error must come from loading the data, before any scene
        // starts.
        var ex = Assert.Throws<LevelDataException>(() => RenderTestKit.LoadScene(
            $$"""[ { "name": "Thing", "components": [ { "type": "MeshRenderer", "Mesh": {{meshJson}} } ] } ]"""));
        Assert.Contains(problem, ex.Message);
        // The message also has to name the scene file, so that the mistake can be found.
        Assert.Contains("main.json", ex.Message);
    }

    [Theory]
    [InlineData("\"orange\"", "expected a colour")]
    [InlineData("""{ "colour": "#FFFFFF" }""", "unknown material field")]
    [InlineData("""{ "texture": "NoSuchFace" }""", "no texture named 'NoSuchFace'")]
    public void Bad_material_data_names_the_problem(string materialJson, string problem)
    {
        var ex = Assert.Throws<LevelDataException>(() => RenderTestKit.LoadScene(
            $$"""[ { "name": "Thing", "components": [ { "type": "MeshRenderer", "Material": {{materialJson}} } ] } ]"""));
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void Meshes_and_textures_made_by_code_are_found_by_name()
    {
        var data = RenderTestKit.LoadScene("""
            [ { "name": "Head", "components": [ { "type": "MeshRenderer", "Mesh": "TestHead",
                "Material": { "texture": "TestFace" } } ] } ]
            """);
        using var engine = RenderTestKit.NewEngine(data);
        engine.Scenes.LoadNow(0);
        var r = engine.FindFirst<MeshRenderer>()!;
        Assert.Equal("TestHead", r.Mesh!.Name);
        // Even if reading Material makes a copy, the copy must point at the same texture object.
        Assert.Same(TestAssets.Face, r.Material.MainTexture);
    }
}

/// <summary>Found by <see cref="RenderAssets"/> because it implements the provider interface.</summary>
public sealed class TestAssets : IRenderAssetProvider
{
    /// <summary>
    /// Held in one static field so that a test can compare the texture by reference.
    /// </summary>
    public static readonly Texture Face = new(8, 8, Color.Yellow, "TestFace");

    /// <summary>
    /// Registers functions, not finished assets. The names must match the strings in the level data
    /// above.
    /// </summary>
    public void Register()
    {
        RenderAssets.RegisterMesh("TestHead", () => new MeshBuilder().AddSphere(0.3f).Build("TestHead"));
        RenderAssets.RegisterTexture("TestFace", () => Face);
    }
}
