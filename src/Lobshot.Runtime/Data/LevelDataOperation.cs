namespace Lobshot.Runtime.Data;

/// <summary>An operation name the level data uses, resolved at load: where it is written and what it names.</summary>
public sealed record LevelDataOperation(string File, string JsonPath, Type Component, string Method);
