namespace Lobshot.Runtime.Data;

/// <summary>
/// Marks a text field of a value read from level data (a button action, a configured call) as the name of a public
/// operation of the component that the value's <see cref="TargetField"/> refers to. The name is resolved when the
/// level data loads: a name the component does not have, or not with the parameter the value passes, stops the load
/// with the file and JSON path, so a misspelt name never becomes a button that silently does nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LevelDataOperationAttribute(string targetField) : Attribute
{
    /// <summary>The reference field naming the component whose operation is meant.</summary>
    public string TargetField { get; } = targetField;

    /// <summary>
    /// The field holding the one fixed argument, if the value has one: absent or null calls the operation without a
    /// parameter, a text with a string, a number with a float or an int, true or false with a bool.
    /// </summary>
    public string? ArgumentField { get; init; }
}
