/*
 * Holds the values SceneBuilder.Create reads to build one scene object and, through Children, the
 * tree below it; a null Tag, Layer, Active, Position, Rotation or Scale leaves what the object
 * already has.
 */
using System.Numerics;

namespace Lobshot.Runtime.Data;

/// <summary>A parsed, validated object of a scene or template file; building it creates scene objects.</summary>
public sealed class ObjectDescription
{
    public required string File { get; init; }
    public required string JsonPath { get; init; }
    public string Name { get; set; } = "Object";
    /// <summary>
    /// Read just for template instances: when false, the instance keeps its template root's name.
    /// </summary>
    public bool HasName { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Quaternion? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public string? TemplateName { get; set; }
    public bool SurvivesSceneLoads { get; set; }
    public List<ComponentDescription> Components { get; } = new();
    public List<ObjectDescription> Children { get; } = new();
    public ObjectDescription? Parent { get; set; }
}
