/*
 * Checks that animation files and the references to them in level data load correctly, or are
 * refused with a useful place and reason. Each test writes a small project into a temporary folder
 * through Load, which then reads it as the runtime would. The good tests start a headless host on
 * the result and look at the live components. The bad ones swap in one faulty file or reference
 * and check the file, JSON path and problem carried by the LevelDataException.
 */
using Lobshot.Runtime.Animation;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Animation;

/// <summary>A component with a clip field, to show clip references in level data.</summary>
public sealed class ClipHolder : Component
{
    /// <summary>
    /// Level data fills this from a "library/clip" string, such as "people/throw".
    /// </summary>
    public AnimationClip? Clip;
}

public class AnimationDataTests
{
    /// <summary>
    /// The bone names must match the children of Guy in the scene that Load writes, or the animator
    /// binds nothing. The second track has no positions, as a track may turn a bone without moving
    /// it.
    /// </summary>
    private const string Clips = """
        { "clips": [
          { "name": "idle", "length": 2, "loop": true, "tracks": [
            { "bone": "Chest", "times": [0, 1, 2], "rotations": [[0,0,0], [4,0,0], [0,0,0]], "positions": [[0,0,0], [0,0.01,0], [0,0,0]] } ] },
          { "name": "throw", "length": 0.8, "tracks": [ { "bone": "UpperArm.R", "times": [0, 0.8], "rotations": [[-150,0,0], [40,0,0]] } ] }
        ] }
        """;

    /// <summary>
    /// The states name no clip, so each takes the clip that bears its own name. "Speed" must stand
    /// under parameters because the states refer to it.
    /// </summary>
    private const string Controller = """
        { "clipLibraries": ["people"], "parameters": { "Speed": 1 }, "defaultState": "idle",
          "states": [ { "name": "idle", "speedParameter": "Speed" }, { "name": "throw", "speedParameter": "Speed" } ] }
        """;

    /// <summary>
    /// Writes every file before loading, since references are resolved during the load. Passing
    /// null for the controller leaves its file out, for scenes that carry the controller
    /// themselves.
    /// </summary>
    private static LevelData Load(TempFolder folder, string componentJson, string? controller = Controller, string clips = Clips)
    {
        folder.Write("project.json", """{ "scenes": ["scenes/a.json"] }""");
        folder.Write("animation/people.clips.json", clips);
        if (controller != null) folder.Write("animation/people.controller.json", controller);
        folder.Write("scenes/a.json", $$"""
            { "objects": [ { "name": "Guy", "components": [ {{componentJson}} ],
                             "children": [ { "name": "Chest" }, { "name": "UpperArm.R" } ] } ] }
            """);
        // The assembly is handed over so that the type name "ClipHolder", which lives in the
        // tests, can be found.
        return LevelData.Load(folder.Path, typeof(ClipHolder).Assembly);
    }

    [Fact]
    public void Controllers_and_clips_are_read_from_the_animation_folder_by_name_and_shared()
    {
        using var folder = new TempFolder();
        var data = Load(folder, """{ "type": "Animator", "Controller": "people" }, { "type": "ClipHolder", "Clip": "people/throw" }""");
        using var host = HeadlessHost.Start(data);
        var guy = host.Engine.FindFirst<Animator>()!;
        host.Step();

        Assert.Equal(new[] { "idle", "throw" }, guy.Controller!.States.Select(s => s.Name));
        // Chest from the idle clip and UpperArm.R from the throw clip: bones are bound for all
        // states, not just the one playing.
        Assert.Equal(2, guy.BoundBoneCount);
        // The same object, not an equal copy: the controller and the component share one loaded
        // library.
        Assert.Same(guy.Controller.States[1].Clip, host.Engine.FindFirst<ClipHolder>()!.Clip);
        guy.CrossFade("throw", 0.1f);
        host.Run(12);
        // The run outlasts the 0.1 s fade, so only the throw clip is still counted.
        Assert.Equal(("throw", 1), (guy.GetCurrentStateName(), guy.GetCurrentClipCount()));
    }

