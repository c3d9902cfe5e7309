namespace Lobshot.Runtime.Data;

/// <summary>Keeps a public field or property out of reach of level data.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotLevelDataAttribute : Attribute;
