/*
 * Loads the shared fixture files and checks what comes out: field values, references, template
 * copies, scene changes and error places. The first three tests start a headless host, by default
 * on the boot scene or directly on the game scene with firstScene: 1. The error tests need no
 * host, because the exception comes while the files are being read. Each test writes into a
 * temporary folder of its own, so a broken file can't affect another test.
 */
using System.Numerics;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Data;

public class LevelDataTests
{
    [Fact]
    public void Scene_values_and_references_are_set()
    {
        using var dir = new TempFolder();
        using var host = HeadlessHost.Start(Fixtures.Write(dir), firstScene: 1);
        var e = host.Engine;
        var world = e.Objects.Roots.First(r => r.Name == "World");
        var s = world.GetComponent<Sample>()!;
        Assert.Equal(7, s.Number);
        Assert.Equal(2f, s.Speed); // untouched fields keep their code defaults
        Assert.Equal(Mood.Angry, s.Mood);
        Assert.Equal(Parts.Head | Parts.Legs, s.Parts);
        Assert.Equal(new Lobshot.Runtime.Mathematics.Color(1, 0, 0), s.Tint);
        // Set through a private field that carries the level data attribute.
        Assert.Equal(5, s.Secret);
        Assert.Equal(new[] { 0.5f, 1.5f }, s.Settings.Weights);
        // "Ground" is the fourth entry in the project's layer list, counted from 0.
        Assert.Equal(3, world.Layer);
        Assert.Equal(new Vector3(1, 2, 3), world.Transform.Position);
        var child = world.Transform.Find("Child")!.SceneObject;
        // The child is inactive, and references still find it.
        Assert.Same(child, s.Target);
        Assert.False(child.ActiveSelf);
        Assert.Equal("Player", child.Tag);
        Assert.Same(e.Objects.Roots.First(r => r.Name == "Other").GetComponent<Sample>(), s.Partner);
        Assert.Equal(new[] { "Child", "Other" }, s.Items.Select(i => i.Name));
        // A template field holds the registered template itself, not an instance of it.
        Assert.Same(e.GetTemplate("Crate"), s.Spawn);

        var placed = e.Objects.Roots.First(r => r.Name == "PlacedCrate");
        Assert.Equal(42, placed.GetComponent<Sample>()!.Number); // the instance overrides the template's value
        // The instance's Sample entry is merged into the template's; a second component would mean
        // it had been added instead.
        Assert.Single(placed.GetComponents<Sample>());
        Assert.Same(placed.Transform.Find("Lid")!.SceneObject, placed.GetComponent<Sample>()!.Target);
    }

    [Fact]
    public void Template_instances_point_at_their_own_copies()
    {
        using var dir = new TempFolder();
        using var host = HeadlessHost.Start(Fixtures.Write(dir), firstScene: 1);
        var e = host.Engine;
        var t = e.GetTemplate("Crate");
        var a = e.Instantiate(t, new Vector3(1, 0, 0), Quaternion.Identity);
        // Placing b under a is the hard case: a has a Lid of its own higher up, and b's references
        // must not pick that one.
        var b = e.Instantiate(t, new Vector3(2, 0, 0), Quaternion.Identity, parent: a.Transform);
        var sa = a.GetComponent<Sample>()!;
        var sb = b.GetComponent<Sample>()!;
        Assert.Same(a.Transform.Find("Lid")!.SceneObject, sa.Target);
        Assert.Same(b.Transform.Find("Lid"), sb.Anchor);
        Assert.Same(b.Transform.Find("Lid")!.SceneObject.GetComponent<Sample>(), sb.Partner);
        Assert.NotSame(sa.Target, sb.Target);
        // The position given is in world space. Taken relative to a, which stands at x = 1, it
        // would come out as 3.
        Assert.Equal(new Vector3(2, 0, 0), b.Transform.Position);
        Assert.Equal(1, sb.CreatedCount);
    }

