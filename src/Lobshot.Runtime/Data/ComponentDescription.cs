namespace Lobshot.Runtime.Data;

public sealed class ComponentDescription
{
    public required Type Type { get; init; }
    public required string JsonPath { get; init; }
    public List<FieldDescription> Fields { get; } = new();
}
