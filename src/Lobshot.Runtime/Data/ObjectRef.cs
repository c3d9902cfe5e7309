namespace Lobshot.Runtime.Data;

/// <summary>A reference in level data to an object of the same file, or to something inside a template instance.</summary>
public sealed class ObjectRef
{
    public required ObjectDescription Anchor { get; init; }
    /// <summary>Child path below a template instance, resolved by name at build time.</summary>
    public string? Remainder { get; init; }
    public Type? ComponentType { get; init; }
}
