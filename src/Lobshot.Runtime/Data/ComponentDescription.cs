namespace Lobshot.Runtime.Data;

public sealed class ComponentDescription
{
    public required Type Type { get; init; }
    public required string JsonPath { get; init; }

    /// <summary>The component as written, for checks that span files (<see cref="ILevelDataCheck"/>).</summary>
    public System.Text.Json.JsonElement Json { get; init; }

    public List<FieldDescription> Fields { get; } = new();
}
