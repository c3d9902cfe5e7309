namespace Lobshot.Runtime.Data;

/// <summary>Lets level data set a non-public field of a component.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LevelDataFieldAttribute : Attribute;

/// <summary>Keeps a public field or property out of reach of level data.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotLevelDataAttribute : Attribute;
