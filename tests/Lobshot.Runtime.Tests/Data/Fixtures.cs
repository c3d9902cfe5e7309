/*
 * Supplies the component types and JSON files that the level data tests load. Project lists the
 * boot and game scenes, boot holds a Loader that asks for the game scene, and the game scene uses
 * the Crate template. Write puts the four files in a temporary folder and loads them, so a test
 * can break one file and keep the others sound.
 */
using System.Numerics;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Tests.Data;

public enum Mood { Calm, Angry }

/// <summary>
/// Data gives these as a comma-separated list: "Head, Legs" becomes 1 | 4 = 5.
/// </summary>
[Flags]
public enum Parts { None = 0, Head = 1, Arms = 2, Legs = 4 }

public sealed class Settings
{
    public int Count;
    public List<float> Weights = new();
}

/// <summary>A component with one field of every kind level data can set.</summary>
public sealed class Sample : Component
{
    public int Number;
    /// <summary>
    /// The shared JSON never sets this, so a loaded Sample shows whether code defaults survive.
    /// </summary>
    public float Speed = 2f;
    public bool Flag;
    public string Text = "";
    public Mood Mood;
    public Parts Parts;
    public Vector3 Offset;
    public Lobshot.Runtime.Mathematics.Color Tint = Lobshot.Runtime.Mathematics.Color.White;
    public List<int> Values = new();
    public Settings Settings = new();
    public SceneObject? Target;
    public Transform? Anchor;
    public Sample? Partner;
    public Template? Spawn;
    public List<SceneObject> Items = new();
    /// <summary>
    /// Private, yet data can set it because of the attribute; Secret lets tests read the result.
    /// </summary>
    [LevelDataField] private int _secret = 0;
    public int Secret => _secret;
    /// <summary>
    /// Shows that creation ran once per instance, not once more for the template.
    /// </summary>
    public int CreatedCount;

    protected internal override void OnCreate() => CreatedCount++;
}

/// <summary>Asks for a scene load from its first frame, and keeps itself across loads.</summary>
public sealed class Loader : Component
{
    /// <summary>
    /// An index into the project's scene list, where 1 is the game scene.
    /// </summary>
    public int Scene = 1;
    public bool Keep = true;

    protected internal override void OnCreate()
    {
        if (Keep) Engine.KeepAcrossSceneLoads(SceneObject);
    }

    protected internal override void OnFirstFrame() => Engine.Scenes.Load(Scene);
}

internal static class Fixtures
{
    /// <summary>
    /// A layer's number is its place in the list, so "Ground" is 3, and the null keeps the later
    /// numbers in place.
    /// </summary>
    public const string Project = """
        { "scenes": ["scenes/boot.json", "scenes/game.json"],
          "layers": ["Default", "TransparentFX", "Ignore Raycast", "Ground", null, "UI", "Booster", "Dead_Enemy"] }
        """;

    public const string Boot = """
        { "objects": [ { "name": "Loader", "components": [ { "type": "Loader", "Scene": 1 } ] } ] }
        """;

    public const string Game = """
        { "name": "Game",
          "objects": [
            { "name": "World", "layer": "Ground", "position": [1, 2, 3],
              "components": [ { "type": "Sample", "Number": 7, "Mood": "Angry", "Parts": "Head, Legs", "Tint": "#FF0000", "Target": "@World/Child",
                                "Partner": "@Other", "Spawn": "Crate", "Items": ["@World/Child", "@Other"], "_secret": 5,
                                "Settings": { "Count": 2, "Weights": [0.5, 1.5] } } ],
              "children": [ { "name": "Child", "tag": "Player", "active": false } ] },
            { "name": "Other", "components": [ { "type": "Sample", "Text": "hi" } ] },
            { "template": "Crate", "name": "PlacedCrate", "position": [5, 0, 0],
              "components": [ { "type": "Sample", "Number": 42 } ] }
          ] }
        """;

    public const string Crate = """
        { "name": "Crate",
          "components": [ { "type": "Sample", "Number": 1, "Target": "@Crate/Lid", "Anchor": "@Crate/Lid", "Partner": "@Crate/Lid" } ],
          "children": [ { "name": "Lid", "position": [0, 1, 0], "components": [ { "type": "Sample" } ] } ] }
        """;

    /// <summary>
    /// A null argument means the standard text. Loading happens here, so bad data throws from this
    /// call.
    /// </summary>
    public static LevelData Write(TempFolder dir, string? game = null, string? crate = null, string? project = null)
    {
        dir.Write("project.json", project ?? Project);
        dir.Write("scenes/boot.json", Boot);
        dir.Write("scenes/game.json", game ?? Game);
        dir.Write("templates/crate.json", crate ?? Crate);
        return LevelData.Load(dir.Path, typeof(Fixtures).Assembly);
    }
}
