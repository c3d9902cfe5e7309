namespace Lobshot.Runtime.Data;

/// <summary>A scene from the level data.</summary>
public sealed class SceneDescription
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public List<ObjectDescription> Roots { get; } = new();
}