    [Fact]
    public void A_controller_may_be_written_inline()
    {
        using var folder = new TempFolder();
        // No controller file is written here, so the states can only come from the scene itself.
        var data = Load(folder, $$"""{ "type": "Animator", "Controller": {{Controller}} }""", controller: null);
        using var host = HeadlessHost.Start(data);
        Assert.True(host.Engine.FindFirst<Animator>()!.HasState("throw"));
    }

    /// <summary>
    /// The path points at the narrowest place that is wrong. An unknown property is named itself,
    /// while a mismatch between two lists, such as 2 times against 1 rotation, is put on the track
    /// that holds both. The state "run" fails at "clip" though it writes none, because its name
    /// stands in for the clip's. The event at 2 s fails because the throw lasts 0.8 s.
    /// </summary>
    [Theory]
    [InlineData("people.controller.json", """{ "states": [ { "name": "run" } ], "clipLibraries": ["people"] }""", "$.states[0].clip", "no clip 'run'")]
    [InlineData("people.controller.json", """{ "states": [ { "name": "idle", "speedParameter": "Pace" } ], "clipLibraries": ["people"] }""", "$.states[0].speedParameter", "'Pace'")]
    [InlineData("people.controller.json", """{ "states": [] }""", "$.states", "non-empty")]
    [InlineData("people.controller.json", """{ "states": [ { "name": "throw", "events": [ { "time": 2, "call": "Release" } ] } ], "clipLibraries": ["people"] }""", "$.states[0]", "outside its clip")]
    [InlineData("people.controller.json", """{ "states": [ { "name": "throw", "events": [ { "at": 0.5, "call": "Release" } ] } ], "clipLibraries": ["people"] }""", "$.states[0].events[0].at", "unknown event property")]
    [InlineData("people.clips.json", """{ "clips": [ { "name": "x", "length": 1, "tracks": [ { "bone": "Chest", "times": [0, 1], "rotations": [[0,0,0]] } ] } ] }""", "$.clips[0].tracks[0]", "2 times but 1 rotations")]
    [InlineData("people.clips.json", """{ "clips": [ { "name": "x", "length": 0 } ] }""", "$.clips[0]", "length")]
    [InlineData("people.clips.json", """{ "clips": [ { "name": "x", "length": 1, "speed": 2 } ] }""", "$.clips[0].speed", "unknown clip property")]
    public void Bad_animation_files_are_refused_naming_the_file_and_the_place(string file, string json, string path, string problem)
    {
        using var folder = new TempFolder();
        // Only the file under test is replaced; the other stays valid, so the error can come from
        // nowhere else.
        var clips = file.EndsWith(".clips.json") ? json : Clips;
        var controller = file.EndsWith(".controller.json") ? json : Controller;
        var ex = Assert.Throws<LevelDataException>(() => Load(folder, """{ "type": "Animator", "Controller": "people" }""", controller, clips));
        Assert.Equal(Path.Combine("animation", file), ex.File);
        Assert.Equal(path, ex.JsonPath);
        Assert.Contains(problem, ex.Problem);
    }

    /// <summary>
    /// The four cases are a name that leaves the folder, a controller that does not exist, a known
    /// library without the clip, and a clip name without its library.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Animator", "Controller": "../people" }""", "not a plain animation file name")]
    [InlineData("""{ "type": "Animator", "Controller": "nobody" }""", "not found")]
    [InlineData("""{ "type": "ClipHolder", "Clip": "people/jump" }""", "no clip 'jump'")]
    [InlineData("""{ "type": "ClipHolder", "Clip": "jump" }""", "library/clip")]
    public void Bad_references_are_refused_where_they_are_written(string component, string problem)
    {
        using var folder = new TempFolder();
        var ex = Assert.Throws<LevelDataException>(() => Load(folder, component));
        // The scene is blamed rather than the animation file, since the scene holds the text that
        // has to be corrected.
        Assert.Equal(Path.Combine("scenes", "a.json"), ex.File);
        Assert.Contains(problem, ex.Problem);
    }
}
