namespace Lobshot.Runtime.Data;

/// <summary>A field the component cannot run without: level data must give it a value (not null), checked at load.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LevelDataRequiredAttribute : Attribute;