    [Fact]
    public void Boot_scene_loads_the_game_scene_and_the_loader_survives_reloads()
    {
        using var dir = new TempFolder();
        using var host = HeadlessHost.Start(Fixtures.Write(dir));
        var e = host.Engine;
        Assert.Equal(0, e.Scenes.ActiveIndex);
        // Time enough for the Loader to ask for scene 1 on its first frame and for the load to
        // happen at the frame boundary.
        host.Run(2);
        Assert.Equal(1, e.Scenes.ActiveIndex);
        // It came from the boot scene, and is still here only because it asked to be kept.
        var loader = e.FindFirst<Loader>();
        Assert.NotNull(loader);
        var world = e.Objects.Roots.First(r => r.Name == "World");

        e.Scenes.Reload();
        Assert.True(world.Exists()); // loads happen at the frame boundary
        host.Run(1);
        Assert.False(world.Exists());
        Assert.True(loader.Exists());
        // The reload builds a new World from the data and doesn't revive the old one.
        Assert.NotSame(world, e.Objects.Roots.First(r => r.Name == "World"));
    }

    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "game", """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "$.objects[0].components[0].type" },
        { "game", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "Nope": 1 } ] } ] }""", "$.objects[0].components[0].Nope" },
        { "game", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "Number": "seven" } ] } ] }""", "$.objects[0].components[0].Number" },
        { "game", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "Target": "@A/Missing" } ] } ] }""", "$.objects[0].components[0].Target" },
        { "game", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "Partner": "@B" } ] }, { "name": "B" } ] }""", "$.objects[0].components[0].Partner" },
        { "game", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "Spawn": "Barrel" } ] } ] }""", "$.objects[0].components[0].Spawn" },
        { "game", """{ "objects": [ { "template": "Barrel" } ] }""", "$.objects[0].template" },
        { "game", """{ "objects": [ { "name": "A", "layer": "Lava" } ] }""", "$.objects[0].layer" },
        { "game", """{ "objects": [ { "name": "A", "position": [1, 2] } ] }""", "$.objects[0].position" },
        { "game", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "Mood": "Sleepy" } ] } ] }""", "$.objects[0].components[0].Mood" },
        { "game", """{ "objects": [ { "name": "A", ] }""", "line" },
        { "game", """{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "Parts": "Head, Tail" } ] } ] }""", "$.objects[0].components[0].Parts" },
        { "crate", """{ "name": "Crate", "children": [ { "name": "Lid", "components": [ { "type": "Sample", "Values": [1, 2.5] } ] } ] }""", "$.children[0].components[0].Values[1]" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Errors_name_the_file_and_the_json_path(string which, string text, string expectedPath)
    {
        using var dir = new TempFolder();
        var ex = Assert.Throws<LevelDataException>(() =>
            which == "game" ? Fixtures.Write(dir, game: text) : Fixtures.Write(dir, crate: text));
        // File names are relative to the level folder and use the platform's separator.
        Assert.Equal(which == "game" ? Path.Combine("scenes", "game.json") : Path.Combine("templates", "crate.json"), ex.File);
        // Only the start is compared, which lets "line" match whatever line and column follow.
        Assert.StartsWith(expectedPath, ex.JsonPath);
        Assert.Contains(ex.File, ex.Message);
    }

    [Fact]
    public void Project_errors_are_reported_too()
    {
        using var dir = new TempFolder();
        // The layer list lacks "Ground", and the error has to name it and blame the project file.
        var ex = Assert.Throws<LevelDataException>(() => Fixtures.Write(dir, project: """{ "scenes": ["scenes/boot.json"], "layers": ["Default"] }"""));
        Assert.Equal("project.json", ex.File);
        Assert.Contains("Ground", ex.Problem);
        // A scene path that climbs out of the level folder is refused, and the error points at its
        // entry in the list.
        var escape = Assert.Throws<LevelDataException>(() => Fixtures.Write(dir, project: """{ "scenes": ["../outside.json"] }"""));
        Assert.Equal("$.scenes[0]", escape.JsonPath);
    }
}
