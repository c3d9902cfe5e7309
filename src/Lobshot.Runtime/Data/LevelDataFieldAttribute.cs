namespace Lobshot.Runtime.Data;

/// <summary>Lets level data set a non-public field of a component.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LevelDataFieldAttribute : Attribute;
